/*
 * Builds the HUD directly with Hud.Build, without loading a scene, and checks its objects, its
 * layout and its reaction to keys and touches. Input tests set a key or pointer state, step the
 * host so that the frame sees it, and then read a press count or VirtualInput. The standings test
 * adds a RaceFixture, because the board's rows come from a GameManager with cars in it. One test
 * covers MusicBootstrap, which shares the static MusicManager.instance that the constructor and
 * Dispose clear.
 */
using System;
using System.Linq;
using Redline.Content;
using Redline.Engine;
using Redline.Game.Tests.Race;

namespace Redline.Game.Tests.Content.Scenes;

public sealed class HudTests : IDisposable
{
    readonly EngineHost host = new();

    public HudTests() => MusicManager.instance = null;

    public void Dispose()
    {
        host.Dispose();
        MusicManager.instance = null;
    }

    [Fact]
    public void Hud_HoldsEveryObjectTheRaceManagerWrites_WithTheBoardAndPanelsHidden()
    {
        var ui = Hud.Build();
        Assert.NotNull(ui.kph);
        Assert.NotNull(ui.curretPosition);
        Assert.NotNull(ui.timeLeftText);
        Assert.NotNull(ui.uiListFolder);
        Assert.NotNull(ui.control);
        Assert.NotNull(ui.pausePanel);
        Assert.NotNull(ui.Loading);
        Assert.NotNull(ui.LoadingSlider);
        Assert.NotNull(ui.LoadingText);
        var row = ui.uiList!;
        Assert.NotNull(row.transform.Find("vehicle name")!.GetComponent<Text>());
        Assert.NotNull(row.transform.Find("vehicle node")!.GetComponent<Text>());
        Assert.NotNull(row.GetComponent<RectTransform>());
        // Uses activeInHierarchy where the panels below use activeSelf: the row counts as hidden
        // also when only a parent of it is off.
        Assert.False(row.activeInHierarchy);
        foreach (var hidden in new[] { ui.backImage!, ui.raceWinPanel!, ui.raceFailedPanel!, ui.pausePanel!, ui.Loading! })
            Assert.False(hidden.activeSelf, hidden.name);
        Assert.Same(ui, UIManager_.Instance);
    }

    /// <summary>
    /// Each row pairs a panel with the button that Enter must press when nothing has been focused:
    /// going on after a win or a skip, restarting after a failure, resuming from a pause.
    /// </summary>
    [Theory]
    [InlineData("race win panel", Hud.nextName)]
    [InlineData("race failed panel", Hud.restartName)]
    [InlineData("race skipped panel", Hud.nextName)]
    [InlineData("pause panel", Hud.resumeName)]
    public void Enter_WithNoFocusShown_PressesThePanelsAmberButton(string panelName, string buttonName)
    {
        var ui = Hud.Build();
        var panel = new[] { ui.raceWinPanel!, ui.raceFailedPanel!, ui.raceSkippedPanel!, ui.pausePanel! }.First(p => p.name == panelName);
        // The true argument includes inactive objects. It is needed because the panel is still
        // hidden when its button is looked up.
        var button = panel.GetComponentsInChildren<Button>(true).First(b => b.name == buttonName);
        var presses = 0;
        button.onClick.AddListener(() => presses++);
        host.Step(1f / 60f);
        host.input.SetKey(KeyCode.Return, true);
        host.Step(1f / 60f);
        host.input.SetKey(KeyCode.Return, false);
        Assert.Equal(0, presses); // the panel is not on show yet
        // The key was released above, so the next Return is a new press and not one held over from
        // the hidden phase. The panel also gets one frame on show before the key goes down.
        panel.SetActive(true);
        host.Step(1f / 60f);
        host.input.SetKey(KeyCode.Return, true);
        host.Step(1f / 60f);
        host.input.SetKey(KeyCode.Return, false);
        // One more frame after the release, so that a second click on key-up would be counted and
        // break the expected total of 1.
        host.Step(1f / 60f);
        Assert.Equal(1, presses);
    }

