/*
 * Tests how ActivityManager picks the activity for the stored level and how an Activity fires its
 * start, complete and failed events. NewActivity hooks the three events to a shared Counter, and
 * Table puts activities in a manager before its first frame, when the manager makes its choice.
 * Time moves only through the host, so delays are checked by running just short of the limit and
 * then past it. Order of events matters: the tests compare the whole fired list, which also
 * catches an event that fires twice.
 */
using System;
using System.Collections.Generic;
using Redline.Engine;

namespace Redline.Game.Tests.Missions;

public sealed class ActivityTests : IDisposable
{
    readonly EngineHost host = new() { preferences = new MemoryPreferenceStore() };

    public void Dispose()
    {
        // The time scale is static and outlives the host, so a test that stopped time would
        // otherwise freeze the ones after it.
        Time.timeScale = 1f;
        host.Dispose();
    }

    sealed class Counter : Behaviour
    {
        public readonly List<string> fired = new();
        public void Hit(string what) => fired.Add(what);
    }

    /// <summary>
    /// Declared after the host because field initialisers run in textual order, so the host exists
    /// when this object is created.
    /// </summary>
    readonly Counter counter = new GameObject("counter").AddComponent<Counter>();

    /// <summary>
    /// Makes an activity whose events write "name init", "name complete" and "name failed" to the
    /// counter. The delay has to be set before the first frame starts the wait.
    /// </summary>
    Activity NewActivity(string name, float initDelay = 0f)
    {
        var activity = new GameObject(name).AddComponent<Activity>();
        activity.OnInitDelayTimer = initDelay;
        var c = counter;
        activity.OnInit!.AddListener(() => c.Hit(name + " init"));
        activity.OnComplete!.AddListener(() => c.Hit(name + " complete"));
        activity.OnFailed!.AddListener(() => c.Hit(name + " failed"));
        return activity;
    }

    /// <summary>
    /// Creates the manager with one row per pair, in the order given. No frame is run here, so a
    /// test can still change the table or the preferences.
    /// </summary>
    ActivityManager Table(params (int level, Activity activity)[] rows)
    {
        var table = new ActivityData[rows.Length];
        for (var i = 0; i < rows.Length; i++) table[i] = new ActivityData { LevelIndex = rows[i].level, m_Activity = rows[i].activity };
        var manager = new GameObject("activities").AddComponent<ActivityManager>();
        manager.Activity = table;
        return manager;
    }

    /// <summary>
    /// The stored number is matched with LevelIndex and not with the row number. With levels 0, 1,
    /// 1, 3, 4 and 1 stored, rows 1 and 2 both match and only row 1 is switched on; 7 matches none,
    /// so all are off and there is no current activity.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { 0, 1, 2, 3, 4 }, 2)]
    [InlineData(1, new[] { 0, 1, 1, 3, 4 }, 1)]
    [InlineData(7, new[] { 0, 1, 2, 3, 4 }, -1)]
    public void FirstFrame_SwitchesOnOnlyTheFirstRowMatchingActivity(int stored, int[] levels, int expectedRow)
    {
        Prefs.SetInt("Activity", stored);
        var activities = new (int, Activity)[levels.Length];
        for (var i = 0; i < levels.Length; i++) activities[i] = (levels[i], NewActivity("level " + i));
        var manager = Table(activities);
        host.StepFrames(1);
        for (var i = 0; i < levels.Length; i++)
            Assert.Equal(i == expectedRow, activities[i].Item2.gameObject.activeSelf);
        Assert.Same(expectedRow < 0 ? null : activities[expectedRow].Item2, manager.currentActivity);
        Assert.Same(manager, ActivityManager.Instance);
    }

    [Fact]
    public void NoMatch_KeepsThePreviousCurrentActivity()
    {
        var a = NewActivity("a");
        var manager = Table((0, a), (1, NewActivity("b")));
        host.StepFrames(1);
        Prefs.SetInt("Activity", 7);
        manager.NextActivity();
        // Without a match the old activity is still switched off, yet currentActivity goes on
        // pointing to it.
        Assert.False(a.gameObject.activeSelf);
        Assert.Same(a, manager.currentActivity);
    }

