/*
 * Plays whole career races at a fixed 60 steps per second and checks who wins and what the profile
 * holds afterwards. The single test writes level, unlocked level and car to Prefs, enables
 * DemoDriver, loads the level scene and steps until the win or the failed panel shows. On the way
 * it notes when the cars were released and which one finished first, then writes both to the test
 * output to help with balancing.
 */
using System;
using Redline.Content;
using Redline.Engine;
using Xunit.Abstractions;

namespace Redline.Game.Tests.Content.Scenes;

/// <summary>Every level raced from its load to the result panel, the player's car on the demo driver.</summary>
public sealed class LevelRaceTests : IDisposable
{
    readonly EngineHost host = new(GameContent.CreateCatalog()) { preferences = new MemoryPreferenceStore() };
    readonly ITestOutputHelper output;

    public LevelRaceTests(ITestOutputHelper output)
    {
        this.output = output;
        MusicManager.instance = null;
    }

    public void Dispose()
    {
        host.Dispose();
        MusicManager.instance = null;
    }

    /// <summary>
    /// Each level is won in the car the earlier levels' rewards buy (level 0 in the free car), and the free car
    /// cannot win the last level.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(1, 1, true)]
    [InlineData(2, 2, true)]
    [InlineData(3, 3, true)]
    [InlineData(4, 4, true)]
    [InlineData(4, 0, false)]
    public void Level_RacedWithTheDemoDriver_EndsInAResult_AndAWinPaysTheLevelsCash(int level, int car, bool winnable)
    {
        Prefs.SetInt(PlayerProfile.Activity, level);
        Prefs.SetInt(PlayerProfile.UnlockLevel, level);
        Prefs.SetInt(PlayerProfile.selectedCar, car);
        using var log = Log.Capture();
        DemoDriver.Enable(host);
        SceneManager.LoadScene(LevelScene.Name(level));
        float released = -1f, finished = -1f;
        controller? first = null;
        var ended = false;
        // Gives the race at most 240 simulated seconds; without a panel by then, the first
        // assertion below fails instead of the test hanging.
        for (var f = 0; f < 60 * 240 && !ended; f++)
        {
            host.Step(1f / 60f);
            var manager = GameManager.Instance;
            if (manager?.RR is null) continue;
            // Notes the first frame on which the countdown is over. The time printed later is
            // finished minus released, so it leaves out loading and countdown.
            if (released < 0f && !manager.countdownFlag && manager.timeLeft <= 0f) released = f / 60f;
            if (first is null)
                foreach (var c in manager.controller)
                    if (c.hasFinished) { first = c; finished = f / 60f; break; }
            var ui = UIManager_.Instance!;
            ended = ui.raceWinPanel!.activeSelf || ui.raceFailedPanel!.activeSelf;
        }
        Assert.True(ended, "no result panel");
        Assert.NotNull(first);
        var won = GameManager.Instance!.RR!.hasFinished;
        var nodes = GameObject.FindWithTag("path")!.GetComponent<trackWaypoints>()!.nodes.Count;
        var rivals = "";
        foreach (var c in GameManager.Instance.controller)
            if (c.CompareTag("AI")) rivals += $" {c.carName} {100 * c.GetComponent<inputManager>()!.currentNode / nodes}%";
        output.WriteLine("rivals at the finish:" + rivals);
        var cash = ContentData.Levels[level].cash;
        output.WriteLine($"level {level} ({ContentData.Levels[level].track}), player {CarCatalogue.Current.Data(car).carName}: first over the line {first!.carName} ({first.tag}) after {finished - released:0.0} s; {(won ? "won" : "lost")}");
        Assert.Same(ActivityManager.Instance!.Activity[level].m_Activity, ActivityManager.Instance.currentActivity);
        // The profile started empty, so a win must leave exactly the level's cash and a loss
        // nothing.
        Assert.Equal(won ? cash : 0, Prefs.GetInt(PlayerProfile.storedPrice));
        if (won) Assert.Equal(1, log.Count(UIManager_.rewardLine + cash));
        Assert.Equal(winnable, won);
        // The unlocked level was set to this level, so a win moves it up by one. Winning level 4
        // stores 5, one past the last index.
        Assert.Equal(won ? level + 1 : level, Prefs.GetInt(PlayerProfile.UnlockLevel));
    }
}
