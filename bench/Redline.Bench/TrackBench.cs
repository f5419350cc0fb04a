using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Linq;
using Redline.Content;
using Redline.Engine;

namespace Redline.Bench;

/// <summary>
/// Generated tracks: how long one takes to lay out and build with its looks, as a running game builds it, and
/// whether the demo driver gets round a sample of them, the field at each difficulty.
/// </summary>
public sealed class TrackBench : IBenchmark
{
    public string Name => "tracks";
    public string Description => "generated tracks: lay-out + build time with looks (median, worst) over --seeds N a theme (default 40); the demo driver's lap on --laps N seeds a theme (default 8), alone and against the theme's field: lap time, recoveries, failures";

    const float frame = 1f / 60f;
    const float maxRaceSeconds = 360f;

    public void Run(string[] args)
    {
        var seeds = BenchArgs.Int(args, "--seeds", 40);
        var laps = BenchArgs.Int(args, "--laps", 8);
        SoundBank.silent = true;
        Console.WriteLine($"  {BenchArgs.Load()}");
        Build(seeds);
        if (laps > 0) Laps(laps);
    }

    static void Build(int seeds)
    {
        using var host = new EngineHost(GameContent.CreateCatalog()) { preferences = new MemoryPreferenceStore() };
        // A running game builds the looks too: the meshes of every surface and prop (the upload happens when drawn).
        host.render.drawn = true;
        // Compiled once before the clock runs, as a game has by its second race.
        EngineObject.Destroy(TrackBuilder.Build(TrackGenerator.Generate(0, SceneryStyle.forest)).root);
        Console.WriteLine("  theme    layout ms (median, worst)  build ms (median, worst)  whole (median, worst)  length m (min-max)  corners (min-max)  layouts tried (mean, most)  cpu ms (median, worst)");
        var worstWhole = 0.0;
        foreach (var theme in Enum.GetValues<SceneryStyle>())
        {
            var layout = new List<double>();
            var build = new List<double>();
            var lengths = new List<float>();
            var corners = new List<int>();
            var tries = new List<int>();
            var cpu = new List<double>();
            for (var seed = 0; seed < seeds; seed++)
            {
                var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
                var clock = Stopwatch.StartNew();
                var data = TrackGenerator.Generate(seed, theme, out var attempts);
                var laid = clock.Elapsed.TotalMilliseconds;
                var built = TrackBuilder.Build(data);
                clock.Stop();
                cpu.Add((Process.GetCurrentProcess().TotalProcessorTime - cpuBefore).TotalMilliseconds);
                layout.Add(laid);
                build.Add(clock.Elapsed.TotalMilliseconds - laid);
                lengths.Add(built.line.length);
                corners.Add(TrackRules.Corners(built.line));
                tries.Add(attempts);
                EngineObject.Destroy(built.root);
            }
            var whole = layout.Zip(build, (a, b) => a + b).ToList();
            worstWhole = Math.Max(worstWhole, whole.Max());
            Console.WriteLine($"  {theme,-7}  {Median(layout),9:F1} {layout.Max(),8:F1}  {Median(build),15:F1} {build.Max(),8:F1}  {Median(whole),12:F1} {whole.Max(),8:F1}"
                              + $"  {lengths.Min(),8:F0}-{lengths.Max(),-6:F0}  {corners.Min(),9}-{corners.Max(),-4}  {tries.Average(),10:F1} {tries.Max(),4}  {Median(cpu),9:F0} {cpu.Max(),6:F0}");
        }
        Console.WriteLine($"  worst whole build {worstWhole:F0} ms wall (limit 250 ms); on a loaded machine the processor time is the steadier figure");
    }

    static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[sorted.Count / 2];
    }

    static void Laps(int seedsPerTheme)
    {
        Console.WriteLine("  code    theme    rivals      length m  lap s   recoveries  result");
        var failures = 0;
        var runs = 0;
        foreach (var theme in Enum.GetValues<SceneryStyle>())
            for (var seed = 0; seed < seedsPerTheme; seed++)
            {
                var code = new TrackCode(TrackGenerator.version, theme, seed).ToString();
                foreach (var field in new[] { false, true })
                {
                    runs++;
                    var (lap, recoveries, length, shortOf) = Lap(code, field);
                    var beaten = lap is null && shortOf >= 0f;
                    var ok = (lap is not null || beaten) && recoveries <= 1;
                    if (!ok) failures++;
                    var result = !ok ? (recoveries > 1 ? "too many recoveries" : "no lap in " + maxRaceSeconds + " s")
                        : beaten ? $"ok (a rival won, {shortOf:F0} m short)" : "ok";
                    Console.WriteLine($"  {code}  {theme,-7}  {(field ? "field" : "alone"),-10}  {length,8:F0}  {(lap is { } s ? s.ToString("F1") : "-"),6}  {recoveries,10}  {result}");
                }
            }
        Console.WriteLine($"  {runs - failures} of {runs} runs: lap done (or a rival won first) with at most one recovery");
    }

    /// <summary>
    /// The demo driver's lap of a code's track, alone or against the field of its theme. A race ends for everyone as
    /// the first car crosses the line, so against the field a rival's win ends the run: it reports how far the player
    /// was from the line then.
    /// </summary>
    static (double? lap, int recoveries, float length, float short_) Lap(string code, bool field)
    {
        var catalog = GameContent.CreateCatalog();
        const string sceneName = "TrackBenchLap";
        catalog.Register(sceneName, _ =>
        {
            TrackRaceScene.TryParse(TrackRaceScene.Name(code, RaceDirection.forward, TimeOfDay.day), out var setup);
            if (!field) setup.opponents = Array.Empty<int>();
            TrackRaceScene.Build(setup);
        });
        using var host = new EngineHost(catalog) { preferences = new MemoryPreferenceStore() };
        host.render.simulateEffects = false;
        host.render.drawn = false;
        DemoDriver.Enable(host);
        MusicManager.instance = null;
        SceneManager.LoadScene(sceneName);
        var t = 0f;
        controller? player = null;
        var lap = -1f;
        var shortOf = -1f;
        while (t < maxRaceSeconds && lap < 0f)
        {
            host.Step(frame);
            t += frame;
            player ??= GameManager.Instance?.RR;
            if (player is null) continue;
            var race = GameManager.Instance!;
            lap = race.playerFinishTime;
            if (lap < 0f && AnyoneOver(race))
            {
                shortOf = player.GetComponent<RaceProgress>()?.metresToGo ?? -1f;
                break;
            }
        }
        var recoveries = player?.GetComponent<CarRecovery>()?.recoveries ?? 0;
        var length = EngineObject.FindFirstObjectByType<trackWaypoints>() is { } path ? PathLength(path) : 0f;
        return (lap >= 0f ? lap : null, recoveries, length, shortOf);
    }

    static bool AnyoneOver(GameManager race)
    {
        for (var k = 0; k < race.fullArray.Length; k++)
            if (race.FinishPlace(k) > 0) return true;
        return false;
    }

    static float PathLength(trackWaypoints path)
    {
        var nodes = path.nodes;
        var sum = 0f;
        for (var i = 0; i < nodes.Count; i++) sum += System.Numerics.Vector3.Distance(nodes[i].position, nodes[(i + 1) % nodes.Count].position);
        return sum;
    }
}
