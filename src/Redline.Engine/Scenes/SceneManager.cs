namespace Redline.Engine.Scenes;

/// <summary>Loads scenes by name from the host's catalogue.</summary>
public static class SceneManager
{
    /// <summary>Loads at the end of this frame. An unknown name logs an error and changes nothing.</summary>
    public static void LoadScene(string sceneName, LoadSceneMode mode = LoadSceneMode.Single)
        => EngineHost.Require().scenes.Request(sceneName, mode, synchronous: true);

    /// <summary>Builds the scene across frames; null (and an error in the log) for an unknown name.</summary>
    public static SceneLoad? LoadSceneAsync(string sceneName, LoadSceneMode mode = LoadSceneMode.Single)
        => EngineHost.Require().scenes.Request(sceneName, mode, synchronous: false);

    /// <summary>Unloads a loaded scene at the end of the frame.</summary>
    public static void UnloadScene(string sceneName) => EngineHost.Require().scenes.RequestUnload(sceneName);

    public static Scene GetActiveScene() => EngineHost.Require().scenes.activeScene;

    public static int sceneCount => EngineHost.Require().scenes.loaded.Count;

    public static Scene GetSceneAt(int index) => EngineHost.Require().scenes.loaded[index];

    public static Scene? GetSceneByName(string sceneName)
    {
        foreach (var scene in EngineHost.Require().scenes.loaded)
            if (scene.name == sceneName) return scene;
        return null;
    }
}
