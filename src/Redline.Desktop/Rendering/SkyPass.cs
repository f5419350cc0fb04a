using System;
using System.Numerics;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Redline.Desktop.Rendering;

/// <summary>
/// The sky behind the world: a gradient from the level's horizon colour to its zenith, the sun's disc and
/// glow, and drifting clouds from a tiling noise picture. Below the horizon (and at it, when the level has
/// fog) it takes the fog's colour, so distant fogged ground meets the sky without a seam. Drawn after the
/// opaque world at the far plane, so only the pixels the world leaves open pay for it.
/// </summary>
public sealed class SkyPass : IDisposable
{
    const string vertexBody = """
        ATTRIBUTE vec3 vertexPosition;
        VARYING vec2 screen;
        void main()
        {
            screen = vertexPosition.xy;
            gl_Position = vec4(vertexPosition.xy, 0.99999, 1.0);
        }
        """;

    const string fragmentBody = """
        VARYING vec2 screen;
        uniform sampler2D texture0;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec3 camForward;
        uniform vec3 zenith;
        uniform vec3 horizon;
        uniform vec3 below;
        uniform vec3 toSun;
        uniform vec3 sunColor;
        uniform vec3 cloudColor;
        uniform vec4 cloudParams;
        void main()
        {
            vec3 dir = normalize(camForward + screen.x * camRight + screen.y * camUp);
            float up = dir.y;
            vec3 sky = mix(horizon, zenith, sqrt(clamp(up, 0.0, 1.0)));
            float s = max(dot(dir, toSun), 0.0);
            float s2 = s * s; float s4 = s2 * s2; float s8 = s4 * s4; float s16 = s8 * s8;
            sky += sunColor * (s16 * 0.35 + smoothstep(0.9994, 0.9997, s) * 3.0);
            if (up > 0.0)
            {
                // Clouds on a flat layer overhead: two octaves of the noise, drifting with time.
                vec2 p = dir.xz / (up + 0.12) * cloudParams.y;
                float n = TEXTURE(texture0, p + vec2(cloudParams.x, 0.0)).r * 0.65 + TEXTURE(texture0, p * 2.7 - vec2(0.0, cloudParams.x * 1.5)).r * 0.35;
                float cover = smoothstep(cloudParams.z, cloudParams.z + 0.25, n) * smoothstep(0.0, 0.25, up);
                sky = mix(sky, cloudColor * (0.85 + 0.3 * n) + sunColor * (s16 * 0.3), cover * cloudParams.w);
            }
            sky = mix(below, sky, smoothstep(-0.02, 0.06, up));
            FRAG_COLOR = vec4(Graded(sky), Glow(sky));
        }
        """;

    readonly Shader? shader;
    readonly Texture2D noise;
    readonly int rightLoc, upLoc, forwardLoc, zenithLoc, horizonLoc, belowLoc, sunLoc, sunColorLoc, cloudColorLoc, cloudLoc, gradeLoc, tintLoc;

    public SkyPass()
    {
        shader = ShaderSource.TryLoad("sky", vertexBody, Grading.glsl + fragmentBody);
        if (shader is not { } s)
        {
            Redline.Engine.Diagnostics.Log.Warning("The graphics driver refused the sky shader; the sky is a flat gradient");
            return;
        }
        rightLoc = Raylib.GetShaderLocation(s, "camRight");
        upLoc = Raylib.GetShaderLocation(s, "camUp");
        forwardLoc = Raylib.GetShaderLocation(s, "camForward");
        zenithLoc = Raylib.GetShaderLocation(s, "zenith");
        horizonLoc = Raylib.GetShaderLocation(s, "horizon");
        belowLoc = Raylib.GetShaderLocation(s, "below");
        sunLoc = Raylib.GetShaderLocation(s, "toSun");
        sunColorLoc = Raylib.GetShaderLocation(s, "sunColor");
        cloudColorLoc = Raylib.GetShaderLocation(s, "cloudColor");
        cloudLoc = Raylib.GetShaderLocation(s, "cloudParams");
        gradeLoc = Raylib.GetShaderLocation(s, "grade");
        tintLoc = Raylib.GetShaderLocation(s, "gradeTint");
        noise = MakeNoise();
    }

    public bool available => shader is not null;

    /// <summary>
    /// Draws the sky where nothing else was drawn. Vectors are in raylib's world space; the camera's right and
    /// up are scaled by the tangents of the half fields of view; colours are authored (screen) ones, the sun's linear.
    /// </summary>
    public void Draw(Vector3 right, Vector3 up, Vector3 forward, Vector3 zenith, Vector3 horizon, Vector3 below,
        Vector3 toSun, Vector3 sunColor, float seconds, Redline.Engine.Rendering.ColorGrade grade)
    {
        if (shader is not { } s) return;
        // Clouds take the light of the day: white under a bright sky, a little above the sky's own dark at night.
        var daylight = Math.Clamp((zenith.X * 0.3f + zenith.Y * 0.59f + zenith.Z * 0.11f) * 1.8f, 0f, 1f);
        var cloud = Grading.Linear(Vector3.Lerp(horizon * 1.15f, Vector3.One * 0.97f, daylight));
        zenith = Grading.Linear(zenith);
        horizon = Grading.Linear(horizon);
        below = Grading.Linear(below);
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(s);
        Raylib.SetShaderValue(s, rightLoc, right, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, upLoc, up, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, forwardLoc, forward, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, zenithLoc, zenith, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, horizonLoc, horizon, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, belowLoc, below, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, sunLoc, Vector3.Normalize(toSun), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, sunColorLoc, sunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, cloudColorLoc, cloud, ShaderUniformDataType.Vec3);
        Grading.Set(s, gradeLoc, tintLoc, grade);
        Raylib.SetShaderValue(s, cloudLoc, new Vector4(seconds * 0.004f % 1f, 0.18f, 0.52f, 0.9f), ShaderUniformDataType.Vec4);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(noise.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(-1, -1, 0);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(1, -1, 0);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(1, 1, 0);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(-1, 1, 0);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Raylib.EndShaderMode();
    }

    /// <summary>Smooth value noise that tiles: random lattice values on a 16×16 grid, eased between.</summary>
    static unsafe Texture2D MakeNoise()
    {
        const int size = 128, cells = 16, step = size / cells;
        var rng = new System.Random(7);
        var lattice = new float[cells * cells];
        for (var i = 0; i < lattice.Length; i++) lattice[i] = (float)rng.NextDouble();
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            int cx = x / step, cy = y / step;
            float fx = (x % step) / (float)step, fy = (y % step) / (float)step;
            fx = fx * fx * (3 - 2 * fx);
            fy = fy * fy * (3 - 2 * fy);
            float L(int i, int j) => lattice[(j % cells) * cells + i % cells];
            var v = Lerp(Lerp(L(cx, cy), L(cx + 1, cy), fx), Lerp(L(cx, cy + 1), L(cx + 1, cy + 1), fx), fy);
            var b = (byte)Math.Clamp((int)(v * 255f), 0, 255);
            var k = (y * size + x) * 4;
            pixels[k] = pixels[k + 1] = pixels[k + 2] = b;
            pixels[k + 3] = 255;
        }
        fixed (byte* p = pixels)
        {
            var image = new Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
            return texture;
        }
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * t;

    public void Dispose()
    {
        if (noise.Id != 0) Raylib.UnloadTexture(noise);
        if (shader is { } s) ShaderSource.Free(s);
    }
}
