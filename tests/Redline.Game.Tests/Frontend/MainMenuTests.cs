/*
 * Checks the main menu scene: its panels, sound and control settings, links, keys and the loading
 * of the level screen. Tests write to Prefs before f.Open, because the menu takes its starting
 * state from there, and then drive MainMenu_Manager by its methods or by keys through the fixture.
 * Timed tests run the host in frames of 0.02 s and bound each wait, so a load that comes too early
 * or too late fails.
 */
using System.Collections.Generic;
using System.Diagnostics;
using Redline.Content;
using Redline.Engine;
using Xunit;

namespace Redline.Game.Tests.Frontend;

public class MainMenuTests : System.IDisposable
{
    readonly FrontendFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Looked up again at each use, so after a second f.Open it gives the manager of the new scene.
    /// A test that keeps the result in a local goes on holding the manager it found first.
    /// </summary>
    MainMenu_Manager Menu => f.Find<MainMenu_Manager>();

    [Fact]
    public void FirstLaunch_ShowsLanguagePanel_UntilApplied()
    {
        f.Open(MainMenuScene.name);
        Assert.True(Menu.language_Tutorial!.activeSelf);
        Assert.False(Menu.Inhouse!.activeSelf);
        Menu.Applied();
        Assert.Equal(1, Prefs.GetInt(PlayerProfile.Language));
        Assert.False(Menu.language_Tutorial.activeSelf);
        // With Language now stored as 1, asking again must not bring the panel back.
        Menu.Check_Language();
        Assert.False(Menu.language_Tutorial.activeSelf);

        f.Open(MainMenuScene.otherName);
        Assert.False(Menu.language_Tutorial!.activeSelf);
        Assert.True(Menu.Inhouse!.activeSelf);
    }

    [Fact]
    public void Controls_HighlightsOnlyTheChosenScheme_StoresIt_AndTheNextVisitShowsIt()
    {
        f.Open(MainMenuScene.name);
        Assert.True(Menu.controlSelectedEffect[0].activeSelf);
        Menu.Controls(2);
        Assert.Equal(new[] { false, false, true }, System.Array.ConvertAll(Menu.controlSelectedEffect, g => g.activeSelf));
        Assert.Equal(2, Prefs.GetInt(PlayerProfile.controls));
        // The menu has three highlights, 0 to 2. A scheme outside that range is ignored, so the
        // stored 2 stays.
        Menu.Controls(7);
        Assert.Equal(2, Prefs.GetInt(PlayerProfile.controls));

        f.Open(MainMenuScene.name);
        Assert.Equal(new[] { false, false, true }, System.Array.ConvertAll(Menu.controlSelectedEffect, g => g.activeSelf));
    }

    [Fact]
    public void SoundToggle_PausesThenResumes_WithItsPictures_AndTheLabelsAgree()
    {
        f.Open(MainMenuScene.name);
        var menu = Menu;
        menu.Sound_On_OFF();
        Assert.True(Mixer.Paused);
        Assert.Same(menu.Selected_img[1], menu.Sound_btn!.sprite);
        menu.Sound_On_OFF();
        Assert.False(Mixer.Paused);
        Assert.Same(menu.Selected_img[0], menu.Sound_btn.sprite);

        // With the sound off, the first label takes colour 0 and the second colour 1, so the pair
        // has to agree with the pause state.
        menu.Sound_OFF();
        menu.Sound_Checker();
        Assert.True(Mixer.Paused);
        Assert.Equal(menu.Selected_color[0], menu.Sound_btns[0].color);
        Assert.Equal(menu.Selected_color[1], menu.Sound_btns[1].color);
        // The pause outlives the menu within a run.
        f.Open(LevelSelectionScene.name);
        Assert.True(Mixer.Paused);
    }

