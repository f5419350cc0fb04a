using System;
using System.Numerics;
using Redline.Engine;

namespace Redline.Content.Tracks;

/// <summary>
/// Props with real shapes: rings of faceted faces whose radius follows a profile up the height and wanders by
/// noise, so peaks, mesas and boulders have outlines of their own; each face carries its own normal, which
/// gives the low-poly facets that catch the sun.
/// </summary>
public static partial class TrackVisuals
{
    /// <summary>Share of the base radius at a share of the height (0 foot, 1 top).</summary>
    delegate float Profile(float up);
    /// <summary>Colour of a face by the share of the height of its middle and a random 0..1 for the face.</summary>
    delegate Vector4 Paint(float up, float jitter);

    static void Lump(MeshBuilder into, Vector3 foot, float radius, float height, int sides, int rows, System.Random rng,
        Profile profile, Paint paint, float wander = 0.22f, float lean = 0f)
    {
        var ring = new Vector3[rows + 1, sides];
        var twist = Between(rng, 0f, MathF.Tau);
        var leanAt = Between(rng, 0f, MathF.Tau);
        var wobble = new float[sides];
        for (var i = 0; i < sides; i++) wobble[i] = 1f + Between(rng, -wander, wander);
        for (var k = 0; k <= rows; k++)
        {
            var up = (float)k / rows;
            var r = radius * profile(up);
            var shift = new Vector3(MathF.Cos(leanAt), 0f, MathF.Sin(leanAt)) * (lean * radius * up * up);
            for (var i = 0; i < sides; i++)
            {
                var (sin, cos) = MathF.SinCos(twist + i * MathF.Tau / sides);
                var w = wobble[i] * (1f + Between(rng, -wander, wander) * 0.4f);
                ring[k, i] = foot + shift + new Vector3(cos * r * w, up * height * (k == rows ? 1f : 1f + Between(rng, -0.04f, 0.04f)), sin * r * w);
            }
        }
        var axisTop = foot + Vector3.UnitY * height;
        for (var k = 0; k < rows; k++)
        for (var i = 0; i < sides; i++)
        {
            var j = (i + 1) % sides;
            var a = ring[k, i];
            var b = ring[k, j];
            var c = ring[k + 1, j];
            var d = ring[k + 1, i];
            var up = (k + 0.5f) / rows;
            var colour = paint(up, (float)rng.NextDouble());
            Facet(into, a, b, c, foot + Vector3.UnitY * (height * up), colour);
            Facet(into, a, c, d, foot + Vector3.UnitY * (height * up), colour);
        }
        // The top: a fan of facets over the last ring (a point when the profile closes, a flat top otherwise).
        var top = Vector3.Zero;
        for (var i = 0; i < sides; i++) top += ring[rows, i];
        top /= sides;
        var topColour = paint(1f, (float)rng.NextDouble());
        for (var i = 0; i < sides; i++)
            Facet(into, ring[rows, i], ring[rows, (i + 1) % sides], top, axisTop - Vector3.UnitY * (height + 1f), topColour);
    }

