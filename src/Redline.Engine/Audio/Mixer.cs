using System;
using System.Collections.Generic;
using System.Numerics;

namespace Redline.Engine.Audio;

/// <summary>
/// The host's software mixer: every playing audio source into interleaved stereo float frames at
/// <see cref="sampleRate"/>. Call <see cref="Render"/> from the thread that steps the host (the game loop),
/// never from an audio-device callback: it reads components without locks. It allocates nothing.
/// In frames where nobody renders (headless runs) the voices still advance, silently, so clips end on time.
/// </summary>
public sealed class Mixer
{
    /// <summary>Speed of sound in metres per second, for the Doppler shift.</summary>
    public const float speedOfSound = 343f;

    readonly EngineHost host;
    internal readonly List<AudioSource> sources = new(32);
    internal readonly List<AudioListener> listeners = new(2);
    bool renderedThisFrame;

    public int sampleRate = 48000;
    public float masterVolume = 1f;
    /// <summary>Scales the clips of music sources (<see cref="AudioSource.isMusic"/>).</summary>
    public float musicVolume = 1f;
    /// <summary>Scales every other sound: engines, tyres, clicks, one-shots on a music source too.</summary>
    public float effectsVolume = 1f;
    public bool paused;

    internal Mixer(EngineHost host) => this.host = host;

    /// <summary>The global audio pause of the current host: silences every sound; each resumes where it was.</summary>
    public static bool Paused
    {
        get => EngineHost.Require().mixer.paused;
        set => EngineHost.Require().mixer.paused = value;
    }

    /// <summary>The mixer of the current host.</summary>
    public static Mixer current => EngineHost.Require().mixer;

    public int activeSourceCount => sources.Count;

    /// <summary>Mixes <paramref name="frames"/> stereo frames (left, right interleaved) into the buffer, overwriting it.</summary>
    public void Render(Span<float> stereoFrames, int frames)
    {
        if (frames < 0 || stereoFrames.Length < frames * 2)
            throw new ArgumentException("the buffer holds fewer than frames × 2 samples", nameof(stereoFrames));
        renderedThisFrame = true;
        var output = stereoFrames.Slice(0, frames * 2);
        output.Clear();
        Process(output, frames, true);
    }

    void Process(Span<float> output, int frames, bool write)
    {
        var listener = ActiveListener();
        for (var i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (s.isDestroyed) continue;
            if (paused && !s.ignoreListenerPause) continue;
            if (!s.playing && s.oneShotCount == 0) continue;
            Place(s, listener, out var gainL, out var gainR, out var doppler);
            var rateScale = MathF.Max(0f, s.pitch) * doppler / sampleRate;

            if (s.playing && !s.paused && s.clip is { } clip)
            {
                var rate = rateScale * clip.frequency;
                var v = s.volume * (s.isMusic ? musicVolume : effectsVolume);
                var ended = MixVoice(output, frames, clip, ref s.position, rate, s.loop, v * gainL, v * gainR, write && !s.mute);
                if (ended)
                {
                    s.playing = false;
                    s.position = 0;
                }
            }
            for (var k = 0; k < AudioSource.maxOneShots; k++)
            {
                ref var shot = ref s.oneShots[k];
                if (shot.clip is null) continue;
                var rate = rateScale * shot.clip.frequency;
                var v = s.volume * shot.volume * effectsVolume;
                if (MixVoice(output, frames, shot.clip, ref shot.position, rate, false, v * gainL, v * gainR, write && !s.mute))
                {
                    shot.clip = null;
                    s.oneShotCount--;
                }
            }
        }
    }

    AudioListener? ActiveListener()
    {
        for (var i = 0; i < listeners.Count; i++)
            if (!listeners[i].isDestroyed) return listeners[i];
        return null;
    }

