/*
 * Guards the rule that the same start and the same inputs give the same physics result. Replay
 * builds a whole crash on its own host, runs it, and reduces the final poses and velocities to a
 * string; the test plays it twice and compares.
 */
using System;
using System.Numerics;
using Redline.Engine;

namespace Redline.Engine.Tests.Physics;

public class DeterminismTests
{
    // Eight cars piling into each other: contacts, wheels and drag all take part.
    static string Replay()
    {
        // A new host for each replay, disposed at the end, so the second run starts from the same
        // state as the first.
        using var host = new EngineHost();
        PhysicsFixtures.CreateGround(400f);
        PhysicsFixtures.CreateWall(new Vector3(0f, 1f, 40f), new Vector3(80f, 2f, 1f));
        var cars = new Rigidbody[8];
        for (var i = 0; i < cars.Length; i++)
        {
            var angle = i * MathF.PI * 2f / cars.Length;
            var at = new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle)) * 20f;
            cars[i] = PhysicsFixtures.CreateTestCar(at, Quat.LookRotation(-at + new Vector3(2f, 0f, 0f)), name: $"car{i}");
        }
        host.Steps(Sim.StepsFor(0.5f));
        foreach (var c in cars) c.velocity = c.transform.forward * 20f;
        host.Steps(Sim.StepsFor(8f), step =>
        {
            // Steering depends only on the step number, so both runs get identical input.
            foreach (var c in cars) Sim.Drive(PhysicsFixtures.Wheels(c), motorPerWheel: 600f, steer: 10f * MathF.Sin(step * 0.05f));
        });
        // HashCode is seeded per process, so this value can be compared within one run but must
        // not be stored as an expected result.
        var hash = new HashCode();
        foreach (var c in cars)
        {
            hash.Add(c.transform.position);
            hash.Add(c.transform.rotation);
            hash.Add(c.velocity);
        }
        // The first car's position is added so that a mismatch shows something readable.
        return $"{hash.ToHashCode():x8} {cars[0].transform.position}";
    }

    [Fact]
    public void ReplayedCrash_EndsBitForBitTheSame()
    {
        Assert.Equal(Replay(), Replay());
    }
}
