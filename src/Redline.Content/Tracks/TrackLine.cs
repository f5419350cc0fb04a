using System;
using System.Collections.Generic;
using System.Numerics;

namespace Redline.Content.Tracks;

/// <summary>
/// A track's closed centre line: a Catmull-Rom curve through the control points, resampled by arc length so
/// that distances along it are metres. Distance 0 is the first control point (the finish line).
/// </summary>
public sealed class TrackLine
{
    // Dense samples at even arc length; the last joins the first.
    readonly Vector3[] points;
    readonly float spacing;

    public float length { get; }

    /// <summary>The dense samples the line is measured by, one per step of arc length from the finish.</summary>
    public IReadOnlyList<Vector3> samples => points;

    /// <param name="start">Metres along the curve from the first control point to where distance 0 (the finish) lies.</param>
    public TrackLine(IReadOnlyList<Vector3> controls, float sampleSpacing = 1f, float start = 0f)
    {
        if (controls.Count < 3) throw new ArgumentException("a closed track needs 3 control points or more", nameof(controls));
        // Fine raw samples first, then even steps along their polyline.
        var raw = new List<Vector3>();
        for (var i = 0; i < controls.Count; i++)
        {
            var chord = Vector3.Distance(controls[i], controls[(i + 1) % controls.Count]);
            var steps = Math.Max(8, (int)MathF.Ceiling(chord / 0.25f));
            for (var s = 0; s < steps; s++) raw.Add(CatmullRom(controls, i, (float)s / steps));
        }
        var cumulative = new float[raw.Count + 1];
        for (var i = 0; i < raw.Count; i++) cumulative[i + 1] = cumulative[i] + Vector3.Distance(raw[i], raw[(i + 1) % raw.Count]);
        length = cumulative[raw.Count];
        var count = Math.Max(8, (int)MathF.Round(length / sampleSpacing));
        spacing = length / count;
        points = new Vector3[count];
        var j = 0;
        start %= length;
        if (start < 0f) start += length;
        for (var k = 0; k < count; k++)
        {
            var d = k * spacing;
            if (start > 0f)
            {
                d += start;
                if (d >= length) d -= length;
                if (d < cumulative[j]) j = 0;
            }
            while (cumulative[j + 1] < d) j++;
            var u = (d - cumulative[j]) / MathF.Max(cumulative[j + 1] - cumulative[j], 1e-6f);
            points[k] = Vector3.Lerp(raw[j], raw[(j + 1) % raw.Count], u);
        }
    }

