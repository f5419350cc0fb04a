/*
 * Loads the player's settings from a JSON file and writes them back when they change. Open starts
 * from a default GameSettings, lets Read overwrite what the file supplies, and only then builds
 * the SettingsFile, which listens to the settings' changed event. After that, each
 * GameSettings.Apply runs Save, which serializes the whole object and replaces the file's content.
 * ReadValue and Serialize have to agree on property names and value forms, so a new setting needs
 * a line in both.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Text.Json;

namespace Redline.Engine.Settings;

/// <summary>
/// settings.json in the config folder. A file that cannot be read is moved aside and the defaults are
/// used; a single bad value falls back to its default and the rest are kept. Every change is written
/// the crash-safe way (<see cref="AtomicFile"/>).
/// </summary>
public sealed class SettingsFile
{

    public string path { get; }
    /// <summary>
    /// The same object that Save serializes: callers change it in place, then call Apply.
    /// </summary>
    public GameSettings settings { get; }
    /// <summary>
    /// True from the first failed save until one succeeds, so a run of failures gives one warning.
    /// </summary>
    bool writeFailed;

    /// <summary>Why the last save did not reach the disk; null once a save succeeds.</summary>
    public string? saveProblem { get; private set; }

    SettingsFile(string path, GameSettings settings)
    {
        this.path = path;
        this.settings = settings;
        // Subscribing after Open has read the file means loading never triggers a write. The
        // handler is not removed, so the settings object keeps this instance alive.
        settings.changed += _ => Save();
    }

    /// <summary>$XDG_CONFIG_HOME/redline/settings.json (beside the profile).</summary>
    public static string DefaultPath() => Path.Combine(UserPaths.ConfigDirectory(), "settings.json");

    /// <summary>Reads the file (defaults when it is absent or damaged) and keeps it up to date from then on.</summary>
    public static SettingsFile Open(string? path = null)
    {
        var full = Path.GetFullPath(path ?? DefaultPath());
        var settings = new GameSettings();
        if (File.Exists(full))
        {
            string? problem;
            try
            {
                problem = Read(AtomicFile.Read(full, "the settings") ?? [], settings);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem = e.Message;
            }
            if (problem is not null)
            {
                settings = new GameSettings();
                // The unreadable file has to leave this path, because the next Save writes here
                // and would replace what the player might still recover.
                var aside = AtomicFile.MoveAside(full, out var moveProblem);
                Log.Warning(aside is not null
                    ? $"The settings '{full}' cannot be read ({problem}); it was kept as '{aside}' and the defaults are used"
                    : $"The settings '{full}' cannot be read ({problem}) nor moved aside ({moveProblem}); the defaults are used");
            }
        }
        return new SettingsFile(full, settings);
    }

    /// <summary>Fills <paramref name="into"/> from the file's bytes; the reason when the file is unreadable as a whole.</summary>
    public static string? Read(byte[] bytes, GameSettings into)
    {
        var document = PlayerFileText.ParseJson(bytes, out var problem);
        if (document is null) return problem;
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return "the top level is not an object";
            // A name that occurs twice is read twice, and the later usable value wins.
            foreach (var property in root.EnumerateObject())
            {
                bool used;
                // A lone surrogate escape ("\ud800") parses but cannot become a string.
                try { used = ReadValue(property, into); }
                catch (InvalidOperationException) { used = false; }
                if (!used)
                    Log.Warning($"The setting \"{property.Name}\" has a value that cannot be used; its default is kept");
            }
        }
        return null;
    }

    /// <summary>
    /// Returns false when the value is refused, which makes Read log a warning. The scalar helpers
    /// assign through their ref only after all checks pass, so a refused value leaves the field as
    /// it was.
    /// </summary>
    static bool ReadValue(JsonProperty property, GameSettings s)
    {
        var v = property.Value;
        switch (property.Name)
        {
            case "masterVolume": return Fraction(v, ref s.masterVolume);
            case "musicVolume": return Fraction(v, ref s.musicVolume);
            case "effectsVolume": return Fraction(v, ref s.effectsVolume);
            case "fullscreen": return Flag(v, ref s.fullscreen);
            case "windowWidth": return Whole(v, 320, 16384, ref s.windowWidth);
            case "windowHeight": return Whole(v, 240, 16384, ref s.windowHeight);
            case "vsync": return Flag(v, ref s.vsync);
            case "showFrameCounter": return Flag(v, ref s.showFrameCounter);
            case "quality":
                // Parsed into a local because TryParse yields Medium on failure; quality must stay
                // null then, so that machineQuality still applies.
                if (v.ValueKind != JsonValueKind.String || !PictureQualities.TryParse(v.GetString(), out var quality)) return false;
                s.quality = quality;
                return true;
            // -1 is a legal stored value: it means no layout has been picked.
            case "controlLayout": return Whole(v, -1, 2, ref s.controlLayout);
            case "ghost": return Flag(v, ref s.ghost);
            case "keyBindings": return Bindings(v, s);
            default: return true; // a setting of a newer version: ignored, and dropped on the next write
        }
    }

    /// <summary>
    /// Out-of-range numbers are refused, not clamped: a masterVolume of 1.2 leaves the default 1.
    /// </summary>
    static bool Fraction(JsonElement v, ref float into)
    {
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out var f) || !float.IsFinite(f) || f < 0f || f > 1f) return false;
        into = f;
        return true;
    }

    static bool Flag(JsonElement v, ref bool into)
    {
        // The kind is checked first because GetBoolean throws on anything but true or false; the
        // string "true" is refused.
        if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return false;
        into = v.GetBoolean();
        return true;
    }

    /// <summary>
    /// Both bounds are inclusive. TryGetInt32 also rejects fractions and numbers beyond int, so a
    /// windowWidth of 1280.5 or 300 keeps 1280.
    /// </summary>
    static bool Whole(JsonElement v, int min, int max, ref int into)
    {
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var n) || n < min || n > max) return false;
        into = n;
        return true;
    }

    /// <summary>
    /// Unlike the scalar settings, this can return false and still have changed bindings: good
    /// entries are kept beside bad ones. With "Brake": ["S", "Nope"], Brake gets S alone and the
    /// result is false.
    /// </summary>
    static bool Bindings(JsonElement v, GameSettings s)
    {
        if (v.ValueKind != JsonValueKind.Object) return false;
        var ok = true;
        foreach (var action in v.EnumerateObject())
        {
            if (Array.IndexOf(InputActions.all, action.Name) < 0 || action.Value.ValueKind != JsonValueKind.Array) { ok = false; continue; }
            var keys = new List<KeyCode>();
            foreach (var key in action.Value.EnumerateArray())
            {
                // Names match KeyCode in exact letter case. Reserved keys are accepted, since
                // Pause is bound to Escape by default and must survive a save and reload.
                if (key.ValueKind == JsonValueKind.String && Enum.TryParse<KeyCode>(key.GetString(), false, out var code) && code != KeyCode.None)
                    keys.Add(code);
                else ok = false;
            }
            // An action left without a usable key keeps its default keys, and an empty array does
            // so without a warning.
            if (keys.Count > 0) s.keyBindings[action.Name] = keys.ToArray();
        }
        return ok;
    }

    public static byte[] Serialize(GameSettings s)
    {
        using var buffer = new MemoryStream();
        // The writer is disposed before the newline is added, which flushes its pending JSON into
        // the buffer first.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("masterVolume", s.masterVolume);
            w.WriteNumber("musicVolume", s.musicVolume);
            w.WriteNumber("effectsVolume", s.effectsVolume);
            w.WriteBoolean("fullscreen", s.fullscreen);
            w.WriteNumber("windowWidth", s.windowWidth);
            w.WriteNumber("windowHeight", s.windowHeight);
            w.WriteBoolean("vsync", s.vsync);
            w.WriteBoolean("showFrameCounter", s.showFrameCounter);
            // Left out while the player has chosen none, so the next start reads null and the
            // machine's pick applies again.
            if (s.quality is { } quality) w.WriteString("quality", quality.Name());
            w.WriteNumber("controlLayout", s.controlLayout);
            w.WriteBoolean("ghost", s.ghost);
            w.WriteStartObject("keyBindings");
            // Following InputActions.all keeps the file's order steady and leaves out unknown
            // actions.
            foreach (var action in InputActions.all)
            {
                if (!s.keyBindings.TryGetValue(action, out var keys)) continue;
                w.WriteStartArray(action);
                foreach (var key in keys) w.WriteStringValue(key.ToString());
                w.WriteEndArray();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>Writes the settings now; a failure is logged once and the game goes on with them in memory.</summary>
    public void Save()
    {
        try
        {
            AtomicFile.Write(path, Serialize(settings));
            // Tested before the flag is cleared, so recovery is logged only after a failure.
            if (writeFailed) Log.Info($"The settings '{path}' are being saved again");
            writeFailed = false;
            saveProblem = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // Updated on every failure, even when the log stays quiet, so it holds the latest
            // reason.
            saveProblem = e.Message;
            if (writeFailed) return;
            writeFailed = true;
            Log.Warning($"The settings '{path}' cannot be saved ({e.Message}); changes are kept for this run only");
        }
    }
}
