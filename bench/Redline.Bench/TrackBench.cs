/*
 * Checks generated tracks in two independent halves, each skipped when its count is 0. Build times
 * the layout and construction of every seed and theme one after another in a single host. Laps has
 * the demo driver race each track alone and against rivals, spreading the runs over threads; Lap
 * plays one race and returns a LapRun, from which the summary, the list of failures and the
 * optional table are made.
 */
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
    public string Description => "generated tracks: lay-out + build time with looks (median, worst) over --seeds N a theme (default 40, 0 skips it); the demo driver's lap on --laps N seeds a theme (default 8) from --from S, alone and against the theme's field at each difficulty, on --threads N cores: spread of length, corners and lap times, recoveries, every failed run (--table FILE writes every run)";

    const float frame = 1f / 60f;
    /// <summary>
    /// Simulated seconds, not wall time: at 1/60 s a frame, a run is given up after about 21600
    /// steps.
    /// </summary>
    const float maxRaceSeconds = 360f;

    public void Run(string[] args)
    {
        var seeds = BenchArgs.Int(args, "--seeds", 40);
        var laps = BenchArgs.Int(args, "--laps", 8);
        var from = BenchArgs.Int(args, "--from", 0);
        var threads = Math.Max(1, BenchArgs.Int(args, "--threads", 1));
        // Null, and so no table, when the option is absent or is the last argument with no file
        // name after it.
        var table = Array.IndexOf(args, "--table") is var t and >= 0 && t + 1 < args.Length ? args[t + 1] : null;
        SoundBank.silent = true;
        Console.WriteLine($"  {BenchArgs.Load()}");
        if (seeds > 0) Build(seeds);
        if (laps > 0) Laps(laps, from, threads, table);
    }

    /// <summary>
    /// Times each seed in two parts, layout and construction, and prints one row per theme. The
    /// tracks are built one at a time, so they don't compete with each other for the processor.
    /// </summary>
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
                // Processor time of the whole process, summed over its threads: two cores busy for
                // 100 ms count as 200 ms, so it can exceed the wall time. Read before the clock
                // starts, to keep the query out of the wall time.
                var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
                var clock = Stopwatch.StartNew();
                // Calls the generator itself, not TrackCache as Lap does, so that the time is that
                // of a full layout.
                var data = TrackGenerator.Generate(seed, theme, out var attempts);
                // The clock runs on through the construction, whose share is the difference: 80 ms
                // here and 120 ms at the end make a build of 40 ms.
                var laid = clock.Elapsed.TotalMilliseconds;
                var built = TrackBuilder.Build(data);
                clock.Stop();
                cpu.Add((Process.GetCurrentProcess().TotalProcessorTime - cpuBefore).TotalMilliseconds);
                layout.Add(laid);
                build.Add(clock.Elapsed.TotalMilliseconds - laid);
                lengths.Add(built.line.length);
                corners.Add(TrackRules.Corners(built.line));
                tries.Add(attempts);
                // Only after the length and corners have been read from the track; without it the
                // tracks of earlier seeds would pile up in the host.
                EngineObject.Destroy(built.root);
            }
            // Added seed by seed, because the worst layout and the worst build may belong to
            // different seeds: layouts of 10 and 50 ms with builds of 40 and 20 ms give a worst
            // whole of 70, not 90.
            var whole = layout.Zip(build, (a, b) => a + b).ToList();
            worstWhole = Math.Max(worstWhole, whole.Max());
            Console.WriteLine($"  {theme,-7}  {Median(layout),9:F1} {layout.Max(),8:F1}  {Median(build),15:F1} {build.Max(),8:F1}  {Median(whole),12:F1} {whole.Max(),8:F1}"
                              + $"  {lengths.Min(),8:F0}-{lengths.Max(),-6:F0}  {corners.Min(),9}-{corners.Max(),-4}  {tries.Average(),10:F1} {tries.Max(),4}  {Median(cpu),9:F0} {cpu.Max(),6:F0}");
        }
        Console.WriteLine($"  worst whole build {worstWhole:F0} ms wall (limit 250 ms); on a loaded machine the processor time is the steadier figure");
    }

    static double Median(List<double> values)
    {
        // Sorts a copy, so the caller's list keeps its seed order. An even count gives the upper
        // of the two middle values: 1, 2, 3, 4 gives 3. The list must not be empty.
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[sorted.Count / 2];
    }

    /// <summary>The runs of one track: the demo driver alone, then against the theme's field at each difficulty.</summary>
    static readonly RaceDifficulty?[] kinds = { null, RaceDifficulty.easy, RaceDifficulty.normal, RaceDifficulty.hard };

    /// <summary>
    /// The outcome of one race. A null difficulty means the driver was alone, a null lap that the
    /// line was not reached, and why holds the reason for a failure, empty when there was none.
    /// </summary>
    readonly record struct LapRun(string code, SceneryStyle theme, int seed, RaceDifficulty? difficulty, float length, int corners, double? lap, int recoveries, string why)
    {
        /// <summary>
        /// Not the same as having a lap time: a lap with two recoveries keeps its time and still
        /// counts as failed.
        /// </summary>
        public bool ok => why.Length == 0;
        public string kind => difficulty is { } d ? d.ToString() : "alone";
    }

    /// <summary>
    /// The demo driver's lap of <paramref name="seedsPerTheme"/> seeds a theme from <paramref name="from"/>, alone and
    /// against the field at every difficulty, on <paramref name="threads"/> cores (each run has an engine host of its
    /// own, so the results are those of a run on one core). Prints the spread per theme and every run that failed.
    /// </summary>
    static void Laps(int seedsPerTheme, int from, int threads, string? table)
    {
        var themes = Enum.GetValues<SceneryStyle>();
        // The whole list is laid out beforehand, so each run has a fixed index. Eight seeds make
        // 32 runs a theme, four on each track.
        var jobs = new List<(SceneryStyle theme, int seed, RaceDifficulty? difficulty)>();
        foreach (var theme in themes)
            for (var seed = from; seed < from + seedsPerTheme; seed++)
                foreach (var kind in kinds) jobs.Add((theme, seed, kind));
        // Each run writes only its own element, so the threads need no lock, and the results stand
        // in job order whichever run ends first.
        var runs = new LapRun[jobs.Count];
        var clock = Stopwatch.StartNew();
        var done = 0;
        System.Threading.Tasks.Parallel.For(0, jobs.Count, new System.Threading.Tasks.ParallelOptions { MaxDegreeOfParallelism = threads }, i =>
        {
            var (theme, seed, difficulty) = jobs[i];
            runs[i] = Lap(theme, seed, difficulty);
            // The returned number is unique to one run, so each progress line is printed once even
            // when several runs end together.
            var n = System.Threading.Interlocked.Increment(ref done);
            if (n % 500 == 0) Console.WriteLine($"  ... {n} of {jobs.Count} runs, {clock.Elapsed.TotalSeconds:F0} s");
        });
        Console.WriteLine($"  {jobs.Count} runs ({seedsPerTheme} seeds a theme from seed {from}, {kinds.Length} runs a track) on {threads} threads in {clock.Elapsed.TotalSeconds:F0} s");
        Console.WriteLine("  theme    run     length m (min/median/max)  corners (min/median/max)  lap s (min/median/max)  recoveries (runs with 1, most)  failed");
        foreach (var theme in themes)
            foreach (var kind in kinds)
            {
                // A null kind matches the runs with a null difficulty, which is how the row for
                // driving alone is filled.
                var these = runs.Where(r => r.theme == theme && r.difficulty == kind).ToList();
                var lengths = these.Select(r => (double)r.length).ToList();
                var corners = these.Select(r => (double)r.corners).ToList();
                // Unfinished runs have no time to add; if none finished, the row shows dashes.
                var laps = these.Where(r => r.lap is not null).Select(r => r.lap!.Value).ToList();
                Console.WriteLine($"  {theme,-7}  {(kind?.ToString() ?? "alone"),-6}  {lengths.Min(),8:F0} {Median(lengths),6:F0} {lengths.Max(),6:F0}"
                                  + $"  {corners.Min(),12:F0} {Median(corners),4:F0} {corners.Max(),4:F0}"
                                  + $"  {(laps.Count > 0 ? $"{laps.Min(),12:F1} {Median(laps),6:F1} {laps.Max(),6:F1}" : "           -      -      -")}"
                                  + $"  {these.Count(r => r.recoveries == 1),18} {these.Max(r => r.recoveries),6}  {these.Count(r => !r.ok),10}");
            }
        var allLaps = runs.Where(r => r.lap is not null).Select(r => r.lap!.Value).ToList();
        // Goes through the runs in job order, so the list of failures is the same from one call to
        // the next, whatever the threads did.
        foreach (var r in runs.Where(r => !r.ok))
            Console.WriteLine($"  FAILED {r.code} (seed {r.seed}, {r.theme}, {r.kind}): {r.why}");
        Console.WriteLine($"  {runs.Count(r => r.ok)} of {runs.Length} runs: a lap done with at most one recovery; lap times {allLaps.Min():F1}-{allLaps.Max():F1} s (median {Median(allLaps):F1})");
        if (table is not null)
        {
            using var file = new System.IO.StreamWriter(table);
            file.WriteLine("code\ttheme\tseed\trun\tlength_m\tcorners\tlap_s\trecoveries\tresult");
            // One line per run, failed ones too: lap_s is a dash without a lap, and result holds
            // either ok or the reason.
            foreach (var r in runs)
                file.WriteLine($"{r.code}\t{r.theme}\t{r.seed}\t{r.kind}\t{r.length:F0}\t{r.corners}\t{(r.lap is { } s ? s.ToString("F2", System.Globalization.CultureInfo.InvariantCulture) : "-")}\t{r.recoveries}\t{(r.ok ? "ok" : r.why)}");
            Console.WriteLine($"  every run: {table}");
        }
    }

    /// <summary>
    /// The demo driver's lap of a seed's track, alone or against its theme's field at <paramref name="difficulty"/>, as
    /// a quick race of one lap: the race goes on until the player is over the line.
    /// </summary>
    static LapRun Lap(SceneryStyle theme, int seed, RaceDifficulty? difficulty)
    {
        // The code carries the generator's version, theme and seed; the scene's name is made from
        // it, so the name alone settles which track is raced.
        var code = new TrackCode(TrackGenerator.version, theme, seed).ToString();
        var scene = TrackRaceScene.Name(code, RaceDirection.forward, TimeOfDay.day);
        using var host = new EngineHost(GameContent.CreateCatalog()) { preferences = new MemoryPreferenceStore() };
        // Only the driving counts here, so effects and drawing are switched off to make the many
        // races quicker.
        host.render.simulateEffects = false;
        host.render.drawn = false;
        DemoDriver.Enable(host);
        MusicManager.instance = null;
        // As the quick-race screen asks for it: one lap, the theme's field (or nobody) at the difficulty.
        var rivals = difficulty is null ? 0 : TrackRaceScene.FieldOf(code).opponents.Length;
        // Has to be set before the scene is loaded. Alone, the difficulty passed is normal, but
        // with no rivals in the race.
        RaceSetup.requested = QuickRaceSetup.Make(scene, 1, rivals, difficulty ?? RaceDifficulty.normal);
        SceneManager.LoadScene(scene);
        var t = 0f;
        controller? player = null;
        // Below zero means not over the line yet; the loop ends once the game manager gives a
        // finish time of zero or more.
        var lap = -1f;
        while (t < maxRaceSeconds && lap < 0f)
        {
            host.Step(frame);
            t += frame;
            // Kept once found. The first frames may pass without a car, and they count toward the
            // time limit all the same.
            player ??= GameManager.Instance?.RR;
            if (player is null) continue;
            lap = GameManager.Instance!.playerFinishTime;
        }
        var recoveries = player?.GetComponent<CarRecovery>()?.recoveries ?? 0;
        var length = EngineObject.FindFirstObjectByType<trackWaypoints>() is { } path ? PathLength(path) : 0f;
        // Counted on the generated points of the same code, not on the loaded scene, so the figure
        // is there even when the race failed.
        var corners = TrackRules.Corners(new TrackLine(TrackCache.Generate(new TrackCode(TrackGenerator.version, theme, seed)).points));
        // The first case that fits is the reason, so a run that never finished is reported as such
        // however many recoveries it had. A finished lap with one recovery gives an empty text and
        // passes; with two it fails.
        var why = player is null ? "no player's car"
            : lap < 0f ? $"no lap in {maxRaceSeconds:F0} s ({player.GetComponent<RaceProgress>()?.metresToGo ?? -1f:F0} m short, {recoveries} recoveries)"
            : recoveries > 1 ? $"{recoveries} recoveries ({player.GetComponent<CarRecovery>()?.lastReason})"
            : "";
        return new LapRun(code, theme, seed, difficulty, length, corners, lap >= 0f ? lap : null, recoveries, why);
    }

    /// <summary>
    /// Length of the closed loop in straight lines between nodes. The remainder leads the last node
    /// back to the first: four nodes at the corners of a 10 m square give 40, not 30. No nodes give
    /// 0.
    /// </summary>
    static float PathLength(trackWaypoints path)
    {
        var nodes = path.nodes;
        var sum = 0f;
        for (var i = 0; i < nodes.Count; i++) sum += System.Numerics.Vector3.Distance(nodes[i].position, nodes[(i + 1) % nodes.Count].position);
        return sum;
    }
}
