using System;
using Redline.Engine;

namespace Redline.Game.Frontend;

/// <summary>
/// The one music player of a run: background music on its own audio source, with the click, win and fail
/// sounds played over it. Created with the first scene and kept across scene changes. Callers go through
/// <see cref="Click"/>, <see cref="Win"/>, <see cref="Fail"/> and <see cref="Change"/>, which turn a missing
/// manager (a scene started on its own) or any fault into one "Come from Splash" log line.
/// </summary>
public class MusicManager : Behaviour
{
    /// <summary>The most recently created music manager (of this game: each engine host keeps its own).</summary>
    public static MusicManager? instance { get => instances.value; set => instances.value = value; }
    static readonly HostLocal<MusicManager> instances = new();

    public AudioClip? Onclick;
    public AudioClip? OnComplete;
    public AudioClip? OnFailed;
    /// <summary>The audio source on this object; it carries the background music.</summary>
    public AudioSource? Audio;
    /// <summary>
    /// Loudness of the win and fail sounds, as a share of full scale whatever the music's volume: they have to
    /// carry over the player's engine, which the music sits under.
    /// </summary>
    public float resultVolume = 1f;

    public const string missingLine = "Come from Splash";

    public override void Awake()
    {
        instance = this;
        Audio = GetComponent<AudioSource>();
        // Its clip is the background music: the music volume of the settings scales it, the clicks stay effects.
        if (Audio is not null) Audio.isMusic = true;
    }

    public override void Start() => DontDestroyOnLoad(gameObject);

    /// <summary>Plays the click once over whatever is playing.</summary>
    public void onbtnClick() => OneShot(Onclick, nameof(Onclick));

    /// <summary>Plays the race-won sound once.</summary>
    public void onComplete() => OneShot(OnComplete, nameof(OnComplete), ResultScale());

    /// <summary>Plays the race-lost sound once.</summary>
    public void onFailed() => OneShot(OnFailed, nameof(OnFailed), ResultScale());

    /// <summary>Makes <paramref name="clip"/> the background music and plays it from the start.</summary>
    public void ChangeSound(AudioClip clip)
    {
        var source = RequireSource();
        ArgumentNullException.ThrowIfNull(clip);
        // Play restarts a playing clip and starts a stopped one from the set time; one-shots over it go on.
        source.clip = clip;
        source.time = 0f;
        source.Play();
    }

    void OneShot(AudioClip? clip, string which, float volumeScale = 1f)
    {
        var source = RequireSource();
        if (clip is null) throw new InvalidOperationException($"MusicManager on '{gameObject.name}' has no {which} clip");
        source.PlayOneShot(clip, volumeScale);
    }

    // One-shots play at the source's volume times the scale.
    float ResultScale()
    {
        var volume = IsAlive(Audio) ? Audio!.volume : 0f;
        return volume > 0f ? resultVolume / volume : 1f;
    }

    AudioSource RequireSource()
        => IsAlive(Audio) ? Audio! : throw new InvalidOperationException($"MusicManager on '{gameObject.name}' has no audio source");

    // The wrapped calls every menu and HUD makes.

    public static void Click() => Wrapped(static m => m.onbtnClick());
    public static void Win() => Wrapped(static m => m.onComplete());
    public static void Fail() => Wrapped(static m => m.onFailed());

    public static void Change(AudioClip clip)
    {
        var manager = IsAlive(instance) ? instance : null;
        if (manager is null)
        {
            Log.Info(missingLine);
            return;
        }
        try
        {
            manager.ChangeSound(clip);
        }
        catch (Exception e)
        {
            Failed(e);
        }
    }

    static void Wrapped(Action<MusicManager> call)
    {
        var manager = IsAlive(instance) ? instance : null;
        if (manager is null)
        {
            Log.Info(missingLine);
            return;
        }
        try
        {
            call(manager);
        }
        catch (Exception e)
        {
            Failed(e);
        }
    }

    static void Failed(Exception e)
    {
        Log.Info(missingLine);
        Log.Warning($"MusicManager: {e.Message}");
    }
}
