using System;
using System.Collections.Generic;
using System.Globalization;
using Redline.Engine;

namespace Redline.Game.Race;

/// <summary>
/// A cup of the career's five tracks raced in order, with the laps, the number of computer cars and the
/// difficulty chosen at its start. Each race's places score 10-8-6-5-4-3-2-1 points (a car that did not finish
/// scores none); the standings are kept in the profile after every race, so a cup left halfway resumes at its
/// next race. After the fifth race the driver with the most points wins the cup.
/// </summary>
public static class Championship
{
    public static readonly int[] points = { 10, 8, 6, 5, 4, 3, 2, 1 };
    public const int rounds = 5;

    /// <summary>Profile keys: the next race (0..5; absent when no cup is under way), its settings and the drivers' points.</summary>
    public const string roundKey = "cupRound", lapsKey = "cupLaps", rivalsKey = "cupRivals", difficultyKey = "cupDifficulty",
        driversKey = "cupDrivers", pointsPrefix = "cupPoints", trackKey = "cupTrack";

    /// <summary>The player's name in the standings.</summary>
    public const string playerName = "You";

    /// <summary>The career levels' tracks in level order (the content sets them): round r races the r-th.</summary>
    public static string[] tracks = Array.Empty<string>();
    /// <summary>Loads a quick race of the championship (the content sets it): its track, direction, time of day, laps, rivals and difficulty.</summary>
    public static Action<string, RaceDirection, TimeOfDay, int, int, RaceDifficulty>? loadRace;
    /// <summary>Opens the standings screen (the content sets it).</summary>
    public static Action? showStandings;

    public static bool underWay => Prefs.HasKey(roundKey);
    public static int round => Prefs.GetInt(roundKey);
    public static int laps => Math.Clamp(Prefs.GetInt(lapsKey, 3), 1, RaceSetup.maxLaps);
    public static int rivals => Math.Clamp(Prefs.GetInt(rivalsKey, 5), 1, RaceSetup.gridPlaces - 1);
    public static RaceDifficulty difficulty => (RaceDifficulty)Math.Clamp(Prefs.GetInt(difficultyKey, 1), 0, 2);
    /// <summary>All five races are run: the standings are the cup's result.</summary>
    public static bool finished => underWay && round >= rounds;

    /// <summary>Starts a new cup, forgetting any under way, and loads its first race.</summary>
    public static void Begin(int lapCount, int rivalCount, RaceDifficulty level)
    {
        Clear();
        Prefs.SetInt(roundKey, 0);
        Prefs.SetInt(lapsKey, Math.Clamp(lapCount, 1, RaceSetup.maxLaps));
        Prefs.SetInt(rivalsKey, Math.Clamp(rivalCount, 1, RaceSetup.gridPlaces - 1));
        Prefs.SetInt(difficultyKey, (int)level);
        Log.Info($"Championship: {rounds} races, {laps} laps, {rivals} rivals, {difficulty}");
        LoadNext();
    }

    /// <summary>Loads the cup's next race, or the standings when all are run.</summary>
    public static void LoadNext()
    {
        if (!underWay) return;
        if (finished || loadRace is null || tracks.Length == 0)
        {
            showStandings?.Invoke();
            return;
        }
        // Every round races its track forward, by day.
        var track = tracks[Math.Clamp(round, 0, tracks.Length - 1)];
        Racing(track);
        loadRace(track, RaceDirection.forward, TimeOfDay.day, laps, rivals, difficulty);
    }

    /// <summary>The track round <paramref name="r"/> races; empty for a round the cup does not have.</summary>
    public static string TrackOf(int r) => r >= 0 && r < tracks.Length ? tracks[r] : "";

    /// <summary>The race of the round now loading is on <paramref name="track"/>: its result scores.</summary>
    public static void Racing(string track) => Prefs.SetString(trackKey, track);

    /// <summary>The cup's next step after a race: its standings.</summary>
    public static void AfterRace()
    {
        if (showStandings is null) Log.Error("Championship: nothing shows the standings");
        else showStandings();
    }

    /// <summary>Forgets the cup under way.</summary>
    public static void Clear()
    {
        foreach (var driver in Drivers()) Prefs.DeleteKey(pointsPrefix + driver);
        foreach (var key in new[] { roundKey, lapsKey, rivalsKey, difficultyKey, driversKey, trackKey }) Prefs.DeleteKey(key);
    }

    /// <summary>The drivers who have raced in the cup, in the order they first scored or raced.</summary>
    public static List<string> Drivers()
    {
        var list = new List<string>();
        foreach (var name in Prefs.GetString(driversKey).Split('|', StringSplitOptions.RemoveEmptyEntries)) list.Add(name);
        return list;
    }

    public static int PointsOf(string driver) => Prefs.GetInt(pointsPrefix + driver);

    /// <summary>A rival's driver name without the car it drove: "Rossi (Pico)" is "Rossi".</summary>
    public static string DriverOf(RaceResultEntry entry)
    {
        if (entry.isPlayer) return playerName;
        var at = entry.name.IndexOf(" (", StringComparison.Ordinal);
        return at > 0 ? entry.name.Substring(0, at) : entry.name;
    }

    /// <summary>Scores a round's final result and moves the cup on to its next race; once per round.</summary>
    public static void Score(RaceResult result)
    {
        // Only the round's own race scores, once: a restart after it is scored races for nothing.
        if (!underWay || result.mode != RaceMode.championship || finished) return;
        if (Prefs.GetString(trackKey) != result.track) return;
        Prefs.DeleteKey(trackKey);
        var drivers = Drivers();
        foreach (var entry in result.standings)
        {
            var driver = DriverOf(entry);
            if (!drivers.Contains(driver)) drivers.Add(driver);
            var scored = entry.finished && entry.place >= 1 && entry.place <= points.Length ? points[entry.place - 1] : 0;
            Prefs.SetInt(pointsPrefix + driver, PointsOf(driver) + scored);
        }
        Prefs.SetString(driversKey, string.Join("|", drivers));
        Prefs.SetInt(roundKey, round + 1);
        Log.Info($"Championship: race {round} of {rounds} scored");
    }

    /// <summary>The standings: drivers by points, most first; equal points keep the order they first raced in.</summary>
    public static List<(string driver, int points)> Standings()
    {
        var list = new List<(string driver, int points)>();
        foreach (var d in Drivers()) list.Add((d, PointsOf(d)));
        // A stable sort: insertion, by points descending.
        for (var i = 1; i < list.Count; i++)
        {
            var item = list[i];
            var j = i - 1;
            while (j >= 0 && list[j].points < item.points)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
        return list;
    }

    /// <summary>"Race 3 of 5", the round to run next.</summary>
    public static string RoundText(int r) => string.Create(CultureInfo.InvariantCulture, $"Race {r + 1} of {rounds}");
}
