using System;
using System.Collections.Generic;
using System.IO;
using System.Text.Json;

namespace Redline.Engine;

/// <summary>
/// The profile kept in one JSON file: <c>{ "ints": { key: number }, "strings": { key: text } }</c>.
/// Every change is written at once through a temporary file, a flush to the disk and a rename, so the
/// profile on disk is always whole. The file it replaces is kept as "&lt;name&gt;.bak". A file that cannot
/// be parsed is renamed to "&lt;name&gt;.corrupt-&lt;time&gt;" (never deleted) and the backup is used.
/// When the location cannot be written the store logs it once and keeps working in memory.
/// </summary>
public sealed class JsonFilePreferenceStore : MemoryPreferenceStore
{
    static readonly JsonDocumentOptions readOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    readonly string temporaryPath;
    bool writeFailed;
    // A bad profile that could not be moved aside yet; nothing is written over it until it is.
    string? unmovedCorruptFile;

    public string path { get; }
    public string backupPath { get; }

    /// <summary>Whether the last change reached the disk.</summary>
    public bool persisted { get; private set; } = true;

    public JsonFilePreferenceStore(string? path = null)
    {
        this.path = Path.GetFullPath(path ?? DefaultPath());
        backupPath = this.path + ".bak";
        temporaryPath = this.path + ".tmp";
        Load();
    }

    /// <summary>$XDG_CONFIG_HOME/redline/profile.json (~/.config/redline without it; %APPDATA%\redline on Windows).</summary>
    public static string DefaultPath() => Path.Combine(UserPaths.ConfigDirectory(), "profile.json");

    void Load()
    {
        lock (gate)
        {
            if (TryLoad(path, out var problem)) return;
            var mainExists = problem is not null;
            if (mainExists)
            {
                Log.Error($"The profile '{path}' cannot be read: {problem}");
                MoveAside(path);
            }

            if (File.Exists(backupPath))
            {
                if (TryLoad(backupPath, out var backupProblem))
                {
                    Log.Warning($"The profile was restored from its last good copy '{backupPath}'");
                    Save();
                    return;
                }
                Log.Error($"The profile backup '{backupPath}' cannot be read either: {backupProblem}");
                MoveAside(backupPath);
            }
            if (mainExists) Log.Warning("The profile starts empty");
        }
    }

    /// <summary>Reads a file into the store; false with the reason when it is bad, false with null when it is absent.</summary>
    bool TryLoad(string file, out string? problem)
    {
        problem = null;
        byte[] bytes;
        try
        {
            if (!File.Exists(file)) return false;
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return false;
        }

        var readInts = new Dictionary<string, int>(StringComparer.Ordinal);
        var readStrings = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            using var document = JsonDocument.Parse(bytes, readOptions);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = "the top level is not an object";
                return false;
            }
            foreach (var section in root.EnumerateObject())
            {
                if (section.Name == "ints")
                {
                    if (section.Value.ValueKind != JsonValueKind.Object) { problem = "\"ints\" is not an object"; return false; }
                    foreach (var entry in section.Value.EnumerateObject())
                    {
                        if (entry.Value.ValueKind != JsonValueKind.Number || !entry.Value.TryGetInt32(out var number))
                        {
                            problem = $"the integer \"{entry.Name}\" is not a 32-bit whole number";
                            return false;
                        }
                        readInts[entry.Name] = number;
                    }
                }
                else if (section.Name == "strings")
                {
                    if (section.Value.ValueKind != JsonValueKind.Object) { problem = "\"strings\" is not an object"; return false; }
                    foreach (var entry in section.Value.EnumerateObject())
                    {
                        if (entry.Value.ValueKind != JsonValueKind.String)
                        {
                            problem = $"the text \"{entry.Name}\" is not a string";
                            return false;
                        }
                        readStrings[entry.Name] = entry.Value.GetString()!;
                    }
                }
            }
        }
        catch (JsonException e)
        {
            problem = $"it is not valid JSON ({e.Message})";
            return false;
        }

        ints.Clear();
        strings.Clear();
        foreach (var (key, value) in readInts) ints[key] = value;
        foreach (var (key, value) in readStrings) strings[key] = value;
        return true;
    }

    void MoveAside(string file, bool reportFailure = true)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss");
        var target = $"{file}.corrupt-{stamp}";
        for (var n = 1; File.Exists(target); n++) target = $"{file}.corrupt-{stamp}-{n}";
        try
        {
            File.Move(file, target);
            Log.Error($"The unreadable file '{file}' was kept as '{target}'");
            if (unmovedCorruptFile == file) unmovedCorruptFile = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            unmovedCorruptFile = file;
            if (!reportFailure) return;
            Log.Error($"The unreadable file '{file}' cannot be moved aside ({e.Message}); the profile stays in memory and it is left as it is");
        }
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
                return;
            }
        }
        try
        {
            var directory = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(directory)) Directory.CreateDirectory(directory);
            var bytes = Serialize();
            using (var stream = new FileStream(temporaryPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(true);
            }
            // The file being replaced was read or written whole by this store: it is the last good copy.
            if (File.Exists(path)) File.Copy(path, backupPath, true);
            File.Move(temporaryPath, path, true);
            if (writeFailed) Log.Info($"The profile '{path}' is being saved again");
            writeFailed = false;
            persisted = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            persisted = false;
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
