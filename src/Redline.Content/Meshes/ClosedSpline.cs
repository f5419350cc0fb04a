/*
 * Turns a ring of control points into a smooth closed curve that passes through each of them.
 * Sample sets a step count per segment and calls Evaluate for every point.
 */
using System;
using System.Collections.Generic;
using System.Numerics;

namespace Redline.Content.Meshes;

/// <summary>A closed Catmull-Rom curve through control points, sampled at a roughly even spacing.</summary>
public static class ClosedSpline
{
    /// <summary>
    /// The whole part of t picks the segment and the fraction the place in it: with 4 controls, 3.5
    /// lies between controls 3 and 0.
    /// </summary>
    public static Vector3 Evaluate(IReadOnlyList<Vector3> controls, float t)
    {
        var n = controls.Count;
        var segment = (int)MathF.Floor(t);
        var u = t - segment;
        // The second modulo wraps negative indices: -1 becomes n - 1.
        Vector3 C(int i) => controls[((i % n) + n) % n];
        var p0 = C(segment - 1);
        var p1 = C(segment);
        var p2 = C(segment + 1);
        var p3 = C(segment + 2);
        var u2 = u * u;
        var u3 = u2 * u;
        return 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (3f * p1 - p0 - 3f * p2 + p3) * u3);
    }

    /// <summary>Points along the closed curve about <paramref name="spacing"/> metres apart (the last joins the first).</summary>
    public static List<Vector3> Sample(IReadOnlyList<Vector3> controls, float spacing)
    {
        if (controls.Count < 3) throw new ArgumentException("a closed spline needs 3 control points or more");
        // Written negated so that NaN is rejected too.
        if (!(spacing > 0f)) throw new ArgumentOutOfRangeException(nameof(spacing));
        var points = new List<Vector3>();
        for (var i = 0; i < controls.Count; i++)
        {
            var chord = Vector3.Distance(controls[i], controls[(i + 1) % controls.Count]);
            // A 12 m chord at 5 m spacing gives 3 steps.
            var steps = Math.Max(2, (int)MathF.Ceiling(chord / spacing));
            for (var s = 0; s < steps; s++) points.Add(Evaluate(controls, i + (float)s / steps));
        }
        return points;
    }
}
