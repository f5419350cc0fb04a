using System;
using System.Collections.Generic;
using System.Numerics;

namespace Redline.Content.Tracks;

/// <summary>
/// Makes a closed circuit from a seed and a theme. A star-shaped polygon of five to nine corners around a middle
/// point is laid out (so its edges never cross), each corner rounded by an arc (hairpins, corners, sweepers by how
/// far the road turns and at what radius), a chicane put into some long straights, and the finish placed on the
/// longest straight with the grid past it. A layout that comes too close to itself, turns too tightly or falls
/// outside the length limits is thrown away and the next one drawn from the same seed. The theme's career track
/// lends the road's width, surfaces, colours and scenery. Only + − × ÷ and square roots reach the centre line, so a
/// seed gives the same track on every system.
/// </summary>
public static class TrackGenerator
{
    /// <summary>
    /// Bumped whenever a seed would make a different track. Every earlier version still builds its own tracks, so
    /// an old code (and a recording of it) races the track it always did. Version 2 leaves out the control points
    /// of a bend too short to hold one, which version 1 crowded into a fraction of a metre: the spline through
    /// them doubled back in a tiny loop that stood the barriers across the road.
    /// </summary>
    public const int version = 2;
    public const int firstVersion = 1;
    public const float minLength = 1200f, maxLength = 4000f;
    /// <summary>Metres of the tightest bend of the centre line a generated track may have.</summary>
    public const float minRadius = 19f;
    /// <summary>Metres of straight the finish and the grid need: a run-up to the line and the grid past it.</summary>
    public const float gridStraight = 110f;
    /// <summary>Metres between the control points laid along the circuit.</summary>
    public const double controlSpacing = 8.0;
    /// <summary>Layouts tried before a seed gives up: no seed of the property test comes near it.</summary>
    public const int maxAttempts = 400;

    /// <summary>The career track whose look and road each theme borrows.</summary>
    public static string TemplateOf(SceneryStyle theme) => theme switch
    {
        SceneryStyle.desert => "Desert",
        SceneryStyle.snow => "Mountain",
        SceneryStyle.city => "City",
        SceneryStyle.coast => "Coast",
        _ => "Meadow",
    };

    public static TrackData Generate(TrackCode code)
    {
        if (code.version < firstVersion || code.version > version)
            throw new ArgumentException($"this game builds tracks of generators {firstVersion}-{version}, not {code.version}", nameof(code));
        return Generate(code.seed, code.theme, code.version, out _);
    }

    public static TrackData Generate(int seed, SceneryStyle theme) => Generate(seed, theme, version, out _);

    public static TrackData Generate(int seed, SceneryStyle theme, out int attempts) => Generate(seed, theme, version, out attempts);

    /// <summary>The track of a seed and theme by a generator version; <paramref name="attempts"/> says how many layouts it took.</summary>
    public static TrackData Generate(int seed, SceneryStyle theme, int generator, out int attempts)
    {
        var template = ContentData.Track(TemplateOf(theme));
        var rules = TrackRules.For(template);
        // Version 1 kept its kinked layouts: its codes build the tracks they always built.
        rules.checkKinks = generator >= 2;
        for (attempts = 1; attempts <= maxAttempts; attempts++)
        {
            var rng = new TrackRandom(((ulong)(uint)seed << 20) ^ ((ulong)theme << 52) ^ (ulong)attempts);
            var points = Layout(ref rng, rules, generator);
            if (points is null) continue;
            var data = template.Copy();
            data.name = new TrackCode(generator, theme, seed).ToString();
            data.points = points;
            data.seed = seed;
            data.trees = Math.Clamp(template.trees, 150, 600);
            if (TrackRules.Check(new TrackLine(points), rules).passed) return data;
        }
        throw new InvalidOperationException($"no track for seed {seed} ({theme}) in {maxAttempts} layouts");
    }

    readonly struct Corner
    {
        public readonly Vector2d at, inDir, outDir;
        public readonly double turn, radius, tangent;
        public Corner(Vector2d at, Vector2d inDir, Vector2d outDir, double turn, double radius, double tangent)
        {
            this.at = at;
            this.inDir = inDir;
            this.outDir = outDir;
            this.turn = turn;
            this.radius = radius;
            this.tangent = tangent;
        }
    }

