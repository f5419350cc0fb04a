/*
 * Drives the race manager through a RaceFixture scene: set-up, ranking, HUD readouts, board,
 * freezing, count-down, result and the spawn of the chosen car. A test builds a fixture, adds cars
 * or preferences that set-up must see, calls Start, then either calls a manager method directly or
 * steps the host so that the manager's own timing runs. Car order, computer cars first and the
 * player last, stays put in fullArray and is the order SetNodes takes. A sortArray pass reorders
 * presentVehicles leader first, while the board rows run the other way, with index 0 at the
 * bottom.
 */
using System.Numerics;
using Redline.Engine;

namespace Redline.Game.Tests.Race;

public class GameManagerTests
{
    [Fact]
    public void SetUp_ThreeAiCars_FourEntries_AiFirstPlayerLast()
    {
        using var race = new RaceFixture();
        race.Start();
        var m = race.manager;
        Assert.Same(m, GameManager.Instance);
        Assert.Equal(4, m.presentVehicles.Count);
        Assert.Equal(new[] { "AI1", "AI2", "AI3", "Car0" }, race.EntryNames());
        // The player's car is left out of this array, so its length is the number of rivals;
        // fullArray has the player after them, at index 3 here.
        Assert.Equal(3, m.presentGameObjectVehicles.Length);
        Assert.Same(race.player, m.fullArray[3]);
        Assert.Same(race.playerController, m.RR);
        Assert.Equal(4, m.controller.Length);
        // One slot per car is reserved at set-up, but the slots stay null until displayArray
        // builds the rows.
        Assert.Equal(4, m.temporaryArray.Length);
        Assert.All(m.temporaryArray, Assert.Null);
    }

    /// <summary>
    /// The place is one plus the number of rivals on a higher node. With rivals on 1, 2 and 9 and
    /// the player on 5, one rival is ahead and the readout is 2/4. No case repeats a node, because
    /// ties depend on the sort and have their own test.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 1, 2, 3, 9 })]
    [InlineData(2, new[] { 1, 2, 9, 5 })]
    [InlineData(3, new[] { 1, 9, 8, 5 })]
    [InlineData(4, new[] { 7, 9, 8, 5 })]
    public void Place_ReadsKOverFour(int place, int[] nodes)
    {
        using var race = new RaceFixture();
        race.Start();
        race.SetNodes(nodes);
        race.manager.sortArray();
        Assert.Equal($"{place}/4", race.hud.curretPosition!.text);
    }

    [Fact]
    public void Ranking_Nodes10_12_12_Player11_SortsThenReverses_AndReadsThreeOfFour()
    {
        using var race = new RaceFixture();
        race.Start();
        race.manager.displayArray();
        // AI1 is on 10, AI2 and AI3 on 12 and Car0 on 11. Sorted by least progress that is AI1,
        // Car0, then the tied pair; reversed, two cars stand ahead of the player, hence 3/4.
        race.SetNodes(10, 12, 12, 11);
        race.manager.sortArray();
        // The board is written before the reversal: least progress in the bottom row.
        Assert.Equal(new[] { "AI1", "You (Car0)", "AI3", "AI2" }, race.RowNames());
        Assert.Equal(new[] { "AI2", "AI3", "Car0", "AI1" }, race.EntryNames());
        Assert.Equal("3/4", race.hud.curretPosition!.text);
    }

    /// <summary>
    /// Pins how a tie comes out: B and C share node 2 and B comes first in car order, yet the
    /// ascending pass puts C below B on the board. The reversal then gives B before C in the
    /// entries. A stable sort would swap both expectations.
    /// </summary>
    [Fact]
    public void Ranking_EqualNodes_AreNotKeptInOrder()
    {
        using var race = new RaceFixture();
        // Three cars added by hand already meet Start's default count of three, so no AI1 to AI3
        // join them and car order is B, C, A, Car0.
        race.AddAi("B", new Vector3(-4f, 0f, 0f));
        race.AddAi("C", new Vector3(0f, 0f, 0f));
        race.AddAi("A", new Vector3(4f, 0f, 0f));
        race.Start();
        race.manager.displayArray();
        race.SetNodes(2, 2, 1, 5);
        race.manager.sortArray();
        Assert.Equal(new[] { "A", "C", "B", "You (Car0)" }, race.RowNames());
        Assert.Equal(new[] { "Car0", "B", "C", "A" }, race.EntryNames());
        Assert.Equal("1/4", race.hud.curretPosition!.text);
    }

