using Redline.Content;
using Redline.Engine;
using Xunit;

namespace Redline.Game.Tests.Frontend;

public class TrackScreenTests : System.IDisposable
{
    readonly FrontendFixture f = new();

    public void Dispose() => f.Dispose();

    TrackScreen Screen => f.Find<TrackScreen>();

    // Waits for a screen to load, then runs its first frame.
    void OnScreen(string scene, float seconds = 2f)
    {
        Assert.True(f.RunUntil(() => f.active == scene, seconds), f.active);
        f.host.Step(0.02f);
        Assert.Equal(scene, f.active);
    }

    static string Code(int seed, SceneryStyle theme) => new TrackCode(TrackGenerator.version, theme, seed).ToString();

    [Fact]
    public void TypedKeys_MakeACode_ThatShowsItsTrack_AndAMistypedOneIsRefusedSayingWhy()
    {
        f.Open(TrackScreenScene.name);
        var code = Code(77, SceneryStyle.desert);
        foreach (var c in code[..5]) f.Press(c >= 'A' ? KeyCode.A + (c - 'A') : KeyCode.Alpha0 + (c - '0'));
        Assert.Equal(code[..5] + "_", Screen.code!.text);
        f.Press(KeyCode.Backspace);
        Assert.Equal(code[..4] + "__", Screen.code.text);
        foreach (var c in code[4..]) f.Press(c >= 'A' ? KeyCode.A + (c - 'A') : KeyCode.Alpha0 + (c - '0'));
        Assert.Equal(code, Screen.current?.ToString());
        Assert.Equal(code, Screen.code.text);
        Assert.Contains("corners   DESERT", Screen.facts!.text);
        Assert.NotNull(Screen.map!.sprite);

        // One character changed: the check catches it and the shown track stays.
        var wrong = code[..5] + (code[5] == 'A' ? 'B' : 'A');
        Screen.Paste(wrong);
        Assert.Equal(code, Screen.current?.ToString());
        Assert.Contains("mistyped", Screen.message!.text);
        Screen.Paste("  " + code.ToLowerInvariant() + " ");
        Assert.Equal(code, Screen.current?.ToString());
    }

    [Fact]
    public void AHalfTypedCode_HoldsRace_UntilItsSixthCharacter()
    {
        f.Open(TrackScreenScene.name);
        var shown = Screen.current?.ToString();
        var race = Screen.raceButton!;
        Assert.True(race.interactable);
        // No best run of the shown track yet: its button reads as closed.
        Assert.False(Screen.watchBest!.interactable);
        Assert.Equal(TrackScreen.closedCaptionAlpha, Screen.watchBest.transform.Find("caption")!.GetComponent<Text>()!.color.a);
        f.Press(KeyCode.A);
        f.Press(KeyCode.B);
        Assert.Equal("AB____", Screen.code!.text);
        Assert.False(race.interactable);
        Assert.Equal(TrackScreen.halfTyped, Screen.message!.text);
        // Enter, the screen's RACE, does not race the earlier track while the field shows another code.
        f.Press(KeyCode.Return);
        Screen.Race();
        f.host.Step(0.5f);
        Assert.Equal(TrackScreenScene.name, f.active);
        f.Press(KeyCode.Backspace);
        f.Press(KeyCode.Backspace);
        Assert.Equal(shown, Screen.code.text);
        Assert.True(race.interactable);
    }

    [Fact]
    public void Favourites_KeepTheNewestFour_InTheProfile_AndOneIsPickedBack()
    {
        f.Open(TrackScreenScene.name);
        var screen = Screen;
        for (var seed = 0; seed < 5; seed++)
        {
            screen.Paste(Code(seed, SceneryStyle.city));
            screen.ToggleFavourite();
        }
        Assert.Equal(new[] { Code(4, SceneryStyle.city), Code(3, SceneryStyle.city), Code(2, SceneryStyle.city), Code(1, SceneryStyle.city) }, TrackScreen.Favourites());
        Assert.Equal("IN FAVOURITES", screen.favouriteCaption!.text);
        Assert.StartsWith(Code(4, SceneryStyle.city) + "   city", screen.rowCaptions[0].text);
        screen.ToggleFavourite();
        Assert.Equal(3, TrackScreen.Favourites().Count);

        f.Open(TrackScreenScene.name);
        Assert.Equal(Code(4, SceneryStyle.city), Screen.current?.ToString());
        Screen.PickFavourite(2);
        Assert.Equal(Code(1, SceneryStyle.city), Screen.current?.ToString());
    }

