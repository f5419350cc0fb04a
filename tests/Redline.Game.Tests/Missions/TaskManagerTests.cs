/*
 * Checks that the task manager switches the touch controls off and on, and what it logs when no
 * opponent marker is set. The objects are built by hand on a bare host, without a scene.
 */
using System;
using System.Linq;
using Redline.Engine;

namespace Redline.Game.Tests.Missions;

public sealed class TaskManagerTests : IDisposable
{
    readonly EngineHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void ControlsStatus_SwitchesTheTouchRigOffAndBackOn()
    {
        var rig = new GameObject("touch controls").AddComponent<TouchControlRig>();
        var tasks = new GameObject("tasks").AddComponent<TaskManager_>();
        tasks.opponentCars_EachLevel = new GameObject("opponents").AddComponent<OpponentCars_EachLevel_>();
        host.StepFrames(1);
        tasks.ControlsStatus(false);
        Assert.False(rig.enabled);
        tasks.ControlsStatus(true);
        Assert.True(rig.enabled);
        Assert.Same(tasks, TaskManager_.Instance);
    }

    [Fact]
    public void WithoutAnOpponentMarker_LogsOneLineEveryFrame()
    {
        using var log = Log.Capture();
        new GameObject("tasks").AddComponent<TaskManager_>();
        host.StepFrames(5);
        // Over five frames the level name is logged once, while the missing marker is reported in
        // each frame.
        Assert.Equal(1, log.lines.Count(l => l == TaskManager_.levelNameLine));
        Assert.Equal(5, log.lines.Count(l => l == TaskManager_.noOpponentsLine));
    }
}