    [Fact]
    public void Ranking_OncePlayerFinished_RanksTheRivalsStillRacingByProgress_AndReadsFirst()
    {
        using var race = new RaceFixture();
        race.Start();
        race.SetNodes(30, 20, 10, 5);
        race.manager.sortArray();
        Assert.Equal("4/4", race.hud.curretPosition!.text);
        // The player still has the lowest node, 5, so moving from 4/4 to 1/4 can come only from
        // the finished flag outranking progress.
        race.playerController.hasFinished = true;
        race.manager.sortArray();
        Assert.Equal(new[] { "Car0", "AI1", "AI2", "AI3" }, race.EntryNames());
        Assert.Equal("1/4", race.hud.curretPosition.text);
        // The rivals keep racing behind the player: the one furthest along stands second, not last.
        race.SetNodes(30, 20, 45, 5);
        race.manager.sortArray();
        Assert.Equal(new[] { "Car0", "AI3", "AI1", "AI2" }, race.EntryNames());
        Assert.Equal("1/4", race.hud.curretPosition.text);
    }

    [Fact]
    public void Ranking_FinishedCars_StandInTheOrderTheyCrossed_AheadOfTheRest()
    {
        using var race = new RaceFixture();
        race.Start();
        race.SetNodes(30, 20, 10, 5);
        // AI3's crossing is recorded explicitly, while the player below gets just the flag. The
        // pass between the two sees AI3 finished and the player still racing, which fixes AI3
        // ahead even though both have finished by the last pass.
        race.manager.RecordFinish(race.aiCars[2].GetComponent<controller>()!);
        race.aiCars[2].GetComponent<controller>()!.hasFinished = true;
        race.manager.sortArray();
        race.playerController.hasFinished = true;
        race.manager.sortArray();
        Assert.Equal(new[] { "AI3", "Car0", "AI1", "AI2" }, race.EntryNames());
        Assert.Equal("2/4", race.hud.curretPosition!.text);
    }

    [Fact]
    public void Ranking_AComputerCarOverTheLine_LeadsEvenFromTheFirstNodes()
    {
        using var race = new RaceFixture();
        race.Start();
        race.manager.displayArray();
        // AI2 has the lowest node, 1, but is flagged as finished, so it goes to the top. The
        // others follow by progress, 40, 39 and 38, which leaves the player third. AI2's row is
        // the last index, the top of the board, and it alone shows "finished".
        race.SetNodes(40, 1, 38, 39);
        race.aiCars[1].GetComponent<controller>()!.hasFinished = true;
        race.manager.sortArray();
        Assert.Equal(new[] { "AI2", "AI1", "Car0", "AI3" }, race.EntryNames());
        Assert.Equal("3/4", race.hud.curretPosition!.text);
        Assert.Equal(new[] { "", "", "", "finished" }, race.RowNodes());
        Assert.Equal("AI2", race.RowNames()[3]);
    }

    [Fact]
    public void Ranking_EntriesAreReusedSlots_NoNewEntriesPerPass()
    {
        using var race = new RaceFixture();
        race.Start();
        // A copy of the list is taken before any pass, because sortArray changes the order in
        // place. The nodes are then turned round between two passes so that the entries really
        // have to move.
        var before = race.manager.presentVehicles.ToArray();
        race.SetNodes(3, 1, 2, 0);
        race.manager.sortArray();
        race.SetNodes(0, 1, 2, 3);
        race.manager.sortArray();
        Assert.Equal(new[] { "Car0", "AI3", "AI2", "AI1" }, race.EntryNames());
        foreach (var entry in race.manager.presentVehicles) Assert.Contains(entry, before);
    }

