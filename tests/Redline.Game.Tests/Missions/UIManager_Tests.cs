/*
 * Checks the HUD's operations one by one: next level, skip, result panels, pause, loading and the
 * layout of the touch pads. Open stores a level and loads its scene, whose builder makes the cars,
 * the level table, the HUD and the race manager; a test then calls the HUD or the race directly
 * and reads panels, saved values and the log. Finished races are made by hand: release the cars,
 * run time, mark and record a car, then announce the result. Ui and Race read static instances, so
 * after a reload they give the new scene's objects.
 */
using System;
using System.Linq;
using System.Numerics;
using Redline.Content;
using Redline.Engine;
using Redline.Game.Tests.Race;

namespace Redline.Game.Tests.Missions;

/// <summary>
/// The HUD's operations on a bare level: five rows "Env0".."Env4" that all build this same small scene (two
/// bare cars, the race manager, the real HUD), and a stand-in main menu. No music manager exists.
/// </summary>
public sealed class UIManager_Tests : IDisposable
{
    readonly EngineHost host;
    readonly CaptureLogSink log;

    public UIManager_Tests()
    {
        // A manager left in the static field would play the sounds, and the tests that count its
        // missing-manager line would find none.
        MusicManager.instance = null;
        var catalog = new SceneCatalog().Register("MainMenu", _ => new GameObject("menu stand-in"));
        for (var i = 0; i < 5; i++) catalog.Register("Env" + i, _ => Level());
        host = new EngineHost(catalog) { preferences = new MemoryPreferenceStore() };
        host.MakeCurrent();
        log = Log.Capture();
        Time.timeScale = 1f;
    }

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// Builds the level in the order its parts need: rival car, level table and HUD first, the race
    /// manager last.
    /// </summary>
    static void Level()
    {
        RaceFixture.Car(new GameObject("AI1"), "AI", "AI1").transform.position = new Vector3(5f, 0f, 0f);
        var table = new ActivityData[5];
        for (var i = 0; i < 5; i++)
        {
            var activity = new GameObject("Activity " + i).AddComponent<Activity>();
            activity.sceneName = "Env" + i;
            // Each level pays a different sum, so the cash paid tells which row was used: level 2
            // pays 102.
            activity.Cash = 100 + i;
            table[i] = new ActivityData { LevelIndex = i, m_Activity = activity };
        }
        new GameObject("activities").AddComponent<ActivityManager>().Activity = table;
        Hud.Build();
        var go = new GameObject("GameManager");
        // The object stays off until the car list and start position are set, so the manager's
        // start-up code finds both when it is switched on.
        go.SetActive(false);
        var catalogue = go.AddComponent<vehicleList>();
        catalogue.vehicles = new[] { RaceFixture.Car(GameObject.CreateTemplate("Car0"), "Player", "Car0") };
        var manager = go.AddComponent<GameManager>();
        manager.list = catalogue;
        manager.startPosition = new GameObject("start");
        go.SetActive(true);
    }

    static UIManager_ Ui => UIManager_.Instance!;
    static GameManager Race => GameManager.Instance!;
    string active => SceneManager.GetActiveScene().name;

    void Open(int level)
    {
        Prefs.SetInt(PlayerProfile.Activity, level);
        SceneManager.LoadScene("Env" + level);
        host.StepFrames(3);
    }

    /// <summary>
    /// Next, Restart and MainMenu return before the new scene is active; these frames let the load
    /// complete.
    /// </summary>
    void LoadFinishes() => host.StepFrames(10);

    [Theory]
    [InlineData(3, 4)]
    [InlineData(0, 1)]
    public void Next_StoresTheNextLevel_AndLoadsThatRowsScene(int level, int next)
    {
        Open(level);
        Ui.Next();
        Assert.Equal(next, Prefs.GetInt(PlayerProfile.Activity));
        LoadFinishes();
        Assert.Equal("Env" + next, active);
    }

