/*
 * Checks the wheel model against simple vehicle physics: rest, acceleration, braking distance,
 * cornering grip, turning radius, a rear slide, and a wheel's pose and contact. Most tests take a
 * car on flat ground from Scene, and those that need a rolling car bring it to speed with Launch.
 * They then step the host with Sim.Drive or direct wheel inputs and compare the motion with limits
 * taken from the wheels' own friction curves or the car's geometry. Measured figures go to the
 * test output, which helps when a tolerance has to be judged.
 */
using System;
using System.Numerics;
using Redline.Engine;
using Xunit.Abstractions;

namespace Redline.Engine.Tests.Physics;

public class WheelColliderTests
{
    /// <summary>
    /// Enters the friction limits and the sideways push below, which are right only while the
    /// engine's gravity has this size.
    /// </summary>
    const float g = 9.81f;
    readonly ITestOutputHelper output;

    public WheelColliderTests(ITestOutputHelper output) => this.output = output;

    /// <summary>
    /// The caller owns the returned host and must dispose it, which the tests do with a using on
    /// the next line.
    /// </summary>
    static (EngineHost host, Rigidbody car, WheelCollider[] wheels) Scene()
    {
        var host = new EngineHost();
        PhysicsFixtures.CreateGround(2000f);
        var car = PhysicsFixtures.CreateTestCar(Vector3.Zero);
        return (host, car, PhysicsFixtures.Wheels(car));
    }

    [Fact]
    public void Car_SetDown_SettlesAndStaysPut()
    {
        var (host, car, wheels) = Scene();
        using var _ = host;
        host.Steps(Sim.StepsFor(2f));
        // Taken after 2 s of settling, so the drop onto the suspension does not count as drift.
        var start = car.transform.position;
        var maxSlip = 0f;
        host.Steps(Sim.StepsFor(10f), _ =>
        {
            foreach (var w in wheels)
            {
                // All four wheels must touch the ground before each step of the 10 s, so a car
                // that hops or tips fails even if it ends up in place.
                Assert.True(w.GetGroundHit(out var hit));
                maxSlip = MathF.Max(maxSlip, MathF.Max(MathF.Abs(hit.forwardSlip), MathF.Abs(hit.sidewaysSlip)));
            }
        });
        var drift = Sim.Flat(car.transform.position - start).Length();
        output.WriteLine($"drift {drift} m, max slip {maxSlip}, height {car.transform.position.Y}, rpm {wheels[0].rpm}");
        Assert.True(drift < 0.01f, $"drift {drift}");
        Assert.True(maxSlip < 0.05f, $"slip {maxSlip}");
        Assert.All(wheels, w => Assert.True(MathF.Abs(w.rpm) < 1f, $"rpm {w.rpm}"));
        // The chassis box has to stay clear of the ground; otherwise the car could be lying on its
        // body and still pass the drift check.
        Assert.True(car.GetComponentInChildren<BoxCollider>()!.bounds.min.Y > 0.05f);
    }

    [Fact]
    public void MotorTorque_AcceleratesTheCar_Straight()
    {
        var (host, car, wheels) = Scene();
        using var _ = host;
        host.Steps(Sim.StepsFor(1f));
        host.Steps(Sim.StepsFor(5f), _ => Sim.Drive(wheels, motorPerWheel: 600f));
        var p = car.transform.position;
        var speed = car.velocity.Length();
        output.WriteLine($"after 5 s: speed {speed} m/s, x {p.X} m, z {p.Z} m, rpm {wheels[2].rpm}");
        Assert.True(speed > 8f, $"speed {speed}");
        // The sideways limit grows with the distance covered: 50 m forward allows 2.5 m to the
        // side.
        Assert.True(MathF.Abs(p.X) < 0.05f * p.Z, $"sideways {p.X} over {p.Z}");
        Assert.True(Vector3.Dot(car.transform.forward, Vector3.UnitZ) > 0.999f);
        // Wheel 0 gets no motor torque, so its rpm can only come from rolling on the ground.
        Assert.True(wheels[2].rpm > 0f && wheels[0].rpm > 0f);
    }

