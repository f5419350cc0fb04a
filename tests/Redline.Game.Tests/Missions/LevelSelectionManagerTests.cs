/*
 * Checks the level selection screen: which levels are locked, what a click on one stores and
 * shows, and how Select and Back put up the loading panel, wait and change the scene. Tests that
 * depend on saved progress store it before Open, since the screen takes its locks from it while it
 * comes up. The shared frontend fixture supplies the clicks, keys, stepping and log.
 */
using System;
using System.Linq;
using Redline.Content;
using Redline.Engine;
using Redline.Game.Tests.Frontend;
using Xunit;

namespace Redline.Game.Tests.Missions;

public class LevelSelectionManagerTests : IDisposable
{
    readonly FrontendFixture f = new();

    public void Dispose() => f.Dispose();

    LevelSelectionManager Open()
    {
        f.Open(LevelSelectionScene.name);
        return f.Find<LevelSelectionManager>();
    }

    static bool SelectEnabled(LevelSelectionManager m) => m.selectBtn!.GetComponent<Button>()!.interactable;

    /// <summary>
    /// Level i is open when i is at most the stored number: 0 opens one level and 2 opens three. 9
    /// and int.MaxValue open all five, the latter catching a comparison that adds one and
    /// overflows. With -1 nothing is open and Select is disabled, yet the first level is still
    /// outlined.
    /// </summary>
    [Theory]
    [InlineData(0, 1, true)]
    [InlineData(2, 3, true)]
    [InlineData(9, 5, true)]
    [InlineData(int.MaxValue, 5, true)]
    [InlineData(-1, 0, false)]
    public void Locks_FollowUnlockLevel(int unlockLevel, int unlockedCount, bool selectEnabled)
    {
        Prefs.SetInt(PlayerProfile.UnlockLevel, unlockLevel);
        var m = Open();
        var locked = m.lockImages.Select(l => l.activeSelf).ToArray();
        Assert.Equal(Enumerable.Range(0, 5).Select(i => i >= unlockedCount), locked);
        Assert.Equal(selectEnabled, SelectEnabled(m));
        Assert.True(m.levelBtns[0].GetComponent<Outline>()!.enabled);
    }

    [Fact]
    public void ClickingUnlockedLevel_StoresIt_EnablesSelect_AndNamesItsScene()
    {
        Prefs.SetInt(PlayerProfile.UnlockLevel, 1);
        var m = Open();
        f.Click(m.levelBtns[1]);
        Assert.Equal(1, Prefs.GetInt(PlayerProfile.Activity));
        Assert.True(SelectEnabled(m));
        Assert.Equal("Env1", m.sceneToLoad);
        Assert.Contains("Level Name Env1", f.log.lines);
        // The "Activity" line belongs to a locked level's click only.
        Assert.DoesNotContain("Activity1", f.log.lines);
        // The outline moves to the clicked level, so just one button carries it.
        Assert.Equal(new[] { false, true, false, false, false }, m.levelBtns.Select(b => b.GetComponent<Outline>()!.enabled));
    }

    [Fact]
    public void ClickingLockedLevel_ShowsIt_StoresIt_ButDisablesSelect()
    {
        Prefs.SetInt(PlayerProfile.UnlockLevel, 1);
        var m = Open();
        f.Click(m.levelBtns[3]);
        Assert.Equal(3, Prefs.GetInt(PlayerProfile.Activity));
        Assert.False(SelectEnabled(m));
        Assert.True(m.trackParent!.activeSelf);
        Assert.Same(m.trackSprite[3], m.trackImage!.sprite);
        Assert.Equal(m.trackName[3], m.trackNameText!.text);
        var lines = f.log.lines.ToList();
        Assert.True(lines.IndexOf("Level Name Env3") < lines.IndexOf("Activity3"));
        // A disabled select takes no click and no Enter.
        f.Click(m.selectBtn!.GetComponent<Button>()!);
        f.Press(KeyCode.Return);
        Assert.Null(m.loading);
    }

