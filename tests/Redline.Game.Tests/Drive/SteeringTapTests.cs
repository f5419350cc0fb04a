using System;
using Redline.Content;
using Redline.Engine;
using Xunit.Abstractions;

namespace Redline.Game.Tests.Drive;

/// <summary>Quick taps of the steering key at 90 km/h: a nudge that dies away, never a spin.</summary>
public class SteeringTapTests
{
    readonly ITestOutputHelper output;

    public SteeringTapTests(ITestOutputHelper output) => this.output = output;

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

    [Theory]
    [MemberData(nameof(CarsOnAndOffTheThrottle))]
    public void TwoQuickTaps_At90Kph_NudgeTheCar_AndItSettles(int carNumber, bool throttle)
    {
        using var rig = new FlatRig(carNumber);
        VirtualInput.SetKey(KeyCode.UpArrow, true);
        Assert.True(float.IsFinite(rig.Until(() => rig.kph >= 90f, 20f)));
        VirtualInput.SetKey(KeyCode.UpArrow, throttle);

        // Right, 0.2 s; let go, 0.2 s; right again, 0.2 s; then hands off.
        float peakYaw = 0f, peakSlip = 0f, settledAt = float.PositiveInfinity;
        for (var f = 0; f < 60 * 4; f++)
        {
            var t = f * FlatRig.frame;
            VirtualInput.SetKey(KeyCode.RightArrow, t < 0.2f || (t >= 0.4f && t < 0.6f));
            rig.host.Step(FlatRig.frame);
            var yaw = MathF.Abs(rig.body.angularVelocity.Y) * Mathf.Rad2Deg;
            peakYaw = MathF.Max(peakYaw, yaw);
            peakSlip = MathF.Max(peakSlip, CorneringTests.BodySlip(rig));
            if (t >= 0.6f && yaw < 2f && !float.IsFinite(settledAt)) settledAt = t;
            if (t >= 0.6f && yaw >= 2f) settledAt = float.PositiveInfinity;
        }
        output.WriteLine($"{rig.car.carName}, {(throttle ? "on" : "off")} the throttle: yaw up to {peakYaw:F0} degrees/s, body {peakSlip:F1} degrees off its path, settled {settledAt - 0.6f:F2} s after the second tap");
        Assert.InRange(peakSlip, 0f, 5f);
        // Unshaped, the same taps swung every car at 26 to 28 degrees/s and took about 0.9 s to die away.
        Assert.InRange(peakYaw, 5f, 20f);
        Assert.InRange(settledAt - 0.6f, 0f, 0.5f);
    }
}
