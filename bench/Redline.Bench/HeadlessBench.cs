using System;
using System.Diagnostics;
using System.Numerics;
using Redline.Content;
using Redline.Engine;

namespace Redline.Bench;

/// <summary>
/// Whole levels raced by the demo driver in one process pinned to one core, as `--headless --autodrive` runs
/// them: 1/60 s frames from the level's load to the first car over the line.
/// </summary>
public sealed class HeadlessBench : IBenchmark
{
    public string Name => "headless";
    public string Description => "whole levels Env0..Env4 raced by the demo driver, one core, no drawing: simulated s per wall s, in fresh game processes and in this one [LEVEL...] [--repeat N]; --cars N[,N...]: N cars on each level, time per car and physics step";

    const float frame = 1f / 60f;
    // A race that has not finished in this much game time has gone wrong; it is reported, not waited for.
    const float maxRaceSeconds = 300f;
    const int settleFrames = 600;

    public void Run(string[] args)
    {
        var repeat = BenchArgs.Int(args, "--repeat", 2);
        var levels = BenchArgs.Levels(args);
        BenchArgs.PinToOneCore();
        // As a headless run that records no sound: its clips are silent.
        SoundBank.silent = true;
        Console.WriteLine($"  {BenchArgs.Load()}");
        if (BenchArgs.Ints(args, "--cars") is { } counts)
        {
            Crowds(levels, counts, repeat);
            return;
        }
        Console.WriteLine("  level  run  build ms  game s  wall s  sim/wall  racing  bytes/frame  settled  gen0  gen1  gen2  swept  first over the line");
        Console.WriteLine("  (build: frames that built a scene; game: load to finish; racing: release to finish, with its bytes a frame, the same from 10 s in, collections and the share of body steps swept, %)");
        var total = 0.0;
        var totalWall = 0.0;
        for (var r = 0; r < repeat; r++)
            foreach (var level in levels)
            {
                var (simulated, wall) = Race(level, r);
                total += simulated;
                totalWall += wall;
            }
        Console.WriteLine($"  all levels: {total:F1} s simulated in {totalWall:F2} s wall = {total / totalWall:F0}x");
        // Last, once this process has nothing left to recompile: on the one core its compiler would slow the game down.
        FreshProcesses(levels);
    }

    /// <summary>
    /// Each level raced by the game itself, `--headless --autodrive --scene EnvN` in a process of its own on the
    /// same core, from its launch to its exit: what a fresh process pays for the runtime's start, the designer
    /// data, the level's build and code met for the first time.
    /// </summary>
    static void FreshProcesses(int[] levels)
    {
        var game = System.IO.Path.Combine(AppContext.BaseDirectory, "Redline.dll");
        if (!System.IO.File.Exists(game))
        {
            Console.WriteLine($"  (no fresh-process runs: the game is not built beside the benchmark, {game})");
            return;
        }
        Console.WriteLine("  level  fresh process: game s  wall s  sim/wall  (the game's own race, launch to exit, its files in an empty home)");
        var total = 0.0;
        var totalWall = 0.0;
        foreach (var level in levels)
        {
            var home = System.IO.Directory.CreateTempSubdirectory("redline-bench-");
            try
            {
                var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
                {
                    RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
                };
                foreach (var a in new[] { game, "--headless", "--autodrive", "--scene", LevelScene.Name(level) }) info.ArgumentList.Add(a);
                info.Environment["XDG_DATA_HOME"] = System.IO.Path.Combine(home.FullName, "data");
                info.Environment["XDG_CONFIG_HOME"] = System.IO.Path.Combine(home.FullName, "config");
                info.Environment["XDG_STATE_HOME"] = System.IO.Path.Combine(home.FullName, "state");
                info.Environment["APPDATA"] = System.IO.Path.Combine(home.FullName, "appdata");
                var clock = Stopwatch.StartNew();
                using var process = Process.Start(info)!;
                var errors = process.StandardError.ReadToEndAsync();
                var output = process.StandardOutput.ReadToEnd();
                process.WaitForExit();
                clock.Stop();
                _ = errors.Result;
                var simulated = RaceSeconds(output);
                var wall = clock.Elapsed.TotalSeconds;
                if (process.ExitCode != 0 || simulated is not { } s)
                {
                    Console.WriteLine($"  Env{level}   the game's run failed (exit {process.ExitCode})");
                    continue;
                }
                total += s;
                totalWall += wall;
                Console.WriteLine($"  Env{level}                  {s,6:F1}  {wall,6:F2}  {s / wall,7:F0}x");
            }
            finally
            {
                home.Delete(recursive: true);
            }
        }
        if (totalWall > 0) Console.WriteLine($"  fresh processes: {total:F1} s simulated in {totalWall:F2} s wall = {total / totalWall:F0}x");
    }

