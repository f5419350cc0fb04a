using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;

namespace Redline.Game.Replay;

/// <summary>One file of the replays folder as the replay list shows it: its race, or why it cannot be played.</summary>
public sealed class SavedReplay
{
    public string path = "";
    /// <summary>
    /// The race's header and result, when the file reads and was made on this game's data; otherwise null and
    /// <see cref="problem"/> says why. It holds no steps nor ghost poses: a folder of thousands of long races
    /// would hold gigabytes of them. <see cref="Load"/> reads the whole race to play it.
    /// </summary>
    public RaceRecording? recording;
    /// <summary>Why the file cannot be played, in one line for the player; "" when it can.</summary>
    public string problem = "";
    /// <summary>When the race was driven, milliseconds since 1970 (UTC): the recording's own time, else the file's.</summary>
    public long recordedAtUnixMs;
    /// <summary>The scene the race ran in, as far as the file tells it ("" when nothing does).</summary>
    public string sceneName = "";
    /// <summary>The level's best run (kept as "best-LEVEL").</summary>
    public bool best;

    public bool playable => recording is not null;

    /// <summary>The whole race, read again from the file with every check (it may have changed since the list was read).</summary>
    public RaceRecording Load(ulong dataHash, ReplayRules? rules)
    {
        var r = ReplayReader.ReadFile(path, rules);
        ReplayFile.CheckData(r, dataHash);
        return r;
    }
}

/// <summary>The replays folder read for the replay list: every race and best run, newest first.</summary>
public static class SavedReplays
{
    /// <summary>
    /// Every recording in <paramref name="directory"/>, newest first: the kept races, the best runs and any other
    /// ".rlreplay" put there, a best run that is also one of the kept races listed once (marked best). A file that
    /// cannot be played is listed too, with the reason, instead of being left out or moved.
    /// </summary>
    public static List<SavedReplay> List(string directory, ulong dataHash, ReplayRules? rules = null)
    {
        var found = new List<SavedReplay>();
        if (!Directory.Exists(directory)) return found;
        string[] files;
        try { files = Directory.GetFiles(directory, "*" + ReplayFile.extension); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return found; }
        Array.Sort(files, StringComparer.Ordinal);

        var bests = new List<SavedReplay>();
        foreach (var file in files)
        {
            var name = Path.GetFileName(file);
            // The pattern also matches names that merely start with the extension's letters.
            if (!name.EndsWith(ReplayFile.extension, StringComparison.Ordinal)) continue;
            var isBest = name.StartsWith(ReplayStore.bestPrefix, StringComparison.Ordinal);
            var entry = Read(file, dataHash, rules);
            entry.best = isBest;
            if (entry.sceneName.Length == 0) entry.sceneName = SceneOf(name, isBest);
            (isBest ? bests : found).Add(entry);
        }
        foreach (var best in bests)
        {
            var same = best.recording is { } b ? found.Find(r => r.recording is { } x && SameRace(x, b)) : null;
            if (same is not null) same.best = true;
            else found.Add(best);
        }
        // Newest first; one moment's files in name order, so the list never shuffles.
        found.Sort((a, b) => a.recordedAtUnixMs != b.recordedAtUnixMs
            ? b.recordedAtUnixMs.CompareTo(a.recordedAtUnixMs)
            : StringComparer.Ordinal.Compare(a.path, b.path));
        return found;
    }

    // Everything but the streams.
    static RaceRecording HeaderOf(RaceRecording r)
    {
        var header = new RaceRecording(0)
        {
            dataHash = r.dataHash, seed = r.seed, sceneName = r.sceneName, level = r.level, kind = r.kind,
            carNumber = r.carNumber, carName = r.carName, upgrades = r.upgrades, recordedAtUnixMs = r.recordedAtUnixMs,
            splitSeconds = r.splitSeconds, playerSeconds = r.playerSeconds, won = r.won, poseHash = r.poseHash,
        };
        header.standings.AddRange(r.standings);
        return header;
    }

    static bool SameRace(RaceRecording a, RaceRecording b)
        => a.recordedAtUnixMs == b.recordedAtUnixMs && a.sceneName == b.sceneName && a.seed == b.seed && a.kind == b.kind;

    static SavedReplay Read(string file, ulong dataHash, ReplayRules? rules)
    {
        var entry = new SavedReplay { path = file };
        try
        {
            var r = ReplayReader.ReadFile(file, rules);
            entry.recordedAtUnixMs = r.recordedAtUnixMs;
            entry.sceneName = r.sceneName;
            ReplayFile.CheckData(r, dataHash);
            entry.recording = HeaderOf(r);
        }
        catch (ReplayFileException e)
        {
            entry.problem = Reason(e);
        }
        if (entry.recordedAtUnixMs == 0) entry.recordedAtUnixMs = TimeOf(file);
        return entry;
    }

    /// <summary>Why a recording cannot be played, in one short line.</summary>
    public static string Reason(ReplayProblem problem) => problem switch
    {
        ReplayProblem.OtherFormat => "made by another version of the game: it cannot be played",
        ReplayProblem.OtherData => "made on other car or track data: it would not replay the same race",
        _ => "damaged: the file is cut short or altered",
    };

    /// <summary>The line for a refused file: a damaged one says what is wrong with it.</summary>
    public static string Reason(ReplayFileException e) => e.problem == ReplayProblem.Damaged ? "damaged: " + e.Message : Reason(e.problem);

    // "race-yyyyMMdd-HHmmss-fff-SCENE": the time in the name; failing that the file's own.
    static long TimeOf(string file)
    {
        var name = Path.GetFileNameWithoutExtension(file);
        if (name.StartsWith(ReplayStore.racePrefix, StringComparison.Ordinal) && name.Length >= ReplayStore.racePrefix.Length + 19
            && DateTime.TryParseExact(name.AsSpan(ReplayStore.racePrefix.Length, 19), "yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture,
                DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var at))
            return new DateTimeOffset(at, TimeSpan.Zero).ToUnixTimeMilliseconds();
        try { return new DateTimeOffset(File.GetLastWriteTimeUtc(file), TimeSpan.Zero).ToUnixTimeMilliseconds(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
    }

    static string SceneOf(string fileName, bool best)
    {
        var name = Path.GetFileNameWithoutExtension(fileName);
        if (best) return name[ReplayStore.bestPrefix.Length..];
        if (!ReplayStore.IsOwnRace(fileName)) return "";
        return name[(ReplayStore.racePrefix.Length + 20)..];
    }
}
