/*
 * Races quick setups from scene load to result and checks the standings, records, give-up handling
 * and panels. Race puts a setup in the static RaceSetup.requested, loads the scene and returns the
 * GameManager once it has a player car; RunUntilOver or a plain loop then steps the host. A result
 * passes through states the tests tell apart: announced, when the panel may show, and final, when
 * the rivals are done too. Dispose clears the request so that the next test does not start with
 * it.
 */
using System.Linq;
using System;
using Redline.Content;
using Redline.Engine;

namespace Redline.Game.Tests.Content.Scenes;

/// <summary>Quick races and championship rounds raced from their scene to the end, the player's car on the demo driver.</summary>
public sealed class QuickRaceTests : IDisposable
{
    readonly EngineHost host = new(GameContent.CreateCatalog()) { preferences = new MemoryPreferenceStore() };

    public QuickRaceTests() => MusicManager.instance = null;

    public void Dispose()
    {
        RaceSetup.requested = null;
        host.Dispose();
        MusicManager.instance = null;
    }

    /// <summary>
    /// The request and the demo driver are set before LoadScene, so they are in place when the
    /// scene starts. The wait for RR lasts at most 600 frames, or 10 seconds. runOnSeconds, the
    /// time rivals get after the player is done, can be set only once the manager exists.
    /// </summary>
    GameManager Race(string scene, int laps, int rivals, RaceDifficulty difficulty, RaceMode mode = RaceMode.quick, float runOn = 60f)
    {
        RaceSetup.requested = QuickRaceSetup.Make(scene, laps, rivals, difficulty, mode);
        DemoDriver.Enable(host);
        SceneManager.LoadScene(scene);
        for (var f = 0; f < 600 && GameManager.Instance?.RR is null; f++) host.Step(1f / 60f);
        var manager = GameManager.Instance!;
        manager.runOnSeconds = runOn;
        return manager;
    }

    /// <summary>
    /// Returns false when the time runs out, so callers can fail with a message of their own. The
    /// property pattern also treats a result that is still null as not over. A limit of 300 seconds
    /// means 18,000 steps.
    /// </summary>
    bool RunUntilOver(GameManager manager, float seconds)
    {
        for (var f = 0; f < seconds * 60f; f++)
        {
            host.Step(1f / 60f);
            if (manager.result is { over: true }) return true;
        }
        return false;
    }

    [Fact]
    public void TwoLaps_EveryCarFinishesOrIsOut_ThePlayerIsTimedPerLap_AndTheRacePaysNothing()
    {
        // A starting balance other than zero shows that the race neither pays nor charges: 700
        // must still be 700 at the end.
        Prefs.SetInt(PlayerProfile.storedPrice, 700);
        using var log = Log.Capture();
        var manager = Race("Track-Meadow", 2, 3, RaceDifficulty.normal);
        Assert.Equal((RaceMode.quick, 2, 4), (manager.setup.mode, manager.lapCount, manager.fullArray.Length));
        Assert.True(RunUntilOver(manager, 300f), "the race did not end");

        var result = manager.result!;
        Assert.Equal(4, result.standings.Length);
        Assert.True(result.playerSeconds > 0f);
        // The player's car is the last entry of fullArray, hence Length - 1. Its two splits must
        // add up to the player's total to one decimal place.
        var laps = manager.Laps(manager.fullArray.Length - 1)!;
        Assert.Equal(2, laps.splits.Count);
        Assert.Equal(result.playerSeconds, laps.splits[0] + laps.splits[1], 1);
        foreach (var entry in result.standings)
        {
            // The player's car reads as on the board: "Finish: 2. You (Pico) 1:49.0".
            var name = entry.isPlayer ? $"{GameManager.youText} ({entry.name})" : entry.name;
            // Each car must have exactly one line, either a finish with its place or a DNF. The
            // space after the name in the finish line keeps a longer name from matching.
            // Assert.True is used so that a failure can print the whole log.
            Assert.True(1 == log.Count(entry.finished ? $"{GameManager.finishLine}{entry.place}. {name} " : GameManager.dnfLine + name), string.Join("\n", log.lines) + "\n" + name + " " + entry.place);
        }
        Assert.Equal(0, log.Count(RaceRewards.unlockedLine, LogLevel.Info));
        Assert.Equal(700, Prefs.GetInt(PlayerProfile.storedPrice));
        Assert.True(RecordsFile.current.TryGetBest("Meadow forward 2 laps", out var best));
        Assert.Equal(result.playerSeconds, best, 2);
        // The best lap is stored under a key derived from the race's own key, so the race total
        // and the lap are two separate records.
        Assert.True(RecordsFile.current.TryGetBest(RaceRecords.LapKey("Meadow forward 2 laps"), out var lap));
        Assert.Equal(laps.bestLap, lap, 2);
    }

    [Fact]
    public void APlayerWhoGivesUp_IsOut_AndTheRivalsStillRacingAreOutWhenTheirTimeIsUp()
    {
        // With a run-on time of 0, the rivals are out as soon as the player is. Twenty seconds are
        // too short for three laps, so nobody has finished and the player's place is 0.
        var manager = Race("Track-Desert", 3, 2, RaceDifficulty.easy, runOn: 0f);
        for (var f = 0; f < 60 * 20; f++) host.Step(1f / 60f);
        UIManager_.Instance!.GiveUp();
        Assert.True(RunUntilOver(manager, 10f), "the race did not end");
        var result = manager.result!;
        Assert.Equal((RaceOutcome.lost, true, 0), (result.outcome, result.gaveUp, result.playerPlace));
        Assert.All(result.standings, e => Assert.False(e.finished));
        Assert.True(UIManager_.Instance.raceFailedPanel!.activeSelf);
        Assert.Equal(UIManager_.continueText, UIManager_.Instance.skipCaption!.text);
    }

