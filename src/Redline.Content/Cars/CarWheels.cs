using System;
using System.Collections.Generic;
using System.Numerics;
using Redline.Engine;

namespace Redline.Content.Cars;

/// <summary>
/// A car wheel turned on a lathe about the x axis: a tyre with rounded shoulders, a rim barrel with a bright
/// lip, five spokes and a hub on the outer face, and the brake disc behind them. Every part is a closed
/// solid. Built with its outer face toward +x and mirrored for the left side.
/// </summary>
public static class CarWheels
{
    static readonly Vector4 tyre = new(0.06f, 0.06f, 0.065f, 1f);
    static readonly Vector4 rim = new(0.74f, 0.75f, 0.78f, 1f);
    static readonly Vector4 spoke = new(0.6f, 0.61f, 0.64f, 1f);
    static readonly Vector4 disc = new(0.42f, 0.41f, 0.4f, 1f);

    const int segments = 20;

    /// <param name="offsetX">Hub position across the car from the suspension point, metres.</param>
    /// <param name="side">+1 for a wheel whose outer face looks to +x (the right side), -1 for the left.</param>
    public static MeshBuilder Build(float r, float tread, float offsetX, float side)
    {
        var b = new MeshBuilder();
        var h = tread * 0.5f;
        var corner = MathF.Min(tread * 0.3f, r * 0.12f);
        var inner = r * 0.66f;
        var tyreProfile = new List<Vector2> { new(-h + corner, r) };
        Arc(tyreProfile, new Vector2(h - corner, r - corner), corner, 90f, 0f);
        tyreProfile.Add(new Vector2(h, inner));
        tyreProfile.Add(new Vector2(-h, inner));
        Arc(tyreProfile, new Vector2(-h + corner, r - corner), corner, 180f, 90f);
        tyreProfile.RemoveAt(tyreProfile.Count - 1); // the arc ends where the loop began
        Lathe(b, tyreProfile, tyre);

        var lipX = h - 0.008f;
        Lathe(b, new List<Vector2> { new(-h + 0.02f, r * 0.65f), new(lipX, r * 0.65f), new(lipX, r * 0.58f), new(-h + 0.02f, r * 0.58f) }, rim);

        var axle = Quat.Euler(0f, 0f, 90f);
        var faceX = h - 0.03f;
        for (var k = 0; k < 5; k++)
        {
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, k * MathF.Tau / 5f);
            var mid = Vector3.Transform(new Vector3(faceX, r * 0.37f, 0f), turn);
            b.AddBox(mid, new Vector3(0.03f, r * 0.46f, 0.055f), spoke, turn);
        }
        b.AddCylinder(new Vector3(h - 0.0325f, 0f, 0f), r * 0.17f, 0.055f, 12, spoke, axle);
        b.AddCylinder(new Vector3(h - 0.11f, 0f, 0f), r * 0.52f, 0.025f, 18, disc, axle);

        if (side < 0) Mirror(b);
        for (var i = 0; i < b.positions.Count; i++) b.positions[i] += new Vector3(offsetX, 0f, 0f);
        return b;
    }

    /// <summary>Points of a circular arc from one angle to another (degrees, in the (across, radius) plane), ends included.</summary>
    static void Arc(List<Vector2> into, Vector2 centre, float radius, float fromDegrees, float toDegrees)
    {
        const int steps = 3;
        for (var i = 0; i <= steps; i++)
        {
            var a = (fromDegrees + (toDegrees - fromDegrees) * i / steps) * MathF.PI / 180f;
            into.Add(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
        }
    }

    /// <summary>
    /// Turns a closed profile of (across, radius) points about the x axis. The profile runs clockwise with the
    /// radius drawn upward (outer edge toward +x), so the faces look out; each edge keeps its own normal.
    /// </summary>
    static void Lathe(MeshBuilder into, List<Vector2> profile, Vector4 colour)
    {
        for (var e = 0; e < profile.Count; e++)
        {
            var p0 = profile[e];
            var p1 = profile[(e + 1) % profile.Count];
            var d = Vector2.Normalize(p1 - p0);
            var n2 = new Vector2(-d.Y, d.X);
            var first = into.vertexCount;
            for (var s = 0; s <= segments; s++)
            {
                var (sin, cos) = MathF.SinCos(s * MathF.Tau / segments);
                var u = (float)s / segments;
                into.AddVertex(new Vector3(p0.X, p0.Y * cos, p0.Y * sin), new Vector3(n2.X, n2.Y * cos, n2.Y * sin), new Vector2(u, 0f), colour);
                into.AddVertex(new Vector3(p1.X, p1.Y * cos, p1.Y * sin), new Vector3(n2.X, n2.Y * cos, n2.Y * sin), new Vector2(u, 1f), colour);
            }
            for (var s = 0; s < segments; s++)
            {
                var a = first + s * 2;
                // (around, along the profile) faces out: (a, next around, next along).
                into.AddTriangle(a, a + 2, a + 1);
                into.AddTriangle(a + 2, a + 3, a + 1);
            }
        }
    }

    static void Mirror(MeshBuilder b)
    {
        for (var i = 0; i < b.positions.Count; i++)
        {
            var p = b.positions[i];
            b.positions[i] = new Vector3(-p.X, p.Y, p.Z);
            var n = b.normals[i];
            b.normals[i] = new Vector3(-n.X, n.Y, n.Z);
        }
        for (var t = 0; t + 2 < b.indices.Count; t += 3) (b.indices[t + 1], b.indices[t + 2]) = (b.indices[t + 2], b.indices[t + 1]);
    }
}
