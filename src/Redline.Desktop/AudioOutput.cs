using System;
using System.IO;
using Raylib_cs;
using Redline.Engine;

namespace Redline.Desktop;

/// <summary>Fills interleaved stereo frames.</summary>
public delegate void StereoSource(Span<float> stereo, int frames);

/// <summary>
/// Feeds the game's mixer to the audio device from the game loop (never on the audio thread), paced by
/// game time so a device that swallows samples as fast as they come (a null sink) cannot run ahead.
/// Without a device it mixes only for a WAV file; with neither it leaves the mixer to advance its voices
/// silently, so the game's sound keeps its time either way.
/// </summary>
public sealed class AudioOutput : IDisposable
{
    public const int chunkFrames = 1024;
    const int maxOwedChunks = 4;

    readonly StereoSource source;
    readonly int sampleRate;
    readonly float[] buffer = new float[chunkFrames * 2];
    readonly WavRecorder? recorder;
    readonly bool paced;
    AudioStream stream;
    bool device;
    double owedFrames;

    public bool deviceReady => device;

    /// <param name="openDevice">false when muted or headless: mix silently.</param>
    /// <param name="paced">false for headless runs, whose frames are all mixed whatever the wall clock says.</param>
    public AudioOutput(StereoSource source, int sampleRate, bool openDevice, string? recordPath, bool paced)
    {
        this.source = source;
        this.sampleRate = sampleRate;
        this.paced = paced;
        if (recordPath is not null)
        {
            try
            {
                recorder = new WavRecorder(recordPath, sampleRate);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new UsageException($"--record-audio cannot write '{recordPath}': {e.Message}");
            }
        }
        if (!openDevice) return;
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warning("No audio device: the game runs silently");
            return;
        }
        Raylib.SetAudioStreamBufferSizeDefault(chunkFrames);
        stream = Raylib.LoadAudioStream((uint)sampleRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Log.Warning("The audio device refused a stereo float stream: the game runs silently");
            Raylib.CloseAudioDevice();
            return;
        }
        device = true;
        Raylib.PlayAudioStream(stream);
        owedFrames = 2 * chunkFrames; // fill both of raylib's buffers at once
    }

    /// <summary>Mixes the frames that <paramref name="seconds"/> of game time are owed and hands them on.</summary>
    public unsafe void Pump(float seconds)
    {
        // With nowhere for the sound to go, the mixer advances its voices silently by itself, at less cost.
        if (!device && recorder is null) return;
        owedFrames += seconds * sampleRate;
        if (paced)
        {
            // After a slow frame the device gets only the newest few chunks, so the sound does not lag the
            // picture; the rest is still mixed (and recorded), so the sounds and the recording keep game time.
            while (owedFrames > maxOwedChunks * chunkFrames)
            {
                var skipped = (int)Math.Min(chunkFrames, owedFrames - maxOwedChunks * chunkFrames);
                Mix(Math.Max(skipped, 1));
                owedFrames -= Math.Max(skipped, 1);
            }
        }
        if (device)
        {
            while (owedFrames >= chunkFrames && Raylib.IsAudioStreamProcessed(stream))
            {
                Mix(chunkFrames);
                fixed (float* p = buffer) Raylib.UpdateAudioStream(stream, p, chunkFrames);
                owedFrames -= chunkFrames;
            }
            return;
        }
        while (owedFrames >= 1)
        {
            var frames = (int)Math.Min(chunkFrames, owedFrames);
            Mix(frames);
            owedFrames -= frames;
        }
    }

    void Mix(int frames)
    {
        var span = buffer.AsSpan(0, frames * 2);
        span.Clear();
        source(span, frames);
        recorder?.Write(span);
    }

    public void Dispose()
    {
        recorder?.Dispose();
        if (device)
        {
            Raylib.StopAudioStream(stream);
            Raylib.UnloadAudioStream(stream);
            Raylib.CloseAudioDevice();
            device = false;
        }
    }
}
