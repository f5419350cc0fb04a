/*
 * Turns a text script into a time-ordered list of key, pointer, screenshot, layout-check and quit
 * events, then hands them out as the run's clock reaches them. Load reads the file and gives its
 * text to Parse, which checks line by line and throws a UsageException at the first bad one, so a
 * script object exists only when the whole text is valid. TryNext moves a cursor forward through
 * the sorted list and never back, so one object plays once. Nothing here performs an action; that
 * is left to the code that takes the events.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using Raylib_cs;

namespace Redline.Desktop;

/// <summary>
/// Decides which fields of a ScriptEvent count: the Key actions use key, Click and the Pointer
/// actions use x and y, Screenshot uses path, and Quit and CheckLayout use none. Parse fills the
/// rest with Null, 0 or null.
/// </summary>
public enum ScriptAction { KeyDown, KeyUp, KeyTap, Click, PointerDown, PointerUp, Screenshot, Quit, CheckLayout }

/// <summary>One timed line of an input script; x and y are canvas coordinates (1920×1080, y down).</summary>
public readonly record struct ScriptEvent(double time, ScriptAction action, KeyboardKey key, float x, float y, string? path, int line);

/// <summary>
/// Timed key presses and clicks read from a text file, one event a line: "SECONDS ACTION ARGS".
/// Seconds count from the start of the run; '#' starts a comment.
/// </summary>
public sealed class InputScript
{
    readonly List<ScriptEvent> events;
    /// <summary>
    /// Index of the first event not yet handed out; everything before it is spent.
    /// </summary>
    int next;

    InputScript(List<ScriptEvent> events) => this.events = events;

    public IReadOnlyList<ScriptEvent> all => events;

    public static InputScript Load(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Program.Main prints a UsageException as one line and exits with code 2, so an
            // unreadable file ends like a mistyped option.
            throw new UsageException($"cannot read input script '{path}': {e.Message}");
        }
        return Parse(text, path);
    }

    public static InputScript Parse(string text, string name)
    {
        var events = new List<ScriptEvent>();
        var lines = text.Split('\n');
        for (var n = 0; n < lines.Length; n++)
        {
            var line = lines[n];
            var hash = line.IndexOf('#');
            // The cut comes before the split into words, so a '#' ends the line anywhere, even
            // inside a screenshot path.
            if (hash >= 0) line = line[..hash];
            // A null separator splits on any white space, which also drops the '\r' of Windows
            // line ends.
            var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) continue;
            var lineNo = n + 1;
            // Quotes the raw line, comment included, under its 1-based number, as in "run.txt:3:
            // unknown action ...".
            UsageException Bad(string why) => new($"{name}:{lineNo}: {why} in '{lines[n].Trim()}'");
            // The invariant culture keeps "1.5" meaning the same on every system. The IsFinite
            // test is needed because NaN would pass "time < 0" and then break the sort order.
            if (!double.TryParse(words[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var time) || !double.IsFinite(time) || time < 0)
                throw Bad("the line must start with a time in seconds (0 or more)");
            if (words.Length < 2) throw Bad("an action must follow the time");
            var verb = words[1].ToLowerInvariant();
            void Args(int count)
            {
                // The time and the verb are the first two words, so "2.5 click 960 540" has 4
                // words for 2 arguments.
                if (words.Length != count + 2) throw Bad($"'{verb}' takes {count} argument{(count == 1 ? "" : "s")}");
            }
            KeyboardKey Key()
            {
                Args(1);
                return ParseKey(words[2]) ?? throw Bad($"unknown key '{words[2]}' (use names like Up, Space, LeftShift, A, F12)");
            }
            (float, float) Point()
            {
                Args(2);
                if (!float.TryParse(words[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
                    || !float.TryParse(words[3], NumberStyles.Float, CultureInfo.InvariantCulture, out var y)
                    || !float.IsFinite(x) || !float.IsFinite(y))
                    throw Bad("a point is two numbers, X and Y, in 1920x1080 canvas pixels");
                return (x, y);
            }
            ScriptEvent e;
            switch (verb)
            {
                case "down": e = new(time, ScriptAction.KeyDown, Key(), 0, 0, null, lineNo); break;
                case "up": e = new(time, ScriptAction.KeyUp, Key(), 0, 0, null, lineNo); break;
                case "tap": e = new(time, ScriptAction.KeyTap, Key(), 0, 0, null, lineNo); break;
                case "click": { var (x, y) = Point(); e = new(time, ScriptAction.Click, KeyboardKey.Null, x, y, null, lineNo); break; }
                case "press": { var (x, y) = Point(); e = new(time, ScriptAction.PointerDown, KeyboardKey.Null, x, y, null, lineNo); break; }
                case "release": { var (x, y) = Point(); e = new(time, ScriptAction.PointerUp, KeyboardKey.Null, x, y, null, lineNo); break; }
                case "screenshot":
                    if (words.Length < 3) throw Bad("'screenshot' takes a file path");
                    // Rejoins the words so a path may hold spaces; a run of several spaces comes
                    // back as one.
                    var picture = string.Join(' ', words[2..]);
                    if (!picture.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) throw Bad("a screenshot's path must end in .png");
                    e = new(time, ScriptAction.Screenshot, KeyboardKey.Null, 0, 0, picture, lineNo);
                    break;
                case "quit": Args(0); e = new(time, ScriptAction.Quit, KeyboardKey.Null, 0, 0, null, lineNo); break;
                case "check-layout": Args(0); e = new(time, ScriptAction.CheckLayout, KeyboardKey.Null, 0, 0, null, lineNo); break;
                default: throw Bad($"unknown action '{words[1]}' (down, up, tap, click, press, release, screenshot, check-layout, quit)");
            }
            events.Add(e);
        }
        // Stable: events at the same time keep the file's order.
        var ordered = new List<ScriptEvent>(events);
        ordered.Sort((a, b) => a.time != b.time ? a.time.CompareTo(b.time) : a.line.CompareTo(b.line));
        return new InputScript(ordered);
    }

    public static KeyboardKey? ParseKey(string name)
    {
        // Digits need their own case because the enum names them Zero, One and so on: '7' gives
        // Zero + 7, which is Seven.
        if (name.Length == 1 && char.IsAsciiDigit(name[0])) return KeyboardKey.Zero + (name[0] - '0');
        if (name.Equals("Shift", StringComparison.OrdinalIgnoreCase)) return KeyboardKey.LeftShift;
        if (name.Equals("Return", StringComparison.OrdinalIgnoreCase)) return KeyboardKey.Enter;
        if (name.Equals("Esc", StringComparison.OrdinalIgnoreCase)) return KeyboardKey.Escape;
        // Enum.TryParse also accepts numbers, so "65" would pass as a key code; the int test turns
        // such words away.
        if (Enum.TryParse<KeyboardKey>(name, true, out var key) && key != KeyboardKey.Null && !int.TryParse(name, out _)) return key;
        return null;
    }

    /// <summary>Hands over every event due by the given run time, in order.</summary>
    public bool TryNext(double elapsed, out ScriptEvent e)
    {
        // One event goes out per call, so a caller repeats with the same elapsed time until it
        // gets false; otherwise events that fall due together spread over several calls.
        if (next < events.Count && events[next].time <= elapsed)
        {
            e = events[next++];
            return true;
        }
        e = default;
        return false;
    }

    /// <summary>
    /// True at once for a script with no events.
    /// </summary>
    public bool finished => next >= events.Count;
}