    [Fact]
    public void Next_AfterTheLastLevel_ReplaysOneOfTheFirstFour_NeverTheLast()
    {
        Open(4);
        var seen = new bool[5];
        for (var i = 0; i < 40; i++)
        {
            // Next overwrites the stored level with its pick, so the last level is put back before
            // each draw. No frame runs in between, so the scene stays the same. If four levels are
            // drawn evenly, 40 equal picks in a row are practically impossible, so the check for
            // more than one level does not fail by chance.
            Prefs.SetInt(PlayerProfile.Activity, 4);
            Ui.Next();
            seen[Prefs.GetInt(PlayerProfile.Activity)] = true;
        }
        Assert.False(seen[4]);
        Assert.True(seen.Take(4).Count(s => s) > 1, "the replayed level is not picked at random");
    }

    [Fact]
    public void SkipLevel_UnlocksAndPaysAsAWin_ButItsPanelReadsSkipped_FreezesTheCars_AndPlaysOnlyTheClick()
    {
        Open(2);
        Prefs.SetInt(PlayerProfile.UnlockLevel, 2);
        Prefs.SetInt(PlayerProfile.storedPrice, 1400);
        // The cars are released first, so that finding them frozen below is the work of the skip.
        // Clearing the log starts the count of sound lines at zero.
        Race.unfreezePlayers();
        log.Clear();
        Ui.SkipLevel();
        Assert.Equal(3, Prefs.GetInt(PlayerProfile.UnlockLevel));
        // The 1400 stored above and level 2's 102 make 1502.
        Assert.Equal(1502, Prefs.GetInt(PlayerProfile.storedPrice));
        Assert.False(Ui.raceWinPanel!.activeSelf);
        Assert.True(Ui.raceSkippedPanel!.activeSelf);
        var summary = Ui.raceSkippedPanel.GetComponent<ResultSummary>()!;
        Assert.Equal(UIManager_.skippedTitle, summary.title!.text);
        Assert.DoesNotContain("WIN", summary.title.text + summary.subtitle!.text, StringComparison.OrdinalIgnoreCase);
        Assert.Equal("CASH +102      BALANCE 1,502", summary.details!.text);
        Assert.True(Race.fullArray.All(c => c.GetComponent<Rigidbody>()!.isKinematic));
        // Without a music manager each sound asked for logs this line, so a single line means the
        // click alone and no win sound.
        Assert.Equal(1, log.lines.Count(l => l == MusicManager.missingLine));
    }

    [Fact]
    public void SkipLevel_FromTheFailPanelsButton_ShowsOnlyTheSkipPanel_AndSetsNoBestTime()
    {
        Open(1);
        Ui.raceFailedPanel!.SetActive(true);
        Ui.raceFailedPanel.transform.Find(Hud.buttonsName)!.Find(Hud.skipName)!.GetComponent<Button>()!.Click();
        Assert.False(Ui.raceFailedPanel.activeSelf);
        Assert.False(Ui.raceWinPanel!.activeSelf);
        Assert.True(Ui.raceSkippedPanel!.activeSelf);
        // A skipped level has no finishing time, so it must leave no record behind.
        Assert.False(RecordsFile.current.TryGetBest("Env1", out _));
    }

    /// <summary>The race runs for the given seconds from the release, then the player's car crosses the line.</summary>
    void PlayerFinishesAfter(float seconds)
    {
        Race.unfreezePlayers();
        host.Run(seconds, 0.02f);
        Race.RR!.hasFinished = true;
        // The finish is timed at this call, so it has to come right after the run, before any
        // further frame.
        Race.RecordFinish(Race.RR);
        Race.freezePlayers();
    }

    [Fact]
    public void Win_PanelTellsTheTime_TheCashPaid_TheNewBalance_AndANewBest()
    {
        Open(0);
        Prefs.SetInt(PlayerProfile.storedPrice, 1000);
        PlayerFinishesAfter(3f);
        Race.AnnounceResult();
        var summary = Ui.raceWinPanel!.GetComponent<ResultSummary>()!;
        Assert.True(Ui.raceWinPanel.activeSelf);
        Assert.Equal("First over the line in 0:03.0", summary.subtitle!.text);
        // The balance is 1000 + 100 = 1100, and with no earlier record the first win counts as a
        // new best.
        Assert.Equal("CASH +100      BALANCE 1,100      BEST 0:03.0  " + UIManager_.newBestText, summary.details!.text);
        Assert.True(RecordsFile.current.TryGetBest("Env0", out var best));
        // Compared to one decimal place, since the summed 0.02 s frames need not give exactly 3.
        Assert.Equal(3f, best, 1);
    }

