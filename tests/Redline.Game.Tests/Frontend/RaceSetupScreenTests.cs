using Redline.Content;
using Redline.Engine;

namespace Redline.Game.Tests.Frontend;

/// <summary>The race set-up screen by keys: ↑ ↓ walk the rows, ← → change the focused row, Enter on START races it.</summary>
public sealed class RaceSetupScreenTests : System.IDisposable
{
    readonly FrontendFixture f = new();

    public void Dispose()
    {
        RaceSetup.requested = null;
        f.Dispose();
    }

    [Fact]
    public void ArrowsChangeTheFocusedRow_AndStartRacesTheChoices()
    {
        Prefs.SetInt(PlayerProfile.UnlockLevel, 4);
        f.Open(RaceSetupScene.name);
        var screen = f.Find<RaceSetupScreen>();
        Assert.Equal(("Meadow", 3, 5, RaceDifficulty.normal), (screen.track.track, screen.laps, screen.rivals, screen.difficulty));

        // The first ↑ shows the focus on START and moves it up to the car row, the next to the difficulty row.
        f.Press(KeyCode.UpArrow);
        f.Press(KeyCode.UpArrow);
        f.Press(KeyCode.RightArrow);
        Assert.Equal(RaceDifficulty.hard, screen.difficulty);
        // Up to the laps: ← from 3 to 2, then ← ← wraps round to 5.
        f.Press(KeyCode.UpArrow);
        f.Press(KeyCode.UpArrow);
        f.Press(KeyCode.LeftArrow);
        Assert.Equal(2, screen.laps);
        f.Press(KeyCode.LeftArrow);
        f.Press(KeyCode.LeftArrow);
        Assert.Equal(5, screen.laps);
        // Up to the track: → is the desert.
        for (var i = 0; i < 3; i++) f.Press(KeyCode.UpArrow);
        f.Press(KeyCode.RightArrow);
        Assert.Equal("Desert", screen.track.track);
        Assert.Equal("DESERT", screen.values[(int)RaceSetupScreen.Row.track]!.text);
        Assert.Equal(5, screen.rivals);

        screen.StartRace();
        f.host.Step(0.02f);
        Assert.Equal("Track-Desert-5laps-5rivals-hard", f.active);
        Assert.Equal((RaceMode.quick, 5, 5, RaceDifficulty.hard), (RaceSetup.requested!.mode, RaceSetup.requested.laps, RaceSetup.requested.opponents.Length, RaceSetup.requested.difficulty));
    }

    [Fact]
    public void InATimeTrial_TheRivalsAndDifficultyRowsDoNotCount_AndTheArrowsPassThemBy()
    {
        f.Open(RaceSetupScene.name);
        var screen = f.Find<RaceSetupScreen>();
        screen.Step(RaceSetupScreen.Row.mode, 1);
        Assert.True(screen.isTrial);
        Assert.False(screen.Counts(RaceSetupScreen.Row.rivals));
        // The first ↑ shows the focus on START and moves it to the car row, the next past difficulty and rivals to
        // the laps: → makes 4.
        f.Press(KeyCode.UpArrow);
        f.Press(KeyCode.UpArrow);
        f.Press(KeyCode.RightArrow);
        Assert.Equal((4, 5, RaceDifficulty.normal), (screen.laps, screen.rivals, screen.difficulty));
        screen.Step(RaceSetupScreen.Row.rivals, 1);
        Assert.Equal(5, screen.rivals);

        // A cup races its own tracks forward by day: those rows say so and do not count.
        screen.direction = RaceDirection.reverse;
        screen.Step(RaceSetupScreen.Row.mode, 1);
        Assert.Equal(RaceMode.championship, screen.mode);
        Assert.Equal(("FORWARD", "DAY"), (screen.ValueOf(RaceSetupScreen.Row.direction), screen.ValueOf(RaceSetupScreen.Row.time)));
        Assert.False(screen.Counts(RaceSetupScreen.Row.track));
        Assert.True(screen.Counts(RaceSetupScreen.Row.rivals));
    }
}
