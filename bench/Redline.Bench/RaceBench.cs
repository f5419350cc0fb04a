/*
 * Measures what one frame of a race costs in time, allocated bytes and garbage collections when
 * nothing is drawn. Run registers a scene of its own, steps it through 3 + 720 warm-up frames, and
 * only then reads the clock and the counters around 1800 more frames. The figures so cover 30
 * simulated seconds of racing, without the scene's build or the count-down.
 */
using System;
using System.Diagnostics;
using Redline.Content;
using Redline.Engine;

namespace Redline.Bench;

/// <summary>A race on TestTrack: the player's car on the demo driver and seven computer cars, no rendering.</summary>
public sealed class RaceBench : IBenchmark
{
    public string Name => "race";
    public string Description => "TestTrack race: player (demo driver) + 7 computer cars, frame and physics steps, no drawing";

    const string sceneName = "RaceBench";
    static readonly int[] opponents = { 1, 3, 4, 2, 5, 0, 1 };

    public void Run(string[] args)
    {
        var catalog = GameContent.CreateCatalog();
        catalog.Register(sceneName, _ => TrackScene.Build(new RaceSetup { track = TestTrackScene.name, opponents = opponents, speedZone = true }));
        using var host = new EngineHost(catalog);
        DemoDriver.Enable(host);
        SceneManager.LoadScene(sceneName);
        const float frame = 1f / 60f;
        host.StepFrames(3, frame);
        // Nobody finishes: the cars race on for as long as the run takes.
        GameObject.FindWithTag("Finish")?.SetActive(false);
        // Count-down, release and the first seconds of racing.
        host.StepFrames(60 * 12, frame);

        var cars = EngineObject.FindObjectsByType<controller>().Length;
        const int frames = 60 * 30;
        // Worked out, not counted: 30 s of race at a fixed step of 0.02 s would be 1500 steps,
        // 0.83 a frame.
        var steps = Time.fixedDeltaTime > 0f ? frames * frame / Time.fixedDeltaTime : 0f;
        // Clears the garbage of the build and warm-up first; the counts are read after it, so this
        // collection is not among those reported.
        GC.Collect();
        var collections = GC.CollectionCount(0);
        var gen2 = GC.CollectionCount(2);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        host.StepFrames(frames, frame);
        watch.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // A check that the cars were really racing: standing cars would make the frame look
        // cheaper than it is.
        var moving = 0;
        foreach (var c in EngineObject.FindObjectsByType<controller>())
            if (c.KPH > 20f) moving++;
        Console.WriteLine($"cars                {cars} ({moving} above 20 km/h at the end)");
        Console.WriteLine($"frames              {frames} of 1/60 s ({steps / frames:F2} physics steps a frame)");
        Console.WriteLine($"time per frame      {watch.Elapsed.TotalMilliseconds * 1000 / frames:F1} us");
        Console.WriteLine($"simulated per wall  {frames * frame / watch.Elapsed.TotalSeconds:F0} s of race a second ({BenchArgs.Load()})");
        Console.WriteLine($"allocated per frame {(double)allocated / frames:F1} bytes");
        Console.WriteLine($"collections         gen-0 {GC.CollectionCount(0) - collections}, gen-2 {GC.CollectionCount(2) - gen2}");
    }
}