    /// <summary>
    /// The place is matched by car name, not by object. The player on 9 leads the rival on 5, but
    /// both are called Car0, so the second match overwrites 1/2 with 2/2.
    /// </summary>
    [Fact]
    public void Ranking_WithDuplicatePlayerName_TheLastMatchWritesThePlace()
    {
        using var race = new RaceFixture();
        race.AddAi("Car0", new Vector3(-4f, 0f, 0f));
        // The rival added above already counts towards aiCount, so this gives two cars in all.
        race.Start(aiCount: 1);
        race.SetNodes(5, 9);
        race.manager.sortArray();
        Assert.Equal("2/2", race.hud.curretPosition!.text);
    }

    [Fact]
    public void RankingLoop_FirstPassAfterSevenTenths_AndStandsStillAtTimeScaleZero()
    {
        using var race = new RaceFixture();
        race.Start();
        race.SetNodes(1, 2, 3, 0);
        // Thirteen steps of 0.05 s stop short of the first pass at 0.7 s, so the readout is still
        // empty; the two steps after that carry the clock past it.
        race.host.Run(0.65f, 0.05f);
        Assert.Equal("", race.hud.curretPosition!.text);
        race.host.Run(0.1f, 0.05f);
        Assert.Equal("4/4", race.hud.curretPosition.text);
        Time.timeScale = 0f;
        // The player now leads, so a pass run while time is stopped would show as 1/4. The old 4/4
        // has to survive two seconds of stepping and change only after time runs again for longer
        // than one interval.
        race.SetNodes(1, 2, 3, 9);
        race.host.Run(2f, 0.05f);
        Assert.Equal("4/4", race.hud.curretPosition.text);
        Time.timeScale = 1f;
        race.host.Run(0.75f, 0.05f);
        Assert.Equal("1/4", race.hud.curretPosition.text);
    }

    [Fact]
    public void BeforeRef_NothingIsWritten_AndPassesRun()
    {
        using var race = new RaceFixture();
        // The HUD exists in the scene, but the manager has not been told to look it up. The run of
        // 1.5 s is long enough for ranking passes to come due, so both the speed and the place
        // writers meet the missing HUD without throwing.
        race.Start(refHud: false);
        race.playerController.KPH = 50f;
        race.host.Run(1.5f, 0.05f);
        Assert.Equal("", race.hud.kph!.text);
        Assert.Equal("", race.hud.curretPosition!.text);
        race.manager.Ref();
        race.host.Step(0.05f);
        Assert.Equal("50", race.hud.kph.text);
    }

    /// <summary>
    /// The case -2.5 is the one that tells the rounding rules apart: halves to even or halves
    /// upwards would both give -2, whereas 87.5 becomes 88 under all three.
    /// </summary>
    [Theory]
    [InlineData(87.4f, "87")]
    [InlineData(87.5f, "88")]
    [InlineData(0f, "0")]
    [InlineData(-2.5f, "-3")]
    [InlineData(312.6f, "313")]
    public void Speed_IsWrittenEveryPhysicsStep_RoundedHalvesAwayFromZero(float kph, string shown)
    {
        using var race = new RaceFixture();
        race.Start();
        race.playerController.KPH = kph;
        race.host.Step(0.02f);
        Assert.Equal(shown, race.hud.kph!.text);
    }

