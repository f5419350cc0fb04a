/*
 * Plays one continuous session by button clicks, from the splash scene through the menu and level
 * screen to a loaded level, so a break in any hand-over between them fails here. Each wait with
 * f.RunUntil has to come before the lookups that follow it, because ButtonNamed searches for
 * objects by name once the awaited scene is active. The test class implements IDisposable, so
 * xUnit disposes the fixture after the test.
 */
using Redline.Content;
using Redline.Engine;
using Xunit;

namespace Redline.Game.Tests.Frontend;

public class FrontendWalkTests : System.IDisposable
{
    readonly FrontendFixture f = new();

    public void Dispose() => f.Dispose();

    static Button ButtonNamed(string name) => GameObject.Find(name)!.GetComponent<Button>()!;

    [Fact]
    public void Clicks_TakeTheGameFromSplash_ThroughTheMenu_AndLevelScreen_IntoLevel0()
    {
        f.Open(SplashScene.name);
        var music = MusicManager.instance;
        Assert.NotNull(music);
        Assert.True(Application.keepScreenAwake);

        Assert.True(f.RunUntil(() => f.active == MainMenuScene.name, SplashScene.barSeconds + 1f));
        // Gives the menu 0.6 s in frames of 0.02 s, as transitionCam1 need not be active at the
        // moment the scene becomes so.
        f.host.Run(0.6f, 0.02f);
        var menu = f.Find<MainMenu_Manager>();
        Assert.True(menu.transitionCam1!.activeSelf);
        f.Click(ButtonNamed("language ok"));
        Assert.False(menu.language_Tutorial!.activeSelf);
        f.Click(ButtonNamed("settings"));
        f.Click(ButtonNamed("controls tab"));
        f.Click(ButtonNamed("scheme 1"));
        f.Click(ButtonNamed("settings close"));
        Assert.Equal(1, Prefs.GetInt(PlayerProfile.controls));
        f.Click(ButtonNamed("play"));

        Assert.True(f.RunUntil(() => f.active == LevelSelectionScene.name, 3f));
        f.host.Run(0.1f, 0.02f);
        f.Click(ButtonNamed("level 0"));
        f.Click(ButtonNamed("race"));
        Assert.True(f.RunUntil(() => f.active == "Env0", 3f));
        Assert.Equal(0, Prefs.GetInt(PlayerProfile.Activity));
        // The music manager came with the splash and is still the one playing.
        Assert.Same(music, MusicManager.instance);
        Assert.False(music!.isDestroyed);
        Assert.Equal(0, f.Count(MusicManager.missingLine));
    }
}
