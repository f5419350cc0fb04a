using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Redline.Content;
using Redline.Engine;

namespace Redline.Game.Tests.Content;

/// <summary>
/// The shapes the game draws: car bodies and wheels are closed solids (no holes to see through, no
/// inside-out faces), every face of every car and every level's scenery looks the way its normals say,
/// and no triangle is too thin to have a face.
/// </summary>
public class MeshShapeTests : IDisposable
{
    readonly EngineHost host = new();

    public void Dispose() => host.Dispose();

    public static TheoryData<string> CarNames() => new(ContentData.Cars.Select(c => c.carName));

    public static TheoryData<string> TrackNames() => new(ContentData.Tracks.Keys.OrderBy(n => n, StringComparer.Ordinal));

    static CarMeshes Car(string name) => CarBodies.Build(ContentData.Cars.Single(c => c.carName == name));

    [Theory]
    [MemberData(nameof(CarNames))]
    public void CarBody_IsClosedAndFacesOut(string name)
    {
        var car = Car(name);
        var body = new[] { car.paint, car.glass, car.trim, car.headLamps, car.brakeLamps };
        AssertClosedOutward(name + " body", body);
        AssertClosedOutward(name + " left wheel", car.leftWheel);
        AssertClosedOutward(name + " right wheel", car.rightWheel);
        if (car.stockWing is { } wing) AssertClosedOutward(name + " wing", wing);
    }

    [Theory]
    [MemberData(nameof(CarNames))]
    public void CarMeshes_HaveNoDegenerateTriangles_AndNormalsAgreeWithFaces(string name)
    {
        var car = Car(name);
        foreach (var mesh in new[] { car.paint, car.glass, car.trim, car.headLamps, car.brakeLamps, car.contactShadow, car.leftWheel, car.rightWheel })
            AssertFacesMatchNormals(mesh);
    }

    [Theory]
    [MemberData(nameof(CarNames))]
    public void GarageSpoilers_AreClosedAndFaceOut(string name)
    {
        var template = CarCatalogue.For(host).Player(ContentData.Cars.ToList().FindIndex(c => c.carName == name));
        var spoilers = template.transform.Find(CarUpgradeParts.spoilersName)!;
        foreach (var renderer in spoilers.gameObject.GetComponentsInChildren<MeshRenderer>(true))
            AssertClosedOutward(name + " " + renderer.gameObject.name, renderer.mesh!);
    }

    [Theory]
    [MemberData(nameof(CarNames))]
    public void GarageSpoilers_StandOnTheBody_NeitherFloatingNorSunk(string name)
    {
        var index = ContentData.Cars.ToList().FindIndex(c => c.carName == name);
        var spoilers = CarCatalogue.For(host).Player(index).transform.Find(CarUpgradeParts.spoilersName)!;
        foreach (var renderer in spoilers.gameObject.GetComponentsInChildren<MeshRenderer>(true))
        {
            var wing = renderer.mesh!.positions;
            var foot = wing.Min(p => p.Y);
            var middle = wing.Average(p => p.Z);
            var shell = Car(name);
            var body = MathF.Max(TopAt(shell.paint, 0f, middle), TopAt(shell.glass, 0f, middle));
            Assert.True(foot - body is > -0.06f and < 0.04f, $"{renderer.gameObject.name}: foot {foot:0.000} body {body:0.000} at z {middle:0.00}");
        }
    }

    [Theory]
    [MemberData(nameof(TrackNames))]
    public void TrackScenery_HasNoDegenerateTriangles_AndNormalsAgreeWithFaces(string track)
    {
        var built = TrackBuilder.Build(ContentData.Track(track));
        var renderers = built.root.GetComponentsInChildren<MeshRenderer>(true);
        Assert.NotEmpty(renderers);
        foreach (var renderer in renderers) AssertFacesMatchNormals(renderer.mesh!);
    }

    [Theory]
    [MemberData(nameof(TrackNames))]
    public void TrackScenery_IsCutIntoCells_SoMostOfItCanBeSkipped(string track)
    {
        var built = TrackBuilder.Build(ContentData.Track(track));
        foreach (var renderer in built.root.GetComponentsInChildren<MeshRenderer>(true))
        {
            // The ground, the sea and the far horizon lie under or around the whole track, always in view: one draw each.
            if (renderer.gameObject.name is "ground look 0" or "sea 0" or "horizon 0") continue;
            var size = renderer.mesh!.boundsSize;
            // A cell's triangles reach a little past its edges, never across the whole track.
            Assert.True(size.X < TrackVisuals.cellMetres * 2f && size.Z < TrackVisuals.cellMetres * 2f,
                $"{renderer.gameObject.name} spans {size.X:0} x {size.Z:0} m");
        }
    }

