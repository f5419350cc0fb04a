using System;
using System.Collections.Generic;
using System.IO;
using System.Text.Json;

namespace Redline.Engine.Profile;

/// <summary>
/// The profile kept in one JSON file: <c>{ "ints": { key: number }, "strings": { key: text } }</c>.
/// Every change is written at once the crash-safe way (<see cref="AtomicFile"/>); the file it replaces is
/// kept as "&lt;name&gt;.bak". A file that cannot be read at all is renamed to "&lt;name&gt;.corrupt-&lt;time&gt;"
/// (never deleted) and the backup is used. A file with a few bad entries keeps its good ones: the bad
/// ones are left out (each logged), and the original is kept aside the same way. When the location
/// cannot be written the store logs it once and keeps working in memory. A device, a pipe or a
/// directory at the profile's path is refused (<see cref="NotARegularFileException"/>).
/// </summary>
public sealed class JsonFilePreferenceStore : MemoryPreferenceStore
{
    /// <summary>More entries than a real profile ever holds (a few hundred cars' worth of keys).</summary>
    public const int maxEntries = 10_000;
    /// <summary>Longer keys or texts than any car name or key of the game (characters).</summary>
    public const int maxTextLength = 1024;
    // A file with thousands of bad entries gets this many lines of its own, then one count.
    const int maxDropLines = 20;

    readonly HashSet<string> nonNegativeInts;
    bool writeFailed;
    // A bad profile that could not be moved aside yet; nothing is written over it until it is.
    string? unmovedCorruptFile;

    public string path { get; }
    public string backupPath { get; }

    /// <summary>Whether the last change reached the disk.</summary>
    public bool persisted { get; private set; } = true;

    /// <summary>Why the last change did not reach the disk, in a few words; null once a save succeeds.</summary>
    public string? saveProblem { get; private set; }

    /// <param name="path">The profile file; <see cref="DefaultPath"/> when null.</param>
    /// <param name="nonNegativeInts">
    /// Integers the game never makes negative (its cash balances): a negative stored value is damage, logged
    /// and read as 0.
    /// </param>
    public JsonFilePreferenceStore(string? path = null, IEnumerable<string>? nonNegativeInts = null)
    {
        this.path = Path.GetFullPath(path ?? DefaultPath());
        backupPath = this.path + ".bak";
        this.nonNegativeInts = new HashSet<string>(nonNegativeInts ?? [], StringComparer.Ordinal);
        // Said at start, before anything is read or written: a device or a pipe is never replaced, and a
        // directory would only fail every save later.
        AtomicFile.RequireRegularOrAbsent(this.path, "the profile");
        AtomicFile.RequireRegularOrAbsent(backupPath, "the profile's backup");
        Load();
    }

    /// <summary>$XDG_CONFIG_HOME/redline/profile.json (~/.config/redline without it; %APPDATA%\redline on Windows).</summary>
    public static string DefaultPath() => Path.Combine(UserPaths.ConfigDirectory(), "profile.json");

    /// <summary>What reading one file gave: the entries, and the ones left out.</summary>
    sealed class Contents
    {
        public readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
        public readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
        /// <summary>Integer keys whose bad value was left out (a good value may still be in the backup).</summary>
        public readonly List<string> droppedInts = new();
        public readonly List<string> droppedStrings = new();
        public int drops;
        public bool damaged => drops > 0;
    }

    void Load()
    {
        lock (gate)
        {
            var main = Read(path, out var problem);
            if (main is not null)
            {
                if (!main.damaged)
                {
                    Use(main);
                    return;
                }
                // Bad entries get the last good copy's value where it has a readable one.
                Contents? backup = File.Exists(backupPath) ? Read(backupPath, out _, quiet: true) : null;
                if (backup is not null) TakeFromBackup(main, backup);
                Use(main);
                Log.Warning($"The profile '{path}' had damaged entries; the readable ones are kept");
                MoveAside(path);
                Save();
                return;
            }
            var mainExists = problem is not null;
            if (mainExists)
            {
                Log.Error($"The profile '{path}' cannot be read: {problem}");
                MoveAside(path);
            }

            if (File.Exists(backupPath))
            {
                var backup = Read(backupPath, out var backupProblem);
                if (backup is not null)
                {
                    Use(backup);
                    Log.Warning($"The profile was restored from its last good copy '{backupPath}'");
                    if (backup.damaged)
                    {
                        Log.Warning($"The profile's backup '{backupPath}' had damaged entries; the readable ones are kept");
                        MoveAside(backupPath);
                    }
                    Save();
                    return;
                }
                Log.Error($"The profile backup '{backupPath}' cannot be read either: {backupProblem}");
                MoveAside(backupPath);
            }
            if (mainExists) Log.Warning("The profile starts empty");
        }
    }

    void Use(Contents contents)
    {
        ints.Clear();
        strings.Clear();
        foreach (var (key, value) in contents.ints) ints[key] = value;
        foreach (var (key, value) in contents.strings) strings[key] = value;
    }

    void TakeFromBackup(Contents main, Contents backup)
    {
        foreach (var key in main.droppedInts)
        {
            if (main.ints.ContainsKey(key) || !backup.ints.TryGetValue(key, out var value)) continue;
            main.ints[key] = value;
            Log.Warning($"The profile entry \"{key}\" was taken from the last good copy '{backupPath}'");
        }
        foreach (var key in main.droppedStrings)
        {
            if (main.strings.ContainsKey(key) || !backup.strings.TryGetValue(key, out var value)) continue;
            main.strings[key] = value;
            Log.Warning($"The profile entry \"{key}\" was taken from the last good copy '{backupPath}'");
        }
    }

