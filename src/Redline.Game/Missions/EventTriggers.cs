using Redline.Engine;

namespace Redline.Game.Missions;

/// <summary>Fires its lists when created, on every switch-on, on its first frame and on every switch-off.</summary>
public class EventTriggers : Behaviour
{
    public EventList? OnAwakeEvent = new();
    public EventList? OnEnableEvent = new();
    public EventList? OnStartEvent = new();
    public EventList? OnDisableEvents = new();

    public override void Awake() => OnAwakeEvent.Fire();
    public override void OnEnable() => OnEnableEvent.Fire();
    public override void Start() => OnStartEvent.Fire();
    public override void OnDisable() => OnDisableEvents.Fire();
}
