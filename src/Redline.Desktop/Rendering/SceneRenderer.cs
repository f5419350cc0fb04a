using System;
using System.Collections.Generic;
using System.Numerics;
using Raylib_cs;
using Redline.Engine;
using Camera = Redline.Engine.Camera;
using Color = Redline.Engine.Color;
using Material = Redline.Engine.Material;
using Transform = Redline.Engine.Transform;
using Mesh = Redline.Engine.Mesh;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;

namespace Redline.Desktop;

/// <summary>
/// Draws the engine's scene with raylib: every active mesh renderer seen by the main camera, lit by the
/// first directional light and the ambient light, with fog and emission; particles and trails
/// through <see cref="EffectsPass"/>. The engine is left-handed and raylib right-handed: <see cref="ToRl"/>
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
    readonly List<MeshRenderer> transparent = new(64);
    readonly Texture2D white;
    readonly EffectsPass effects;
    int frame;

    /// <summary>Meshes drawn in the last frame (after culling).</summary>
    public int drawnRenderers { get; private set; }

    public SceneRenderer(TextureCache textures)
    {
        this.textures = textures;
        material = Raylib.LoadMaterialDefault();
        unsafe { material.Shader = lit.shader; }
        white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        effects = new EffectsPass(textures);
    }

    public static Vector3 ToRl(Vector3 v) => new(v.X, v.Y, -v.Z);

    static RlColor ToRl(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    static Vector3 Rgb(Color c) => new(c.r, c.g, c.b);

    /// <summary>Clears to the camera's background and draws the 3D scene; the UI goes on top afterwards.</summary>
    public void Draw(EngineHost host, int width, int height)
    {
        frame++;
        textures.BeginFrame(frame);
        drawnRenderers = 0;
        var render = host.render;
        var camera = Camera.main;
        if (camera is null)
        {
            Raylib.ClearBackground(new RlColor(0, 0, 0, 255));
            Sweep();
            return;
        }
        ClearFor(camera, render, width, height);

        var camTransform = camera.transform;
        var camPos = camTransform.position;
        var forward = camTransform.forward;
        var up = camTransform.up;
        var rlCamera = new Camera3D(ToRl(camPos), ToRl(camPos + forward), ToRl(up), camera.fieldOfView, CameraProjection.Perspective);
        Rlgl.SetClipPlanes(Math.Max(camera.nearClipPlane, 0.01f), Math.Max(camera.farClipPlane, camera.nearClipPlane + 1f));
        Raylib.BeginMode3D(rlCamera);

        SetLighting(render, camPos);
        var cull = new Culler(camera, width, height);
        transparent.Clear();
        var renderers = render.activeRenderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.mesh is not { vertexCount: > 0 } mesh || r.material is not { } mat) continue;
            if (!cull.Visible(r.transform, mesh)) continue;
            if (mat.transparent) { transparent.Add(r); continue; }
            DrawRenderer(r, mesh, mat);
        }
        if (transparent.Count > 0)
        {
            transparent.Sort((a, b) => Vector3.DistanceSquared(b.transform.position, camPos).CompareTo(Vector3.DistanceSquared(a.transform.position, camPos)));
            Rlgl.DisableDepthMask();
            foreach (var r in transparent) DrawRenderer(r, r.mesh!, r.material!);
            Rlgl.EnableDepthMask();
        }

        effects.DrawTrails(render, camPos);
        effects.DrawParticles(render, camTransform);
        Raylib.EndMode3D();
        Sweep();
    }

    void ClearFor(Camera camera, RenderState render, int width, int height)
    {
        switch (camera.clearFlags)
        {
            case CameraClearFlags.Skybox:
                Raylib.ClearBackground(ToRl(render.skyHorizonColor));
                Raylib.DrawRectangleGradientV(0, 0, width, height / 2 + 1, ToRl(render.skyColor), ToRl(render.skyHorizonColor));
                Raylib.DrawRectangle(0, height / 2, width, height - height / 2, ToRl(render.skyHorizonColor));
                break;
            case CameraClearFlags.SolidColor:
                Raylib.ClearBackground(ToRl(camera.backgroundColor.WithAlpha(1f)));
                break;
            default:
                Raylib.ClearBackground(new RlColor(0, 0, 0, 255));
                break;
        }
    }

    void SetLighting(RenderState render, Vector3 camPos)
    {
        var direction = new Vector3(0.3f, -1f, 0.4f);
        var colour = Vector3.Zero;
        var lights = render.activeLights;
        for (var i = 0; i < lights.Count; i++)
        {
            if (lights[i].type != LightType.Directional) continue;
            direction = lights[i].transform.forward;
            colour = Rgb(lights[i].color) * lights[i].intensity;
            break;
        }
        var fog = !render.fog ? LitShader.FogMode.Off : render.fogMode switch
        {
            FogMode.Linear => LitShader.FogMode.Linear,
            FogMode.Exponential => LitShader.FogMode.Exponential,
            _ => LitShader.FogMode.ExponentialSquared,
        };
        lit.SetFrame(ToRl(direction), colour, Rgb(render.ambientLight), ToRl(camPos), fog, Rgb(render.fogColor),
            render.fogDensity, render.fogStartDistance, render.fogEndDistance);
    }

    unsafe void DrawRenderer(MeshRenderer r, Mesh mesh, Material mat)
    {
        var gpu = GpuFor(mesh);
        if (gpu.chunks.Count == 0) return;
        material.Maps[0].Texture = mat.mainTexture is { } tex ? textures.Get(tex) : white;
        material.Maps[0].Color = ToRl(mat.color);
        lit.SetEmission(mat.unlit ? Rgb(mat.color) : Rgb(mat.emissionColor));
        if (mat.unlit) material.Maps[0].Color = new RlColor((byte)0, (byte)0, (byte)0, ToRl(mat.color).A);
        // System.Numerics matrices act on row vectors; raylib's on column vectors, hence the transpose.
        var model = Matrix4x4.Transpose(r.transform.localToWorldMatrix * mirrorZ);
        foreach (var chunk in gpu.chunks) Raylib.DrawMesh(chunk, material, model);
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
        lit.Dispose();
    }

    /// <summary>Skips meshes whose bounding sphere lies wholly outside the camera's view.</summary>
    readonly struct Culler
    {
        readonly Matrix4x4 worldToCamera;
        readonly float tanX, tanY, secX, secY, far;

        public Culler(Camera camera, int width, int height)
        {
            worldToCamera = camera.transform.worldToLocalMatrix;
            tanY = MathF.Tan(camera.fieldOfView * MathF.PI / 360f);
            tanX = tanY * width / Math.Max(height, 1);
            secX = MathF.Sqrt(1 + tanX * tanX);
            secY = MathF.Sqrt(1 + tanY * tanY);
            far = camera.farClipPlane;
        }

        public bool Visible(Transform transform, Mesh mesh)
        {
            var scale = transform.lossyScale;
            var maxScale = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
            var radius = mesh.boundsSize.Length() * 0.5f * maxScale;
            var centre = Vector3.Transform(Vector3.Transform(mesh.boundsCenter, transform.localToWorldMatrix), worldToCamera);
            // Camera space is unscaled only if the camera is; its scale is 1 in every scene we build.
            if (centre.Z < -radius || centre.Z - radius > far) return false;
            if (MathF.Abs(centre.X) > centre.Z * tanX + radius * secX) return false;
            if (MathF.Abs(centre.Y) > centre.Z * tanY + radius * secY) return false;
            return true;
        }
    }
}