    void Place(AudioSource s, AudioListener? listener, out float gainL, out float gainR, out float doppler)
    {
        var gain = masterVolume;
        doppler = 1f;
        var blend = Mathf.Clamp01(s.spatialBlend);
        if (listener is null || blend <= 0f)
        {
            gainL = gainR = gain;
            return;
        }
        var lt = listener.transform;
        var offset = s.transform.position - lt.position;
        var distance = offset.Length();
        var attenuation = Attenuation(distance, s.minDistance, s.maxDistance);
        gain *= 1f + (attenuation - 1f) * blend;

        var pan = 0f;
        if (distance > 1e-4f)
        {
            var dir = offset / distance;
            pan = Vector3.Dot(dir, lt.right) * blend;
            if (s.dopplerLevel > 0f)
            {
                // Positive speeds close the gap: the listener moving toward the source, the source toward the listener.
                var listenerToward = Vector3.Dot(listener.velocity, dir) * s.dopplerLevel;
                var sourceAway = Vector3.Dot(s.velocity, dir) * s.dopplerLevel;
                var num = MathF.Max(0.1f * speedOfSound, speedOfSound + listenerToward);
                var den = MathF.Max(0.1f * speedOfSound, speedOfSound + sourceAway);
                doppler = Math.Clamp(num / den, 0.25f, 4f);
            }
        }
        // Constant-power pan, normalized so a centred sound keeps unit gain on both sides.
        var angle = (pan + 1f) * MathF.PI * 0.25f;
        gainL = gain * MathF.Cos(angle) * MathF.Sqrt(2f);
        gainR = gain * MathF.Sin(angle) * MathF.Sqrt(2f);
    }

    /// <summary>
    /// Full volume up to <paramref name="minDistance"/>, then the inverse-distance fall of a real source, tapered
    /// so it reaches exactly 0 at <paramref name="maxDistance"/> and stays 0 beyond.
    /// </summary>
    public static float Attenuation(float distance, float minDistance, float maxDistance)
    {
        minDistance = MathF.Max(1e-3f, minDistance);
        if (distance <= minDistance) return 1f;
        if (distance >= maxDistance) return 0f;
        var taper = (distance - minDistance) / (maxDistance - minDistance);
        return minDistance / distance * (1f - taper * taper);
    }

    // Adds one voice, resampled by linear interpolation; returns true when a non-looping clip ran out.
    static bool MixVoice(Span<float> output, int frames, AudioClip clip, ref double position, float rate, bool loop, float gainL, float gainR, bool write)
    {
        var length = clip.samples;
        if (length == 0) return !loop;
        if (rate <= 0f) return false;
        var data = clip.data;
        var stereo = clip.channels == 2;
        var pos = position;
        if (!write)
        {
            pos += (double)rate * frames;
            if (pos >= length)
            {
                if (!loop) { position = 0; return true; }
                pos %= length;
            }
            position = pos;
            return false;
        }
        for (var i = 0; i < frames; i++)
        {
            var index = (int)pos;
            var frac = (float)(pos - index);
            var next = index + 1;
            if (next >= length) next = loop ? 0 : index;
            float l, r;
            if (stereo)
            {
                var a = index * 2;
                var b = next * 2;
                l = data[a] + (data[b] - data[a]) * frac;
                r = data[a + 1] + (data[b + 1] - data[a + 1]) * frac;
            }
            else
            {
                l = r = data[index] + (data[next] - data[index]) * frac;
            }
            output[i * 2] += l * gainL;
            output[i * 2 + 1] += r * gainR;
            pos += rate;
            if (pos >= length)
            {
                if (!loop)
                {
                    position = 0;
                    return true;
                }
                pos -= length;
                if (pos >= length) pos %= length;
            }
        }
        position = pos;
        return false;
    }

    internal void Frame(float unscaledDeltaTime)
    {
        if (unscaledDeltaTime > 0f)
        {
            for (var i = 0; i < sources.Count; i++)
            {
                var s = sources[i];
                var p = s.transform.position;
                s.velocity = s.tracked ? (p - s.lastPosition) / unscaledDeltaTime : Vector3.Zero;
                s.lastPosition = p;
                s.tracked = true;
            }
            for (var i = 0; i < listeners.Count; i++)
            {
                var l = listeners[i];
                var p = l.transform.position;
                l.velocity = l.tracked ? (p - l.lastPosition) / unscaledDeltaTime : Vector3.Zero;
                l.lastPosition = p;
                l.tracked = true;
            }
        }
        if (!renderedThisFrame && unscaledDeltaTime > 0f)
        {
            // Nobody pulled audio this frame: advance silently so playback keeps real time.
            var frames = (int)MathF.Round(unscaledDeltaTime * sampleRate);
            if (frames > 0) Process(Span<float>.Empty, frames, false);
        }
        renderedThisFrame = false;
    }
}
