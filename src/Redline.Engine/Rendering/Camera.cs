using System;
using System.Collections.Generic;
using System.Numerics;

namespace Redline.Engine.Rendering;

public enum CameraClearFlags { Skybox, SolidColor, Depth, Nothing }

/// <summary>A perspective view from its object's transform, looking along +z.</summary>
public sealed class Camera : SwitchableComponent
{
    public const string mainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f, 1f);
    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;
    /// <summary>Cameras draw in increasing depth; a later one draws over an earlier one.</summary>
    public float depth;
    /// <summary>Normalized viewport rectangle (x, y from the bottom-left, width, height).</summary>
    public Vector4 viewport = new(0f, 0f, 1f, 1f);

    /// <summary>The first enabled camera tagged "MainCamera" on an active object, in the order cameras came alive.</summary>
    public static Camera? main
    {
        get
        {
            var host = EngineHost.Current;
            if (host is null) return null;
            var cameras = host.render.cameras;
            for (var i = 0; i < cameras.Count; i++)
            {
                var c = cameras[i];
                if (!c.isDestroyed && c.gameObject.CompareTag(mainCameraTag)) return c;
            }
            return null;
        }
    }

    /// <summary>Every enabled camera on an active object, in the order they came alive.</summary>
    public static IReadOnlyList<Camera> allCameras => EngineHost.Current?.render.cameras ?? (IReadOnlyList<Camera>)Array.Empty<Camera>();

    public float aspect
    {
        get
        {
            var host = EngineHost.Current;
            if (host is null || host.screenHeight <= 0) return 16f / 9f;
            return host.screenWidth * viewport.Z / (host.screenHeight * viewport.W);
        }
    }

    /// <summary>Projects a world point to screen pixels (origin top-left, y down); z is the distance along the view.</summary>
    public Vector3 WorldToScreenPoint(Vector3 worldPoint)
    {
        var host = EngineHost.Current;
        float w = host?.screenWidth ?? 1920, h = host?.screenHeight ?? 1080;
        var local = transform.InverseTransformDirection(worldPoint - transform.position);
        var f = 1f / MathF.Tan(fieldOfView * MathF.PI / 360f);
        if (MathF.Abs(local.Z) < 1e-6f) local.Z = 1e-6f;
        var ndcX = local.X * f / (aspect * local.Z);
        var ndcY = local.Y * f / local.Z;
        var vx = viewport.X * w;
        var vw = viewport.Z * w;
        var vyTop = (1f - viewport.Y - viewport.W) * h;
        var vh = viewport.W * h;
        return new Vector3(vx + (ndcX * 0.5f + 0.5f) * vw, vyTop + (0.5f - ndcY * 0.5f) * vh, local.Z);
    }

    /// <summary>The ray from the camera through a screen pixel (origin top-left, y down): origin and unit direction.</summary>
    public (Vector3 origin, Vector3 direction) ScreenPointToRay(Vector2 screenPoint)
    {
        var host = EngineHost.Current;
        float w = host?.screenWidth ?? 1920, h = host?.screenHeight ?? 1080;
        var vx = viewport.X * w;
        var vw = viewport.Z * w;
        var vyTop = (1f - viewport.Y - viewport.W) * h;
        var vh = viewport.W * h;
        var ndcX = (screenPoint.X - vx) / vw * 2f - 1f;
        var ndcY = 1f - (screenPoint.Y - vyTop) / vh * 2f;
        var t = MathF.Tan(fieldOfView * MathF.PI / 360f);
        var local = new Vector3(ndcX * t * aspect, ndcY * t, 1f);
        var dir = Vector3.Normalize(transform.TransformDirection(local));
        return (transform.position + dir * nearClipPlane, dir);
    }

    protected internal override void OnEngineEnable() => host?.render.cameras.Add(this);
    protected internal override void OnEngineDisable() => host?.render.cameras.Remove(this);
}
