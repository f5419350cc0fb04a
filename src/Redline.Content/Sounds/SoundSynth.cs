using System;

namespace Redline.Content.Sounds;

/// <summary>
/// The game's sounds, synthesised as mono float PCM. Every generator is deterministic (fixed seeds);
/// the loops are periodic by construction (whole cycles, circular filters and wrapped note tails), so
/// they repeat without a click.
/// </summary>
public static class SoundSynth
{
    public const int sampleRate = 48000;

    // The lengths of the generators' sounds, so a clip's length is known without making it.
    public const float engineLoopSeconds = 1f;
    public const float skidLoopSeconds = 1f;
    public const float rumbleLoopSeconds = 0.5f;
    public const float clickSeconds = 0.045f;
    public const double winJingleSeconds = 1.4;
    public const double failJingleSeconds = 1.6;
    const double musicBpm = 120;
    const int musicBars = 8;

    /// <summary>Frames in a sound of <paramref name="seconds"/>, counted as the generators count them.</summary>
    public static int Frames(float seconds) => (int)(seconds * sampleRate);

    public static int Frames(double seconds) => (int)(seconds * sampleRate);

    /// <summary>Frames in <see cref="MusicLoop"/>: its bars of four beats, rounded to a whole frame.</summary>
    public static int musicLoopFrames => (int)Math.Round(musicBars * 4 * (60.0 / musicBpm) * sampleRate);

    /// <summary>
    /// An engine tone for looping: <paramref name="firingHz"/> is the firing frequency it is recorded at,
    /// <paramref name="load"/> 0 (coasting, soft) to 1 (full throttle, raspy).
    /// </summary>
    public static float[] EngineLoop(float firingHz, float load, float seconds = engineLoopSeconds, int seed = 7)
    {
        var length = Frames(seconds);
        // Whole cycles per loop for every harmonic and the half-order rumble: an even number of fundamental cycles.
        var cycles = Math.Max(2, 2 * (int)MathF.Round(firingHz * length / sampleRate / 2f));
        var f = (double)cycles * sampleRate / length;
        var noise = PeriodicNoise(length, seed, 0.15f);
        var output = new float[length];
        var harmonics = 10;
        var rasp = 0.15f + 0.55f * load;
        for (var i = 0; i < length; i++)
        {
            var phase = 2.0 * Math.PI * f * i / sampleRate;
            var s = 0.0;
            for (var k = 1; k <= harmonics; k++)
            {
                // Coasting rolls off the upper harmonics faster than full throttle.
                var weight = Math.Pow(k, -(1.6 - 0.7 * load));
                s += weight * Math.Sin(k * phase + k * k * 0.37);
            }
            // Half-order rumble: a four-stroke fires each cylinder every other turn.
            s += (0.35 + 0.25 * load) * Math.Sin(0.5 * phase + 1.1);
            var firing = 0.5 + 0.5 * Math.Cos(phase);
            s += rasp * noise[i] * firing * 2.5;
            output[i] = (float)s;
        }
        Normalize(output, 0.8f);
        return output;
    }

    /// <summary>A looping tyre squeal: band-limited noise with a slow wobble.</summary>
    public static float[] SkidLoop(float seconds = skidLoopSeconds, int seed = 11)
    {
        var length = Frames(seconds);
        var noise = PeriodicNoise(length, seed, 0.35f);
        var low = PeriodicNoise(length, seed + 1, 0.02f);
        var output = new float[length];
        for (var i = 0; i < length; i++)
        {
            var t = (double)i / length;
            var wobble = 1.0 + 0.3 * Math.Sin(2 * Math.PI * 3 * t);
            var squeal = Math.Sin(2 * Math.PI * 1150 * seconds * t + 6 * Math.Sin(2 * Math.PI * 5 * t)) * 0.35;
            output[i] = (float)((noise[i] - low[i]) * wobble + squeal);
        }
        Normalize(output, 0.7f);
        return output;
    }

    /// <summary>A looping kerb rumble: a coarse low buzz, the tyres drumming over the kerb's ridges.</summary>
    public static float[] RumbleLoop(float seconds = rumbleLoopSeconds, int seed = 17)
    {
        var length = Frames(seconds);
        var noise = PeriodicNoise(length, seed, 0.08f);
        var output = new float[length];
        // Whole cycles in the loop, so it joins up without a click.
        var cycles = Math.Round(32 * seconds);
        for (var i = 0; i < length; i++)
        {
            var t = (double)i / length;
            var drum = Math.Sin(2 * Math.PI * cycles * t);
            var hit = Math.Pow(Math.Max(drum, 0.0), 3);
            output[i] = (float)(hit * 0.8 + Math.Sin(2 * Math.PI * cycles * 2 * t) * 0.2 + noise[i] * 0.35 * (0.4 + hit));
        }
        Normalize(output, 0.6f);
        return output;
    }

    /// <summary>A short UI click.</summary>
    public static float[] Click()
    {
        var length = Frames(clickSeconds);
        var output = new float[length];
        var rng = new System.Random(3);
        for (var i = 0; i < length; i++)
        {
            var t = (double)i / sampleRate;
            var envelope = Math.Exp(-t * 140);
            output[i] = (float)(envelope * (0.7 * Math.Sin(2 * Math.PI * 1900 * t) + 0.3 * (rng.NextDouble() * 2 - 1)));
        }
        Normalize(output, 0.6f);
        return output;
    }

    /// <summary>A rising major arpeggio with a held top note.</summary>
    public static float[] WinJingle() => Jingle(new[] { 72, 76, 79, 84 }, new[] { 0.0, 0.14, 0.28, 0.42 }, winJingleSeconds, 0.0);

