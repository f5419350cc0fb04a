using System;
using System.Linq;
using System.Threading.Tasks;
using Redline.Content;
using Redline.Engine;

namespace Redline.Game.Tests.Content.Scenes;

/// <summary>
/// The computer drivers of the quick race against the demo driver at the player's wheel, three laps at a time: they
/// get round every track on every difficulty, and the difficulties race as the difficulty table in docs/MODES.md says.
/// </summary>
public sealed class ComputerDriversTests
{
    public const string slow = "Slow";
    static readonly string[] tracks = { "Meadow", "Desert", "Mountain", "City", "Coast" };

    /// <summary>What one race came to: every car's place and time, and the recoveries each car needed.</summary>
    sealed record Outcome(RaceResultEntry player, RaceResultEntry[] standings, (string car, int recoveries)[] recoveries)
    {
        /// <summary>Seconds the player finished behind the winner; negative for a win, by as much as the second car was behind.</summary>
        public float gap => player.place == 1 ? player.seconds - standings[1].seconds : player.seconds - standings[0].seconds;
    }

    static Outcome Race(string track, RaceDifficulty difficulty, bool bestCar, int laps = 3, int rivals = 5)
    {
        MusicManager.instance = null;
        using var host = new EngineHost(GameContent.CreateCatalog()) { preferences = new MemoryPreferenceStore() };
        try
        {
            Prefs.SetInt(PlayerProfile.UnlockLevel, ContentData.Levels.Length - 1);
            if (bestCar) ChooseBestCar();
            var scene = TrackRaceScene.Name(track, RaceDirection.forward, TimeOfDay.day);
            RaceSetup.requested = QuickRaceSetup.Make(scene, laps, rivals, difficulty);
            DemoDriver.Enable(host);
            SceneManager.LoadScene(scene);
            // Three laps of the longest track take under four minutes; every car is in or out a minute after the player.
            for (var f = 0; f < 60 * 600 && GameManager.Instance?.result is not { over: true }; f++) host.Step(1f / 60f);
            var race = GameManager.Instance!;
            var result = race.result;
            Assert.True(result is { over: true }, $"{track} on {difficulty}: the race did not end");
            var recoveries = race.fullArray.Select(c => (c.name, c.GetComponent<CarRecovery>()!.recoveries)).ToArray();
            return new Outcome(result!.standings.Single(e => e.isPlayer), result.standings, recoveries);
        }
        finally
        {
            RaceSetup.requested = null;
            MusicManager.instance = null;
        }
    }

    /// <summary>The catalogue's last car, the fastest, chosen with every upgrade that makes it faster at its top level.</summary>
    static void ChooseBestCar()
    {
        var cars = ContentData.Cars;
        var best = cars.Length - 1;
        PlayerProfile.UnlockCar(best);
        PlayerProfile.SelectedCar = best;
        var keys = PlayerProfile.UpgradeKeys(cars[best].carName);
        foreach (var key in new[] { keys.engineUpgrade, keys.handlingUpgrade, keys.nitrusUpgrade, keys.wheelUpgrade, keys.spoilerUpgrade })
            Prefs.SetInt(key, 3);
    }

    public static TheoryData<string> EveryTrack()
    {
        var data = new TheoryData<string>();
        foreach (var track in tracks) data.Add(track);
        return data;
    }

    /// <summary>
    /// Races each of <paramref name="races"/> in a game of its own on a thread of its own (a game belongs to the
    /// thread it runs on), so they take as long as the slowest of them.
    /// </summary>
    static Outcome[] SideBySide(params (string track, RaceDifficulty difficulty, bool bestCar)[] races)
    {
        var outcomes = new Outcome[races.Length];
        Parallel.For(0, races.Length, new ParallelOptions { MaxDegreeOfParallelism = races.Length },
            i => outcomes[i] = Race(races[i].track, races[i].difficulty, races[i].bestCar));
        return outcomes;
    }

    [Theory]
    [Trait("Category", slow)]
    [MemberData(nameof(EveryTrack))]
    public void ComputerDrivers_RaceThreeLaps_AndFinish_WithAtMostOneRecoveryEach_OnEveryDifficulty(string track)
    {
        var difficulties = Enum.GetValues<RaceDifficulty>();
        var outcomes = SideBySide(difficulties.Select(d => (track, d, false)).ToArray());
        for (var i = 0; i < difficulties.Length; i++)
        {
            Assert.All(outcomes[i].standings, e => Assert.True(e.finished, $"{track} on {difficulties[i]}: {e.name} did not finish"));
            Assert.All(outcomes[i].recoveries, r => Assert.True(r.recoveries <= 1, $"{track} on {difficulties[i]}: {r.car} was put back on the road {r.recoveries} times"));
        }
    }

    [Fact]
    public void Normal_TheFreeCarDrivenCleanly_WinsTheMeadowByAFewSeconds()
    {
        var outcome = Race("Meadow", RaceDifficulty.normal, bestCar: false);
        Assert.Equal(1, outcome.player.place);
        Assert.InRange(-outcome.gap, 1f, 12f);
    }

    [Fact]
    [Trait("Category", slow)]
    public void Hard_TheBestCarDoesNotWinEveryRace()
    {
        var places = SideBySide(tracks.Select(t => (t, RaceDifficulty.hard, true)).ToArray()).Select(o => o.player.place).ToArray();
        Assert.Contains(places, p => p > 1);
    }

    [Fact]
    public void Easy_TheFreeCarWinsTheMeadow_AndTheRivalsAreSlowerThanOnNormal()
    {
        var both = SideBySide(("Meadow", RaceDifficulty.easy, false), ("Meadow", RaceDifficulty.normal, false));
        var (easy, normal) = (both[0], both[1]);
        Assert.Equal(1, easy.player.place);
        Assert.True(easy.standings[1].seconds > normal.standings[1].seconds,
            $"the best rival on easy ({easy.standings[1].seconds:0.0} s) is no slower than on normal ({normal.standings[1].seconds:0.0} s)");
    }
}
