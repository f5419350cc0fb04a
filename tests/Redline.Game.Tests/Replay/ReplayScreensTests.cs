/*
 * Races whole tracks in the test host with a DemoDriver at the wheel, then works the replay and
 * time trial screens through their buttons and checks what they show, save and pay. A test asks
 * for a scene, adds the driver, steps the host until some state is reached, and only then reads
 * the result. The host, replays and folder come from the fixture, while the game's own state is
 * read from singletons such as UIManager_ and GameManager. The halves of a test depend on each
 * other: the later replay, ghost or retry uses the recording that the earlier drive left behind.
 */
using System;
using System.IO;
using System.Linq;
using Redline.Content;
using Redline.Engine;

namespace Redline.Game.Tests.Replay;

/// <summary>WATCH REPLAY, the replay bar and time trials on "TestTrack", with the demo driver at the wheel.</summary>
public sealed class ReplayScreensTests : ReplayHostFixture
{
    /// <summary>
    /// Call this after asking for a scene. The frame runs first so that the load can take effect,
    /// and the driver is then made in the scene that results.
    /// </summary>
    void DriveWithTheDemoDriver()
    {
        host.Step(1f / 60f);
        new GameObject("DemoDriver").AddComponent<DemoDriver>();
    }

    /// <summary>
    /// Inactive children are searched too, so a button on a hidden panel is found. First throws
    /// when no button has the name, which fails the test at the lookup.
    /// </summary>
    static Button Find(GameObject root, string name)
        => root.GetComponentsInChildren<Button>(true).First(b => b.gameObject.name == name);

    [Fact]
    public void WatchReplay_FromTheWinPanel_PlaysTheRace_AndResultsComeBack_WithNothingPaidTwice()
    {
        // The race is driven for real up to the win panel, because the replay under test is the
        // recording of this very drive.
        SceneManager.LoadScene(TestTrackScene.name);
        DriveWithTheDemoDriver();
        StepUntil(() => UIManager_.Instance?.raceWinPanel?.activeSelf == true);
        host.Run(0.5f);
        var paid = (Prefs.GetInt(PlayerProfile.storedPrice), Prefs.GetInt(PlayerProfile.UnlockLevel));
        // Guards the later comparison: if the race had paid nothing, equal sums before and after
        // the replay would prove nothing.
        Assert.NotEqual(0, paid.Item1);

        // Joins the text of the whole panel, hidden parts included, so one comparison covers the
        // place, the times and the reward together.
        static string Words(GameObject panel) => string.Join("|", panel.GetComponentsInChildren<Text>(true).Select(t => t.text));
        var told = Words(UIManager_.Instance!.raceWinPanel!);
        Find(UIManager_.Instance!.raceWinPanel!, ReplayScreens.watchName).Click();
        StepUntil(() => EngineObject.FindFirstObjectByType<ReplayBar>() is not null);
        var bar = EngineObject.FindFirstObjectByType<ReplayBar>()!;
        // Held in a local so that the same playback can still be questioned after the results
        // button has been clicked.
        var playback = replays.playback!;
        Assert.True(replays.playing);
        // The replay's own camera draws; the race's pause and touch controls are out of the way.
        Assert.IsType<ReplayCamera>(Camera.main!.gameObject.GetComponent<ReplayCamera>());
        Assert.False(UIManager_.Instance!.control!.activeInHierarchy);

        host.Run(3f);
        Find(bar.gameObject, "pause").Click();
        // Read while paused: a further second of frames must leave the count exactly here.
        var at = playback.played;
        host.Run(1f);
        Assert.Equal(at, playback.played);
        Find(bar.gameObject, "pause").Click();
        Find(bar.gameObject, "fourfold").Click();
        host.Run(1f);
        // One second at fourfold speed is 4 s of race, and 4 / 0.02 = 200 physics steps; the upper
        // bound leaves room for a few more. Counting from the paused position also shows that
        // resuming skipped nothing large.
        Assert.InRange(playback.played - at, 200, 260);

        Find(bar.gameObject, "results").Click();
        // The click does not finish the playback at once, so the host is stepped until it is done,
        // and one more frame passes before the panel is read.
        StepUntil(() => playback.done, 600);
        host.Step(1f / 60f);
        Assert.True(playback.matches, playback.replayed.DescribeResult());
        Assert.True(UIManager_.Instance!.raceWinPanel!.activeSelf);
        // The panel tells the race as it told it the first time, reward and all, though nothing was paid again.
        Assert.Equal(told, Words(UIManager_.Instance!.raceWinPanel!));
        Assert.Equal(paid, (Prefs.GetInt(PlayerProfile.storedPrice), Prefs.GetInt(PlayerProfile.UnlockLevel)));
        // The host still holds the in-memory preferences, so the replay has not left a different
        // store in their place.
        Assert.IsType<MemoryPreferenceStore>(host.preferences);
    }

