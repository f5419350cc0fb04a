/*
 * Checks the naming scheme for race scenes in both directions: names are parsed into a setup, and
 * setups are turned back into the same names. The same names are also used to find the quick races
 * that belong to a time trial and to make the titles in the replay list. Since a name is the key
 * to all of these, one race must have just one spelling, and near misses must be refused rather
 * than guessed at.
 */
using Redline.Content;
using Redline.Content.Replay;

namespace Redline.Game.Tests.Content.Scenes;

/// <summary>A race scene's name carries what it races: the track, way round and hour, and chosen laps, cars and difficulty.</summary>
public sealed class TrackRaceSceneNameTests
{
    [Theory]
    [InlineData("Track-Meadow-3laps-5rivals-normal", "Meadow", RaceDirection.forward, TimeOfDay.day, 3, 5, RaceDifficulty.normal)]
    [InlineData("Track-Desert-reverse-night-1lap-1rival-hard", "Desert", RaceDirection.reverse, TimeOfDay.night, 1, 1, RaceDifficulty.hard)]
    [InlineData("Track-Coast-dusk-5laps-7rivals-easy", "Coast", RaceDirection.forward, TimeOfDay.dusk, 5, 7, RaceDifficulty.easy)]
    public void ANameWithChoices_ReadsAsThem_AndIsMadeAgainFromThem(string name, string track, RaceDirection direction, TimeOfDay time, int laps, int rivals, RaceDifficulty difficulty)
    {
        Assert.True(TrackRaceScene.TryParse(name, out var setup));
        // Parts left out of the name have defaults: no direction means forward and no hour means
        // day. The last value, chosen, is true because the name gives laps.
        Assert.Equal((track, direction, time, laps, rivals, difficulty, true),
            (setup.track, setup.direction, setup.timeOfDay, setup.laps, setup.opponents.Length, setup.difficulty, setup.chosen));
        Assert.Equal(name, TrackRaceScene.RaceName(setup));
        Assert.Equal(name, TrackRaceScene.SceneOf(setup));
        // The set-up screen's request for the same race makes the same name.
        Assert.Equal(name, TrackRaceScene.RaceName(QuickRaceSetup.Make(TrackRaceScene.Name(track, direction, time), laps, rivals, difficulty)!));
    }

    // A time trial's: the laps alone, no computer cars, nothing to be hard or easy.
    [Theory]
    [InlineData("Track-Meadow-3laps", "Meadow", RaceDirection.forward, TimeOfDay.day, 3)]
    [InlineData("Track-Desert-reverse-night-1lap", "Desert", RaceDirection.reverse, TimeOfDay.night, 1)]
    [InlineData("Track-WQETDT-reverse-2laps", "WQETDT", RaceDirection.reverse, TimeOfDay.day, 2)]
    public void ANameWithLapsAlone_RacesTheTrackWithNobodyElse(string name, string track, RaceDirection direction, TimeOfDay time, int laps)
    {
        Assert.True(TrackRaceScene.TryParse(name, out var setup));
        Assert.Equal((track, direction, time, laps, 0, true), (setup.track, setup.direction, setup.timeOfDay, setup.laps, setup.opponents.Length, setup.chosen));
        // Hard is passed on purpose: with no rivals the difficulty must leave no trace in the
        // name.
        Assert.Equal(name, TrackRaceScene.RaceName(QuickRaceSetup.Make(TrackRaceScene.Name(track, direction, time), laps, 0, RaceDifficulty.hard)!));
    }

    [Fact]
    public void ATimeTrial_RacesTheBestRunsOfItsQuickRaces_OnEveryFieldAndDifficulty()
    {
        // The time trial's track, direction and laps are kept, and only the field varies: 1 to 7
        // rivals at 3 difficulties gives 7 × 3 = 21 names.
        var races = ReplayContent.QuickRacesOf("Track-Meadow-reverse-2laps");
        Assert.Equal(21, races.Length);
        Assert.Contains("Track-Meadow-reverse-2laps-1rival-easy", races);
        Assert.Contains("Track-Meadow-reverse-2laps-7rivals-hard", races);
        // A name that already has rivals is not a time trial, and a level scene's name is not a
        // track race, so both give an empty array instead of failing.
        Assert.Empty(ReplayContent.QuickRacesOf("Track-Meadow-reverse-2laps-3rivals-hard"));
        Assert.Empty(ReplayContent.QuickRacesOf("Env0"));
    }

    /// <summary>
    /// Each name breaks one rule. Laps stop at 5 and rivals at 7, and neither may be written as 0;
    /// rivals and difficulty come together or not at all; "lap" is for 1 only; numbers have no
    /// leading zero; difficulty is lower case; direction comes before hour.
    /// </summary>
    [Theory]
    [InlineData("Track-Meadow-3laps-0rivals-normal")]
    [InlineData("Track-Meadow-6laps")]
    [InlineData("Track-Meadow-3laps-normal")]
    [InlineData("Track-Meadow-0laps-5rivals-normal")]
    [InlineData("Track-Meadow-6laps-5rivals-normal")]
    [InlineData("Track-Meadow-3laps-8rivals-normal")]
    [InlineData("Track-Meadow-3lap-5rivals-normal")]
    [InlineData("Track-Meadow-3laps-5rivals-Hard")]
    [InlineData("Track-Meadow-3laps-5rivals-insane")]
    [InlineData("Track-Meadow-03laps-5rivals-normal")]
    [InlineData("Track-Meadow-3laps-5rivals")]
    [InlineData("Track-Meadow-night-reverse-3laps-5rivals-normal")]
    public void AMisspeltName_RacesNothing(string name) => Assert.False(TrackRaceScene.TryParse(name, out _));

    [Fact]
    public void APlainName_ChoosesNothing_AndStaysPlain()
    {
        Assert.True(TrackRaceScene.TryParse("Track-Meadow-reverse", out var setup));
        // With no laps in the name nothing is chosen, and writing it back must not add default
        // laps or rivals.
        Assert.False(setup.chosen);
        Assert.Equal("Track-Meadow-reverse", TrackRaceScene.RaceName(setup));
    }

    /// <summary>
    /// Day and forward go unsaid in the title, and rivals and difficulty are dropped, so races that
    /// differ only in those share a title.
    /// </summary>
    [Theory]
    [InlineData("Track-Meadow-3laps-5rivals-normal", "MEADOW, 3 LAPS")]
    [InlineData("Track-Desert-reverse-night-1lap-2rivals-easy", "DESERT REVERSED AT NIGHT, 1 LAP")]
    [InlineData("Track-Coast-dusk", "COAST AT DUSK")]
    [InlineData("Track-Meadow-night-2laps", "MEADOW AT NIGHT, 2 LAPS")]
    public void TheReplayList_NamesARaceScene_ByWhatItRaces(string scene, string shown) => Assert.Equal(shown, ReplayListScene.LevelNameOf(scene));
}