    [Fact]
    public void Board_BuiltOnce_WithRowsStackedUpwards()
    {
        using var race = new RaceFixture();
        race.Start();
        race.SetNodes(4, 3, 2, 1);
        race.manager.sortArray();
        race.manager.displayArray();
        // The second call must find the board built; otherwise the folder would hold eight rows
        // and the start position would have moved on by another 200.
        race.manager.displayArray();
        var folder = race.hud.uiListFolder!.transform;
        Assert.Equal(4, folder.childCount);
        Assert.True(race.hud.backImage!.activeSelf);
        Assert.True(race.manager.arrarDisplayed);
        // Each row is placed at the current value, which then grows by 50: four rows stand at
        // -112, -62, -12 and 38, and the value ends at 88, where a fifth would go.
        Assert.Equal(-112 + 4 * 50, race.manager.startPositionXvalue);
        float[] ys = [-112f, -62f, -12f, 38f];
        for (var i = 0; i < 4; i++)
        {
            var row = race.manager.temporaryArray[i]!;
            Assert.Same(folder, row.transform.parent);
            Assert.True(row.activeInHierarchy);
            var rect = row.GetComponent<RectTransform>()!;
            Assert.Equal(new Vector2(0f, ys[i]), rect.anchoredPosition);
            Assert.Equal(new Vector2(0.5f, 0.5f), rect.anchorMin);
            Assert.Equal(new Vector2(0.5f, 0.5f), rect.anchorMax);
            Assert.Equal(new Vector2(0.5f, 0.5f), rect.pivot);
            Assert.Equal(Vector3.One, row.transform.localScale);
        }
        // Leader on top from the moment the board appears, as every later pass writes it.
        Assert.Equal(new[] { "You (Car0)", "AI3", "AI2", "AI1" }, race.RowNames());
        race.manager.sortArray();
        Assert.Equal(new[] { "You (Car0)", "AI3", "AI2", "AI1" }, race.RowNames());
    }

    /// <summary>
    /// GetAllControllers flags all the cars as finished and also builds the board, so no
    /// displayArray call is needed before the rows are read.
    /// </summary>
    [Fact]
    public void GetAllControllers_EveryRowFinished_InTheOrderTheCarsRan()
    {
        using var race = new RaceFixture();
        race.Start();
        race.manager.GetAllControllers();
        Assert.All(race.manager.controller, c => Assert.True(c.hasFinished));
        Assert.Equal(4, race.hud.uiListFolder!.transform.childCount);
        // Nodes set after the cars are marked must not matter. AI1 has the most progress here, but
        // the order was already held: AI1, AI2, AI3, Car0 from the top, so the player reads 4/4.
        race.SetNodes(9, 8, 7, 1);
        race.manager.sortArray();
        Assert.Equal(new[] { "finished", "finished", "finished", "finished" }, race.RowNodes());
        // Marked at once, the cars keep the order they ran in then (car order before any pass), least first.
        Assert.Equal(new[] { "You (Car0)", "AI3", "AI2", "AI1" }, race.RowNames());
        Assert.Equal("4/4", race.hud.curretPosition!.text);
    }

    [Fact]
    public void Freeze_FromTheFirstFrame_TwiceThenReleaseOnce_CarsMoveAgain()
    {
        using var race = new RaceFixture();
        race.Start();
        Assert.False(race.manager.countdownFlag);
        race.host.Step(0.02f);
        Assert.True(race.manager.countdownFlag);
        Assert.True(race.AllFrozen());
        // Freezing is a state, not a count: after the first frame's freeze and two more, a single
        // release frees the cars, and a second release changes nothing.
        race.manager.freezePlayers();
        race.manager.freezePlayers();
        race.manager.unfreezePlayers();
        Assert.True(race.NoneFrozen());
        Assert.False(race.manager.countdownFlag);
        race.manager.unfreezePlayers();
        Assert.True(race.NoneFrozen());
    }

