using System.Numerics;

namespace Redline.Engine.UI;

/// <summary>Whether the keyboard and gamepad focus can land on a control.</summary>
public enum Navigation { Automatic, None }

/// <summary>A UI control that takes the pointer and the keyboard focus: buttons, sliders and touch buttons.</summary>
public abstract class Selectable : SwitchableComponent
{
    public bool interactable = true;
    /// <summary>None keeps the focus off this control (a button of the running race, say); the pointer still works.</summary>
    public Navigation navigation = Navigation.Automatic;
    /// <summary>
    /// The screen's main button: Enter (or the gamepad's A) presses it while no focus is shown, as long as it can
    /// be reached (on show, interactable, not covered). A result panel's NEXT RACE or RESTART, the pause's RESUME.
    /// </summary>
    public bool submitsOnEnter;
    /// <summary>Fired when the keyboard or gamepad focus lands on this control.</summary>
    public EventList onSelect = new();
    /// <summary>The graphic tinted by state; null tints the graphic on the same object.</summary>
    public Graphic? targetGraphic;
    public Color normalColor = Color.white;
    public Color pressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    /// <summary>The tint while the pointer is over the control (or the focus is on it).</summary>
    public Color highlightedColor = new(1.25f, 1.25f, 1.25f, 1f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    internal bool pressed;

    public bool isPressed => pressed;

    /// <summary>Interactable, running, and no CanvasGroup above switches interaction off.</summary>
    public bool IsInteractable()
    {
        if (!interactable || !isActiveAndEnabled) return false;
        for (var t = transform; t is not null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g is not null && g.enabled && !g.interactable) return false;
        }
        return true;
    }

    public Color currentTint
    {
        get
        {
            if (!IsInteractable()) return disabledColor;
            if (pressed) return pressedColor;
            var ui = host?.ui;
            return ui is not null && (ui.hovered == this || (ui.focusVisible && ui.selected == this)) ? highlightedColor : normalColor;
        }
    }

    /// <summary>What Enter (or the gamepad's A) does with the focus on this control; false when it does nothing.</summary>
    internal virtual bool Submit() => false;

    /// <summary>What the left and right keys do with the focus on this control (a slider moves); false when nothing.</summary>
    internal virtual bool Step(int direction) => false;

    internal virtual void PointerDown(Vector2 screenPosition) { }
    internal virtual void PointerDrag(Vector2 screenPosition) { }
    /// <summary>The pointer went up; <paramref name="over"/> tells whether it is still over this control.</summary>
    internal virtual void PointerUp(Vector2 screenPosition, bool over) { }

    protected internal override void OnEngineDisable()
    {
        if (pressed) host?.ui.Release(this);
        pressed = false;
    }
}
