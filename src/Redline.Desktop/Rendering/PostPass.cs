using System;
using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Redline.Desktop.Rendering;

/// <summary>
/// The 3D scene drawn off screen at the quality's render scale, then brought to the window in one pass:
/// stretched to full size, its glow (<see cref="BloomPass"/>) added and, when asked, smoothed by FXAA (edges
/// found from the luma of the neighbours, blended along them). The UI draws afterwards, at the window's own resolution.
/// </summary>
public sealed class PostPass : IDisposable
{
    // FXAA after Timothy Lottes' "FXAA 3.11" console pass: four diagonal taps find the edge, two or four taps
    // along it blend. Low-contrast pixels leave after five taps. The bloom's two levels are added on top.
    const string fragmentBody = """
        VARYING vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform sampler2D texture2;
        uniform vec2 texel;
        uniform float bloom;
        float Luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        vec3 Glow(vec2 uv) { return (TEXTURE(texture1, uv).rgb * 0.6 + TEXTURE(texture2, uv).rgb * 0.8) * bloom; }
        void main()
        {
            vec2 uv = fragTexCoord;
            vec3 m = TEXTURE(texture0, uv).rgb;
        #ifdef FXAA
            float lNW = Luma(TEXTURE(texture0, uv + vec2(-0.5, -0.5) * texel).rgb);
            float lNE = Luma(TEXTURE(texture0, uv + vec2(0.5, -0.5) * texel).rgb);
            float lSW = Luma(TEXTURE(texture0, uv + vec2(-0.5, 0.5) * texel).rgb);
            float lSE = Luma(TEXTURE(texture0, uv + vec2(0.5, 0.5) * texel).rgb);
            float lM = Luma(m);
            float lMin = min(lM, min(min(lNW, lNE), min(lSW, lSE)));
            float lMax = max(lM, max(max(lNW, lNE), max(lSW, lSE)));
            if (lMax - lMin >= max(0.05, lMax * 0.125))
            {
                vec2 dir = vec2(-((lNW + lNE) - (lSW + lSE)), (lNW + lSW) - (lNE + lSE));
                float reduce = max((lNW + lNE + lSW + lSE) * 0.03125, 0.0078125);
                float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
                dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * texel;
                vec3 a = 0.5 * (TEXTURE(texture0, uv - dir * 0.1667).rgb + TEXTURE(texture0, uv + dir * 0.1667).rgb);
                vec3 b = a * 0.5 + 0.25 * (TEXTURE(texture0, uv - dir * 0.5).rgb + TEXTURE(texture0, uv + dir * 0.5).rgb);
                float lB = Luma(b);
                m = (lB < lMin || lB > lMax) ? a : b;
            }
        #endif
            // Screen-style addition: a glow brightens toward white without clipping hard.
            vec3 g = Glow(uv);
            FRAG_COLOR = vec4(m + g - m * g, 1.0);
        }
        """;

    readonly Shader? smooth, plain;
    readonly int smoothTexel, smoothBloom, smoothNear, smoothWide, plainBloom, plainNear, plainWide;
    readonly BloomPass bloom = new();
    RenderTexture2D target;
    int targetWidth, targetHeight;

    public PostPass()
    {
        smooth = ShaderSource.TryLoad("anti-aliasing", ShaderSource.fullScreenVertex, "#define FXAA\n" + fragmentBody);
        if (smooth is null) Redline.Engine.Diagnostics.Log.Warning("The graphics driver refused the anti-aliasing shader; edges stay sharp");
        else (smoothTexel, smoothBloom, smoothNear, smoothWide) = Locations(smooth.Value);
        plain = ShaderSource.TryLoad("present", ShaderSource.fullScreenVertex, fragmentBody);
        if (plain is not null) (_, plainBloom, plainNear, plainWide) = Locations(plain.Value);
    }

    static (int texel, int bloom, int near, int wide) Locations(Shader s)
        => (Raylib.GetShaderLocation(s, "texel"), Raylib.GetShaderLocation(s, "bloom"),
            Raylib.GetShaderLocation(s, "texture1"), Raylib.GetShaderLocation(s, "texture2"));

