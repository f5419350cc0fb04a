using System;
using System.Collections.Generic;
using System.Numerics;

namespace Redline.Content.Tracks;

/// <summary>What a drivable circuit must be: its limits, and the measure of a centre line against them.</summary>
public sealed class TrackRules
{
    public float minLength = TrackGenerator.minLength, maxLength = TrackGenerator.maxLength;
    /// <summary>Metres of the tightest bend allowed (the spline may cut a laid-out arc a little).</summary>
    public float minRadius = TrackGenerator.minRadius * 0.85f;
    public float gridStraight = TrackGenerator.gridStraight * 0.5f;
    /// <summary>Metres every part of the centre line keeps from every other: both barriers and a gap between.</summary>
    public float clearance;
    public float minWidth = 8f, maxWidth = 18f;
    /// <summary>Steepest climb or fall over 20 m of road, rise over run (the spline may round a laid-out slope a little).</summary>
    public float maxGrade = (float)TrackGenerator.maxGrade * 1.15f;
    public float width;
    /// <summary>
    /// Whether the line is walked in fine steps for a kink: a tiny loop where the spline doubles back on itself, too
    /// small for the bend and crossing checks to see, that turns the road's edges and barriers across it.
    /// </summary>
    public bool checkKinks = true;

    public static TrackRules For(TrackData data) => new()
    {
        width = data.width,
        clearance = 2f * (data.width * 0.5f + TrackBuilder.kerbWidth + data.runoff + TrackBuilder.barrierThickness) + 3f,
    };

    public readonly record struct Result(bool passed, string why, float length, float tightestRadius, int corners, float straightAtFinish, float steepestGrade, float rise);

    /// <summary>Metres between the samples the checks walk.</summary>
    const float step = 4f;

    public static Result Check(TrackLine line, TrackRules rules)
    {
        var length = line.length;
        var n = Math.Max(16, (int)(length / step));
        var points = new Vector2[n];
        var heights = new float[n];
        for (var i = 0; i < n; i++)
        {
            var p = line.PointAt(length * i / n);
            points[i] = new Vector2(p.X, p.Z);
            heights[i] = p.Y;
        }
        var (steepest, rise) = Grade(heights, length / n);
        var tightest = TightestRadius(points, length / n);
        var corners = Corners(line);
        var straight = StraightAfterFinish(line);
        string why = "";
        if (length < rules.minLength || length > rules.maxLength) why = $"length {length:0} m is outside {rules.minLength:0}–{rules.maxLength:0} m";
        else if (rules.width < rules.minWidth || rules.width > rules.maxWidth) why = $"width {rules.width:0.0} m is outside {rules.minWidth}–{rules.maxWidth} m";
        else if (tightest < rules.minRadius) why = $"a bend of {tightest:0.0} m radius is tighter than {rules.minRadius:0.0} m";
        else if (straight < rules.gridStraight) why = $"only {straight:0} m of straight past the finish";
        else if (steepest > rules.maxGrade) why = $"a slope of {steepest * 100f:0.0} % is steeper than {rules.maxGrade * 100f:0.0} %";
        else if (Crossing(points, length / n, rules.clearance) is { } at) why = $"the road comes within {rules.clearance:0} m of itself at {at:0} m";
        else if (rules.checkKinks && FineRadius(line) is var (fine, kinkAt) && fine < rules.minRadius * 0.5f) why = $"the centre line kinks at {kinkAt:0.00} m (a bend of {fine:0.0} m radius over a few metres)";
        // A closed loop: the centre line's end meets its start.
        else if (Vector3.Distance(line.PointAt(length - 0.01f), line.PointAt(0f)) > 0.5f) why = "the centre line does not close";
        return new Result(why.Length == 0, why, length, tightest, corners, straight, steepest, rise);
    }

    /// <summary>The steepest rise over run across 20 m anywhere on the loop, and the height between its lowest and highest points.</summary>
    static (float steepest, float rise) Grade(float[] heights, float spacing)
    {
        var n = heights.Length;
        var gap = Math.Max(1, (int)MathF.Round(20f / spacing));
        var steepest = 0f;
        var low = float.PositiveInfinity;
        var high = float.NegativeInfinity;
        for (var i = 0; i < n; i++)
        {
            steepest = MathF.Max(steepest, MathF.Abs(heights[(i + gap) % n] - heights[i]) / (gap * spacing));
            low = MathF.Min(low, heights[i]);
            high = MathF.Max(high, heights[i]);
        }
        return (steepest, high - low);
    }