    [Fact]
    public void AGivenUpRace_IsOverOnceTheRivalsAreIn_AndItsPanelThenNamesTheWinner()
    {
        var manager = Race("Track-Meadow", 1, 1, RaceDifficulty.easy);
        for (var f = 0; f < 60 * 5; f++) host.Step(1f / 60f);
        UIManager_.Instance!.GiveUp();
        // Waits for the announcement only. The subtitle at this point cannot name a winner yet, as
        // the rival is still driving; the same Text object is read again after the result is
        // final.
        for (var f = 0; f < 60 * 10 && manager.result is not { announced: true }; f++) host.Step(1f / 60f);
        var subtitle = UIManager_.Instance.raceFailedPanel!.GetComponent<ResultSummary>()!.subtitle!;
        Assert.Equal(ResultSummary.givenUpLine, subtitle.text);
        // The rival comes in well within the minute it has: the race is over then, not a minute after the give-up.
        var steps = 0;
        // steps is declared outside the loop because it is compared later. It counts frames from
        // the announcement: 2,700 steps are 45.0 seconds.
        for (; steps < 60 * 120 && manager.result is not { final: true }; steps++) host.Step(1f / 60f);
        Assert.True(manager.result!.final, "the race never ended");
        // The demo driver drives on over the line after the give-up: that takes no place.
        Assert.False(manager.result.standings.Single(e => e.isPlayer).finished);
        Assert.True(manager.result.standings.Count(e => e.finished) == 1, "the rival did not finish");
        var rivalIn = manager.result.standings.First(e => e.finished).seconds;
        Assert.True(steps / 60f < rivalIn, $"over {steps / 60f:0.0} s after the give-up; the rival was in at {rivalIn:0.0} s of race");
        Assert.StartsWith("You gave up; ", subtitle.text);
        Assert.Contains(" won in ", subtitle.text);
    }

    [Fact]
    public void TheResultPanel_TakesTheReadoutsAway_WhileTheRivalsRaceOnBehindIt()
    {
        var manager = Race("Track-Meadow", 1, 1, RaceDifficulty.easy);
        for (var f = 0; f < 60 * 5; f++) host.Step(1f / 60f);
        Assert.True(manager.finishGameObject!.activeInHierarchy);
        UIManager_.Instance!.GiveUp();
        for (var f = 0; f < 60 * 10 && manager.result is not { announced: true }; f++) host.Step(1f / 60f);
        // Announced but not final pins the moment under test: the panel is up while the race
        // behind it goes on.
        Assert.Equal((true, false), (manager.result!.announced, manager.result.final));
        Assert.False(manager.finishGameObject.activeInHierarchy);
    }

    [Fact]
    public void ThePausePanel_HoldsGiveUp_InsideItsCard_NotOverTheReadoutsBelow()
    {
        Race("Track-Meadow", 1, 1, RaceDifficulty.easy);
        host.Step(1f / 60f);
        var pause = UIManager_.Instance!.pausePanel!;
        pause.SetActive(true);
        host.Step(1f / 60f);
        var card = pause.transform.Find("pause card")!.GetComponent<Image>()!.GetScreenRect();
        var buttons = pause.GetComponentsInChildren<Button>();
        Assert.Contains(buttons, b => b.name == Hud.giveUpName);
        foreach (var button in buttons)
        {
            var r = button.GetComponent<Image>()!.GetScreenRect();
            // Touching the card's edge counts as inside, because the comparisons include equality.
            Assert.True(r.xMin >= card.xMin && r.xMax <= card.xMax && r.yMin >= card.yMin && r.yMax <= card.yMax, $"{button.name} {r} lies outside the card {card}");
            foreach (var other in buttons)
            {
                if (other == button) continue;
                var o = other.GetComponent<Image>()!.GetScreenRect();
                // Two rectangles overlap when they share some width and some height. The
                // comparison is strict, so buttons that only touch pass: spans 0 to 10 and 10 to
                // 20 give 10 > 10, which is false.
                Assert.False(MathF.Min(r.xMax, o.xMax) > MathF.Max(r.xMin, o.xMin) && MathF.Min(r.yMax, o.yMax) > MathF.Max(r.yMin, o.yMin), $"{button.name} overlaps {other.name}");
            }
        }
    }

    // The computer drivers race three laps of the meadow on normal: every one over the line within the time the
    // race gives them after the player, none put back on the road more than once.
    [Fact]
    public void ComputerDrivers_RaceThreeLapsOfTheMeadow_AndFinish()
    {
        var manager = Race("Track-Meadow", 3, 5, RaceDifficulty.normal);
        Assert.True(RunUntilOver(manager, 420f), "the race did not end");
        Assert.All(manager.result!.standings, e => Assert.True(e.finished, e.name + " did not finish"));
        foreach (var car in manager.fullArray)
        {
            // A rival must carry a RacingDriver; for the player's car, which has no AI tag, the
            // check falls back to manager.RR.
            Assert.NotNull(car.CompareTag("AI") ? car.GetComponent<RacingDriver>() : manager.RR);
            Assert.True(car.GetComponent<CarRecovery>()!.recoveries <= 1, car.name + " was recovered more than once");
        }
    }
}
