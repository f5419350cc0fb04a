using System;
using System.Numerics;

namespace Redline.Engine.Audio;

/// <summary>
/// Plays a clip through the host's mixer: volume, pitch, looping, a settable play position, one-shots on top,
/// and 3D placement (spatialBlend 1) attenuated between <see cref="minDistance"/> and <see cref="maxDistance"/>.
/// </summary>
public sealed class AudioSource : SwitchableComponent
{
    internal const int maxOneShots = 8;

    internal struct OneShot
    {
        public AudioClip? clip;
        public double position;
        public float volume;
    }

    public AudioClip? clip;
    public float volume = 1f;
    /// <summary>Playback speed; 2 plays an octave higher in half the time.</summary>
    public float pitch = 1f;
    public bool loop;
    public bool mute;
    /// <summary>Its clip is music: the music volume scales it (its one-shots stay effects).</summary>
    public bool isMusic;
    /// <summary>Plays the clip each time the source comes alive.</summary>
    public bool playOnAwake = true;
    /// <summary>0 = plain stereo (2D), 1 = placed in the world (3D).</summary>
    public float spatialBlend;
    /// <summary>Metres within which a 3D sound is at full volume.</summary>
    public float minDistance = 1f;
    /// <summary>Metres at and beyond which a 3D sound is silent.</summary>
    public float maxDistance = 500f;
    /// <summary>Scales the Doppler shift from the source's and listener's motion; 0 turns it off.</summary>
    public float dopplerLevel = 1f;
    /// <summary>Keeps playing under the global audio pause (for menu clicks while paused).</summary>
    public bool ignoreListenerPause;

    // Mixer state. Positions are in clip frames.
    internal bool playing;
    internal bool paused;
    internal double position;
    internal readonly OneShot[] oneShots = new OneShot[maxOneShots];
    internal int oneShotCount;
    int nextOneShot;
    internal Vector3 lastPosition;
    internal Vector3 velocity;
    internal bool tracked;

    /// <summary>True while the clip or a one-shot plays (paused sources are not playing).</summary>
    public bool isPlaying => (playing && !paused) || oneShotCount > 0;

    /// <summary>Play position of the clip in seconds; setting it before Play starts there.</summary>
    public float time
    {
        get => clip is null ? 0f : (float)(position / clip.frequency);
        set
        {
            if (clip is null) { position = 0; return; }
            position = Math.Clamp(value * (double)clip.frequency, 0.0, Math.Max(0, clip.samples - 1));
        }
    }

    /// <summary>Play position in frames of the clip.</summary>
    public int timeSamples
    {
        get => (int)position;
        set => position = clip is null ? 0 : Math.Clamp(value, 0, Math.Max(0, clip.samples - 1));
    }

    /// <summary>Plays the clip: from the set time when stopped or paused, from the start when already playing.</summary>
    public void Play()
    {
        if (clip is null) return;
        if (playing && !paused) position = 0;
        playing = true;
        paused = false;
    }

    public void Stop()
    {
        playing = false;
        paused = false;
        position = 0;
        oneShotCount = 0;
        Array.Clear(oneShots);
    }

    /// <summary>Holds the clip where it is; Play or UnPause goes on from there.</summary>
    public void Pause()
    {
        if (playing) paused = true;
    }

    public void UnPause() => paused = false;

    /// <summary>Plays a clip once over whatever this source plays, at volume × volumeScale.</summary>
    public void PlayOneShot(AudioClip? shot, float volumeScale = 1f)
    {
        if (shot is null) return;
        // A full set drops the oldest one-shot.
        int slot;
        if (oneShotCount < maxOneShots)
        {
            slot = -1;
            for (var i = 0; i < maxOneShots; i++)
                if (oneShots[i].clip is null) { slot = i; break; }
            oneShotCount++;
        }
        else
        {
            slot = nextOneShot;
            nextOneShot = (nextOneShot + 1) % maxOneShots;
        }
        oneShots[slot] = new OneShot { clip = shot, position = 0, volume = volumeScale };
    }

    protected internal override void OnEngineEnable()
    {
        host?.mixer.sources.Add(this);
        tracked = false;
        if (playOnAwake && clip is not null) Play();
    }

    protected internal override void OnEngineDisable()
    {
        host?.mixer.sources.Remove(this);
        Stop();
    }
}
