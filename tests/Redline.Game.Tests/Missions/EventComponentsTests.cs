/*
 * Checks two components that turn the switching of their object into events, one for each stage of
 * its life and one that also switches a camera object. Listeners append words to a shared list, so
 * one comparison covers which events came and in what order.
 */
using System;
using System.Collections.Generic;
using Redline.Engine;

namespace Redline.Game.Tests.Missions;

public sealed class EventComponentsTests : IDisposable
{
    readonly EngineHost host = new();
    readonly List<string> fired = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void EventTriggers_FireOnCreation_SwitchOn_FirstFrame_AndSwitchOff()
    {
        var go = new GameObject("triggers");
        // The object is off while the listeners are added; otherwise awake and enable would fire
        // before anyone listened.
        go.SetActive(false);
        var triggers = go.AddComponent<EventTriggers>();
        triggers.OnAwakeEvent!.AddListener(() => fired.Add("awake"));
        triggers.OnEnableEvent!.AddListener(() => fired.Add("enable"));
        triggers.OnStartEvent!.AddListener(() => fired.Add("start"));
        triggers.OnDisableEvents!.AddListener(() => fired.Add("disable"));
        go.SetActive(true);
        host.StepFrames(1);
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal(new[] { "awake", "enable", "start", "disable", "enable" }, fired);
    }

    [Fact]
    public void TimelineEvents_SwitchTheCamerasWithTheirObject()
    {
        var cameras = new GameObject("cameras");
        cameras.SetActive(false);
        var go = new GameObject("timeline");
        go.SetActive(false);
        var timeline = go.AddComponent<TimelineEvents>();
        timeline.Cameras = cameras;
        // The text records the cameras' state at the moment of the event, which shows they are
        // switched before the listeners run.
        timeline.OnTimelineStart!.AddListener(() => fired.Add("start " + cameras.activeSelf));
        timeline.OnTimelineEnd!.AddListener(() => fired.Add("end " + cameras.activeSelf));
        go.SetActive(true);
        go.SetActive(false);
        Assert.Equal(new[] { "start True", "end False" }, fired);
    }
}