    static Vector3 CatmullRom(IReadOnlyList<Vector3> c, int segment, float u)
    {
        var n = c.Count;
        var p0 = c[(segment - 1 + n) % n];
        var p1 = c[segment];
        var p2 = c[(segment + 1) % n];
        var p3 = c[(segment + 2) % n];
        var u2 = u * u;
        var u3 = u2 * u;
        return 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (3f * p1 - p0 - 3f * p2 + p3) * u3);
    }

    /// <summary>Evenly spaced points around the loop, about <paramref name="step"/> metres apart, starting at the finish.</summary>
    public List<Vector3> Sample(float step)
    {
        var count = Math.Max(8, (int)MathF.Round(length / step));
        var list = new List<Vector3>(count);
        for (var i = 0; i < count; i++) list.Add(PointAt(length * i / count));
        return list;
    }

    /// <summary>The centre line at a distance along it, metres (wrapping round the loop).</summary>
    public Vector3 PointAt(float distance)
    {
        var d = Wrap(distance) / spacing;
        var i = (int)MathF.Floor(d);
        var u = d - i;
        return Vector3.Lerp(points[i % points.Length], points[(i + 1) % points.Length], u);
    }

    /// <summary>The driving direction at a distance along the line, level (no height).</summary>
    public Vector3 DirectionAt(float distance)
    {
        var t = PointAt(distance + 1f) - PointAt(distance - 1f);
        t.Y = 0f;
        return t.LengthSquared() > 1e-8f ? Vector3.Normalize(t) : Vector3.UnitZ;
    }

    /// <summary>To the right of the driving direction (left-handed: up × forward).</summary>
    public Vector3 RightAt(float distance) => Vector3.Cross(Vector3.UnitY, DirectionAt(distance));

    float Wrap(float distance)
    {
        var d = distance % length;
        return d < 0f ? d + length : d;
    }

    /// <summary>
    /// Where a point lies against the line: the distance along it of the nearest centre point and the level
    /// distance from the centre (positive to the right).
    /// </summary>
    public (float along, float offset) Locate(Vector3 worldPoint)
    {
        var p = new Vector2(worldPoint.X, worldPoint.Z);
        var near = Near();
        var best = float.PositiveInfinity;
        var bestIndex = -1;
        var bestU = 0f;
        // Rings of cells outward from the point's own: a segment in a cell beyond ring r lies further than r cells away.
        var cx = (int)MathF.Floor((p.X - near.originX) / SegmentGrid.cell);
        var cz = (int)MathF.Floor((p.Y - near.originZ) / SegmentGrid.cell);
        // Rings nearer than the grid's edge hold no cells; the farthest ring takes in the whole grid.
        var outX = cx < 0 ? -cx : Math.Max(0, cx - near.width + 1);
        var outZ = cz < 0 ? -cz : Math.Max(0, cz - near.depth + 1);
        var reach = Math.Max(Math.Max(cx, near.width - 1 - cx), Math.Max(cz, near.depth - 1 - cz));
        for (var r = Math.Max(outX, outZ); r <= reach; r++)
        {
            for (var x = cx - r; x <= cx + r; x++)
            {
                if (x < 0 || x >= near.width) continue;
                // The ring's top and bottom rows in full, its sides between them.
                var edge = x == cx - r || x == cx + r;
                for (var z = cz - r; z <= cz + r; z += edge || r == 0 ? 1 : 2 * r)
                {
                    if (z < 0 || z >= near.depth) continue;
                    foreach (var i in near.cells[x * near.depth + z])
                    {
                        var (d, u) = Distance(p, i);
                        // The lowest index among equally near segments, as a walk along the whole line finds.
                        if (d < best || (d == best && i < bestIndex))
                        {
                            best = d;
                            bestIndex = i;
                            bestU = u;
                        }
                    }
                }
            }
            // Every segment not yet seen lies at least r cells away.
            if (bestIndex >= 0 && best < (r * SegmentGrid.cell) * (r * SegmentGrid.cell)) break;
        }
        var a = new Vector2(points[bestIndex].X, points[bestIndex].Z);
        var b3 = points[(bestIndex + 1) % points.Length];
        var ab = new Vector2(b3.X, b3.Z) - a;
        var side = ab.X * (p.Y - a.Y) - ab.Y * (p.X - a.X);
        // In x-right, z-forward coordinates a point to the right has a negative 2D cross.
        return ((bestIndex + bestU) * spacing, MathF.Sqrt(best) * (side < 0f ? 1f : -1f));
    }

    (float distanceSquared, float u) Distance(Vector2 p, int i)
    {
        var a = new Vector2(points[i].X, points[i].Z);
        var b3 = points[(i + 1) % points.Length];
        var b = new Vector2(b3.X, b3.Z);
        var ab = b - a;
        var u = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-8f), 0f, 1f);
        var q = a + ab * u;
        return (Vector2.DistanceSquared(p, q), u);
    }

    /// <summary>The line's segments filed by the square cells of the ground they cross, for finding the nearest fast.</summary>
    sealed class SegmentGrid
    {
        public const float cell = 20f;
        public float originX, originZ;
        public int width, depth;
        public List<int>[] cells = Array.Empty<List<int>>();
    }

    SegmentGrid? near;

    SegmentGrid Near()
    {
        if (near is not null) return near;
        var minX = float.PositiveInfinity;
        var minZ = float.PositiveInfinity;
        var maxX = float.NegativeInfinity;
        var maxZ = float.NegativeInfinity;
        foreach (var q in points)
        {
            minX = MathF.Min(minX, q.X);
            minZ = MathF.Min(minZ, q.Z);
            maxX = MathF.Max(maxX, q.X);
            maxZ = MathF.Max(maxZ, q.Z);
        }
        var grid = new SegmentGrid { originX = minX - SegmentGrid.cell, originZ = minZ - SegmentGrid.cell };
        grid.width = (int)((maxX - grid.originX) / SegmentGrid.cell) + 2;
        grid.depth = (int)((maxZ - grid.originZ) / SegmentGrid.cell) + 2;
        grid.cells = new List<int>[grid.width * grid.depth];
        for (var k = 0; k < grid.cells.Length; k++) grid.cells[k] = new List<int>();
        for (var i = 0; i < points.Length; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Length];
            var x0 = (int)MathF.Floor((MathF.Min(a.X, b.X) - grid.originX) / SegmentGrid.cell);
            var x1 = (int)MathF.Floor((MathF.Max(a.X, b.X) - grid.originX) / SegmentGrid.cell);
            var z0 = (int)MathF.Floor((MathF.Min(a.Z, b.Z) - grid.originZ) / SegmentGrid.cell);
            var z1 = (int)MathF.Floor((MathF.Max(a.Z, b.Z) - grid.originZ) / SegmentGrid.cell);
            for (var x = x0; x <= x1; x++)
            for (var z = z0; z <= z1; z++)
                grid.cells[x * grid.depth + z].Add(i);
        }
        return near = grid;
    }
}
