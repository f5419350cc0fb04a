/*
 * Races one headless quick race for each combination of car, difficulty and track that passes the
 * filters, and prints each result as a table row. ModesBench.Run parses the options and hands each
 * combination to QuickRaceRun.Race, which builds an engine host of its own, steps it until the
 * race is over or a game-time limit is reached, and condenses the standings into a Row. The setup
 * goes through static state (Prefs, RaceSetup.requested, MusicManager.instance), so the races run
 * one after another and set it before the scene loads.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Linq;
using Redline.Content;
using Redline.Engine;

namespace Redline.Bench;

/// <summary>
/// The difficulty table: the demo driver races three laps (or --laps N) of every career track on every difficulty,
/// in the free car and in the best car with every upgrade, against --opponents N computer cars (default 5). Each
/// row gives the player's place, the gap to the winner (or, for a winner, to the second car), the most recoveries
/// any car needed and the cars that did not finish.
/// </summary>
public sealed class ModesBench : IBenchmark
{
    public string Name => "modes";
    public string Description => "quick races of every track and difficulty with the demo driver: place, gap, recoveries, DNFs";

    public static readonly string[] tracks = { "Meadow", "Desert", "Mountain", "City", "Coast" };

    public void Run(string[] args)
    {
        var laps = 3;
        var opponents = 5;
        string? onlyTrack = null;
        string? onlyCar = null;
        RaceDifficulty? onlyDifficulty = null;
        var trace = false;
        // Options with a value consume the next argument through ++i; a missing value or a
        // malformed number ends the run with an exception. Unknown arguments are skipped, and a
        // --track or --car that matches nothing leaves the table without rows.
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--laps": laps = int.Parse(args[++i]); break;
                case "--opponents": opponents = int.Parse(args[++i]); break;
                case "--track": onlyTrack = args[++i]; break;
                case "--car": onlyCar = args[++i]; break;
                case "--difficulty": onlyDifficulty = Enum.Parse<RaceDifficulty>(args[++i]); break;
                case "--trace": trace = true; break;
            }
        }
        Console.WriteLine($"  {laps} laps, {opponents} computer cars; gap: to the winner, or for a win to the second car");
        Console.WriteLine("  | car | difficulty | track | place | gap (s) | most recoveries | DNF |");
        Console.WriteLine("  | --- | --- | --- | --- | --- | --- | --- |");
        var clock = Stopwatch.StartNew();
        foreach (var car in new[] { "free", "best" })
        {
            if (onlyCar is not null && onlyCar != car) continue;
            foreach (var difficulty in Enum.GetValues<RaceDifficulty>())
            {
                if (onlyDifficulty is { } d && d != difficulty) continue;
                foreach (var track in tracks)
                {
                    if (onlyTrack is not null && onlyTrack != track) continue;
                    // A trace shares the console with the table, so a race's samples appear above
                    // its row.
                    var row = QuickRaceRun.Race(track, laps, opponents, difficulty, car == "best", trace ? Console.Out : null);
                    // The car names are fixed text, not read from the catalogue: they must be
                    // changed by hand if the starting car or the catalogue's last car changes.
                    Console.WriteLine($"  | {(car == "best" ? "Vortex, all upgrades" : "Pico")} | {difficulty} | {track} | {row.place} of {row.cars} | {row.gap:+0.0;-0.0} | {row.mostRecoveries} | {row.dnf} |");
                }
            }
        }
        Console.WriteLine($"  ({clock.Elapsed.TotalSeconds:0} s)");
    }
}

/// <summary>One quick race run headless to its end with the demo driver at the player's wheel.</summary>
public static class QuickRaceRun
{
    const float frame = 1f / 60f;

    /// <summary>
    /// The gap is in seconds: positive behind the winner, negative for a win, NaN for a win with no
    /// second finisher to measure against.
    /// </summary>
    public readonly record struct Row(int place, int cars, float gap, int mostRecoveries, int dnf, float seconds);

    public static Row Race(string track, int laps, int opponents, RaceDifficulty difficulty, bool bestCar, System.IO.TextWriter? trace = null)
    {
        var profile = new MemoryPreferenceStore();
        using var host = new EngineHost(GameContent.CreateCatalog()) { preferences = profile };
        host.render.simulateEffects = false;
        host.render.drawn = false;
        MusicManager.instance = null;
        Prefs.SetInt(PlayerProfile.UnlockLevel, 4);
        if (bestCar) BestCar();
        var scene = TrackRaceScene.Name(track, RaceDirection.forward, TimeOfDay.day);
        // The request is static and outlives the host, so it is set before the scene loads and
        // cleared once the result has been read.
        RaceSetup.requested = QuickRaceSetup.Make(scene, laps, opponents, difficulty);
        DemoDriver.Enable(host);
        SceneManager.LoadScene(scene);
        var t = 0f;
        var nextTrace = 0f;
        // The limit is game time, not wall time: 1200 s is about 72,000 frames of 1/60 s.
        while (t < 1200f)
        {
            host.Step(frame);
            t += frame;
            var race = GameManager.Instance;
            if (race?.result is { over: true }) break;
            if (trace is not null && race is not null && t >= nextTrace)
            {
                // One sample of every car per second of game time, starting with the first frame
                // that has a race manager.
                nextTrace = t + 1f;
                foreach (var car in race.fullArray)
                {
                    var c = car.GetComponent<controller>();
                    var input = car.GetComponent<inputManager>();
                    var p = car.GetComponent<RaceProgress>();
                    trace.WriteLine($"{t,6:0.0} {car.name,-22} node {input?.currentNode,4} kph {c?.KPH,5:0} thr {input?.vertical,5:0.0} st {input?.horizontal,5:0.00} off {p?.lateralMetres,5:0.0} rec {car.GetComponent<CarRecovery>()?.recoveries}");
                }
            }
        }
        var manager = GameManager.Instance!;
        var result = manager.result!;
        var standings = result.standings;
        var player = standings.First(e => e.isPlayer);
        // Relies on the standings being in finishing order. A win in 95.0 s over a second car at
        // 97.5 s gives -2.5; third place in 99.0 s behind that winner gives +4.0.
        var gap = player.place == 1
            ? (standings.Length > 1 && standings[1].finished ? player.seconds - standings[1].seconds : float.NaN)
            : player.seconds - standings[0].seconds;
        // The player's car counts here and among the DNFs; a car without a CarRecovery counts as
        // zero.
        var most = manager.fullArray.Max(c => c.GetComponent<CarRecovery>()?.recoveries ?? 0);
        var dnf = standings.Count(e => !e.finished);
        RaceSetup.requested = null;
        return new Row(player.place, standings.Length, gap, most, dnf, player.seconds);
    }

    /// <summary>The best car of the catalogue, unlocked, chosen and with every upgrade at its top level.</summary>
    public static void BestCar()
    {
        var cars = ContentData.Cars;
        // The last catalogue entry is taken as the best car, so the order of ContentData.Cars
        // matters.
        var best = cars.Length - 1;
        PlayerProfile.UnlockCar(best);
        PlayerProfile.SelectedCar = best;
        // The upgrade keys are made from the car's name, so they must come from the same entry
        // that is selected above.
        var keys = PlayerProfile.UpgradeKeys(cars[best].carName);
        foreach (var key in new[] { keys.engineUpgrade, keys.handlingUpgrade, keys.nitrusUpgrade, keys.wheelUpgrade, keys.spoilerUpgrade })
            Prefs.SetInt(key, 3);
    }
}
