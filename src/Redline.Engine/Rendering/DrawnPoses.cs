using System.Collections.Generic;
using System.Numerics;

namespace Redline.Engine.Rendering;

/// <summary>
/// Something that asks for objects to be drawn somewhere other than where they stand, just before a picture is
/// drawn: a replay drawing its cars between two physics steps. It only moves the picture, never the objects.
/// </summary>
public interface IDrawnPoseSource
{
    /// <summary>Called once per drawn picture; sets the poses to draw with <see cref="RenderState.SetDrawnPose"/>.</summary>
    void PrepareDraw(RenderState render);
}

// Drawn poses: a backend asks for each renderer's (and the camera's) drawing matrix here instead of reading the
// transform, so a pose source can place whole objects, children and all, without touching them.
public sealed partial class RenderState
{
    readonly List<IDrawnPoseSource> poseSources = new(2);
    readonly List<Transform> drawnRoots = new(16);
    readonly List<Matrix4x4> drawnCorrections = new(16);

    public void AddPoseSource(IDrawnPoseSource source)
    {
        if (!poseSources.Contains(source)) poseSources.Add(source);
    }

    public void RemovePoseSource(IDrawnPoseSource source) => poseSources.Remove(source);

    /// <summary>Objects drawn elsewhere this picture.</summary>
    public int drawnPoseCount => drawnRoots.Count;

    /// <summary>Before a picture: forgets the last picture's poses and asks every source for this one's.</summary>
    public void PrepareDraw()
    {
        drawnRoots.Clear();
        drawnCorrections.Clear();
        for (var i = 0; i < poseSources.Count; i++) poseSources[i].PrepareDraw(this);
    }

    /// <summary>Draws <paramref name="root"/> and everything under it as if the root stood at this world pose.</summary>
    public void SetDrawnPose(Transform root, Vector3 position, Quaternion rotation)
    {
        var world = root.localToWorldMatrix;
        if (!Matrix4x4.Invert(world, out var inverse)) return;
        var drawn = Matrix4x4.CreateScale(root.lossyScale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        var at = drawnRoots.IndexOf(root);
        if (at >= 0) drawnCorrections[at] = inverse * drawn;
        else
        {
            drawnRoots.Add(root);
            drawnCorrections.Add(inverse * drawn);
        }
    }

    /// <summary>The local-to-world matrix to draw <paramref name="transform"/> with: its own, or as its drawn root places it.</summary>
    public Matrix4x4 DrawnMatrix(Transform transform)
    {
        var world = transform.localToWorldMatrix;
        if (drawnRoots.Count == 0) return world;
        for (var t = transform; t is not null; t = t.parent)
        {
            var at = drawnRoots.IndexOf(t);
            if (at >= 0) return world * drawnCorrections[at];
        }
        return world;
    }
}
