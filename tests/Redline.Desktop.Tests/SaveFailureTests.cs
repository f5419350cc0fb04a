/*
 * Runs the desktop program with a symbolic link where the profile's temporary file goes, and
 * checks that the race is still won, the failure is shown on screen and nothing is written through
 * the link.
 */
using System;
using System.IO;

namespace Redline.Desktop.Tests;

/// <summary>A win that cannot be saved says so on screen instead of only in the log.</summary>
public sealed class SaveFailureTests
{
    [Fact]
    public void AWinOnAProfileThatCannotBeSaved_PutsTheSaveLineOnScreen()
    {
        if (OperatingSystem.IsWindows()) return;
        using var run = new DesktopRun();
        var folder = Directory.CreateDirectory(Path.Combine(run.directory, "config", "redline")).FullName;
        // Had the save written through this link, its target would exist and the last assertion
        // would fail.
        File.CreateSymbolicLink(Path.Combine(folder, "profile.json.tmp"), run.Path_("elsewhere"));
        run.Start("--headless", "--autodrive", "--scene", "Env0");
        Assert.True(run.exitCode == 0, run.Describe());
        Assert.Contains("Race over: win", run.stdout);
        Assert.Contains("On screen: PROGRESS CANNOT BE SAVED: the temporary file 'profile.json.tmp' is a symbolic link", run.log);
        Assert.False(File.Exists(run.Path_("elsewhere")));
    }
}