    [Fact]
    public void Race_SetsTheShownTrackUp_ReversedAtNight_AndStartRacesItsCode_AndBackComesHere()
    {
        Prefs.SetInt(PlayerProfile.UnlockLevel, 4);
        f.Open(TrackScreenScene.name);
        var code = Code(9, SceneryStyle.snow);
        Screen.Paste(code);
        Screen.ToggleDirection();
        Screen.NextTimeOfDay();
        Screen.NextTimeOfDay();
        Assert.Equal("REVERSED", Screen.directionCaption!.text);
        Assert.Equal("NIGHT", Screen.timeCaption!.text);
        f.Press(KeyCode.Return);
        OnScreen(RaceSetupScene.name);
        var setup = f.Find<RaceSetupScreen>();
        Assert.Equal((code, RaceDirection.reverse, TimeOfDay.night), (setup.track.track, setup.direction, setup.time));
        Assert.Equal("TRACK " + code, setup.values[(int)RaceSetupScreen.Row.track]!.text);
        Assert.Equal("REVERSE", setup.ValueOf(RaceSetupScreen.Row.direction));

        // ← → step through the career's five tracks and the code.
        setup.Step(RaceSetupScreen.Row.track, 1);
        Assert.Equal("Meadow", setup.track.track);
        setup.Step(RaceSetupScreen.Row.track, -1);
        setup.Step(RaceSetupScreen.Row.track, -1);
        Assert.Equal("Coast", setup.track.track);
        setup.Step(RaceSetupScreen.Row.track, 1);

        // ESC goes back to the track screen, on the same code, way round and hour.
        f.Press(KeyCode.Escape);
        OnScreen(TrackScreenScene.name);
        Assert.Equal((code, RaceDirection.reverse, TimeOfDay.night), (Screen.current?.ToString(), Screen.direction, Screen.timeOfDay));
        Assert.Null(RaceSetupScreen.handed);

        // Again, with two laps against one easy rival: START races the code, and the race brings its track.
        Screen.ToggleDirection();
        Screen.Race();
        OnScreen(RaceSetupScene.name);
        setup = f.Find<RaceSetupScreen>();
        Assert.Equal((code, RaceDirection.forward, TimeOfDay.night), (setup.track.track, setup.direction, setup.time));
        (setup.laps, setup.rivals, setup.difficulty) = (2, 1, RaceDifficulty.easy);
        setup.StartRace();
        var scene = "Track-" + code + "-night-2laps-1rival-easy";
        Assert.True(f.RunUntil(() => f.active == scene, 5f), f.active);
        var race = RaceDefinition.Current();
        Assert.Equal((code, RaceDirection.forward, TimeOfDay.night, 2, 1, RaceMode.quick),
            (race.trackCode, race.direction, race.timeOfDay, race.laps, race.opponents.Length, race.mode));
        RaceSetup.requested = null;
    }

    [Fact]
    public void AFavourite_ShowsItsBestLap_ThisWayRound_OverRacesOfAnyLaps()
    {
        f.Open(TrackScreenScene.name);
        var code = Code(4, SceneryStyle.desert);
        Screen.Paste(code);
        Screen.ToggleFavourite();
        Assert.EndsWith("BEST LAP -:--.-", Screen.rowCaptions[0].text);
        RecordsFile.current.Offer(RaceRecords.LapKey(code + " forward 3 laps"), 41.5f);
        RecordsFile.current.Offer(RaceRecords.LapKey(code + " forward 1 lap"), 43f);
        RecordsFile.current.Offer(RaceRecords.LapKey(code + " reverse 2 laps"), 39f);
        Screen.Refresh();
        Assert.EndsWith("BEST LAP " + RaceClock.Text(41.5f), Screen.rowCaptions[0].text);
        Screen.ToggleDirection();
        Assert.EndsWith("BEST LAP " + RaceClock.Text(39f), Screen.rowCaptions[0].text);
    }

    [Fact]
    public void FromTheMainMenu_TheSetUpOffersTheCareersTracksOnly_AndGoesBackThere()
    {
        f.Open(TrackScreenScene.name);
        Screen.Race();
        OnScreen(RaceSetupScene.name);
        Assert.True(f.Find<RaceSetupScreen>().track.generated);

        // Left through a race's menu rather than back: the main menu's RACE forgets the handed track.
        Prefs.SetInt(PlayerProfile.Language, 1);
        f.Open(MainMenuScene.name);
        f.Find<MainMenu_Manager>().OpenRace();
        OnScreen(RaceSetupScene.name, 10f);
        var setup = f.Find<RaceSetupScreen>();
        Assert.DoesNotContain(setup.tracks, t => t.generated);
        setup.Back();
        Assert.True(f.RunUntil(() => f.active is MainMenuScene.name or MainMenuScene.otherName, 2f), f.active);
    }
}
