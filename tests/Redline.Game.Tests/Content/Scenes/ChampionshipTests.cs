/*
 * Plays the championship through the engine: scoring a round, showing the standings, resuming
 * after a restart and crowning a winner. Each test starts a cup with Championship.Begin, then
 * either steps real races until a condition holds or feeds made-up results straight to
 * Championship.Score. The cup is reached through static members, while its progress lives in the
 * preference store given to the host, so a second host on the same store carries on with it.
 */
using System;
using System.Collections.Generic;
using Redline.Content;
using Redline.Engine;

namespace Redline.Game.Tests.Content.Scenes;

public sealed class ChampionshipTests : IDisposable
{
    /// <summary>
    /// Outlives any single host. The resume test disposes its first host and gives this same store
    /// to the next, which is how the round count survives.
    /// </summary>
    readonly MemoryPreferenceStore profile = new();
    /// <summary>
    /// Not readonly, because the resume test swaps in a second host; Dispose then releases
    /// whichever one is current.
    /// </summary>
    EngineHost host;

    public ChampionshipTests()
    {
        MusicManager.instance = null;
        host = new EngineHost(GameContent.CreateCatalog()) { preferences = profile };
    }

    public void Dispose()
    {
        // The request is static, so it is cleared here to keep it from reaching the next test.
        RaceSetup.requested = null;
        host.Dispose();
        MusicManager.instance = null;
    }

    void StepUntil(Func<bool> done, float seconds)
    {
        // The condition is tested before each step, so one that already holds costs no frames; 10
        // seconds allows at most 600 steps. It is evaluated once more in the assertion below, so
        // it must still be true then and must not change anything itself.
        for (var f = 0; f < seconds * 60f && !done(); f++) host.Step(1f / 60f);
        Assert.True(done(), "timed out");
    }

    [Fact]
    public void ARoundScoresByPlace_TheStandingsShow_AndAQuitCupResumesAtItsNextRace()
    {
        DemoDriver.Enable(host);
        Championship.Begin(1, 2, RaceDifficulty.normal);
        StepUntil(() => GameManager.Instance?.RR is not null, 10f);
        Assert.Equal("Track-Meadow-1lap-2rivals-normal", SceneManager.GetActiveScene().name);
        var race = GameManager.Instance!;
        // Three cars are the player and the two rivals asked for in Begin.
        Assert.Equal((RaceMode.championship, 3), (race.setup.mode, race.fullArray.Length));
        StepUntil(() => race.result is { announced: true }, 240f);
        var result = race.result!;
        // The player leaves the result: the round is final and scores, and the standings open.
        UIManager_.Instance!.Next();
        // While the screen or its first row is missing, the comparison with null is false, so this
        // waits for the row to be filled and not just for the screen to exist.
        StepUntil(() => Behaviour.FindFirstObjectByType<StandingsScreen>()?.names[0]?.text.Length > 0, 5f);
        Assert.Equal(1, Championship.round);
        var expected = new Dictionary<string, int>();
        // Places count from 1 and the points table from 0, so first place reads points[0]. A car
        // that did not finish scores nothing whatever its place.
        foreach (var e in result.standings) expected[Championship.DriverOf(e)] = e.finished ? Championship.points[e.place - 1] : 0;
        foreach (var (driver, points) in Championship.Standings()) Assert.Equal(expected[driver], points);
        var screen = Behaviour.FindFirstObjectByType<StandingsScreen>()!;
        Assert.StartsWith("1.  ", screen.names[0]!.text);
        Assert.False(screen.trophy!.activeSelf);

        // The game closes and starts again on the same profile: the cup goes on at race 2, on the second track.
        host.Dispose();
        host = new EngineHost(GameContent.CreateCatalog()) { preferences = profile };
        Assert.True(Championship.underWay);
        // The round is still 1, so the finished race is neither lost nor scored twice by the
        // restart.
        Assert.Equal(1, Championship.round);
        Championship.LoadNext();
        StepUntil(() => GameManager.Instance?.RR is not null, 10f);
        Assert.Equal("Track-Desert-1lap-2rivals-normal", SceneManager.GetActiveScene().name);
        Assert.Equal((RaceMode.championship, 1), (GameManager.Instance!.setup.mode, GameManager.Instance.lapCount));
    }

    [Fact]
    public void ALostRound_EnterGoesOnToTheStandings_NotIntoARestartThatRacesForNothing()
    {
        Championship.Begin(1, 1, RaceDifficulty.easy);
        StepUntil(() => GameManager.Instance?.RR is not null, 10f);
        var race = GameManager.Instance!;
        race.runOnSeconds = 0f;
        for (var f = 0; f < 60 * 5; f++) host.Step(1f / 60f);
        UIManager_.Instance!.GiveUp();
        StepUntil(() => race.result is { announced: true }, 30f);
        var ui = UIManager_.Instance!;
        Assert.True(ui.raceFailedPanel!.activeSelf);
        // Exactly one button on the panel may answer Enter, and its caption must be the continue
        // text.
        var main = Assert.Single(ui.raceFailedPanel.GetComponentsInChildren<Button>(), b => b.submitsOnEnter);
        Assert.Equal(UIManager_.continueText, main.transform.Find("caption")!.GetComponent<Text>()!.text);

        // The key is down for one step only, so the panel sees a single press; the release is
        // picked up by the steps that follow.
        VirtualInput.SetKey(KeyCode.Return, true);
        host.Step(1f / 60f);
        VirtualInput.SetKey(KeyCode.Return, false);
        StepUntil(() => Behaviour.FindFirstObjectByType<StandingsScreen>() is not null, 5f);
        Assert.Equal(1, Championship.round);
    }

    [Fact]
    public void AfterTheFifthRace_TheCupHasAWinner_AndItsTrophy()
    {
        Championship.Begin(1, 1, RaceDifficulty.easy);
        host.Step(1f / 60f);
        // Five rounds: the player first in three, Rossi in two.
        for (var round = 0; round < Championship.rounds; round++)
        {
            // Rounds 0, 2 and 4 go to the player, rounds 1 and 3 to Rossi.
            var playerFirst = round % 2 == 0;
            Championship.Racing(ContentData.Levels[round].track);
            Championship.Score(new RaceResult
            {
                mode = RaceMode.championship,
                track = ContentData.Levels[round].track,
                standings = new[]
                {
                    new RaceResultEntry { name = playerFirst ? "Pico" : "Rossi (Pico)", isPlayer = playerFirst, place = 1, seconds = 60f },
                    new RaceResultEntry { name = playerFirst ? "Rossi (Pico)" : "Pico", isPlayer = !playerFirst, place = 2, seconds = 61f },
                },
            });
        }
        Assert.True(Championship.finished);
        // The totals are 46 and 44. The list is compared in order, so the leader must come first,
        // and the driver names must be reduced to "You" and "Rossi".
        Assert.Equal(new List<(string, int)> { ("You", 3 * 10 + 2 * 8), ("Rossi", 2 * 10 + 3 * 8) }, Championship.Standings());
        SceneManager.LoadScene(StandingsScene.name);
        host.Step(1f / 60f);
        host.Step(1f / 60f);
        var screen = Behaviour.FindFirstObjectByType<StandingsScreen>()!;
        Assert.True(screen.trophy!.activeSelf);
        Assert.Equal("CHAMPIONSHIP WON BY YOU", screen.title!.text);
        screen.Continue();
        // Continuing from the standings of a finished cup is what ends it.
        Assert.False(Championship.underWay);
    }
}
