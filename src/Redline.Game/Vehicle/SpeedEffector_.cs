using Redline.Engine;

namespace Redline.Game.Vehicle;

/// <summary>A trigger zone on the track that slows the autopilot of the cars whose colliders carry tagString.</summary>
public class SpeedEffector_ : Behaviour
{
    public string tagString = "";
    public EventList triggerEnterEvent = new();
    /// <summary>Held for the designers; leaving a zone does not fire it.</summary>
    public EventList triggerExitEvent = new();

    public override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(tagString))
        {
            Log.Info(other.name);
            SetAcceleration(other, 0.05f);
            triggerEnterEvent.Invoke();
        }
        else if (other.CompareTag("playerCol"))
        {
            triggerEnterEvent.Invoke();
        }
    }

    public override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag(tagString)) return;
        Log.Info(other.name);
        SetAcceleration(other, 0.35f);
    }

    static void SetAcceleration(Collider other, float acceleration)
    {
        // A matching collider that belongs to no driven car changes nothing.
        var input = other.GetComponentInParent<inputManager>();
        if (input is not null) input.acceleration = acceleration;
    }
}
