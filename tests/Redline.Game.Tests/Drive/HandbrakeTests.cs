/*
 * Takes each catalogue car to 80 km/h on the flat plain, then applies full steering and the
 * handbrake with no throttle for one second. While the frames run, the test keeps the largest body
 * angle and rear-wheel slip and notes whether the smoke ran. The checks afterwards need both a
 * real slide and its visible effects: smoke particles and skid marks.
 */
using System;
using System.Linq;
using System.Numerics;
using Redline.Content;
using Redline.Engine;
using Xunit.Abstractions;

namespace Redline.Game.Tests.Drive;

public class HandbrakeTests
{
    readonly ITestOutputHelper output;

    public HandbrakeTests(ITestOutputHelper output) => this.output = output;

    public static TheoryData<int> Cars()
    {
        var data = new TheoryData<int>();
        for (var i = 0; i < ContentData.Cars.Length; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void HandbrakeTurn_AtSpeed_SlidesTheRear_AndRunsTheSmoke(int carNumber)
    {
        using var rig = new FlatRig(carNumber);
        rig.Controls(1f);
        Assert.True(float.IsFinite(rig.Until(() => rig.kph >= 80f, 20f)));
        // Smoke must be off before the handbrake, or seeing it later would prove nothing.
        Assert.False(rig.effects.smokeFlag);

        rig.Controls(0f, 1f, handbrake: true);
        float bodySlip = 0f, rearSlip = 0f;
        var smokeSeen = false;
        for (var i = 0; i < 60; i++)
        {
            rig.host.Step(FlatRig.frame);
            var velocity = rig.body.velocity;
            velocity.Y = 0f;
            // At 1 m/s or less the angle is skipped, since a nearly stopped car has no steady
            // direction to compare with its nose.
            if (velocity.Length() > 1f)
            {
                var forward = rig.car.transform.forward;
                forward.Y = 0f;
                var angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(forward), Vector3.Normalize(velocity)), -1f, 1f)) * Mathf.Rad2Deg;
                bodySlip = MathF.Max(bodySlip, angle);
            }
            // Wheels 2 and 3 are the rear pair; one without ground contact adds no slip that
            // frame.
            for (var k = 2; k < 4; k++)
                if (rig.car.wheels[k]!.GetGroundHit(out var hit)) rearSlip = MathF.Max(rearSlip, MathF.Abs(hit.sidewaysSlip));
            // Latches once the flag is set and the smoke systems are all playing in the same
            // frame, so smoke that ends later still counts.
            smokeSeen |= rig.effects.smokeFlag && rig.effects.smoke.All(s => s.isPlaying);
        }
        output.WriteLine($"{rig.car.carName}: rear slip up to {rearSlip:F2}, body {bodySlip:F0} degrees off its path, {rig.kph:F0} km/h after 1 s, " +
                         $"smoke {(smokeSeen ? "ran" : "did not run")} ({rig.effects.smoke.Sum(s => s.particleCount)} particles), {rig.effects.tireMarks.Sum(t => t.pointCount)} skid-mark points");
        Assert.True(rearSlip >= 0.3f, $"rear slip {rearSlip}");
        Assert.True(bodySlip >= 15f, $"the car kept to its path ({bodySlip:F0} degrees)");
        Assert.True(smokeSeen);
        Assert.True(rig.effects.smoke.Sum(s => s.particleCount) > 0);
        Assert.All(rig.effects.tireMarks, t => Assert.True(t.emitting && t.pointCount > 10));
    }
}
