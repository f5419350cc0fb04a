using System.Numerics;

namespace Redline.Engine.UI;

/// <summary>A push button: a press and release over it fires <see cref="onClick"/>.</summary>
public sealed class Button : Selectable
{
    public EventList onClick = new();

    /// <summary>Fires the click as if the pointer had pressed it, if it is interactable.</summary>
    public void Click()
    {
        if (IsInteractable()) onClick.Invoke();
    }

    internal override bool Submit()
    {
        if (!IsInteractable()) return false;
        onClick.Invoke();
        return true;
    }

    internal override void PointerUp(Vector2 screenPosition, bool over)
    {
        if (over) Click();
    }
}
