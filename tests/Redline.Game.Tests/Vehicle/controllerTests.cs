/*
 * Drives the car controller through the physics: engine speed and limiter, gearbox, steering,
 * brakes, drive torque, tyre grip, nitro and the conditions under which a car is not driven at
 * all. The constructor lays the ground and adds the race manager before any car exists. Tests then
 * take a car from OnGround or InTheAir, write its input through car.IM, advance the host and read
 * the controller, wheels or rigidbody. Only the gearbox test calls its rule directly, without a
 * car.
 */
using System.Collections.Generic;
using System.Numerics;
using Redline.Engine;

namespace Redline.Game.Tests.Vehicle;

public class controllerTests : System.IDisposable
{
    /// <summary>
    /// One frame of this length, 0.02 s, runs exactly one physics step, so a count of frames is
    /// also a count of steps.
    /// </summary>
    const float frame = GameTestHost.step;
    readonly EngineHost host = new();

    public controllerTests()
    {
        GameTestHost.FlatGround();
        GameTestHost.RaceManager();
    }

    public void Dispose() => host.Dispose();

    static controller OnGround(string tag = "Player", bool effects = false)
        => GameTestHost.PlayerCar(new Vector3(0f, 0.05f, 0f), tag, effects);

    // High above the ground and held still, so the wheels hang free.
    static controller InTheAir(string tag = "Player", bool effects = false)
    {
        var car = GameTestHost.PlayerCar(new Vector3(0f, 50f, 0f), tag, effects);
        car.rigidbody!.isKinematic = true;
        return car;
    }

    [Fact]
    public void CarAtRest_SettlesAtIdle()
    {
        var car = OnGround();

        host.Run(2f);

        Assert.True(car.isGrounded());
        GameTestHost.AssertNear(1000f, car.engineRPM, 5f);
        Assert.True(car.KPH < 1f, $"KPH {car.KPH}");
    }

    [Fact]
    public void Controller_WaitsForAPhysicsStep_InFramesWithoutOne()
    {
        var car = OnGround();
        host.Step(frame);
        var rpm = car.engineRPM;

        // Physics steps are 0.02 s: these frames run none, and the car does nothing in them.
        for (var i = 0; i < 3; i++) host.Step(0.005f);
        Assert.Equal(rpm, car.engineRPM);
        host.Step(0.005f);
        Assert.NotEqual(rpm, car.engineRPM);
    }

    [Fact]
    public void DownForce_Is10NewtonsPerMetrePerSecond()
    {
        var car = InTheAir();
        car.rigidbody!.isKinematic = false;
        Physics.gravity = Vector3.Zero;
        car.rigidbody.velocity = new Vector3(0f, 0f, 20f);
        // Throttle keeps the drag at 0.005; without it the car would coast with a drag of 0.1 and
        // lose more speed.
        car.IM!.vertical = 1f;

        host.Step(frame);
        // Only the difference over the second step is measured, so whatever the first step did to
        // the velocity drops out.
        var before = car.rigidbody.velocity.Y;
        host.Step(frame);

        // 10 × 20 m/s = 200 N on 1,200 kg for one 0.02 s step.
        GameTestHost.AssertNear(-200f / 1200f * frame, car.rigidbody.velocity.Y - before, 0.0005f);
    }

    /// <summary>
    /// The angles fit atan(2.55 / (radius ± 0.75)) in degrees, times the input. Radius 6 gives
    /// 20.70 for the outer and 25.91 for the inner wheel; half input halves both, and steering left
    /// swaps them.
    /// </summary>
    [Theory]
    [InlineData(6f, 1f, 20.70f, 25.91f)]
    [InlineData(11f, 1f, 12.24f, 13.97f)]
    [InlineData(16f, 1f, 8.66f, 9.49f)]
    [InlineData(6f, -1f, -25.91f, -20.70f)]
    [InlineData(6f, 0.5f, 10.35f, 12.955f)]
    [InlineData(6f, 0f, 0f, 0f)]
    public void Steering_InnerWheelTurnsMore_AtFullLock(float radius, float horizontal, float left, float right)
    {
        var car = OnGround();
        car.radius = radius;
        car.IM!.horizontal = horizontal;

        host.Step(frame);

        GameTestHost.AssertNear(left, car.wheels[0]!.steerAngle, 0.01f);
        GameTestHost.AssertNear(right, car.wheels[1]!.steerAngle, 0.01f);
        Assert.Equal(0f, car.wheels[2]!.steerAngle);
    }

