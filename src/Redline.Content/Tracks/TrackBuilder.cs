using System;
using System.Collections.Generic;
using System.Numerics;
using Redline.Engine;

namespace Redline.Content.Tracks;

/// <summary>A track built into a scene: its objects and the facts a race or a test needs about it.</summary>
public sealed class BuiltTrack
{
    public required TrackData data;
    public required TrackLine line;
    public required GameObject root;
    /// <summary>The object tagged "path"; its trackWaypoints holds the nodes in driving order.</summary>
    public required trackWaypoints path;
    /// <summary>The finish line: on the road, facing the driving direction; its object is tagged "Finish".</summary>
    public required Transform finish;
    /// <summary>Grid slots just past the finish, front first, facing the driving direction.</summary>
    public required Transform[] grid;

    /// <summary>Half the width a car may use: the road and its kerbs.</summary>
    public float drivableHalfWidth => data.width * 0.5f + TrackBuilder.kerbWidth;
}

/// <summary>
/// Builds a closed track from its data: road ribbon, kerbs, barriers on both sides and ground, all static
/// colliders with their surfaces (the ground beside the road slows a car and loosens its grip); the driving line's nodes; the finish line and the start grid just past it.
/// </summary>
public static class TrackBuilder
{
    /// <summary>Metres of kerb outside each road edge.</summary>
    public const float kerbWidth = 1.2f;
    /// <summary>The road lies this far above the ground so the two never fight on screen.</summary>
    public const float roadLift = 0.02f;
    public const float barrierThickness = 0.6f;
    /// <summary>Metres from the finish line to the front grid slot, and between rows.</summary>
    public const float gridStart = 12f, gridRowSpacing = 9f;
    public const int gridSlots = 8;
    /// <summary>Metres between the centre-line samples the road is built from.</summary>
    public const float ribbonStep = 2f;

    public static BuiltTrack Build(TrackData data)
    {
        var line = new TrackLine(data.points, start: data.startOffset);
        var root = new GameObject(data.name);
        var half = data.width * 0.5f;

        var centre = line.Sample(ribbonStep);
        var n = centre.Count;
        var rights = new Vector3[n];
        for (var i = 0; i < n; i++) rights[i] = line.RightAt(line.length * i / n);

        BuildGround(root, data, centre);

        var wallAt = half + kerbWidth + data.runoff;
        // The colliders' faces run on along straights and gentle bends (up to a limit); the look keeps every sample.
        var faces = FaceBreaks(centre, rights, wallAt + barrierThickness);

        var road = new GameObject("road", root.transform);
        var roadCollider = road.AddComponent<MeshCollider>();
        var (roadVertices, roadTriangles) = Strip(centre, rights, faces, -half, half, roadLift);
        roadCollider.SetMesh(roadVertices, roadTriangles);
        Surfaces.Apply(roadCollider, Surfaces.road);
        // The kerbs are a surface of their own: full grip, but they rumble.
        foreach (var (kerbName, from, to) in new[] { ("kerb right", half, half + kerbWidth), ("kerb left", -half - kerbWidth, -half) })
        {
            var kerb = new GameObject(kerbName, root.transform).AddComponent<MeshCollider>();
            var (kerbVertices, kerbTriangles) = Strip(centre, rights, faces, from, to, roadLift);
            kerb.SetMesh(kerbVertices, kerbTriangles);
            Surfaces.Apply(kerb, Surfaces.kerb);
        }

        var barriers = new GameObject("barriers", root.transform);
        // On a track with hills the run-off rises and falls with the road, up to the barriers, over the flat ground.
        if (IsHilly(data))
            foreach (var (runoffName, from, to) in new[] { ("runoff right", half + kerbWidth, wallAt + barrierThickness), ("runoff left", -wallAt - barrierThickness, -half - kerbWidth) })
            {
                var runoff = new GameObject(runoffName, root.transform).AddComponent<MeshCollider>();
                var (runoffVertices, runoffTriangles) = Strip(centre, rights, faces, from, to, 0f);
                runoff.SetMesh(runoffVertices, runoffTriangles);
                Surfaces.Apply(runoff, Surfaces.OffRoad(data.scenery));
            }
        var (wallVertices, wallTriangles) = Walls(centre, rights, faces, wallAt, data.barrierHeight);
        barriers.AddComponent<MeshCollider>().SetMesh(wallVertices, wallTriangles);

        var path = BuildPath(root, line, data.nodeSpacing);
        var finish = BuildFinish(root, line, data);
        var grid = BuildGrid(root, line);

        // The look of the track is only ever seen: a host that draws nothing goes without it.
        if (EngineHost.Current?.render.drawn != false) TrackVisuals.Build(root, data, line, centre, wallAt);

        return new BuiltTrack { data = data, line = line, root = root, path = path, finish = finish, grid = grid };
    }