    // The run's last line: "Race over: win after 41.5 s".
    static double? RaceSeconds(string output)
    {
        const string marker = "Race over: ";
        var at = output.LastIndexOf(marker, StringComparison.Ordinal);
        if (at < 0) return null;
        var after = output.IndexOf(" after ", at, StringComparison.Ordinal);
        var end = after < 0 ? -1 : output.IndexOf(" s", after + 7, StringComparison.Ordinal);
        if (end < 0) return null;
        return double.TryParse(output.AsSpan(after + 7, end - after - 7), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var seconds)
            ? seconds : null;
    }

    static (double simulated, double wall) Race(int level, int run)
    {
        var catalog = GameContent.CreateCatalog();
        using var host = new EngineHost(catalog) { preferences = new MemoryPreferenceStore() };
        // As the headless game runs: nothing is drawn, so no particles, trails or track looks.
        host.render.simulateEffects = false;
        host.render.drawn = false;
        Prefs.SetInt(PlayerProfile.Activity, level);
        DemoDriver.Enable(host);
        MusicManager.instance = null;
        var loads = 0;
        // As the desktop loop does: a background full collection after each scene load.
        host.sceneLoaded += _ =>
        {
            loads++;
            GC.Collect(2, GCCollectionMode.Forced, blocking: false);
        };

        SceneManager.LoadScene(LevelScene.Name(level));
        var frames = 0;
        var buildTicks = 0L;
        var whole = Stopwatch.StartNew();
        string? winner = null;
        // From the load to the release of the cars: the level and the gameplay scene build, then the count-down.
        while (!Released() && frames * frame < maxRaceSeconds)
        {
            var before = loads;
            var start = Stopwatch.GetTimestamp();
            host.Step(frame);
            frames++;
            if (loads != before) buildTicks += Stopwatch.GetTimestamp() - start;
        }
        var released = frames;
        var gen0 = GC.CollectionCount(0);
        var gen1 = GC.CollectionCount(1);
        var gen2 = GC.CollectionCount(2);
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();

        var race = Stopwatch.StartNew();
        var swept = 0L;
        var settledBefore = 0L;
        var physics = host.physics;
        while (frames * frame < maxRaceSeconds)
        {
            host.Step(frame);
            frames++;
            swept += physics.sweptBodyCount;
            // The cars' effects and Jitter2's contact sets are sized in the first seconds; after that a frame allocates nothing.
            if (frames - released == settleFrames) settledBefore = GC.GetAllocatedBytesForCurrentThread();
            winner = Winner();
            if (winner is not null) break;
        }
        race.Stop();

        whole.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        var settled = settledBefore > 0 ? (GC.GetAllocatedBytesForCurrentThread() - settledBefore) / (double)Math.Max(frames - released - settleFrames, 1) : double.NaN;
        var raceFrames = frames - released;
        var simulated = frames * (double)frame;
        var wall = whole.Elapsed.TotalSeconds;
        var raceSimulated = raceFrames * (double)frame;
        Console.WriteLine($"  Env{level}   {run,3}  {buildTicks * 1000.0 / Stopwatch.Frequency,8:F0}  {simulated,6:F1}  {wall,6:F2}  {simulated / wall,7:F0}x"
                          + $"  {raceSimulated / race.Elapsed.TotalSeconds,7:F0}x  {allocated / (double)Math.Max(raceFrames, 1),11:F1}  {settled,8:F1}"
                          + $"  {GC.CollectionCount(0) - gen0,4}  {GC.CollectionCount(1) - gen1,4}  {GC.CollectionCount(2) - gen2,4}"
                          + $"  {100.0 * swept / Math.Max(raceFrames * physics.bodyCount, 1),5:F1}  {winner ?? "none (time out)"}");
        return (simulated, wall);
    }

