using System.IO;
using System.Linq;
using System.Text.RegularExpressions;

namespace Redline.Desktop.Tests;

/// <summary>
/// Each menu screen, opened in the real window with the keys a player would press, laid out at every supported
/// window size with the real font: no control or text leaves the window, none overlaps another, every text fits.
/// </summary>
[Trait("Category", "Window")]
public class LayoutTests
{
    /// <param name="start">how the game is started, when not with <c>--scene</c> <paramref name="scene"/></param>
    static void Check(string scene, string script, int checks, DesktopRun? prepared = null, string size = "1280x720", string[]? start = null)
    {
        using var run = prepared ?? new DesktopRun();
        var path = run.Path_("layout.txt");
        File.WriteAllText(path, WithNotice(script));
        run.Start([.. start ?? ["--scene", scene], "--input", path, "--frames", "3000", "--size", size]);
        Assert.True(run.exitCode == 0, run.Describe());
        var faults = run.log.Split('\n').Where(l => l.Contains("Layout at ")).ToArray();
        Assert.True(faults.Length == 0, string.Join("\n", faults));
        var done = Regex.Matches(run.log, "Layout checked at 7 sizes in " + scene + ": 0 problems").Count;
        Assert.True(done == checks, $"{done} of {checks} checks ran\n{run.Describe()}");
    }

    // Each look is taken with a notice on show (F12's "Screenshot saved" a moment before): a notice hides
    // nothing the player reads or presses on any screen.
    static string WithNotice(string script)
    {
        var lines = new System.Collections.Generic.List<string>();
        foreach (var line in script.Split('\n', System.StringSplitOptions.RemoveEmptyEntries))
        {
            var words = line.Split(' ');
            if (words.Length == 2 && words[1] == "check-layout" && !script.Contains("tap F12"))
                lines.Add((double.Parse(words[0], System.Globalization.CultureInfo.InvariantCulture) - 0.1).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + " tap F12");
            lines.Add(line);
        }
        return string.Join("\n", lines) + "\n";
    }

    [DisplayFact]
    public void MainMenu_ItsPanelsAndTheCarList_FitEveryWindowSize()
        => Check("MainMenu",
            // language panel; menu; car list; settings (both pages); quit prompt
            "1.10 check-layout\n1.35 tap Enter\n1.95 check-layout\n2.20 tap Down\n2.45 tap Down\n2.70 tap Enter\n3.30 check-layout\n3.55 tap Escape\n3.80 tap Down\n4.05 tap Down\n4.30 tap Down\n4.55 tap Down\n4.80 tap Enter\n5.40 check-layout\n5.65 tap Tab\n5.90 tap Tab\n6.15 tap Enter\n6.75 check-layout\n7.00 tap Escape\n7.25 tap Escape\n7.85 check-layout\n8.10 tap Escape\n8.35 quit\n", 6);

    [DisplayFact]
    public void TrackScreen_WithACodeAndFavourites_FitsEveryWindowSize()
        // first view; a code typed part way; favourites added, reversed at night
        => Check("Tracks", "1.10 check-layout\n1.35 tap K\n1.60 tap 7\n1.85 check-layout\n2.10 tap Backspace\n2.35 tap Backspace\n2.60 check-layout\n2.85 quit\n", 3);

    [DisplayFact]
    public void RaceSetup_WithAGeneratedTrackFromTheTrackScreen_FitsEveryWindowSize()
        // RACE on the track screen: the set-up screen with the code as its track, then a time trial of it
        => Check("RaceSetup", "1.10 tap Enter\n1.70 check-layout\n1.95 tap Up\n2.20 tap Up\n2.45 tap Up\n2.70 tap Up\n2.95 tap Up\n3.20 tap Up\n3.45 tap Up\n3.70 tap Up\n3.95 tap Right\n4.55 check-layout\n4.80 quit\n", 2, start: ["--scene", "Tracks"]);

    [DisplayFact]
    public void LevelScreen_WithAndWithoutALevelChosen_FitsEveryWindowSize()
        // first view; level 2 chosen (locked: its unlock line shows); the focus on the race button
        => Check("LevelSelection", "1.10 check-layout\n1.35 tap Right\n1.95 check-layout\n2.20 tap Down\n2.80 check-layout\n3.05 quit\n", 3);

