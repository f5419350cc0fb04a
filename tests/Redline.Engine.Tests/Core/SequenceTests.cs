/*
 * Checks when a sequence (an iterator of Wait values started on a Behaviour) resumes and what ends
 * it. A test starts one on a fresh object, moves time on through the host, then reads what the
 * iterator recorded. Time and frame count are engine-wide state tied to the host, and xUnit builds
 * a new class instance per test, so Dispose tears the host down between tests.
 */
using System;
using System.Collections.Generic;
using Redline.Engine;

namespace Redline.Engine.Tests.Core;

public class SequenceTests : IDisposable
{
    readonly EngineHost host = new();

    public void Dispose() => host.Dispose();

    sealed class Ticker : Behaviour
    {
        public readonly List<float> marks = new();
        public float seconds = 1f;

        public IEnumerator<Wait?> Loop()
        {
            // The same Wait object is yielded on each pass, so yielding it again has to start a
            // full new wait.
            var wait = Wait.Seconds(seconds);
            while (true)
            {
                yield return wait;
                marks.Add(Time.time);
            }
        }
    }

    Ticker StartTicker(float seconds)
    {
        var t = new GameObject("ticker").AddComponent<Ticker>();
        t.seconds = seconds;
        t.StartSequence(t.Loop());
        return t;
    }

    [Fact]
    public void ThreeSecondWait_AtCoarseSteps_ResumesOnTheFourthStep()
    {
        // 0.875 is exact in binary, so the times compare exactly. Three steps reach 2.625, the
        // fourth 3.5. The next wait counts from 3.5 and is due at 6.5, hence 7; counted from the
        // due time 3 it would resume at 6.125.
        var t = StartTicker(3f);
        host.StepFrames(3, 0.875f);
        Assert.Empty(t.marks);
        host.Step(0.875f);
        Assert.Equal(new[] { 3.5f }, t.marks);
        host.StepFrames(4, 0.875f);
        Assert.Equal(new[] { 3.5f, 7f }, t.marks);
    }

    [Fact]
    public void Wait_CountsExactly_AtFineSteps()
    {
        var t = StartTicker(0.7f);
        // 0.7 s is exactly 42 frames of 1/60 s, so rounding in the summed time must not move the
        // end to frame 41 or 43.
        host.StepFrames(41);
        Assert.Empty(t.marks);
        host.Step(1f / 60f);
        Assert.Single(t.marks);
    }

    [Fact]
    public void Wait_StandsStill_AtTimeScaleZero()
    {
        var t = StartTicker(1f);
        host.Run(0.5f);
        // The 10 s run adds nothing to the wait; the 0.5 s before it and the 0.5 s after make up
        // the full second.
        Time.timeScale = 0f;
        host.Run(10f);
        Assert.Empty(t.marks);
        Time.timeScale = 1f;
        host.Run(0.5f);
        Assert.Single(t.marks);
    }

    [Fact]
    public void Sequence_EndsWhenItsObjectIsSwitchedOff_AndDoesNotComeBack()
    {
        var t = StartTicker(1f);
        host.Run(1.5f);
        Assert.Single(t.marks);
        t.gameObject.SetActive(false);
        // Long enough for more marks, both while off and after switching on, if the sequence had
        // survived.
        host.Run(3f);
        t.gameObject.SetActive(true);
        host.Run(3f);
        Assert.Single(t.marks);
    }

    [Fact]
    public void Sequence_EndsWithItsDestroyedObject()
    {
        var t = StartTicker(1f);
        EngineObject.Destroy(t.gameObject);
        host.Run(3f);
        Assert.Empty(t.marks);
    }

    sealed class Gate : Behaviour
    {
        public bool open;
        /// <summary>
        /// -1 means never resumed, -2 means past the NextFrame wait; other values are the frame of
        /// the first resume.
        /// </summary>
        public int frameResumed = -1;

        public IEnumerator<Wait?> Run()
        {
            yield return Wait.Until(() => open);
            frameResumed = Time.frameCount;
            yield return Wait.NextFrame;
            frameResumed = -2;
        }
    }

    [Fact]
    public void Until_ResumesInTheFrameTheConditionHolds_ThenNextFrameWaitsOneFrame()
    {
        var g = new GameObject("gate").AddComponent<Gate>();
        g.StartSequence(g.Run());
        host.StepFrames(5);
        Assert.Equal(-1, g.frameResumed);
        g.open = true;
        host.Step(1f / 60f);
        // Five frames passed with the gate shut, so the condition first holds in frame 6.
        Assert.Equal(6, g.frameResumed);
        host.Step(1f / 60f);
        Assert.Equal(-2, g.frameResumed);
    }

    [Fact]
    public void DisablingTheBehaviour_KeepsItsSequenceRunning()
    {
        var t = StartTicker(1f);
        // Only the component is disabled here; its object stays active, which is what keeps the
        // sequence alive.
        t.enabled = false;
        host.Run(1.2f);
        Assert.Single(t.marks);
    }
}
