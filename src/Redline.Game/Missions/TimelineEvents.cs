using System;
using Redline.Engine;

namespace Redline.Game.Missions;

/// <summary>A cut-scene hook: its camera rig goes on and off with its object, with a list fired at each end.</summary>
public class TimelineEvents : Behaviour
{
    public GameObject? Cameras;
    public EventList? OnTimelineStart = new();
    public EventList? OnTimelineEnd = new();

    public override void OnEnable()
    {
        RequireCameras().SetActive(true);
        OnTimelineStart.Fire();
    }

    public override void OnDisable()
    {
        RequireCameras().SetActive(false);
        OnTimelineEnd.Fire();
    }

    GameObject RequireCameras()
        => IsAlive(Cameras) ? Cameras! : throw new InvalidOperationException($"TimelineEvents on '{gameObject.name}' has no Cameras");
}
