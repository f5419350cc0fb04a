using System;
using System.Collections.Generic;
using System.Numerics;
using Raylib_cs;
using Redline.Engine;
using Camera = Redline.Engine.Rendering.Camera;
using Color = Redline.Engine.Rendering.Color;
using Material = Redline.Engine.Rendering.Material;
using Transform = Redline.Engine.Core.Transform;
using Mesh = Redline.Engine.Rendering.Mesh;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;

namespace Redline.Desktop.Rendering;

/// <summary>
/// Draws the engine's scene with raylib, pass by pass: the sun's shadow map (<see cref="ShadowPass"/>), the
/// opaque renderers seen by the main camera front to back with the lit shader, the sky where the world left
/// the picture open (<see cref="SkyPass"/>), see-through renderers back to front, skid marks and particles
/// (<see cref="EffectsPass"/>), and at the end the picture scaled to the window and anti-aliased
/// (<see cref="PostPass"/>). The engine is left-handed and raylib right-handed: <see cref="ToRl(Vector3)"/>
/// (z negated) is the one place positions and directions cross over, and model matrices get the same mirror.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    const int evictAfterFrames = 600;

    static readonly Matrix4x4 mirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    readonly LitShader lit = new();
    RlMaterial material;
    readonly Dictionary<Mesh, (GpuMesh gpu, int version, int lastFrame)> meshes = new(ReferenceEqualityComparer.Instance);
    readonly TextureCache textures;
    readonly List<Mesh> staleMeshes = new();
    readonly List<DrawItem> opaque = new(256);
    readonly List<DrawItem> transparent = new(64);
    readonly Texture2D white;
    readonly EffectsPass effects;
    readonly SkyPass sky = new();
    readonly PostPass post = new();
    readonly Func<Mesh, GpuMesh> gpuFor;
    ShadowPass? shadows;
    RenderQuality quality = RenderQuality.medium;
    bool shadowed;
    int frame;

    /// <summary>Meshes drawn in the last frame (after culling).</summary>
    public int drawnRenderers { get; private set; }
    /// <summary>Draw calls and triangles of the last frame's scene (shadow map included).</summary>
    public int drawCalls { get; private set; }
    public int triangles { get; private set; }
    /// <summary>Renderers drawn into the last frame's shadow map.</summary>
    public int shadowCasters => shadows?.castersDrawn ?? 0;

    public SceneRenderer(TextureCache textures, RenderQuality? quality = null)
    {
        this.textures = textures;
        material = Raylib.LoadMaterialDefault();
        unsafe { material.Shader = lit[LitShader.Variant.Lit]; }
        white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        effects = new EffectsPass(textures);
        gpuFor = GpuFor;
        SetQuality(quality ?? RenderQuality.medium);
    }

    public RenderQuality currentQuality => quality;

    /// <summary>Takes a picture quality; the shadow map is remade when its size changes.</summary>
    public void SetQuality(RenderQuality next)
    {
        quality = next;
        textures.Anisotropy = next.anisotropy;
        if (shadows is { } old && old.size == next.shadowMapSize) return;
        shadows?.Dispose();
        shadows = next.shadows ? new ShadowPass(next.shadowMapSize) : null;
    }

    public static Vector3 ToRl(Vector3 v) => new(v.X, v.Y, -v.Z);

    static RlColor ToRl(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    static Vector3 Rgb(Color c) => new(c.r, c.g, c.b);

    /// <summary>A renderer's model matrix for raylib: the engine's, mirrored in z.</summary>
    public static Matrix4x4 ModelMatrix(Matrix4x4 localToWorld)
        // System.Numerics matrices act on row vectors; raylib's on column vectors, hence the transpose.
        => Matrix4x4.Transpose(localToWorld * mirrorZ);

    /// <summary>Radius of a sphere around the mesh's bounds centre that holds the whole scaled mesh.</summary>
    public static float BoundingRadius(Transform transform, Mesh mesh)
    {
        var scale = transform.lossyScale;
        var maxScale = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        return mesh.boundsSize.Length() * 0.5f * maxScale;
    }

    /// <summary>Draws the 3D scene over the whole window; the UI goes on top afterwards.</summary>
    public void Draw(EngineHost host, int width, int height)
    {
        frame++;
        textures.BeginFrame(frame);
        drawnRenderers = drawCalls = triangles = 0;
        var render = host.render;
        // A replay may draw its cars (and camera) between two physics steps: every matrix below comes from here.
        render.PrepareDraw();
        var camera = Camera.main;
        if (camera is null)
        {
            Raylib.ClearBackground(new RlColor(0, 0, 0, 255));
            Sweep();
            return;
        }

        var camTransform = camera.transform;
        var camWorld = render.DrawnMatrix(camTransform);
        var camPos = camWorld.Translation;
        var forward = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, camWorld));
        var up = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, camWorld));
        var right = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitX, camWorld));
        var sun = SunOf(render);
        var near = Math.Max(camera.nearClipPlane, 0.01f);
        var far = Math.Max(camera.farClipPlane, camera.nearClipPlane + 1f);

        shadowed = false;
        if (shadows is { ready: true } map && sun.light is { shadows: true })
        {
            // The box covers the ground ahead of the camera, where shadows are big enough to see.
            var flatForward = new Vector3(forward.X, 0f, forward.Z);
            flatForward = flatForward.LengthSquared() > 1e-6f ? Vector3.Normalize(flatForward) : Vector3.UnitZ;
            var focus = camPos + flatForward * (quality.shadowRadius * 0.6f);
            Rlgl.SetClipPlanes(near, far);
            map.Render(render, gpuFor, ToRl(focus), ToRl(sun.direction), quality.shadowRadius, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            drawCalls += map.castersDrawn;
            shadowed = true;
        }

        post.Begin(width, height, quality.renderScale);
        var skyPass = camera.clearFlags == CameraClearFlags.Skybox && sky.available;
        // Opaque surfaces cover what is behind them: unblended, each pixel's alpha is free to carry its glow.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Clear(camera, render, width, height, skyPass);

        var rlCamera = new Camera3D(ToRl(camPos), ToRl(camPos + forward), ToRl(up), camera.fieldOfView, CameraProjection.Perspective);
        Rlgl.SetClipPlanes(near, far);
        Raylib.BeginMode3D(rlCamera);

        SetLighting(render, sun, camPos);
        if (shadowed) lit.SetShadows(shadows!.lightMatrix, shadows.texel, shadows.texelMetres * 1.5f, 0.06f / shadows.depthRange);
        unsafe { material.Maps[1].Texture = shadowed ? shadows!.depth : default; }

        var cull = new Culler(camera, camWorld, width, height);
        opaque.Clear();
        transparent.Clear();
        var renderers = render.activeRenderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.mesh is not { vertexCount: > 0 } mesh || r.material is not { } mat) continue;
            // The sun's shadow map draws the real shadows; the baked ones are for when it does not.
            if (shadowed && mat.IsKeywordEnabled(Material.bakedShadowKeyword)) continue;
            if (!cull.Visible(r.transform, render.DrawnMatrix(r.transform), mesh, out var depth)) continue;
            (mat.transparent ? transparent : opaque).Add(new DrawItem(r, depth));
        }
        // Near first, so the depth test throws away hidden pixels before they are shaded.
        opaque.Sort(DrawItem.nearFirst);
        var sinceFlush = 0;
        foreach (var item in opaque)
        {
            DrawRenderer(render, item.renderer, item.renderer.mesh!, item.renderer.material!);
            if (quality.drawsPerFlush > 0 && ++sinceFlush >= quality.drawsPerFlush)
            {
                Rlgl.DrawRenderBatchActive();
                GraphicsInfo.Flush();
                sinceFlush = 0;
            }
        }

        if (skyPass) DrawSky(render, sun, camera, right, up, forward, width, height);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Grading.BlendOver();
        if (transparent.Count > 0)
        {
            transparent.Sort(DrawItem.farFirst);
            Rlgl.DisableDepthMask();
            foreach (var item in transparent) DrawRenderer(render, item.renderer, item.renderer.mesh!, item.renderer.material!);
            Rlgl.EnableDepthMask();
        }

        effects.DrawTrails(render, camPos);
        if (post.depthTexture != 0 && effects.softParticles && render.activeParticleSystems.Count > 0)
        {
            post.DetachDepth();
            effects.DrawParticles(render, camTransform, post.depthTexture, post.width, post.height, near, far);
            post.AttachDepth();
        }
        else effects.DrawParticles(render, camTransform);
        Raylib.EndMode3D();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        unsafe { material.Maps[1].Texture = default; }
        post.Present(width, height, quality.antiAliasing, render.grade.bloom * quality.bloom);
        Sweep();
    }

    readonly record struct Sun(Light? light, Vector3 direction, Vector3 colour);

    static Sun SunOf(RenderState render)
    {
        var lights = render.activeLights;
        for (var i = 0; i < lights.Count; i++)
        {
            if (lights[i].type != LightType.Directional) continue;
            return new Sun(lights[i], lights[i].transform.forward, Grading.Linear(Rgb(lights[i].color)) * lights[i].intensity);
        }
        return new Sun(null, new Vector3(0.3f, -1f, 0.4f), Vector3.Zero);
    }

    void Clear(Camera camera, RenderState render, int width, int height, bool skyPass)
    {
        switch (camera.clearFlags)
        {
            // Alpha 0 everywhere: the background does not glow.
            case CameraClearFlags.Skybox when skyPass:
                Raylib.ClearBackground(ToRl((render.fog ? render.fogColor : render.skyHorizonColor).WithAlpha(0f)));
                break;
            case CameraClearFlags.Skybox:
                Raylib.ClearBackground(ToRl(render.skyHorizonColor.WithAlpha(0f)));
                Raylib.DrawRectangleGradientV(0, 0, width, height / 2 + 1, ToRl(render.skyColor.WithAlpha(0f)), ToRl(render.skyHorizonColor.WithAlpha(0f)));
                Raylib.DrawRectangle(0, height / 2, width, height - height / 2, ToRl(render.skyHorizonColor.WithAlpha(0f)));
                Rlgl.DrawRenderBatchActive();
                break;
            case CameraClearFlags.SolidColor:
                Raylib.ClearBackground(ToRl(camera.backgroundColor.WithAlpha(0f)));
                break;
            default:
                Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
                break;
        }
    }

    void DrawSky(RenderState render, Sun sun, Camera camera, Vector3 right, Vector3 up, Vector3 forward, int width, int height)
    {
        var tanY = MathF.Tan(camera.fieldOfView * MathF.PI / 360f);
        var tanX = tanY * width / Math.Max(height, 1);
        var horizon = render.fog ? render.fogColor : render.skyHorizonColor;
        sky.Draw(ToRl(right) * tanX, ToRl(up) * tanY, ToRl(forward),
            Rgb(render.skyColor), Rgb(render.skyHorizonColor), Rgb(horizon), ToRl(-sun.direction), sun.colour, Time.unscaledTime, render.grade);
    }

    void SetLighting(RenderState render, Sun sun, Vector3 camPos)
    {
        var fog = !render.fog ? LitShader.FogMode.Off : render.fogMode switch
        {
            FogMode.Linear => LitShader.FogMode.Linear,
            FogMode.Exponential => LitShader.FogMode.Exponential,
            _ => LitShader.FogMode.ExponentialSquared,
        };
        // Hemisphere ambient in linear light: the sky's light from above, a darker bounce from the ground below.
        var ambient = Grading.Linear(Rgb(render.ambientLight));
        var zenith = Grading.Linear(Rgb(render.skyColor));
        var skyAmbient = ambient * 1.6f + zenith * 0.15f;
        var groundAmbient = ambient * 0.8f + sun.colour * 0.06f;
        lit.SetFrame(ToRl(sun.direction), sun.colour, skyAmbient, groundAmbient, zenith, Grading.Linear(Rgb(render.skyHorizonColor)), ToRl(camPos),
            fog, Grading.Linear(Rgb(render.fogColor)), render.fogDensity, render.fogStartDistance, render.fogEndDistance, (float)Time.unscaledTime,
            render.grade);
    }

    unsafe void DrawRenderer(RenderState render, MeshRenderer r, Mesh mesh, Material mat)
    {
        var gpu = GpuFor(mesh);
        if (gpu.chunks.Count == 0) return;
        material.Maps[0].Texture = mat.mainTexture is { } tex ? textures.Get(tex) : white;
        material.Maps[0].Color = ToRl(mat.color);
        var smooth = Math.Clamp(mat.smoothness, 0f, 1f);
        var coat = Math.Clamp(mat.clearCoat, 0f, 1f);
        var variant = lit.VariantFor(shadowed && r.receiveShadows, coat > 0f, mat.unlit, quality.waves && mat.IsKeywordEnabled(Material.wavesKeyword));
        material.Shader = lit[variant];
        lit.SetSurface(variant, Rgb(mat.emissionColor), smooth * smooth * 0.9f + mat.metallic * 0.2f, 4f + smooth * smooth * smooth * 160f, coat, mat.transparent,
            mat.GetFloat(Material.fogReachProperty));
        var model = ModelMatrix(render.DrawnMatrix(r.transform));
        foreach (var chunk in gpu.chunks)
        {
            Raylib.DrawMesh(chunk, material, model);
            drawCalls++;
            triangles += chunk.TriangleCount;
        }
        drawnRenderers++;
    }

    GpuMesh GpuFor(Mesh mesh)
    {
        if (meshes.TryGetValue(mesh, out var entry) && entry.version == mesh.version)
        {
            meshes[mesh] = (entry.gpu, entry.version, frame);
            return entry.gpu;
        }
        entry.gpu?.Dispose();
        var gpu = GpuMesh.Upload(mesh.positions, mesh.normals, mesh.uvs, ColoursOf(mesh), mesh.indices);
        meshes[mesh] = (gpu, mesh.version, frame);
        return gpu;
    }

    static Vector4[] ColoursOf(Mesh mesh)
    {
        var colours = mesh.colors;
        if (colours.Length != mesh.vertexCount) return Array.Empty<Vector4>();
        var result = new Vector4[colours.Length];
        for (var i = 0; i < colours.Length; i++) result[i] = colours[i];
        return result;
    }

    /// <summary>Frees GPU copies of meshes nothing has drawn for a while (their objects are gone).</summary>
    void Sweep()
    {
        if (frame % 300 != 0) return;
        staleMeshes.Clear();
        foreach (var (mesh, entry) in meshes)
            if (frame - entry.lastFrame > evictAfterFrames) staleMeshes.Add(mesh);
        foreach (var mesh in staleMeshes)
        {
            meshes[mesh].gpu.Dispose();
            meshes.Remove(mesh);
        }
        textures.Sweep(frame, evictAfterFrames);
    }

    public void Dispose()
    {
        foreach (var entry in meshes.Values) entry.gpu.Dispose();
        meshes.Clear();
        effects.Dispose();
        shadows?.Dispose();
        sky.Dispose();
        post.Dispose();
        lit.Dispose();
    }

    /// <summary>A renderer to draw and its distance along the camera's view.</summary>
    readonly record struct DrawItem(MeshRenderer renderer, float depth)
    {
        public static readonly IComparer<DrawItem> nearFirst = Comparer<DrawItem>.Create((a, b) => a.depth.CompareTo(b.depth));
        public static readonly IComparer<DrawItem> farFirst = Comparer<DrawItem>.Create((a, b) => b.depth.CompareTo(a.depth));
    }

    /// <summary>Skips meshes whose bounding sphere lies wholly outside the camera's view.</summary>
    readonly struct Culler
    {
        readonly Matrix4x4 worldToCamera;
        readonly float tanX, tanY, secX, secY, far;

        public Culler(Camera camera, Matrix4x4 cameraToWorld, int width, int height)
        {
            Matrix4x4.Invert(cameraToWorld, out worldToCamera);
            tanY = MathF.Tan(camera.fieldOfView * MathF.PI / 360f);
            tanX = tanY * width / Math.Max(height, 1);
            secX = MathF.Sqrt(1 + tanX * tanX);
            secY = MathF.Sqrt(1 + tanY * tanY);
            far = camera.farClipPlane;
        }

        /// <summary>Whether any of the mesh may show; <paramref name="depth"/> is its centre's distance along the view.</summary>
        public bool Visible(Transform transform, Matrix4x4 localToWorld, Mesh mesh, out float depth)
        {
            var radius = BoundingRadius(transform, mesh);
            var centre = Vector3.Transform(Vector3.Transform(mesh.boundsCenter, localToWorld), worldToCamera);
            depth = centre.Z;
            // Camera space is unscaled only if the camera is; its scale is 1 in every scene we build.
            if (centre.Z < -radius || centre.Z - radius > far) return false;
            if (MathF.Abs(centre.X) > centre.Z * tanX + radius * secX) return false;
            if (MathF.Abs(centre.Y) > centre.Z * tanY + radius * secY) return false;
            return true;
        }
    }
}
