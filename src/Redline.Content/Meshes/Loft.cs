using System;
using System.Collections.Generic;
using System.Numerics;

namespace Redline.Content.Meshes;

/// <summary>
/// A closed shell lofted through cross-sections along z (a car body): every section is a convex ring of the
/// same point count, listed counter-clockwise seen from the front (+x toward +y); the two end sections are
/// capped flat. Normals are smooth along the shell and flat on the caps. Each quad of the shell can go to a
/// different builder (paint, glass), so one shell carries several materials without overlapping faces.
/// </summary>
public static class Loft
{
    /// <summary>Picks the builder of the quad between sections i and i + 1 and ring points k and k + 1.</summary>
    public delegate MeshBuilder Part(int section, int segment);

    public static void Build(IReadOnlyList<Vector3[]> sections, Part part, MeshBuilder frontCap, MeshBuilder rearCap, Vector4 colour)
    {
        var n = sections.Count;
        var ring = sections[0].Length;
        var normals = new Vector3[n][];
        for (var i = 0; i < n; i++) normals[i] = new Vector3[ring];
        for (var i = 0; i + 1 < n; i++)
        for (var k = 0; k < ring; k++)
        {
            var k1 = (k + 1) % ring;
            var face = Face(sections[i][k], sections[i][k1], sections[i + 1][k]) + Face(sections[i][k1], sections[i + 1][k1], sections[i + 1][k]);
            normals[i][k] += face;
            normals[i][k1] += face;
            normals[i + 1][k] += face;
            normals[i + 1][k1] += face;
        }
        for (var i = 0; i < n; i++)
        for (var k = 0; k < ring; k++)
            normals[i][k] = Safe(normals[i][k]);

        for (var i = 0; i + 1 < n; i++)
        for (var k = 0; k < ring; k++)
        {
            var k1 = (k + 1) % ring;
            var into = part(i, k);
            var uv0 = new Vector2((float)k / ring, (float)i / n);
            var uv1 = new Vector2((float)(k + 1) / ring, (float)(i + 1) / n);
            var a = into.AddVertex(sections[i][k], normals[i][k], uv0, colour);
            var b = into.AddVertex(sections[i][k1], normals[i][k1], new Vector2(uv1.X, uv0.Y), colour);
            var c = into.AddVertex(sections[i + 1][k1], normals[i + 1][k1], uv1, colour);
            var d = into.AddVertex(sections[i + 1][k], normals[i + 1][k], new Vector2(uv0.X, uv1.Y), colour);
            // (k, k + 1, next section) faces out: the ring runs up the right side while z runs forward.
            into.AddTriangle(a, b, d);
            into.AddTriangle(b, c, d);
        }
        Cap(rearCap, sections[0], -Vector3.UnitZ, colour, reverse: true);
        Cap(frontCap, sections[n - 1], Vector3.UnitZ, colour, reverse: false);
    }

    static void Cap(MeshBuilder into, Vector3[] ring, Vector3 normal, Vector4 colour, bool reverse)
    {
        var centre = Vector3.Zero;
        foreach (var p in ring) centre += p;
        centre /= ring.Length;
        var hub = into.AddVertex(centre, normal, new Vector2(0.5f, 0.5f), colour);
        var first = into.vertexCount;
        foreach (var p in ring) into.AddVertex(p, normal, new Vector2(0.5f, 0.5f), colour);
        for (var k = 0; k < ring.Length; k++)
        {
            var a = first + k;
            var b = first + (k + 1) % ring.Length;
            if (reverse) into.AddTriangle(hub, b, a);
            else into.AddTriangle(hub, a, b);
        }
    }

    /// <summary>
    /// A rounded-rectangle section at <paramref name="z"/>: half widths at the bottom and the top (a top narrower
    /// than the bottom leans the sides in), heights, and corner radii in metres; four arcs of
    /// <paramref name="arcSegments"/> each, counter-clockwise from the right side's top corner.
    /// </summary>
    public static Vector3[] Section(float z, float bottom, float top, float bottomHalfWidth, float topHalfWidth,
        float bottomRadius, float topRadius, int arcSegments)
    {
        var height = top - bottom;
        var rt = Math.Clamp(topRadius, 0.01f, MathF.Min(height * 0.48f, topHalfWidth * 0.9f));
        var rb = Math.Clamp(bottomRadius, 0.01f, MathF.Min(height * 0.48f, bottomHalfWidth * 0.9f));
        var points = new Vector3[4 * (arcSegments + 1)];
        var i = 0;
        void Arc(float cx, float cy, float r, float from)
        {
            for (var j = 0; j <= arcSegments; j++)
            {
                var (s, c) = MathF.SinCos(from + j * MathF.PI * 0.5f / arcSegments);
                points[i++] = new Vector3(cx + c * r, cy + s * r, z);
            }
        }
        Arc(topHalfWidth - rt, top - rt, rt, 0f);
        Arc(-topHalfWidth + rt, top - rt, rt, MathF.PI * 0.5f);
        Arc(-bottomHalfWidth + rb, bottom + rb, rb, MathF.PI);
        Arc(bottomHalfWidth - rb, bottom + rb, rb, MathF.PI * 1.5f);
        return points;
    }

    static Vector3 Face(Vector3 a, Vector3 b, Vector3 c) => Vector3.Cross(b - a, c - a);

    static Vector3 Safe(Vector3 v)
    {
        var l = v.Length();
        return l > 1e-9f ? v / l : Vector3.UnitY;
    }
}