    [Fact]
    public void BestTime_OfALevel_OutlivesTheRace_AndASlowerWinKeepsIt()
    {
        Open(0);
        PlayerFinishesAfter(3f);
        Race.AnnounceResult();
        // The restart builds a new HUD and race manager, so the 3 s best can only come from the
        // records kept outside the scene. The 4 s win that follows is slower and must not replace
        // it.
        Ui.Restart();
        LoadFinishes();
        PlayerFinishesAfter(4f);
        Race.AnnounceResult();
        var summary = Ui.raceWinPanel!.GetComponent<ResultSummary>()!;
        Assert.False(Ui.newBest);
        Assert.EndsWith("BEST 0:03.0", summary.details!.text);
        Assert.True(RecordsFile.current.TryGetBest("Env0", out var best));
        Assert.Equal(3f, best, 1);
        Assert.False(RecordsFile.current.TryGetBest("Env1", out _));
    }

    [Fact]
    public void Loss_PanelNamesTheWinner_AndThePlayersPlace_AndPaysNothing()
    {
        Open(0);
        Prefs.SetInt(PlayerProfile.storedPrice, 250);
        Race.unfreezePlayers();
        host.Run(2f, 0.02f);
        // The computer's car comes first in the array and the player's last.
        var rival = Race.fullArray[0].GetComponent<controller>()!;
        rival.hasFinished = true;
        Race.RecordFinish(rival);
        Race.displayArray();
        Race.AnnounceResult();
        var summary = Ui.raceFailedPanel!.GetComponent<ResultSummary>()!;
        Assert.Equal("AI1 won in 0:02.0; you came 2nd of 2", summary.subtitle!.text);
        // A loss neither pays nor sets a record, so the balance stays at 250 and the best time
        // shows its blank form.
        Assert.Equal("CASH +0      BALANCE 250      BEST -:--.-", summary.details!.text);
        Assert.False(RecordsFile.current.TryGetBest("Env0", out _));
    }

    [Fact]
    public void SecondOverTheLine_IsTimedByItsOwnCrossing_AndLoses()
    {
        // The rival wins at 2 s; the cars are let go again (as a resumed pause does) and the player crosses at 3 s.
        Open(0);
        Prefs.SetInt(PlayerProfile.storedPrice, 250);
        Race.unfreezePlayers();
        host.Run(2f, 0.02f);
        var rival = Race.fullArray[0].GetComponent<controller>()!;
        rival.hasFinished = true;
        Race.RecordFinish(rival);
        Race.freezePlayers();
        // This half second passes while the cars are frozen and is not race time: the player's
        // finish is 2 + 1 = 3 s, not 3.5 s.
        host.Run(0.5f, 0.02f);
        PlayerFinishesAfter(1f);
        Race.AnnounceResult();
        Assert.Equal(2f, Race.FinishTime(0), 1);
        Assert.Equal(3f, Race.playerFinishTime, 1);
        Assert.False(Ui.raceWinPanel!.activeSelf);
        Assert.True(Ui.raceFailedPanel!.activeSelf);
        Assert.Equal("AI1 won in 0:02.0; you came 2nd of 2", Ui.raceFailedPanel.GetComponent<ResultSummary>()!.subtitle!.text);
        Assert.Equal(250, Prefs.GetInt(PlayerProfile.storedPrice));
        Assert.False(RecordsFile.current.TryGetBest("Env0", out _));
    }

    [Fact]
    public void Rewrad_Twice_Adds2000()
    {
        Open(0);
        Prefs.SetInt(PlayerProfile.storedPrice, 50);
        Ui.Rewrad();
        Ui.Rewrad();
        // Each call adds 1000, so 50 becomes 2050.
        Assert.Equal(2050, Prefs.GetInt(PlayerProfile.storedPrice));
    }

