/*
 * Runs the desktop program as its own process through DesktopRun and judges it from outside, by
 * exit code, output streams, log and the files it leaves. A test writes its input first, then
 * calls Start, and only after that reads the results. Refused command lines and input scripts are
 * checked for an exit code and a message. Accepted runs are checked through their WAV bytes or
 * through pictures decoded by PngReader. Input scripts stand in for a player, and ClickScript
 * supplies the button click to the headless and the windowed test alike.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Text.RegularExpressions;
using Redline.Content;

namespace Redline.Desktop.Tests;

/// <summary>
/// The trait sits on the class, so a filter on this category takes in or leaves out the headless
/// tests here as well.
/// </summary>
[Trait("Category", "Window")]
public class ProgramTests
{
    /// <summary>
    /// In each row '|' separates the arguments and {run} stands for the run's directory. A row
    /// ending in '|' passes an empty last argument, and one ending in "| " passes a single space.
    /// </summary>
    [Theory]
    [InlineData("--frames|abc", "--frames expects a whole number")]
    [InlineData("--frames|0", "--frames expects a number above 0")]
    [InlineData("--size|12x", "--size expects WIDTHxHEIGHT")]
    [InlineData("--headless|--scene", "--scene needs a value")]
    [InlineData("--warp-speed", "unknown option '--warp-speed'")]
    [InlineData("--headless|--scene|NoSuchScene", "no scene named 'NoSuchScene'")]
    [InlineData("--headless|--input|/nonexistent/script.txt", "cannot read input script")]
    [InlineData("--headless|--record-audio|/proc/nonexistent/sound.wav", "--record-audio cannot write '/proc/nonexistent/sound.wav'")]
    [InlineData("--headless|--profile|", "--profile needs a value, not an empty text")]
    [InlineData("--headless|--input|", "--input needs a value, not an empty text")]
    [InlineData("--headless|--record-audio| ", "--record-audio needs a value, not an empty text")]
    [InlineData("--headless|--screenshot|{run}/shot.png", "--screenshot needs a window: headless runs draw nothing")]
    [InlineData("--screenshot|shot.jpg", "the path must end in .png, not 'shot.jpg'")]
    [InlineData("--screenshot|{run}/cwd", "must end in .png")]
    [InlineData("--headless|--frames|1|--profile|/dev/null", "the profile '/dev/null' is a character device, not a regular file")]
    [InlineData("--headless|--frames|1|--profile|{run}", "is a directory, not a regular file")]
    [InlineData("--headless|--frames|1|--profile|{run}/pipe", "is a named pipe (FIFO), not a regular file")]
    public void BadCommandLine_ExitsWithCode2_AndSaysWhy(string args, string message)
    {
        using var run = new DesktopRun();
        // Only the FIFO row needs something made beforehand. The pipe has to exist before Start,
        // or the program would meet a missing path instead.
        if (args.Contains("{run}/pipe", StringComparison.Ordinal))
        {
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", run.Path_("pipe"));
            mkfifo.WaitForExit();
        }
        // Split keeps empty entries, which the empty-text rows rely on: "--headless|--profile|"
        // becomes three arguments, the last one empty.
        run.Start(args.Replace("{run}", run.directory, StringComparison.Ordinal).Split('|'));
        Assert.True(run.exitCode == 2, run.Describe());
        Assert.Contains(message, run.stderr);
        // .NET starts each stack trace line with "   at ", so this proves the user got a message
        // and not an unhandled exception.
        Assert.DoesNotContain("   at ", run.stderr + run.stdout);
    }

    /// <summary>
    /// NaN, Infinity and -1 parse as numbers, so a plain parse check would let them through. 1e400
    /// is beyond the range of a double and turns into infinity in .NET.
    /// </summary>
    [Theory]
    [InlineData("NaN tap Up", "must start with a time")]
    [InlineData("Infinity tap Up", "must start with a time")]
    [InlineData("1e400 tap Up", "must start with a time")]
    [InlineData("-1 tap Up", "must start with a time")]
    [InlineData("1.0 click NaN 540", "a point is two numbers")]
    [InlineData("1.0 screenshot shots/after.bmp", "must end in .png")]
    public void BadInputScriptTime_ExitsWithCode2_NamingTheLine(string line, string message)
    {
        using var run = new DesktopRun();
        var script = run.Path_("bad.txt");
        File.WriteAllText(script, $"# warm up\n0.5 down Up\n{line}\n");
        run.Start("--headless", "--input", script);
        Assert.True(run.exitCode == 2, run.Describe());
        Assert.Contains("bad.txt:3", run.stderr);
        Assert.Contains(message, run.stderr);
        Assert.DoesNotContain("   at ", run.stderr + run.stdout);
    }

    [DisplayFact]
    public void Window_SizeBeyondTheMonitor_IsCutToTheMonitor_WithALogLine()
    {
        using var run = new DesktopRun();
        var png = run.Path_("big.png");
        run.Start("--scene", "Sandbox", "--size", "16384x16384", "--frames", "3", "--screenshot", png);
        Assert.True(run.exitCode == 0, run.Describe());
        Assert.Contains("The window size 16384x16384 is larger than the monitor", run.log);
        var (width, height, _) = PngReader.Read(png);
        // The upper bounds show that the size was cut. The lower ones catch a cut that goes too
        // far and leaves a tiny window.
        Assert.True(width < 16384 && height < 16384 && width >= 640 && height >= 480, $"the window is {width}x{height}");
    }

    [DisplayFact]
    public void Window_ScreenshotThatCannotBeSaved_FailsTheRun_SayingWhy()
    {
        using var run = new DesktopRun();
        // A regular file where a folder is needed makes the save fail whatever the user's rights
        // are, even for root.
        var blocker = run.Path_("blocker");
        File.WriteAllText(blocker, "a file where the picture's folder should be");
        run.Start("--scene", "Sandbox", "--frames", "5", "--screenshot", Path.Combine(blocker, "shot.png"));
        // The path ends in .png, so the command line is accepted and the failure comes only with
        // the save. That is why the code is 7 and not the 2 of a bad command line.
        Assert.True(run.exitCode == 7, run.Describe());
        Assert.Contains($"could not save the screenshot '{Path.Combine(blocker, "shot.png")}'", run.stderr);
        Assert.DoesNotContain("   at ", run.stderr + run.stdout);
    }

    [Fact]
    public void PipesInPlaceOfTheSettingsAndRecords_AreRefused_AndTheGameStarts()
    {
        using var run = new DesktopRun();
        var settings = Path.Combine(run.directory, "config", "redline", "settings.json");
        var records = Path.Combine(run.dataHome, "redline", "records.json");
        // Opening a FIFO to read normally blocks until a writer appears, so a game that simply
        // opened these files could hang at start. mkfifo does not create parent folders, so they
        // are made first.
        foreach (var pipe in new[] { settings, records })
        {
            Directory.CreateDirectory(Path.GetDirectoryName(pipe)!);
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", pipe);
            mkfifo.WaitForExit();
        }
        run.Start("--headless", "--frames", "2");
        // A pipe given with --profile ends the run with code 2, but these two files are only
        // reported in the log and the game goes on.
        Assert.True(run.exitCode == 0, run.Describe());
        Assert.Contains($"the settings '{settings}' is a named pipe (FIFO)", run.log);
        Assert.Contains($"the records '{records}' is a named pipe (FIFO)", run.log);
    }

    /// <summary>
    /// Here the time is valid and the command word is not, so the line number must be given for an
    /// unknown command too.
    /// </summary>
    [Fact]
    public void BadInputScriptLine_ExitsWithCode2_NamingTheLine()
    {
        using var run = new DesktopRun();
        var script = run.Path_("bad.txt");
        File.WriteAllText(script, "# warm up\n0.5 down Up\n1.0 hop Up\n");
        run.Start("--headless", "--input", script);
        Assert.True(run.exitCode == 2, run.Describe());
        Assert.Contains("bad.txt:3", run.stderr);
    }

    [Fact]
    public void Headless_ClickOnSandboxButton_LogsTheClick_AndRecordsSound()
    {
        using var run = new DesktopRun();
        var script = run.Path_("click.txt");
        File.WriteAllText(script, ClickScript());
        var wav = run.Path_("sound.wav");
        // At 1/60 s a frame, the click at 1.0 s falls near frame 60 of 120, which leaves about a
        // second for its sound to be recorded.
        run.Start("--headless", "--scene", "Sandbox", "--frames", "120", "--input", script, "--record-audio", wav);
        Assert.True(run.exitCode == 0, run.Describe());
        Assert.Contains(SandboxScene.clickLogLine, run.log);

        // 120 frames of 1/60 s: two seconds of stereo 16-bit sound, and not silence.
        var bytes = File.ReadAllBytes(wav);
        // A 44-byte WAV header comes first, then 4 bytes per frame (two channels of 2 bytes). A
        // file of 384,044 bytes gives (384,044 - 44) / 4 = 96,000 frames, exactly two seconds.
        var frames = (bytes.Length - 44) / 4;
        Assert.InRange(frames, 2 * 48000 - 1024, 2 * 48000 + 1024);
        var loudest = 0;
        // The cast to int comes before Abs because Math.Abs throws on the short -32768. Testing i
        // + 1 keeps an odd last byte from being read as half a sample.
        for (var i = 44; i + 1 < bytes.Length; i += 2) loudest = Math.Max(loudest, Math.Abs((int)BitConverter.ToInt16(bytes, i)));
        Assert.True(loudest > 300, $"the recording is silent (peak {loudest})");
    }

    // Two processes hash objects differently; a race must not depend on that.
    [Fact]
    public void Headless_SameRaceInTwoProcesses_SoundsTheSame()
    {
        // Each call has its own DesktopRun, so the second race finds nothing left by the first.
        // The bytes are read before the return disposes of the run.
        byte[] Race()
        {
            using var run = new DesktopRun();
            var wav = run.Path_("race.wav");
            run.Start("--headless", "--scene", "TestTrack", "--autodrive", "--seed", "7", "--frames", "1500", "--record-audio", wav);
            Assert.True(run.exitCode == 0, run.Describe());
            return File.ReadAllBytes(wav);
        }

        var first = Race();
        var second = Race();
        // Two recordings without sound would also be equal, so the length is checked first. The
        // limit is 192,044 bytes, one second, while 1500 frames should give about 25.
        Assert.True(first.Length > 44 + 4 * 48000, "the race recorded less than a second");
        Assert.True(first.AsSpan().SequenceEqual(second), "two runs of the same race sounded different");
    }

    [DisplayFact]
    public void Window_ClickOnSandboxButton_LogsTheClick()
    {
        using var run = new DesktopRun();
        var script = run.Path_("click.txt");
        // The script's quit ends the run 1.5 s after the click; the 3000 frames are only a cap in
        // case it does not.
        File.WriteAllText(script, ClickScript() + "2.5 quit\n");
        run.Start("--scene", "Sandbox", "--input", script, "--frames", "3000");
        Assert.True(run.exitCode == 0, run.Describe());
        Assert.Contains(SandboxScene.clickLogLine, run.log);
        Assert.Contains(SandboxScene.clickLogLine, run.stdout);
    }

    [DisplayFact]
    public void Window_SandboxScreenshot_IsNeitherBlankNorUniform()
    {
        using var run = new DesktopRun();
        var png = run.Path_("shots/sandbox.png");
        run.Start("--scene", "Sandbox", "--frames", "120", "--screenshot", png);
        Assert.True(run.exitCode == 0, run.Describe());
        var (width, height, rgba) = PngReader.Read(png);
        // No --size is passed, so this also pins the default window size.
        Assert.Equal((1280, 720), (width, height));

        // Pixels are counted by colour with alpha left out, each packed into one int: (255, 128,
        // 0) becomes 0xFF8000.
        var counts = new Dictionary<int, int>();
        for (var i = 0; i < rgba.Length; i += 4)
        {
            var key = rgba[i] << 16 | rgba[i + 1] << 8 | rgba[i + 2];
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        var commonest = counts.Values.Max();
        Assert.True(counts.Count > 200, $"only {counts.Count} colours in the picture");
        // The colour count alone would pass a picture with detail in one corner and nothing
        // elsewhere. Of 921,600 pixels, one colour must cover fewer than 552,960.
        Assert.True(commonest < width * height * 0.6, $"one colour covers {commonest * 100 / (width * height)} % of the picture");
    }

    [DisplayFact]
    public void Window_F12_SavesTimeStampedPictures_AndF11GoesFullscreen()
    {
        using var run = new DesktopRun();
        var script = run.Path_("keys.txt");
        // The second F12 comes a full second after F11, so that the window has time to change size
        // before its picture is taken.
        File.WriteAllText(script, "1.0 tap F12\n1.5 tap F11\n2.5 tap F12\n3.0 quit\n");
        run.Start("--scene", "Sandbox", "--input", script, "--frames", "3000");
        Assert.True(run.exitCode == 0, run.Describe());

        var folder = Path.Combine(run.dataHome, "redline", "screenshots");
        // Without the folder the list is empty, so the next check fails with the run's description
        // and not with an exception. The digits in the names have fixed widths, so ordinal order
        // is also time order and shots[0] is the picture from before F11.
        var shots = Directory.Exists(folder) ? Directory.GetFiles(folder).Order(StringComparer.Ordinal).ToArray() : [];
        Assert.True(shots.Length == 2, $"{shots.Length} pictures in {folder}\n{run.Describe()}");
        Assert.All(shots, s => Assert.Matches(@"^redline-\d{8}-\d{6}-\d{3}\.png$", Path.GetFileName(s)));
        var (w0, h0, first) = PngReader.Read(shots[0]);
        var (w1, h1, _) = PngReader.Read(shots[1]);
        Assert.Equal((1280, 720), (w0, h0));
        // This holds only on a monitor larger than 1280x720 in both directions.
        Assert.True(w1 > 1280 && h1 > 720, $"after F11 the picture is {w1}x{h1}");
        // Distinct works on single bytes here, not on pixels. A picture of one colour has at most
        // four different values, so more than 16 means something was drawn.
        Assert.True(first.Distinct().Count() > 16, "the F12 picture is blank");
        // Only our picture: nothing dropped into the working directory.
        Assert.Empty(Directory.GetFiles(run.workingDirectory));
    }

    [DisplayFact]
    public void Window_RecordAudio_ThroughTheDevice_KeepsGameTime_AndIsNotSilent()
    {
        using var run = new DesktopRun();
        var script = run.Path_("quit.txt");
        File.WriteAllText(script, "3.0 quit\n");
        var wav = run.Path_("sound.wav");
        run.Start("--scene", "Sandbox", "--input", script, "--record-audio", wav);
        Assert.True(run.exitCode == 0, run.Describe());
        // The test needs a working audio device; without one the recording would not show what the
        // device path does.
        Assert.DoesNotContain("No audio device", run.log);

        // The recording follows the game's clock, however slowly the machine ran its frames: the device is
        // primed with two chunks of 1,024 frames, and at most four chunks owed at the end are never mixed.
        var ran = Regex.Match(run.log, @"Ran \d+ frames, ([\d.]+) s of game time");
        Assert.True(ran.Success, run.Describe());
        // The expected length comes from the game time in the log, not from the script. For 3.00 s
        // it is 144,000 frames, and the check below accepts 141,952 to 146,056.
        var owed = double.Parse(ran.Groups[1].Value, CultureInfo.InvariantCulture) * 48000;
        var bytes = File.ReadAllBytes(wav);
        var frames = (bytes.Length - 44) / 4;
        Assert.InRange(frames, owed - 2 * 1024, owed + 2 * 1024 + 8);
        var loudest = 0;
        for (var i = 44; i + 1 < bytes.Length; i += 2) loudest = Math.Max(loudest, Math.Abs((int)BitConverter.ToInt16(bytes, i)));
        Assert.True(loudest > 300, $"the recording is silent (peak {loudest})");
    }

    /// <summary>
    /// Takes the point from the scene itself, so the tests follow the button if it moves. The
    /// invariant culture keeps a decimal comma out of the script, and the closing newline lets a
    /// caller append further commands.
    /// </summary>
    static string ClickScript()
    {
        var (x, y) = SandboxScene.buttonCanvasCentre;
        return string.Create(CultureInfo.InvariantCulture, $"# press the Sandbox button\n1.0 click {x} {y}\n");
    }
}
