using System;
using System.Collections.Generic;
using System.Numerics;

namespace Redline.Content;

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
        var best = float.PositiveInfinity;
        var bestAlong = 0f;
        var bestOffset = 0f;
        var p = new Vector2(worldPoint.X, worldPoint.Z);
        for (var i = 0; i < points.Length; i++)
        {
            var a = new Vector2(points[i].X, points[i].Z);
            var b3 = points[(i + 1) % points.Length];
            var b = new Vector2(b3.X, b3.Z);
            var ab = b - a;
            var u = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-8f), 0f, 1f);
            var q = a + ab * u;
            var d = Vector2.DistanceSquared(p, q);
            if (d < best)
            {
                best = d;
                bestAlong = (i + u) * spacing;
                var side = ab.X * (p.Y - a.Y) - ab.Y * (p.X - a.X);
                // In x-right, z-forward coordinates a point to the right has a negative 2D cross.
                bestOffset = MathF.Sqrt(d) * (side < 0f ? 1f : -1f);
            }
        }
        return (bestAlong, bestOffset);
    }
}