    [Fact]
    public void TurningRadius_FollowsTheSpeed_OnlyEvery0_7Seconds()
    {
        var car = InTheAir();
        car.rigidbody!.isKinematic = false;
        Physics.gravity = Vector3.Zero;
        car.rigidbody.velocity = new Vector3(0f, 0f, 100f / 3.6f);
        car.IM!.vertical = 1f;

        // 34 steps are 0.68 s, so the radius still has its starting value 6. The 35th step reaches
        // 0.7 s and sets it to 6 + KPH / 20, about 11 at 100 km/h.
        host.StepFrames(34, frame);
        Assert.Equal(6f, car.radius);
        host.Step(frame);

        Assert.True(car.KPH > 90f, $"KPH {car.KPH}");
        GameTestHost.AssertNear(car.KPH / 20f + 6f, car.radius, 1e-4f);
        host.StepFrames(34, frame);
        // The radius still dates from the last update while KPH has moved on, hence the wide
        // tolerance of 0.5.
        Assert.Equal(car.KPH / 20f + 6f, car.radius, 0.5f);
    }

    /// <summary>
    /// Braking needs at least 10 km/h: 9.9 gives no torque, 10 gives the full 500, however lightly
    /// the throttle is negative. Zero throttle is coasting, with a slight brake of 10 and the
    /// higher drag.
    /// </summary>
    [Theory]
    [InlineData(-1f, 9.9f, 0f, 0.005f)]
    [InlineData(-1f, 10f, 500f, 0.005f)]
    [InlineData(-0.2f, 60f, 500f, 0.005f)]
    [InlineData(0f, 60f, 10f, 0.1f)]
    [InlineData(0.3f, 60f, 0f, 0.005f)]
    public void Brakes_AndDrag_FollowTheThrottle(float vertical, float kph, float brake, float drag)
    {
        var car = OnGround();
        host.Step(frame);
        car.IM!.vertical = vertical;
        // Written after the first step, because the brakes in the next step go by this value; the
        // car itself is standing.
        car.KPH = kph;

        host.Step(frame);

        for (var k = 0; k < 4; k++) Assert.Equal(brake, car.wheels[k]!.brakeTorque);
        Assert.Equal(drag, car.rigidbody!.drag);
    }

    /// <summary>
    /// Of the total of 1440, each driven wheel gets 720 with two-wheel drive and 360 with all four.
    /// </summary>
    [Theory]
    [InlineData(driveType.frontWheelDrive, 0.5f, 0.5f, 0f, 0f)]
    [InlineData(driveType.rearWheelDrive, 0f, 0f, 0.5f, 0.5f)]
    [InlineData(driveType.allWheelDrive, 0.25f, 0.25f, 0.25f, 0.25f)]
    public void DriveTorque_GoesToTheDrivenWheels(driveType drive, float w0, float w1, float w2, float w3)
    {
        var car = OnGround();
        car.drive = drive;
        car.IM!.vertical = 1f;

        host.Step(frame);

        // The curve is flat at 400: total torque 400 × 3.6 at full throttle.
        var total = 400f * 3.6f;
        Assert.Equal(total, car.totalPower);
        Assert.Equal(new[] { w0 * total, w1 * total, w2 * total, w3 * total },
            new[] { car.wheels[0]!.motorTorque, car.wheels[1]!.motorTorque, car.wheels[2]!.motorTorque, car.wheels[3]!.motorTorque });
    }

    [Fact]
    public void Limiter_PullsBackBelowTheCeiling_ThenRevsAgain_WithoutShiftingInTheAir()
    {
        var car = InTheAir();
        // Removes the speed needed to leave gear 1, so that only being off the ground can hold
        // back the shift.
        car.gearChangeSpeed![1] = 0f;
        car.IM!.vertical = 1f;
        var trace = new List<(float rpm, bool flag, bool test)>();

        for (var i = 0; i < 400; i++)
        {
            host.Step(1f / 60f);
            trace.Add((car.engineRPM, car.flag, car.test));
        }

        // FindIndex gives −1 when nothing matches, so each of the comparisons below also fails if
        // the event never happens.
        var first = trace.FindIndex(t => t.flag);
        Assert.True(first > 0, "the limiter never engaged");
        var release = trace.FindIndex(first, t => !t.flag);
        Assert.True(release > first, "the limiter never let go");
        // The limiter holds until the revs fall below maxRPM − 450: the first frame without the
        // flag is under that line and the frame before it is not.
        Assert.True(trace[release].rpm < car.maxRPM - 450f);
        Assert.True(trace[release - 1].rpm >= car.maxRPM - 450f);
        Assert.Contains(trace.GetRange(first, release - first), t => t.test);
        Assert.True(trace.FindIndex(release, t => t.flag) > release, "the engine did not rev into the limiter again");
        Assert.All(trace, t => Assert.True(t.rpm <= car.maxRPM + 1000f, $"rpm {t.rpm}"));
        Assert.Equal(1, car.gearNum);
    }

