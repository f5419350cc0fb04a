/*
 * Checks scene loading and object lookup through the static SceneManager and GameObject calls,
 * which act on the host built in the constructor. That host gets a catalog with two scenes built
 * in one go and one built in stages. Load requests only take effect when the host steps, so the
 * tests look at the state before and after a Step. The race scene's Recorder writes its lifecycle
 * calls to the shared journal, which shows what ran and in which order.
 */
using System;
using System.Collections.Generic;
using Redline.Engine;

namespace Redline.Engine.Tests.Scenes;

public class SceneLoadTests : IDisposable
{
    readonly EngineHost host;
    readonly List<string> journal = new();

    public SceneLoadTests()
    {
        var catalog = new SceneCatalog()
            .Register("Menu", _ => new GameObject("menu").tag = "Respawn")
            .Register("Gameplay", _ =>
            {
                var r = new GameObject("race").AddComponent<Recorder>();
                // The journal is attached after AddComponent, yet the additive test expects
                // race.Awake in it. The tests therefore rely on Awake waiting until this builder
                // has set the fields.
                r.journal = journal;
                r.label = "race";
            })
            .RegisterStaged("Env0", Staged);
        host = new EngineHost(catalog);
    }

    static IEnumerable<float> Staged(Scene scene)
    {
        for (var i = 1; i <= 4; i++)
        {
            new GameObject($"chunk {i}");
            // Yields 0.25, 0.5, 0.75 and 1, one chunk per stage, which gives the async test known
            // progress values.
            yield return i / 4f;
        }
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void LoadScene_TakesEffectAtEndOfFrame_AndReplacesEverything()
    {
        var old = new GameObject("old");
        SceneManager.LoadScene("Menu");
        Assert.Equal("Untitled", SceneManager.GetActiveScene().name);
        Assert.False(old.isDestroyed);

        host.Step(1f / 60f);

        Assert.Equal("Menu", SceneManager.GetActiveScene().name);
        Assert.True(old.isDestroyed);
        Assert.NotNull(GameObject.FindWithTag("Respawn"));
        Assert.Equal(1, SceneManager.sceneCount);
    }

    [Fact]
    public void Additive_Keeps_Single_Replaces_AndKeptObjectsSurvive()
    {
        SceneManager.LoadScene("Menu");
        host.Step(1f / 60f);
        var kept = new GameObject("music");
        // Marked before the later single load of Menu, which would otherwise destroy it with the
        // rest of the scene.
        EngineObject.DontDestroyOnLoad(kept);
        var keptRecorder = kept.AddComponent<Recorder>();

        SceneManager.LoadScene("Gameplay", LoadSceneMode.Additive);
        host.Step(1f / 60f);
        Assert.Equal(2, SceneManager.sceneCount);
        // An additive load adds its scene but leaves the active one as it was.
        Assert.Equal("Menu", SceneManager.GetActiveScene().name);
        Assert.NotNull(GameObject.Find("menu"));
        Assert.Equal(new[] { "race.Awake", "race.OnEnable" }, journal);

        SceneManager.LoadScene("Menu");
        host.Step(1f / 60f);
        Assert.Null(GameObject.Find("race"));
        Assert.Contains("race.OnDestroy", journal);
        Assert.False(kept.isDestroyed);
        Assert.True(keptRecorder.isActiveAndEnabled);
        Assert.Same(kept, GameObject.Find("music"));
    }

    [Fact]
    public void AsyncLoad_ReportsRealProgress_AndHoldsAtNinetyPercent()
    {
        var load = SceneManager.LoadSceneAsync("Env0")!;
        // Has to be cleared before the first step, or the scene would activate once its last stage
        // is built.
        load.allowSceneActivation = false;
        var seen = new List<float>();
        for (var i = 0; i < 8; i++)
        {
            host.Step(1f / 60f);
            seen.Add(load.progress);
        }
        // Progress is 0.9 times the staged value, one stage per step: 0.25 gives 0.225 and 1 gives
        // 0.9. The last four steps show that it stays there while activation is held back.
        var expected = new[] { 0.225f, 0.45f, 0.675f, 0.9f, 0.9f, 0.9f, 0.9f, 0.9f };
        for (var i = 0; i < expected.Length; i++) Assert.Equal(expected[i], seen[i], 5);
        Assert.False(load.isDone);
        Assert.Equal("Untitled", SceneManager.GetActiveScene().name);
        // All four chunks have been built by now, but Find must not see them until the scene is
        // activated.
        Assert.Null(GameObject.Find("chunk 1"));

        load.allowSceneActivation = true;
        host.Step(1f / 60f);
        Assert.True(load.isDone);
        Assert.Equal(1f, load.progress);
        Assert.Equal("Env0", SceneManager.GetActiveScene().name);
        Assert.NotNull(GameObject.Find("chunk 4"));
    }

    [Fact]
    public void UnknownScene_LogsAnError_AndChangesNothing()
    {
        using var log = new ThreadLogSink();
        var here = new GameObject("here");
        SceneManager.LoadScene("Nowhere");
        // An unknown name gives null instead of an operation, so callers have to check the result
        // before using it.
        Assert.Null(SceneManager.LoadSceneAsync("Nowhere"));
        host.Step(1f / 60f);
        // One error comes from LoadScene and one from LoadSceneAsync.
        Assert.Equal(2, log.Count(LogLevel.Error, "Nowhere"));
        Assert.False(here.isDestroyed);
        Assert.Equal("Untitled", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void Find_SeesActiveObjectsInCreationOrder()
    {
        var a = new GameObject("a") { tag = "AI" };
        var b = new GameObject("b") { tag = "AI" };
        var c = new GameObject("c") { tag = "AI" };
        b.SetActive(false);
        Assert.Equal(new[] { a, c }, GameObject.FindGameObjectsWithTag("AI"));
        Assert.Same(a, GameObject.FindWithTag("AI"));
        a.SetActive(false);
        // With a and b inactive, c is the first active object left in creation order.
        Assert.Same(c, GameObject.FindWithTag("AI"));
        Assert.Empty(GameObject.FindGameObjectsWithTag("Player"));
    }
}
