namespace Redline.Engine.UI;

/// <summary>
/// A readout the player reads while racing (the place, the clock, the map, the speed): the layout check names
/// any text, control, pad or panel from elsewhere that lies over its rectangle.
/// </summary>
public sealed class Readout : SwitchableComponent
{
}
