/*
 * Checks that a race recorded by one process is replayed to the same result by another, and that
 * unusable recordings are turned away with the right exit code. A recording run leaves its file
 * under its data folder, the test reads the bytes, and Replay hands them to a new run with folders
 * of its own. Only those bytes pass between the two processes, so whatever the replay knows about
 * the race comes from the file. The refusal tests alter or invent the bytes, or put something
 * other than a recording at the path.
 */
using System;
using System.IO;
using System.Linq;
using Redline.Content;
using Redline.Game.Replay;

namespace Redline.Desktop.Tests;

/// <summary>--replay FILE --headless against recordings made by another run of the program.</summary>
[Trait("Category", "Window")]
public sealed class ReplayRunTests
{
    // The README's exit codes for a refused and for a damaged recording.
    const int refusedExitCode = 5, damagedExitCode = 6;

    /// <summary>A headless race on TestTrack with the demo driver; returns its recording.</summary>
    static byte[] RecordRace(DesktopRun run)
    {
        // At 1/60 s a frame, 12000 frames are 200 s of game time, which has to be enough for the
        // race to leave its recording.
        run.Start("--headless", "--scene", "TestTrack", "--autodrive", "--frames", "12000");
        Assert.True(run.exitCode == 0, run.Describe());
        var folder = Path.Combine(run.dataHome, "redline", "replays");
        // Single throws unless exactly one recording is there, so a race saved twice or not at all
        // fails here.
        var race = Directory.GetFiles(folder, "race-*.rlreplay").Single();
        return File.ReadAllBytes(race);
    }

    /// <summary>
    /// Plays the bytes in a fresh run and returns it without checking the exit code, since callers
    /// expect different ones. The caller owns the run and must dispose of it.
    /// </summary>
    static DesktopRun Replay(byte[] recording)
    {
        var run = new DesktopRun();
        var file = run.Path_("race.rlreplay");
        File.WriteAllBytes(file, recording);
        run.Start("--headless", "--replay", file);
        return run;
    }

    /// <summary>
    /// Keys as a player presses them in a window: an earlier race driven a little and left by RESTART on the pause
    /// panel, then the race after it with held and tapped steering, the pause and resume, nitro, the handbrake and
    /// the recover button, driven until a computer car has crossed the line.
    /// </summary>
    const string playersRace = """
        0.5 down Up
        4.0 down Right
        4.6 up Right
        7.0 tap Escape
        7.5 click 960 530
        8.0 down Up
        14.0 down LeftShift
        16.0 up LeftShift
        17.0 down Left
        17.4 up Left
        18.0 tap Right
        19.0 tap Right
        20.0 tap Escape
        21.5 tap Escape
        23.0 tap Space
        24.0 down Space
        24.3 up Space
        25.0 down Right
        25.8 up Right
        27.0 tap R
        30.0 down LeftShift
        31.0 up LeftShift
        33.0 tap Left
        70.0 quit
        """;

    [DisplayFact]
    public void PlayersRaceByKeysInAWindow_AfterAnEarlierRaceAndRestart_ReplaysInAnotherProcess()
    {
        // Seventy seconds of game time; a window slowed by a busy machine runs its game time slower.
        using var recordRun = new DesktopRun { runTimeout = TimeSpan.FromSeconds(300) };
        // Up is pressed again at 8.0 because the click at 7.5 restarts the race, and it is then
        // held to the end.
        var script = recordRun.Path_("race.txt");
        File.WriteAllText(script, playersRace);
        // No --frames is given, so the script's quit at 70.0 ends the run.
        recordRun.Start("--scene", "Env0", "--input", script);
        Assert.True(recordRun.exitCode == 0, recordRun.Describe());
        var folder = Path.Combine(recordRun.dataHome, "redline", "replays");
        // The script starts two races, yet Single accepts only one file: the race left by RESTART
        // must not leave a second recording.
        var recording = File.ReadAllBytes(Directory.GetFiles(folder, "race-*.rlreplay").Single());
        // Proves that the R tap at 27.0 took effect. Without it the replay could match without
        // ever having covered a recovery.
        Assert.Contains("Recovered Pico (asked)", recordRun.stdout);

        using var replay = Replay(recording);
        Assert.True(replay.exitCode == 0, replay.Describe());
        Assert.Contains("replay matches the recording", replay.stdout);
    }

    [Fact]
    public void RaceOnAGeneratedTrack_ReplaysInAnotherProcess_WhichBuildsTheTrackFromTheCodeInTheRecording()
    {
        using var recordRun = new DesktopRun();
        // The code is built from the generator's own version constant, so it stays in step when
        // that version changes.
        var code = new TrackCode(TrackGenerator.version, SceneryStyle.desert, 3).ToString();
        recordRun.Start("--headless", "--track", code, "--reverse", "--time", "night", "--autodrive", "--frames", "12000");
        Assert.True(recordRun.exitCode == 0, recordRun.Describe());
        var folder = Path.Combine(recordRun.dataHome, "redline", "replays");
        var recording = File.ReadAllBytes(Directory.GetFiles(folder, "race-*.rlreplay").Single());

        using var replay = Replay(recording);
        Assert.True(replay.exitCode == 0, replay.Describe());
        // The replay's command line has no --track, --reverse or --time. Finding all three in the
        // scene name shows that they were read from the recording.
        Assert.Contains($"Scene 'Track-{code}-reverse-night' loaded", replay.stdout);
        Assert.Contains("replay matches the recording", replay.stdout);
    }

