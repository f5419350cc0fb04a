using System;
using Redline.Engine;

namespace Redline.Content;

/// <summary>
/// The game's synthesised clips, each built on first use and kept for the run, so start-up pays only
/// for the sounds a scene asks for.
/// </summary>
public static class SoundBank
{
    /// <summary>Firing frequencies (hertz) the engine loops are recorded at, low to high.</summary>
    public static readonly float[] enginePitches = { 35f, 55f, 80f, 110f };

    static readonly Lazy<AudioClip>[] engineOffLoad = EngineClips(0f);
    static readonly Lazy<AudioClip>[] engineOnLoad = EngineClips(1f);
    static readonly Lazy<AudioClip> skid = Clip("Skid", () => SoundSynth.SkidLoop());
    static readonly Lazy<AudioClip> click = Clip("Click", SoundSynth.Click);
    static readonly Lazy<AudioClip> rumble = Clip("Kerb rumble", () => SoundSynth.RumbleLoop());
    static readonly Lazy<AudioClip> win = Clip("Win", SoundSynth.WinJingle);
    static readonly Lazy<AudioClip> fail = Clip("Fail", SoundSynth.FailJingle);
    static readonly Lazy<AudioClip> music = Clip("Music", () => SoundSynth.MusicLoop());

    /// <summary>An engine loop: <paramref name="pitchIndex"/> into <see cref="enginePitches"/>; on load is full throttle.</summary>
    public static AudioClip Engine(int pitchIndex, bool onLoad)
        => (onLoad ? engineOnLoad : engineOffLoad)[Math.Clamp(pitchIndex, 0, enginePitches.Length - 1)].Value;

    public static AudioClip Skid => skid.Value;
    public static AudioClip Click => click.Value;
    public static AudioClip Rumble => rumble.Value;
    public static AudioClip Win => win.Value;
    public static AudioClip Fail => fail.Value;
    public static AudioClip Music => music.Value;

    /// <summary>
    /// Synthesises every clip on worker threads, one task each, so the scenes that ask for them later find
    /// them made; a clip asked for before its task is done is made (or waited for) then, as without this.
    /// </summary>
    public static void PrepareInBackground()
    {
        foreach (var clip in engineOffLoad) Prepare(clip);
        foreach (var clip in engineOnLoad) Prepare(clip);
        Prepare(music);
        Prepare(skid);
        Prepare(rumble);
        Prepare(click);
        Prepare(win);
        Prepare(fail);
    }

    static void Prepare(Lazy<AudioClip> clip) => System.Threading.Tasks.Task.Run(() => _ = clip.Value);

    static Lazy<AudioClip>[] EngineClips(float load)
    {
        var clips = new Lazy<AudioClip>[enginePitches.Length];
        for (var i = 0; i < clips.Length; i++)
        {
            var hz = enginePitches[i];
            clips[i] = Clip($"Engine {hz:0} Hz {(load > 0.5f ? "on" : "off")} load", () => SoundSynth.EngineLoop(hz, load, seed: 7 + i));
        }
        return clips;
    }

    static Lazy<AudioClip> Clip(string name, Func<float[]> synthesise)
        => new(() => new AudioClip(name, synthesise(), 1, SoundSynth.sampleRate));
}
