using System;
using System.IO;
using System.Linq;
using Redline.Content;
using Redline.Engine;

namespace Redline.Game.Tests.Replay;

/// <summary>A race on "TestTrack" recorded with the demo driver at uneven frame lengths, then replayed.</summary>
public sealed class RaceReplayTests : IDisposable
{
    const ulong data = 0x5eed;
    EngineHost host = NewHost();

    static EngineHost NewHost() => new(GameContent.CreateCatalog(), seed: 99) { preferences = new MemoryPreferenceStore() };

    public RaceReplayTests() => MusicManager.instance = null;

    public void Dispose()
    {
        host.Dispose();
        MusicManager.instance = null;
    }

    // Frame lengths as a window gives them: never quite the same twice.
    static float Frame(int f) => 1f / 60f + (f % 7 - 3) * 0.0011f;

    /// <summary>
    /// Races TestTrack to its recorded end with the demo driver pressing the player's keys, and the recover
    /// button pressed once twenty seconds into the race.
    /// </summary>
    static RaceRecording Record(EngineHost on, RaceReplays replays, int pauseAtFrame = -1)
    {
        RaceRecording? done = null;
        replays.recorded += r => done = r;
        SceneManager.LoadScene(TestTrackScene.name);
        on.Step(1f / 60f);
        new GameObject("DemoDriver").AddComponent<DemoDriver>();
        for (var f = 0; f < 240 * 60 && done is null; f++)
        {
            if (f == 24 * 60) VirtualInput.SetKey(KeyCode.R, true);
            if (f == 24 * 60 + 3) VirtualInput.SetKey(KeyCode.R, false);
            // The pause panel's buttons, as a player presses them: a second of pause in the middle of the race.
            var hud = UIManager_.Instance;
            if (f == pauseAtFrame && hud is not null)
            {
                hud.Paused();
                hud.TimeScale(0f);
            }
            if (f == pauseAtFrame + 60 && hud is not null)
            {
                hud.pausePanel?.SetActive(false);
                hud.TimeScale(1f);
                hud.Resume();
            }
            on.Step(Frame(f));
        }
        Assert.NotNull(done);
        return done!;
    }

    static RacePlayback Replay(EngineHost on, RaceReplays replays, RaceRecording r)
    {
        RacePlayback? playback = null;
        replays.playbackStarted += p => playback = p;
        replays.Watch(r, paced: false);
        on.Step(0f);
        Assert.NotNull(playback);
        for (var f = 0; f < r.stepCount + 600 && !playback!.done; f++) on.Step(0f);
        Assert.True(playback!.done, $"played {playback.playedSeconds} of {r.seconds} s");
        return playback;
    }

    [Fact]
    public void RecordedRace_ReplaysToTheSameFinishTimesAndPoses_InTheSameGameAndInAnother()
    {
        var replays = RaceReplays.Install(host, null, data);
        var recorded = Record(host, replays);
        Assert.True(recorded.finished, recorded.DescribeResult());
        Assert.True(recorded.won);
        Assert.Equal(4, recorded.standings.Count);
        Assert.Single(recorded.steps.AsSpan(0, recorded.stepCount).ToArray(), c => c.recover);
        var profileAfterRace = (Prefs.GetInt(PlayerProfile.storedPrice), Prefs.GetInt(PlayerProfile.UnlockLevel));

        // Watched again at once, as WATCH REPLAY does it.
        var again = Replay(host, replays, recorded);
        Assert.True(again.matches, "recorded:\n" + recorded.DescribeResult() + "replayed:\n" + again.replayed.DescribeResult());
        Assert.Equal(recorded.poseHash, again.replayed.poseHash);
        Assert.Equal(1, again.tracker.recovery!.recoveries);
        // The replayed win paid nothing and unlocked nothing.
        Assert.Equal(profileAfterRace, (Prefs.GetInt(PlayerProfile.storedPrice), Prefs.GetInt(PlayerProfile.UnlockLevel)));

        // From the file, in a game that never raced.
        var bytes = ReplayFile.Write(recorded);
        host.Dispose();
        host = NewHost();
        var fresh = RaceReplays.Install(host, null, data);
        var fromFile = Replay(host, fresh, ReplayFile.Read(bytes));
        Assert.True(fromFile.matches, "recorded:\n" + recorded.DescribeResult() + "replayed:\n" + fromFile.replayed.DescribeResult());
        for (var i = 0; i < recorded.standings.Count; i++)
        {
            Assert.Equal(recorded.standings[i].name, fromFile.replayed.standings[i].name);
            Assert.Equal(recorded.standings[i].finishSeconds, fromFile.replayed.standings[i].finishSeconds);
        }
    }

