using System;
using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Redline.Desktop;

/// <summary>
/// The 3D scene drawn off screen at the quality's render scale, then brought to the window in one pass:
/// stretched to full size and, when asked, smoothed by FXAA (edges found from the luma of the neighbours,
/// blended along them). The UI draws afterwards, at the window's own resolution.
/// </summary>
public sealed class PostPass : IDisposable
{
    const string vertexBody = """
        ATTRIBUTE vec3 vertexPosition;
        ATTRIBUTE vec2 vertexTexCoord;
        ATTRIBUTE vec4 vertexColor;
        uniform mat4 mvp;
        VARYING vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // FXAA after Timothy Lottes' "FXAA 3.11" console pass: four diagonal taps find the edge, two or four taps
    // along it blend. Low-contrast pixels leave after five taps.
    const string fragmentBody = """
        VARYING vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        float Luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        void main()
        {
            vec2 uv = fragTexCoord;
            vec3 m = TEXTURE(texture0, uv).rgb;
            float lNW = Luma(TEXTURE(texture0, uv + vec2(-0.5, -0.5) * texel).rgb);
            float lNE = Luma(TEXTURE(texture0, uv + vec2(0.5, -0.5) * texel).rgb);
            float lSW = Luma(TEXTURE(texture0, uv + vec2(-0.5, 0.5) * texel).rgb);
            float lSE = Luma(TEXTURE(texture0, uv + vec2(0.5, 0.5) * texel).rgb);
            float lM = Luma(m);
            float lMin = min(lM, min(min(lNW, lNE), min(lSW, lSE)));
            float lMax = max(lM, max(max(lNW, lNE), max(lSW, lSE)));
            if (lMax - lMin < max(0.05, lMax * 0.125)) { FRAG_COLOR = vec4(m, 1.0); return; }
            vec2 dir = vec2(-((lNW + lNE) - (lSW + lSE)), (lNW + lSW) - (lNE + lSE));
            float reduce = max((lNW + lNE + lSW + lSE) * 0.03125, 0.0078125);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * texel;
            vec3 a = 0.5 * (TEXTURE(texture0, uv - dir * 0.1667).rgb + TEXTURE(texture0, uv + dir * 0.1667).rgb);
            vec3 b = a * 0.5 + 0.25 * (TEXTURE(texture0, uv - dir * 0.5).rgb + TEXTURE(texture0, uv + dir * 0.5).rgb);
            float lB = Luma(b);
            FRAG_COLOR = vec4((lB < lMin || lB > lMax) ? a : b, 1.0);
        }
        """;

    readonly Shader? fxaa;
    readonly int texelLoc;
    RenderTexture2D target;
    int targetWidth, targetHeight;

    public PostPass()
    {
        fxaa = ShaderSource.TryLoad("anti-aliasing", vertexBody, fragmentBody);
        if (fxaa is null) Redline.Engine.Log.Warning("The graphics driver refused the anti-aliasing shader; edges stay sharp");
        else texelLoc = Raylib.GetShaderLocation(fxaa.Value, "texel");
    }

    /// <summary>Starts drawing the scene into the off-screen picture of the window's size times the scale.</summary>
    public void Begin(int width, int height, float scale)
    {
        var w = Math.Max(1, (int)MathF.Round(width * scale));
        var h = Math.Max(1, (int)MathF.Round(height * scale));
        if (w != targetWidth || h != targetHeight)
        {
            if (target.Id != 0) Raylib.UnloadRenderTexture(target);
            target = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
            targetWidth = w;
            targetHeight = h;
        }
        Raylib.BeginTextureMode(target);
    }

    public int width => targetWidth;
    public int height => targetHeight;

    /// <summary>Ends the off-screen picture and draws it over the whole window.</summary>
    public void Present(int width, int height, bool antiAliasing)
    {
        Raylib.EndTextureMode();
        var smooth = antiAliasing && fxaa is not null;
        if (smooth)
        {
            Raylib.BeginShaderMode(fxaa!.Value);
            Raylib.SetShaderValue(fxaa.Value, texelLoc, new Vector2(1f / targetWidth, 1f / targetHeight), ShaderUniformDataType.Vec2);
        }
        // Off-screen pictures are stored bottom row first: the source is flipped. The picture replaces what
        // the window held, alpha and all, so blending is off while it goes down.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, targetWidth, -targetHeight), new Rectangle(0, 0, width, height),
            Vector2.Zero, 0f, new RlColor(255, 255, 255, 255));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        if (smooth) Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = default;
        targetWidth = targetHeight = 0;
        if (fxaa is { } s) ShaderSource.Free(s);
    }
}
