using System;
using System.Collections.Generic;
using System.Numerics;
using Raylib_cs;
using Redline.Engine;
using Mesh = Redline.Engine.Rendering.Mesh;
using RlMaterial = Raylib_cs.Material;

namespace Redline.Desktop.Rendering;

/// <summary>
/// The sun's shadow map: one square depth picture seen from the sun, covering a box around the ground the
/// camera looks at, moved in whole texels so shadows do not crawl as the camera moves. Only renderers that
/// cast shadows (cars, tall scenery) are drawn into it, and only those inside the box.
/// </summary>
public sealed class ShadowPass : IDisposable
{
    const string vertexBody = """
        ATTRIBUTE vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    const string fragmentBody = """
        void main() { FRAG_COLOR = vec4(1.0); }
        """;

    /// <summary>Metres from the box's centre toward the sun where the sun's camera sits; the depth range is twice that.</summary>
    const float sunDistance = 150f;

    readonly Shader? depthShader;
    RlMaterial depthMaterial;
    uint framebuffer;
    uint depthTexture;
    public readonly int size;

    /// <summary>The sun's view-projection of the last map, in raylib's column-vector convention.</summary>
    public Matrix4x4 lightMatrix { get; private set; }
    /// <summary>One texel of the map in texture coordinates.</summary>
    public float texel => 1f / size;
    /// <summary>One texel of the map in metres on the ground.</summary>
    public float texelMetres { get; private set; }
    public float depthRange => sunDistance * 2f;
    public int castersDrawn { get; private set; }

    public bool ready => framebuffer != 0;
    public Texture2D depth => new() { Id = depthTexture, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };

    public ShadowPass(int size)
    {
        this.size = size;
        depthShader = ShaderSource.TryLoad("shadow", vertexBody, fragmentBody);
        if (depthShader is not { } s) return;
        depthMaterial = Raylib.LoadMaterialDefault();
        unsafe { depthMaterial.Shader = s; }
        framebuffer = Rlgl.LoadFramebuffer();
        depthTexture = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(framebuffer, depthTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (framebuffer == 0 || depthTexture == 0 || !Rlgl.FramebufferComplete(framebuffer))
        {
            Log.Warning("The graphics driver cannot draw into a depth picture; the world has no sun shadows");
            Free();
        }
    }

    /// <summary>
    /// Draws the casters around <paramref name="focus"/> (raylib world space) into the map, seen along
    /// <paramref name="lightDirection"/>, and leaves the window's viewport (its size in pixels) and matrices as they were.
    /// </summary>
    public void Render(RenderState render, Func<Mesh, GpuMesh> gpuFor, Vector3 focus, Vector3 lightDirection, float radius,
        int windowWidth, int windowHeight)
    {
        castersDrawn = 0;
        if (!ready) return;
        var renderers = render.activeRenderers;
        var dir = Vector3.Normalize(lightDirection);
        var up = MathF.Abs(dir.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY;
        var side = Vector3.Normalize(Vector3.Cross(dir, up));
        var top = Vector3.Cross(side, dir);
        // Move the box in whole texels across the sun's view, so a still shadow stays still on screen.
        texelMetres = radius * 2f / size;
        var a = MathF.Round(Vector3.Dot(focus, side) / texelMetres) * texelMetres;
        var b = MathF.Round(Vector3.Dot(focus, top) / texelMetres) * texelMetres;
        var c = Vector3.Dot(focus, dir);
        var centre = side * a + top * b + dir * c;
        var view = Raymath.MatrixLookAt(centre - dir * sunDistance, centre, top);
        var projection = Raymath.MatrixOrtho(-radius, radius, -radius, radius, 0.0, sunDistance * 2f);
        lightMatrix = Raymath.MatrixMultiply(view, projection);

        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedView = Rlgl.GetMatrixModelview();
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.Viewport(0, 0, size, size);
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(view);
        // The map keeps the faces turned away from the sun: closed casters then never shadow their own lit side.
        Rlgl.SetCullFace(0);
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.castShadows || r.mesh is not { vertexCount: > 0 } mesh || r.material is not { } mat || mat.transparent || mat.unlit) continue;
            var toWorld = render.DrawnMatrix(r.transform);
            var world = SceneRenderer.ToRl(Vector3.Transform(mesh.boundsCenter, toWorld));
            var reach = SceneRenderer.BoundingRadius(r.transform, mesh);
            var rel = world - centre;
            if (MathF.Abs(Vector3.Dot(rel, side)) > radius + reach || MathF.Abs(Vector3.Dot(rel, top)) > radius + reach) continue;
            if (MathF.Abs(Vector3.Dot(rel, dir)) > sunDistance + reach) continue;
            var gpu = gpuFor(mesh);
            var model = SceneRenderer.ModelMatrix(toWorld);
            foreach (var chunk in gpu.chunks) Raylib.DrawMesh(chunk, depthMaterial, model);
            castersDrawn++;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, windowWidth, windowHeight);
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedView);
    }

    void Free()
    {
        if (depthTexture != 0) Rlgl.UnloadTexture(depthTexture);
        if (framebuffer != 0) Rlgl.UnloadFramebuffer(framebuffer);
        framebuffer = 0;
        depthTexture = 0;
    }

    public void Dispose()
    {
        Free();
        if (depthShader is { } s)
        {
            unsafe { depthMaterial.Shader = default; }
            ShaderSource.Free(s);
            // The material's own map table (raylib allocates it for every material); its maps hold no textures of ours.
            unsafe
            {
                if (depthMaterial.Maps is not null) Raylib.MemFree(depthMaterial.Maps);
                depthMaterial.Maps = null;
            }
        }
    }
}