    [Fact]
    public void Frozen_CarsHoldTheirPose_ReleasedCarsFallAgain()
    {
        using var race = new RaceFixture();
        race.Start();
        var body = race.player.GetComponent<Rigidbody>()!;
        // Fixture cars are built without gravity, so it is switched on here; otherwise the car
        // would hang still whether frozen or not and the test would prove nothing. Half a second
        // of free fall is about 1.2 m, well beyond the 0.5 m asked for.
        body.useGravity = true;
        race.host.Step(0.02f);
        var held = race.player.transform.position;
        race.host.Run(0.5f);
        Assert.Equal(held, race.player.transform.position);
        race.manager.unfreezePlayers();
        race.host.Run(0.5f);
        Assert.True(race.player.transform.position.Y < held.Y - 0.5f);
    }

    /// <summary>
    /// Calls the count-down once per frame, as the manager is not relied on to do so itself. The
    /// field is nullable because it can be assigned only after AddComponent has returned.
    /// </summary>
    sealed class CountDownDriver : Behaviour
    {
        public GameManager? manager;
        public override void Update() => manager?.coundDownTimer();
    }

    /// <summary>
    /// The step of 0.875 is exact in binary, so timeLeft can be compared without a tolerance. Cars
    /// stay frozen at 0.5, although "GO!" is already showing, and are released by the step that
    /// reaches -0.375. The step from -4.75 to -5.625 is the last to change timeLeft; the repeated
    /// final row shows it standing still.
    /// </summary>
    [Fact]
    public void CountDown_InSteps0875_ShowsThreeTwoOneGoThenNothing_AndReleasesAtZero()
    {
        using var race = new RaceFixture();
        race.Start();
        race.host.Step(0.02f);
        race.manager.timeLeft = 4f;
        race.manager.gameObject.AddComponent<CountDownDriver>().manager = race.manager;
        var text = race.hud.timeLeftText!;
        (float left, string shown, bool frozen)[] steps =
        [
            (3.125f, "3", true), (2.25f, "2", true), (1.375f, "1", true), (0.5f, "GO!", true),
            (-0.375f, "GO!", false), (-1.25f, "", false), (-2.125f, "", false), (-3f, "", false),
            (-3.875f, "", false), (-4.75f, "", false), (-5.625f, "", false), (-5.625f, "", false),
        ];
        foreach (var (left, shown, frozen) in steps)
        {
            race.host.Step(0.875f);
            Assert.Equal(left, race.manager.timeLeft);
            Assert.Equal(shown, text.text);
            Assert.Equal(frozen, race.manager.countdownFlag);
            Assert.Equal(frozen, race.AllFrozen());
        }
        // Once past -5 s the step leaves everything alone, even a freeze made since.
        race.manager.freezePlayers();
        text.text = "x";
        race.host.Step(0.875f);
        Assert.True(race.AllFrozen());
        Assert.Equal("x", text.text);
    }

    /// <summary>
    /// Above 1 the readout is the rounded time left: 3.5 shows 4, 1.5 shows 2 and 1.4 shows 1. From
    /// 1 down to -1, both ends included, it shows "GO!"; at -1.01 it is blank.
    /// </summary>
    [Theory]
    [InlineData(4f, 0.5f, "4")]
    [InlineData(4f, 2.5f, "2")]
    [InlineData(4f, 2.6f, "1")]
    [InlineData(4f, 3f, "GO!")]
    [InlineData(4f, 5f, "GO!")]
    [InlineData(4f, 5.01f, "")]
    public void CountDown_Readout(float start, float elapsed, string shown)
    {
        using var race = new RaceFixture();
        race.Start();
        race.host.Step(0.02f);
        race.manager.timeLeft = start;
        race.manager.gameObject.AddComponent<CountDownDriver>().manager = race.manager;
        race.host.Step(elapsed);
        Assert.Equal(shown, race.hud.timeLeftText!.text);
    }

