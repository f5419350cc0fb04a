using Redline.Engine;

namespace Redline.Game.Race;

/// <summary>
/// On a race car: when the car touches the volume tagged "Finish" it is marked finished and the race ends for
/// everyone: the race manager builds the standings board, freezes every car and switches off its finish object.
/// </summary>
public class finishTrigger : Behaviour
{
    /// <summary>The controller of the car this detector belongs to.</summary>
    public controller? Controller;
    /// <summary>The car's tag, recorded when it finishes.</summary>
    public string? tagg;

    public const string finishTag = "Finish";

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(finishTag)) return;
        if (Controller is null)
        {
            Log.Error($"finishTrigger on '{gameObject.name}' has no Controller");
            return;
        }
        tagg = Controller.tag;
        var manager = GameManager.Instance;
        if (manager is null)
        {
            Controller.hasFinished = true;
            Log.Error($"finishTrigger: '{Controller.name}' finished but there is no race manager");
            return;
        }
        manager.FinishContact(Controller);
    }
}
