using System;
using System.Collections.Generic;
using System.Numerics;
using Redline.Engine;

namespace Redline.Content.Tracks;

/// <summary>
/// The land around a track, for the eye only: the ground rises and falls by noise away from the road (rolling
/// meadow, dunes, snow drifts, a beach that slopes into the sea) and lies flat along the road's corridor, where
/// the cars drive on the flat collider; a ring of far shapes (hills, mesas, ridges, a skyline, headlands) closes
/// the horizon some 650 m out, in the haze. Everything here is worked out from the level's seed at build time.
/// </summary>
public sealed class TrackTerrain
{
    /// <summary>Metres above the road's ground level at which the noise starts to rise, measured from the barrier.</summary>
    const float flatBeyondWall = 6f, riseOver = 40f;
    /// <summary>Grid spacing near the track and far from it.</summary>
    const float fineStep = 8f, coarseStep = 40f;

    readonly TrackData data;
    readonly TrackLine line;
    readonly float wallAt, level;
    readonly int seed;
    readonly Vector3 min, max;

    /// <summary>Centre and radius of the horizon ring; the ground reaches a little past it.</summary>
    public Vector3 centre { get; }
    public float ringRadius { get; }
    /// <summary>Where the coast's land ends: the beach runs down into the sea from here.</summary>
    public float shoreX => max.X + 45f;
    public float seaLevel => level - 2.2f;

    public TrackTerrain(TrackData data, TrackLine line, float wallAt, Vector3 min, Vector3 max)
    {
        this.data = data;
        this.line = line;
        this.wallAt = wallAt;
        this.min = min;
        this.max = max;
        level = min.Y;
        seed = data.seed;
        centre = new Vector3((min.X + max.X) * 0.5f, level, (min.Z + max.Z) * 0.5f);
        var reach = new Vector2(max.X - min.X, max.Z - min.Z).Length() * 0.5f;
        ringRadius = reach + 680f;
        xs = Axis(min.X, max.X, centre.X);
        zs = Axis(min.Z, max.Z, centre.Z);
        heights = new float[xs.Count, zs.Count];
        for (var i = 0; i < xs.Count; i++)
        for (var j = 0; j < zs.Count; j++)
            heights[i, j] = Height(xs[i], zs[j], Rise(xs[i], zs[j]));
    }

    readonly List<float> xs, zs;
    readonly float[,] heights;

    /// <summary>
    /// The ground's height at a point as its mesh has it (the theme's shapes sampled on the grid, flat along the
    /// road), so what stands on the ground or lies on it meets the drawn surface exactly.
    /// </summary>
    public float Height(Vector3 at)
    {
        var i = Cell(xs, at.X);
        var j = Cell(zs, at.Z);
        var u = Math.Clamp((at.X - xs[i]) / (xs[i + 1] - xs[i]), 0f, 1f);
        var v = Math.Clamp((at.Z - zs[j]) / (zs[j + 1] - zs[j]), 0f, 1f);
        float h00 = heights[i, j], h10 = heights[i + 1, j], h01 = heights[i, j + 1], h11 = heights[i + 1, j + 1];
        // Each cell is cut along its diagonal from (i, j) to (i + 1, j + 1), as the mesh's triangles are.
        return v >= u ? h00 + (h11 - h01) * u + (h01 - h00) * v : h00 + (h10 - h00) * u + (h11 - h10) * v;
    }

    static int Cell(List<float> axis, float value)
    {
        var at = axis.BinarySearch(value);
        if (at < 0) at = ~at - 1;
        return Math.Clamp(at, 0, axis.Count - 2);
    }

    /// <summary>0 on the road's corridor, 1 well clear of it.</summary>
    float Rise(float x, float z)
    {
        // Far outside the track's box nothing is near the road: skip the search along the line.
        if (x < min.X - 120f || x > max.X + 120f || z < min.Z - 120f || z > max.Z + 120f) return 1f;
        var off = MathF.Abs(line.Locate(new Vector3(x, 0f, z)).offset) - wallAt - flatBeyondWall;
        return Smooth(off / riseOver);
    }

