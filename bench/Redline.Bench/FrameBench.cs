/*
 * Times the engine's frame loop by filling one host with spinners and pulses, stepping it
 * unmeasured first, then stepping 6,000 frames between two readings of the clock and of the
 * thread's allocation counter. The totals are divided down to time and bytes per frame.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics;
using Redline.Engine;

namespace Redline.Bench;

/// <summary>The engine's frame loop with many behaviours and timed sequences and no rendering.</summary>
public sealed class FrameBench : IBenchmark
{
    public string Name => "frame";
    public string Description => "frame loop: 1,000 behaviours (Update + FixedUpdate), 100 timed sequences";

    sealed class Spinner : Behaviour
    {
        public float angle;
        public float speed = 1f;
        public override void Update() => angle += speed * Time.deltaTime;
        public override void FixedUpdate() => speed += 0.0001f;
    }

    sealed class Pulse : Behaviour
    {
        public int beats;
        /// <summary>
        /// One wait shared by all pulses, so a beat creates no new wait object that would show up
        /// in the allocation figure.
        /// </summary>
        static readonly Wait wait = Wait.Seconds(0.1f);

        public override void Start() => StartSequence(Beat());

        IEnumerator<Wait?> Beat()
        {
            while (true)
            {
                yield return wait;
                beats++;
                // Each round thus passes through both kinds of wait, timed and next-frame.
                yield return Wait.NextFrame;
            }
        }
    }

    public void Run(string[] args)
    {
        using var host = new EngineHost();
        for (var i = 0; i < 1000; i++) new GameObject($"spinner {i}").AddComponent<Spinner>();
        for (var i = 0; i < 100; i++) new GameObject($"pulse {i}").AddComponent<Pulse>();
        const float frame = 1f / 60f;
        // Ten simulated seconds of warm-up keep first-call compilation and the start of the
        // sequences out of the measured run.
        host.StepFrames(600, frame);

        const int frames = 6000;
        var before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        host.StepFrames(frames, frame);
        watch.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Per frame: 1,000 Update calls plus 1,000 FixedUpdate calls per physics step (0.02 s at 60 fps: 5/6 a frame).
        var callsPerFrame = 1000 + 1000 * (frame / 0.02f);
        // Milliseconds to nanoseconds, per frame. The sequences' time is included, so the per-call
        // figure, this over about 1,833 calls, carries their cost too.
        var nsPerFrame = watch.Elapsed.TotalMilliseconds * 1e6 / frames;
        Console.WriteLine($"frames              {frames}");
        Console.WriteLine($"time per frame      {nsPerFrame / 1000:F1} us");
        Console.WriteLine($"per behaviour call  {nsPerFrame / callsPerFrame:F1} ns");
        Console.WriteLine($"allocated per frame {(double)allocated / frames:F1} bytes");
    }
}