    [Fact]
    public void AnnounceResult_PlayerFinished_ShowsWin_UnlocksAndFreezes()
    {
        using var race = new RaceFixture();
        race.Start();
        race.host.Step(0.02f);
        // The first frame froze the cars, so they are released here; without this the final
        // AllFrozen would hold even if AnnounceResult froze nothing.
        race.manager.unfreezePlayers();
        // The unlock level equals the activity being raced, and the win raises it from 2 to 3.
        Prefs.SetInt("UnlockLevel", 2);
        Prefs.SetInt("Activity", 2);
        race.playerController.hasFinished = true;
        using var log = Log.Capture();
        race.manager.AnnounceResult();
        Assert.True(race.hud.raceWinPanel!.activeSelf);
        Assert.False(race.hud.raceFailedPanel!.activeSelf);
        Assert.Equal(3, Prefs.GetInt("UnlockLevel"));
        Assert.True(log.Contains("Unlocked"));
        Assert.True(race.AllFrozen());
    }

    [Fact]
    public void AnnounceResult_PlayerNotFinished_ShowsFail_AndFreezes()
    {
        using var race = new RaceFixture();
        race.Start();
        race.host.Step(0.02f);
        race.manager.unfreezePlayers();
        Prefs.SetInt("UnlockLevel", 0);
        // A rival is over the line while the player is not, so the same call must take the losing
        // branch and leave the unlock level alone.
        race.aiCars[0].GetComponent<controller>()!.hasFinished = true;
        race.manager.AnnounceResult();
        Assert.True(race.hud.raceFailedPanel!.activeSelf);
        Assert.False(race.hud.raceWinPanel!.activeSelf);
        Assert.Equal(0, Prefs.GetInt("UnlockLevel"));
        Assert.True(race.AllFrozen());
    }

    [Fact]
    public void SelectedCar2_SpawnsTheThirdTemplate_AtTheStartPoint()
    {
        using var race = new RaceFixture();
        // The preference has to be written before Start, because the manager spawns the car during
        // its set-up.
        Prefs.SetInt("selectedCar", 2);
        race.Start();
        var player = race.player;
        Assert.Equal("Car2", player.GetComponent<controller>()!.carName);
        Assert.False(player.isTemplate);
        Assert.NotSame(race.templates[2], player);
        Assert.Equal(race.startPoint.transform.position, player.transform.position);
        Assert.True(Quat.Angle(race.startPoint.transform.rotation, player.transform.rotation) < 0.01f);
        // The templates carry the "Player" tag too, so finding a single object shows that tag
        // searches skip templates and that just one copy was spawned.
        Assert.Single(GameObject.FindGameObjectsWithTag("Player"));
    }

    /// <summary>
    /// With three templates the valid indices are 0 to 2, so the cases lie one step outside either
    /// end.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    public void SelectedCar_OutsideTheCatalogue_LogsAndSpawnsNothing(int selected)
    {
        using var race = new RaceFixture();
        Prefs.SetInt("selectedCar", selected);
        using var log = Log.Capture(LogLevel.Error);
        race.Start();
        Assert.Null(GameObject.FindWithTag("Player"));
        Assert.True(log.Contains("selectedCar"));
        // Runs past the first ranking pass with no player in the scene: neither the ranking nor
        // the speed readout may throw.
        race.host.Run(1.5f, 0.05f);
    }

    [Fact]
    public void Controls_SwitchesTheTouchControls()
    {
        using var race = new RaceFixture();
        race.Start();
        race.manager.Controls(false);
        Assert.False(race.hud.control!.activeSelf);
        race.manager.Controls(true);
        Assert.True(race.hud.control.activeSelf);
    }

    [Fact]
    public void Instance_AfterTheSceneIsGone_FindsTheNextManager()
    {
        // The inner block disposes the first scene before the second is built, so an Instance
        // still holding the old manager would fail the check below.
        using (var first = new RaceFixture())
        {
            first.Start();
            Assert.Same(first.manager, GameManager.Instance);
        }
        using var second = new RaceFixture();
        second.Start();
        Assert.Same(second.manager, GameManager.Instance);
        Assert.False(second.manager.animateWheel);
        second.manager.AnimateWheelStatus(true);
        Assert.True(second.manager.AnimateWheels);
    }
}
