using System;
using System.Collections.Generic;
using System.Numerics;
using Redline.Engine;

namespace Redline.Content;

/// <summary>
/// What a track looks like: ground, road, striped kerbs, barriers, the finish gantry and grid marks, and
/// scenery (trees, a grandstand) merged into one mesh. Software GL pays per draw call, so the whole
/// track is a handful of meshes.
/// </summary>
public static class TrackVisuals
{
    public static void Build(GameObject root, TrackData data, TrackLine line, List<Vector3> centre, float wallAt)
    {
        var half = data.width * 0.5f;
        var lift = TrackBuilder.roadLift;
        var kerb = TrackBuilder.kerbWidth;

        var groundMesh = new MeshBuilder();
        var (min, max) = Extent(centre);
        var middle = (min + max) * 0.5f;
        groundMesh.AddPlane(new Vector3(middle.X, min.Y, middle.Z), max.X - min.X + 600f, max.Z - min.Z + 600f, 24, 24, MeshBuilder.white, 6f);
        Draw(root, "ground look", groundMesh, new Material("ground") { color = data.ground, mainTexture = Textures.Noise, smoothness = 0.05f });

        var road = new MeshBuilder();
        road.AddSweep(centre, new[] { new Vector2(half, lift), new Vector2(-half, lift) }, MeshBuilder.white, 8f);
        // Edge lines and a dashed centre line, a hair above the asphalt.
        road.AddSweep(centre, new[] { new Vector2(half - 0.3f, lift + 0.004f), new Vector2(half - 0.5f, lift + 0.004f) }, data.line);
        road.AddSweep(centre, new[] { new Vector2(-half + 0.5f, lift + 0.004f), new Vector2(-half + 0.3f, lift + 0.004f) }, data.line);
        Draw(root, "road look", road, new Material("road") { color = data.road, mainTexture = Textures.Asphalt, smoothness = 0.15f });

        var marks = new MeshBuilder();
        for (var i = 0; i < centre.Count; i += 3)
        {
            var d = line.length * i / centre.Count;
            Flat(marks, line, d, 0f, 0.15f, 3f, lift + 0.005f, data.line);
        }
        foreach (var slot in GridMarks(line)) Flat(marks, line, slot.along, slot.side, 1.8f, 0.2f, lift + 0.005f, data.line);
        Checker(marks, line, half, lift + 0.006f);
        Draw(root, "road marks", marks, new Material("road marks") { smoothness = 0.2f });

        var kerbs = new MeshBuilder();
        Vector4 Stripe(int i) => (i / 2) % 2 == 0 ? data.kerbA : data.kerbB;
        kerbs.AddSweep(centre, new[] { new Vector2(half + kerb, lift + 0.01f), new Vector2(half, lift + 0.03f) }, Stripe);
        kerbs.AddSweep(centre, new[] { new Vector2(-half, lift + 0.03f), new Vector2(-half - kerb, lift + 0.01f) }, Stripe);
        Draw(root, "kerbs", kerbs, new Material("kerbs") { smoothness = 0.3f });

        var walls = new MeshBuilder();
        var h = data.barrierHeight;
        var t = TrackBuilder.barrierThickness;
        var dark = data.barrier * 0.75f;
        dark.W = 1f;
        Vector4 Band(int i) => (i / 5) % 2 == 0 ? data.barrier : dark;
        walls.AddSweep(centre, new[] { new Vector2(wallAt + t, 0f), new Vector2(wallAt + t, h), new Vector2(wallAt, h), new Vector2(wallAt, 0f) }, Band, 4f);
        walls.AddSweep(centre, new[] { new Vector2(-wallAt, 0f), new Vector2(-wallAt, h), new Vector2(-wallAt - t, h), new Vector2(-wallAt - t, 0f) }, Band, 4f);
        Draw(root, "barrier look", walls, new Material("barriers") { smoothness = 0.4f });

        var scenery = new MeshBuilder();
        Gantry(scenery, line, wallAt, data);
        Grandstand(scenery, line, wallAt, data);
        Trees(scenery, line, wallAt, data);
        Draw(root, "scenery", scenery, new Material("scenery") { smoothness = 0.1f });
    }