    [DisplayFact]
    public void Garage_EveryScreen_FitsEveryWindowSize()
        // first screen; car browser; upgrade shop; the paint row; map choice
        => Check("awakeScene",
            "1.10 check-layout\n1.25 tap Down\n1.40 tap Up\n1.60 tap Enter\n2.20 check-layout\n2.45 tap Right\n2.70 tap Enter\n3.30 check-layout\n3.55 tap Tab\n3.80 tap Tab\n4.05 tap Tab\n4.30 tap Tab\n4.55 tap Tab\n4.80 tap Enter\n5.40 check-layout\n5.65 tap Escape\n5.90 tap Escape\n6.15 tap Escape\n6.40 tap Right\n6.65 tap Enter\n7.25 check-layout\n7.50 quit\n", 5);

    [DisplayFact]
    public void GarageUpgrades_TheEngineLevels_WithTheFocusedLevelsFigures_FitEveryWindowSize()
        // the upgrade screen once its camera has come round; the engine's levels, level 2 in focus
        => Check("awakeScene",
            "1.10 tap Down\n1.25 tap Up\n1.40 tap Enter\n2.00 tap Right\n2.20 tap Enter\n4.50 check-layout\n4.70 tap Enter\n4.90 tap Right\n5.10 tap Right\n5.70 check-layout\n5.90 quit\n", 2);

    [DisplayFact]
    public void ReplayList_EmptyAndFull_FitsEveryWindowSize()
    {
        Check("Replays", "1.10 check-layout\n1.35 quit\n", 1);
        // More recordings than a page, one of them damaged, the focus on a row. The window is the shortest
        // canvas, so its page of rows is the one every other size has room for.
        var run = new DesktopRun();
        run.Start("--headless", "--scene", "TestTrack", "--autodrive", "--frames", "12000");
        Assert.True(run.exitCode == 0, run.Describe());
        var folder = Path.Combine(run.dataHome, "redline", "replays");
        var recording = File.ReadAllBytes(Directory.GetFiles(folder, "race-*.rlreplay").Single());
        for (var i = 0; i < 12; i++) File.WriteAllBytes(Path.Combine(folder, $"race-202601{10 + i}-120000-000-TestTrack.rlreplay"), recording);
        File.WriteAllBytes(Path.Combine(folder, "race-20250101-120000-000-Env3.rlreplay"), recording[..40]);
        Check("Replays", "1.10 tap Down\n1.35 tap Down\n1.60 check-layout\n1.85 quit\n", 1, run, "1600x600");
    }

    [DisplayTheory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void RaceHud_OnTheGrid_AndWithANoticeShowing_FitsEveryWindowSize_AndNothingLiesOverItsReadouts(int controls)
    {
        // Each of the three control layouts the main menu offers: pads left, pads right, the key names alone.
        var run = new DesktopRun();
        var profile = Path.Combine(run.directory, "config", "redline", "profile.json");
        Directory.CreateDirectory(Path.GetDirectoryName(profile)!);
        File.WriteAllText(profile, "{ \"ints\": { \"controls\": " + controls + " }, \"strings\": {} }");
        Check("Env0", "2.00 check-layout\n3.00 tap F12\n3.30 check-layout\n3.50 quit\n", 2, run);
    }

    [DisplayFact]
    public void QuickRaceHud_WithItsLaps_FitsEveryWindowSize_AndNothingLiesOverItsReadouts()
        // Laps show a panel of their own under the place; the race is under way at the second look.
        => Check("Track-Meadow-3laps-5rivals-normal", "2.00 check-layout\n8.00 check-layout\n8.20 quit\n", 2, start: ["--race", "Meadow", "--laps", "3"]);

    [DisplayFact]
    public void RaceSetupAndStandings_FitEveryWindowSize()
    {
        // The set-up screen and the standings screen as they first open.
        Check("RaceSetup", "1.10 check-layout\n1.35 quit\n", 1);
        Check("Standings", "1.10 check-layout\n1.35 quit\n", 1);
    }

    [DisplayFact]
    public void Splash_FitsEveryWindowSize()
        => Check("Splash", "0.30 check-layout\n0.40 quit\n", 1);
}
