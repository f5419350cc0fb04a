/*
 * Checks that trigger volumes report bodies without stopping them, and that a kinematic body holds
 * still and is released at rest. TriggerLog is added to a trigger or to a body and writes down its
 * enter and exit calls while the host steps; the tests then compare the whole list. The kinematic
 * test compares a car's pose and velocity before, during and after the freeze.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Redline.Engine;

namespace Redline.Engine.Tests.Physics;

class TriggerLog : Behaviour
{
    /// <summary>
    /// Kept in the order of the calls and compared whole, so a repeated enter or a missing exit
    /// fails the test.
    /// </summary>
    public readonly List<string> events = new();
    public override void OnTriggerEnter(Collider other) => events.Add($"enter {other.gameObject.name}");
    public override void OnTriggerExit(Collider other) => events.Add($"exit {other.gameObject.name}");
}

public class TriggerTests
{
    [Fact]
    public void CarDrivenThroughTriggerBox_GetsOneEnterAndOneExit_OnEachSide()
    {
        using var host = new EngineHost();
        PhysicsFixtures.CreateGround(2000f);
        var car = PhysicsFixtures.CreateTestCar(Vector3.Zero);
        var wheels = PhysicsFixtures.Wheels(car);
        var finish = new GameObject("Finish") { tag = "Finish" };
        finish.transform.position = new Vector3(0f, 1f, 30f);
        var box = finish.AddComponent<BoxCollider>();
        // Centred at z = 30 and 1 m deep, the box spans 29.5 to 30.5. At 15 m/s the car gets there
        // in about 2 of the 4 seconds driven.
        box.size = new Vector3(10f, 2f, 1f);
        box.isTrigger = true;
        var lineLog = finish.AddComponent<TriggerLog>();
        var carLog = car.gameObject.AddComponent<TriggerLog>();

        host.Steps(Sim.StepsFor(1f));
        car.velocity = new Vector3(0f, 0f, 15f);
        host.Steps(Sim.StepsFor(4f), _ => Sim.Drive(wheels, motorPerWheel: 100f));

        // Well beyond the box, so the car has left it and the exit must have been reported.
        Assert.True(car.transform.position.Z > 40f);
        // The name comes from the object that carries the collider, which for the car is "body".
        Assert.Equal(new[] { "enter body", "exit body" }, lineLog.events);
        Assert.Equal(new[] { "enter Finish", "exit Finish" }, carLog.events);
        // The ray runs from height 5 down to 1.5 and the box's top is at 2, so it would hit the
        // box if rays counted triggers.
        Assert.False(Redline.Engine.Physics.Physics.Raycast(new Vector3(0f, 5f, 30f), -Vector3.UnitY, out var hit, 3.5f) && hit.collider == box);
    }

    [Fact]
    public void Trigger_DoesNotStopABody()
    {
        using var host = new EngineHost();
        var volume = PhysicsFixtures.CreateWall(Vector3.Zero, new Vector3(4f, 4f, 4f), name: "Volume");
        volume.GetComponent<BoxCollider>()!.isTrigger = true;
        var log = volume.AddComponent<TriggerLog>();
        var ball = new GameObject("Ball");
        ball.transform.position = new Vector3(0f, 6f, 0f);
        ball.AddComponent<SphereCollider>().radius = 0.5f;
        ball.AddComponent<Rigidbody>();
        host.Steps(Sim.StepsFor(2f));
        // The scene has no ground, so only the volume itself could have kept the ball above -5.
        Assert.True(ball.transform.position.Y < -5f);
        Assert.Equal(new[] { "enter Ball", "exit Ball" }, log.events);
    }
}

public class KinematicTests
{
    [Fact]
    public void KinematicCar_HoldsItsPoseExactly_UnderForces_ThenMovesFromRestWhenReleased()
    {
        using var host = new EngineHost();
        PhysicsFixtures.CreateGround(2000f);
        var cars = new[] { PhysicsFixtures.CreateTestCar(Vector3.Zero), PhysicsFixtures.CreateTestCar(new Vector3(5f, 0f, 0f), name: "Other", tag: "AI") };
        host.Steps(Sim.StepsFor(1f));
        // Both cars are moving when they are frozen, so the freeze has to take their speed away
        // and not just pause it.
        foreach (var c in cars) c.velocity = new Vector3(0f, 0f, 10f);
        host.Steps(10);

        // Frozen the way a race count-down freezes the grid.
        foreach (var c in cars) c.isKinematic = true;
        var position = cars[0].transform.position;
        var rotation = cars[0].transform.rotation;
        var wheels = PhysicsFixtures.Wheels(cars[0]);
        host.Steps(100, _ =>
        {
            // These pushes and the wheel drive are repeated in each frozen step, and all of them
            // would move a free car.
            cars[0].AddForce(new Vector3(5000f, 20000f, 9000f));
            cars[0].AddForceAtPosition(new Vector3(0f, 0f, 8000f), position + Vector3.UnitX);
            Sim.Drive(wheels, motorPerWheel: 500f);
        });
        // Compared without a tolerance: the pose must not drift even by rounding over the 100
        // steps.
        Assert.Equal(position, cars[0].transform.position);
        Assert.Equal(rotation, cars[0].transform.rotation);
        Assert.Equal(Vector3.Zero, cars[0].velocity);

        foreach (var c in cars) c.isKinematic = false;
        // Read before the next step: release must not give back the 10 m/s from before the freeze.
        Assert.Equal(Vector3.Zero, cars[0].velocity);
        host.Steps(Sim.StepsFor(2f), _ => Sim.Drive(wheels, motorPerWheel: 500f));
        Assert.True(cars[0].transform.position.Z - position.Z > 1f);
        // Only the first car's wheels are driven, so any speed of the second would be left over
        // from before the release.
        Assert.True(cars[1].velocity.Length() < 0.05f, "the other car was released at rest");
    }
}
