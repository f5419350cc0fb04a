using System;
using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Redline.Desktop.Rendering;

/// <summary>
/// The glow of bright lights: the scene's glowing share (each pixel's colour times the glow its alpha holds)
/// taken down to a quarter of the picture's size, blurred, taken down once more to an eighth and blurred
/// again. The two levels are added over the picture when it is presented (<see cref="PostPass"/>): the
/// quarter gives a tight halo, the eighth a wide soft one. At these sizes the passes cost a software driver
/// little next to one full-size pass.
/// </summary>
public sealed class BloomPass : IDisposable
{
    // Four bilinear taps a source texel from the centre: for a quarter-size target an even average of the 4×4
    // texels under its one. The scene's glow is in its alpha.
    const string downBody = """
        VARYING vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec3 texel;
        vec3 Tap(vec2 at)
        {
            vec4 c = TEXTURE(texture0, at);
            return texel.z > 0.5 ? c.rgb * c.a : c.rgb;
        }
        void main()
        {
            vec2 t = texel.xy;
            vec3 c = Tap(fragTexCoord + vec2(-t.x, -t.y)) + Tap(fragTexCoord + vec2(t.x, -t.y))
                   + Tap(fragTexCoord + vec2(-t.x, t.y)) + Tap(fragTexCoord + vec2(t.x, t.y));
            FRAG_COLOR = vec4(c * 0.25, 1.0);
        }
        """;

    // A nine-texel Gaussian from five bilinear taps, along one axis.
    const string blurBody = """
        VARYING vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 step;
        void main()
        {
            vec3 c = TEXTURE(texture0, fragTexCoord).rgb * 0.2270270;
            c += (TEXTURE(texture0, fragTexCoord + step * 1.3846154).rgb + TEXTURE(texture0, fragTexCoord - step * 1.3846154).rgb) * 0.3162162;
            c += (TEXTURE(texture0, fragTexCoord + step * 3.2307692).rgb + TEXTURE(texture0, fragTexCoord - step * 3.2307692).rgb) * 0.0702703;
            FRAG_COLOR = vec4(c, 1.0);
        }
        """;

    readonly Shader? down, blur;
    readonly int downTexel, blurStep;
    RenderTexture2D quarter, quarterSpare, eighth, eighthSpare;
    int sourceWidth, sourceHeight;

    public BloomPass()
    {
        down = ShaderSource.TryLoad("glow", ShaderSource.fullScreenVertex, downBody);
        blur = ShaderSource.TryLoad("glow blur", ShaderSource.fullScreenVertex, blurBody);
        if (down is null || blur is null)
        {
            Redline.Engine.Diagnostics.Log.Warning("The graphics driver refused the glow shaders; lights do not glow");
            return;
        }
        downTexel = Raylib.GetShaderLocation(down.Value, "texel");
        blurStep = Raylib.GetShaderLocation(blur.Value, "step");
    }

    public bool available => down is not null && blur is not null;

    /// <summary>The quarter-size level of the last <see cref="Run"/>.</summary>
    public Texture2D near => quarter.Texture;
    /// <summary>The eighth-size level of the last <see cref="Run"/>.</summary>
    public Texture2D wide => eighth.Texture;

    /// <summary>Makes both levels from the finished scene picture (bottom row first, as off-screen pictures are).</summary>
    public void Run(Texture2D scene)
    {
        if (!available) return;
        Resize(scene.Width, scene.Height);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Down(scene, quarter, true);
        Blur(quarter, quarterSpare, new Vector2(1f / quarter.Texture.Width, 0f));
        Blur(quarterSpare, quarter, new Vector2(0f, 1f / quarter.Texture.Height));
        Down(quarter.Texture, eighth, false);
        Blur(eighth, eighthSpare, new Vector2(1f / eighth.Texture.Width, 0f));
        Blur(eighthSpare, eighth, new Vector2(0f, 1f / eighth.Texture.Height));
        Rlgl.EnableColorBlend();
    }

    void Resize(int width, int height)
    {
        if (width == sourceWidth && height == sourceHeight) return;
        Free();
        quarter = Target(width / 4, height / 4);
        quarterSpare = Target(width / 4, height / 4);
        eighth = Target(width / 8, height / 8);
        eighthSpare = Target(width / 8, height / 8);
        sourceWidth = width;
        sourceHeight = height;
    }

    static RenderTexture2D Target(int width, int height)
    {
        var target = Raylib.LoadRenderTexture(Math.Max(1, width), Math.Max(1, height));
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        return target;
    }

    void Down(Texture2D source, RenderTexture2D into, bool glowOnly)
    {
        var s = down!.Value;
        Raylib.BeginTextureMode(into);
        Raylib.BeginShaderMode(s);
        Raylib.SetShaderValue(s, downTexel, new Vector3(1f / source.Width, 1f / source.Height, glowOnly ? 1f : 0f), ShaderUniformDataType.Vec3);
        Copy(source, into);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
    }

    void Blur(RenderTexture2D source, RenderTexture2D into, Vector2 step)
    {
        var s = blur!.Value;
        Raylib.BeginTextureMode(into);
        Raylib.BeginShaderMode(s);
        Raylib.SetShaderValue(s, blurStep, step, ShaderUniformDataType.Vec2);
        Copy(source.Texture, into);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
    }

    /// <summary>The whole source over the whole target, keeping its rows' order (both are stored bottom first).</summary>
    static void Copy(Texture2D source, RenderTexture2D into)
    {
        Raylib.DrawTexturePro(source, new Rectangle(0, 0, source.Width, -source.Height),
            new Rectangle(0, 0, into.Texture.Width, into.Texture.Height), Vector2.Zero, 0f, new RlColor(255, 255, 255, 255));
        Rlgl.DrawRenderBatchActive();
    }

    void Free()
    {
        foreach (var t in new[] { quarter, quarterSpare, eighth, eighthSpare })
            if (t.Id != 0) Raylib.UnloadRenderTexture(t);
        quarter = quarterSpare = eighth = eighthSpare = default;
        sourceWidth = sourceHeight = 0;
    }

    public void Dispose()
    {
        Free();
        if (down is { } d) ShaderSource.Free(d);
        if (blur is { } b) ShaderSource.Free(b);
    }
}