    /// <summary>
    /// Three drives in a row: a first trial that sets the best run, a retry against its ghost as
    /// far as the first split, and a replay of the first trial. The retry has a ghost only because
    /// the first trial saved its best file.
    /// </summary>
    [Fact]
    public void TimeTrial_RacesAlone_PaysNothing_KeepsANewBest_AndTheNextTrialRacesItsGhost()
    {
        replays.StartTimeTrial(0, TestTrackScene.name);
        DriveWithTheDemoDriver();
        StepUntil(() => replays.trial?.finished == true);
        var first = replays.trial!;
        // The player's car is the only one in the field.
        Assert.Single(GameManager.Instance!.fullArray);
        Assert.True(first.newBest);
        // NaN stands for a split that was not timed, so a finished trial must have replaced each
        // of them.
        Assert.All(first.recorder!.recording.splitSeconds, s => Assert.False(float.IsNaN(s)));
        // Time passes after the finish before money and panels are read, so a payout or win panel
        // that came late would be caught.
        host.Run(2f);
        Assert.Equal(0, Prefs.GetInt(PlayerProfile.storedPrice));
        Assert.Equal(0, Prefs.GetInt(PlayerProfile.UnlockLevel));
        Assert.False(UIManager_.Instance!.raceWinPanel!.activeSelf);
        var result = EngineObject.FindFirstObjectByType<TimeTrialHud>()!.resultPanel!;
        Assert.True(result.activeSelf);
        Assert.True(File.Exists(Path.Combine(folder, ReplayStore.BestName(TestTrackScene.name))));

        Find(result, "retry").Click();
        host.Step(1f / 60f);
        DriveWithTheDemoDriver();
        var ghost = EngineObject.FindFirstObjectByType<GhostCar>();
        Assert.NotNull(ghost);
        // Splits are counted from zero here but shown from one: lastSplit 0 is the text "SPLIT 1".
        StepUntil(() => replays.trial?.lastSplit == 0);
        var second = replays.trial!;
        // The same driver on the same car drives the same lap: level with the best run at the first split.
        Assert.Equal(0f, second.lastSplitDelta, 3);
        // A split that is level to three decimals still counts as ahead.
        Assert.True(second.splitAhead);
        Assert.Contains("SPLIT 1", second.splitText);
        // The ghost drives where the best run drove: here, right where the player's car is.
        var player = GameManager.Instance!.RR!.transform.position;
        Assert.True(System.Numerics.Vector3.Distance(player, ghost!.transform.position) < 1.5f);
        // Without colliders, even inactive ones, the ghost cannot push the player's car although
        // both stand in the same place.
        Assert.Empty(ghost.GetComponentsInChildren<Collider>(true));

        // The first trial, watched again, drives alone to the same time.
        RacePlayback? playback = null;
        // Subscribed before Watch, so the playback is caught however early it starts.
        replays.playbackStarted += p => playback = p;
        replays.Watch(first.recorder!.recording, paced: false);
        StepUntil(() => playback?.done == true);
        Assert.True(playback!.matches, playback.replayed.DescribeResult());
        Assert.Single(playback.replayed.standings);
    }