    float Height(float x, float z, float rise)
    {
        var h = data.scenery switch
        {
            SceneryStyle.desert => Dunes(x, z),
            SceneryStyle.snow => 5f * Fbm(x / 70f, z / 70f, 3) + 14f * Fbm(x / 260f, z / 260f, 2) - 6f,
            SceneryStyle.city => 0f,
            SceneryStyle.coast => 8f * Fbm(x / 110f, z / 110f, 3) - 3f,
            _ => 14f * Fbm(x / 160f, z / 160f, 3) + 3f * Fbm(x / 45f, z / 45f, 2) - 7f,
        };
        // Away from the track the land climbs gently toward the horizon, so it never reads as a table top.
        var far = new Vector2(x - centre.X, z - centre.Z).Length();
        if (data.scenery != SceneryStyle.city) h += MathF.Max(0f, far - ringRadius * 0.55f) * 0.035f;
        if (data.scenery == SceneryStyle.coast)
        {
            // The land falls away toward the sea from well inside the track, so the water shows over the beach
            // from the road; past the water's edge the bed goes on down.
            var from = max.X - 140f;
            var east = Smooth((x - from) / (shoreX - from));
            h = h * (1f - east) - east * 3f - MathF.Max(0f, x - shoreX) * 0.05f;
        }
        h *= rise;
        return level + h;
    }

    float Dunes(float x, float z)
    {
        // Long crests across the wind, bent by noise: a soft back slope and a steeper lee.
        var warp = Fbm(x / 180f, z / 180f, 2) * 4f;
        var phase = (x * 0.8f + z * 0.6f) / 55f + warp;
        var wave = phase - MathF.Floor(phase);
        var crest = wave < 0.7f ? wave / 0.7f : (1f - wave) / 0.3f;
        return 5.5f * Smooth(crest) * (0.5f + Fbm(x / 90f, z / 90f, 2)) + 3f * Fbm(x / 300f, z / 300f, 2) - 2.5f;
    }

    static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>Shadows of the props, laid on the ground as it is built (see <see cref="Shadow"/>).</summary>
    public readonly MeshBuilder shadows = new();

    /// <summary>
    /// A prop's shadow baked onto the ground: an oval stretched away from the sun, darkest in the middle and
    /// fading to the ground's own colour at its rim, in the ground's material, so it blends in with no edge.
    /// Drawn where the sun casts no shadow of its own (low quality), so nothing seems to float.
    /// </summary>
    public void Shadow(Vector3 foot, float radius, float height)
    {
        const int sides = 14;
        var sun = data.sunDirection;
        var flat = new Vector3(sun.X, 0f, sun.Z);
        var reach = flat.Length() / MathF.Max(-sun.Y, 0.2f);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        var side = new Vector3(-flat.Z, 0f, flat.X);
        var along = radius + height * reach * 0.4f;
        var centre = foot + flat * (height * reach * 0.4f);
        // Three rings, so the oval follows the ground's folds instead of cutting through them.
        const int rings = 3;
        var hub = shadows.AddVertex(OnGround(centre), Vector3.UnitY, Uv(centre), Dark(centre, 0.5f));
        var previous = -1;
        for (var k = 1; k <= rings; k++)
        {
            var share = (float)k / rings;
            var ring = shadows.vertexCount;
            for (var i = 0; i < sides; i++)
            {
                var (sin, cos) = MathF.SinCos(i * MathF.Tau / sides);
                var p = centre + flat * (cos * along * share) + side * (sin * radius * 1.1f * share);
                shadows.AddVertex(OnGround(p), Vector3.UnitY, Uv(p), Dark(p, 0.5f + 0.5f * share * share));
            }
            for (var i = 0; i < sides; i++)
            {
                var a = ring + i;
                var b = ring + (i + 1) % sides;
                if (previous < 0) Up(hub, a, b);
                else
                {
                    Up(previous + i, a, b);
                    Up(previous + i, b, previous + (i + 1) % sides);
                }
            }
            previous = ring;
        }
    }

