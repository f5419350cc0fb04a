using System;
using Redline.Content;
using Redline.Engine;
using Redline.Game;
using Redline.Game.Tests.race;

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
        Assert.False(row.activeInHierarchy);
        foreach (var hidden in new[] { ui.backImage!, ui.raceWinPanel!, ui.raceFailedPanel!, ui.pausePanel!, ui.Loading! })
            Assert.False(hidden.activeSelf, hidden.name);
        Assert.Same(ui, UIManager_.Instance);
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
            Assert.True(row.yMin > backdrop.yMin && row.yMax < title.yMin, $"row {k} sticks out of the board");
            // Row k counts up from the bottom, so it holds place cars - k.
            var place = places.GetChild(cars - 1 - k);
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
        Assert.Same(first, MusicBootstrap.Ensure());
        Assert.Single(EngineObject.FindObjectsByType<MusicManager>());
        Assert.NotNull(first.Onclick);
        Assert.NotNull(first.OnComplete);
        Assert.NotNull(first.OnFailed);
        Assert.True(first.Audio!.loop);
        Assert.True(first.Audio.isPlaying);
    }
}
