using System;
using Redline.Content;
using Redline.Engine;

namespace Redline.Desktop;

/// <summary>The command line's track: --track CODE, a career track by name, or "new" with --seed (and --theme).</summary>
public static class TrackOption
{
    /// <summary>The race scene the options name; logs the code of a generated track.</summary>
    public static string SceneOf(DesktopOptions o)
    {
        var asked = o.track ?? throw new ArgumentException("no --track", nameof(o));
        var time = o.timeOfDay switch
        {
            null or "day" => TimeOfDay.day,
            "dusk" => TimeOfDay.dusk,
            "night" => TimeOfDay.night,
            _ => throw new UsageException($"--time expects day, dusk or night, not '{o.timeOfDay}'"),
        };
        string track;
        if (asked == "new")
        {
            var seed = o.seed ?? throw new UsageException("--track new needs --seed N: the seed of the track");
            if (seed is < 0 or > TrackCode.maxSeed) throw new UsageException($"--seed of a track runs from 0 to {TrackCode.maxSeed}, not {seed}");
            var theme = (SceneryStyle)(seed % TrackCode.themeCount);
            if (o.theme is { } named)
            {
                if (Array.IndexOf(Enum.GetNames<SceneryStyle>(), named) is var i && i < 0)
                    throw new UsageException($"--theme expects one of {string.Join(", ", Enum.GetNames<SceneryStyle>())}, not '{named}'");
                else theme = Enum.GetValues<SceneryStyle>()[i];
            }
            track = new TrackCode(TrackGenerator.version, theme, seed).ToString();
        }
        else if (ContentData.Tracks.ContainsKey(asked)) track = asked;
        else if (TrackCode.TryParse(asked, out var code, out var why)) track = code.ToString();
        else throw new UsageException($"--track '{asked}': {why}");
        if (!ContentData.Tracks.ContainsKey(track)) Log.Info("Track code: " + track);
        var direction = o.reverse ? RaceDirection.reverse : RaceDirection.forward;
        var scene = TrackRaceScene.Name(track, direction, time);
        if (!o.race) return scene;
        // The quick race's scene names its laps, computer cars and difficulty, so its recording races them again.
        var setup = RaceSetup.requested = QuickRaceSetup.Make(scene, o.laps, o.opponents, Enum.Parse<RaceDifficulty>(o.difficulty));
        return setup is null ? scene : TrackRaceScene.RaceName(setup);
    }

    /// <summary>--track-hash: prints the code, its hash, length and corners; exit code 0, or 2 for a bad code.</summary>
    public static int PrintHash(string text)
    {
        if (!TrackCode.TryParse(text, out var code, out var why))
        {
            Console.Error.WriteLine($"Redline: --track-hash '{text}': {why}");
            return 2;
        }
        var hash = TrackHash.OfCode(code, out var built);
        Console.WriteLine($"Track code: {code} hash {hash:x16} length {built.line.length:0} m corners {TrackRules.Corners(built.line)} theme {code.theme}");
        return 0;
    }
}
