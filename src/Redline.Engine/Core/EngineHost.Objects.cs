/*
 * Objects enter one shared list through Register, which the GameObject constructor calls when the
 * new object has a scene, so a template stays out. A destroyed object can remain listed until
 * EndOfFrame runs CompactRegistry, so the searches test isDestroyed themselves. They scan from the
 * front, and appending plus order-keeping removal leaves creationIndex rising along the list.
 */
using System.Collections.Generic;

namespace Redline.Engine.Core;

/// <summary>The objects the host holds, in creation order, and the searches by tag, name and component over them.</summary>
public sealed partial class EngineHost
{
    readonly List<GameObject> registry = new(1024);
    int registryDestroyed;
    long nextCreationIndex;

    internal void Register(GameObject go)
    {
        if (go.registered) return;
        go.registered = true;
        go.creationIndex = nextCreationIndex++;
        registry.Add(go);
    }

    /// <summary>
    /// Parents get a lower index than their children. An object already registered keeps its index,
    /// but its children are still visited.
    /// </summary>
    internal void RegisterTree(GameObject go)
    {
        Register(go);
        foreach (var child in go.transform.children) RegisterTree(child.gameObject);
    }

    void CompactRegistry()
    {
        registryDestroyed = 0;
        for (var i = 0; i < registry.Count; i++)
            if (registry[i].isDestroyed) registryDestroyed++;
        // Sweeping waits for 64 destroyed entries or a quarter of the list: 10 of 100 stay (40 <
        // 100), 25 of 100 go.
        if (registryDestroyed < 64 && registryDestroyed * 4 < registry.Count) return;
        registry.RemoveAll(static g => g.isDestroyed);
        registryDestroyed = 0;
    }

    internal GameObject? FindWithTag(string tag)
    {
        foreach (var go in registry)
            if (!go.isDestroyed && go.tag == tag && go.activeInHierarchy) return go;
        return null;
    }

    internal GameObject[] FindAllWithTag(string tag)
    {
        var found = new List<GameObject>();
        foreach (var go in registry)
            if (!go.isDestroyed && go.tag == tag && go.activeInHierarchy) found.Add(go);
        return found.ToArray();
    }

    internal GameObject? FindByName(string name)
    {
        foreach (var go in registry)
            if (!go.isDestroyed && go.name == name && go.activeInHierarchy) return go;
        return null;
    }

    /// <summary>
    /// Inactive objects still need a loaded scene; activeInHierarchy already includes that check.
    /// </summary>
    static bool Visible(GameObject go, bool includeInactive)
        => !go.isDestroyed && (includeInactive ? go.scene is { isLoaded: true } : go.activeInHierarchy);

    internal T? FindFirst<T>(bool includeInactive) where T : class
    {
        foreach (var go in registry)
        {
            if (!Visible(go, includeInactive)) continue;
            // Only a Behaviour can be ruled out by enabled; other components pass.
            foreach (var c in go.components)
                if (c is T t && !c.isDestroyed && (includeInactive || c is not Behaviour { enabled: false })) return t;
        }
        return null;
    }

    internal T[] FindAll<T>(bool includeInactive) where T : class
    {
        var found = new List<T>();
        foreach (var go in registry)
        {
            if (!Visible(go, includeInactive)) continue;
            foreach (var c in go.components)
                if (c is T t && !c.isDestroyed && (includeInactive || c is not Behaviour { enabled: false })) found.Add(t);
        }
        return found.ToArray();
    }

    /// <summary>Every loaded object, kept ones included, in creation order (for renderers and tools).</summary>
    public IEnumerable<GameObject> AllObjects()
    {
        // Runs lazily, so registering an object while a caller is still enumerating makes the next
        // step throw InvalidOperationException.
        foreach (var go in registry)
            if (!go.isDestroyed && go.scene is { isLoaded: true }) yield return go;
    }
}