    /// <summary>A triangle of the shadows, wound to face up like the ground's own.</summary>
    void Up(int a, int b, int c)
    {
        var n = Vector3.Cross(shadows.positions[b] - shadows.positions[a], shadows.positions[c] - shadows.positions[a]);
        if (n.Y > 0f) shadows.AddTriangle(a, b, c);
        else shadows.AddTriangle(a, c, b);
    }

    Vector3 OnGround(Vector3 p) => new(p.X, Height(p) + 0.05f, p.Z);

    static Vector2 Uv(Vector3 p) => new(p.X / 6f, p.Z / 6f);

    Vector4 Dark(Vector3 p, float share)
    {
        var c = GroundColour(new Vector3(p.X, Height(p), p.Z), Vector3.UnitY) * share;
        c.W = 1f;
        return c;
    }

    /// <summary>The ground mesh: fine near the track, coarse out to the horizon ring; coloured by height and slope.</summary>
    public MeshBuilder Ground()
    {
        var mesh = new MeshBuilder();
        var first = mesh.vertexCount;
        for (var j = 0; j < zs.Count; j++)
        for (var i = 0; i < xs.Count; i++)
        {
            var i0 = Math.Max(i - 1, 0);
            var i1 = Math.Min(i + 1, xs.Count - 1);
            var j0 = Math.Max(j - 1, 0);
            var j1 = Math.Min(j + 1, zs.Count - 1);
            var dx = (heights[i1, j] - heights[i0, j]) / MathF.Max(xs[i1] - xs[i0], 0.01f);
            var dz = (heights[i, j1] - heights[i, j0]) / MathF.Max(zs[j1] - zs[j0], 0.01f);
            var normal = Vector3.Normalize(new Vector3(-dx, 1f, -dz));
            var p = new Vector3(xs[i], heights[i, j], zs[j]);
            mesh.AddVertex(p, normal, new Vector2(p.X / 6f, p.Z / 6f), GroundColour(p, normal));
        }
        var row = xs.Count;
        for (var j = 0; j < zs.Count - 1; j++)
        for (var i = 0; i < xs.Count - 1; i++)
        {
            var a = first + j * row + i;
            mesh.AddTriangle(a, a + row, a + row + 1);
            mesh.AddTriangle(a, a + row + 1, a + 1);
        }
        return mesh;
    }

    List<float> Axis(float low, float high, float middle)
    {
        var outer = ringRadius + 120f;
        var values = new List<float>();
        var fineLow = low - 160f;
        var fineHigh = high + 160f;
        for (var v = middle - outer; v < fineLow; v += coarseStep) values.Add(v);
        for (var v = fineLow; v < fineHigh; v += fineStep) values.Add(v);
        for (var v = fineHigh; v < middle + outer; v += coarseStep) values.Add(v);
        values.Add(middle + outer);
        return values;
    }

    /// <summary>
    /// Vertex colour of the ground (the material's colour multiplies it): lighter crests and darker hollows,
    /// bare patches on steep slopes, sand by the sea.
    /// </summary>
    Vector4 GroundColour(Vector3 p, Vector3 normal)
    {
        var patch = Fbm(p.X / 35f, p.Z / 35f, 2);
        var tone = 0.86f + 0.26f * patch + Math.Clamp((p.Y - level) * 0.02f, -0.08f, 0.1f);
        var c = new Vector3(tone);
        var steep = 1f - normal.Y;
        switch (data.scenery)
        {
            case SceneryStyle.forest:
                // Drier, yellower grass in patches; earth where it is steep.
                c *= Vector3.Lerp(Vector3.One, new Vector3(1.12f, 1.05f, 0.75f), Smooth((patch - 0.55f) * 4f));
                c = Vector3.Lerp(c, new Vector3(0.95f, 0.8f, 0.6f), Math.Clamp(steep * 6f, 0f, 0.5f));
                break;
            case SceneryStyle.desert:
                c *= Vector3.Lerp(new Vector3(0.92f, 0.9f, 0.92f), new Vector3(1.06f, 1.04f, 1f), Math.Clamp(normal.X * 2f + 0.5f, 0f, 1f));
                break;
            case SceneryStyle.snow:
                c = Vector3.Lerp(c, new Vector3(0.78f, 0.8f, 0.86f), Math.Clamp(steep * 8f, 0f, 0.6f));
                break;
            case SceneryStyle.coast:
                var sand = Smooth((p.X - (shoreX - 38f)) / 12f);
                var dry = new Vector3(0.93f, 0.84f, 0.62f) / Vector3.Max(new Vector3(data.ground.X, data.ground.Y, data.ground.Z), new Vector3(0.05f));
                c = Vector3.Lerp(c, dry * (p.Y < seaLevel + 0.3f ? 0.75f : 1f), sand);
                break;
        }
        return new Vector4(c, 1f);
    }

