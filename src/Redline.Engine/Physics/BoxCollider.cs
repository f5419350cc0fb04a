/*
 * Turns box, sphere and triangle-mesh settings into Jitter2 shapes. The setters store a value and
 * call MarkDirty, which flags the shapes as stale and, on a registered collider, tells the physics
 * world; no shape is made until BuildShapes reads the stored fields. BuildShapes applies scale
 * first, then rotation, then offset, while LocalBox leaves scale out because Collider.bounds
 * applies the object's matrix to its corners.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Redline.Engine.Physics;

/// <summary>A box of the given size around a centre, in the object's local frame.</summary>
public sealed class BoxCollider : Collider
{
    [SerializeField] Vector3 centerValue;
    [SerializeField] Vector3 sizeValue = Vector3.One;

    public Vector3 center
    {
        get => centerValue;
        set { centerValue = value; MarkDirty(); }
    }

    public Vector3 size
    {
        get => sizeValue;
        set { sizeValue = value; MarkDirty(); }
    }

    internal override void LocalBox(out Vector3 min, out Vector3 max)
    {
        min = centerValue - sizeValue * 0.5f;
        max = centerValue + sizeValue * 0.5f;
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale, Vector3 offset, Quaternion rotation)
    {
        // A mirroring scale is negative, but side lengths must not be.
        var s = Vector3.Abs(sizeValue * scale);
        // Keeps a flat box solid: size (2, 0, 4) at scale (1, 1, -1) becomes (2, 0.001, 4).
        s = Vector3.Max(s, new Vector3(1e-3f));
        var box = new BoxShape(s.X, s.Y, s.Z);
        // The scale keeps its sign here, so mirroring moves an off-centre box to the other side:
        // centre x 1 at scale -2 lands at -2 before rotation.
        var at = offset + Vector3.Transform(centerValue * scale, rotation);
        into.Add(PhysicsWorld.Posed(box, at, rotation));
    }
}

/// <summary>A sphere around a centre, in the object's local frame; the largest scale axis scales its radius.</summary>
public sealed class SphereCollider : Collider
{
    [SerializeField] Vector3 centerValue;
    [SerializeField] float radiusValue = 0.5f;

    public Vector3 center
    {
        get => centerValue;
        set { centerValue = value; MarkDirty(); }
    }

    public float radius
    {
        get => radiusValue;
        set { radiusValue = value; MarkDirty(); }
    }

    internal override void LocalBox(out Vector3 min, out Vector3 max)
    {
        min = centerValue - new Vector3(radiusValue);
        max = centerValue + new Vector3(radiusValue);
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale, Vector3 offset, Quaternion rotation)
    {
        var a = Vector3.Abs(scale);
        // Radius 0.5 at scale (1, -3, 2) gives 1.5.
        var r = MathF.Max(1e-3f, radiusValue * MathF.Max(a.X, MathF.Max(a.Y, a.Z)));
        var at = offset + Vector3.Transform(centerValue * scale, rotation);
        // A sphere looks the same however it is turned; the rotation has already placed its
        // centre.
        into.Add(PhysicsWorld.Posed(new SphereShape(r), at, Quaternion.Identity));
    }
}

/// <summary>
/// Static triangle geometry (road, ground, barriers) in the object's local frame. On a moving body it
/// adds nothing: moving bodies use boxes and spheres.
/// </summary>
public sealed class MeshCollider : Collider
{
    [SerializeField] Vector3[] verticesValue = Array.Empty<Vector3>();
    [SerializeField] int[] trianglesValue = Array.Empty<int>();

    public Vector3[] vertices => verticesValue;
    public int[] triangles => trianglesValue;

    /// <summary>Sets the triangles: three indices into the vertices per triangle.</summary>
    public void SetMesh(Vector3[] meshVertices, int[] meshTriangles)
    {
        // Checked before anything is stored, so a throw leaves the previous mesh in place.
        if (meshTriangles.Length % 3 != 0) throw new ArgumentException("triangle indices must come in threes", nameof(meshTriangles));
        // Both arrays are kept by reference. Editing them in place marks nothing dirty; call
        // SetMesh again after a change.
        verticesValue = meshVertices;
        trianglesValue = meshTriangles;
        MarkDirty();
    }

    internal override bool HasShape => trianglesValue.Length >= 3;

    internal override void LocalBox(out Vector3 min, out Vector3 max)
    {
        if (verticesValue.Length == 0)
        {
            // Without this, an empty mesh would return the inverted starting box below.
            min = max = Vector3.Zero;
            return;
        }
        // Starts inside out so that the first vertex sets both corners.
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        foreach (var v in verticesValue)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale, Vector3 offset, Quaternion rotation)
    {
        if (trianglesValue.Length < 3) return;
        // The pose is baked into the vertices, so the triangle shapes are added without Posed.
        var points = new JVector[verticesValue.Length];
        for (var i = 0; i < points.Length; i++)
            points[i] = offset + Vector3.Transform(verticesValue[i] * scale, rotation);
        var mesh = new TriangleMesh(points, trianglesValue, true);
        // Each triangle becomes its own shape: six indices can give two.
        foreach (var t in TriangleShape.CreateAllShapes(mesh)) into.Add(t);
    }
}
