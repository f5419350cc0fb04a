using System;
using System.Numerics;
using Redline.Engine;

namespace Redline.Game.Vehicle;

/// <summary>How many engine recordings a car's engine sound mixes.</summary>
public enum EngineAudioOptions
{
    /// <summary>One clip, highAccelClip.</summary>
    Simple = 0,
    /// <summary>Low and high engine speed, each on and off the throttle, cross-faded.</summary>
    FourChannel = 1,
}

/// <summary>
/// A car's engine sound: looping recordings pitched by the controller's engine speed and mixed by the throttle.
/// The sources exist only while the main camera is within <see cref="maxRolloffDistance"/>.
/// </summary>
/// <remarks>
/// The player's car templates carry it on the car root (or one of its objects) with the four looping clips
/// and with <see cref="m_CarController"/> and <see cref="InputManager"/> set to the car's own components: nothing
/// looks them up. The template needs no AudioSource for it: four are added at run time on the same object and
/// removed again out of range. The scene needs a camera tagged "MainCamera" (where the listener is).
/// </remarks>
public class audio : Behaviour
{
    /// <summary>Distance in metres inside which the sources are at full loudness.</summary>
    public const float sourceMinDistance = 5f;

    /// <summary>Designer: one clip or four.</summary>
    public EngineAudioOptions engineSoundStyle = EngineAudioOptions.FourChannel;
    /// <summary>Designer: looping recording at low engine speed, on the throttle.</summary>
    public AudioClip? lowAccelClip;
    /// <summary>Designer: looping recording at low engine speed, off the throttle.</summary>
    public AudioClip? lowDecelClip;
    /// <summary>Designer: looping recording at high engine speed, on the throttle; the only clip in Simple mode.</summary>
    public AudioClip? highAccelClip;
    /// <summary>Designer: looping recording at high engine speed, off the throttle.</summary>
    public AudioClip? highDecelClip;
    public float pitchMultiplier = 1f;
    /// <summary>Pitch at engine speed 0.</summary>
    public float lowPitchMin = 1f;
    /// <summary>Pitch at maxRPM, and the pitch ceiling.</summary>
    public float lowPitchMax = 6f;
    /// <summary>Extra pitch factor of the high clips.</summary>
    public float highPitchMultiplier = 0.25f;
    /// <summary>Metres: the sources exist only while the camera is closer; also their maximum attenuation distance.</summary>
    public float maxRolloffDistance = 500f;
    public float dopplerLevel = 1f;
    public bool useDoppler = true;

    public AudioSource? m_LowAccel;
    public AudioSource? m_LowDecel;
    public AudioSource? m_HighAccel;
    public AudioSource? m_HighDecel;
    /// <summary>The sources exist.</summary>
    public bool m_StartedSound;

    /// <summary>Designer: the car whose engine is heard. Nothing looks it up.</summary>
    public controller? m_CarController;
    /// <summary>Designer: the car's driver input, for the throttle. Nothing looks it up.</summary>
    public inputManager? InputManager;
    /// <summary>Unused; kept for templates that set it.</summary>
    public AIcontroller? aicontroler;

    bool missingReported;