    [Fact]
    public void EngineSpeed_NeverPassesTheCeiling()
    {
        var car = OnGround();
        host.Step(frame);
        // Far above anything the engine reaches, so the next step must cut it to maxRPM + 1000 and
        // engage the limiter.
        car.engineRPM = 50000f;

        host.Step(frame);

        Assert.Equal(car.maxRPM + 1000f, car.engineRPM);
        Assert.True(car.flag);
    }

    /// <summary>
    /// Shifting up needs more than 6000 rpm, no reverse and enough speed for the gear: from gear 1,
    /// 50 km/h is enough and 39 is not. Exactly 6000 does not shift. Below 800 rpm it shifts down,
    /// but not below gear 0.
    /// </summary>
    [Theory]
    [InlineData(1, 6100f, 50f, false, 2)]
    [InlineData(1, 6100f, 39f, false, 1)]
    [InlineData(1, 6100f, 50f, true, 1)]
    [InlineData(3, 6100f, 200f, false, 3)]
    [InlineData(1, 6000f, 50f, false, 1)]
    [InlineData(2, 700f, 50f, false, 1)]
    [InlineData(0, 700f, 0f, false, 0)]
    [InlineData(0, 6100f, 0f, false, 1)]
    public void Gearbox_ShiftsOnlyWhenAllowed(int gear, float rpm, float kph, bool reverse, int expected)
    {
        GameTestHost.Gearbox(out var gears, out var shiftSpeeds, out _);
        Assert.Equal(expected, controller.Shift(gear, rpm, 6000f, 800f, gears.Length, reverse, kph, shiftSpeeds));
    }

    [Fact]
    public void Handbrake_EasesTheRearGripTowardTheDrift_EachStep()
    {
        const float dt = frame;
        var car = OnGround();
        host.Run(0.5f);
        car.IM!.handbrake = true;
        host.Step(dt);

        for (var i = 0; i < 5; i++)
        {
            car.driftFactor = 0.3f + 0.1f * i;
            // Taken from the value written just above, before the step can change driftFactor.
            var target = car.driftFactor * car.handBrakeFrictionMultiplier;
            host.Step(dt);

            // Each step eases afresh from 1.1 and not from the last result: 70.9% of the way to
            // the target, with 29.1% left. That is the share Smoothing.Step leaves when the
            // smoothing time is 0.7 of the step.
            var rear = 0.709f * target + 0.291f * 1.1f;
            foreach (var k in new[] { 2, 3 })
            {
                var w = car.wheels[k]!;
                GameTestHost.AssertNear(rear, w.forwardFriction.asymptoteValue, 0.002f);
                Assert.Equal(w.forwardFriction.asymptoteValue, w.forwardFriction.extremumValue);
                Assert.Equal(w.forwardFriction.asymptoteValue, w.sidewaysFriction.asymptoteValue);
                Assert.Equal(w.forwardFriction.asymptoteValue, w.sidewaysFriction.extremumValue);
            }
            // The handbrake acts on the rear wheels only; the front pair stays at 1.1.
            foreach (var k in new[] { 0, 1 })
            {
                Assert.Equal(1.1f, car.wheels[k]!.forwardFriction.extremumValue);
                Assert.Equal(1.1f, car.wheels[k]!.sidewaysFriction.asymptoteValue);
            }
        }
    }

    [Fact]
    public void Grip_GrowsWithSpeed_WithoutHandbrake()
    {
        var car = InTheAir();
        car.rigidbody!.isKinematic = false;
        Physics.gravity = Vector3.Zero;
        // Kept to show that the step changes the grip values but not the slip at which the peak
        // lies.
        var slips = car.wheels[0]!.forwardFriction.extremumSlip;
        car.rigidbody.velocity = new Vector3(0f, 0f, 150f / 3.6f);
        car.IM!.vertical = 1f;

        host.Step(frame);

        GameTestHost.AssertNear(150f, car.KPH, 0.1f);
        foreach (var w in car.wheels)
        {
            GameTestHost.AssertNear(2f, w!.forwardFriction.extremumValue, 0.001f);
            GameTestHost.AssertNear(2f, w.forwardFriction.asymptoteValue, 0.001f);
            GameTestHost.AssertNear(2f, w.sidewaysFriction.extremumValue, 0.001f);
            GameTestHost.AssertNear(2f, w.sidewaysFriction.asymptoteValue, 0.001f);
            Assert.Equal(slips, w.forwardFriction.extremumSlip);
        }
    }

    [Fact]
    public void ComputerCar_KeepsItsGrip_AndUsesNoNitroOrSmoke()
    {
        var car = OnGround(tag: "AI");
        // Friction is a value to compare with after a second of driving with handbrake and boost
        // held, both of which would change things on a player's car.
        var grip = car.wheels[2]!.sidewaysFriction;
        car.IM!.vertical = 1f;
        car.IM.handbrake = true;
        car.IM.boosting = true;

        host.Run(1f);

        // Proves that the car was really driven, so the unchanged values below are not just those
        // of an idle car.
        Assert.True(car.KPH > 1f);
        Assert.Equal(grip, car.wheels[2]!.sidewaysFriction);
        Assert.Equal(0f, car.nitrusValue);
        Assert.Equal(0f, car.driftFactor);
        Assert.False(car.playPauseSmoke);
    }

