/*
 * Keeps a host's loaded scenes and carries out load and unload requests at the end of a frame.
 * Request and RequestUnload only queue work; EndOfFrame drains the queues, running builders
 * through BuildStage and handing finished scenes to Activate. Objects built by a stage belong to a
 * scene that stays out of the loaded list until Activate registers and refreshes its roots.
 */
using System;
using System.Collections.Generic;

namespace Redline.Engine.Scenes;

/// <summary>The host's scenes: which are loaded, which is active, and the loads under way.</summary>
internal sealed class SceneSystem
{
    readonly EngineHost host;
    readonly SceneCatalog catalog;
    readonly List<SceneLoad> pending = new();
    readonly List<string> unloads = new();

    internal readonly List<Scene> loaded = new();
    internal readonly Scene dontDestroyScene;
    internal Scene activeScene;
    // While a builder stage runs, new objects land in the scene it builds.
    internal Scene? building;

    public event Action<Scene>? sceneLoaded;

    public SceneSystem(EngineHost host, SceneCatalog catalog)
    {
        this.host = host;
        this.catalog = catalog;
        dontDestroyScene = new Scene(host, "DontDestroyOnLoad", persistent: true) { isLoaded = true };
        activeScene = new Scene(host, "Untitled") { isLoaded = true };
        loaded.Add(activeScene);
    }

    public SceneCatalog Catalog => catalog;

    public bool HasPendingLoads => pending.Count > 0;

    public SceneLoad? Request(string name, LoadSceneMode mode, bool synchronous)
    {
        // Only checks that the name resolves; BuildStage looks the builder up again when the first
        // stage runs.
        if (!catalog.TryGet(name, out _))
        {
            Log.Error($"Scene '{name}' is not in the scene catalogue; nothing was loaded");
            return null;
        }
        var load = new SceneLoad(new Scene(host, name), mode, synchronous);
        pending.Add(load);
        return load;
    }

    public void RequestUnload(string name) => unloads.Add(name);

    /// <summary>End of frame: unloads, then every synchronous load, then one stage of the first asynchronous one.</summary>
    public void EndOfFrame()
    {
        if (unloads.Count > 0)
        {
            // Both loops walk copies because Unload removes from the loaded list. Every loaded
            // scene with the name goes, and a name that matches none does nothing.
            foreach (var name in unloads.ToArray())
                foreach (var scene in loaded.ToArray())
                    if (scene.name == name) Unload(scene);
            unloads.Clear();
        }
        if (pending.Count == 0) return;

        // The queue runs in request order, and Count is read again each turn, so a synchronous
        // load requested during this pass is also done in it. Only the first asynchronous load may
        // advance; while it waits for activation, later asynchronous ones wait too, but
        // synchronous ones do not.
        var asyncAdvanced = false;
        for (var i = 0; i < pending.Count;)
        {
            var load = pending[i];
            if (load.synchronous)
            {
                pending.RemoveAt(i);
                BuildAll(load);
                Activate(load);
                continue;
            }
            if (asyncAdvanced)
            {
                i++;
                continue;
            }
            asyncAdvanced = true;
            if (!load.built) BuildStage(load);
            if (load.built && load.allowSceneActivation)
            {
                pending.RemoveAt(i);
                Activate(load);
                continue;
            }
            i++;
        }
    }

    void BuildAll(SceneLoad load)
    {
        while (!load.built) BuildStage(load);
    }

    void BuildStage(SceneLoad load)
    {
        var previous = building;
        building = load.scene;
        try
        {
            if (load.stages is null)
            {
                catalog.TryGet(load.scene.name, out var builder);
                load.stages = builder(load.scene).GetEnumerator();
            }
            if (load.stages.MoveNext())
            {
                // A yield of 0.5 shows as 0.45. Even a yield of 1 does not finish the build: the
                // next MoveNext must return false, so a one-yield builder needs two frames when
                // asynchronous.
                load.progress = 0.9f * Math.Clamp(load.stages.Current, 0f, 1f);
            }
            else
            {
                load.built = true;
                load.progress = 0.9f;
                load.stages.Dispose();
            }
        }
        catch (Exception e)
        {
            Log.Error($"Building scene '{load.scene.name}' failed: {e}");
            // A failed build counts as finished, which ends the loop in BuildAll; the scene then
            // activates with the roots it has.
            load.built = true;
            load.progress = 0.9f;
        }
        finally
        {
            building = previous;
        }
    }

    void Activate(SceneLoad load)
    {
        var scene = load.scene;
        if (load.mode == LoadSceneMode.Single)
        {
            // The persistent scene is not in this list, so it survives. The active scene is set
            // afterwards because Unload may reassign it.
            foreach (var old in loaded.ToArray()) Unload(old);
            activeScene = scene;
            // A scene of its own starts with physics running; one that waits for something holds it again.
            host.fixedStepsHeld = false;
        }
        loaded.Add(scene);
        scene.isLoaded = true;
        // All roots are registered before the first is refreshed; each pass takes its own copy and
        // skips roots destroyed by then.
        foreach (var root in scene.roots.ToArray())
            if (!root.isDestroyed) host.RegisterTree(root);
        foreach (var root in scene.roots.ToArray())
            if (!root.isDestroyed) Lifecycle.RefreshHierarchy(root);
        load.progress = 1f;
        load.isDone = true;
        Log.Info($"Scene '{scene.name}' loaded ({load.mode})");
        sceneLoaded?.Invoke(scene);
    }

    public void Unload(Scene scene)
    {
        foreach (var root in scene.roots.ToArray()) Lifecycle.Destroy(root);
        scene.roots.Clear();
        scene.isLoaded = false;
        loaded.Remove(scene);
        // Falls back to the oldest remaining scene; with none left, the reference stays on the
        // unloaded one.
        if (activeScene == scene && loaded.Count > 0) activeScene = loaded[0];
    }

    public void UnloadEverything()
    {
        foreach (var scene in loaded.ToArray()) Unload(scene);
        foreach (var root in dontDestroyScene.roots.ToArray()) Lifecycle.Destroy(root);
        dontDestroyScene.roots.Clear();
        pending.Clear();
    }
}
