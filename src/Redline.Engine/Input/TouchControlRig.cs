using System.Numerics;

namespace Redline.Engine.Input;

/// <summary>
/// The on-screen controls as a whole. Disabled, its touch buttons are hidden, take no presses and yield nothing.
/// </summary>
public sealed class TouchControlRig : SwitchableComponent
{
    protected internal override void OnEngineDisable()
    {
        // Buttons held down when the rig goes away let go.
        foreach (var button in gameObject.GetComponentsInChildren<TouchButton>(true))
            button.LetGo();
    }
}