    /// <summary>
    /// The reserve fills at 0.5 per second, so 2 s give 1. Above 10 it falls by 1 per second, from
    /// 10.5 to 10.25 in 0.25 s, and then stays at about 10. Boosting also uses 1 per second.
    /// </summary>
    [Fact]
    public void Nitro_FillsToTen_AndDrainsWhileBoosting()
    {
        var car = OnGround();

        host.Run(2f, 1f / 60f);
        GameTestHost.AssertNear(1f, car.nitrusValue, 0.01f);

        car.nitrusValue = 10.5f;
        host.Run(0.25f, 1f / 60f);
        GameTestHost.AssertNear(10.25f, car.nitrusValue, 0.01f);
        host.Run(1f, 1f / 60f);
        Assert.InRange(car.nitrusValue, 10f, 10.01f);

        car.IM!.boosting = true;
        host.Run(0.5f, 1f / 60f);
        GameTestHost.AssertNear(9.5f, car.nitrusValue, 0.02f);
    }

    [Fact]
    public void Nitro_WithAnEmptyReserve_PlaysNoFlames_AndAddsNoForce()
    {
        var car = InTheAir(effects: true);
        car.rigidbody!.isKinematic = false;
        Physics.gravity = Vector3.Zero;
        car.IM!.boosting = true;
        car.nitrusValue = 0f;

        host.Run(0.5f);

        // The reserve does not refill while boost is held, so it stays at exactly 0.
        Assert.Equal(0f, car.nitrusValue);
        Assert.False(car.nitrusFlag);
        Assert.True(System.MathF.Abs(car.rigidbody.velocity.Z) < 0.01f, $"v {car.rigidbody.velocity}");

        // The same car with a filled reserve does get flames and thrust, so the first half did not
        // pass merely because of the setup.
        car.nitrusValue = 5f;
        host.Run(0.5f);
        Assert.True(car.nitrusFlag);
        Assert.True(car.rigidbody.velocity.Z > 1f, $"v {car.rigidbody.velocity}");
    }

    [Fact]
    public void Nitro_FlamesStop_InTheStepTheReserveRunsOut()
    {
        var car = OnGround(effects: true);
        host.Step(frame);
        // At 1 per second a step uses 0.02, so the reserve goes 0.05, 0.03, 0.01 and is empty in
        // the third step.
        car.nitrusValue = 0.05f;
        car.IM!.boosting = true;

        host.Step(frame);
        Assert.True(car.nitrusFlag);
        while (car.nitrusValue > 0f)
        {
            Assert.True(car.nitrusFlag);
            host.Step(frame);
        }

        // The loop ends right after the step that emptied the reserve, so the flames must have
        // stopped within that same step.
        Assert.False(car.nitrusFlag);
    }

    [Fact]
    public void Car_IsNotDriven_InTheGarage()
    {
        // The car is made by the scene itself, so it starts up with the garage as the active
        // scene.
        host.catalog.Register(controller.garageScene, _ => GameTestHost.PlayerCar(new Vector3(0f, 0.05f, 0f)));
        SceneManager.LoadScene(controller.garageScene);
        host.Step(frame);
        var car = EngineObject.FindFirstObjectByType<controller>()!;
        // The input is fetched from the object because the controller leaves its own IM null here.
        car.GetComponent<inputManager>()!.vertical = 1f;

        host.Run(1f);

        Assert.Null(car.IM);
        Assert.Equal(0f, car.engineRPM);
        Assert.Equal(0f, car.KPH);
    }

    [Fact]
    public void Car_IsNotDriven_WithoutTheSceneContract()
    {
        var template = GameTestHost.CarTemplate();
        GameTestHost.AddController(template);
        // Renamed on the template, so the instance lacks the "mass" child from its very start.
        template.transform.Find("mass")!.gameObject.name = "ballast";
        using var log = Log.Capture();

        var car = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<controller>()!;
        host.Run(0.5f);

        Assert.Equal(0f, car.engineRPM);
        Assert.True(log.Contains("no mass"));
    }

    [Fact]
    public void Car_IsNotDriven_WithoutARaceManager()
    {
        EngineObject.Destroy(EngineObject.FindFirstObjectByType<GameManager>());
        // Lets the destruction take effect before the car is made and looks for a race manager.
        host.Step(frame);
        var car = OnGround();
        car.IM!.vertical = 1f;

        host.Run(0.5f);

        Assert.Equal(0f, car.engineRPM);
        Assert.Equal(0f, car.wheels[0]!.motorTorque);
    }
}
