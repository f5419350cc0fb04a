using System;
using System.Diagnostics;
using System.IO;
using System.Linq;
using System.Threading;
using System.Threading.Tasks;
using Redline.Content;

namespace Redline.Desktop.Tests;

/// <summary>
/// xdotool moves the display's one pointer, so a window opened by a test running in parallel could
/// cover this one or take its clicks.
/// </summary>
[CollectionDefinition(name, DisableParallelization = true)]
public sealed class AloneOnTheDisplay
{
    public const string name = "alone on the display";
}

/// <summary>Clicks and key presses whose press and release reach the window between two frames (a touchpad's tap, a fast typist) still count, once each.</summary>
[Collection(AloneOnTheDisplay.name)]
[Trait("Category", "Window")]
public class QuickClickTests
{
    /// <summary>
    /// Gives null both when the tool exits with an error and when it cannot be started, so one null
    /// test also covers a missing install.
    /// </summary>
    static string? Xdotool(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(info)!;
            var output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0 ? output : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }

    /// <summary>Why no window was found: the program's own words when it ended before one showed.</summary>
    static string WhyNoWindow(Task game, DesktopRun run) => !game.IsCompleted
        ? "the window did not show within 20 s"
        : game.Exception is { } fault ? $"the program could not be run: {fault.InnerException?.Message}" : $"the program ended before its window showed: {run.Describe()}";

    [DisplayFact]
    public void Window_ClicksFasterThanAFrame_EachClickOnce()
    {
        if (Xdotool("version") is null)
        {
            Assert.Fail("xdotool is needed to send clicks to the window (apt-get install xdotool)");
            return;
        }
        using var run = new DesktopRun();
        var script = run.Path_("quit.txt");
        File.WriteAllText(script, "9.0 quit\n");
        var game = Task.Run(() => run.Start("--scene", "Sandbox", "--size", "1920x1080", "--input", script));
        string? window = null;
        for (var i = 0; i < 100 && window is null && !game.IsCompleted; i++)
        {
            Thread.Sleep(200);
            window = Xdotool("search", "--name", "^Redline$")?.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault();
        }
        Assert.True(window is not null, WhyNoWindow(game, run));
        Thread.Sleep(1500);
        var (x, y) = SandboxScene.buttonCanvasCentre;
        Xdotool("mousemove", "--window", window!, ((int)x).ToString(), ((int)y).ToString());
        Thread.Sleep(300);
        // xdotool's click sends the press and the release back to back: both arrive within one frame.
        for (var i = 0; i < 5; i++)
        {
            Xdotool("click", "1");
            Thread.Sleep(300);
        }
        game.Wait();
        Assert.True(run.exitCode == 0, run.Describe());
        var clicks = run.log.Split('\n').Count(l => l.Contains(SandboxScene.clickLogLine));
        Assert.True(clicks == 5, $"{clicks} of 5 quick clicks counted\n{run.Describe()}");
    }

    [DisplayFact]
    public void Window_KeysFasterThanAFrame_EachPressOnce()
    {
        if (Xdotool("version") is null)
        {
            Assert.Fail("xdotool is needed to send keys to the window (apt-get install xdotool)");
            return;
        }
        using var run = new DesktopRun();
        var profile = Path.Combine(run.directory, "config", "redline", "profile.json");
        Directory.CreateDirectory(Path.GetDirectoryName(profile)!);
        File.WriteAllText(profile, "{ \"ints\": { \"Language\": 1 }, \"strings\": {} }");
        var script = run.Path_("quit.txt");
        File.WriteAllText(script, "14.0 quit\n");
        var game = Task.Run(() => run.Start("--scene", "MainMenu", "--size", "1280x720", "--input", script));
        string? window = null;
        for (var i = 0; i < 100 && window is null && !game.IsCompleted; i++)
        {
            Thread.Sleep(200);
            window = Xdotool("search", "--name", "^Redline$")?.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault();
        }
        Assert.True(window is not null, WhyNoWindow(game, run));
        Thread.Sleep(2000);
        // xdotool's key sends the press and the release back to back: both arrive within one frame. Four Downs
        // from PLAY reach GARAGE (RACE, CARS, TRACKS, GARAGE) only if each counts once; then Esc comes back.
        foreach (var key in new[] { "Down", "Down", "Down", "Down", "Return" })
        {
            Xdotool("key", "--window", window!, key);
            Thread.Sleep(400);
        }
        Thread.Sleep(3000);
        Xdotool("key", "--window", window!, "Escape");
        game.Wait();
        Assert.True(run.exitCode == 0, run.Describe());
        Assert.Contains("Scene 'awakeScene' loaded", run.log);
        Assert.Contains("Screen 'MainMenu' shown", run.log);
    }
}