    [Fact]
    public void PauseThenResume_WhileRacing_FreezesAndReleases_AndThePanelStays()
    {
        Open(0);
        Race.unfreezePlayers();
        // The sound is switched off beforehand, so a resume that turned it back on would be
        // noticed.
        Mixer.Paused = true;
        Ui.Paused();
        Assert.True(Race.countdownFlag);
        Assert.True(Ui.pausePanel!.activeSelf);
        Ui.Resume();
        Assert.False(Race.countdownFlag);
        // Resume by itself releases the cars but does not hide the panel; the resume button and
        // Esc do both.
        Assert.True(Ui.pausePanel.activeSelf);
        // The sound switch is the player's: a pause leaves it as it was.
        Assert.True(Mixer.Paused);
        // The mixer's state is static, so it is put back for the tests that follow.
        Mixer.Paused = false;
    }

    [Fact]
    public void Resume_OfAPauseMadeWhileTheCarsWereHeld_KeepsThemHeld()
    {
        // During the count-down and after the finish the cars are frozen already; a pause there must not start them.
        Open(0);
        // Nothing has released the cars since the load, so the pause below starts from a held
        // grid.
        Assert.True(Race.countdownFlag);
        Ui.Paused();
        Ui.Resume();
        Assert.True(Race.countdownFlag);
        Assert.True(Race.fullArray.All(c => c.GetComponent<Rigidbody>()!.isKinematic));
    }

