using System;
using System.Collections.Generic;
using System.IO;
using System.Text.Json;

namespace Redline.Engine.Settings;

/// <summary>
/// records.json in the data folder: the best race time of each level, by the level's name. A file that cannot
/// be read is moved aside and read as empty, and the log says so; a single bad entry is dropped. Every new best
/// is written the crash-safe way (<see cref="AtomicFile"/>). Without a path the records live in memory only.
/// </summary>
public sealed class RecordsFile
{

    /// <summary>The file, or null for records kept in memory.</summary>
    public string? path { get; }
    readonly Dictionary<string, float> best = new(StringComparer.Ordinal);
    bool writeFailed;

    /// <summary>Why the last new best did not reach the disk; null once a save succeeds.</summary>
    public string? saveProblem { get; private set; }

    RecordsFile(string? path) => this.path = path;

    /// <summary>$XDG_DATA_HOME/redline/records.json.</summary>
    public static string DefaultPath() => Path.Combine(UserPaths.DataDirectory(), "records.json");

    /// <summary>Records that are never written anywhere (tests, a host the desktop did not give a file).</summary>
    public static RecordsFile InMemory() => new(null);

    /// <summary>Reads the file (empty when it is absent or damaged) and writes it on every new best.</summary>
    public static RecordsFile Open(string? path = null)
    {
        var full = Path.GetFullPath(path ?? DefaultPath());
        var records = new RecordsFile(full);
        if (!File.Exists(full)) return records;
        string? problem;
        try
        {
            problem = records.Read(AtomicFile.Read(full, "the records") ?? []);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
        }
        if (problem is null) return records;
        records.best.Clear();
        var aside = AtomicFile.MoveAside(full, out var moveProblem);
        Log.Warning(aside is not null
            ? $"The records '{full}' cannot be read ({problem}); it was kept as '{aside}' and the best times start empty"
            : $"The records '{full}' cannot be read ({problem}) nor moved aside ({moveProblem}); the best times start empty");
        return records;
    }

    /// <summary>The records of the host on this thread, or records in memory when none runs.</summary>
    public static RecordsFile current => EngineHost.Current?.records ?? (hostless ??= InMemory());
    [ThreadStatic] static RecordsFile? hostless;

    /// <summary>The level's best time in seconds, if it has one.</summary>
    public bool TryGetBest(string level, out float seconds) => best.TryGetValue(level, out seconds);

    /// <summary>Offers a finished race's time; true (and the file written) when it beats the level's best.</summary>
    public bool Offer(string level, float seconds)
    {
        if (string.IsNullOrEmpty(level) || !float.IsFinite(seconds) || seconds <= 0f) return false;
        if (best.TryGetValue(level, out var old) && old <= seconds) return false;
        best[level] = seconds;
        Save();
        return true;
    }

    string? Read(byte[] bytes)
    {
        var document = PlayerFileText.ParseJson(bytes, out var problem);
        if (document is null) return problem;
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return "the top level is not an object";
            if (!root.TryGetProperty(bestTimesName, out var times) || times.ValueKind != JsonValueKind.Object)
                return $"it has no \"{bestTimesName}\" object";
            foreach (var entry in times.EnumerateObject())
            {
                if (entry.Value.ValueKind == JsonValueKind.Number && entry.Value.TryGetSingle(out var seconds) && float.IsFinite(seconds) && seconds > 0f)
                    best[entry.Name] = seconds;
                else
                    Log.Warning($"The best time of \"{entry.Name}\" in the records cannot be used; it is dropped");
            }
        }
        return null;
    }

    const string bestTimesName = "bestTimes";

    byte[] Serialize()
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartObject(bestTimesName);
            var names = new List<string>(best.Keys);
            names.Sort(StringComparer.Ordinal);
            foreach (var name in names) w.WriteNumber(name, MathF.Round(best[name], 3));
            w.WriteEndObject();
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    void Save()
    {
        if (path is null) return;
        try
        {
            AtomicFile.Write(path, Serialize());
            if (writeFailed) Log.Info($"The records '{path}' are being saved again");
            writeFailed = false;
            saveProblem = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            saveProblem = e.Message;
            if (writeFailed) return;
            writeFailed = true;
            Log.Warning($"The records '{path}' cannot be saved ({e.Message}); the best times are kept for this run only");
        }
    }
}