    /// <summary>
    /// Settles the car for 1 s, sets its speed along +z and lets it coast for 0.5 s. Some speed may
    /// be lost on the way, so a caller that needs the true starting speed must use the returned
    /// one, as the braking test does.
    /// </summary>
    static float Launch(EngineHost host, Rigidbody car, WheelCollider[] wheels, float speed)
    {
        host.Steps(Sim.StepsFor(1f));
        car.velocity = new Vector3(0f, 0f, speed);
        // Let the wheels pick up the ground speed before the brakes go on.
        host.Steps(Sim.StepsFor(0.5f), _ => Sim.Drive(wheels));
        return car.velocity.Length();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Braking_From100_StopsWithinTheFrictionLimit(bool locked)
    {
        var (host, car, wheels) = Scene();
        using var _ = host;
        var curve = wheels[0].forwardFriction;
        // A locked wheel slides, so its grip is the curve's asymptote; a wheel braked just short
        // of locking can use the peak.
        var mu = (locked ? curve.asymptoteValue : curve.extremumValue) * curve.stiffness;
        var v0 = Launch(host, car, wheels, 100f / 3.6f);
        var start = car.worldCenterOfMass;
        var steps = 0;
        // The cap of 3000 steps, 60 s, ends the loop if the car never comes to rest.
        while (car.velocity.Length() > 0.01f && steps < 3000)
        {
            foreach (var w in wheels)
            {
                // The load on a wheel shifts while the car brakes, so the threshold torque is
                // worked out again before each step. A wheel without contact reports force 0 and
                // so gets no threshold torque.
                w.GetGroundHit(out var hit);
                // Just below the torque at which the tyre's peak grip under its present load gives way.
                w.brakeTorque = locked ? 1e5f : 0.95f * curve.extremumValue * curve.stiffness * hit.force * w.radius;
            }
            host.Step(Sim.step);
            steps++;
        }
        var distance = Sim.Flat(car.worldCenterOfMass - start).Length();
        // The shortest stop friction allows is v² / (2 µ g): from 27.8 m/s with µ = 1 that is
        // about 39.3 m.
        var limit = v0 * v0 / (2f * mu * g);
        output.WriteLine($"{(locked ? "locked" : "threshold")}: v0 {v0 * 3.6f} km/h, distance {distance} m, limit {limit} m, ratio {distance / limit}");
        // A ratio under 1 would mean more grip than the curve gives; up to 30 % longer than ideal
        // is accepted.
        Assert.InRange(distance / limit, 1.0f, 1.3f);
    }

    [Fact]
    public void SteadyTurn_LateralAcceleration_StaysWithinTheFrictionLimit()
    {
        var (host, car, wheels) = Scene();
        using var _ = host;
        var mu = wheels[0].sidewaysFriction.extremumValue * wheels[0].sidewaysFriction.stiffness;
        Launch(host, car, wheels, 20f);
        var peak = 0f;
        var previous = car.velocity;
        // The last ten steps, 0.2 s, used as a ring, so a spike in a single step does not count as
        // the peak.
        var window = new float[10];
        host.Steps(Sim.StepsFor(8f), i =>
        {
            // Hold the speed with the rear wheels while the front wheels turn far past what the tyres can follow.
            var speed = Sim.Flat(car.velocity).Length();
            // Torque follows the speed error: at 19 m/s it is 400 per wheel, at 18 or less the
            // full 800, and above 20 it turns negative and slows the car.
            Sim.Drive(wheels, motorPerWheel: Math.Clamp((20f - speed) * 400f, -800f, 800f), steer: 12f);
            var v = car.velocity;
            var along = Vector3.Normalize(Sim.Flat(v));
            // Acceleration is the change of velocity over one step. The first call sees no change,
            // since previous was read just before the run.
            var accel = Sim.Flat(v - previous) / Sim.step;
            // Taking away the part along the direction of travel leaves only the cornering part,
            // so speeding up or slowing down does not count.
            var lateral = (accel - along * Vector3.Dot(accel, along)).Length();
            previous = v;
            window[i % window.Length] = lateral;
            // The first second, in which the turn builds up, is skipped; by then the ring is also
            // full, so the mean is over real samples.
            if (i > 50)
            {
                var mean = 0f;
                foreach (var a in window) mean += a / window.Length;
                peak = MathF.Max(peak, mean);
            }
        });
        output.WriteLine($"peak lateral acceleration {peak} m/s², limit {mu * g}, ratio {peak / (mu * g)}");
        Assert.True(peak <= 1.05f * mu * g, $"peak {peak}");
        // The lower bound keeps a car that hardly turns from passing the upper one.
        Assert.True(peak > 0.5f * mu * g, $"peak {peak}");
    }

    [Fact]
    public void LowSpeedTurn_FollowsTheSteeringGeometry()
    {
        var (host, car, wheels) = Scene();
        using var _ = host;
        const float steer = 10f;
        Launch(host, car, wheels, 3f);
        // Used in both phases: 3 s to let the turn become steady, then 4 s of measuring, with the
        // speed held near 3 m/s throughout.
        void Hold(int i)
        {
            var speed = Sim.Flat(car.velocity).Length();
            Sim.Drive(wheels, motorPerWheel: Math.Clamp((3f - speed) * 300f, -300f, 300f), steer: steer);
        }
        host.Steps(Sim.StepsFor(3f), Hold);
        var yawRate = 0f;
        var speedSum = 0f;
        var n = Sim.StepsFor(4f);
        host.Steps(n, i =>
        {
            Hold(i);
            // Adding a share of 1 / n before each of the n steps makes both sums averages when the
            // run ends.
            yawRate += MathF.Abs(car.angularVelocity.Y) / n;
            speedSum += Sim.Flat(car.velocity).Length() / n;
        });
        // On a steady circle the radius is speed over yaw rate: 3 m/s at 0.2 rad/s gives 15 m.
        var radius = speedSum / yawRate;
        // Without slip, the radius is wheel base / tan(steer); a wheel base of 2.5 m at 10° would
        // give about 14.2 m.
        var geometric = PhysicsFixtures.testCarWheelBase / MathF.Tan(steer * Mathf.Deg2Rad);
        output.WriteLine($"turning radius {radius} m, geometry {geometric} m, ratio {radius / geometric}");
        Assert.InRange(radius / geometric, 0.9f, 1.1f);
    }

    [Fact]
    public void LooseRearGrip_UnderSidewaysPush_RearSlidesWhileFrontHolds()
    {
        var (host, car, wheels) = Scene();
        using var _ = host;
        for (var k = 2; k < 4; k++)
        {
            // The curve is changed in a local and assigned back, which takes effect even if the
            // property hands out a copy.
            var side = wheels[k].sidewaysFriction;
            // Peak and sliding grip get the same low value, so the rear has no higher peak to hold
            // on with at small slip.
            side.extremumValue = side.asymptoteValue = 0.3f;
            wheels[k].sidewaysFriction = side;
            var fwd = wheels[k].forwardFriction;
            fwd.extremumValue = fwd.asymptoteValue = 0.3f;
            wheels[k].forwardFriction = fwd;
        }
        Launch(host, car, wheels, 15f);
        var rear = 0f;
        var front = 0f;
        host.Steps(Sim.StepsFor(1.5f), _ =>
        {
            // The push is 0.45 of the car's weight, above the 0.3 set for the rear tyres. It is
            // added again before each step because a force acts for one step only.
            car.AddForce(car.transform.right * (0.45f * PhysicsFixtures.testCarMass * g));
            // Until the tail has broken away: afterwards the car is spinning and every wheel slides.
            if (rear > 0.3f) return;
            foreach (var w in wheels)
            {
                w.GetGroundHit(out var hit);
                if (w == wheels[0] || w == wheels[1]) front = MathF.Max(front, MathF.Abs(hit.sidewaysSlip));
                else rear = MathF.Max(rear, MathF.Abs(hit.sidewaysSlip));
            }
        });
        output.WriteLine($"rear sideways slip {rear}, front {front}");
        Assert.True(rear > 0.3f, $"rear {rear}");
        Assert.True(front < 0.3f, $"front {front}");
    }

    [Fact]
    public void Wheel_InTheAir_IsNotGrounded_AndReportsNoContact()
    {
        using var host = new EngineHost();
        var car = PhysicsFixtures.CreateTestCar(new Vector3(0f, 50f, 0f));
        var wheels = PhysicsFixtures.Wheels(car);
        // There is no ground in this scene, and five steps are just 0.1 s of falling.
        host.Steps(5, _ => Sim.Drive(wheels, motorPerWheel: 100f));
        Assert.All(wheels, w =>
        {
            Assert.False(w.isGrounded);
            Assert.False(w.GetGroundHit(out var hit));
            Assert.Null(hit.collider);
            Assert.Equal(0f, hit.force);
        });
        // Motor torque must spin a driven wheel even when it carries no load.
        Assert.True(wheels[2].rpm > 0f);
        wheels[0].GetWorldPose(out var pose, out _);
        var mount = wheels[0].transform.position;
        // With nothing to push it up, the wheel hangs the full suspension distance below its
        // mount.
        Assert.Equal(mount.Y - wheels[0].suspensionDistance, pose.Y, 3);
    }

    [Fact]
    public void WorldPose_TurnsWithSteering_AndSitsOnTheSuspension()
    {
        var (host, car, wheels) = Scene();
        using var _ = host;
        host.Steps(Sim.StepsFor(2f), _ => Sim.Drive(wheels, steer: 20f));
        wheels[0].GetWorldPose(out var position, out var rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        // Atan2(x, z) is the angle from +z toward +x. The pose is in world space, so this equals
        // the steering angle only because the car still faces +z.
        Assert.Equal(20f, MathF.Atan2(forward.X, forward.Z) * Mathf.Rad2Deg, 1);
        // The ground is at height 0, so a wheel resting on it has its centre one radius up.
        Assert.Equal(PhysicsFixtures.testCarWheelRadius, position.Y, 2);
    }
}
