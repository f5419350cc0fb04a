using System.Collections.Generic;

namespace Redline.Engine.Scenes;

/// <summary>An asynchronous scene load: its progress, whether it is done, and the activation hold.</summary>
public sealed class SceneLoad
{
    internal readonly Scene scene;
    internal readonly LoadSceneMode mode;
    internal readonly bool synchronous;
    internal IEnumerator<float>? stages;
    internal bool built;

    internal SceneLoad(Scene scene, LoadSceneMode mode, bool synchronous)
    {
        this.scene = scene;
        this.mode = mode;
        this.synchronous = synchronous;
    }

    /// <summary>0..0.9 while building, 0.9 while activation is held back, 1 when done.</summary>
    public float progress { get; internal set; }

    public bool isDone { get; internal set; }

    /// <summary>While false, the built scene waits at 0.9 and does not replace anything.</summary>
    public bool allowSceneActivation { get; set; } = true;

    public string sceneName => scene.name;
}
