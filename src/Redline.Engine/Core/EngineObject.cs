using System;
using System.Collections.Generic;
using System.Numerics;

namespace Redline.Engine.Core;

/// <summary>Base of everything that lives in a scene: game objects and their components.</summary>
public abstract class EngineObject
{
    /// <summary>True once the object has been destroyed (at the end of the frame it was destroyed in).</summary>
    public bool isDestroyed { get; internal set; }

    /// <summary>True while the reference points at an object that still exists.</summary>
    public static bool IsAlive(EngineObject? obj) => obj is not null && !obj.isDestroyed;

    /// <summary>Copies a template (or any object) with its children into the active scene.</summary>
    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation)
        => Instantiation.Clone(original, position, rotation, null);

    public static GameObject Instantiate(GameObject original)
        => Instantiation.Clone(original, original.transform.localPosition, original.transform.localRotation, null);

    public static GameObject Instantiate(GameObject original, Transform parent)
        => Instantiation.Clone(original, original.transform.localPosition, original.transform.localRotation, parent);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation) where T : Component
    {
        var copy = Instantiation.Clone(original.gameObject, position, rotation, null);
        return Instantiation.Counterpart(original, copy);
    }

    /// <summary>Destroys an object or a component at the end of the frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.isDestroyed) return;
        var host = EngineHost.Current;
        if (host is null)
        {
            obj.DestroyNow();
            return;
        }
        host.QueueDestroy(obj);
    }

    /// <summary>Keeps a root object (and its children) alive across single scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.gameObject;
        if (go is null) return;
        var host = EngineHost.Require();
        var root = go.transform.root.gameObject;
        root.MoveToScene(host.scenes.dontDestroyScene);
    }

    public static T? FindFirstObjectByType<T>() where T : class => EngineHost.Require().FindFirst<T>(false);
    public static T? FindFirstObjectByType<T>(bool includeInactive) where T : class => EngineHost.Require().FindFirst<T>(includeInactive);
    public static T[] FindObjectsByType<T>() where T : class => EngineHost.Require().FindAll<T>(false);
    public static T[] FindObjectsByType<T>(bool includeInactive) where T : class => EngineHost.Require().FindAll<T>(includeInactive);

    internal abstract void DestroyNow();
}
