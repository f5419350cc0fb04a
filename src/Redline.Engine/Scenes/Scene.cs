using System.Collections.Generic;

namespace Redline.Engine.Scenes;

public enum LoadSceneMode { Single, Additive }

/// <summary>A loaded (or loading) scene: a name and its root objects.</summary>
public sealed class Scene
{
    internal readonly EngineHost host;
    internal readonly List<GameObject> roots = new();

    public string name { get; }
    public bool isLoaded { get; internal set; }
    /// <summary>The scene kept objects move into; never unloaded by a single load.</summary>
    public bool isPersistent { get; }

    internal Scene(EngineHost host, string name, bool persistent = false)
    {
        this.host = host;
        this.name = name;
        isPersistent = persistent;
    }

    public int rootCount => roots.Count;

    public GameObject[] GetRootGameObjects() => roots.ToArray();

    public override string ToString() => name;
}