    static Vector3[]? Layout(ref TrackRandom rng, TrackRules rules, int generator)
    {
        var k = 5 + rng.Below(5);
        var size = rng.Range(150, 420);
        var vertices = new Vector2d[k];
        var inset = false;
        for (var i = 0; i < k; i++)
        {
            var angle = 2.0 * TrackMaths.pi * (i + rng.Range(-0.22, 0.22)) / k;
            // Now and then a corner pulled in toward the middle: the road doubles back round it.
            var pulled = !inset && i > 0 && rng.Chance(0.28);
            inset = pulled;
            var r = size * (pulled ? rng.Range(0.35, 0.55) : rng.Range(0.75, 1.2));
            vertices[i] = new Vector2d(r * TrackMaths.Cos(angle), r * TrackMaths.Sin(angle));
        }

        var corners = new Corner[k];
        var tangents = new double[k];
        var radii = new double[k];
        var turns = new double[k];
        for (var i = 0; i < k; i++)
        {
            var inDir = (vertices[i] - vertices[(i + k - 1) % k]).Normalized();
            var outDir = (vertices[(i + 1) % k] - vertices[i]).Normalized();
            var dot = Vector2d.Dot(inDir, outDir);
            var cross = Vector2d.Cross(inDir, outDir);
            // Nearly back on itself: no arc of a drivable radius fits such a corner.
            if (dot < -0.94) return null;
            var turn = 2.0 * TrackMaths.Atan(Math.Abs(cross) / (1.0 + dot));
            double radius;
            if (dot < -0.45) radius = rng.Range(minRadius + 1, minRadius + 9);
            else if (dot < 0.45) radius = rng.Range(28, 65);
            else radius = rng.Range(70, 170);
            turns[i] = cross >= 0 ? turn : -turn;
            radii[i] = radius;
            tangents[i] = radius * Math.Abs(cross) / (1.0 + dot);
        }
        // Shrink bends that do not fit their edges, keeping a short straight between each pair.
        for (var i = 0; i < k; i++)
        {
            var j = (i + 1) % k;
            var edge = (vertices[j] - vertices[i]).Length();
            var room = edge - 20.0;
            if (room <= 0) return null;
            var need = tangents[i] + tangents[j];
            if (need <= room) continue;
            var f = room / need;
            tangents[i] *= f;
            radii[i] *= f;
            tangents[j] *= f;
            radii[j] *= f;
        }
        for (var i = 0; i < k; i++)
        {
            if (radii[i] < minRadius) return null;
            var inDir = (vertices[i] - vertices[(i + k - 1) % k]).Normalized();
            var outDir = (vertices[(i + 1) % k] - vertices[i]).Normalized();
            corners[i] = new Corner(vertices[i], inDir, outDir, turns[i], radii[i], tangents[i]);
        }

        // Straight i runs from corner i's exit to corner i+1's entry.
        var straights = new double[k];
        var longest = 0;
        for (var i = 0; i < k; i++)
        {
            var j = (i + 1) % k;
            straights[i] = (vertices[j] - vertices[i]).Length() - corners[i].tangent - corners[j].tangent;
            if (straights[i] > straights[longest]) longest = i;
        }
        if (straights[longest] < gridStraight) return null;

        var chicanes = new bool[k];
        for (var i = 0; i < k; i++) chicanes[i] = i != longest && straights[i] > 230 && rng.Chance(0.5);
        var chicaneSide = rng.Chance(0.5) ? 1.0 : -1.0;
        var chicaneDepth = rng.Range(4.5, 6.5);

        // The finish: a quarter of the way down the longest straight, no more than 45 m past its start.
        var finishAt = Math.Min(45.0, straights[longest] * 0.25);
        var path = new List<Vector2d>(512);
        var first = corners[longest];
        var straightStart = first.at + first.outDir * first.tangent;
        Straight(path, straightStart + first.outDir * finishAt, straights[longest] - finishAt, first.outDir, false, 0, 0);
        for (var s = 1; s <= k; s++)
        {
            var c = (longest + s) % k;
            Arc(path, corners[c], generator);
            var exit = corners[c].at + corners[c].outDir * corners[c].tangent;
            var length = c == longest ? finishAt : straights[c];
            Straight(path, exit, length, corners[c].outDir, chicanes[c], chicaneSide, chicaneDepth);
        }
        if (path.Count < 8) return null;
        var heights = Hills(ref rng, path);
        var points = new Vector3[path.Count];
        for (var i = 0; i < points.Length; i++) points[i] = new Vector3((float)path[i].x, (float)heights[i], (float)path[i].y);
        return points;
    }

    /// <summary>Steepest climb or fall of a generated road, as a fraction of the distance along it.</summary>
    public const double maxGrade = 0.045;
    /// <summary>Metres the hills rise at most above the ground the finish stands on.</summary>
    public const double maxRise = 7.0;
    /// <summary>Metres of level road round the finish: a run-up before the line and the grid after it.</summary>
    const double levelBefore = 40.0, levelAfter = 150.0, rampLength = 260.0;

