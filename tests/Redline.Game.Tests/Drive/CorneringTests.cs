using System;
using System.Numerics;
using Redline.Content;
using Redline.Engine;
using Xunit.Abstractions;

namespace Redline.Game.Tests.Drive;

public class CorneringTests
{
    readonly ITestOutputHelper output;

    public CorneringTests(ITestOutputHelper output) => this.output = output;

    public static TheoryData<int, bool> CarsOnAndOffTheThrottle()
    {
        var data = new TheoryData<int, bool>();
        for (var i = 0; i < ContentData.Cars.Length; i++)
        {
            data.Add(i, true);
            data.Add(i, false);
        }
        return data;
    }

    /// <summary>Degrees between the car's nose and its direction of travel on the ground.</summary>
    internal static float BodySlip(FlatRig rig) => BodySlip(rig.body, rig.car.transform);

    internal static float BodySlip(Rigidbody body, Transform car)
    {
        var velocity = body.velocity;
        velocity.Y = 0f;
        if (velocity.Length() < 2f) return 0f;
        var forward = car.forward;
        forward.Y = 0f;
        var cos = Vector3.Dot(Vector3.Normalize(forward), Vector3.Normalize(velocity));
        return MathF.Acos(Math.Clamp(cos, -1f, 1f)) * Mathf.Rad2Deg;
    }

    [Theory]
    [MemberData(nameof(CarsOnAndOffTheThrottle))]
    public void KeyHeldAtFullLock_At80Kph_RunsWideWithoutSpinning(int carNumber, bool throttle)
    {
        using var rig = new FlatRig(carNumber);
        VirtualInput.SetKey(KeyCode.UpArrow, true);
        Assert.True(float.IsFinite(rig.Until(() => rig.kph >= 80f, 20f)));
        VirtualInput.SetKey(KeyCode.UpArrow, throttle);
        VirtualInput.SetKey(KeyCode.RightArrow, true);

        var worst = 0f;
        var heading = rig.car.transform.forward;
        for (var i = 0; i < 240; i++)
        {
            rig.host.Step(FlatRig.frame);
            worst = MathF.Max(worst, BodySlip(rig));
        }
        var turned = MathF.Acos(Math.Clamp(Vector3.Dot(heading, rig.car.transform.forward), -1f, 1f)) * Mathf.Rad2Deg;
        output.WriteLine($"{rig.car.carName}, {(throttle ? "on" : "off")} the throttle: body up to {worst:F0} degrees off its path, {rig.kph:F0} km/h and turned {turned:F0} degrees after 4 s");
        Assert.True(worst < 30f, $"{rig.car.carName} spun: {worst:F0} degrees off its path");
        // A held key asks for the lock of a steady turn at its speed (inputManager.keyTurnRate): off the throttle the
        // car slows and comes round, on it the car gathers speed on a long arc.
        Assert.True(turned > (throttle ? 35f : 75f), $"{rig.car.carName} hardly turned ({turned:F0} degrees)");
    }
}
