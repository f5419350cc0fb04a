namespace Redline.Engine.UI;

/// <summary>
/// Where a screen wants the notice strip (a saved screenshot, an address to open by hand): centred on this
/// object's rectangle, in a spot that hides nothing the player reads. Screens without one get the bottom centre.
/// </summary>
public sealed class NoticePlace : SwitchableComponent
{
    protected internal override void OnEngineEnable() => host?.ui.noticePlaces.Add(this);
    protected internal override void OnEngineDisable() => host?.ui.noticePlaces.Remove(this);
}
