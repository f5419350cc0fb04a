/*
 * Checks when a race is decided, what the result holds and what it pays or stores, for the career
 * race and the quick race. Race brings a fixture to the point where the cars are free to move, and
 * Cross reports a car at the finish line straight to the manager, with no driving involved. The
 * manager then holds a single result object, which AnnounceResult turns into panels, rewards and
 * records.
 */
using System.Numerics;
using Redline.Engine;

namespace Redline.Game.Tests.Race;

public class RaceResultTests
{
    static RaceFixture Race(RaceSetup? setup = null)
    {
        var race = new RaceFixture();
        // The definition must be in the scene before Start, which sets the manager up at once.
        // With no setup given, the career rules apply.
        if (setup is not null) new GameObject("env").AddComponent<RaceDefinition>().setup = setup;
        race.Start();
        // The first frame freezes the cars, so the release has to come after it; released earlier,
        // they would be frozen again.
        race.host.Step(0.02f);
        race.manager.unfreezePlayers();
        return race;
    }

    static void Cross(RaceFixture race, GameObject car) => race.manager.FinishContact(car.GetComponent<controller>()!);

    [Theory]
    [InlineData(true, RaceOutcome.won)]
    [InlineData(false, RaceOutcome.lost)]
    public void Career_TheFirstCarOverTheLineDecidesTheResult_Once(bool playerFirst, RaceOutcome outcome)
    {
        using var race = Race();
        var decided = 0;
        race.manager.resultDecided += _ => decided++;
        Prefs.SetInt(PlayerProfile.UnlockLevel, 1);
        Prefs.SetInt(PlayerProfile.Activity, 1);
        using var log = Log.Capture();
        Cross(race, playerFirst ? race.player : race.aiCars[0]);
        // The result is fetched after the first crossing and compared by reference later, so
        // neither the second car nor a repeated announcement may replace it.
        var result = race.manager.result!;
        Cross(race, playerFirst ? race.aiCars[0] : race.player);
        race.manager.AnnounceResult();
        race.manager.AnnounceResult();
        Assert.Same(result, race.manager.result);
        Assert.Equal((1, outcome, true), (decided, result.outcome, result.announced));
        // Two announcements must log a single unlock and raise the level once, from 1 to 2; a
        // second reward would give 3.
        Assert.Equal(playerFirst ? 1 : 0, log.Count(RaceRewards.unlockedLine, LogLevel.Info));
        Assert.Equal(playerFirst ? 2 : 1, Prefs.GetInt(PlayerProfile.UnlockLevel));
        Assert.Equal(playerFirst ? 1 : 2, result.playerPlace);
    }

    [Fact]
    public void QuickRace_Win_PaysAndOpensNothing_AndKeepsItsBestUnderTrackDirectionAndLaps()
    {
        using var race = Race(new RaceSetup { mode = RaceMode.quick, track = "Meadow", direction = RaceDirection.reverse, laps = 3 });
        Prefs.SetInt(PlayerProfile.storedPrice, 500);
        // This running time becomes the stored best, checked to one decimal place. One reported
        // crossing ends the race although the setup asks for 3 laps, as Cross reports the finish
        // itself and not a lap.
        race.host.Run(2f, 0.02f);
        Cross(race, race.player);
        race.manager.AnnounceResult();
        var result = race.manager.result!;
        Assert.Equal((RaceOutcome.won, 0), (result.outcome, result.cashPaid));
        Assert.Equal(500, Prefs.GetInt(PlayerProfile.storedPrice));
        Assert.Equal(0, Prefs.GetInt(PlayerProfile.UnlockLevel));
        Assert.True(RecordsFile.current.TryGetBest("Meadow reverse 3 laps", out var best));
        Assert.Equal(2f, best, 1);
        Assert.True(race.hud.raceWinPanel!.activeSelf);
    }

    [Fact]
    public void QuickRace_ARivalFirst_DoesNotDecide_ThePlayersCrossingDoes_AsALoss()
    {
        using var race = Race(new RaceSetup { mode = RaceMode.quick, track = "Meadow", laps = 1 });
        race.host.Run(1f, 0.02f);
        Cross(race, race.aiCars[1]);
        // In a quick race a rival's crossing is only noted: the result stays null until the player
        // finishes, and then names AI2 as the winner with the player second.
        Assert.Null(race.manager.result);
        race.host.Run(1f, 0.02f);
        Cross(race, race.player);
        Assert.Equal((RaceOutcome.lost, 2), (race.manager.result!.outcome, race.manager.result.playerPlace));
        Assert.Equal("AI2", race.manager.result.winner!.Value.name);
    }
}
