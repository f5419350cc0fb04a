using Redline.Engine;

namespace Redline.Game.Race;

// The HUD the race manager writes to: its readouts and the touch controls.
public partial class GameManager
{
    /// <summary>Copies the HUD's readouts and board objects from the HUD.</summary>
    public void Ref()
    {
        var ui = UIManager_.Instance;
        if (ui is null)
        {
            Log.Error("GameManager.Ref: no UIManager_ in the loaded scenes");
            return;
        }
        kph = ui.kph;
        currentPosition = ui.curretPosition;
        uiList = ui.uiList;
        uiListFolder = ui.uiListFolder;
        backImage = ui.backImage;
        timeLeftText = ui.timeLeftText;
    }

    /// <summary>Shows or hides the HUD's touch controls.</summary>
    public void Controls(bool status)
    {
        var control = UIManager_.Instance?.control;
        if (control is null)
        {
            Log.Error("GameManager.Controls: the HUD has no touch controls");
            return;
        }
        control.SetActive(status);
    }

    /// <summary>Called by the cars on every gear change; it has no effect.</summary>
    public void changeGear()
    {
    }

    public void updateNeedle() => desiredPosition = startPosiziton - endPosition;

    public void nitrusUI()
    {
    }
}