    public override void FixedUpdate()
    {
        if (!IsAlive(m_CarController) || !IsAlive(InputManager))
        {
            if (!missingReported)
            {
                missingReported = true;
                Log.Error($"audio on '{name}' has no controller or inputManager set; the engine stays silent");
            }
            return;
        }

        var camera = Camera.main;
        if (camera is null)
        {
            // No camera, no listener: nothing to hear.
            if (m_StartedSound) StopSound();
            return;
        }

        var d = Vector3.DistanceSquared(camera.transform.position, transform.position);
        var r = maxRolloffDistance * maxRolloffDistance;
        if (m_StartedSound && d > r) StopSound();
        if (!m_StartedSound)
        {
            if (d < r) StartSound();
            else return;
        }

        var car = m_CarController!;
        var pitch = EnginePitch(car.engineRPM, car.maxRPM);
        var doppler = useDoppler ? dopplerLevel : 0f;

        if (engineSoundStyle == EngineAudioOptions.Simple)
        {
            Set(m_HighAccel, pitch * pitchMultiplier * highPitchMultiplier, 1f, doppler);
            return;
        }

        var vertical = InputManager!.vertical;
        var throttle = vertical > 0f && !car.test ? vertical : 0f;
        var f = Mathf.Clamp((car.engineRPM / 10000f - 0.2f) / 0.6f, 0f, 1f);
        var lowFade = 1f - f * f;
        var highFade = 1f - (1f - f) * (1f - f);
        var accFade = 1f - (1f - throttle) * (1f - throttle);
        var decFade = 1f - throttle * throttle;

        var lowPitch = pitch * pitchMultiplier;
        var highPitch = pitch * highPitchMultiplier * pitchMultiplier;
        Set(m_LowAccel, lowPitch, lowFade * accFade, doppler);
        Set(m_LowDecel, lowPitch, lowFade * decFade, doppler);
        Set(m_HighAccel, highPitch, highFade * accFade, doppler);
        Set(m_HighDecel, highPitch, highFade * decFade, doppler);
    }

    /// <summary>Pitch of the low clips before the multipliers: unclamped from lowPitchMin at 0 to lowPitchMax at maxRPM, capped there.</summary>
    public float EnginePitch(float engineRPM, float maxRPM)
    {
        // A car without a maxRPM would give 0/0 and put NaN into the mix.
        var ratio = maxRPM > 0f ? engineRPM / maxRPM : 0f;
        return MathF.Min(lowPitchMax, ULerp(lowPitchMin, lowPitchMax, ratio));
    }

    static void Set(AudioSource? source, float pitch, float volume, float doppler)
    {
        if (source is null) return;
        source.pitch = pitch;
        source.volume = volume;
        source.dopplerLevel = doppler;
    }

    public void StartSound()
    {
        m_HighAccel = SetUpEngineAudioSource(highAccelClip);
        if (engineSoundStyle == EngineAudioOptions.FourChannel)
        {
            m_LowAccel = SetUpEngineAudioSource(lowAccelClip);
            m_LowDecel = SetUpEngineAudioSource(lowDecelClip);
            m_HighDecel = SetUpEngineAudioSource(highDecelClip);
        }
        m_StartedSound = true;
    }

    /// <summary>Removes the engine's own sources; other sources on the object (a skid sound, a horn) stay.</summary>
    public void StopSound()
    {
        Remove(ref m_HighAccel);
        Remove(ref m_LowAccel);
        Remove(ref m_LowDecel);
        Remove(ref m_HighDecel);
        m_StartedSound = false;
    }

    static void Remove(ref AudioSource? source)
    {
        if (source is null) return;
        source.Stop();
        Destroy(source);
        source = null;
    }

    /// <summary>Adds a silent, looping, fully 3D source for the clip, playing from a random point of it.</summary>
    public AudioSource SetUpEngineAudioSource(AudioClip? clip)
    {
        var source = gameObject.AddComponent<AudioSource>();
        source.clip = clip;
        source.volume = 0f;
        source.spatialBlend = 1f;
        source.loop = true;
        if (clip is not null) source.time = Redline.Engine.Core.Random.Range(0f, clip.length);
        else Log.Warning($"audio on '{name}' has an engine clip missing; that channel is silent");
        source.Play();
        source.minDistance = sourceMinDistance;
        source.maxDistance = maxRolloffDistance;
        source.dopplerLevel = 0f;
        return source;
    }

    /// <summary>Unclamped linear interpolation: (1 − value) × from + value × to.</summary>
    public static float ULerp(float from, float to, float value) => (1f - value) * from + value * to;

    // A switched-off engine sound must not hang on its last note.
    public override void OnDisable()
    {
        if (m_StartedSound) StopSound();
    }
}
