using System.Numerics;

namespace Redline.Engine.Input;

/// <summary>
/// An on-screen button pressed with the pointer: while held it adds <see cref="axisValue"/> to the virtual axis
/// <see cref="axisName"/> and/or holds <see cref="key"/>. It needs a Graphic (raycast target) on its object and a
/// TouchControlRig above it; without an enabled rig it does nothing.
/// </summary>
public sealed class TouchButton : Selectable
{
    public string axisName = "";
    public float axisValue = 1f;
    public KeyCode key = KeyCode.None;

    bool holding;

    public bool isHeld => holding;

    TouchControlRig? Rig() => gameObject.GetComponentInParent<TouchControlRig>();

    internal override void PointerDown(Vector2 screenPosition)
    {
        var rig = Rig();
        if (holding || rig is null || !rig.isActiveAndEnabled) return;
        holding = true;
        host?.input.PressTouch(axisName, axisValue, key, true);
    }

    internal override void PointerUp(Vector2 screenPosition, bool over) => LetGo();

    internal void LetGo()
    {
        if (!holding) return;
        holding = false;
        // The axis and key were bound when pressed; a copy made while held starts released.
        (host ?? EngineHost.Current)?.input.PressTouch(axisName, axisValue, key, false);
    }

    protected internal override void OnEngineDisable()
    {
        base.OnEngineDisable();
        LetGo();
    }
}