    [Fact]
    public void StartList_FiresAfterItsDelay_AndStandsStillAtTimeScaleZero()
    {
        Table((0, NewActivity("a", initDelay: 1.5f)));
        host.StepFrames(1, 0.05f);
        // With the first frame this makes 1.45 seconds, just under the delay of 1.5. Five seconds
        // at time scale 0 add nothing, and the last 0.15 brings the total to 1.6.
        host.Run(1.4f, 0.05f);
        Assert.Empty(counter.fired);
        Time.timeScale = 0f;
        host.Run(5f, 0.05f);
        Assert.Empty(counter.fired);
        Time.timeScale = 1f;
        host.Run(0.15f, 0.05f);
        Assert.Equal(new[] { "a init" }, counter.fired);
    }

    [Fact]
    public void SecondNextActivity_RestartsTheStartList_AndAWaitingOneNeverFires()
    {
        var manager = Table((0, NewActivity("a", initDelay: 1f)));
        host.StepFrames(1, 0.05f);
        host.Run(0.5f, 0.05f);
        manager.NextActivity();
        // About 1.45 seconds have passed since the first start, but only 0.9 since the restart. An
        // empty list proves the first wait was dropped; 0.2 more passes the new limit and fires
        // once.
        host.Run(0.9f, 0.05f);
        Assert.Empty(counter.fired);
        host.Run(0.2f, 0.05f);
        Assert.Equal(new[] { "a init" }, counter.fired);
    }

    [Fact]
    public void DelayedCompletion_FiresAfterTheDelay_UnlessTheActivityIsSwitchedOffFirst()
    {
        var a = NewActivity("a");
        var manager = Table((0, a));
        host.StepFrames(2);
        a.ActivityComplete(2f);
        host.Run(1f, 0.05f);
        // Switching the object off cancels the waiting completion, and switching it on again does
        // not bring it back, even though 4 seconds pass in all.
        a.gameObject.SetActive(false);
        a.gameObject.SetActive(true);
        host.Run(3f, 0.05f);
        Assert.DoesNotContain("a complete", counter.fired);

        a.ActivityComplete(2f);
        host.Run(1.9f, 0.05f);
        Assert.DoesNotContain("a complete", counter.fired);
        host.Run(0.15f, 0.05f);
        Assert.Contains("a complete", counter.fired);
        manager.CurrentActivityComplete();
        a.ActivityFailed();
        // The second start comes from switching the activity on again. The first completion is the
        // delayed one, and the second comes at once through the manager.
        Assert.Equal(new[] { "a init", "a init", "a complete", "a complete", "a failed" }, counter.fired);
    }

    /// <summary>
    /// Playing activity 1 with level 1 unlocked raises it to 2, while activity 0 leaves it at 1.
    /// Neither case may touch the stored balance.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 2)]
    [InlineData(0, 1, 1)]
    public void NexActivityUnlock_UnlocksOnlyFromTheHighestLevel_AndPaysNothing(int activity, int unlocked, int expected)
    {
        Prefs.SetInt("Activity", activity);
        Prefs.SetInt("UnlockLevel", unlocked);
        Table((0, NewActivity("a"))).NexActivityUnlock();
        Assert.Equal(expected, Prefs.GetInt("UnlockLevel"));
        Assert.Equal(0, Prefs.GetInt("storedPrice"));
    }

    [Fact]
    public void RowWithoutAnActivity_StopsNextActivity_AndTheFaultIsLogged()
    {
        // Capturing starts before the frame runs, because the fault is logged there and does not
        // reach the test as an exception.
        using var log = Log.Capture();
        var manager = Table((0, NewActivity("a")));
        // The only row matches the default level 0 but has no activity, so the manager must log
        // the row number and leave currentActivity null.
        manager.Activity = new[] { new ActivityData { LevelIndex = 0 } };
        host.StepFrames(1);
        Assert.Null(manager.currentActivity);
        Assert.Contains("row 0", string.Join("\n", log.Lines(LogLevel.Error)));
    }
}