    /// <summary>A falling, sagging minor line.</summary>
    public static float[] FailJingle() => Jingle(new[] { 67, 66, 65, 62 }, new[] { 0.0, 0.22, 0.44, 0.70 }, failJingleSeconds, -0.03);

    static float[] Jingle(int[] notes, double[] starts, double seconds, double sag)
    {
        var length = Frames(seconds);
        var output = new float[length];
        for (var n = 0; n < notes.Length; n++)
        {
            var last = n == notes.Length - 1;
            var noteLength = last ? seconds - starts[n] : starts[n + 1] - starts[n] + 0.08;
            var first = (int)(starts[n] * sampleRate);
            var count = Math.Min(length - first, (int)(noteLength * sampleRate));
            var phase = 0.0;
            for (var i = 0; i < count; i++)
            {
                var t = (double)i / sampleRate;
                var hz = Midi(notes[n]) * (1 + sag * t);
                phase += 2 * Math.PI * hz / sampleRate;
                var attack = Math.Min(1.0, t / 0.008);
                var decay = last ? Math.Exp(-t * 2.2) : Math.Exp(-t * 6);
                var tone = Math.Sin(phase) + 0.3 * Math.Sin(2 * phase) + 0.15 * Math.Sin(3 * phase);
                output[first + i] += (float)(attack * decay * tone);
            }
        }
        FadeOut(output, 0.05);
        Normalize(output, 0.7f);
        return output;
    }

    /// <summary>
    /// Eight bars at 120 beats a minute (16 s): kick, hats, a bass line and chord stabs, rendered into a
    /// circular buffer so the last notes ring into the start of the loop.
    /// </summary>
    public static float[] MusicLoop(int seed = 5)
    {
        const int bars = musicBars;
        var beat = 60.0 / musicBpm;
        var length = musicLoopFrames;
        var output = new float[length];
        var rng = new System.Random(seed);
        // i - VI - III - VII in A minor, two bars each.
        int[][] chords = { new[] { 57, 60, 64 }, new[] { 53, 57, 60 }, new[] { 48, 52, 55 }, new[] { 55, 59, 62 } };
        for (var b = 0; b < bars * 4; b++)
        {
            var at = b * beat;
            var chord = chords[b / 8 % chords.Length];
            Note(output, at, 0.25, 55, Kick);
            if (b % 2 == 1) Note(output, at, 0.12, 0, (t, _) => Snare(t, rng));
            for (var h = 0; h < 2; h++) Note(output, at + h * beat / 2 + beat / 4, 0.05, 0, (t, _) => Hat(t, rng));
            var bassNote = chord[0] - 12 + (b % 4 == 3 ? 7 : 0);
            Note(output, at, beat * 0.9, Midi(bassNote), Bass);
            if (b % 4 == 0 || b % 4 == 2)
                foreach (var n in chord) Note(output, at + beat * 0.5, beat * 1.2, Midi(n + 12), Pad);
        }
        Normalize(output, 0.6f);
        return output;
    }

    static void Note(float[] loop, double start, double duration, double hz, Func<double, double, double> voice)
    {
        var first = (long)(start * sampleRate);
        var count = (int)(duration * sampleRate);
        for (var i = 0; i < count; i++)
        {
            var t = (double)i / sampleRate;
            loop[(first + i) % loop.Length] += (float)(voice(t, hz) * Math.Min(1.0, (count - i) / 200.0));
        }
    }

    static double Kick(double t, double hz) => Math.Sin(2 * Math.PI * (hz * t + 90 * (1 - Math.Exp(-t * 30)) / 30)) * Math.Exp(-t * 9) * 0.9;
    static double Snare(double t, System.Random rng) => (rng.NextDouble() * 2 - 1) * Math.Exp(-t * 22) * 0.35 + Math.Sin(2 * Math.PI * 190 * t) * Math.Exp(-t * 30) * 0.2;
    static double Hat(double t, System.Random rng) => (rng.NextDouble() * 2 - 1) * Math.Exp(-t * 90) * 0.12;
    static double Bass(double t, double hz) { var p = hz * t % 1.0; return (2 * p - 1) * 0.28 * Math.Exp(-t * 2.5); }
    static double Pad(double t, double hz) => (Math.Sin(2 * Math.PI * hz * t) + 0.4 * Math.Sin(4 * Math.PI * hz * t)) * 0.09 * Math.Exp(-t * 1.8) * Math.Min(1, t / 0.02);

    static double Midi(int note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);

    /// <summary>White noise through a one-pole low-pass run twice around the loop, so its end meets its start.</summary>
    static float[] PeriodicNoise(int length, int seed, float smoothing)
    {
        var rng = new System.Random(seed);
        var white = new float[length];
        for (var i = 0; i < length; i++) white[i] = (float)(rng.NextDouble() * 2 - 1);
        var output = new float[length];
        var y = 0f;
        for (var pass = 0; pass < 2; pass++)
            for (var i = 0; i < length; i++)
            {
                y += smoothing * (white[i] - y);
                output[i] = y;
            }
        return output;
    }

    static void FadeOut(float[] samples, double seconds)
    {
        var count = Math.Min(samples.Length, (int)(seconds * sampleRate));
        for (var i = 0; i < count; i++) samples[samples.Length - 1 - i] *= (float)i / count;
    }

    static void Normalize(float[] samples, float peak)
    {
        var max = 0f;
        foreach (var s in samples) max = Math.Max(max, Math.Abs(s));
        if (max <= 0f) return;
        var gain = peak / max;
        for (var i = 0; i < samples.Length; i++) samples[i] *= gain;
    }
}
