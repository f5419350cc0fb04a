using System.Numerics;

namespace Redline.Engine.Audio;

/// <summary>The ears of the scene, on the main camera: 3D sounds are heard from here, panned along its right axis.</summary>
public sealed class AudioListener : SwitchableComponent
{
    internal Vector3 lastPosition;
    internal Vector3 velocity;
    internal bool tracked;

    /// <summary>Master volume of everything the mixer plays.</summary>
    public static float volume
    {
        get => EngineHost.Require().mixer.masterVolume;
        set => EngineHost.Require().mixer.masterVolume = Mathf.Clamp01(value);
    }

    /// <summary>The global audio pause (the same switch as <see cref="Mixer.Paused"/>).</summary>
    public static bool pause
    {
        get => Mixer.Paused;
        set => Mixer.Paused = value;
    }

    protected internal override void OnEngineEnable()
    {
        host?.mixer.listeners.Add(this);
        tracked = false;
    }

    protected internal override void OnEngineDisable() => host?.mixer.listeners.Remove(this);
}
