using System;
using Redline.Engine;

namespace Redline.Content.Scenes;

/// <summary>
/// A race on any track, any way round, at any hour, in a scene named after what it races: "Track-" and a career
/// track's name or a generated track's code, then "-reverse" and "-dusk" or "-night" when asked for
/// ("Track-K7M2QX-reverse-night"), and for a race whose laps, computer cars and difficulty were chosen, those
/// ("Track-Meadow-3laps-5rivals-hard"), or for a car driven alone round chosen laps (a time trial) the laps only
/// ("Track-Meadow-night-3laps"). The name is all a restart, a best run or a recording needs to build the
/// same race again, so a friend's recording of a generated track brings its track with it, and a quick race's
/// its laps and field.
/// </summary>
public static class TrackRaceScene
{
    public const string prefix = "Track-";
    const string reverseWord = "reverse";

    /// <summary>Whether <paramref name="setup"/> races a career track forward by day, as its level does.</summary>
    static bool IsPlain(RaceSetup setup)
        => setup.trackCode is null && setup.direction == RaceDirection.forward && setup.timeOfDay == TimeOfDay.day;

    /// <summary>The scene a restart of <paramref name="setup"/> loads: the development track's own for it raced plain, else the made name.</summary>
    public static string SceneOf(RaceSetup setup)
        => IsPlain(setup) && !setup.chosen && setup.track == TestTrackScene.name ? setup.track : RaceName(setup);

    public static string Name(string track, RaceDirection direction, TimeOfDay time)
        => prefix + track + (direction == RaceDirection.reverse ? "-" + reverseWord : "") + (time == TimeOfDay.day ? "" : "-" + time.ToString());

    /// <summary>
    /// The scene of <paramref name="setup"/>: its track's <see cref="Name"/>, and for chosen laps, computer cars and
    /// difficulty those too ("Track-Meadow-reverse-1lap-7rivals-easy"); with no computer cars, the laps alone
    /// ("Track-Meadow-3laps"): there is nobody to drive hard or easy.
    /// </summary>
    public static string RaceName(RaceSetup setup)
    {
        var name = Name(setup.trackCode ?? setup.track, setup.direction, setup.timeOfDay);
        if (!setup.chosen) return name;
        var laps = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{name}-{setup.laps}{(setup.laps == 1 ? "lap" : "laps")}");
        var rivals = setup.opponents.Length;
        if (rivals == 0) return laps;
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{laps}-{rivals}{(rivals == 1 ? "rival" : "rivals")}-{setup.difficulty}");
    }

    // The chosen laps, computer cars and difficulty at the end of a name's parts, if they are there.
    static bool TryChoices(string[] parts, out int laps, out int rivals, out RaceDifficulty difficulty)
    {
        laps = rivals = 0;
        difficulty = RaceDifficulty.normal;
        if (parts.Length < 4) return false;
        var n = parts.Length;
        return TryCount(parts[n - 3], "lap", RaceSetup.maxLaps, out laps)
            && TryCount(parts[n - 2], "rival", RaceSetup.gridPlaces - 1, out rivals)
            && Enum.TryParse(parts[n - 1], ignoreCase: false, out difficulty) && Enum.IsDefined(difficulty)
            && difficulty.ToString() == parts[n - 1];
    }

    static bool TryCount(string part, string word, int most, out int count)
    {
        count = 0;
        var digits = 0;
        while (digits < part.Length && char.IsAsciiDigit(part[digits])) digits++;
        var rest = part.Substring(digits);
        if (digits is 0 or > 1 || (rest != word && rest != word + "s")) return false;
        count = part[0] - '0';
        return count >= 1 && count <= most;
    }

    /// <summary>Whether <paramref name="track"/> is one of data/tracks.json rather than a generated track's code.</summary>
    public static bool IsCareerTrack(string track) => ContentData.Tracks.ContainsKey(track);

