/*
 * Runs the desktop program as a separate process with track options and checks its exit code and
 * output. One test takes the code printed for a new track and has two further processes build it
 * again; the other passes bad options and expects a refusal with a reason.
 */
using System.Text.RegularExpressions;

namespace Redline.Desktop.Tests;

public class TrackOptionTests
{
    [Fact]
    public void TrackNew_LogsItsCode_AndTheCodeBuildsTheSameTrackInTwoProcesses()
    {
        using var race = new DesktopRun();
        race.Start("--headless", "--mute", "--track", "new", "--seed", "4242", "--theme", "coast", "--frames", "3");
        Assert.True(race.exitCode == 0, race.Describe());
        // Without a match the group's value is empty, so the length check below fails and shows
        // the run.
        var code = Regex.Match(race.stdout, @"Track code: ([0-9A-Z]{6})\b").Groups[1].Value;
        Assert.True(code.Length == 6, race.Describe());
        Assert.Contains($"Scene 'Track-{code}' loaded", race.stdout);

        string Hash()
        {
            using var run = new DesktopRun();
            // Sent in lower case although the pattern below expects the upper-case code back, so
            // this also checks that case is ignored.
            run.Start("--track-hash", code.ToLowerInvariant());
            Assert.True(run.exitCode == 0, run.Describe());
            return run.stdout.Trim();
        }
        var first = Hash();
        Assert.Matches($@"^Track code: {code} hash [0-9a-f]{{16}} length \d+ m corners \d+ theme coast$", first);
        Assert.Equal(first, Hash());
    }

    [Theory]
    [InlineData("--track-hash|K7M2Q", 2, "a track code has 6 letters and digits")]
    [InlineData("--headless|--track|new", 2, "--track new needs --seed N")]
    [InlineData("--headless|--track|Meadow|--theme|snow", 2, "--theme goes with --track new")]
    [InlineData("--headless|--reverse", 2, "--reverse, --time and --theme go with --track")]
    public void BadTrackOptions_AreRefused_SayingWhy(string args, int exitCode, string message)
    {
        using var run = new DesktopRun();
        run.Start(args.Split('|'));
        Assert.True(run.exitCode == exitCode, run.Describe());
        Assert.Contains(message, run.stderr + run.stdout);
    }
}
