using System;
using System.Collections.Generic;
using Redline.Engine;

namespace Redline.Content.Sounds;

/// <summary>One of the bank's clips: its name, its length in frames and the generator that makes its sound.</summary>
public sealed class ClipRecipe
{
    public readonly string name;
    public readonly int frames;
    public readonly Func<float[]> synthesise;

    public ClipRecipe(string name, int frames, Func<float[]> synthesise)
    {
        this.name = name;
        this.frames = frames;
        this.synthesise = synthesise;
    }

    /// <summary>The clip as it sounds, or, when <paramref name="silent"/>, as long but without a sound.</summary>
    public AudioClip Make(bool silent) => new(name, silent ? new float[frames] : synthesise(), 1, SoundSynth.sampleRate);

    public override string ToString() => name;
}

/// <summary>
/// The game's synthesised clips, each built on first use and kept for the run, so start-up pays only
/// for the sounds a scene asks for.
/// </summary>
public static class SoundBank
{
    /// <summary>Firing frequencies (hertz) the engine loops are recorded at, low to high.</summary>
    public static readonly float[] enginePitches = { 35f, 55f, 80f, 110f };

    /// <summary>
    /// Set before the first scene by a run that nobody hears (headless, recording no sound): every clip is then
    /// made at its length but silent, skipping its synthesis. The mixer plays such clips like any other, so
    /// sources start, loop and end as they would with sound.
    /// </summary>
    public static bool silent;

    static readonly ClipRecipe[] engineOffLoadRecipes = EngineRecipes(0f);
    static readonly ClipRecipe[] engineOnLoadRecipes = EngineRecipes(1f);
    static readonly ClipRecipe skidRecipe = new("Skid", SoundSynth.Frames(SoundSynth.skidLoopSeconds), () => SoundSynth.SkidLoop());
    static readonly ClipRecipe clickRecipe = new("Click", SoundSynth.Frames(SoundSynth.clickSeconds), SoundSynth.Click);
    static readonly ClipRecipe rumbleRecipe = new("Kerb rumble", SoundSynth.Frames(SoundSynth.rumbleLoopSeconds), () => SoundSynth.RumbleLoop());
    static readonly ClipRecipe winRecipe = new("Win", SoundSynth.Frames(SoundSynth.winJingleSeconds), SoundSynth.WinJingle);
    static readonly ClipRecipe failRecipe = new("Fail", SoundSynth.Frames(SoundSynth.failJingleSeconds), SoundSynth.FailJingle);
    static readonly ClipRecipe musicRecipe = new("Music", SoundSynth.musicLoopFrames, () => SoundSynth.MusicLoop());

    static readonly Lazy<AudioClip>[] engineOffLoad = Array.ConvertAll(engineOffLoadRecipes, Clip);
    static readonly Lazy<AudioClip>[] engineOnLoad = Array.ConvertAll(engineOnLoadRecipes, Clip);
    static readonly Lazy<AudioClip> skid = Clip(skidRecipe);
    static readonly Lazy<AudioClip> click = Clip(clickRecipe);
    static readonly Lazy<AudioClip> rumble = Clip(rumbleRecipe);
    static readonly Lazy<AudioClip> win = Clip(winRecipe);
    static readonly Lazy<AudioClip> fail = Clip(failRecipe);
    static readonly Lazy<AudioClip> music = Clip(musicRecipe);

    /// <summary>Every clip the bank makes, engine loops first.</summary>
    public static IEnumerable<ClipRecipe> recipes
    {
        get
        {
            foreach (var r in engineOffLoadRecipes) yield return r;
            foreach (var r in engineOnLoadRecipes) yield return r;
            yield return skidRecipe;
            yield return clickRecipe;
            yield return rumbleRecipe;
            yield return winRecipe;
            yield return failRecipe;
            yield return musicRecipe;
        }
    }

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

    static ClipRecipe[] EngineRecipes(float load)
    {
        var recipes = new ClipRecipe[enginePitches.Length];
        for (var i = 0; i < recipes.Length; i++)
        {
            var hz = enginePitches[i];
            recipes[i] = new ClipRecipe($"Engine {hz:0} Hz {(load > 0.5f ? "on" : "off")} load", SoundSynth.Frames(SoundSynth.engineLoopSeconds),
                () => SoundSynth.EngineLoop(hz, load, seed: 7 + i));
        }
        return recipes;
    }

    static Lazy<AudioClip> Clip(ClipRecipe recipe) => new(() => recipe.Make(silent));
}
