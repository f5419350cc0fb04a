/*
 * Checks how the engine host's mixer turns playing sources into samples: pitch, pause, distance,
 * one-shots, Doppler and the keeping of time. Constant and Ramp build mono clips at 48000 Hz,
 * Source puts one on a new object, and Render has the mixer fill the shared buffer. Constant clips
 * make loudness readable in a sample, and ramps make the play position readable. Each Render
 * overwrites the start of the buffer, so samples must be checked before the next call.
 */
using System;
using System.Numerics;
using Redline.Engine;

namespace Redline.Engine.Tests.Audio;

public class MixerTests : IDisposable
{
    readonly EngineHost host = new();
    /// <summary>
    /// Two floats for each frame, so frame n starts at index 2 * n, and one Render can ask for at
    /// most 8192 frames.
    /// </summary>
    readonly float[] buffer = new float[2 * 8192];

    public void Dispose() => host.Dispose();

    static AudioClip Constant(string name, int frames, float value)
    {
        var data = new float[frames];
        Array.Fill(data, value);
        return new AudioClip(name, data, 1, 48000);
    }

    /// <summary>
    /// The value rises from 0 towards 1, with sample i holding i / frames, so an output sample
    /// tells which clip frame was played.
    /// </summary>
    static AudioClip Ramp(int frames)
    {
        var data = new float[frames];
        for (var i = 0; i < frames; i++) data[i] = (float)i / frames;
        return new AudioClip("ramp", data, 1, 48000);
    }

    AudioSource Source(AudioClip clip, Vector3 position = default)
    {
        var go = new GameObject("speaker");
        go.transform.position = position;
        var s = go.AddComponent<AudioSource>();
        s.clip = clip;
        return s;
    }

    /// <summary>
    /// Returns the first channel of frame `at`; the rest of the block stays in the buffer for the
    /// caller to inspect.
    /// </summary>
    float Render(int frames, int at = 0)
    {
        host.mixer.Render(buffer, frames);
        return buffer[at * 2];
    }

    [Fact]
    public void PitchTwo_PlaysTheClipInHalfTheFrames()
    {
        var s = Source(Constant("tone", 4800, 0.5f));
        s.pitch = 2f;
        s.Play();

        // At pitch 2 the 4800 clip frames last 2400 output frames. After 2399 one is left, so the
        // next block of two holds one sounding frame and then silence.
        Render(2399);
        Assert.True(s.isPlaying);
        Assert.Equal(0.5f, buffer[2 * 2398], 4);
        Render(2);
        Assert.False(s.isPlaying);
        Assert.Equal(0.5f, buffer[0], 4);
        Assert.Equal(0f, buffer[2]);
    }

    [Fact]
    public void GlobalPause_SilencesEverything_AndResumesWhereItWas()
    {
        var clip = Ramp(48000);
        var s = Source(clip);
        s.loop = true;
        s.Play();
        Render(100);
        var at = s.time;

        Mixer.Paused = true;
        Render(4000);
        // 4000 frames of two channels are 8000 floats.
        Assert.All(buffer[..8000], v => Assert.Equal(0f, v));
        Assert.Equal(at, s.time);
        Assert.True(s.isPlaying);

        Mixer.Paused = false;
        // 100 frames were played before the pause, so the next sample must be the ramp's value at
        // frame 100, 100 / 48000. Had the position run on during the pause, it would be larger.
        Assert.Equal(100f / 48000f, Render(1), 5);
    }

    [Fact]
    public void ThreeDSound_IsFullInsideMinDistance_AndSilentFromMaxDistance()
    {
        var listenerObject = new GameObject("camera");
        listenerObject.AddComponent<AudioListener>();
        var s = Source(Constant("engine", 48000, 1f));
        s.loop = true;
        s.spatialBlend = 1f;
        s.minDistance = 5f;
        s.maxDistance = 500f;
        s.dopplerLevel = 0f;
        s.Play();

        // The listener stays at the origin, so z is the distance: 3 lies inside minDistance, 250
        // between the limits, 500 exactly on maxDistance and 2000 beyond it. Silence through
        // distance must not end the sound.
        s.transform.position = new Vector3(0f, 0f, 3f);
        Assert.Equal(1f, Render(16), 4);
        s.transform.position = new Vector3(0f, 0f, 250f);
        Assert.InRange(Render(16), 0.001f, 0.5f);
        s.transform.position = new Vector3(0f, 0f, 500f);
        Assert.Equal(0f, Render(16));
        s.transform.position = new Vector3(0f, 0f, 2000f);
        Assert.Equal(0f, Render(16));
        Assert.True(s.isPlaying);
    }

    [Fact]
    public void OneShot_MixesOverALoop_AndEndsAlone()
    {
        var s = Source(Constant("loop", 480, 0.25f));
        s.loop = true;
        s.Play();
        s.PlayOneShot(Constant("click", 10, 0.5f), 0.5f);

        // The one-shot adds 0.5 * 0.5 = 0.25 to the loop's 0.25 for its ten frames, 0 to 9; from
        // frame 10 the loop is alone again.
        Render(20);
        Assert.Equal(0.5f, buffer[0], 4);
        Assert.Equal(0.5f, buffer[2 * 9], 4);
        Assert.Equal(0.25f, buffer[2 * 10], 4);
        Assert.Equal(0.25f, buffer[2 * 19], 4);
        Assert.True(s.isPlaying);
    }

    [Fact]
    public void Doppler_RaisesThePitch_OfASourceComingCloser()
    {
        var listenerObject = new GameObject("camera");
        listenerObject.AddComponent<AudioListener>();
        var s = Source(Ramp(48000));
        s.loop = true;
        s.spatialBlend = 1f;
        s.minDistance = 1000f;
        s.maxDistance = 2000f;
        s.transform.position = new Vector3(0f, 0f, 100f);
        s.Play();
        host.Step(0.1f);
        // 34.3 m/s toward the listener: a tenth of the speed of sound.
        s.transform.position = new Vector3(0f, 0f, 96.57f);
        host.Step(0.1f);

        var before = s.timeSamples;
        Render(1000);
        // The source moved 3.43 m in 0.1 s. The pitch factor is 1 / (1 - 0.1) = 1.111, so 1000
        // output frames use about 1111 clip frames; a plain 1 + 0.1 would give 1100 and fail.
        Assert.InRange(s.timeSamples - before, 1105, 1115);
    }

    [Fact]
    public void Playback_KeepsTime_WhenNothingRenders()
    {
        var s = Source(Constant("horn", 4800, 1f));
        s.Play();
        // The clip lasts 4800 / 48000 = 0.1 s. Five steps reach 0.05 s, and six more reach 0.11 s,
        // past its end, without a single call to Render.
        host.StepFrames(5, 0.01f);
        Assert.True(s.isPlaying);
        Assert.Equal(0.05f, s.time, 3);
        host.StepFrames(6, 0.01f);
        Assert.False(s.isPlaying);
    }
}
