/*
 * Checks when the engine calls a behaviour's callbacks: on activation, over frames, on destruction
 * and after an exception. Recorder components write entries such as "r.Awake" into the shared
 * journal, and the tests step the host by hand and compare the journal with the expected order.
 * Physics steps follow accumulated time and not the number of frames, so tests about frame
 * callbacks filter them out with FrameCalls.
 */
using System;
using System.Collections.Generic;
using Redline.Engine;

namespace Redline.Engine.Tests.Core;

public class LifecycleTests : IDisposable
{
    readonly EngineHost host = new();
    readonly List<string> journal = new();

    public void Dispose() => host.Dispose();

    // Adds a recorder wired before its Awake can run.
    Recorder Add(GameObject go, string label = "r")
    {
        // While the object is inactive, AddComponent does not run Awake, which leaves time to set
        // the journal and label. Restoring the earlier state, and not simply true, keeps an object
        // inactive if the caller wanted it so; an active one has logged Awake and OnEnable by the
        // time this returns.
        var wasActive = go.activeSelf;
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        r.journal = journal;
        r.label = label;
        go.SetActive(wasActive);
        return r;
    }

    /// <summary>
    /// Keeps the journal's order and drops only the physics entries, whose number in a frame
    /// depends on the time left over from earlier frames.
    /// </summary>
    string[] FrameCalls() => journal.FindAll(e => !e.EndsWith(".FixedUpdate", StringComparison.Ordinal)).ToArray();

    [Fact]
    public void Callbacks_RunInOrder_AndStartOnlyOnce()
    {
        var go = new GameObject("car");
        Add(go);
        Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, journal);

        // A frame of 0.02 s holds exactly one physics step, so the full journal can be compared,
        // FixedUpdate included.
        host.Step(0.02f);
        host.Step(0.02f);

        Assert.Equal(new[]
        {
            "r.Awake", "r.OnEnable",
            "r.Start", "r.FixedUpdate", "r.Update", "r.LateUpdate",
            "r.FixedUpdate", "r.Update", "r.LateUpdate",
        }, journal);
    }

    [Fact]
    public void InactiveObject_GetsNothing_UntilSwitchedOn()
    {
        var parent = new GameObject("parent");
        parent.SetActive(false);
        var child = new GameObject("child", parent.transform);
        Add(child);
        host.StepFrames(3);
        Assert.Empty(journal);
        Assert.False(child.activeInHierarchy);

        parent.SetActive(true);
        Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, journal);
        host.Step(1f / 60f);
        Assert.Equal(new[] { "r.Awake", "r.OnEnable", "r.Start", "r.Update", "r.LateUpdate" }, FrameCalls());

        journal.Clear();
        parent.SetActive(false);
        host.Step(1f / 60f);
        // The journal was cleared before the switch-off, so this shows one OnDisable on the child
        // through its parent and nothing from the frame after it.
        Assert.Equal(new[] { "r.OnDisable" }, journal);
    }

    [Fact]
    public void DisabledBehaviour_Wakes_ButGetsNoUpdates()
    {
        var go = new GameObject("car");
        go.SetActive(false);
        var r = Add(go);
        // Switched off while the object is still inactive, so activation runs Awake but not
        // OnEnable. OnEnable comes when it is enabled, and Start waits for the next frame.
        r.enabled = false;
        go.SetActive(true);
        host.StepFrames(2);
        Assert.Equal(new[] { "r.Awake" }, journal);

        r.enabled = true;
        host.Step(1f / 60f);
        Assert.Equal(new[] { "r.Awake", "r.OnEnable", "r.Start", "r.Update", "r.LateUpdate" }, FrameCalls());
    }

    sealed class DestroysInUpdate : Behaviour
    {
        public GameObject? victim;
        public bool aliveAfterDestroyCall;

        public override void Update()
        {
            if (victim is null) return;
            Destroy(victim);
            // Read straight after the call, within the same Update, to catch a Destroy that acts
            // at once. Clearing the victim then makes later frames return early.
            aliveAfterDestroyCall = !victim.isDestroyed && victim.activeInHierarchy;
            victim = null;
        }
    }

    [Fact]
    public void Destroy_TakesEffectAtEndOfFrame()
    {
        var victim = new GameObject("victim") { tag = "Finish" };
        Add(victim, "v");
        var killer = new GameObject("killer").AddComponent<DestroysInUpdate>();
        killer.victim = victim;

        host.Step(1f / 60f);

        Assert.True(killer.aliveAfterDestroyCall);
        Assert.True(victim.isDestroyed);
        Assert.Null(GameObject.FindWithTag("Finish"));
        // Only the last two entries matter; the victim's awakening and frame callbacks come before
        // them.
        Assert.Equal(new[] { "v.OnDisable", "v.OnDestroy" }, journal.GetRange(journal.Count - 2, 2));
        journal.Clear();
        host.Step(1f / 60f);
        Assert.Empty(journal);
    }

    sealed class Throws : Behaviour
    {
        public int calls;
        public override void Update()
        {
            calls++;
            throw new InvalidOperationException("boom");
        }
    }

    [Fact]
    public void ThrowingCallback_IsLogged_AndTheFrameGoesOn()
    {
        using var log = new ThreadLogSink();
        var bad = new GameObject("bad car").AddComponent<Throws>();
        Add(new GameObject("good car"));

        host.StepFrames(2);

        // Two calls in two frames show that a behaviour which throws is not switched off, and that
        // its error is logged again each time.
        Assert.Equal(2, bad.calls);
        Assert.Equal(2, journal.FindAll(e => e == "r.Update").Count);
        Assert.Equal(2, log.Count(LogLevel.Error, "Throws.Update on 'bad car'"));
        Assert.Contains(log.lines, l => l.message.Contains("boom"));
    }

    [Fact]
    public void PhysicsSteps_FollowScaledTime_AndStopAtTimeScaleZero()
    {
        var r = Add(new GameObject("car"));
        // With steps of 0.02 s, 0.05 s gives two and leaves 0.01 s. The next frame brings that to
        // 0.06 s and gives three more, five in all; losing the remainder would give four.
        host.Step(0.05f);
        Assert.Equal(2, journal.FindAll(e => e == "r.FixedUpdate").Count);
        host.Step(0.05f);
        Assert.Equal(5, journal.FindAll(e => e == "r.FixedUpdate").Count);

        Time.timeScale = 0f;
        host.StepFrames(10);
        // Still five: at time scale zero ten frames add no scaled time, while the unscaled delta
        // goes on reporting the real frame length.
        Assert.Equal(5, journal.FindAll(e => e == "r.FixedUpdate").Count);
        Assert.Equal(0f, Time.deltaTime);
        Assert.Equal(1f / 60f, Time.unscaledDeltaTime, 6);
        Assert.True(r.isActiveAndEnabled);
    }

    [Fact]
    public void DestroyingAComponent_LeavesTheObject()
    {
        var go = new GameObject("car");
        var r = Add(go);
        EngineObject.Destroy(r);
        // Destroy acts at the end of a frame, so the checks need this step first.
        host.Step(1f / 60f);
        Assert.True(r.isDestroyed);
        Assert.False(go.isDestroyed);
        Assert.Null(go.GetComponent<Recorder>());
    }
}
