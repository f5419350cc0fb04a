using System;
using System.Diagnostics;
using Redline.Content;
using Redline.Engine;

namespace Redline.Bench;

/// <summary>
/// What recording a race costs: the same TestTrack race (demo driver and seven computer cars, no finish, no
/// drawing) run without and with the race recorder, time and bytes allocated per frame once under way; the
/// recorder's own work per frame timed alone; and the size of the file two minutes of that race make, at
/// even frames and at frames as uneven as a window's.
/// </summary>
public sealed class ReplayBench : IBenchmark
{
    public string Name => "replay";
    public string Description => "race recording: frame cost without and with the recorder, the recorder alone, file size of a 2-minute race";

    const string sceneName = "ReplayBench";
    static readonly int[] opponents = { 1, 3, 4, 2, 5, 0, 1 };
    const float frame = 1f / 60f;

    public void Run(string[] args)
    {
        var plain = Race(record: false, uneven: false, out _);
        var recorded = Race(record: true, uneven: false, out var even);
        Race(record: true, uneven: true, out var uneven);
        Console.WriteLine($"race frame, no recorder     {plain.us:F1} us, {plain.bytes:F1} bytes allocated");
        Console.WriteLine($"race frame, recording       {recorded.us:F1} us, {recorded.bytes:F1} bytes allocated");
        Console.WriteLine($"recorder alone per frame    {even.recorderNs:F0} ns (one frame and its physics steps), {even.recorderBytes:F2} bytes allocated");
        Console.WriteLine($"2-minute recording          {even.fileBytes / 1024.0:F1} KB at even 1/60 s frames, {uneven.fileBytes / 1024.0:F1} KB at uneven frames ({even.steps} steps, {even.ghost} ghost poses)");
    }

    sealed class Sizes
    {
        public int fileBytes, steps, ghost;
        public double recorderNs, recorderBytes;
    }

    static (double us, double bytes) Race(bool record, bool uneven, out Sizes sizes)
    {
        sizes = new Sizes();
        var catalog = GameContent.CreateCatalog();
        catalog.Register(sceneName, _ => TrackScene.Build(new RaceSetup { track = TestTrackScene.name, opponents = opponents, speedZone = true }));
        using var host = new EngineHost(catalog);
        DemoDriver.Enable(host);
        if (record) RaceReplays.Install(host, null, ReplayContent.DesignerDataHash());
        SceneManager.LoadScene(sceneName);
        // A window's frames: a few tenths of a millisecond either side of 1/60 s, never twice the same.
        var jitter = new System.Random(1);
        float Next() => uneven ? frame + (jitter.NextSingle() - 0.5f) * 0.002f : frame;
        for (var i = 0; i < 3; i++) host.Step(Next());
        GameObject.FindWithTag("Finish")?.SetActive(false);
        for (var i = 0; i < 60 * 12; i++) host.Step(Next());

        const int frames = 60 * 30;
        GC.Collect();
        var before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++) host.Step(Next());
        watch.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        var result = (watch.Elapsed.TotalMilliseconds * 1000 / frames, (double)allocated / frames);
        if (!record) return result;

        var recorder = EngineObject.FindFirstObjectByType<RaceRecorder>()!;
        // Up to two minutes of race, then the file.
        while (recorder.tracker.raceSeconds < 120f) host.Step(Next());
        var r = recorder.recording;
        var copy = Copy(r);
        recorder.tracker.WriteResult(copy);
        sizes.fileBytes = ReplayFile.Write(copy).Length;
        sizes.steps = copy.stepCount;
        sizes.ghost = copy.ghostCount;

        // The recorder's work of three physics steps: three commands, three race steps (finish checks, a ghost pose
        // every fifth); run on the live race, into a fresh recording.
        var input = recorder.tracker.player!;
        const int rounds = 30000;
        recorder.Prepare(3 * rounds + 1);
        GC.Collect();
        before = GC.GetAllocatedBytesForCurrentThread();
        watch.Restart();
        for (var i = 0; i < rounds; i++)
        {
            recorder.FixedUpdate();
            recorder.CommandsRead(input);
            recorder.FixedUpdate();
            recorder.CommandsRead(input);
            recorder.FixedUpdate();
            recorder.CommandsRead(input);
        }
        watch.Stop();
        sizes.recorderNs = watch.Elapsed.TotalMilliseconds * 1e6 / rounds;
        sizes.recorderBytes = (double)(GC.GetAllocatedBytesForCurrentThread() - before) / rounds;
        return result;
    }

    static RaceRecording Copy(RaceRecording r)
    {
        var c = new RaceRecording(r.stepCount)
        {
            dataHash = r.dataHash, seed = r.seed, sceneName = r.sceneName, level = r.level, carName = r.carName,
            stepCount = r.stepCount, ghostCount = Math.Min(r.ghostCount, r.stepCount / RaceRecording.ghostEverySteps + 1),
        };
        Array.Copy(r.steps, c.steps, r.stepCount);
        Array.Copy(r.ghost, c.ghost, c.ghostCount);
        return c;
    }
}
