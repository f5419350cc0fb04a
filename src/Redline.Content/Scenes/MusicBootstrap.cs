using Redline.Engine;

namespace Redline.Content.Scenes;

/// <summary>
/// Creates the game's one music manager: the music loop on its own source, with the click, win and fail
/// sounds. The manager keeps itself across scene changes from its first frame. The first scene of a run calls
/// <see cref="Ensure"/>, and so does any scene that can be started on its own (Gameplay, TestTrack), so a
/// race started from the command line still has its music and result sounds; a second call finds the live
/// manager and adds nothing.
/// </summary>
public static class MusicBootstrap
{
    public const string objectName = "MusicManager";
    public const float musicVolume = 0.35f;

    public static MusicManager Ensure()
    {
        if (EngineObject.IsAlive(MusicManager.instance)) return MusicManager.instance!;
        var go = new GameObject(objectName);
        var source = go.AddComponent<AudioSource>();
        source.clip = SoundBank.Music;
        source.loop = true;
        source.volume = musicVolume;
        source.spatialBlend = 0f;
        source.playOnAwake = true;
        var manager = go.AddComponent<MusicManager>();
        manager.Onclick = SoundBank.Click;
        manager.OnComplete = SoundBank.Win;
        manager.OnFailed = SoundBank.Fail;
        // Built into a scene that is not loaded yet, it starts its music and records itself when the scene
        // activates; built into a running scene, its source came alive before it had a clip.
        if (!go.activeInHierarchy) MusicManager.instance = manager;
        else if (!source.isPlaying) source.Play();
        return manager;
    }
}