    /// <summary>One triangle with its own normal, wound to face away from <paramref name="inside"/>.</summary>
    static void Facet(MeshBuilder into, Vector3 a, Vector3 b, Vector3 c, Vector3 inside, Vector4 colour)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-8f) return;
        if (Vector3.Dot(n, (a + b + c) / 3f - inside) < 0f)
        {
            (b, c) = (c, b);
            n = -n;
        }
        n = Vector3.Normalize(n);
        var i = into.AddVertex(a, n, Vector2.Zero, colour);
        into.AddVertex(b, n, Vector2.Zero, colour);
        into.AddVertex(c, n, Vector2.Zero, colour);
        into.AddTriangle(i, i + 1, i + 2);
    }

    static void Peak(MeshBuilder into, Vector3 at, System.Random rng, TrackData data)
    {
        var h = Between(rng, 45f, 95f);
        var rock = new Vector4(0.42f, 0.44f, 0.5f, 1f);
        var snow = new Vector4(0.95f, 0.97f, 1f, 1f);
        var snowLine = Between(rng, 0.45f, 0.6f);
        // A broad foot and a sharp top, snow above a ragged line.
        Lump(into, at - Vector3.UnitY * 3f, h * 0.75f, h, 9, 5, rng,
            up => MathF.Pow(1f - up, 1.35f) + 0.02f,
            (up, j) => up + (j - 0.5f) * 0.2f > snowLine ? Shade(snow, 0.92f + j * 0.08f) : Shade(rock, 0.8f + j * 0.35f),
            wander: 0.28f, lean: Between(rng, 0f, 0.25f));
    }

    static void Mesa(MeshBuilder into, Vector3 at, System.Random rng, TrackData data)
    {
        var w = Between(rng, 22f, 45f);
        var h = Between(rng, 16f, 32f);
        // Strata: bands of paler and redder rock up steep sides, over a scree slope, under a flat cap.
        var bands = new[] { 0.92f, 1.08f, 0.82f, 1.02f, 0.9f, 1.12f };
        Lump(into, at - Vector3.UnitY * 2f, w, h, 11, 6, rng,
            up => up < 0.17f ? 1.3f - up * 1.7f : 1f - (up - 0.17f) * 0.1f,
            (up, j) => Shade(data.stand, bands[Math.Min((int)(up * bands.Length), bands.Length - 1)] * (0.95f + j * 0.1f)),
            wander: 0.18f);
    }

    static void Rock(MeshBuilder into, Vector3 at, System.Random rng, TrackData data)
    {
        var size = Between(rng, 1f, 3.5f);
        var grey = data.scenery == SceneryStyle.desert ? Shade(data.stand, Between(rng, 0.7f, 0.95f)) : Shade(new Vector4(0.5f, 0.5f, 0.52f, 1f), Between(rng, 0.7f, 1.1f));
        Lump(into, at - Vector3.UnitY * (size * 0.15f), size * 0.6f, size * 0.75f, 6, 2, rng,
            up => up < 0.5f ? 1f : 1f - (up - 0.5f) * 1.2f,
            (_, j) => Shade(grey, 0.9f + j * 0.2f), wander: 0.3f);
    }

    /// <summary>A broadleaf tree: a trunk under a faceted round crown or two.</summary>
    static void Broadleaf(MeshBuilder into, Vector3 at, System.Random rng, TrackData data)
    {
        var height = Between(rng, 5f, 11f);
        var crown = Between(rng, 1.8f, 3.4f);
        var green = Shade(data.foliage, Between(rng, 0.75f, 1.2f));
        into.AddCylinder(at + Vector3.UnitY * (height * 0.3f), 0.25f, height * 0.6f, 6, data.trunk, null, false);
        Paint leaves = (up, j) => Shade(green, 0.8f + up * 0.35f + j * 0.1f);
        Lump(into, at + Vector3.UnitY * (height * 0.42f), crown, height * 0.62f, 7, 4, rng,
            up => MathF.Sqrt(MathF.Max(0.02f, MathF.Sin(MathF.PI * MathF.Min(up * 1.05f + 0.05f, 1f)))), leaves, wander: 0.2f);
        if (rng.Next(3) == 0)
            Lump(into, at + Vector3.UnitY * (height * 0.5f) + new Vector3(Between(rng, -1f, 1f), 0f, Between(rng, -1f, 1f)) * crown * 0.8f,
                crown * 0.7f, height * 0.4f, 6, 3, rng, up => MathF.Sqrt(MathF.Max(0.02f, MathF.Sin(MathF.PI * MathF.Min(up + 0.08f, 1f)))), leaves, wander: 0.2f);
    }

    /// <summary>A snowy pine: a faceted cone of three tiers with snow on the top of each.</summary>
    static void Pine(MeshBuilder into, Vector3 at, System.Random rng, TrackData data)
    {
        var h = Between(rng, 6f, 14f);
        var green = Shade(data.foliage, Between(rng, 0.8f, 1.2f));
        var snow = new Vector4(0.94f, 0.96f, 1f, 1f);
        into.AddCylinder(at + Vector3.UnitY * (h * 0.15f), 0.3f, h * 0.3f, 5, data.trunk, null, false);
        var r = h * 0.3f;
        for (var tier = 0; tier < 3; tier++)
        {
            var share = 1f - tier * 0.27f;
            Lump(into, at + Vector3.UnitY * (h * (0.22f + tier * 0.22f)), r * share, h * (0.42f - tier * 0.06f), 7, 2, rng,
                up => (1f - up) * (1f - up * 0.2f) + 0.03f,
                (up, j) => up > 0.7f - j * 0.15f ? snow : Shade(green, 0.85f + j * 0.2f), wander: 0.12f);
        }
    }

    /// <summary>
    /// A city block: its walls, and on each face a facade of windows: lit ones at night (drawn unlit, so they
    /// glow), glass in the walls' frames by day.
    /// </summary>
    static void Building(MeshBuilder into, MeshBuilder facades, Vector3 at, System.Random rng, TrackData data)
    {
        var w = Between(rng, 10f, 22f);
        var d = Between(rng, 10f, 22f);
        var h = MathF.Round(Between(rng, 12f, 58f) / windowStorey) * windowStorey + 1f;
        var turn = Quat.Euler(0f, Between(rng, -8f, 8f), 0f);
        var wall = Shade(data.stand, Between(rng, 0.6f, 1.2f));
        into.AddBox(at + Vector3.UnitY * (h * 0.5f), new Vector3(w, h, d), wall, turn);
        // A roof edge and a plant box on top break the plain box.
        into.AddBox(at + Vector3.UnitY * (h + 0.3f), new Vector3(w + 0.4f, 0.6f, d + 0.4f), Shade(wall, 0.7f), turn);
        if (rng.Next(2) == 0)
            into.AddBox(at + Vector3.UnitY * (h + 1.6f) + Vector3.Transform(new Vector3(Between(rng, -w, w) * 0.2f, 0f, Between(rng, -d, d) * 0.2f), turn),
                new Vector3(w * 0.3f, 2.6f, d * 0.3f), Shade(wall, 0.8f), turn);
        var tint = Shade(Vector4.One, Between(rng, 0.85f, 1.1f));
        var offset = new Vector2(MathF.Floor(Between(rng, 0f, 16f)), MathF.Floor(Between(rng, 0f, 16f)));
        // By night the facade is dark but for its lit windows; by day it takes the walls' colour around the glass.
        var colour = Night(data) ? tint : wall;
        // Each facade runs from the left to the right as seen from in front of it.
        Facade(facades, at, turn, new Vector3(0f, 0f, d * 0.5f + 0.06f), -Vector3.UnitX, w, h, colour, offset);
        Facade(facades, at, turn, new Vector3(0f, 0f, -d * 0.5f - 0.06f), Vector3.UnitX, w, h, colour, offset + new Vector2(5f, 0f));
        Facade(facades, at, turn, new Vector3(w * 0.5f + 0.06f, 0f, 0f), Vector3.UnitZ, d, h, colour, offset + new Vector2(9f, 0f));
        Facade(facades, at, turn, new Vector3(-w * 0.5f - 0.06f, 0f, 0f), -Vector3.UnitZ, d, h, colour, offset + new Vector2(13f, 0f));
    }

    /// <summary>A level under a dark sky: its windows and lamps are lit.</summary>
    static bool Night(TrackData data) => data.sky.X * 0.3f + data.sky.Y * 0.59f + data.sky.Z * 0.11f < 0.3f;

    /// <summary>Metres of one storey and of one window's bay in the window texture.</summary>
    const float windowStorey = 3.5f, windowBay = 3f;

    static void Facade(MeshBuilder into, Vector3 at, Quaternion turn, Vector3 centre, Vector3 across, float width, float height, Vector4 tint, Vector2 offset)
    {
        var r = Vector3.Transform(across, turn) * (width * 0.5f);
        var c = at + Vector3.Transform(centre, turn);
        var low = 1.5f;
        var a = c - r + Vector3.UnitY * low;
        var b = c - r + Vector3.UnitY * height;
        var e = c + r + Vector3.UnitY * height;
        var f = c + r + Vector3.UnitY * low;
        // Whole bays across, whole storeys up; the texture's 16×16 windows repeat from a random corner.
        var bays = MathF.Max(1f, MathF.Round(width / windowBay));
        var storeys = MathF.Max(1f, MathF.Round((height - low) / windowStorey));
        var uvMin = offset / 16f;
        var uvMax = (offset + new Vector2(bays, storeys)) / 16f;
        into.AddQuad(a, b, e, f, tint, uvMin, uvMax);
    }

    /// <summary>
    /// What stands by a race track: people on the grandstand's steps, tents behind the barrier across from it,
    /// and stacks of tyres round the outside of the sharpest corner.
    /// </summary>
    static void Dressing(MeshBuilder into, TrackLine line, float wallAt, TrackData data, TrackTerrain terrain)
    {
        var rng = new System.Random(data.seed + 5);
        var shirts = new[] { data.kerbA, data.kerbB, new Vector4(0.2f, 0.35f, 0.75f, 1f), new Vector4(0.85f, 0.75f, 0.2f, 1f), new Vector4(0.15f, 0.15f, 0.18f, 1f), new Vector4(0.8f, 0.3f, 0.25f, 1f) };
        // The grandstand's five steps (see Grandstand): 50 m long, 1.4 m deep, each 1.8 m higher.
        const float standAlong = -30f, standLength = 50f;
        var f = line.DirectionAt(standAlong + standLength * 0.5f);
        var r = line.RightAt(standAlong + standLength * 0.5f);
        var c = line.PointAt(standAlong + standLength * 0.5f) - r * (wallAt + 9f);
        var turn = Quat.LookRotation(f);
        for (var step = 0; step < 5; step++)
        for (var seat = -standLength * 0.5f + 0.6f; seat < standLength * 0.5f - 0.6f; seat += 0.75f)
        {
            if (rng.NextDouble() < 0.35) continue;
            var at = c - r * (step * 1.4f) + f * seat + Vector3.UnitY * (1f + step * 1.8f);
            var shirt = Shade(shirts[rng.Next(shirts.Length)], Between(rng, 0.8f, 1.1f));
            into.AddBox(at + Vector3.UnitY * 0.35f, new Vector3(0.45f, 0.7f, 0.32f), shirt, turn);
            into.AddBox(at + Vector3.UnitY * 0.86f, new Vector3(0.24f, 0.26f, 0.24f), new Vector4(0.85f, 0.66f, 0.5f, 1f) * Between(rng, 0.6f, 1f) + new Vector4(0, 0, 0, 1f), turn);
        }

        // Tents across the start straight from the grandstand.
        for (var k = 0; k < 4; k++)
        {
            var along = -20f + k * 13f;
            var side = line.RightAt(along);
            var foot = line.PointAt(along) + side * (wallAt + 9f);
            foot.Y = terrain.Height(foot);
            var tentTurn = Quat.LookRotation(line.DirectionAt(along));
            var cloth = k % 2 == 0 ? data.kerbA : data.kerbB;
            into.AddBox(foot + Vector3.UnitY * 1.1f, new Vector3(5f, 2.2f, 5f), Shade(new Vector4(0.92f, 0.92f, 0.9f, 1f), 1f), tentTurn);
            Lump(into, foot + Vector3.UnitY * 2.2f, 3.9f, 1.6f, 4, 1, rng, up => 1f - up, (_, _) => cloth, wander: 0f);
        }

        // Tyre stacks: four tyres high, along both sides of the sharpest corner.
        var apex = TrackScene.SharpestCorner(line);
        var rubber = new Vector4(0.07f, 0.07f, 0.08f, 1f);
        for (var d = apex - 30f; d <= apex + 30f; d += 1.3f)
        foreach (var sideSign in new[] { -1f, 1f })
        {
            var foot = line.PointAt(d) + line.RightAt(d) * (sideSign * (wallAt + TrackBuilder.barrierThickness + 0.7f));
            foot.Y = terrain.Height(foot);
            // Every other tyre a little narrower, so the stack reads as tyres and not as a post.
            for (var t = 0; t < 4; t++)
                into.AddCylinder(foot + Vector3.UnitY * (0.14f + t * 0.27f), t % 2 == 0 ? 0.6f : 0.54f, 0.26f, 10, t % 2 == 0 ? rubber : Shade(rubber, 1.6f));
        }
    }
}