    [Fact]
    public void Loading_SetsTimeBackTo1_EvenAfterTimeScale0()
    {
        Open(1);
        Ui.TimeScale(0f);
        Ui.MainMenu();
        // Time runs again as soon as the load is asked for, before the new scene is active; the
        // check after the load shows it stays that way.
        Assert.Equal(1f, Time.timeScale);
        Assert.True(Ui.Loading!.activeSelf);
        LoadFinishes();
        Assert.Equal("MainMenu", active);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void SecondLoad_WhileOneRuns_IsIgnored()
    {
        Open(1);
        Ui.Restart();
        Ui.MainMenu();
        LoadFinishes();
        Assert.Equal("Env1", active);
        // Open has already loaded Env1 once; taking that off leaves the restart's single load.
        Assert.Equal(1, log.lines.Count(l => l == "Scene 'Env1' loaded (Single)") - 1);
        Assert.DoesNotContain("Scene 'MainMenu' loaded (Single)", log.lines);
    }

    [Fact]
    public void Restart_OfALevelWhoseSceneIsUnknown_LogsIt_AndTakesTheOverlayAway()
    {
        Open(0);
        // The name is changed in the live level table, so the restart asks for a scene the catalog
        // does not have. The old level must stay active and usable, without the overlay.
        ActivityManager.Instance!.currentActivity!.sceneName = "Nowhere";
        Ui.Restart();
        LoadFinishes();
        Assert.Equal("Env0", active);
        Assert.False(Ui.Loading!.activeSelf);
        Assert.True(log.Contains("could not be loaded", LogLevel.Error));
    }

    [Fact]
    public void WithoutAMusicManager_EachClickWinAndFailSoundLogsOneLine()
    {
        Open(0);
        log.Clear();
        Ui.MissionComplete(5);
        Ui.MissionFailed();
        Ui.Music();
        // One line each for the win, the failure and the click makes three.
        Assert.Equal(3, log.lines.Count(l => l == MusicManager.missingLine));
        Assert.True(Ui.raceWinPanel!.activeSelf && Ui.raceFailedPanel!.activeSelf);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void ControlLayout_FromTheStoredChoice_PutsTheSteeringOnItsSide(int scheme, bool steeringLeft)
    {
        Prefs.SetInt(PlayerProfile.controls, scheme);
        Open(0);
        // Exactly the layout whose index was stored is switched on.
        for (var k = 0; k < Ui.controls.Length; k++) Assert.Equal(k == scheme, Ui.controls[k].activeSelf);
        var pads = Ui.control!.transform;
        var middle = host.screenWidth / 2f;
        float X(string pad) => pads.Find(pad)!.GetComponent<RectTransform>()!.GetScreenRect().center.X;
        // Scheme 0 needs both steering pads left of the middle and both pedals right of it; with
        // scheme 1 neither pair may lie so. The left pad stays to the left of the right one in
        // both schemes.
        Assert.Equal(steeringLeft, X(TouchLayouts.leftName) < middle && X(TouchLayouts.rightName) < middle);
        Assert.Equal(steeringLeft, X(TouchLayouts.throttleName) > middle && X(TouchLayouts.brakeName) > middle);
        Assert.True(X(TouchLayouts.leftName) < X(TouchLayouts.rightName));

        // The pad is pressed through the UI like a mouse press.
        var gas = pads.Find(TouchLayouts.throttleName)!.GetComponent<RectTransform>()!.GetScreenRect().center;
        host.ui.PointerDown(gas);
        // The pad is held for half a second before the axis is read, and it must then be at its
        // full 1.
        host.Run(0.5f);
        Assert.Equal(1f, VirtualInput.GetAxis("Vertical"));
        host.ui.PointerUp(gas);
    }

    [Fact]
    public void ControlLayout_NeverPicked_ShowsTheKeysAndNoPads()
    {
        Open(0);
        Assert.True(Ui.controls[UIManager_.keysOnlyLayout].activeSelf);
        Assert.Empty(Ui.control!.GetComponentsInChildren<TouchButton>());
    }

    /// <summary>
    /// A layout of 0 or more in the settings decides; -1 there leaves the choice to the profile. A
    /// profile value of -1 in a row means that nothing is stored. So (1, -1) shows layout 1, (-1,
    /// 0) shows 0, and (0, 1) shows 0 although the profile says 1.
    /// </summary>
    [Theory]
    [InlineData(1, -1, 1)]
    [InlineData(-1, 0, 0)]
    [InlineData(0, 1, 0)]
    public void ControlLayout_PickedInTheSettings_WinsOverTheProfile(int settingsLayout, int profileLayout, int shown)
    {
        host.settings.controlLayout = settingsLayout;
        if (profileLayout >= 0) Prefs.SetInt(PlayerProfile.controls, profileLayout);
        Open(0);
        for (var k = 0; k < Ui.controls.Length; k++) Assert.Equal(k == shown, Ui.controls[k].activeSelf);
    }

    [Fact]
    public void ControlLayout_KeysOnly_ShowsNoPads_AndAnUnknownChoiceShowsNoLayout()
    {
        Prefs.SetInt(PlayerProfile.controls, 2);
        Open(0);
        Assert.Empty(Ui.control!.GetComponentsInChildren<TouchButton>());
        Prefs.SetInt(PlayerProfile.controls, 7);
        // The level is opened again because the layout is chosen while the HUD comes up. 7 matches
        // no layout, so all stay off and an error names the value.
        Open(0);
        Assert.All(Ui.controls, layout => Assert.False(layout.activeSelf));
        Assert.True(log.Contains("\"controls\" is 7", LogLevel.Error));
    }

    [Fact]
    public void Esc_PausesAndResumes_LikeTheButtons_ButNotOnTheResult()
    {
        Open(0);
        Race.unfreezePlayers();
        void Esc()
        {
            // The key is down for one frame and up for the next, so the following Esc counts as a
            // new press. The frames still run with the time scale at 0, which is how the second
            // Esc can end the pause.
            VirtualInput.SetKey(KeyCode.Escape, true);
            host.Step(0.02f);
            VirtualInput.SetKey(KeyCode.Escape, false);
            host.Step(0.02f);
        }
        Esc();
        Assert.Equal(0f, Time.timeScale);
        Assert.True(Ui.pausePanel!.activeSelf);
        Esc();
        Assert.Equal(1f, Time.timeScale);
        Assert.False(Ui.pausePanel.activeSelf);
        Assert.False(Race.countdownFlag);

        // With a result on screen Esc must do nothing: time keeps running and the pause panel
        // stays hidden.
        Ui.raceWinPanel!.SetActive(true);
        Esc();
        Assert.Equal(1f, Time.timeScale);
        Assert.False(Ui.pausePanel.activeSelf);
    }
}