    /// <summary>
    /// The far shapes all round the track, in two rows (the back one higher and paler): a strip of quads whose
    /// top follows the theme's skyline, standing on ground well below the land so no gap shows under it.
    /// </summary>
    public MeshBuilder Horizon()
    {
        var mesh = new MeshBuilder();
        Ring(mesh, ringRadius + 260f, 1.35f, 0.82f, 101);
        Ring(mesh, ringRadius, 1f, 1f, 0);
        return mesh;
    }

    void Ring(MeshBuilder into, float radius, float heightScale, float shade, int salt)
    {
        var segments = data.scenery == SceneryStyle.city ? 600 : 240;
        var bottom = level - 40f;
        var profile = new float[segments + 1];
        for (var s = 0; s <= segments; s++) profile[s] = Skyline((float)s / segments, salt) * heightScale;
        var (bands, colours) = Bands();
        for (var s = 0; s < segments; s++)
        {
            var a = Around(s, segments, radius);
            var b = Around(s + 1, segments, radius);
            var ha = profile[s];
            var hb = profile[s + 1];
            // A skyline's blocks have upright sides: each piece of the ring keeps one height.
            if (data.scenery == SceneryStyle.city) hb = ha = Skyline((s + 0.5f) / segments, salt) * heightScale;
            if (ha <= 0.5f && hb <= 0.5f) continue;
            // Facing the track, leaning back a little so the sun catches the slopes.
            var inward = Vector3.Normalize(centre - (a + b) * 0.5f);
            inward.Y = 0f;
            var normal = Vector3.Normalize(inward + Vector3.UnitY * 0.6f);
            var lowA = bottom;
            var lowB = bottom;
            for (var k = 0; k < bands.Length; k++)
            {
                var topA = level + ha * bands[k];
                var topB = level + hb * bands[k];
                var colour = new Vector4(colours[k] * shade, 1f);
                var i = into.AddVertex(new Vector3(a.X, lowA, a.Z), normal, Vector2.Zero, colour);
                into.AddVertex(new Vector3(a.X, topA, a.Z), normal, Vector2.Zero, colour);
                into.AddVertex(new Vector3(b.X, topB, b.Z), normal, Vector2.Zero, colour);
                into.AddVertex(new Vector3(b.X, lowB, b.Z), normal, Vector2.Zero, colour);
                // Seen from the centre, going round in the ring's order: a, its top, b's top, b.
                into.AddTriangle(i, i + 2, i + 1);
                into.AddTriangle(i, i + 3, i + 2);
                lowA = topA;
                lowB = topB;
            }
        }
    }

    Vector3 Around(int s, int segments, float radius)
    {
        var (sin, cos) = MathF.SinCos(s * MathF.Tau / segments);
        return centre + new Vector3(cos * radius, 0f, sin * radius);
    }

