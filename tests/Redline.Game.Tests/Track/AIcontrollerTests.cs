/*
 * Drives computer cars on flat ground through real physics steps and checks the AIcontroller's
 * engine, gearbox, steering, down force and throttle. The constructor lays the ground once the
 * host exists, a test lays a path if it needs one, and Car then builds and places the car. Many
 * checks depend on the exact step, since some values take effect one step after they are set.
 */
using System.Numerics;
using Redline.Engine;

namespace Redline.Game.Tests.Track;

public class AIcontrollerTests : System.IDisposable
{
    const float step = GameTestHost.step;
    readonly EngineHost host = new();

    public AIcontrollerTests() => GameTestHost.FlatGround();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The settings go on a template, and the car under test is a copy of it, placed 5 cm up so
    /// that it settles onto its wheels when physics runs.
    /// </summary>
    static AIcontroller Car(string tag = "AI", int gear = 0, float minRPM = 800f)
    {
        var template = GameTestHost.CarTemplate(tag, input: false);
        var ai = template.AddComponent<AIcontroller>();
        GameTestHost.Gearbox(out ai.gears, out ai.gearChangeSpeed, out ai.enginePower);
        ai.maxRPM = 6000f;
        ai.minRPM = minRPM;
        ai.gearNum = gear;
        return EngineObject.Instantiate(template, new Vector3(0f, 0.05f, 0f), Quaternion.Identity).GetComponent<AIcontroller>()!;
    }

    [Fact]
    public void Engine_IdlesAt1000_AndKeepsItsGear_WhateverTheSpeed()
    {
        GameTestHost.Path(new Vector3(0f, 0f, 10f), new Vector3(0f, 0f, 20f), new Vector3(0f, 0f, 400f));
        // Gear 0 may shift up at any speed; only the engine speed could make it.
        var car = Car();

        host.Run(4f);

        Assert.True(car.KPH > 20f, $"KPH {car.KPH}");
        // The car is moving, yet the wheel speed the controller works from stays at zero, which is
        // why the engine never leaves idle and no shift up follows.
        Assert.Equal(0f, car.wheelsRPM);
        GameTestHost.AssertNear(1000f, car.engineRPM, 0.5f);
        Assert.Equal(0, car.gearNum);
        Assert.Equal(0.5f, car.vertical);
        Assert.Equal(0f, car.brakPower);
    }

    [Fact]
    public void Gearbox_ShiftsDownOneGearPerStep_ToGearZero_WhenIdleIsBelowMinRPM()
    {
        // Idle is about 1000, below this minRPM of 1500, so the condition for shifting down holds
        // throughout and only gear zero stops it.
        var car = Car(gear: 3, minRPM: 1500f);

        var gears = new int[5];
        for (var i = 0; i < gears.Length; i++)
        {
            host.Step(step);
            gears[i] = car.gearNum;
        }

        // The wheels touch down in the first physics step; the gearbox waits for that.
        Assert.Equal(new[] { 3, 2, 1, 0, 0 }, gears);
    }

    [Fact]
    public void Steering_ReachesFullLock_OneStepAfterTheAutopilotAsks()
    {
        // The node ahead lies square to the car's right.
        GameTestHost.Path(Vector3.Zero, new Vector3(30f, 0f, 0f), new Vector3(30f, 0f, 0f), new Vector3(30f, 0f, 0f),
            new Vector3(30f, 0f, 0f), new Vector3(30f, 0.05f, 0f));
        var car = Car();

        host.Step(step);
        // The steering input is already at full by the end of this step, but the wheels were
        // turned with the value from before it.
        Assert.Equal(0f, car.wheels[0]!.steerAngle);
        GameTestHost.AssertNear(1f, car.horizontal, 0.01f);
        host.Step(step);

        // The two wheels lock at different angles, since the inner wheel of a turn follows a
        // tighter circle.
        GameTestHost.AssertNear(20.70f, car.wheels[0]!.steerAngle, 0.2f);
        GameTestHost.AssertNear(25.91f, car.wheels[1]!.steerAngle, 0.2f);
    }

    [Fact]
    public void Controller_WorksInPhysicsSteps_NotInFramesBetweenThem()
    {
        var car = Car();

        // Physics steps are 0.02 s: these frames run none.
        host.Step(0.005f);
        // Two frames of 0.005 s make 0.01 s, half a physics step; the next 0.01 s completes it and
        // the controller runs for the first time.
        host.Step(0.005f);
        Assert.Equal(0f, car.engineRPM);

        host.Step(0.01f);
        Assert.True(car.engineRPM > 0f);
    }

    [Fact]
    public void DownForce_Is100NewtonsPerMetrePerSecond()
    {
        var car = Car();
        // High in the air and without gravity, neither the ground nor falling can change the
        // vertical speed, so only the down force is measured.
        car.transform.position = new Vector3(0f, 50f, 0f);
        Physics.gravity = Vector3.Zero;
        car.rigidbody!.velocity = new Vector3(0f, 0f, 20f);

        host.Step(step);
        // Measured from the second step on, so anything that happens only in the first is left
        // out. The expected change is 2000 / 1200 × 0.02, about 0.033 m/s downwards.
        var before = car.rigidbody.velocity.Y;
        host.Step(step);

        // 100 × 20 m/s = 2,000 N on 1,200 kg for one 0.02 s step.
        GameTestHost.AssertNear(-2000f / 1200f * step, car.rigidbody.velocity.Y - before, 0.002f);
    }

    [Fact]
    public void PlayerTaggedCar_NeverGetsThrottle()
    {
        GameTestHost.StraightPath(10);
        var car = Car(tag: "Player");

        host.Run(1f);

        Assert.Equal(0f, car.vertical);
        // The brake is on as well, so the car stays put although a path lies ahead.
        Assert.Equal(10f, car.brakPower);
        Assert.True(car.KPH < 1f);
    }
}
