using System;
using System.Numerics;
using Raylib_cs;
using Redline.Engine;
using Color = Redline.Engine.Rendering.Color;
using Transform = Redline.Engine.Core.Transform;
using RlColor = Raylib_cs.Color;

namespace Redline.Desktop.Rendering;

/// <summary>The scene's see-through extras after the opaque world: skid-mark strips and particle billboards.</summary>
public sealed class EffectsPass : IDisposable
{
    /// <summary>Metres of mark one repeat of the tread picture covers.</summary>
    const float treadRepeatMetres = 0.8f;

    /// <summary>Metres over which a particle fades out as it nears the surface behind it.</summary>
    const float softMetres = 0.7f;

    const string softVertex = """
        ATTRIBUTE vec3 vertexPosition;
        ATTRIBUTE vec2 vertexTexCoord;
        ATTRIBUTE vec4 vertexColor;
        uniform mat4 mvp;
        VARYING vec2 fragTexCoord;
        VARYING vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Soft particles: a puff fades where it comes near the ground or a wall behind it instead of cutting into
    // it, and hides behind what stands in front of it (the depth test is off while the scene's depth is read).
    const string softFragment = """
        VARYING vec2 fragTexCoord;
        VARYING vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform vec2 pixel;
        uniform vec2 clip;
        uniform float soft;
        float Metres(float depth)
        {
            float z = depth * 2.0 - 1.0;
            return 2.0 * clip.x * clip.y / (clip.y + clip.x - z * (clip.y - clip.x));
        }
        void main()
        {
            vec4 c = TEXTURE(texture0, fragTexCoord) * fragColor;
            float behind = Metres(TEXTURE(texture1, gl_FragCoord.xy * pixel).r) - Metres(gl_FragCoord.z);
            c.a *= clamp(behind / soft, 0.0, 1.0);
            FRAG_COLOR = c;
        }
        """;

    readonly TextureCache textures;
    readonly Texture2D puff;
    readonly Texture2D tread;
    readonly Shader? softShader;
    readonly int softDepthLoc, softPixelLoc, softClipLoc, softLoc;

    public EffectsPass(TextureCache textures)
    {
        this.textures = textures;
        puff = MakePuff();
        tread = MakeTread();
        softShader = ShaderSource.TryLoad("soft particle", softVertex, softFragment);
        if (softShader is { } s)
        {
            softDepthLoc = Raylib.GetShaderLocation(s, "texture1");
            softPixelLoc = Raylib.GetShaderLocation(s, "pixel");
            softClipLoc = Raylib.GetShaderLocation(s, "clip");
            softLoc = Raylib.GetShaderLocation(s, "soft");
        }
    }

    /// <summary>Whether particles can fade against the scene's depth (the driver compiled the shader).</summary>
    public bool softParticles => softShader is not null;

    static Vector3 ToRl(Vector3 v) => SceneRenderer.ToRl(v);

    static RlColor ToRl(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    public void DrawTrails(RenderState render, Vector3 camPos)
    {
        var trails = render.activeTrails;
        if (trails.Count == 0) return;
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        for (var t = 0; t < trails.Count; t++)
        {
            var trail = trails[t];
            if (trail.pointCount < 2) continue;
            var tint = trail.material?.color ?? Color.white;
            // Marks on the ground carry the tyre's tread; a trail in the air is a plain ribbon.
            Rlgl.SetTexture(trail.alignToGround ? tread.Id : Rlgl.GetTextureIdDefault());
            Rlgl.Begin(DrawMode.Triangles);
            var run = 0f;
            for (var i = 1; i < trail.pointCount; i++)
            {
                var b = trail.GetPoint(i);
                if (b.startsSegment) continue;
                var a = trail.GetPoint(i - 1);
                var lifeA = trail.GetPointLife(i - 1);
                var lifeB = trail.GetPointLife(i);
                var along = b.position - a.position;
                if (along.LengthSquared() < 1e-8f) continue;
                Vector3 side;
                var lift = Vector3.Zero;
                if (trail.alignToGround)
                {
                    side = Vector3.Cross(Vector3.UnitY, along);
                    lift = new Vector3(0, 0.02f, 0); // just above the road, so the strip does not flicker in it
                }
                else
                {
                    side = Vector3.Cross(camPos - a.position, along);
                }
                if (side.LengthSquared() < 1e-10f) continue;
                side = Vector3.Normalize(side);
                var wa = Mathf.Lerp(trail.endWidth, trail.startWidth, lifeA) * 0.5f;
                var wb = Mathf.Lerp(trail.endWidth, trail.startWidth, lifeB) * 0.5f;
                var ca = ToRl(Color.Lerp(trail.endColor, trail.startColor, lifeA) * tint);
                var cb = ToRl(Color.Lerp(trail.endColor, trail.startColor, lifeB) * tint);
                var a0 = ToRl(a.position + lift - side * wa);
                var a1 = ToRl(a.position + lift + side * wa);
                var b0 = ToRl(b.position + lift - side * wb);
                var b1 = ToRl(b.position + lift + side * wb);
                var va = run / treadRepeatMetres;
                run += along.Length();
                var vb = run / treadRepeatMetres;
                Vertex(a0, ca, 0f, va); Vertex(a1, ca, 1f, va); Vertex(b1, cb, 1f, vb);
                Vertex(a0, ca, 0f, va); Vertex(b1, cb, 1f, vb); Vertex(b0, cb, 0f, vb);
            }
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// The particle billboards; with <paramref name="sceneDepth"/> (a depth texture of the picture, not bound for
    /// drawing, <paramref name="width"/> × <paramref name="height"/>, between the clip planes) they fade softly into the surfaces behind them.
    /// </summary>
    public void DrawParticles(RenderState render, Transform camTransform, uint sceneDepth = 0, int width = 0, int height = 0, float near = 0f, float far = 0f)
    {
        var systems = render.activeParticleSystems;
        if (systems.Count == 0) return;
        var right = camTransform.right;
        var up = camTransform.up;
        var soft = sceneDepth != 0 && softShader is not null;
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        if (soft)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthTest();
            Raylib.BeginShaderMode(softShader!.Value);
        }
        for (var s = 0; s < systems.Count; s++)
        {
            var system = systems[s];
            var particles = system.particles;
            if (particles.Length == 0) continue;
            var toWorld = system.simulationToWorld;
            var texture = system.texture is { } tex ? textures.Get(tex) : puff;
            if (system.additive) Grading.BlendAdd();
            if (soft)
            {
                // After every flush: a flush lets go of every texture but the first.
                var shader = softShader!.Value;
                Raylib.SetShaderValueTexture(shader, softDepthLoc, new Texture2D { Id = sceneDepth, Width = width, Height = height, Mipmaps = 1 });
                Raylib.SetShaderValue(shader, softPixelLoc, new Vector2(1f / width, 1f / height), ShaderUniformDataType.Vec2);
                Raylib.SetShaderValue(shader, softClipLoc, new Vector2(near, far), ShaderUniformDataType.Vec2);
                Raylib.SetShaderValue(shader, softLoc, softMetres, ShaderUniformDataType.Float);
            }
            Rlgl.SetTexture(texture.Id);
            Rlgl.Begin(DrawMode.Quads);
            for (var i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                var centre = Vector3.Transform(p.position, toWorld);
                var half = p.size * 0.5f;
                var r = right * half;
                var u = up * half;
                Rlgl.Color4ub(ToRl(p.color).R, ToRl(p.color).G, ToRl(p.color).B, ToRl(p.color).A);
                Rlgl.Normal3f(0, 0, 1);
                Corner(centre - r - u, 0, 1);
                Corner(centre + r - u, 1, 1);
                Corner(centre + r + u, 1, 0);
                Corner(centre - r + u, 0, 0);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            Rlgl.DrawRenderBatchActive();
            if (system.additive) Grading.BlendOver();
        }
        if (soft)
        {
            Raylib.EndShaderMode();
            Rlgl.EnableDepthTest();
        }
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Takes engine coordinates and converts them, unlike Vertex, whose caller has already done so.
    /// </summary>
    static void Corner(Vector3 engine, float u, float v)
    {
        var p = ToRl(engine);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    static void Vertex(Vector3 p, RlColor c, float u, float v)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>
    /// A skid mark's rubber, across (u) and along (v) the mark: four ribs with grooves between them, edges
    /// that thin out, cross cuts of the tread blocks and a grain of rubber laid down unevenly.
    /// </summary>
    static unsafe Texture2D MakeTread()
    {
        const int across = 32, along = 64;
        var pixels = new byte[across * along * 4];
        var rng = new System.Random(23);
        for (var y = 0; y < along; y++)
        for (var x = 0; x < across; x++)
        {
            var u = (x + 0.5f) / across;
            var v = (y + 0.5f) / along;
            var edge = Math.Clamp(MathF.Min(u, 1f - u) / 0.14f, 0f, 1f);
            var rib = u * 4f - MathF.Floor(u * 4f);
            var groove = rib < 0.16f || rib > 0.9f ? 0.45f : 1f;
            // Blocks cut on a slant, offset rib by rib.
            var cut = (v * 8f + MathF.Floor(u * 4f) * 0.5f + u * 1.5f) % 1f < 0.18f ? 0.7f : 1f;
            var grain = 0.75f + 0.25f * (float)rng.NextDouble();
            var a = edge * edge * groove * cut * grain;
            var i = (y * across + x) * 4;
            pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
            pixels[i + 3] = (byte)(255 * Math.Clamp(a, 0f, 1f));
        }
        fixed (byte* p = pixels)
        {
            var image = new Raylib_cs.Image { Data = p, Width = across, Height = along, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
            return texture;
        }
    }

    /// <summary>A soft round spot for particles without a texture of their own.</summary>
    static unsafe Texture2D MakePuff()
    {
        const int size = 32;
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var dx = (x + 0.5f) / size * 2 - 1;
            var dy = (y + 0.5f) / size * 2 - 1;
            // Falls from 1 at the centre to 0 at the inscribed circle; the corners lie beyond
            // distance 1, and the clamp keeps them at 0.
            var fall = Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
            var i = (y * size + x) * 4;
            pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
            // Squaring softens the edge: halfway out, 255 × 0.5 × 0.5 is cut to alpha 63. The
            // colour stays white so that the particle's own colour tints it.
            pixels[i + 3] = (byte)(255 * fall * fall);
        }
        // The pixels stay pinned only for the upload. They are managed memory, so the image must
        // not be passed to raylib's UnloadImage.
        fixed (byte* p = pixels)
        {
            var image = new Raylib_cs.Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            return texture;
        }
    }

    public void Dispose()
    {
        Raylib.UnloadTexture(puff);
        Raylib.UnloadTexture(tread);
        if (softShader is { } s) ShaderSource.Free(s);
    }
}