    const float crowdSeconds = 30f;

    /// <summary>
    /// Each level with <paramref name="counts"/> cars on it: at the release the grid's rivals are cut down to the
    /// count or copied onto the road ahead of the grid until it is reached, then 30 s of racing are timed. The
    /// figure is the whole frame's wall-clock time (physics, drivers, race logic) per physics step and per car.
    /// </summary>
    static void Crowds(int[] levels, int[] counts, int repeat)
    {
        Console.WriteLine("  level  cars  run  game s  wall s  sim/wall  us/step  us/car/step  moving  (30 s from the release; moving: cars above 5 m/s at the end; the first run compiles)");
        foreach (var level in levels)
            for (var r = 0; r < repeat; r++)
                foreach (var count in counts)
                    Crowd(level, count, r);
    }

    static void Crowd(int level, int count, int run)
    {
        var catalog = GameContent.CreateCatalog();
        using var host = new EngineHost(catalog) { preferences = new MemoryPreferenceStore() };
        host.render.simulateEffects = false;
        host.render.drawn = false;
        Prefs.SetInt(PlayerProfile.Activity, level);
        DemoDriver.Enable(host);
        MusicManager.instance = null;
        SceneManager.LoadScene(LevelScene.Name(level));
        var frames = 0;
        while (!Released() && frames * frame < maxRaceSeconds)
        {
            host.Step(frame);
            frames++;
        }
        var seated = Seat(count);
        var cars = seated.Count;
        var steps = 0;
        var fixedStep = host.time.fixedDeltaTime;
        var raceFrames = (int)(crowdSeconds / frame);
        var clock = Stopwatch.StartNew();
        for (var f = 0; f < raceFrames; f++) host.Step(frame);
        clock.Stop();
        steps = (int)MathF.Round(raceFrames * frame / fixedStep);
        var wall = clock.Elapsed.TotalSeconds;
        var perStep = wall * 1e6 / steps;
        var moving = 0;
        foreach (var car in seated)
            if (car.GetComponent<Rigidbody>() is { } body && body.velocity.Length() > 5f) moving++;
        Console.WriteLine($"  Env{level}  {cars,5}  {run,3}  {crowdSeconds,6:F1}  {wall,6:F2}  {crowdSeconds / wall,7:F0}x  {perStep,7:F0}  {perStep / cars,11:F1}  {moving,6}");
    }

