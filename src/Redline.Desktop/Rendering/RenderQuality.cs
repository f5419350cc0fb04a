using System;
using Redline.Engine;

namespace Redline.Desktop.Rendering;

/// <summary>
/// What each picture quality costs on the GPU: the 3D scene's resolution (the UI always draws at full
/// resolution), the sun's shadow map, and the anti-aliasing pass.
/// </summary>
public sealed record RenderQuality(PictureQuality level, float renderScale, int shadowMapSize, float shadowRadius, bool antiAliasing)
{
    // On software GL the off-screen picture and its anti-aliasing pass cost about 40 % of a frame (one more
    // full-screen pass, and the scene flushed before it), the shadow map about 20 %: such drivers start at low,
    // which holds 60 frames a second there, while a graphics card takes medium's shadows and smooth edges in
    // its stride.
    public static readonly RenderQuality low = new(PictureQuality.Low, 0.7f, 0, 0f, false);
    public static readonly RenderQuality medium = new(PictureQuality.Medium, 1f, 1024, 32f, true);
    public static readonly RenderQuality high = new(PictureQuality.High, 1f, 2048, 60f, true);

    public static RenderQuality For(PictureQuality quality) => quality switch
    {
        PictureQuality.Low => low,
        PictureQuality.High => high,
        _ => medium,
    };

    public bool shadows => shadowMapSize > 0;

    /// <summary>The sea's moving waves, worked out for every pixel of water; low keeps the water flat.</summary>
    public bool waves => level != PictureQuality.Low;

    /// <summary>
    /// Opaque meshes drawn between two hand-overs to the driver (<see cref="GraphicsInfo.Flush"/>), 0 for none.
    /// On software GL, where low is the start quality, this lets the driver's pixel cores work while the scene is
    /// still being sent, and the slowest frames there come out markedly faster. Medium and high leave the driver alone.
    /// </summary>
    public int drawsPerFlush => level == PictureQuality.Low ? 20 : 0;

    /// <summary>
    /// Anisotropic filtering of textures: the road keeps its grain and lines far ahead. A software driver pays
    /// for every extra sample on every road pixel, so low leaves it out.
    /// </summary>
    public int anisotropy => level switch { PictureQuality.Low => 0, PictureQuality.Medium => 4, _ => 8 };

    /// <summary>Share of the level's glow around bright lights that this quality draws (every quality draws all of it; 0 leaves the glow passes out).</summary>
    public float bloom { get; init; } = 1f;
}