    [Fact]
    public void Hud_ReadoutsAreLargeEnoughToReadAt1280x720()
    {
        var ui = Hud.Build();
        // The canvas scales 1920×1080 by two thirds at 1280×720: 36 reference units make 24 pixels.
        Assert.InRange(ui.kph!.fontSize, 72, 200);
        Assert.InRange(ui.curretPosition!.fontSize, 64, 200);
        Assert.InRange(ui.timeLeftText!.fontSize, 180, 400);
        Assert.InRange(ui.uiList!.transform.Find("vehicle name")!.GetComponent<Text>()!.fontSize, 28, 64);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(5)]
    public void Standings_FittedToTheField_LeaderUnderTheTitle_EveryRowOnTheBackdrop_PlacesBesideTheRows(int aiCars)
    {
        using var race = new RaceFixture();
        race.Start(aiCount: aiCars, withHud: false);
        var ui = Hud.Build();
        // The race was started without a HUD, so Ref is called only once Hud.Build has made one.
        // The board is then fitted to the car count before GetAllControllers runs, and the rows
        // are read from temporaryArray after that.
        race.manager.Ref();
        var cars = race.manager.fullArray.Length;
        Hud.FitStandings(ui, cars);
        race.manager.GetAllControllers();

        var backdrop = ui.backImage!.GetComponent<RectTransform>()!.GetCanvasRect();
        var title = ui.backImage.transform.Find("standings title")!.GetComponent<RectTransform>()!.GetCanvasRect();
        var places = ui.backImage.transform.Find(Hud.placesName)!;
        Assert.Equal(cars, places.childCount);
        for (var k = 0; k < cars; k++)
        {
            var row = race.manager.temporaryArray[k]!.GetComponent<RectTransform>()!.GetCanvasRect();
            // Canvas y grows upwards: a row must start above the backdrop's lower edge and end
            // below the title's lower edge.
            Assert.True(row.yMin > backdrop.yMin && row.yMax < title.yMin, $"row {k} sticks out of the board");
            // Row k counts up from the bottom, so it holds place cars - k.
            var place = places.GetChild(cars - 1 - k);
            // With four cars, row 0 is matched with child 3, which reads "4", and row 3 with child
            // 0, which reads "1". Their centres may differ by at most 0.01 in height.
            Assert.Equal((cars - k).ToString(), place.GetComponent<Text>()!.text);
            Assert.Equal(row.center.Y, place.GetComponent<RectTransform>()!.GetCanvasRect().center.Y, 0.01f);
        }
        var leader = race.manager.temporaryArray[cars - 1]!.GetComponent<RectTransform>()!.GetCanvasRect();
        var last = race.manager.temporaryArray[0]!.GetComponent<RectTransform>()!.GetCanvasRect();
        // No gap of a missing row under the title, and none under the last row.
        Assert.InRange(title.yMin - leader.yMax, 0f, 20f);
        Assert.InRange(last.yMin - backdrop.yMin, 10f, 40f);
    }

    [Fact]
    public void MusicBootstrap_MakesOneManager_AndASecondCallAddsNothing()
    {
        var first = MusicBootstrap.Ensure();
        host.Step(0.02f);
        Assert.Same(first, MusicManager.instance);
        // Ensure is called again after a frame has passed and must return the same object; the
        // count below shows that it left no second MusicManager in the scene.
        Assert.Same(first, MusicBootstrap.Ensure());
        Assert.Single(EngineObject.FindObjectsByType<MusicManager>());
        Assert.NotNull(first.Onclick);
        Assert.NotNull(first.OnComplete);
        Assert.NotNull(first.OnFailed);
        Assert.True(first.Audio!.loop);
        Assert.True(first.Audio.isPlaying);
    }

    [Theory]
    [InlineData("steer left", "Horizontal", -1f, true)]
    [InlineData("steer right", "Horizontal", 1f, true)]
    [InlineData("throttle", "Vertical", 1f, true)]
    [InlineData("brake", "Vertical", -1f, true)]
    [InlineData("handbrake", "Jump", 1f, false)]
    public void TouchControls_HoldingAPadDrivesItsAxis_EasedLikeItsKey(string pad, string axis, float value, bool eased)
    {
        // The pads show once the player picks a touch layout.
        host.settings.controlLayout = 0;
        var ui = Hud.Build();
        var centre = ui.control!.transform.Find(pad)!.GetComponent<RectTransform>()!.GetScreenRect().center;

        UIInput.PointerDown(centre);
        host.Step(0.05f);
        // Read after only 0.05 seconds to catch the axis on its way. Half a second later it must
        // equal the full value exactly, so easing has to arrive and not just come close.
        var early = VirtualInput.GetAxis(axis);
        host.Run(0.5f);
        Assert.Equal(value, VirtualInput.GetAxis(axis));
        UIInput.PointerUp(centre);
        host.Run(0.5f);

        // Steering and pedals ease in like the arrow keys; the handbrake, like Space, acts at once.
        if (eased) Assert.InRange(early * value, 0.01f, 0.99f);
        else Assert.Equal(value, early);
        Assert.Equal(0f, VirtualInput.GetAxis(axis));
    }

    [Fact]
    public void TouchControls_NitroPadHoldsLeftShift_AndHidingTheControlsLetsGo()
    {
        host.settings.controlLayout = 0;
        var ui = Hud.Build();
        var centre = ui.control!.transform.Find("nitro")!.GetComponent<RectTransform>()!.GetScreenRect().center;

        UIInput.PointerDown(centre);
        host.Step(0.02f);
        Assert.True(VirtualInput.GetKey(KeyCode.LeftShift));

        // The pointer is still down on the pad here, so only hiding the controls can release the
        // key. PointerUp follows after the check for that reason.
        new GameObject("race manager").AddComponent<GameManager>().Controls(false);
        host.Step(0.02f);
        Assert.False(VirtualInput.GetKey(KeyCode.LeftShift));
        UIInput.PointerUp(centre);
    }
}
