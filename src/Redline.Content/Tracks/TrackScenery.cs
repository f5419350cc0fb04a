/*
 * Fills mesh builders with roadside geometry for a track: random props by theme, and fixed pieces
 * such as lamps, sea, gantry, stand and banners. Scenery picks the theme's props and hands each
 * kind to Scatter, which draws spots beside the road, rejects unsuitable ones, calls the prop's
 * builder and then has Shadow measure what was added. A single random generator seeded from the
 * track data runs through all of that, so the same data gives the same layout. The fixed pieces
 * draw no random numbers; apart from the sea, they are placed by distance along the line and by
 * wallAt, the sideways offset of the wall.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Redline.Engine;

namespace Redline.Content.Tracks;

/// <summary>The scenery of each theme beside the road: props scattered clear of it, each varied by the level's seed.</summary>
public static partial class TrackVisuals
{
    /// <summary>
    /// Every Scatter call below shares one generator, so their order matters: adding a call, or
    /// changing a count or a prop's number of draws, moves everything scattered after it. The
    /// divided counts are whole-number divisions, so with fewer than 3 trees the desert gets no
    /// rocks.
    /// </summary>
    static void Scenery(MeshBuilder into, MeshBuilder lamps, MeshBuilder pools, MeshBuilder facades, TrackLine line, float wallAt, TrackData data, TrackTerrain terrain)
    {
        var rng = new System.Random(data.seed);
        switch (data.scenery)
        {
            case SceneryStyle.desert:
                Scatter(into, terrain, line, wallAt, data, rng, data.trees, 90f, Cactus);
                Scatter(into, terrain, line, wallAt, data, rng, data.trees / 3, 60f, Rock);
                Scatter(into, terrain, line, wallAt, data, rng, 10, 220f, Mesa, clearance: 40f);
                break;
            case SceneryStyle.snow:
                Scatter(into, terrain, line, wallAt, data, rng, data.trees, 90f, Pine);
                Scatter(into, terrain, line, wallAt, data, rng, data.trees / 4, 50f, Rock);
                Scatter(into, terrain, line, wallAt, data, rng, 12, 260f, Peak, clearance: 60f);
                break;
            case SceneryStyle.city:
                // The lambda fits Building to the Prop signature by capturing facades. The inner
                // band begins 12 m behind the wall and the outer one 62 m, from the clearance plus
                // Scatter's 2 m.
                Scatter(into, terrain, line, wallAt, data, rng, data.trees, 70f, (m, at, r, d) => Building(m, facades, at, r, d), clearance: 10f);
                Scatter(into, terrain, line, wallAt, data, rng, data.trees / 2, 220f, (m, at, r, d) => Building(m, facades, at, r, d), clearance: 60f);
                StreetLamps(into, lamps, pools, line, wallAt, data);
                break;
            case SceneryStyle.coast:
                // The sea lies toward positive X from shoreX - 20, so palms stop 12 m short of its
                // edge while rocks may stand up to 10 m into it.
                Scatter(into, terrain, line, wallAt, data, rng, data.trees, 70f, Palm, keep: at => at.X < terrain.shoreX - 32f);
                Scatter(into, terrain, line, wallAt, data, rng, data.trees / 4, 40f, Rock, keep: at => at.X < terrain.shoreX - 10f);
                break;
            default:
                Scatter(into, terrain, line, wallAt, data, rng, data.trees, 90f, Broadleaf);
                Scatter(into, terrain, line, wallAt, data, rng, data.trees / 5, 60f, Rock);
                break;
        }
        // At night every track is lit along its road, as the city is at any hour.
        if (data.streetLamps && data.scenery != SceneryStyle.city) StreetLamps(into, lamps, pools, line, wallAt, data);
    }

    /// <summary>
    /// A prop builds itself around the ground point it is given and takes its variation from the
    /// shared generator. Shadow sees only the vertices it adds to the first builder.
    /// </summary>
    delegate void Prop(MeshBuilder into, Vector3 at, System.Random rng, TrackData data);

    /// <summary>Places props beside the road, each clear of every part of it.</summary>
    static void Scatter(MeshBuilder into, TrackTerrain terrain, TrackLine line, float wallAt, TrackData data, System.Random rng, int count, float spread, Prop prop,
        float clearance = 6f, Func<Vector3, bool>? keep = null)
    {
        var placed = 0;
        // Twenty attempts per wanted prop bound the loop, so a cramped track ends up with fewer
        // props instead of hanging.
        for (var attempt = 0; attempt < count * 20 && placed < count; attempt++)
        {
            var along = (float)rng.NextDouble() * line.length;
            var side = rng.Next(2) == 0 ? -1f : 1f;
            // The power pulls props toward the road: a draw of 0.5 gives about 0.33, so with a
            // spread of 90 half of them fall within 30 m of the nearest allowed offset.
            var offset = wallAt + 2f + clearance + (float)Math.Pow(rng.NextDouble(), 1.6) * spread;
            var at = line.PointAt(along) + line.RightAt(along) * (side * offset);
            // The offset clears the road only at the distance drawn; on a winding track the spot
            // may land on another stretch, so it is measured against the line again.
            if (MathF.Abs(line.Locate(at).offset) < wallAt + clearance) continue;
            if (keep is not null && !keep(at)) continue;
            // Sunk a little, so nothing stands on tiptoe on a slope.
            at.Y = terrain.Height(at) - 0.3f;
            // Must be read before the prop is built, as it marks where the prop's own vertices
            // begin.
            var first = into.vertexCount;
            prop(into, at, rng, data);
            Shadow(into, first, at, terrain);
            placed++;
        }
    }

    /// <summary>Bakes the shadow of what the prop just added (from <paramref name="first"/> on), if it is small enough to need one.</summary>
    static void Shadow(MeshBuilder into, int first, Vector3 foot, TrackTerrain terrain)
    {
        // Size comes from the built vertices, so a new prop needs no declared dimensions: radius
        // is the farthest horizontal reach from the foot, top the highest point.
        var radius = 0f;
        var top = foot.Y;
        for (var i = first; i < into.vertexCount; i++)
        {
            var p = into.positions[i];
            radius = MathF.Max(radius, new Vector2(p.X - foot.X, p.Z - foot.Z).Length());
            top = MathF.Max(top, p.Y);
        }
        // Mountains and mesas stand far off, in the haze: their own faces shade them.
        if (radius > 20f) return;
        terrain.Shadow(foot, radius * 0.85f, top - foot.Y);
    }

    /// <summary>
    /// Scaling touches alpha as well, so it is put back to 1 to keep the colour opaque.
    /// </summary>
    static Vector4 Shade(Vector4 colour, float factor)
    {
        var c = colour * factor;
        c.W = 1f;
        return c;
    }

    static float Between(System.Random rng, float a, float b) => a + (float)rng.NextDouble() * (b - a);

    /// <summary>
    /// The arm spans 0.15 to 1.05 m from the axis, starting inside the 0.35 m trunk and ending
    /// under the upright. At h = 4 the arm is centred at 1.8 m and the upright runs from 1.7 to 3.1
    /// m, so the pieces overlap without gaps.
    /// </summary>
    static void Cactus(MeshBuilder into, Vector3 at, System.Random rng, TrackData data)
    {
        var h = Between(rng, 2.5f, 5f);
        var green = Shade(data.foliage, Between(rng, 0.85f, 1.15f));
        into.AddCylinder(at + Vector3.UnitY * (h * 0.5f), 0.35f, h, 6, green);
        var turn = Quat.Euler(0f, Between(rng, 0f, 180f), 0f);
        var right = Vector3.Transform(Vector3.UnitX, turn);
        into.AddBox(at + right * 0.6f + Vector3.UnitY * (h * 0.45f), new Vector3(0.9f, 0.4f, 0.4f), green, turn);
        into.AddCylinder(at + right * 0.95f + Vector3.UnitY * (h * 0.6f), 0.22f, h * 0.35f, 6, green);
    }

    static void StreetLamps(MeshBuilder into, MeshBuilder lamps, MeshBuilder pools, TrackLine line, float wallAt, TrackData data)
    {
        const float spacing = 30f;
        var post = new Vector4(0.2f, 0.21f, 0.24f, 1f);
        // The lamp heads glow in the sun's warm colour; under a pale moon they keep a lamp's own.
        var warm = data.streetLamps ? new Vector4(1f, 0.82f, 0.55f, 1f) : Shade(data.sun, 1f);
        var side = 1f;
        // Stopping half a spacing early keeps the last lamp from crowding the first across the
        // seam: on a 1000 m loop the one at 990 is dropped, leaving 40 m between 960 and the
        // start.
        for (var d = 0f; d < line.length - spacing * 0.5f; d += spacing)
        {
            var at = line.PointAt(d) + line.RightAt(d) * (side * (wallAt + 1.5f));
            into.AddCylinder(at + Vector3.UnitY * 3.5f, 0.12f, 7f, 5, post, null, false);
            // Subtracting along the lamp's side moves toward the road. The rotation lays the box's
            // 2 m Z axis across the road, so the arm reaches from the post to over the head.
            into.AddBox(at - line.RightAt(d) * (side * 0.8f) + Vector3.UnitY * 7f, new Vector3(0.3f, 0.2f, 2f), post, Quat.LookRotation(line.RightAt(d)));
            lamps.AddBox(at - line.RightAt(d) * (side * 1.4f) + Vector3.UnitY * 6.85f, new Vector3(0.6f, 0.15f, 0.6f), warm);
            // A warm pool of light on the road under each lamp, bright in the middle and fading out.
            Pool(pools, line, d, side, wallAt, new Vector4(1f, 0.78f, 0.45f, 1f));
            side = -side;
        }
    }

    /// <summary>
    /// A flat fan of 12 rim points around a hub, 4.5 m across the road by 5 m along it. The fade
    /// comes from blending the hub's alpha to the rim's zero, and the small lift keeps the pool
    /// from flickering against the road surface.
    /// </summary>
    static void Pool(MeshBuilder into, TrackLine line, float d, float side, float wallAt, Vector4 colour)
    {
        const int rings = 6;
        var r = line.RightAt(d);
        var f = line.DirectionAt(d);
        var c = line.PointAt(d) + r * (side * (wallAt - 4f)) + Vector3.UnitY * (TrackBuilder.roadLift + 0.008f);
        var hub = into.AddVertex(c, Vector3.UnitY, Vector2.Zero, colour);
        // Taken after the hub is added, so it is the index of the first rim vertex.
        var rim = into.vertexCount;
        var edge = colour;
        edge.W = 0f;
        for (var i = 0; i < rings * 2; i++)
        {
            var (sin, cos) = MathF.SinCos(i * MathF.PI / rings);
            into.AddVertex(c + r * (cos * 4.5f) + f * (sin * 5f), Vector3.UnitY, Vector2.Zero, edge);
        }
        // Clockwise from above: the angle grows from right toward forward, so each fan triangle runs back.
        for (var i = 0; i < rings * 2; i++) into.AddTriangle(hub, rim + (i + 1) % (rings * 2), rim + i);
    }

    static void Sea(MeshBuilder into, TrackTerrain terrain)
    {
        // From the beach out past the horizon ring, in cells of about 120 m so the sea is cut with the rest.
        var from = terrain.shoreX - 20f;
        var to = terrain.centre.X + terrain.ringRadius + 400f;
        var length = terrain.ringRadius * 2f + 800f;
        // Rounding up keeps cells at 120 m or less: a ring radius of 1000 gives a length of 2800
        // and 24 cells of about 117 m.
        into.AddPlane(new Vector3((from + to) * 0.5f, terrain.seaLevel, terrain.centre.Z), to - from, length,
            (int)MathF.Ceiling((to - from) / 120f), (int)MathF.Ceiling(length / 120f), MeshBuilder.white);
    }

    static void Palm(MeshBuilder into, Vector3 at, System.Random rng, TrackData data)
    {
        var h = Between(rng, 7f, 12f);
        var lean = Quat.Euler(Between(rng, -8f, 8f), 0f, Between(rng, -8f, 8f));
        into.AddCylinder(at + Vector3.UnitY * (h * 0.5f), 0.22f, h, 6, data.trunk, lean, false);
        var top = at + Vector3.Transform(Vector3.UnitY * h, lean);
        var green = Shade(data.foliage, Between(rng, 0.85f, 1.15f));
        // Fronds sit 72° apart with up to 30° of jitter, so neighbours never coincide. Offset and
        // box share one rotation, which keeps each inner end at the crown.
        for (var k = 0; k < 5; k++)
        {
            var turn = Quat.Euler(Between(rng, 10f, 25f), k * 72f + Between(rng, 0f, 30f), 0f);
            into.AddBox(top + Vector3.Transform(new Vector3(0f, -0.3f, 1.6f), turn), new Vector3(0.9f, 0.12f, 3.4f), green, turn);
        }
    }

    static void Gantry(MeshBuilder into, TrackLine line, float wallAt, TrackData data)
    {
        var f = line.DirectionAt(0f);
        var r = line.RightAt(0f);
        var c = line.PointAt(0f);
        var turn = Quat.LookRotation(f);
        var post = new Vector4(0.25f, 0.25f, 0.28f, 1f);
        var span = wallAt + 1f;
        foreach (var side in new[] { -1f, 1f })
            into.AddBox(c + r * (side * span) + Vector3.UnitY * 3.5f, new Vector3(0.5f, 7f, 0.5f), post, turn);
        into.AddBox(c + Vector3.UnitY * 6.6f, new Vector3(2f * span + 0.5f, 1.2f, 0.4f), data.kerbA, turn);
        // The beam's face is 0.2 m from its centre and the panel is 0.02 m thick, so at 0.21 m it
        // sits just proud of the beam, on the side facing cars that approach the line.
        into.AddBox(c + Vector3.UnitY * 6.6f - f * 0.21f, new Vector3(2f * span - 2f, 0.5f, 0.02f), new Vector4(0.95f, 0.95f, 0.95f, 1f), turn);
    }

    /// <summary>
    /// Covers 30 m before the finish to 20 m after it, on the left. One direction, taken at the
    /// middle (distance -5), turns the whole stand, so it follows the road only where that is
    /// straight; the line must accept negative distances.
    /// </summary>
    static void Grandstand(MeshBuilder into, TrackLine line, float wallAt, TrackData data)
    {
        const float along = -30f, length = 50f;
        var f = line.DirectionAt(along + length * 0.5f);
        var r = line.RightAt(along + length * 0.5f);
        var c = line.PointAt(along + length * 0.5f) - r * (wallAt + 9f);
        var turn = Quat.LookRotation(f);
        for (var step = 0; step < 5; step++)
        {
            var shade = step % 2 == 0 ? data.stand : data.stand * 0.85f;
            shade.W = 1f;
            // Each row's centre height is half its box height, so all rows stand on the ground:
            // the tops climb from 1 m to 8.2 m in steps of 1.8 m.
            into.AddBox(c - r * (step * 1.4f) + Vector3.UnitY * (0.5f + step * 0.9f) * 0.5f * 2f, new Vector3(1.4f, 1f + step * 1.8f, length), shade, turn);
        }
        into.AddBox(c - r * 3f + Vector3.UnitY * 9.5f, new Vector3(9f, 0.3f, length + 2f), data.kerbB, turn);
        foreach (var end in new[] { -0.5f, 0.5f })
            into.AddBox(c - r * 6f + f * (end * length) + Vector3.UnitY * 4.8f, new Vector3(0.4f, 9.6f, 0.4f), data.stand * 0.6f + new Vector4(0, 0, 0, 0.4f), turn);
    }

    /// <summary>Flags on poles along both sides of the start straight, in the level's two kerb colours by turns.</summary>
    static void Banners(MeshBuilder into, TrackLine line, float wallAt, TrackData data)
    {
        var post = new Vector4(0.25f, 0.25f, 0.28f, 1f);
        var k = 0;
        for (var d = -40f; d <= 60f; d += 10f)
        foreach (var side in new[] { -1f, 1f })
        {
            var f = line.DirectionAt(d);
            var at = line.PointAt(d) + line.RightAt(d) * (side * (wallAt + 1.2f));
            into.AddBox(at + Vector3.UnitY * 2.5f, new Vector3(0.12f, 5f, 0.12f), post);
            // The counter advances per flag and each stop has two, so the left side gets kerbA and
            // the right kerbB all the way along.
            var flag = k++ % 2 == 0 ? data.kerbA : data.kerbB;
            // The 1 m flag is centred 0.56 m ahead, so its near edge meets the face of the 0.12 m
            // pole.
            into.AddBox(at + Vector3.UnitY * 3.9f + f * 0.56f, new Vector3(0.04f, 1.8f, 1f), flag, Quat.LookRotation(f));
        }
    }
}