    /// <summary>Height of the far shapes at a share of the way round (0..1).</summary>
    float Skyline(float u, int salt)
    {
        var x = u * 64f;
        var (sin, cos) = MathF.SinCos(u * MathF.Tau);
        switch (data.scenery)
        {
            case SceneryStyle.desert:
            {
                // Mesas: flat tops on steep sides, with low ground between.
                var n = Fbm(x * 0.35f, salt * 0.37f, 3);
                var top = Smooth((n - 0.5f) * 9f);
                return 10f + 8f * Fbm(x, salt, 2) + top * (40f + 30f * Fbm(x * 0.1f, salt + 3, 1));
            }
            case SceneryStyle.snow:
            {
                // Ridges: sharp folded peaks.
                var ridge = 1f - MathF.Abs(Fbm(x * 0.6f, salt * 0.37f, 4) * 2f - 1f);
                return 60f + 230f * ridge * ridge + 40f * Fbm(x * 0.15f, salt + 7, 2);
            }
            case SceneryStyle.city:
            {
                // A skyline: blocks of a few metres' width at stepped heights, a tower now and then.
                var block = MathF.Floor(u * 150f);
                var h = 25f + 70f * Hash((int)block, salt, seed);
                if (Hash((int)block, salt + 1, seed) > 0.88f) h += 90f;
                return h;
            }
            case SceneryStyle.coast:
            {
                // Headlands on the land side; the sea side (toward +x) stays open to the horizon.
                var land = Smooth((-cos + 0.25f) * 2.5f);
                return land * (25f + 70f * Fbm(x * 0.4f, salt * 0.37f, 3));
            }
            default:
                // Wooded hills.
                return 28f + 55f * Fbm(x * 0.3f, salt * 0.37f, 3) + 10f * Fbm(x * 1.3f, salt, 2);
        }
    }

    /// <summary>Bands up the far shapes (shares of their height) and each band's colour.</summary>
    (float[] shares, Vector3[] colours) Bands()
    {
        var ground = new Vector3(data.ground.X, data.ground.Y, data.ground.Z);
        var foliage = new Vector3(data.foliage.X, data.foliage.Y, data.foliage.Z);
        var stand = new Vector3(data.stand.X, data.stand.Y, data.stand.Z);
        var rock = new Vector3(0.42f, 0.44f, 0.5f);
        var snow = new Vector3(0.93f, 0.95f, 1f);
        return data.scenery switch
        {
            // Strata: bands of paler and redder rock.
            SceneryStyle.desert => (new[] { 0.3f, 0.5f, 0.62f, 0.8f, 1f },
                new[] { stand * 0.95f, stand * 1.1f, stand * 0.8f, stand * 1.05f, stand * 0.9f }),
            // Rock, then the snow line.
            SceneryStyle.snow => (new[] { 0.35f, 0.62f, 1f }, new[] { rock * 0.9f, rock, snow }),
            SceneryStyle.city => (new[] { 1f }, new[] { stand * 0.35f }),
            SceneryStyle.coast => (new[] { 0.6f, 1f }, new[] { new Vector3(0.55f, 0.45f, 0.36f), foliage * 0.7f }),
            _ => (new[] { 1f }, new[] { Vector3.Lerp(foliage, ground, 0.3f) * 0.8f }),
        };
    }

    // Value noise from an integer hash: the same land for the same seed on every machine.
    static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            var h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xffffff) / 16777216f;
        }
    }

    float Noise(float x, float z)
    {
        var x0 = (int)MathF.Floor(x);
        var z0 = (int)MathF.Floor(z);
        var fx = Smooth(x - x0);
        var fz = Smooth(z - z0);
        var a = Hash(x0, z0, seed);
        var b = Hash(x0 + 1, z0, seed);
        var c = Hash(x0, z0 + 1, seed);
        var d = Hash(x0 + 1, z0 + 1, seed);
        return a + (b - a) * fx + (c - a) * fz + (a - b - c + d) * fx * fz;
    }

    /// <summary>Octaves of value noise, 0..1 around 0.5.</summary>
    float Fbm(float x, float z, int octaves)
    {
        var sum = 0f;
        var weight = 0.5f;
        var total = 0f;
        for (var o = 0; o < octaves; o++)
        {
            sum += Noise(x, z) * weight;
            total += weight;
            x = x * 2.03f + 17.1f;
            z = z * 2.03f + 5.3f;
            weight *= 0.5f;
        }
        return sum / total;
    }
}
