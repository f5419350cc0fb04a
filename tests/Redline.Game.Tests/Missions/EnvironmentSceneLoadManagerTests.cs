/*
 * Checks the loader that adds the gameplay scene to an environment scene, links the HUD's texts to
 * the race manager and starts the level. The constructor only registers scene builders; they run
 * when a scene is loaded and leave their objects in the fixture's fields, which are null until
 * then. Step advances the host together with a clock of the fixture's own, and the level's start
 * listener stamps that clock, so the tests can compare moments of the sequence.
 */
using System;
using Redline.Engine;

namespace Redline.Game.Tests.Missions;

/// <summary>An environment scene with the loader and a level table over a small gameplay scene.</summary>
public sealed class EnvironmentSceneLoadManagerTests : IDisposable
{
    readonly EngineHost host;
    Activity? level;
    GameManager? manager;
    UIManager_? hud;
    int started;
    float startedAt = -1f;
    float clock;

    public EnvironmentSceneLoadManagerTests()
    {
        var catalog = new SceneCatalog()
            .Register("Env", _ => BuildEnvironment())
            .Register("Gameplay", _ => BuildGameplay())
            .Register("Extra", _ => new GameObject("extra"));
        host = new EngineHost(catalog) { preferences = new MemoryPreferenceStore() };
    }

    public void Dispose()
    {
        // The time scale is static and some tests set it to 0, so it is put back for whatever runs
        // next.
        Time.timeScale = 1f;
        host.Dispose();
    }

    void BuildEnvironment()
    {
        var env = new GameObject("Env");
        level = new GameObject("Activity 0", env.transform).AddComponent<Activity>();
        level.OnInit!.AddListener(() =>
        {
            started++;
            startedAt = clock;
        });
        var activities = new GameObject("activities").AddComponent<ActivityManager>();
        activities.Activity = new[] { new ActivityData { LevelIndex = 0, m_Activity = level } };
        new GameObject("loader").AddComponent<EnvironmentSceneLoadManager>().Env = env;
    }

    /// <summary>
    /// Read when the Gameplay scene is built, so a test has to clear it before it loads "Env".
    /// </summary>
    bool withRaceManager = true;

    void BuildGameplay()
    {
        var ui = new GameObject("HUD").AddComponent<UIManager_>();
        ui.kph = new GameObject("speed").AddComponent<Text>();
        ui.timeLeftText = new GameObject("count-down").AddComponent<Text>();
        hud = ui;
        if (withRaceManager) manager = new GameObject("GameManager").AddComponent<GameManager>();
    }

    void Step(float seconds)
    {
        // The small margin absorbs rounding: for 0.02 s the loop runs once, as t is then 0.02 and
        // no longer below 0.0199.
        for (var t = 0f; t < seconds - 1e-4f; t += 0.02f)
        {
            clock += 0.02f;
            host.Step(0.02f);
        }
    }

    [Fact]
    public void Loader_AddsGameplay_WiresTheHudHalfASecondAfterTheRaceManager_ThenStartsTheLevel()
    {
        Time.timeScale = 0f;
        SceneManager.LoadScene("Env");
        host.Step(0.02f);
        Assert.Equal(1f, Time.timeScale);
        float managerAt = -1f, wiredAt = -1f;
        for (var f = 0; f < 100; f++)
        {
            Step(0.02f);
            // A value of -1 means not seen yet, so each moment is stamped once, on the first frame
            // where its condition holds.
            if (managerAt < 0f && GameManager.Instance is not null) managerAt = clock;
            if (wiredAt < 0f && manager?.kph is not null) wiredAt = clock;
        }
        Assert.NotNull(SceneManager.GetSceneByName("Env"));
        Assert.NotNull(SceneManager.GetSceneByName("Gameplay"));
        Assert.True(wiredAt - managerAt >= 0.5f - 1e-3f, $"wired {wiredAt - managerAt:0.00} s after the race manager appeared");
        Assert.Same(hud!.kph, manager!.kph);
        Assert.Same(hud.timeLeftText, manager.timeLeftText);
        Assert.True(level!.gameObject.activeSelf);
        Assert.Same(level, ActivityManager.Instance!.currentActivity);
        // The manager's own first frame started the level once; the loader starts it again right after the wiring.
        Assert.Equal(2, started);
        // The start may fall in the frame of the wiring or in the next one, 0.02 s later; the rest
        // is room for rounding.
        Assert.InRange(startedAt - wiredAt, 0f, 0.021f);
    }

    [Fact]
    public void LoadScene_OfAnotherScene_RunsTheWholeSequenceAgain()
    {
        SceneManager.LoadScene("Env");
        Step(2f);
        Assert.Equal(2, started);
        // Clearing the link makes the second wiring visible: it is still null after 0.3 s and back
        // after 0.8 s, on either side of the half-second wait.
        manager!.kph = null;
        Time.timeScale = 0f;
        EnvironmentSceneLoadManager.Instance!.LoadScene("Extra");
        Assert.Equal(1f, Time.timeScale);
        Step(0.3f);
        Assert.NotNull(SceneManager.GetSceneByName("Extra"));
        Assert.Null(manager.kph);
        Step(0.5f);
        Assert.Same(hud!.kph, manager.kph);
        Assert.Equal(3, started);
    }

    [Fact]
    public void LoadScene_OfAnUnknownScene_LogsIt_AndStartsTheLevelNoMore()
    {
        SceneManager.LoadScene("Env");
        Step(2f);
        using var log = Log.Capture();
        EnvironmentSceneLoadManager.Instance!.LoadScene("Nowhere");
        Step(2f);
        Assert.Equal(2, started);
        Assert.True(log.Contains("Nowhere", LogLevel.Error));
    }

    [Fact]
    public void WithoutARaceManager_TheLoaderWaits_AndStartsNoLevel()
    {
        withRaceManager = false;
        SceneManager.LoadScene("Env");
        Step(5f);
        Assert.NotNull(SceneManager.GetSceneByName("Gameplay"));
        Assert.Null(GameManager.Instance);
        // Only the activity manager's own first-frame start; the loader is still waiting.
        Assert.Equal(1, started);
    }
}
