using System;
using System.Numerics;

namespace Redline.Engine.UI;

/// <summary>
/// A 3D object on show (a car on a turntable) that the UI leaves in view: the layout check names any panel,
/// text or control drawn over it.
/// </summary>
public sealed class KeepInView : SwitchableComponent
{
    /// <summary>
    /// Where the object's drawn meshes land (their vertices) on the screen through the main camera (pixels, origin top-left,
    /// y down), or null when nothing of it is drawn or there is no camera.
    /// </summary>
    public Rect? ScreenRect()
    {
        var camera = Camera.main;
        if (camera is null) return null;
        float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
        foreach (var renderer in gameObject.GetComponentsInChildren<MeshRenderer>())
        {
            if (!renderer.enabled || !renderer.gameObject.activeInHierarchy || renderer.mesh is not { } mesh) continue;
            // Every vertex, not the mesh's box: a box's corners reach past the car's own outline.
            foreach (var local in mesh.positions)
            {
                var p = camera.WorldToScreenPoint(renderer.transform.TransformPoint(local));
                if (p.Z <= 0f) continue;
                xMin = MathF.Min(xMin, p.X);
                yMin = MathF.Min(yMin, p.Y);
                xMax = MathF.Max(xMax, p.X);
                yMax = MathF.Max(yMax, p.Y);
            }
        }
        return xMin <= xMax ? Rect.MinMax(xMin, yMin, xMax, yMax) : null;
    }
}
