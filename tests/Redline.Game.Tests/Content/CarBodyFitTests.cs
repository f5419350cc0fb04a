using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Redline.Content;
using Redline.Engine;

namespace Redline.Game.Tests.Content;

/// <summary>
/// The drawn body against the car the physics runs: the shell stays inside the collider box the race's
/// contacts and triggers see, nothing of the body reaches the road, and the wheel arches clear the tyres.
/// </summary>
public class CarBodyFitTests : IDisposable
{
    readonly EngineHost host = new();

    public void Dispose() => host.Dispose();

    public static TheoryData<string> CarNames() => new(ContentData.Cars.Select(c => c.carName));

    GameObject Template(string name) => CarCatalogue.For(host).Player(ContentData.Cars.ToList().FindIndex(c => c.carName == name));

    /// <summary>Every drawn part of the body (shell, glass, trim, lamps, a stock wing) with the points of its surface, car-local.</summary>
    static IEnumerable<(string part, Vector3[] points)> BodyParts(GameObject car)
    {
        var body = car.transform.Find("body")!;
        foreach (var renderer in body.gameObject.GetComponentsInChildren<MeshRenderer>(true))
            yield return (renderer.gameObject.name, SurfacePoints(renderer.mesh!, renderer.transform));
    }

    /// <summary>The corners of every triangle and a grid of points across its face, so a face crossing a volume is found even when its corners are outside.</summary>
    static Vector3[] SurfacePoints(Mesh mesh, Transform frame)
    {
        const int steps = 6;
        var p = mesh.positions;
        var idx = mesh.indices;
        var points = new List<Vector3>();
        for (var t = 0; t + 2 < idx.Length; t += 3)
        {
            Vector3 a = frame.TransformPoint(p[idx[t]]), b = frame.TransformPoint(p[idx[t + 1]]), c = frame.TransformPoint(p[idx[t + 2]]);
            for (var i = 0; i <= steps; i++)
            for (var j = 0; i + j <= steps; j++)
                points.Add(a + (b - a) * (i / (float)steps) + (c - a) * (j / (float)steps));
        }
        return points.ToArray();
    }

    [Theory]
    [MemberData(nameof(CarNames))]
    public void Shell_StaysInsideTheColliderBox(string name)
    {
        var car = Template(name);
        var body = car.transform.Find("body")!;
        var box = body.gameObject.GetComponent<BoxCollider>()!;
        var min = body.TransformPoint(box.center - box.size * 0.5f);
        var max = body.TransformPoint(box.center + box.size * 0.5f);
        const float slack = 0.001f;
        foreach (var shell in new[] { body, body.Find("glass")! })
        {
            var renderer = shell.gameObject.GetComponent<MeshRenderer>()!;
            foreach (var p in SurfacePoints(renderer.mesh!, shell))
            {
                Assert.True(MathF.Abs(p.X) <= max.X + slack && p.Z >= min.Z - slack && p.Z <= max.Z + slack,
                    $"{name} {shell.gameObject.name}: {p} lies outside the collider's plan {min} .. {max}");
                Assert.True(p.Y <= max.Y + slack, $"{name} {shell.gameObject.name}: {p} stands above the collider's top {max.Y:0.000}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(CarNames))]
    public void Body_StaysAboveTheRoad_AndClearOfTheTyres(string name)
    {
        var car = Template(name);
        // The tyres as the wheel models stand at rest: their width across the car and their outer radius.
        var tyres = new List<(Vector3 centre, float inner, float outer, float radius)>();
        foreach (var model in car.transform.Find("wheelMeshes")!.gameObject.GetComponentsInChildren<MeshRenderer>(true))
        {
            var local = model.mesh!.positions;
            var centre = model.transform.TransformPoint(Vector3.Zero);
            tyres.Add((centre, local.Min(v => v.X), local.Max(v => v.X), local.Max(v => MathF.Sqrt(v.Y * v.Y + v.Z * v.Z))));
        }
        Assert.Equal(4, tyres.Count);
        // Car-local y = 0 is the road under the tyres at rest.
        Assert.All(tyres, t => Assert.Equal(t.radius, t.centre.Y, 0.005f));

        const float roadClearance = 0.05f, tyreClearance = 0.005f;
        foreach (var (part, points) in BodyParts(car))
        foreach (var p in points)
        {
            Assert.True(p.Y >= roadClearance, $"{name} {part}: {p} is within {roadClearance} m of the road");
            foreach (var (centre, inner, outer, radius) in tyres)
            {
                var q = p - centre;
                var inTyre = q.X > inner && q.X < outer && q.Y * q.Y + q.Z * q.Z < (radius - tyreClearance) * (radius - tyreClearance);
                Assert.False(inTyre, $"{name} {part}: {p} cuts into the tyre at {centre}");
            }
        }
    }
}