    /// <summary>The smallest radius of the circle through three samples a few metres apart, anywhere on the loop.</summary>
    static float TightestRadius(Vector2[] p, float spacing)
    {
        var n = p.Length;
        var gap = Math.Max(1, (int)MathF.Round(6f / spacing));
        var tightest = float.PositiveInfinity;
        for (var i = 0; i < n; i++)
        {
            var a = p[(i - gap + n) % n];
            var b = p[i];
            var c = p[(i + gap) % n];
            var ab = Vector2.Distance(a, b);
            var bc = Vector2.Distance(b, c);
            var ca = Vector2.Distance(c, a);
            var area2 = MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X));
            if (area2 < 1e-4f) continue;
            tightest = MathF.Min(tightest, ab * bc * ca / (2f * area2));
        }
        return tightest;
    }

    /// <summary>The bends of the loop: stretches turning by more than 20° in all, split where the road runs straight or turns the other way.</summary>
    public static int Corners(TrackLine line)
    {
        const float sample = 5f;
        var n = (int)(line.length / sample);
        var turning = new float[n];
        for (var i = 0; i < n; i++)
        {
            var a = line.DirectionAt(i * sample);
            var b = line.DirectionAt((i + 1) * sample);
            // Signed turn in radians: the sine of the angle is close enough for a few degrees.
            turning[i] = a.X * b.Z - a.Z * b.X;
        }
        // Start counting in a straight, so a bend is never split across the loop's seam.
        var start = 0;
        for (var i = 0; i < n; i++)
            if (MathF.Abs(turning[i]) < 0.004f) { start = i; break; }
        var count = 0;
        var sum = 0f;
        var sign = 0;
        for (var k = 0; k <= n; k++)
        {
            var t = turning[(start + k) % n];
            var s = MathF.Abs(t) < 0.004f ? 0 : MathF.Sign(t);
            if (s != sign || k == n)
            {
                if (MathF.Abs(sum) > 20f * MathF.PI / 180f) count++;
                sum = 0f;
                sign = s;
            }
            sum += t;
        }
        return count;
    }

    /// <summary>Metres past the finish before the road turns by more than 3°.</summary>
    public static float StraightAfterFinish(TrackLine line)
    {
        var heading = line.DirectionAt(2f);
        for (var d = 4f; d < line.length; d += 2f)
            if (Vector3.Dot(heading, line.DirectionAt(d)) < 0.9986f) return d;
        return line.length;
    }

    /// <summary>
    /// The tightest bend between neighbouring samples of the line's own metre-spaced points, and where it is: a kink in
    /// the spline, far too short for the bend check's samples, shows here as a bend of a few centimetres' radius.
    /// </summary>
    public static (float radius, float at) FineRadius(TrackLine line)
    {
        var p = line.samples;
        var n = p.Count;
        var tightest = (radius: float.PositiveInfinity, at: 0f);
        for (var i = 0; i < n; i++)
        {
            var a = p[i];
            var b = p[(i + 1) % n];
            var c = p[(i + 2) % n];
            var u = new Vector2(b.X - a.X, b.Z - a.Z);
            var v = new Vector2(c.X - b.X, c.Z - b.Z);
            var lu = u.Length();
            var lv = v.Length();
            if (lu < 1e-6f || lv < 1e-6f) return (0f, line.length * (i + 1) / n);
            var cos = Math.Clamp(Vector2.Dot(u, v) / (lu * lv), -1f, 1f);
            var sin = MathF.Abs(u.X * v.Y - u.Y * v.X) / (lu * lv);
            // The turn at b over the mean of its two segments: radius = arc / angle.
            var angle = cos >= 0f ? MathF.Asin(MathF.Min(sin, 1f)) : MathF.PI - MathF.Asin(MathF.Min(sin, 1f));
            var radius = angle > 0f ? 0.5f * (lu + lv) / angle : float.PositiveInfinity;
            if (radius < tightest.radius) tightest = (radius, line.length * (i + 1) / n);
        }
        return tightest;
    }

    /// <summary>Where the loop first comes within <paramref name="clearance"/> of a part of itself further along, or null.</summary>
    static float? Crossing(Vector2[] p, float spacing, float clearance)
    {
        var n = p.Length;
        // Samples this close along the loop may be close in space too: a hairpin's two sides are the nearest pair allowed.
        var window = (int)MathF.Ceiling(clearance * 2.2f / spacing);
        var cells = new Dictionary<(int, int), List<int>>();
        (int, int) Cell(Vector2 v) => ((int)MathF.Floor(v.X / clearance), (int)MathF.Floor(v.Y / clearance));
        for (var i = 0; i < n; i++)
        {
            var key = Cell(p[i]);
            if (!cells.TryGetValue(key, out var list)) cells[key] = list = new List<int>();
            list.Add(i);
        }
        var limit = clearance * clearance;
        for (var i = 0; i < n; i++)
        {
            var (cx, cy) = Cell(p[i]);
            for (var dx = -1; dx <= 1; dx++)
            for (var dy = -1; dy <= 1; dy++)
            {
                if (!cells.TryGetValue((cx + dx, cy + dy), out var list)) continue;
                foreach (var j in list)
                {
                    var apart = Math.Abs(i - j);
                    apart = Math.Min(apart, n - apart);
                    if (apart <= window) continue;
                    if (Vector2.DistanceSquared(p[i], p[j]) < limit) return i * spacing;
                }
            }
        }
        return null;
    }
}