    // The set-up screen's TIME TRIAL: the chosen track and laps alone, its own best run and ghost, records kept per
    // track, direction and laps, nothing paid, and back to the set-up screen.
    [Fact]
    public void TimeTrial_OfAQuickRacesTrack_RacesItsLapsAlone_AndTheNextOneRacesItsGhost()
    {
        SceneManager.LoadScene(RaceSetupScene.name);
        host.Step(1f / 60f);
        var screen = EngineObject.FindFirstObjectByType<RaceSetupScreen>()!;
        // One step along the mode row turns the race into a time trial, and the rivals row must
        // then read NONE without being touched.
        screen.Step(RaceSetupScreen.Row.mode, 1);
        screen.laps = 2;
        Assert.Equal("TIME TRIAL", screen.ValueOf(RaceSetupScreen.Row.mode));
        Assert.Equal("NONE", screen.ValueOf(RaceSetupScreen.Row.rivals));
        screen.StartRace();
        DriveWithTheDemoDriver();
        // The scene name is built from the track and laps alone; a race with rivals carries their
        // number and the difficulty as well.
        Assert.Equal("Track-Meadow-2laps", SceneManager.GetActiveScene().name);
        StepUntil(() => replays.trial?.finished == true);
        var first = replays.trial!;
        Assert.Single(GameManager.Instance!.fullArray);
        Assert.True(first.newBest);
        Assert.Equal(RaceKind.TimeTrial, first.recorder!.recording.kind);
        Assert.True(RecordsFile.current.TryGetBest("Meadow forward 2 laps", out var best));
        // The record is compared to one decimal place only, whereas the splits below are held to
        // three.
        Assert.Equal(first.recorder.recording.playerSeconds, best, 1);
        Assert.True(RecordsFile.current.TryGetBest("Meadow forward 2 laps best lap", out _));
        Assert.True(File.Exists(Path.Combine(folder, ReplayStore.BestName("Track-Meadow-2laps"))));
        host.Run(2f);
        Assert.Equal(0, Prefs.GetInt(PlayerProfile.storedPrice));
        var result = EngineObject.FindFirstObjectByType<TimeTrialHud>()!.resultPanel!;
        Assert.True(result.activeSelf);
        // The button named "levels" is labelled RACE here, since this trial came from the set-up
        // screen and goes back to it.
        Assert.Equal("RACE", Find(result, "levels").GetComponentInChildren<Text>()!.text);

        Find(result, "retry").Click();
        host.Step(1f / 60f);
        DriveWithTheDemoDriver();
        Assert.NotNull(EngineObject.FindFirstObjectByType<GhostCar>());
        StepUntil(() => replays.trial?.lastSplit == 0);
        Assert.Equal(0f, replays.trial!.lastSplitDelta, 3);
        // A lap done is told against the best run's first lap: the same driver, level with it.
        StepUntil(() => replays.trial!.splitText.StartsWith("LAP 1", StringComparison.Ordinal));
        Assert.Equal(0f, replays.trial!.lastSplitDelta, 3);
        Assert.True(replays.trial.splitShowing);
        StepUntil(() => replays.trial!.finished);
        host.Run(2f);
        var laps = first.recorder.recording.lapSeconds;
        // The laps are the last line of the splits text, hence the index from the end.
        var lapsLine = EngineObject.FindFirstObjectByType<TimeTrialHud>()!.resultSplits!.text.Split('\n')[^1];
        Assert.Equal(TimeTrial.LapsText(replays.trial.recorder!.recording, first.recorder.recording), lapsLine);
        Assert.StartsWith($"LAPS  {RaceClock.Text(laps[0])} +0.00   ", lapsLine);
        // Worked by hand: 31.0 against 31.5 gives -0.50, and the second lap has no counterpart in
        // the best run, so it is shown without a difference.
        Assert.Equal("LAPS  0:31.0 -0.50   0:30.0", TimeTrial.LapsText(new RaceRecording { lapSeconds = new[] { 31f, 30f } }, new RaceRecording { lapSeconds = new[] { 31.5f } }));

        EngineObject.FindFirstObjectByType<TimeTrialHud>()!.Levels();
        host.Step(1f / 60f);
        Assert.Equal(RaceSetupScene.name, SceneManager.GetActiveScene().name);

        // Watched again, the first trial lists its laps under the title and ends on the set-up screen.
        RacePlayback? playback = null;
        replays.playbackStarted += p => playback = p;
        replays.Watch(first.recorder.recording, paced: false);
        StepUntil(() => EngineObject.FindFirstObjectByType<ReplayBar>() is not null);
        // Single throws unless exactly one text has this name, so a missing or doubled details
        // line fails here.
        var details = EngineObject.FindFirstObjectByType<ReplayBar>()!.GetComponentsInChildren<Text>().Single(t => t.gameObject.name == "replay details");
        Assert.StartsWith("LAPS  ", details.text);
        StepUntil(() => playback?.done == true);
        Assert.True(playback!.matches, playback.replayed.DescribeResult());
        host.Step(1f / 60f);
        Assert.Equal(RaceSetupScene.name, SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void QuickRace_ItsBestRun_DrivesAsTheGhost_OfTheSameRaceAgain()
    {
        // The request has to be set before the load, because the scene's name is made from it: one
        // lap, two rivals and easy give "Track-Meadow-1lap-2rivals-easy".
        void Race()
        {
            RaceSetup.requested = QuickRaceSetup.Make("Track-Meadow", 1, 2, RaceDifficulty.easy);
            SceneManager.LoadScene(TrackRaceScene.RaceName(RaceSetup.requested!));
            DriveWithTheDemoDriver();
        }
        Race();
        // Nothing has been saved for this race yet, so the first run has no ghost. This makes the
        // ghost found after the second start evidence of the first run's recording.
        Assert.Null(EngineObject.FindFirstObjectByType<GhostCar>());
        StepUntil(() => replays.lastRecording?.sceneName == "Track-Meadow-1lap-2rivals-easy");
        Assert.True(replays.lastWasBest);

        var raced = replays.lastRecording!;
        Race();
        var ghost = EngineObject.FindFirstObjectByType<GhostCar>();
        Assert.NotNull(ghost);
        Assert.Equal(raced.playerSeconds, ghost!.run!.playerSeconds);
        // The request is static and would outlast the race, so it is cleared before a trial that
        // should not depend on it.
        RaceSetup.requested = null;

        // A first time trial of the same track and laps has that race's best run to beat.
        replays.StartTimeTrial(Prefs.GetInt(PlayerProfile.Activity), "Track-Meadow-1lap");
        DriveWithTheDemoDriver();
        Assert.Equal("Track-Meadow-1lap-2rivals-easy", EngineObject.FindFirstObjectByType<GhostCar>()!.run!.sceneName);
        StepUntil(() => replays.trial?.finished == true);
        var trial = replays.trial!;
        Assert.Equal(raced.playerSeconds, trial.best!.playerSeconds);
        // Driving alone may or may not be quicker than the race was, so the test asks only that
        // newBest agrees with the two times.
        Assert.Equal(trial.recorder!.recording.playerSeconds < raced.playerSeconds, trial.newBest);
    }

    // A cup's race replays as a quick race of the same field; its recording says which race of the cup it was,
    // and holds the player's laps.
    [Fact]
    public void ACupRace_IsRecordedAsOne_WithItsLaps_AndItsReplayAndTheListSaySo()
    {
        // The driver is enabled on the host here, not added to a loaded scene as in the other
        // tests.
        DemoDriver.Enable(host);
        Championship.Begin(2, 1, RaceDifficulty.easy);
        StepUntil(() => replays.lastRecording is not null);
        var r = replays.lastRecording!;
        Assert.Equal((1, 2), (r.cupRound, r.lapSeconds.Length));
        // Written to bytes and read back, and the copy is used from here on, so the list and the
        // replay bar show only what the format really keeps.
        var again = ReplayFile.Read(ReplayFile.Write(r));
        Assert.Equal(r.cupRound, again.cupRound);
        Assert.Equal(r.lapSeconds, again.lapSeconds);

        // Describe fills an array the caller owns; the fourth cell tells the kind of race.
        var cells = new string[5];
        ReplayListScene.Describe(new SavedReplay { recording = again, recordedAtUnixMs = again.recordedAtUnixMs }, cells, out _);
        Assert.Equal("CUP RACE 1", cells[3]);
        replays.Watch(again, returnScene: ReplayListScene.name);
        StepUntil(() => EngineObject.FindFirstObjectByType<ReplayBar>() is not null);
        var details = EngineObject.FindFirstObjectByType<ReplayBar>()!.GetComponentsInChildren<Text>().Single(t => t.gameObject.name == "replay details");
        Assert.Equal($"CHAMPIONSHIP, RACE 1 OF 5      LAPS  {RaceClock.Text(r.lapSeconds[0])}  {RaceClock.Text(r.lapSeconds[1])}", details.text);
        // A recording with a single lap and no cup round set gives no details at all.
        Assert.Equal("", ReplayBar.DetailsOf(new RaceRecording { lapSeconds = new[] { 35f } }));
    }
}