    static (Vector3 min, Vector3 max) Extent(List<Vector3> points)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }

    static void Draw(GameObject root, string name, MeshBuilder builder, Material material)
    {
        var go = new GameObject(name, root.transform);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.mesh = builder.ToMesh(name);
        renderer.sharedMaterial = material;
    }

    /// <summary>A flat rectangle on the road: centred at a distance along the line and an offset across it.</summary>
    static void Flat(MeshBuilder into, TrackLine line, float along, float side, float across, float lengthwise, float height, Vector4 colour)
    {
        var f = line.DirectionAt(along);
        var r = line.RightAt(along);
        var c = line.PointAt(along) + r * side + Vector3.UnitY * height;
        var a = c - r * across * 0.5f - f * lengthwise * 0.5f;
        var b = c - r * across * 0.5f + f * lengthwise * 0.5f;
        var d = c + r * across * 0.5f + f * lengthwise * 0.5f;
        var e = c + r * across * 0.5f - f * lengthwise * 0.5f;
        into.AddQuad(a, b, d, e, colour);
    }

    static IEnumerable<(float along, float side)> GridMarks(TrackLine line)
    {
        for (var i = 0; i < TrackBuilder.gridSlots; i++)
        {
            var d = TrackBuilder.gridStart + (TrackBuilder.gridSlots - 1 - i) * TrackBuilder.gridRowSpacing * 0.5f;
            yield return (d + 2.6f, i % 2 == 0 ? 2.6f : -2.6f);
        }
    }

    static void Checker(MeshBuilder into, TrackLine line, float half, float height)
    {
        const int columns = 12;
        var cell = 2f * half / columns;
        for (var row = 0; row < 2; row++)
        for (var c = 0; c < columns; c++)
        {
            var colour = (row + c) % 2 == 0 ? new Vector4(0.95f, 0.95f, 0.95f, 1f) : new Vector4(0.05f, 0.05f, 0.05f, 1f);
            Flat(into, line, (row - 0.5f) * cell, -half + (c + 0.5f) * cell, cell, cell, height, colour);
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
        into.AddBox(c + Vector3.UnitY * 6.6f - f * 0.21f, new Vector3(2f * span - 2f, 0.5f, 0.02f), new Vector4(0.95f, 0.95f, 0.95f, 1f), turn);
    }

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
            into.AddBox(c - r * (step * 1.4f) + Vector3.UnitY * (0.5f + step * 0.9f) * 0.5f * 2f, new Vector3(1.4f, 1f + step * 1.8f, length), shade, turn);
        }
        into.AddBox(c - r * 3f + Vector3.UnitY * 9.5f, new Vector3(9f, 0.3f, length + 2f), data.kerbB, turn);
        foreach (var end in new[] { -0.5f, 0.5f })
            into.AddBox(c - r * 6f + f * (end * length) + Vector3.UnitY * 4.8f, new Vector3(0.4f, 9.6f, 0.4f), data.stand * 0.6f + new Vector4(0, 0, 0, 0.4f), turn);
    }

    static void Trees(MeshBuilder into, TrackLine line, float wallAt, TrackData data)
    {
        var rng = new System.Random(data.seed);
        var placed = 0;
        for (var attempt = 0; attempt < data.trees * 20 && placed < data.trees; attempt++)
        {
            var along = (float)rng.NextDouble() * line.length;
            var side = rng.Next(2) == 0 ? -1f : 1f;
            var offset = wallAt + 8f + (float)Math.Pow(rng.NextDouble(), 1.6) * 90f;
            var at = line.PointAt(along) + line.RightAt(along) * (side * offset);
            // Far from every part of the road, not only the stretch it was placed beside.
            if (MathF.Abs(line.Locate(at).offset) < wallAt + 6f) continue;
            var height = 5f + (float)rng.NextDouble() * 6f;
            var crown = 1.6f + (float)rng.NextDouble() * 1.6f;
            var green = data.foliage * (0.8f + 0.4f * (float)rng.NextDouble());
            green.W = 1f;
            into.AddCylinder(at + Vector3.UnitY * (height * 0.25f), 0.25f, height * 0.5f, 6, data.trunk, null, false);
            into.AddCylinder(at + Vector3.UnitY * (height * 0.55f), crown, height * 0.35f, 7, green);
            into.AddCylinder(at + Vector3.UnitY * (height * 0.82f), crown * 0.6f, height * 0.3f, 7, green);
            placed++;
        }
    }
}