    /// <summary>Reads a race scene's name into a quick race's set-up; a generated track's code must read as a code of this game.</summary>
    public static bool TryParse(string sceneName, out RaceSetup setup)
    {
        setup = null!;
        if (!sceneName.StartsWith(prefix, StringComparison.Ordinal)) return false;
        var parts = sceneName.Substring(prefix.Length).Split('-');
        var chosen = TryChoices(parts, out var laps, out var rivals, out var difficulty);
        if (chosen) parts = parts[..^3];
        else if (parts.Length >= 2 && TryCount(parts[^1], "lap", RaceSetup.maxLaps, out laps))
        {
            // The laps alone: the player's car round the track with nobody else on it.
            chosen = true;
            parts = parts[..^1];
        }
        if (parts.Length is < 1 or > 3 || parts[0].Length == 0) return false;
        var direction = RaceDirection.forward;
        var time = TimeOfDay.day;
        for (var i = 1; i < parts.Length; i++)
        {
            if (i == 1 && parts[i] == reverseWord) direction = RaceDirection.reverse;
            else if (i == parts.Length - 1 && parts[i] is "dusk" or "night") time = parts[i] == "dusk" ? TimeOfDay.dusk : TimeOfDay.night;
            else return false;
        }
        var track = parts[0];
        string? code = null;
        if (!IsCareerTrack(track))
        {
            if (!TrackCode.TryParse(track, out var parsed, out _) || parsed.ToString() != track) return false;
            code = track;
        }
        var field = FieldOf(track);
        var made = new RaceSetup
        {
            mode = RaceMode.quick,
            track = track,
            trackCode = code,
            direction = direction,
            timeOfDay = time,
            opponents = (int[])field.opponents.Clone(),
            aiThrottle = field.aiThrottle,
            speedZone = field.speedZone,
        };
        if (chosen) made.Choose(laps, RaceSetup.FieldOf(field.opponents, rivals), difficulty);
        if (RaceName(made) != sceneName) return false;
        setup = made;
        return true;
    }

    /// <summary>The track a set-up races: the career track or the code's, reversed and lit as asked.</summary>
    public static TrackData Data(RaceSetup setup)
    {
        TrackData data;
        if (setup.trackCode is { } text)
        {
            if (!TrackCode.TryParse(text, out var code, out var why)) throw new ArgumentException($"'{text}' is not a track code: {why}", nameof(setup));
            data = TrackCache.Generate(code);
        }
        else data = ContentData.Track(setup.track);
        return TrackVariant.Apply(data, setup.direction, setup.timeOfDay);
    }

    /// <summary>The level whose field of computer cars races a track: the career level on it, or its theme's.</summary>
    public static LevelData FieldOf(string track)
    {
        var trackName = IsCareerTrack(track)
            ? track
            : TrackGenerator.TemplateOf(TrackCode.TryParse(track, out var code, out _) ? code.theme : SceneryStyle.forest);
        foreach (var level in ContentData.Levels)
            if (level.track == trackName) return level;
        return ContentData.Levels[0];
    }

    /// <summary>Builds the scene of a made name, or null for a name that is none.</summary>
    public static StagedSceneBuilder? Resolve(string sceneName)
        => TryParse(sceneName, out var setup) ? SceneCatalog.OneStage(_ => Build(RaceSetup.WithRequest(setup))) : null;

    public static void Build(RaceSetup setup)
    {
        var built = TrackScene.Build(setup);
        built.missions.tasks.levelName = Title(setup);
    }

    /// <summary>What a race is called on screen: "Meadow reversed at night", "Track K7M2QX at dusk".</summary>
    public static string Title(RaceSetup setup)
        => (setup.trackCode is { } code ? "Track " + code : setup.track) + (setup.direction == RaceDirection.reverse ? " reversed" : "")
           + setup.timeOfDay switch { TimeOfDay.dusk => " at dusk", TimeOfDay.night => " at night", _ => "" };
}

/// <summary>Generated tracks made once per process: a restart or a replay of the same code does not lay it out again.</summary>
public static class TrackCache
{
    static readonly System.Collections.Generic.Dictionary<TrackCode, TrackData> made = new();
    static readonly object gate = new();

    public static TrackData Generate(TrackCode code)
    {
        lock (gate)
        {
            if (made.TryGetValue(code, out var data)) return data;
            data = TrackGenerator.Generate(code);
            if (made.Count > 32) made.Clear();
            made[code] = data;
            return data;
        }
    }
}