    /// <summary>
    /// Gentle hills along a laid-out loop: two long waves of the distance round it, never below the finish's level,
    /// level over the run-up and the grid, and scaled down until no stretch climbs or falls more steeply than
    /// <see cref="maxGrade"/>. About one track in five is left flat.
    /// </summary>
    static double[] Hills(ref TrackRandom rng, List<Vector2d> path)
    {
        var n = path.Count;
        var along = new double[n + 1];
        for (var i = 1; i <= n; i++) along[i] = along[i - 1] + (path[i % n] - path[i - 1]).Length();
        var length = along[n];
        var heights = new double[n];
        var flat = rng.Chance(0.2);
        var k1 = 1 + rng.Below(2);
        var k2 = 3 + rng.Below(2);
        var p1 = rng.Range(0, 2 * TrackMaths.pi);
        var p2 = rng.Range(0, 2 * TrackMaths.pi);
        var share = rng.Range(0.55, 0.8);
        if (flat || length < 2 * (levelBefore + levelAfter + 2 * rampLength)) return heights;
        for (var i = 0; i < n; i++)
        {
            var s = along[i];
            var u = 2 * TrackMaths.pi * s / length;
            // Each wave runs from 0 to 1, so the road never dips below the level of the finish.
            var wave = share * 0.5 * (1 - TrackMaths.Cos(k1 * u + p1)) + (1 - share) * 0.5 * (1 - TrackMaths.Cos(k2 * u + p2));
            heights[i] = maxRise * wave * Level(s, length);
        }
        // The steepest stretch over 20 m sets the scale: gentle enough for any car on any tyres.
        var steepest = 0.0;
        for (var i = 0; i < n; i++)
        {
            var j = i;
            while (along[j + 1 < n ? j + 1 : n] - along[i] < 20.0 && j + 1 < n) j++;
            var run = along[j] - along[i];
            if (run > 1e-6) steepest = Math.Max(steepest, Math.Abs(heights[j] - heights[i]) / run);
        }
        if (steepest > maxGrade)
            for (var i = 0; i < n; i++) heights[i] *= maxGrade / steepest;
        return heights;
    }

    /// <summary>0 over the level stretch round the finish, rising smoothly to 1 over a ramp either side of it.</summary>
    static double Level(double s, double length)
    {
        var afterStart = s - levelAfter;
        var beforeEnd = length - levelBefore - s;
        var d = Math.Min(afterStart, beforeEnd);
        if (d <= 0) return 0;
        if (d >= rampLength) return 1;
        var t = d / rampLength;
        return t * t * (3 - 2 * t);
    }

    /// <summary>Points along a straight from its start (included) to its end (left to the next piece).</summary>
    static void Straight(List<Vector2d> into, Vector2d from, double length, Vector2d dir, bool chicane, double side, double depth)
    {
        if (length <= 1e-6) return;
        var n = Math.Max(1, (int)Math.Ceiling(length / controlSpacing));
        var right = new Vector2d(dir.y, -dir.x);
        const double chicaneLength = 56.0;
        var chicaneFrom = (length - chicaneLength) * 0.5;
        for (var i = 0; i < n; i++)
        {
            var d = length * i / n;
            var p = from + dir * d;
            if (chicane)
            {
                var u = (d - chicaneFrom) / chicaneLength;
                if (u > 0 && u < 1) p += right * (side * depth * 0.5 * (1.0 - TrackMaths.Cos(2.0 * TrackMaths.pi * u)));
            }
            into.Add(p);
        }
    }

    /// <summary>Points along a corner's arc from its entry (included) to its exit (left to the straight after it).</summary>
    static void Arc(List<Vector2d> into, Corner c, int generator)
    {
        var entry = c.at - c.inDir * c.tangent;
        var left = new Vector2d(-c.inDir.y, c.inDir.x);
        // A positive turn bends toward the in-direction's left in (x, z) as laid out.
        var centre = entry + left * (c.turn >= 0 ? c.radius : -c.radius);
        var spoke = entry - centre;
        var length = Math.Abs(c.turn) * c.radius;
        int n;
        if (generator >= 2)
        {
            // Points about as far apart as the straights' keep the spline from overshooting between them; a bend
            // shorter than half that spacing turns so little that the spline rounds it from the straights' points.
            n = (int)Math.Round(length / controlSpacing);
            if (n == 0) return;
        }
        else n = Math.Max(2, (int)Math.Ceiling(length / controlSpacing));
        for (var i = 0; i < n; i++)
        {
            var a = c.turn * i / n;
            var cos = TrackMaths.Cos(a);
            var sin = TrackMaths.Sin(a);
            into.Add(centre + new Vector2d(spoke.x * cos - spoke.y * sin, spoke.x * sin + spoke.y * cos));
        }
    }
}

/// <summary>A plane vector in doubles, for laying out a generated track.</summary>
public readonly record struct Vector2d(double x, double y)
{
    public static Vector2d operator +(Vector2d a, Vector2d b) => new(a.x + b.x, a.y + b.y);
    public static Vector2d operator -(Vector2d a, Vector2d b) => new(a.x - b.x, a.y - b.y);
    public static Vector2d operator *(Vector2d a, double s) => new(a.x * s, a.y * s);
    public static double Dot(Vector2d a, Vector2d b) => a.x * b.x + a.y * b.y;
    public static double Cross(Vector2d a, Vector2d b) => a.x * b.y - a.y * b.x;
    public double Length() => Math.Sqrt(x * x + y * y);
    public Vector2d Normalized()
    {
        var l = Length();
        return new Vector2d(x / l, y / l);
    }
}
