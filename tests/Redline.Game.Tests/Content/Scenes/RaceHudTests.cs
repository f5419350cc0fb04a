/*
 * Loads level 0 with the demo driver on the player's car, steps the engine for twelve seconds in
 * all, and compares each HUD readout with the race state behind it. The test stops twice: after
 * two seconds, when the clock must still read zero, and ten seconds later, when the readouts must
 * agree with GameManager. The static MusicManager.instance is cleared before and after, so it
 * carries nothing from one test to the next.
 */
using System;
using System.Numerics;
using Redline.Content;
using Redline.Engine;

namespace Redline.Game.Tests.Content.Scenes;

/// <summary>The live readouts over a real level, the player's car on the demo driver.</summary>
public sealed class RaceHudTests : IDisposable
{
    readonly EngineHost host = new(GameContent.CreateCatalog()) { preferences = new MemoryPreferenceStore() };

    public RaceHudTests() => MusicManager.instance = null;

    public void Dispose()
    {
        host.Dispose();
        MusicManager.instance = null;
    }

    [Fact]
    public void Hud_RunsTheClockFromGo_MapsEveryCar_AndShowsTheWayToGo()
    {
        DemoDriver.Enable(host);
        SceneManager.LoadScene(LevelScene.Name(0));
        host.Run(2f);
        var hud = FindFirstObjectByType<RaceHud>()!;
        var race = GameManager.Instance!;
        // Still counting down: the clock has not started.
        Assert.Equal("0:00.0", hud.clock!.text);
        host.Run(10f);
        Assert.False(race.countdownFlag);
        Assert.InRange(race.raceTime, 5f, 10f);
        Assert.Equal(RaceClock.Text(race.raceTime), hud.clock.text);

        Assert.Equal(race.fullArray.Length, hud.dotCount);
        var dots = hud.minimap!.transform;
        // The comparison is strict, so child 0 must be another car's dot: the player's own would
        // fail here.
        Assert.True(dots.Find("player dot")!.GetComponent<RectTransform>()!.sizeDelta.X > dots.GetChild(0).GetComponent<RectTransform>()!.sizeDelta.X);
        for (var k = 0; k < hud.dotCount; k++)
        {
            var at = hud.DotPosition(k);
            Assert.InRange(at.X, 0f, 1f);
            Assert.InRange(at.Y, 0f, 1f);
        }

        // The player's car is the last entry of fullArray.
        var progress = race.Progress(race.fullArray.Length - 1)!;
        Assert.InRange(hud.progressBar!.fillAmount, 0.05f, 0.9f);
        Assert.Equal(progress.share, hud.progressBar.fillAmount, 3);
        Assert.EndsWith("to go", hud.toGo!.text);
        Assert.False(race.RR!.reverse);
        // gearNum counts from zero, so gear 0 is shown as "1".
        Assert.Equal((race.RR.gearNum + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), hud.gear!.text);
        Assert.False(hud.wrongWay!.activeSelf);
    }

    static T? FindFirstObjectByType<T>() where T : class => EngineObject.FindFirstObjectByType<T>();
}