    [Fact]
    public void RecordedRace_ReplaysInAnotherProcess_ToTheRecordedResult_AndAlteredCopiesAreRefused()
    {
        using var recordRun = new DesktopRun();
        var recording = RecordRace(recordRun);

        using (var replay = Replay(recording))
        {
            Assert.True(replay.exitCode == 0, replay.Describe());
            Assert.Contains("replay matches the recording", replay.stdout);
            Assert.Contains("1. ", replay.stdout);
            Assert.Contains("poses ", replay.stdout);
        }

        // Another build's designer data: the hash in the header differs.
        var otherData = (byte[])recording.Clone();
        // Inverting all eight bits guarantees a different byte. It is done on a clone because the
        // cut case below still needs the intact recording.
        otherData[6] ^= 0xFF;
        using (var refused = Replay(otherData))
        {
            // A data mismatch must be told apart from damage: this altered copy has to end with 5,
            // not 6.
            Assert.True(refused.exitCode == refusedExitCode, refused.Describe());
            Assert.Contains("other car, track or level data", refused.stderr);
        }

        // The first half keeps the start of the file intact, so the program has to notice that the
        // rest is missing.
        using (var cut = Replay(recording[..(recording.Length / 2)]))
        {
            Assert.True(cut.exitCode == damagedExitCode, cut.Describe());
            Assert.Contains("cut short", cut.stderr);
            Assert.DoesNotContain("   at ", cut.stderr);
        }
    }

    /// <summary>
    /// "empty" has no arm of its own and falls to the default, which gives a file of zero bytes.
    /// The "flipped" recording sets no dataHash, and the expected code is still the one for damage,
    /// not the one for other data.
    /// </summary>
    [Theory]
    [InlineData("garbage")]
    [InlineData("flipped")]
    [InlineData("empty")]
    public void DamagedRecording_GivesAMessage_AndTheDamagedExitCode(string damage)
    {
        // A well-formed file with one body byte flipped fails its checksum.
        var bytes = damage switch
        {
            "garbage" => "this is not a race recording at all"u8.ToArray(),
            "flipped" => Flip(Redline.Game.Replay.ReplayFile.Write(new Redline.Game.Replay.RaceRecording(2) { sceneName = "TestTrack" })),
            _ => Array.Empty<byte>(),
        };
        using var run = Replay(bytes);
        Assert.True(run.exitCode == damagedExitCode, run.Describe());
        Assert.Contains("cannot replay", run.stderr);
        Assert.DoesNotContain("   at ", run.stderr);
        // The message has to be in the program's own words, so even the name of an exception type
        // counts as a failure.
        Assert.DoesNotContain("Exception", run.stderr);
    }

    /// <summary>
    /// Changes the caller's array in place and returns the same one. The array needs at least 21
    /// bytes, and byte 20 must stay in the body: in the header, the flip could bring a different
    /// refusal. XOR with 0x40 turns exactly one bit, so the byte is sure to change.
    /// </summary>
    static byte[] Flip(byte[] b)
    {
        b[20] ^= 0x40;
        return b;
    }

    /// <summary>
    /// "missing" has no case in the switch, so nothing is created at the path.
    /// </summary>
    [Theory]
    [InlineData("missing", "there is no such file")]
    [InlineData("folder", "is a folder, not a recording")]
    [InlineData("fifo", "is a named pipe (FIFO), not a recording")]
    [InlineData("menu scene", "the recording names no race")]
    public void UnplayableRecording_GivesAMessage_AndTheDamagedExitCode(string what, string message)
    {
        // There is no mkfifo to rely on under Windows, so this row returns early there and counts
        // as passed.
        if (what == "fifo" && OperatingSystem.IsWindows()) return;
        using var run = new DesktopRun();
        var path = run.Path_("race.rlreplay");
        switch (what)
        {
            case "folder": Directory.CreateDirectory(path); break;
            case "fifo":
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", new[] { path })) mkfifo.WaitForExit();
                break;
            case "menu scene":
                // The current data hash is filled in so that the recording is not refused for
                // other data with code 5 and gets as far as the check of its scene. MainMenu is a
                // scene without a race.
                var menu = new RaceRecording(0) { dataHash = ReplayContent.DesignerDataHash(), sceneName = "MainMenu" };
                File.WriteAllBytes(path, ReplayFile.Write(menu));
                break;
        }
        run.Start("--headless", "--replay", path);
        // Code 6 covers more than broken bytes: the menu recording is well formed, and the missing
        // path has no bytes at all.
        Assert.True(run.exitCode == damagedExitCode, run.Describe());
        Assert.Contains("cannot replay", run.stderr);
        Assert.Contains(message, run.stderr);
    }
}
