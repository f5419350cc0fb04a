/*
 * Turns the argument list into a DesktopOptions object, which only records what was asked for and
 * acts on nothing. Parse works in two stages: a loop reads the options one by one, checking each
 * value by itself, and the checks after it compare options with one another, so the order on the
 * command line does not matter to them. A value that fails a check ends the parse with a
 * UsageException naming the option, and no half-filled object is returned. When an option is
 * repeated, the later value replaces the earlier one.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using Redline.Engine;

namespace Redline.Desktop;

/// <summary>Bad command-line input: the message is shown to the user and the program exits with code 2.</summary>
public sealed class UsageException : Exception
{
    public UsageException(string message) : base(message) { }
}

/// <summary>What the command line asked for.</summary>
public sealed class DesktopOptions
{
    public const int defaultWidth = 1280;
    public const int defaultHeight = 720;

    /// <summary>
    /// In the nullable fields null means the option was not given, which keeps "not asked for"
    /// apart from every real value.
    /// </summary>
    public string? scene;
    /// <summary>
    /// Parse lets only numbers above 0 in here; null sets no frame limit.
    /// </summary>
    public int? frames;
    public string? screenshotPath;
    public string? inputScriptPath;
    public string? profilePath;
    public int width = defaultWidth;
    public int height = defaultHeight;
    /// <summary>--size was given: it wins over the window size of the settings.</summary>
    public bool sizeGiven;
    public bool fullscreen;
    public bool mute;
    /// <summary>
    /// Any int will do, negative ones and 0 included, so only null means that no seed was given.
    /// </summary>
    public int? seed;
    public bool headless;
    public bool autodrive;
    public string? recordAudioPath;
    public string? replayPath;
    /// <summary>--pose-log: write every physics step's body states to this file, to compare two runs.</summary>
    public string? poseLogPath;
    /// <summary>--quality: the picture quality of this run, over the one in the settings.</summary>
    public PictureQuality? quality;
    public bool help;
    public bool version;
    public string? writeIconPath;
    /// <summary>--track: a track code, a career track's name, or "new" (the track of --seed).</summary>
    public string? track;
    /// <summary>
    /// Kept as typed: Parse checks that it comes with a new track, not that a theme of this name
    /// exists.
    /// </summary>
    public string? theme;
    public bool reverse;
    public string? timeOfDay;
    /// <summary>--track-hash: print the hash of a code's built track and exit.</summary>
    public string? trackHash;
    /// <summary>--race: a quick race on this track (as --track names one) with --laps, --opponents and --difficulty.</summary>
    public bool race;
    /// <summary>
    /// This default and the next two also hold when the option is absent, so the values alone
    /// cannot show whether the player typed them.
    /// </summary>
    public int laps = 3;
    public int opponents = 5;
    public string difficulty = "normal";
    /// <summary>
    /// Set by the setters below, so that "--laps 3" without --race is still refused although 3 is
    /// the default.
    /// </summary>
    bool lapsGiven, opponentsGiven, difficultyGiven;
    internal bool raceSettingsGiven => lapsGiven || opponentsGiven || difficultyGiven;
    /// <summary>
    /// Parse must go through these setters: writing the field directly would leave its flag false
    /// and let the option pass without --race.
    /// </summary>
    internal void SetLaps(int n) { laps = n; lapsGiven = true; }
    internal void SetOpponents(int n) { opponents = n; opponentsGiven = true; }
    internal void SetDifficulty(string d) { difficulty = d; difficultyGiven = true; }

    /// <summary>
    /// Written by hand: the defaults and ranges in this text repeat the fields above and the limits
    /// in Parse, so a change to either has to be made in both places.
    /// </summary>
    public const string usage =
        "Usage: Redline [options]\n" +
        "  --scene NAME          start in the named scene instead of the first one\n" +
        "  --frames N            exit with code 0 after N frames\n" +
        "  --screenshot PATH     save the last frame as a PNG\n" +
        "  --input SCRIPT        play timed key presses and clicks from a file (see README)\n" +
        "  --profile PATH        keep the player's profile in this JSON file\n" +
        "  --size WxH            window size in pixels (default 1280x720)\n" +
        "  --fullscreen          start in fullscreen\n" +
        "  --mute                play no sound\n" +
        "  --seed N              seed of the game's random numbers\n" +
        "  --headless            no window and no audio device; fixed 1/60 s frames as fast as possible\n" +
        "  --autodrive           a demo driver drives the player's car\n" +
        "  --record-audio PATH   write the game's sound to a WAV file as it plays\n" +
        "  --replay FILE         play a race recording (with --headless: check it replays as recorded)\n" +
"  --pose-log FILE       write every physics step's body states to FILE (compare two with Redline.Bench posecompare)\n" +
        "  --quality Q           picture quality of this run: low, medium or high (default: the settings' one)\n" +
        "  --track CODE          race a generated track (or a career track by name: Meadow, Desert, ...)\n" +
        "  --track new           race the track made from --seed N (and --theme), logging its code\n" +
        "  --theme NAME          with --track new: forest, desert, snow, city or coast\n" +
        "  --reverse             with --track: race it the other way round\n" +
        "  --time T              with --track: day, dusk or night\n" +
        "  --track-hash CODE     print the hash of a track code's built track and exit\n" +
        "  --race TRACK          a quick race on a track (as --track names one); every car's finish is logged\n" +
        "  --laps N              with --race: laps, 1 to 5 (default 3)\n" +
        "  --opponents N         with --race: computer cars, 1 to 7 (default 5)\n" +
        "  --difficulty D        with --race: easy, normal or hard (default normal)\n" +
        "  --write-icon PATH     draw the game's icon into a PNG (or macOS .icns) file and exit\n" +
        "  --version             print the game's version and exit\n" +
        "  --help                show this text\n";

    /// <summary>Reads the arguments; throws <see cref="UsageException"/> on anything it does not understand.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Takes the argument after the option and moves the loop's own index past it. For
            // "--frames 60 --mute", i goes from 0 to 1 here, "60" is returned, and the loop's i++
            // then lands on "--mute". Call it once per value, as each call consumes one argument.
            string Value()
            {
                // A following option is not swallowed as a value: "--scene --mute" reports that
                // --scene needs one. A single dash passes, so "--seed -5" works.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new UsageException($"{arg} needs a value");
                var value = args[++i];
                if (string.IsNullOrWhiteSpace(value)) throw new UsageException($"{arg} needs a value, not an empty text");
                return value;
            }
            switch (arg)
            {
                case "--scene": o.scene = Value(); break;
                case "--frames": o.frames = PositiveInt(arg, Value()); break;
                case "--screenshot": o.screenshotPath = PngPath(arg, Value()); break;
                case "--input": o.inputScriptPath = Value(); break;
                case "--profile": o.profilePath = Value(); break;
                // The flag is set only after Size has accepted the text, and it is set even when
                // the size given equals the default.
                case "--size": (o.width, o.height) = Size(Value()); o.sizeGiven = true; break;
                case "--fullscreen": o.fullscreen = true; break;
                case "--mute": o.mute = true; break;
                case "--seed": o.seed = Int(arg, Value()); break;
                case "--headless": o.headless = true; break;
                case "--autodrive": o.autodrive = true; break;
                case "--record-audio": o.recordAudioPath = Value(); break;
                case "--replay": o.replayPath = Value(); break;
                case "--pose-log": o.poseLogPath = Value(); break;
                case "--quality": o.quality = Quality(Value()); break;
                // Reading goes on after this, so a later unknown option still throws even though
                // help was asked for.
                case "--help" or "-h": o.help = true; break;
                case "--version": o.version = true; break;
                case "--write-icon": o.writeIconPath = Value(); break;
                case "--track": o.track = Value(); break;
                case "--theme": o.theme = Value(); break;
                case "--reverse": o.reverse = true; break;
                case "--time": o.timeOfDay = Value(); break;
                case "--track-hash": o.trackHash = Value(); break;
                // Shares the track field with --track, so the checks below treat a race as having
                // a track. If both are given, the later one names the track and the run stays a
                // race.
                case "--race": o.track = Value(); o.race = true; break;
                case "--laps": o.SetLaps(Within(arg, Value(), 1, 5)); break;
                case "--opponents": o.SetOpponents(Within(arg, Value(), 1, 7)); break;
                case "--difficulty": o.SetDifficulty(Difficulty(Value())); break;
                // A stray value lands here too, such as the second word of an unquoted name with a
                // space in it.
                default: throw new UsageException($"unknown option '{arg}'");
            }
        }
        // From here on the checks need the whole command line, which is why they wait for the loop
        // to end.
        if (o.track is not null && o.scene is not null) throw new UsageException("--track and --scene both choose where to start: give one");
        if (!o.race && o.raceSettingsGiven) throw new UsageException("--laps, --opponents and --difficulty go with --race");
        if (o.track is null && (o.reverse || o.timeOfDay is not null || o.theme is not null))
            throw new UsageException("--reverse, --time and --theme go with --track");
        // The comparison is exact, so "New" counts as a track's name and not as a request for a
        // new one. "--race new" with a theme passes.
        if (o.theme is not null && o.track != "new") throw new UsageException("--theme goes with --track new");
        if (o.headless && o.screenshotPath is not null)
            throw new UsageException("--screenshot needs a window: headless runs draw nothing (leave out --headless)");
        return o;
    }

    /// <summary>
    /// Both ends are allowed: with 1 to 5, "5" passes and "6" throws. Text that is no number fails
    /// earlier, in Int.
    /// </summary>
    static int Within(string option, string text, int min, int max)
    {
        var n = Int(option, text);
        if (n < min || n > max) throw new UsageException($"{option} runs from {min} to {max}, not {n}");
        return n;
    }

    /// <summary>
    /// Case matters: "Easy" is refused.
    /// </summary>
    static string Difficulty(string text) => text switch
    {
        "easy" or "normal" or "hard" => text,
        _ => throw new UsageException($"--difficulty expects easy, normal or hard, not '{text}'"),
    };

    /// <summary>A picture's path: it must end in .png and must not be a folder.</summary>
    public static string PngPath(string option, string path)
    {
        // Capitals are accepted here, so "shot.PNG" passes.
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            throw new UsageException($"{option} saves PNG pictures: the path must end in .png, not '{path}'");
        // A folder can itself be named like a picture, so the ending alone does not settle it.
        if (System.IO.Directory.Exists(path))
            throw new UsageException($"{option} '{path}' is a folder; give the picture's file name");
        return path;
    }

    /// <summary>
    /// The accepted names come from PictureQualities, for the test and the message alike, so this
    /// method keeps no list of its own.
    /// </summary>
    static PictureQuality Quality(string text)
        => PictureQualities.TryParse(text, out var quality) ? quality
            : throw new UsageException($"--quality expects one of {PictureQualities.List()}, not '{text}'");

    /// <summary>
    /// Only digits with an optional sign in front pass, whatever the system's language: "-5" and
    /// "+5" do, while "1,000", "1.0", a text with spaces and a number too big for an int all get
    /// the same message.
    /// </summary>
    static int Int(string option, string text)
    {
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
            throw new UsageException($"{option} expects a whole number, not '{text}'");
        return n;
    }

    /// <summary>
    /// Zero is refused along with the negatives.
    /// </summary>
    static int PositiveInt(string option, string text)
    {
        var n = Int(option, text);
        if (n <= 0) throw new UsageException($"{option} expects a number above 0, not '{text}'");
        return n;
    }

    /// <summary>
    /// Lower-casing first lets "1280X720" through. The text must then split into exactly two parts.
    /// </summary>
    static (int, int) Size(string text)
    {
        var parts = text.ToLowerInvariant().Split('x');
        // The count is tested first so that parts[1] exists when it is read. NumberStyles.None
        // takes bare digits only, which rules out signs and spaces, and "800x" fails on its empty
        // second part. The limits 64 and 16384 are themselves allowed.
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            || w < 64 || h < 64 || w > 16384 || h > 16384)
            throw new UsageException($"--size expects WIDTHxHEIGHT such as 1280x720 (64 to 16384 each), not '{text}'");
        return (w, h);
    }
}
