/*
 * Checks what a win writes to the saved values: the unlocked level and the cash. CurrentLevel
 * builds a table with one row, for level 2, and runs a frame so that its activity becomes the
 * current one; the tests then call the HUD's win step directly.
 */
using System;
using Redline.Engine;

namespace Redline.Game.Tests.Missions;

public sealed class UIManagerRewardTests : IDisposable
{
    readonly EngineHost host = new() { preferences = new MemoryPreferenceStore() };
    readonly UIManager_ hud = new GameObject("HUD").AddComponent<UIManager_>();

    public void Dispose() => host.Dispose();

    void CurrentLevel(int cash)
    {
        var activity = new GameObject("Activity").AddComponent<Activity>();
        activity.Cash = cash;
        new GameObject("activities").AddComponent<ActivityManager>().Activity = new[] { new ActivityData { LevelIndex = 2, m_Activity = activity } };
        host.StepFrames(1);
    }

    [Theory]
    [InlineData(2, 3)]
    [InlineData(1, 3)]
    public void Win_UnlocksFromTheHighestLevelOnly_AndPaysTheCurrentActivitysCash(int activity, int unlockedAfter)
    {
        // The table's only row is level 2, so that level must be stored while the table comes up;
        // the case's own level is stored afterwards.
        Prefs.SetInt("Activity", 2);
        CurrentLevel(250);
        Prefs.SetInt("Activity", activity);
        // Winning level 2 with 2 unlocked gives 3; replaying level 1 with 3 unlocked changes
        // nothing. Both pay 1000 + 250 = 1250.
        Prefs.SetInt("UnlockLevel", activity == 2 ? 2 : 3);
        Prefs.SetInt("storedPrice", 1000);
        using var log = Log.Capture();
        hud.NextActivityUnlocked();
        Assert.Equal(unlockedAfter, Prefs.GetInt("UnlockLevel"));
        Assert.Equal(1250, Prefs.GetInt("storedPrice"));
        Assert.Equal(activity == 2 ? new[] { "Unlocked", "Given Reward Level End 1250" } : new[] { "Given Reward Level End 1250" }, log.lines);
    }

    [Fact]
    public void Win_WithNoCurrentActivity_KeepsTheUnlock_PaysNothing_AndLogsTheFault()
    {
        using var log = Log.Capture();
        hud.NextActivityUnlocked();
        Assert.Equal(1, Prefs.GetInt("UnlockLevel"));
        Assert.Equal(0, Prefs.GetInt("storedPrice"));
        Assert.True(log.Contains("no current activity", LogLevel.Error));
    }
}