    /// <summary>
    /// Reads a file: its entries (bad ones left out and logged), or null with the reason when it cannot be
    /// read as a whole, or null with a null reason when it is absent.
    /// </summary>
    Contents? Read(string file, out string? problem, bool quiet = false)
    {
        problem = null;
        byte[]? bytes;
        try
        {
            bytes = AtomicFile.Read(file, "the profile");
            if (bytes is null) return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }

        // A byte-order mark, as some editors save, is not damage.
        if (!PlayerFileText.TryUtf8(bytes, out var text, out problem)) return null;

        var contents = new Contents();
        void Drop(string key, string why, List<string>? list, string outcome = "was left out")
        {
            list?.Add(key);
            if (++contents.drops <= maxDropLines && !quiet)
                Log.Warning($"The profile entry \"{Shorten(key)}\" in '{file}' {outcome}: {why}");
        }
        var entries = 0;
        try
        {
            using var document = JsonDocument.Parse(text, PlayerFileText.jsonOptions);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = "the top level is not an object";
                return null;
            }
            foreach (var section in root.EnumerateObject())
            {
                if (section.Name is not ("ints" or "strings")) continue;
                if (section.Value.ValueKind != JsonValueKind.Object)
                {
                    problem = $"\"{section.Name}\" is not an object";
                    return null;
                }
                var isInts = section.Name == "ints";
                foreach (var entry in section.Value.EnumerateObject())
                {
                    var key = entry.Name;
                    if (++entries > maxEntries) { Drop(key, $"the profile holds more than {maxEntries} entries", null); continue; }
                    if (key.Length > maxTextLength) { Drop(key, $"the key is longer than {maxTextLength} characters", null); continue; }
                    var value = entry.Value;
                    if (isInts)
                    {
                        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var number))
                        {
                            Drop(key, $"{Describe(value)} is not a 32-bit whole number", contents.droppedInts);
                            continue;
                        }
                        if (number < 0 && nonNegativeInts.Contains(key))
                        {
                            Drop(key, $"{number} is negative, which no balance can be", null, "reads as 0");
                            contents.ints[key] = 0;
                            continue;
                        }
                        contents.ints[key] = number;
                    }
                    else
                    {
                        if (value.ValueKind != JsonValueKind.String)
                        {
                            Drop(key, $"{Describe(value)} is not a text", contents.droppedStrings);
                            continue;
                        }
                        var s = value.GetString()!;
                        if (s.Length > maxTextLength)
                        {
                            Drop(key, $"its text is {s.Length} characters long, more than {maxTextLength}", contents.droppedStrings);
                            continue;
                        }
                        contents.strings[key] = s;
                    }
                }
            }
        }
        catch (JsonException e)
        {
            problem = $"it is not valid JSON ({e.Message})";
            return null;
        }
        catch (InvalidOperationException)
        {
            // Thrown when a "\ud800"-style escape (half a character) has to become a string: no writer of
            // the game makes one, so the file was damaged.
            problem = "it holds a lone surrogate escape, which is not text";
            return null;
        }
        if (contents.drops > maxDropLines && !quiet)
            Log.Warning($"{contents.drops - maxDropLines} more entries of the profile '{file}' were left out");
        return contents;
    }

    static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Number => Shorten(value.GetRawText()),
        JsonValueKind.String => "a text",
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.True or JsonValueKind.False => "true/false",
        JsonValueKind.Null => "null",
        _ => "the value",
    };

    static string Shorten(string text) => text.Length <= 64 ? text : text[..64] + "...";

    void MoveAside(string file, bool reportFailure = true)
    {
        var target = AtomicFile.MoveAside(file, out var moveProblem);
        if (target is not null)
        {
            Log.Error($"The damaged file '{file}' was kept as '{target}'");
            if (unmovedCorruptFile == file) unmovedCorruptFile = null;
            return;
        }
        unmovedCorruptFile = file;
        if (!reportFailure) return;
        Log.Error($"The damaged file '{file}' cannot be moved aside ({moveProblem}); the profile stays in memory and it is left as it is");
    }

    protected override void Changed() => Save();

    void Save()
    {
        if (unmovedCorruptFile is not null)
        {
            MoveAside(unmovedCorruptFile, reportFailure: false);
            if (unmovedCorruptFile is not null)
            {
                persisted = false;
                saveProblem = "a damaged profile is in the way and cannot be moved aside";
                return;
            }
        }
        try
        {
            // The file being replaced was read or written whole by this store: it is the last good copy.
            AtomicFile.Write(path, Serialize(), backupPath);
            if (writeFailed) Log.Info($"The profile '{path}' is being saved again");
            writeFailed = false;
            persisted = true;
            saveProblem = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            persisted = false;
            saveProblem = e.Message;
            if (writeFailed) return;
            writeFailed = true;
            Log.Error($"The profile '{path}' cannot be saved ({e.Message}); changes are kept in memory only");
        }
    }

    byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteStartObject("ints");
            foreach (var key in Sorted(ints.Keys)) writer.WriteNumber(key, ints[key]);
            writer.WriteEndObject();
            writer.WriteStartObject("strings");
            foreach (var key in Sorted(strings.Keys)) writer.WriteString(key, strings[key]);
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    static List<string> Sorted(IEnumerable<string> keys)
    {
        var list = new List<string>(keys);
        list.Sort(StringComparer.Ordinal);
        return list;
    }
}
