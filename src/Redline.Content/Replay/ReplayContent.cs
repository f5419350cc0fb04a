using System;
using System.Collections.Generic;
using System.Security.Cryptography;
using Redline.Engine;

namespace Redline.Content.Replay;

/// <summary>
/// The content side of recordings: the hash of the designer data a recording is tied to, and the wiring that
/// switches on recording, replays, ghosts and time trials for a game.
/// </summary>
public static class ReplayContent
{
    static ulong? hash;

    /// <summary>
    /// SHA-256 (first 8 bytes) of every designer file in data/, the oldest recording format still read and the
    /// simulation's version: a change to a car, a track, a level, an upgrade or the driving makes every older
    /// recording another race. A newer format that still reads the older one (6 added lap times to 5) keeps the
    /// older one's races playable.
    /// </summary>
    public static ulong DesignerDataHash()
    {
        if (hash is { } known) return known;
        var assembly = typeof(ContentData).Assembly;
        var names = assembly.GetManifestResourceNames();
        Array.Sort(names, StringComparer.Ordinal);
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        sha.AppendData(BitConverter.GetBytes(ReplayFile.oldestVersion));
        sha.AppendData(BitConverter.GetBytes(ReplayFile.simulation));
        foreach (var name in names)
        {
            if (!name.StartsWith("Redline.Content.data.", StringComparison.Ordinal)) continue;
            using var stream = assembly.GetManifestResourceStream(name)!;
            sha.AppendData(System.Text.Encoding.UTF8.GetBytes(name));
            var buffer = new byte[stream.Length];
            stream.ReadExactly(buffer);
            sha.AppendData(buffer);
        }
        var value = BitConverter.ToUInt64(sha.GetHashAndReset(), 0);
        hash = value;
        return value;
    }

    /// <summary>
    /// What a recording must fit in this game: a race scene (a level's, the development track's, or a race named
    /// after a track, such as "Track-K7M2QX-reverse-night"), one of its cars and levels, and each upgrade's levels.
    /// </summary>
    public static ReplayRules Rules()
    {
        var levels = ContentData.Levels;
        var scenes = new HashSet<string>(StringComparer.Ordinal) { TestTrackScene.name };
        foreach (var level in levels) scenes.Add(level.scene);
        var prices = UpgradePrices.Current;
        // In a recording's order: engine, colour, handling, nitro, spoiler, wheels.
        var upgradeLevels = new[] { prices.engine.Length, prices.color.Length, prices.handling.Length, prices.nitrus.Length, prices.spoiler.Length, prices.wheel.Length };
        return new ReplayRules(name => scenes.Contains(name) || TrackRaceScene.TryParse(name, out _), ContentData.Cars.Length, levels.Length, upgradeLevels);
    }

    /// <summary>Records every race of the host into <paramref name="store"/> (none: in memory) and wires replays and trials.</summary>
    public static RaceReplays Install(EngineHost host, ReplayStore? store)
    {
        var replays = RaceReplays.Install(host, store, DesignerDataHash(), Rules());
        replays.trialAlsoAgainst ??= QuickRacesOf;
        ReplayScreens.Wire(host, replays);
        return replays;
    }

    /// <summary>
    /// The quick races of a time trial's track, way round, hour and laps ("Track-Meadow-3laps"): each field of one to
    /// seven computer cars on each difficulty. Their best runs are the trial's to beat as well.
    /// </summary>
    public static string[] QuickRacesOf(string trialScene)
    {
        if (!TrackRaceScene.TryParse(trialScene, out var trial) || !trial.chosen || trial.opponents.Length > 0) return System.Array.Empty<string>();
        var field = TrackRaceScene.FieldOf(trial.trackCode ?? trial.track).opponents;
        var names = new System.Collections.Generic.List<string>();
        foreach (var difficulty in System.Enum.GetValues<RaceDifficulty>())
            for (var rivals = 1; rivals < RaceSetup.gridPlaces; rivals++)
            {
                var race = new RaceSetup { track = trial.track, trackCode = trial.trackCode, direction = trial.direction, timeOfDay = trial.timeOfDay };
                race.Choose(trial.laps, RaceSetup.FieldOf(field, rivals), difficulty);
                names.Add(TrackRaceScene.RaceName(race));
            }
        return names.ToArray();
    }
}
