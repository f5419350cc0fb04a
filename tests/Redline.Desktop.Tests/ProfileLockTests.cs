using System;
using System.Diagnostics;
using System.IO;
using System.Threading;

namespace Redline.Desktop.Tests;

/// <summary>Two games on one profile: the second start is refused while the first runs, and a killed game never keeps it.</summary>
public sealed class ProfileLockTests
{
    // The README's exit code for a profile another game is running with.
    const int profileInUseExitCode = 8;

    [Fact]
    public void SecondGameOnAProfile_IsRefused_OwnProfilesRunSideBySide_AndAKilledGameLetsGo()
    {
        using var run = new DesktopRun();
        var profile = Path.Combine(run.directory, "config", "redline", "profile.json");
        using var first = Process.Start(run.Info("--headless", "--scene", "MainMenu"))!;
        first.OutputDataReceived += (_, _) => { };
        first.ErrorDataReceived += (_, _) => { };
        first.BeginOutputReadLine();
        first.BeginErrorReadLine();
        try
        {
            // The lock is taken before the log opens: once the first game logs, it holds the profile.
            for (var i = 0; i < 1200 && run.log.Length == 0 && !first.HasExited; i++) Thread.Sleep(50);
            Assert.False(first.HasExited, "the first game stopped");
            Assert.True(File.Exists(profile + ".lock"));

            run.Start("--headless", "--frames", "5");
            Assert.True(run.exitCode == profileInUseExitCode, run.Describe());
            Assert.Contains("Redline is already running with this profile", run.stderr);

            // A run of its own profile is another player's game and starts beside it.
            run.Start("--headless", "--frames", "5", "--profile", run.Path_("other.json"));
            Assert.True(run.exitCode == 0, run.Describe());
        }
        finally
        {
            // kill -9: the system lets go of the lock with the process.
            first.Kill();
            first.WaitForExit();
        }
        run.Start("--headless", "--frames", "5");
        Assert.True(run.exitCode == 0, run.Describe());
    }
}