    /// <summary>
    /// Leaves <paramref name="count"/> cars racing: the player's and the grid's rivals from the front, less or more;
    /// more are copies of the rivals set down two abreast every 4.5 m on the path ahead of the grid.
    /// </summary>
    static System.Collections.Generic.List<GameObject> Seat(int count)
    {
        var manager = GameManager.Instance!;
        var rivals = new System.Collections.Generic.List<GameObject>();
        var seated = new System.Collections.Generic.List<GameObject>();
        foreach (var car in manager.fullArray)
        {
            if (car is null) continue;
            if (car.CompareTag(EndlineTrigger_.playerTag)) seated.Add(car);
            else rivals.Add(car);
        }
        for (var i = 0; i < rivals.Count; i++)
        {
            if (seated.Count < count) seated.Add(rivals[i]);
            else EngineObject.Destroy(rivals[i]);
        }
        if (seated.Count >= count || rivals.Count == 0) return seated;
        var path = GameObject.FindWithTag("path")!.GetComponent<trackWaypoints>()!.nodes;
        // The path's nodes start at the finish line; the grid runs to about 45 m past it.
        var distances = new float[path.Count];
        for (var i = 1; i < path.Count; i++) distances[i] = distances[i - 1] + Vector3.Distance(path[i - 1].position, path[i].position);
        var node = 0;
        for (var extra = 0; seated.Count < count; extra++)
        {
            var along = 60f + (extra / 2) * 4.5f;
            while (node + 2 < path.Count && distances[node + 1] < along) node++;
            var t = Math.Clamp((along - distances[node]) / MathF.Max(distances[node + 1] - distances[node], 1e-3f), 0f, 1f);
            var from = path[node].position;
            var to = path[node + 1].position;
            var forward = Vector3.Normalize(to - from);
            var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
            var place = Vector3.Lerp(from, to, t) + right * (extra % 2 == 0 ? 2.6f : -2.6f);
            seated.Add(EngineObject.Instantiate(rivals[extra % rivals.Count], place, Quat.LookRotation(forward)));
        }
        return seated;
    }

    // The count-down is over once the player's car is no longer frozen on the grid.
    static bool Released()
    {
        var player = GameManager.Instance?.RR;
        var body = player is null ? null : player.GetComponent<Rigidbody>();
        return body is not null && !body.isKinematic;
    }

    // The first car over the line ends the race.
    static string? Winner()
    {
        var manager = GameManager.Instance;
        if (manager is null) return null;
        foreach (var c in manager.controller)
            if (c is not null && c.hasFinished) return c.carName;
        return null;
    }
}

/// <summary>Options and machine facts the benchmarks share.</summary>
static class BenchArgs
{
    /// <summary>A comma-separated list of whole numbers after the option ("--cars 4,8,16"), or null.</summary>
    public static int[]? Ints(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        if (i < 0 || i + 1 >= args.Length) return null;
        var parts = args[i + 1].Split(',');
        var values = new int[parts.Length];
        for (var k = 0; k < parts.Length; k++)
            if (!int.TryParse(parts[k], out values[k]) || values[k] < 1) return null;
        return values;
    }

    public static int Int(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) ? v : fallback;
    }

    /// <summary>The levels named on the command line ("Env2" or "2"), else all five.</summary>
    public static int[] Levels(string[] args)
    {
        var chosen = new System.Collections.Generic.List<int>();
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i].StartsWith("--", StringComparison.Ordinal)) { i++; continue; }
            var text = args[i].StartsWith(LevelScene.namePrefix, StringComparison.Ordinal) ? args[i][LevelScene.namePrefix.Length..] : args[i];
            if (int.TryParse(text, out var level)) chosen.Add(level);
        }
        if (chosen.Count > 0) return chosen.ToArray();
        var all = new int[ContentData.Levels.Length];
        for (var i = 0; i < all.Length; i++) all[i] = i;
        return all;
    }

    /// <summary>Runs the process on its first allowed core only, as `taskset -c 0` would.</summary>
    public static void PinToOneCore()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsWindows()) return;
        var process = Process.GetCurrentProcess();
        var mask = (long)process.ProcessorAffinity;
        process.ProcessorAffinity = (IntPtr)(mask & -mask);
    }

    /// <summary>The machine's load, to read beside any timing.</summary>
    public static string Load()
    {
        try
        {
            var text = System.IO.File.ReadAllText("/proc/loadavg").Split(' ');
            return $"load average {text[0]} {text[1]} {text[2]} on {Environment.ProcessorCount} cores";
        }
        catch (Exception e) when (e is System.IO.IOException or UnauthorizedAccessException)
        {
            return $"{Environment.ProcessorCount} cores";
        }
    }
}
