using System.Numerics;

namespace Redline.Engine;

/// <summary>A UI control that takes the pointer: buttons, sliders and touch buttons.</summary>
public abstract class Selectable : SwitchableComponent
{
    public bool interactable = true;
    /// <summary>The graphic tinted by state; null tints the graphic on the same object.</summary>
    public Graphic? targetGraphic;
    public Color normalColor = Color.white;
    public Color pressedColor = new(0.78f, 0.78f, 0.78f, 1f);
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

    public Color currentTint => !IsInteractable() ? disabledColor : pressed ? pressedColor : normalColor;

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
