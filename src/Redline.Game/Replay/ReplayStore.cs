using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using Redline.Engine;

namespace Redline.Game.Replay;

/// <summary>
/// The replays folder (data directory/replays): every finished race as "race-TIME-LEVEL.rlreplay", the last
/// <see cref="keepRaces"/> of them kept, and each level's best run as "best-LEVEL.rlreplay" (the fastest
/// finish, time trial or race), kept until a faster one replaces it. Files are written the crash-safe way.
/// Only the game's own race files are ever pruned: a best run or a file a player put there stays.
/// </summary>
public sealed class ReplayStore
{
    public const int keepRaces = 20;
    public const string racePrefix = "race-";
    public const string bestPrefix = "best-";

    public readonly string directory;
    /// <summary>What a recording must fit to be raced against; none checks only the file itself.</summary>
    public ReplayRules? rules;
    readonly Dictionary<string, RaceRecording?> bestCache = new(StringComparer.Ordinal);

    public ReplayStore(string directory) => this.directory = directory;

    public static string DefaultDirectory() => Path.Combine(UserPaths.DataDirectory(), "replays");

    /// <summary>The key of a level's best run: its scene, which is the level's track.</summary>
    public static string BestName(string sceneName) => bestPrefix + sceneName + ReplayFile.extension;

    /// <summary>
    /// Writes the race, removes the oldest races past the last twenty, and keeps it as the level's best run when
    /// the player finished faster than the best so far. True when it became the best. Faults go to the log.
    /// </summary>
    public bool Save(RaceRecording r, ulong dataHash, out string? path)
    {
        path = null;
        var bytes = ReplayFile.Write(r);
        var newBest = false;
        try
        {
            var stamp = DateTimeOffset.FromUnixTimeMilliseconds(r.recordedAtUnixMs).UtcDateTime.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
            path = Path.Combine(directory, $"{racePrefix}{stamp}-{r.sceneName}{ReplayFile.extension}");
            AtomicFile.Write(path, bytes);
            Prune();
            if (r.finished)
            {
                var best = Best(r.sceneName, dataHash);
                if (best is null || r.playerSeconds < best.playerSeconds)
                {
                    AtomicFile.Write(Path.Combine(directory, BestName(r.sceneName)), bytes);
                    bestCache[r.sceneName] = r;
                    newBest = true;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not save the race recording in {directory}: {e.Message}");
        }
        return newBest;
    }

    /// <summary>The game's own race recordings on disk ("race-TIME-SCENE"), oldest first (their names sort by time).</summary>
    public List<string> Races()
    {
        var found = new List<string>();
        if (!Directory.Exists(directory)) return found;
        try
        {
            foreach (var f in Directory.GetFiles(directory, racePrefix + "*" + ReplayFile.extension))
                if (IsOwnRace(Path.GetFileName(f))) found.Add(f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"Could not list the recordings in {directory}: {e.Message}"); }
        found.Sort(StringComparer.Ordinal);
        return found;
    }

    /// <summary>
    /// Whether a file name is one the game gives a race: "race-yyyyMMdd-HHmmss-fff-SCENE.rlreplay", the scene in
    /// the letters, digits and dashes of the game's scene names. A copy a player made ("… (2).rlreplay",
    /// "… copy.rlreplay") is the player's.
    /// </summary>
    public static bool IsOwnRace(string fileName)
    {
        const int stampLength = 19;
        var name = fileName.AsSpan();
        if (!name.StartsWith(racePrefix, StringComparison.Ordinal) || !name.EndsWith(ReplayFile.extension, StringComparison.Ordinal)) return false;
        var rest = name[racePrefix.Length..^ReplayFile.extension.Length];
        if (rest.Length <= stampLength + 1 || rest[stampLength] != '-') return false;
        foreach (var ch in rest[(stampLength + 1)..])
            if (!char.IsAsciiLetterOrDigit(ch) && ch != '-') return false;
        return DateTime.TryParseExact(rest[..stampLength], "yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture, DateTimeStyles.None, out _);
    }

    /// <summary>A temporary file a write stopped by a crash left behind, untouched for this long, is stale.</summary>
    public static readonly TimeSpan staleAfter = TimeSpan.FromMinutes(1);

    /// <summary>
    /// Removes what a crash left half written: the game's own "race-…" and "best-…" temporary files, regular
    /// files only and only when stale, so a write of another game at this moment is never cut. Faults go to the log.
    /// </summary>
    public void RemoveStaleTemporaries()
    {
        if (!Directory.Exists(directory)) return;
        string[] files;
        try { files = Directory.GetFiles(directory, "*" + ReplayFile.extension + ".tmp"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        var now = DateTime.UtcNow;
        foreach (var f in files)
        {
            var name = Path.GetFileName(f);
            var own = name.StartsWith(bestPrefix, StringComparison.Ordinal) || IsOwnRace(name[..^".tmp".Length]);
            if (!own || FileKinds.Of(f) != FileKind.Regular) continue;
            try
            {
                if (now - File.GetLastWriteTimeUtc(f) < staleAfter) continue;
                File.Delete(f);
                Log.Info($"Removed the half-written recording {name} a crash left");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"Could not remove the half-written recording {f}: {e.Message}"); }
        }
    }

    void Prune()
    {
        var races = Races();
        for (var i = 0; i < races.Count - keepRaces; i++)
        {
            try { File.Delete(races[i]); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"Could not remove the old recording {races[i]}: {e.Message}"); }
        }
    }

    /// <summary>
    /// The level's best run, or none: a best run from other designer data cannot be raced against (its ghost would
    /// drive another race), and a damaged one is moved aside.
    /// </summary>
    public RaceRecording? Best(string sceneName, ulong dataHash)
    {
        if (bestCache.TryGetValue(sceneName, out var cached)) return cached?.dataHash == dataHash ? cached : null;
        var file = Path.Combine(directory, BestName(sceneName));
        RaceRecording? best = null;
        if (FileKinds.Of(file, followLinks: true) != FileKind.Absent)
        {
            try
            {
                best = ReplayReader.ReadFile(file, rules);
                if (best.sceneName != sceneName) throw ReplayReader.Damaged($"it is a run of '{best.sceneName}', not of {sceneName}");
                ReplayFile.CheckData(best, dataHash);
            }
            catch (ReplayFileException e)
            {
                Log.Warning($"The best run of {sceneName} is not used: {e.Message}");
                if (e.problem == ReplayProblem.Damaged) AtomicFile.MoveAside(file, out _);
                best = null;
            }
        }
        bestCache[sceneName] = best;
        return best;
    }
}