    [Fact]
    public void Select_WithoutAClick_LoadsLevel0_AndPlaysLevel0()
    {
        // A level left over from an earlier visit must not reach the race: without a click, the
        // stored level and the loaded scene both have to be 0.
        Prefs.SetInt(PlayerProfile.Activity, 3);
        var m = Open();
        m.Select();
        // The second call comes while the first is still waiting and must be ignored; the extra
        // second run below gives a second load time to show up in the count.
        m.Select();
        Assert.Equal(0, Prefs.GetInt(PlayerProfile.Activity));
        Assert.True(f.RunUntil(() => f.active == "Env0", m.Delay + 1.2f));
        f.host.Run(1f, 0.02f);
        Assert.Equal(1, f.Count("Scene 'Env0' loaded (Single)"));
    }

    [Fact]
    public void Loading_TextClimbsInWholePercents_To100_ThenTheSceneSwitches()
    {
        var m = Open();
        m.Select();
        // Two frames past the delay the load is under way and the text shows a percentage.
        f.host.Run(m.Delay + 0.04f, 0.02f);
        Assert.Matches("^[0-9]+%$", m.loading_text!.text);
        Assert.True(f.RunUntil(() => m.loading_text.text == "100%", 0.2f));
        // The text reaches 100% while this screen is still active, so the player gets to see it
        // before the switch.
        Assert.Equal(LevelSelectionScene.name, f.active);
        // Once built, the level takes over after the panel's short fade at most.
        Assert.True(f.RunUntil(() => f.active == "Env0", MenuLoading.holdSeconds + 0.06f));
    }

    [Fact]
    public void Loading_WithSliderAndTextOff_ShowsNoProgress()
    {
        var m = Open();
        m.UseSlider = false;
        m.UseText = false;
        // The values are read before the load, so the test does not depend on what the scene puts
        // there.
        var text = m.loading_text!.text;
        var bar = m.Loading_Slider!.value;
        m.Select();
        f.host.Run(m.Delay + 0.04f, 0.02f);
        Assert.Equal(LevelSelectionScene.name, f.active);
        Assert.True(m.Loading_Panel!.activeSelf);
        Assert.Equal(text, m.loading_text.text);
        Assert.Equal(bar, m.Loading_Slider.value);
        Assert.True(f.RunUntil(() => f.active == "Env0", 0.3f));
    }

    [Fact]
    public void Back_ShowsLoading_WaitsDelay_AndLoadsMainMenu()
    {
        var m = Open();
        f.Press(KeyCode.Escape);
        Assert.True(m.Loading_Panel!.activeSelf);
        // Just short of the delay the screen must still be here, which shows that Back waits and
        // does not load at once.
        f.host.Run(m.Delay - 0.1f, 0.02f);
        Assert.Equal(LevelSelectionScene.name, f.active);
        Assert.True(f.RunUntil(() => f.active == MainMenuScene.otherName, 1.2f));
    }

    [Fact]
    public void UnknownLevelScene_LogsAnError_AndGivesTheScreenBack()
    {
        var m = Open();
        // No level scene has this name, so the load fails once the delay is over, and the panel
        // must not stay up over the screen.
        m.sceneToLoad = "Env42";
        m.Select();
        f.host.Run(m.Delay + 0.1f, 0.02f);
        Assert.Contains(f.log.entries, e => e.level == LogLevel.Error && e.message.Contains("Env42"));
        Assert.Equal(LevelSelectionScene.name, f.active);
        Assert.False(m.Loading_Panel!.activeSelf);
        // The screen takes the next press: it tries again.
        m.Select();
        f.host.Run(m.Delay + 0.1f, 0.02f);
        // Each attempt logs one error, so a count of two proves that the second press was taken.
        Assert.Equal(2, f.log.entries.Count(e => e.level == LogLevel.Error && e.message.Contains("Env42")));
        Assert.False(m.Loading_Panel.activeSelf);
    }
}
