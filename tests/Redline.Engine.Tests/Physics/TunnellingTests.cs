using System;
using System.Numerics;
using Redline.Engine;

namespace Redline.Engine.Tests.Physics;

/// <summary>A car far faster than one step's worth of barrier: it must stop at the wall, never pass into or through it.</summary>
public class TunnellingTests
{
    const float wallFace = 10f;
    // As thick as the track's barriers.
    const float wallThickness = 0.6f;
    const float kph300 = 300f / 3.6f;

    /// <summary>
    /// The track's barrier: a wall of triangles (near face, top, far face), facing out of it, in segments of 2 m
    /// as on a bend or of 24 m as on a straight.
    /// </summary>
    static GameObject Barrier(float segment = 2f)
    {
        var go = new GameObject("barrier");
        const float near = wallFace, far = wallFace + wallThickness, top = 1f, from = -200f;
        var segments = (int)(600f / segment);
        var vertices = new Vector3[(segments + 1) * 4];
        for (var i = 0; i <= segments; i++)
        {
            var z = from + i * segment;
            vertices[4 * i] = new Vector3(near, 0f, z);
            vertices[4 * i + 1] = new Vector3(near, top, z);
            vertices[4 * i + 2] = new Vector3(far, top, z);
            vertices[4 * i + 3] = new Vector3(far, 0f, z);
        }
        var triangles = new int[segments * 18];
        var t = 0;
        for (var i = 0; i < segments; i++)
        {
            var a = 4 * i;
            var b = a + 4;
            for (var k = 0; k < 3; k++)
            {
                // Near face toward -x, top up, far face toward +x.
                triangles[t++] = a + k; triangles[t++] = b + k; triangles[t++] = b + k + 1;
                triangles[t++] = a + k; triangles[t++] = b + k + 1; triangles[t++] = a + k + 1;
            }
        }
        go.AddComponent<MeshCollider>().SetMesh(vertices, triangles);
        return go;
    }

    [Theory]
    [InlineData(90f, 2f)] // head-on
    [InlineData(45f, 2f)]
    [InlineData(20f, 2f)]
    [InlineData(8f, 2f)]
    [InlineData(3f, 2f)] // grazing
    [InlineData(90f, 24f)]
    [InlineData(20f, 24f)]
    [InlineData(3f, 24f)]
    public void CarAt300_IntoBarrier_NeverEndsUpThroughIt(float degreesToWall, float segment)
    {
        using var host = new EngineHost();
        PhysicsFixtures.CreateGround(800f, tile: 25f);
        Barrier(segment);
        var angle = degreesToWall * MathF.PI / 180f;
        var heading = new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle));
        // Far enough back that the car runs a few steps at full speed before it meets the wall.
        var start = new Vector3(wallFace - 3f - 2f * MathF.Sin(angle), 0f, 0f) - heading * MathF.Max(0f, 6f * MathF.Sin(angle));
        var car = PhysicsFixtures.CreateTestCar(start, Quat.LookRotation(heading));
        var body = car.GetComponentInChildren<BoxCollider>()!;
        host.Steps(Sim.StepsFor(0.5f));
        car.velocity = heading * kph300;

        var deepest = float.MinValue;
        host.Steps(Sim.StepsFor(2f), _ =>
        {
            var b = body.bounds;
            deepest = MathF.Max(deepest, b.max.X);
            Assert.True(b.max.X < wallFace + wallThickness, $"the car's corner reached {b.max.X:F2} m, past the wall's far face");
            Assert.True(car.transform.position.X < wallFace, $"the car's middle reached {car.transform.position.X:F2} m, inside the wall");
        });
        // It hit the wall and stayed on the road's side of it.
        Assert.True(deepest > wallFace - 0.2f, $"the car never reached the wall (closest {deepest:F2} m)");
        Assert.True(body.bounds.max.X < wallFace + 0.3f, $"the car ended {body.bounds.max.X - wallFace:F2} m into the wall");
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(24f)]
    public void CarAlongBarrier_AtSpeed_IsNotSwept(float segment)
    {
        using var host = new EngineHost();
        PhysicsFixtures.CreateGround(800f, tile: 25f);
        Barrier(segment);
        // A metre from the wall, parallel to it: the road and the wall slide by and nothing needs a sweep.
        var car = PhysicsFixtures.CreateTestCar(new Vector3(wallFace - 2f, 0f, 0f));
        host.Steps(Sim.StepsFor(0.5f));
        car.velocity = Vector3.UnitZ * kph300;
        var swept = 0;
        host.Steps(Sim.StepsFor(1f), _ => swept += host.physics.sweptBodyCount);
        Assert.Equal(0, swept);
        Assert.True(car.velocity.Z > kph300 * 0.9f, $"speed {car.velocity.Z}");
    }
}