    [Theory]
    [MemberData(nameof(TrackNames))]
    public void TrackGround_LiesFlatUnderTheRoadAndRunOff_AndRollsAwayFromIt(string track)
    {
        var built = TrackBuilder.Build(ContentData.Track(track));
        var ground = built.root.GetComponentsInChildren<MeshRenderer>(true).Single(r => r.gameObject.name == "ground look 0").mesh!;
        var wallAt = built.drivableHalfWidth + built.data.runoff;
        var level = built.data.points.Min(p => p.Y);
        var far = new List<float>();
        for (var d = 0f; d < built.line.length; d += 25f)
        {
            var at = built.line.PointAt(d);
            var right = built.line.RightAt(d);
            // The cars drive on a flat collider: the ground the eye sees must not rise through the road or the run-off.
            foreach (var side in new[] { -wallAt, 0f, wallAt })
            {
                var p = at + right * side;
                Assert.InRange(TopAt(ground, p.X, p.Z), level - 0.01f, level + 0.01f);
            }
            foreach (var side in new[] { -1f, 1f })
            {
                var away = at + right * (side * (wallAt + 120f));
                if (MathF.Abs(built.line.Locate(away).offset) > wallAt + 80f) far.Add(TopAt(ground, away.X, away.Z));
            }
        }
        // Well away from the road the land has shape, except in the city, whose streets are flat.
        var spread = far.Max() - far.Min();
        if (built.data.scenery == SceneryStyle.city) Assert.True(spread < 0.01f, $"{track}: {spread:0.00} m");
        else Assert.True(spread > 2f, $"{track}: the land away from the road varies by only {spread:0.00} m");
    }

    /// <summary>The highest point of a mesh straight above (x, z), or minus infinity where it has none.</summary>
    static float TopAt(Mesh mesh, float x, float z)
    {
        var p = mesh.positions;
        var idx = mesh.indices;
        var top = float.NegativeInfinity;
        for (var t = 0; t + 2 < idx.Length; t += 3)
        {
            Vector3 a = p[idx[t]], b = p[idx[t + 1]], c = p[idx[t + 2]];
            var d = (b.X - a.X) * (c.Z - a.Z) - (c.X - a.X) * (b.Z - a.Z);
            if (MathF.Abs(d) < 1e-9f) continue;
            var u = ((x - a.X) * (c.Z - a.Z) - (c.X - a.X) * (z - a.Z)) / d;
            var v = ((b.X - a.X) * (z - a.Z) - (x - a.X) * (b.Z - a.Z)) / d;
            if (u < 0f || v < 0f || u + v > 1f) continue;
            top = MathF.Max(top, a.Y + u * (b.Y - a.Y) + v * (c.Y - a.Y));
        }
        return top;
    }

    const float weld = 1e-4f;

    /// <summary>
    /// Closed: with coincident corners welded, every edge is shared by exactly two triangles running it in
    /// opposite directions. Facing out: every connected shell encloses a positive volume.
    /// </summary>
    static void AssertClosedOutward(string what, params Mesh[] meshes)
    {
        var ids = new Dictionary<(long, long, long), int>();
        var points = new List<Vector3>();
        var triangles = new List<(int a, int b, int c)>();
        foreach (var mesh in meshes)
        {
            var p = mesh.positions;
            var idx = mesh.indices;
            for (var t = 0; t + 2 < idx.Length; t += 3) triangles.Add((Id(p[idx[t]]), Id(p[idx[t + 1]]), Id(p[idx[t + 2]])));
        }
        int Id(Vector3 v)
        {
            var key = ((long)MathF.Round(v.X / weld), (long)MathF.Round(v.Y / weld), (long)MathF.Round(v.Z / weld));
            if (!ids.TryGetValue(key, out var id))
            {
                ids[key] = id = points.Count;
                points.Add(v);
            }
            return id;
        }

        var edges = new Dictionary<(int, int), int>();
        foreach (var (a, b, c) in triangles)
        foreach (var (u, v) in new[] { (a, b), (b, c), (c, a) })
            edges[(u, v)] = edges.GetValueOrDefault((u, v)) + 1;
        foreach (var ((u, v), count) in edges)
        {
            Assert.True(count == 1, $"{what}: the edge {points[u]} -> {points[v]} is run {count} times the same way");
            Assert.True(edges.GetValueOrDefault((v, u)) == 1, $"{what}: the edge {points[u]} -> {points[v]} has no face on its other side");
        }

        // Shells: triangles joined by edges; each must hold a positive volume.
        var shell = new int[points.Count];
        for (var i = 0; i < shell.Length; i++) shell[i] = i;
        int Root(int i) { while (shell[i] != i) i = shell[i] = shell[shell[i]]; return i; }
        foreach (var (a, b, c) in triangles) { shell[Root(b)] = Root(a); shell[Root(c)] = Root(a); }
        var volume = new Dictionary<int, double>();
        foreach (var (a, b, c) in triangles)
        {
            var root = Root(a);
            volume[root] = volume.GetValueOrDefault(root) + Vector3.Dot(points[a], Vector3.Cross(points[b], points[c])) / 6.0;
        }
        foreach (var (root, v) in volume) Assert.True(v > 1e-7, $"{what}: a shell near {points[root]} encloses {v} m³ (inside out or flat)");
    }

    /// <summary>Every triangle has an area, and its corners' normals lean the way its face looks.</summary>
    static void AssertFacesMatchNormals(Mesh mesh)
    {
        var p = mesh.positions;
        var n = mesh.normals;
        var idx = mesh.indices;
        Assert.Equal(p.Length, n.Length);
        for (var t = 0; t + 2 < idx.Length; t += 3)
        {
            var face = Vector3.Cross(p[idx[t + 1]] - p[idx[t]], p[idx[t + 2]] - p[idx[t]]);
            var area = face.Length() * 0.5f;
            Assert.True(area > 1e-7f, $"{mesh.name}: triangle {t / 3} at {p[idx[t]]} has no area ({area} m²)");
            face /= area * 2f;
            for (var k = 0; k < 3; k++)
                Assert.True(Vector3.Dot(face, n[idx[t + k]]) > 0f, $"{mesh.name}: triangle {t / 3} at {p[idx[t]]} faces against its normal");
        }
    }
}
