using System;

namespace Redline.Engine.Audio;

/// <summary>A sound: float PCM samples (-1..1), interleaved by channel.</summary>
public sealed class AudioClip
{
    public readonly string name;
    /// <summary>Interleaved samples: frame i, channel c at [i * channels + c].</summary>
    public readonly float[] data;
    public readonly int channels;
    /// <summary>Frames per second.</summary>
    public readonly int frequency;

    public AudioClip(string name, float[] data, int channels, int frequency)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "a clip has one or two channels");
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency));
        if (data.Length % channels != 0) throw new ArgumentException("sample count is not a whole number of frames", nameof(data));
        this.name = name;
        this.data = data;
        this.channels = channels;
        this.frequency = frequency;
    }

    /// <summary>Frames (samples per channel).</summary>
    public int samples => data.Length / channels;

    /// <summary>Seconds.</summary>
    public float length => (float)samples / frequency;

    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency)
        => new(name, new float[lengthSamples * channels], channels, frequency);

    public override string ToString() => name;
}
