/*
 * Measures what mixer.Render costs per block and how much it allocates, against the audio time
 * those blocks hold. Run builds a host, a camera carrying the listener and 32 spatial sources,
 * then takes one host step and renders 50 blocks untimed, so first-use work stays out of the
 * figures. The timed loop renders 2000 blocks into one reused buffer and steps the host before
 * every fourth, so the printed times cover both.
 */
using System;
using System.Diagnostics;
using System.Numerics;
using Redline.Content;
using Redline.Engine;

namespace Redline.Bench;

/// <summary>The software mixer with 32 looping 3D voices at different pitches and distances.</summary>
public sealed class MixerBench : IBenchmark
{
    public string Name => "mixer";
    public string Description => "mixer: 32 playing 3D voices, pitched, moving, rendered in 1024-frame blocks";

    public void Run(string[] args)
    {
        const int voices = 32, block = 1024, blocks = 2000;
        using var host = new EngineHost();
        var listener = new GameObject("Listener") { tag = Camera.mainCameraTag };
        listener.AddComponent<Camera>();
        listener.AddComponent<AudioListener>();
        var sources = new AudioSource[voices];
        for (var i = 0; i < voices; i++)
        {
            var go = new GameObject($"Voice {i}");
            // Voice i stands at an angle of i radians, 5 + i from the origin: 5 to 36, inside the
            // 3 to 200 distance range set below.
            go.transform.position = new Vector3(MathF.Cos(i) * (5 + i), 0, MathF.Sin(i) * (5 + i));
            var s = go.AddComponent<AudioSource>();
            s.clip = i % 4 == 3 ? SoundBank.Skid : SoundBank.Engine(i % SoundBank.enginePitches.Length, i % 2 == 0);
            s.loop = true;
            // Runs from 0.6 for voice 0 to 2.15 for voice 31.
            s.pitch = 0.6f + 0.05f * i;
            s.spatialBlend = 1f;
            s.minDistance = 3f;
            s.maxDistance = 200f;
            s.Play();
            sources[i] = s;
        }
        host.Step(1f / 60f);
        var mixer = host.mixer;
        var buffer = new float[block * 2];
        for (var i = 0; i < 50; i++) mixer.Render(buffer, block);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < blocks; i++)
        {
            if (i % 4 == 0) host.Step(1f / 60f);
            mixer.Render(buffer, block);
        }
        var seconds = clock.Elapsed.TotalSeconds;
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // The cast keeps the division fractional: 2,048,000 frames at 48,000 Hz would be 42.7 s.
        var audioSeconds = (double)blocks * block / mixer.sampleRate;
        Console.WriteLine($"  {mixer.activeSourceCount} voices at {mixer.sampleRate} Hz: {seconds / blocks * 1e6:0.0} µs per {block}-frame block, "
            + $"{seconds / (blocks * (double)block) * 1e9:0.0} ns per stereo frame, {seconds / audioSeconds * 100:0.00} % of one core in real time");
        // Whole-number division: fewer than 2000 bytes over the run print as 0.
        Console.WriteLine($"  (includes a 1/60 s host step every 4 blocks) allocated {allocated / blocks} bytes per block");
    }
}
