namespace Redline.Engine.UI;

/// <summary>
/// A screen's or panel's say in keyboard focus: which of its controls takes the focus first, and whether the
/// left and right keys move the focus or are left to the screen (a car list that browses with them).
/// </summary>
public sealed class FocusGroup : SwitchableComponent
{
    /// <summary>Tried in order; the first that can take the focus gets it when the focus first shows.</summary>
    public Selectable?[] firstSelected = System.Array.Empty<Selectable?>();
    public bool leftRight = true;
    public bool upDown = true;
}