    [Fact]
    public void UpgradedCar_ReplaysFromItsFile_InAGameWhoseCarIsStock()
    {
        var car = CarCatalogue.Current.Data(Prefs.GetInt(PlayerProfile.selectedCar)).carName;
        Prefs.SetInt(car + PlayerProfile.engineUpgradeSuffix, 3);
        Prefs.SetInt(car + PlayerProfile.handlingUpgradeSuffix, 2);
        Prefs.SetInt(car + PlayerProfile.nitrusUpgradeSuffix, 1);
        var recorded = Record(host, RaceReplays.Install(host, null, data));
        Assert.True(recorded.finished, recorded.DescribeResult());
        Assert.Equal(new[] { 3, 0, 2, 1, 0, 0 }, recorded.upgrades);

        var bytes = ReplayFile.Write(recorded);
        host.Dispose();
        host = NewHost();
        // The same race on the stock car comes out otherwise: the levels drive.
        Assert.NotEqual(recorded.poseHash, Record(host, RaceReplays.Install(host, null, data)).poseHash);
        host.Dispose();
        host = NewHost();
        var fresh = RaceReplays.Install(host, null, data);
        var fromFile = Replay(host, fresh, ReplayFile.Read(bytes));
        Assert.True(fromFile.matches, "recorded:\n" + recorded.DescribeResult() + "replayed:\n" + fromFile.replayed.DescribeResult());
        Assert.Equal(recorded.poseHash, fromFile.replayed.poseHash);
        // The game's own profile keeps its stock car.
        Assert.Equal(0, Prefs.GetInt(car + PlayerProfile.engineUpgradeSuffix));
    }

    // A quick race's laps, computer cars and difficulty are in its scene's name: its recording races them again in a
    // game where nothing asks for that race, to the player's finish.
    [Fact]
    public void QuickRace_ReplaysFromItsFile_InAGameThatNeverSetItUp()
    {
        var replays = RaceReplays.Install(host, null, data);
        RaceRecording? recorded = null;
        replays.recorded += r => recorded = r;
        var plain = TrackRaceScene.Name("Meadow", RaceDirection.forward, TimeOfDay.day);
        var setup = RaceSetup.requested = QuickRaceSetup.Make(plain, 2, 3, RaceDifficulty.hard)!;
        SceneManager.LoadScene(TrackRaceScene.RaceName(setup));
        host.Step(1f / 60f);
        new GameObject("DemoDriver").AddComponent<DemoDriver>();
        for (var f = 0; f < 240 * 60 && recorded is null; f++) host.Step(Frame(f));
        Assert.NotNull(recorded);
        Assert.Equal("Track-Meadow-2laps-3rivals-hard", recorded!.sceneName);
        Assert.Equal(4, recorded.standings.Count);
        // The recording runs on after the winner to the player's own finish, whatever the place.
        Assert.True(recorded.finished, recorded.DescribeResult());
        Assert.Equal(recorded.playerSeconds, recorded.standings.Single(e => e.name == "Pico").finishSeconds);

        // Each of the player's laps, which make up the player's time.
        Assert.Equal(2, recorded.lapSeconds.Length);
        Assert.Equal(recorded.playerSeconds, recorded.lapSeconds.Sum(), 0.1f);

        var bytes = ReplayFile.Write(recorded);
        Assert.Equal(recorded.lapSeconds, ReplayFile.Read(bytes).lapSeconds);
        RaceSetup.requested = null;
        host.Dispose();
        host = NewHost();
        var fresh = RaceReplays.Install(host, null, data);
        var fromFile = Replay(host, fresh, ReplayFile.Read(bytes));
        Assert.True(fromFile.matches, "recorded:\n" + recorded.DescribeResult() + "replayed:\n" + fromFile.replayed.DescribeResult());
        Assert.Equal((2, 3), (GameManager.Instance!.lapCount, GameManager.Instance.fullArray.Length - 1));
    }

    [Fact]
    public void RacePausedHalfway_ReplaysToTheSameFinish()
    {
        var replays = RaceReplays.Install(host, null, data);
        var recorded = Record(host, replays, pauseAtFrame: 30 * 60 + 7);
        var again = Replay(host, replays, recorded);
        Assert.True(again.matches, "recorded:\n" + recorded.DescribeResult() + "replayed:\n" + again.replayed.DescribeResult());
    }

    [Fact]
    public void Recording_FromOtherCarData_IsRefused_WithAMessage()
    {
        var recorded = new RaceRecording(4) { dataHash = data, sceneName = TestTrackScene.name };
        var read = ReplayFile.Read(ReplayFile.Write(recorded));
        var replays = RaceReplays.Install(host, null, data + 1);
        var refused = Assert.Throws<ReplayFileException>(() => replays.Watch(read));
        Assert.Equal(ReplayProblem.OtherData, refused.problem);
        Assert.Contains("other car, track or level data", refused.Message);
        Assert.Same(host.preferences, host.preferences as MemoryPreferenceStore);
    }
}
