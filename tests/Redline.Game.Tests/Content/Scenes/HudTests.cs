using System;
using Redline.Content;
using Redline.Engine;
using Redline.Game;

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
