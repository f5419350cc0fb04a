using System.Collections.Generic;

namespace Redline.Engine.Rendering;

public enum FogMode { Linear, Exponential, ExponentialSquared }

/// <summary>Scene-wide look kept by the host: ambient light, fog and sky.</summary>
public static class RenderSettings
{
    static RenderState State => EngineHost.Require().render;

    public static Color ambientLight { get => State.ambientLight; set => State.ambientLight = value; }
    public static bool fog { get => State.fog; set => State.fog = value; }
    public static FogMode fogMode { get => State.fogMode; set => State.fogMode = value; }
    public static Color fogColor { get => State.fogColor; set => State.fogColor = value; }
    /// <summary>Exponential fog density per metre.</summary>
    public static float fogDensity { get => State.fogDensity; set => State.fogDensity = value; }
    public static float fogStartDistance { get => State.fogStartDistance; set => State.fogStartDistance = value; }
    public static float fogEndDistance { get => State.fogEndDistance; set => State.fogEndDistance = value; }
    /// <summary>Colour drawn behind everything by cameras that clear to the sky.</summary>
    public static Color skyColor { get => State.skyColor; set => State.skyColor = value; }
    /// <summary>Colour of the sky toward the horizon, for a simple gradient.</summary>
    public static Color skyHorizonColor { get => State.skyHorizonColor; set => State.skyHorizonColor = value; }
    /// <summary>How the scene's light becomes the picture: exposure, contrast, saturation, a tint and the glow of bright lights.</summary>
    public static ColorGrade grade { get => State.grade; set => State.grade = value; }
}

/// <summary>
/// The picture's grade: light is scaled by <see cref="exposure"/> and the <see cref="tint"/>, brought into the
/// screen's range by a filmic curve, then given <see cref="contrast"/> (0 none, 1 strong) and
/// <see cref="saturation"/> (1 unchanged); <see cref="bloom"/> is how strongly lamps, glints and the sun glow.
/// </summary>
public readonly record struct ColorGrade(float exposure, float contrast, float saturation, Color tint, float bloom)
{
    public static readonly ColorGrade neutral = new(1f, 0.2f, 1.05f, Color.white, 0.6f);
}

/// <summary>The host's renderable components and scene-wide render settings (read by a backend).</summary>
public sealed partial class RenderState
{
    public Color ambientLight = new(0.35f, 0.37f, 0.42f, 1f);
    public bool fog;
    public FogMode fogMode = FogMode.Linear;
    public Color fogColor = new(0.5f, 0.5f, 0.5f, 1f);
    public float fogDensity = 0.01f;
    public float fogStartDistance;
    public float fogEndDistance = 300f;
    public Color skyColor = new(0.45f, 0.62f, 0.85f, 1f);
    public Color skyHorizonColor = new(0.75f, 0.82f, 0.9f, 1f);
    public ColorGrade grade = ColorGrade.neutral;

    /// <summary>
    /// Whether particles and trails advance each frame. Only what is drawn needs them, and nothing of the game
    /// reads them back, so a run that draws nothing (headless) turns them off.
    /// </summary>
    public bool simulateEffects = true;

    /// <summary>
    /// Whether anything draws this host's scenes. Content leaves out what is only ever seen (a track's meshes
    /// and textures) when nothing does (headless); what the game itself reads, colliders included, is built
    /// all the same.
    /// </summary>
    public bool drawn = true;

    internal readonly List<MeshRenderer> renderers = new(256);
    internal readonly List<Camera> cameras = new(4);
    internal readonly List<Light> lights = new(8);
    internal readonly List<ParticleSystem> particleSystems = new(32);
    internal readonly List<TrailRenderer> trails = new(16);

    /// <summary>Enabled renderers on active objects, in the order they came alive.</summary>
    public IReadOnlyList<MeshRenderer> activeRenderers => renderers;
    public IReadOnlyList<Camera> activeCameras => cameras;
    public IReadOnlyList<Light> activeLights => lights;
    public IReadOnlyList<ParticleSystem> activeParticleSystems => particleSystems;
    public IReadOnlyList<TrailRenderer> activeTrails => trails;

    internal void Frame(float deltaTime)
    {
        if (!simulateEffects) return;
        for (var i = 0; i < particleSystems.Count; i++) particleSystems[i].Simulate(deltaTime);
        for (var i = 0; i < trails.Count; i++) trails[i].Tick();
    }
}