    /// <summary>Whether any part of the centre line stands above or below the rest: the career tracks are level.</summary>
    public static bool IsHilly(TrackData data)
    {
        foreach (var p in data.points)
            if (p.Y != data.points[0].Y) return true;
        return false;
    }

    static void BuildGround(GameObject root, TrackData data, List<Vector3> centre)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in centre)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        var ground = new GameObject("ground", root.transform);
        var middle = (min + max) * 0.5f;
        ground.transform.position = new Vector3(middle.X, min.Y - 0.5f, middle.Z);
        var box = ground.AddComponent<BoxCollider>();
        box.size = new Vector3(max.X - min.X + 600f, 1f, max.Z - min.Z + 600f);
        Surfaces.Apply(box, Surfaces.OffRoad(data.scenery));
    }

    /// <summary>Longest a collider face runs along a straight, metres: longer faces' boxes would take in more of the cars beside them.</summary>
    public const float longestFace = 24f;
    /// <summary>
    /// Metres a centre-line sample, or an edge point out to the barriers, may stand off a merged face's edge: where
    /// the solid road and barriers stand off the drawn ones at most. On the level career tracks only sideways.
    /// </summary>
    const float faceTolerance = 0.025f;

    /// <summary>
    /// The samples where the colliders' faces begin, in order from 0: a face runs on over the samples that lie on
    /// one straight line with it, centre and edges out to <paramref name="reach"/> each side, up to
    /// <see cref="longestFace"/>. On a tight bend every sample begins a face; a straight or a gentle bend is a few
    /// long faces. The road, kerbs, run-off and barriers share the breaks, so their edges meet vertex to vertex.
    /// </summary>
    static List<int> FaceBreaks(List<Vector3> centre, Vector3[] rights, float reach)
    {
        var n = centre.Count;
        var breaks = new List<int> { 0 };
        var start = 0;
        for (var end = 2; end <= n; end++)
        {
            // The face from start to end (end == n closes the loop at sample 0) must hold every sample between.
            var fits = end < n && Vector3.Distance(centre[start], centre[end]) <= longestFace;
            for (var k = start + 1; fits && k < end; k++)
                fits = OnChord(centre, rights, start, end, k, 0f) && OnChord(centre, rights, start, end, k, reach) && OnChord(centre, rights, start, end, k, -reach);
            if (fits) continue;
            start = end - 1;
            if (start < n) breaks.Add(start);
        }
        return breaks;
    }

    static bool OnChord(List<Vector3> centre, Vector3[] rights, int start, int end, int k, float offset)
    {
        var a = centre[start] + rights[start] * offset;
        var b = centre[end] + rights[end] * offset;
        var p = centre[k] + rights[k] * offset;
        var along = b - a;
        var t = Vector3.Dot(p - a, along) / along.LengthSquared();
        return t > 0f && t < 1f && Vector3.Distance(a + along * t, p) <= faceTolerance;
    }

    /// <summary>A flat band between two offsets from the centre line, facing up, one quad from each face break to the next.</summary>
    static (Vector3[], int[]) Strip(List<Vector3> centre, Vector3[] rights, List<int> faces, float from, float to, float lift)
    {
        var m = faces.Count;
        var vertices = new Vector3[m * 2];
        var triangles = new int[m * 6];
        for (var f = 0; f < m; f++)
        {
            var i = faces[f];
            var c = centre[i] + Vector3.UnitY * lift;
            vertices[2 * f] = c + rights[i] * from;
            vertices[2 * f + 1] = c + rights[i] * to;
            var g = (f + 1) % m;
            var t = f * 6;
            // Clockwise seen from above: left(f), left(g), right(g) / left(f), right(g), right(f).
            triangles[t] = 2 * f;
            triangles[t + 1] = 2 * g;
            triangles[t + 2] = 2 * g + 1;
            triangles[t + 3] = 2 * f;
            triangles[t + 4] = 2 * g + 1;
            triangles[t + 5] = 2 * f + 1;
        }
        return (vertices, triangles);
    }

    /// <summary>
    /// Both barriers swept along the line: inner face, top and outer face each side, facing out of the wall, one
    /// quad of each from each face break to the next.
    /// </summary>
    static (Vector3[], int[]) Walls(List<Vector3> centre, Vector3[] rights, List<int> faces, float offset, float height)
    {
        var m = faces.Count;
        var vertices = new List<Vector3>(m * 8);
        var triangles = new List<int>(m * 36);
        foreach (var side in new[] { 1f, -1f })
        {
            var first = vertices.Count;
            for (var f = 0; f < m; f++)
            {
                var i = faces[f];
                var inner = centre[i] + rights[i] * (side * offset);
                var outer = centre[i] + rights[i] * (side * (offset + barrierThickness));
                vertices.Add(inner);
                vertices.Add(inner + Vector3.UnitY * height);
                vertices.Add(outer + Vector3.UnitY * height);
                vertices.Add(outer);
            }
            for (var f = 0; f < m; f++)
            {
                var a = first + 4 * f;
                var b = first + 4 * ((f + 1) % m);
                for (var k = 0; k < 3; k++)
                {
                    // Ray casts and contacts see front faces only: the left wall's faces wind the other way.
                    if (side > 0) Quad(triangles, a + k, b + k, b + k + 1, a + k + 1);
                    else Quad(triangles, a + k, a + k + 1, b + k + 1, b + k);
                }
            }
        }
        return (vertices.ToArray(), triangles.ToArray());
    }

    static void Quad(List<int> into, int a, int b, int c, int d)
    {
        into.Add(a);
        into.Add(b);
        into.Add(c);
        into.Add(a);
        into.Add(c);
        into.Add(d);
    }

    static trackWaypoints BuildPath(GameObject root, TrackLine line, float spacing)
    {
        var pathObject = new GameObject("path", root.transform) { tag = "path" };
        var count = Math.Max(2, (int)MathF.Round(line.length / spacing));
        for (var i = 0; i < count; i++)
        {
            var d = line.length * i / count;
            var node = new GameObject("Waypoint " + (i + 1), pathObject.transform);
            node.transform.position = line.PointAt(d) + Vector3.UnitY * (roadLift + 0.5f);
            node.transform.rotation = Quat.LookRotation(line.DirectionAt(d));
        }
        var waypoints = pathObject.AddComponent<trackWaypoints>();
        waypoints.linecolor = new Vector4(1f, 0.8f, 0.1f, 1f);
        waypoints.SphereRadius = 0.6f;
        waypoints.RebuildNodes();
        return waypoints;
    }

    static Transform BuildFinish(GameObject root, TrackLine line, TrackData data)
    {
        var finish = new GameObject("finish line", root.transform) { tag = "Finish" };
        finish.transform.position = line.PointAt(0f) + Vector3.UnitY * roadLift;
        finish.transform.rotation = Quat.LookRotation(line.DirectionAt(0f));
        var volume = finish.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        volume.center = new Vector3(0f, 1.5f, 0f);
        volume.size = new Vector3(data.width + 2f * (kerbWidth + data.runoff), 3f, 1f);
        return finish.transform;
    }

    static Transform[] BuildGrid(GameObject root, TrackLine line)
    {
        var grid = new GameObject("start grid", root.transform);
        var slots = new Transform[gridSlots];
        for (var i = 0; i < gridSlots; i++)
        {
            // Two staggered columns, the pole on the right of the road.
            var d = gridStart + (gridSlots - 1 - i) * gridRowSpacing * 0.5f;
            var side = i % 2 == 0 ? 2.6f : -2.6f;
            var slot = new GameObject("slot " + i, grid.transform);
            slot.transform.position = line.PointAt(d) + line.RightAt(d) * side + Vector3.UnitY * roadLift;
            slot.transform.rotation = Quat.LookRotation(line.DirectionAt(d));
            slots[i] = slot.transform;
        }
        return slots;
    }
}
