using Redline.Content;
using Redline.Engine;
using Xunit;

namespace Redline.Game.Tests.Frontend;

public class TrackScreenTests : System.IDisposable
{
    readonly FrontendFixture f = new();

    public void Dispose() => f.Dispose();

    TrackScreen Screen => f.Find<TrackScreen>();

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
    public void Race_LoadsTheShownTrack_ReversedAtNight_BuiltFromItsCode()
    {
        f.Open(TrackScreenScene.name);
        var code = Code(9, SceneryStyle.snow);
        Screen.Paste(code);
        Screen.ToggleDirection();
        Screen.NextTimeOfDay();
        Screen.NextTimeOfDay();
        Assert.Equal("REVERSED", Screen.directionCaption!.text);
        Assert.Equal("NIGHT", Screen.timeCaption!.text);
        Screen.Race();
        Assert.True(f.RunUntil(() => f.active == "Track-" + code + "-reverse-night", 2f), f.active);
        var setup = RaceDefinition.Current();
        Assert.Equal(code, setup.trackCode);
        Assert.Equal(RaceDirection.reverse, setup.direction);
        Assert.Equal(TimeOfDay.night, setup.timeOfDay);
    }
}