    /// <summary>Starts drawing the scene into the off-screen picture of the window's size times the scale.</summary>
    public void Begin(int width, int height, float scale)
    {
        var w = Math.Max(1, (int)MathF.Round(width * scale));
        var h = Math.Max(1, (int)MathF.Round(height * scale));
        if (w != targetWidth || h != targetHeight)
        {
            if (target.Id != 0) Raylib.UnloadRenderTexture(target);
            target = LoadTarget(w, h, out var depth);
            depthTexture = depth;
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
            targetWidth = w;
            targetHeight = h;
        }
        Raylib.BeginTextureMode(target);
    }

    public int width => targetWidth;
    public int height => targetHeight;

    /// <summary>The off-screen picture's depth as a texture the particles can read, 0 where the driver gave none.</summary>
    public uint depthTexture { get; private set; }

    /// <summary>
    /// Takes the depth texture off the picture (and puts it back), so a pass can read the scene's depth
    /// without drawing into what it reads.
    /// </summary>
    public void DetachDepth() => Reattach(0);

    public void AttachDepth() => Reattach(depthTexture);

    void Reattach(uint depth)
    {
        if (depthTexture == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.FramebufferAttach(target.Id, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        // Attaching leaves no framebuffer bound: the picture goes on being drawn.
        Rlgl.EnableFramebuffer(target.Id);
    }

    /// <summary>
    /// raylib's render texture keeps its depth in a buffer no shader can read; this one keeps it in a texture,
    /// falling back to raylib's own where the driver refuses that.
    /// </summary>
    static unsafe RenderTexture2D LoadTarget(int w, int h, out uint depth)
    {
        var fbo = Rlgl.LoadFramebuffer();
        var colour = fbo == 0 ? 0 : Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        depth = fbo == 0 ? 0 : Rlgl.LoadTextureDepth(w, h, false);
        if (fbo != 0)
        {
            Rlgl.FramebufferAttach(fbo, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            if (colour != 0 && depth != 0 && Rlgl.FramebufferComplete(fbo))
                return new RenderTexture2D
                {
                    Id = fbo,
                    Texture = new Texture2D { Id = colour, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
                    Depth = new Texture2D { Id = depth, Width = w, Height = h, Mipmaps = 1 },
                };
            if (colour != 0) Rlgl.UnloadTexture(colour);
            Rlgl.UnloadFramebuffer(fbo);
        }
        depth = 0;
        return Raylib.LoadRenderTexture(w, h);
    }

    /// <summary>Ends the off-screen picture and draws it over the whole window, with its glow at <paramref name="glow"/> strength.</summary>
    public void Present(int width, int height, bool antiAliasing, float glow)
    {
        Raylib.EndTextureMode();
        var glows = glow > 0f && bloom.available;
        if (glows) bloom.Run(target.Texture);
        var useSmooth = antiAliasing && smooth is not null;
        Shader? shader = useSmooth ? smooth : plain;
        if (shader is { } s)
        {
            Raylib.BeginShaderMode(s);
            if (useSmooth) Raylib.SetShaderValue(s, smoothTexel, new Vector2(1f / targetWidth, 1f / targetHeight), ShaderUniformDataType.Vec2);
            var bloomLoc = useSmooth ? smoothBloom : plainBloom;
            Raylib.SetShaderValue(s, bloomLoc, glows ? glow : 0f, ShaderUniformDataType.Float);
        }
        // Off-screen pictures are stored bottom row first: the source is flipped. The picture replaces what
        // the window held, alpha and all, so blending is off while it goes down.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        if (shader is { } bound)
        {
            // Bound after the flush above, which lets go of every texture but the first.
            var (nearLoc, wideLoc) = useSmooth ? (smoothNear, smoothWide) : (plainNear, plainWide);
            Raylib.SetShaderValueTexture(bound, nearLoc, glows ? bloom.near : target.Texture);
            Raylib.SetShaderValueTexture(bound, wideLoc, glows ? bloom.wide : target.Texture);
        }
        Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, targetWidth, -targetHeight), new Rectangle(0, 0, width, height),
            Vector2.Zero, 0f, new RlColor(255, 255, 255, 255));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        if (shader is not null) Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = default;
        depthTexture = 0;
        targetWidth = targetHeight = 0;
        bloom.Dispose();
        if (smooth is { } s) ShaderSource.Free(s);
        if (plain is { } p) ShaderSource.Free(p);
    }
}