    [Fact]
    public void Balance_ShowsStoredPrice()
    {
        Prefs.SetInt(PlayerProfile.storedPrice, 1500);
        f.Open(MainMenuScene.name);
        Assert.Equal("1500", Menu.storedPrice!.text);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    public void StoredControlsWithoutHighlight_ShowsNone_AndTheRestOfTheStartRuns(int scheme)
    {
        // Three highlights exist, so 3 is one past the end and -1 one before the start. Used as an
        // index either would throw and cut the start short, which is why the language panel,
        // balance and camera are checked too.
        Prefs.SetInt(PlayerProfile.controls, scheme);
        Prefs.SetInt(PlayerProfile.storedPrice, 1500);
        f.Open(MainMenuScene.name);
        Assert.DoesNotContain(Menu.controlSelectedEffect, g => g.activeSelf);
        Assert.True(Menu.language_Tutorial!.activeSelf); // the start event list ran
        Assert.Equal("1500", Menu.storedPrice!.text);
        Assert.True(f.RunUntil(() => Menu.transitionCam1!.activeSelf, 1f));
    }

    [Fact]
    public void Play_ShowsLoadingForDelay_Then100Percent_AndLevelSelectionReplacesTheMenuAtOnce()
    {
        Prefs.SetInt(PlayerProfile.Language, 1);
        f.Open(MainMenuScene.name);
        var menu = Menu;
        menu.Delay = 2f;
        menu.Play();
        // Comes while the first call is still waiting out its delay; the count of load lines at
        // the end shows whether it was ignored.
        menu.Play();
        Assert.True(menu.Loading_Panel!.activeSelf);
        // 1.96 s is 98 frames of 0.02 s, two short of the 2 s delay, so no load may have been
        // issued yet.
        f.host.Run(1.96f, 0.02f);
        Assert.Null(menu.loading!.load);
        Assert.True(f.RunUntil(() => menu.loading_text!.text == "100%", 0.2f));
        Assert.Equal(menu.Loading_Slider!.maxValue, menu.Loading_Slider.value);
        // The panel has shown longer than its fade: nothing more holds the new screen back.
        Assert.True(f.RunUntil(() => f.active == LevelSelectionScene.name, 0.06f));
        f.host.Run(1f, 0.02f);
        // A second Play during the pause issued no second load.
        Assert.Equal(1, f.Count("Scene 'LevelSelection' loaded (Single)"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Play_TheLoadingPanelShowsForItsFade_UnlessAKeyEndsIt(bool key)
    {
        Prefs.SetInt(PlayerProfile.Language, 1);
        f.Open(MainMenuScene.name);
        var menu = Menu;
        menu.Play();
        Assert.True(f.RunUntil(() => menu.loading_text!.text == "100%", 1f));
        // At 100% the load waits for the panel's fade. One key tap ends that wait at once, while
        // two idle frames, 0.04 s, still leave the menu active.
        if (key) f.Tap(KeyCode.Space);
        else f.host.Run(0.04f, 0.02f);
        Assert.Equal(key ? LevelSelectionScene.name : MainMenuScene.name, f.active);
        Assert.True(f.RunUntil(() => f.active == LevelSelectionScene.name, MenuLoading.holdSeconds));
    }

    [Fact]
    public void Links_RateUsOpensNothing_StoreAndPrivacyOpenTheirHttpsPages()
    {
        var launched = new List<ProcessStartInfo>();
        // Start requests land in the list in place of a real browser, and returning true reports
        // each launch as done. The using declaration ends the replacement when the test leaves.
        using var _ = Application.ReplaceLauncherOnThisThread(s => { launched.Add(s); return true; });
        f.Open(MainMenuScene.name);
        Menu.RateUs();
        Assert.Empty(launched);
        Menu.MoreGames();
        Menu.Privacy_policy();
        Assert.Equal(new[] { FrontendLinks.storePage, FrontendLinks.privacyPolicy }, launched.ConvertAll(s => s.ArgumentList[0]));
        Assert.All(launched, s => Assert.StartsWith("https://", s.ArgumentList[0]));
    }

    [Fact]
    public void Keys_EnterPlays_EscAsksBeforeQuitting()
    {
        Prefs.SetInt(PlayerProfile.Language, 1);
        f.Open(MainMenuScene.name);
        var menu = Menu;
        f.Press(KeyCode.Escape);
        Assert.True(menu.quitPrompt!.activeSelf);
        f.Press(KeyCode.Escape);
        Assert.False(menu.quitPrompt.activeSelf);
        Assert.False(f.host.quitRequested);
        // Escape has opened and closed the prompt by now. This third press opens it again, so that
        // Return answers the prompt and does not start a race.
        f.Press(KeyCode.Escape);
        f.Press(KeyCode.Return);
        Assert.True(f.host.quitRequested);

        f.Open(MainMenuScene.name);
        f.Press(KeyCode.Return);
        Assert.NotNull(Menu.loading);
    }
}
