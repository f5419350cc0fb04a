/*
 * Stress test for the physics: eight cars are launched at one another inside a walled square and
 * driven at full throttle for 60 simulated seconds. After the cars settle, a callback drives them
 * and checks their state on every step, so a failure names the car and the place where it first
 * went wrong, not just a bad end state.
 */
using System;
using System.Numerics;
using Redline.Engine;

namespace Redline.Engine.Tests.Physics;

public class CrashTests
{
    [Fact]
    public void EightCars_At100_IntoEachOtherAndBarriers_StayFiniteAboveGroundAndInside()
    {
        using var host = new EngineHost();
        const float half = 60f;
        PhysicsFixtures.CreateGround(400f);
        // Each wall is 1 thick and centred 0.5 beyond half, so its inner face lies exactly at 60,
        // the limit tested below. The extra 2 in length closes the corners.
        PhysicsFixtures.CreateWall(new Vector3(0f, 1f, half + 0.5f), new Vector3(2 * half + 2f, 2f, 1f));
        PhysicsFixtures.CreateWall(new Vector3(0f, 1f, -half - 0.5f), new Vector3(2 * half + 2f, 2f, 1f));
        PhysicsFixtures.CreateWall(new Vector3(half + 0.5f, 1f, 0f), new Vector3(1f, 2f, 2 * half + 2f));
        PhysicsFixtures.CreateWall(new Vector3(-half - 0.5f, 1f, 0f), new Vector3(1f, 2f, 2 * half + 2f));

        var cars = new Rigidbody[8];
        for (var i = 0; i < cars.Length; i++)
        {
            // On a ring, all heading for the middle and a little past each other.
            var angle = i * MathF.PI * 2f / cars.Length;
            var at = new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle)) * 30f;
            // Each direction ends at (3,0,0): car0 starts at (0,0,30) and heads along (3,0,-30).
            var heading = Quat.LookRotation(-at + new Vector3(3f, 0f, 0f));
            cars[i] = PhysicsFixtures.CreateTestCar(at, heading, name: $"car{i}");
        }
        // Lets the cars come to rest on their wheels before they get their speed.
        host.Steps(Sim.StepsFor(0.5f));
        // Dividing by 3.6 turns 100 km/h into about 27.8 m/s.
        foreach (var c in cars) c.velocity = c.transform.forward * (100f / 3.6f);

        host.Steps(Sim.StepsFor(60f), step =>
        {
            foreach (var c in cars)
            {
                var wheels = PhysicsFixtures.Wheels(c);
                // Full throttle with a slow weave, so they keep hitting things.
                Sim.Drive(wheels, motorPerWheel: 900f, steer: 15f * MathF.Sin(step * 0.03f + c.transform.position.X));
                var p = c.transform.position;
                Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"{c.name} at {p}");
                Assert.True(float.IsFinite(c.velocity.X) && float.IsFinite(c.angularVelocity.Y), $"{c.name} velocity");
                // The box may dip up to 0.3 below the ground in a hard hit without failing.
                Assert.True(c.GetComponentInChildren<BoxCollider>()!.bounds.min.Y > -0.3f, $"{c.name} below ground at {p}");
                Assert.True(MathF.Abs(p.X) < half && MathF.Abs(p.Z) < half, $"{c.name} through a barrier at {p}");
            }
        });
    }
}
