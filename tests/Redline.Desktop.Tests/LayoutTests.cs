using System.IO;
using System.Linq;
using System.Text.RegularExpressions;

namespace Redline.Desktop.Tests;

/// <summary>
/// Each menu screen, opened in the real window with the keys a player would press, laid out at every supported
/// window size with the real font: no control or text leaves the window, none overlaps another, every text fits.
/// </summary>
public class LayoutTests
{
    static void Check(string scene, string script, int checks)
    {
        using var run = new DesktopRun();
        var path = run.Path_("layout.txt");
        File.WriteAllText(path, script);
        run.Start("--scene", scene, "--input", path, "--frames", "3000");
        Assert.True(run.exitCode == 0, run.Describe());
        var faults = run.log.Split('\n').Where(l => l.Contains("Layout at ")).ToArray();
        Assert.True(faults.Length == 0, string.Join("\n", faults));
        var done = Regex.Matches(run.log, "Layout checked at 7 sizes in " + scene + ": 0 problems").Count;
        Assert.True(done == checks, $"{done} of {checks} checks ran\n{run.Describe()}");
    }

    [DisplayFact]
    public void MainMenu_ItsPanelsAndTheCarList_FitEveryWindowSize()
        => Check("MainMenu",
            // language panel; menu; car list; settings (both pages); quit prompt
            "0.6 check-layout\n0.7 tap Enter\n1.3 check-layout\n1.4 tap Down\n1.5 tap Down\n1.6 tap Enter\n2.4 check-layout\n" +
            "2.5 tap Escape\n2.7 tap Down\n2.8 tap Down\n2.9 tap Down\n3.0 tap Enter\n3.2 check-layout\n3.3 tap Tab\n3.4 tap Tab\n3.5 tap Enter\n" +
            "3.7 check-layout\n3.8 tap Escape\n4.0 tap Escape\n4.2 check-layout\n4.3 tap Escape\n4.4 quit\n", 6);

    [DisplayFact]
    public void LevelScreen_WithAndWithoutALevelChosen_FitsEveryWindowSize()
        // first view; level 2 chosen (locked: its unlock line shows); the focus on the race button
        => Check("LevelSelection", "0.5 check-layout\n0.6 tap Right\n0.8 check-layout\n0.9 tap Down\n1.0 check-layout\n1.1 quit\n", 3);

    [DisplayFact]
    public void Garage_EveryScreen_FitsEveryWindowSize()
        // first screen; car browser; upgrade shop; the paint row; map choice
        => Check("awakeScene",
            "0.5 check-layout\n0.6 tap Down\n0.7 tap Enter\n1.5 check-layout\n1.6 tap Right\n1.7 tap Enter\n2.2 check-layout\n" +
            "2.3 tap Tab\n2.4 tap Tab\n2.5 tap Tab\n2.6 tap Tab\n2.7 tap Tab\n2.8 tap Enter\n3.2 check-layout\n" +
            "3.3 tap Escape\n3.4 tap Escape\n3.5 tap Escape\n3.7 tap Right\n3.8 tap Enter\n4.2 check-layout\n4.3 quit\n", 5);

    [DisplayFact]
    public void Splash_FitsEveryWindowSize()
        => Check("Splash", "0.5 check-layout\n0.6 quit\n", 1);
}
