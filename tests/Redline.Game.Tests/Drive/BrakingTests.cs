using System;
using System.Linq;
using System.Numerics;
using Redline.Content;
using Redline.Engine;
using Xunit.Abstractions;

namespace Redline.Game.Tests.Drive;

/// <summary>A stop from 100 km/h on the brake key, against the shortest stop the tyres allow.</summary>
public class BrakingTests
{
    readonly ITestOutputHelper output;

    public BrakingTests(ITestOutputHelper output) => this.output = output;

    public static TheoryData<int, float> Cars => new()
    {
        // car number; the longest stop it may take, as a multiple of the tyres' limit. The front-driven Pico stops
        // on its tyres; the others' undriven or engine-starved wheels have their 500 N·m brakes alone.
        { 0, 1.3f },
        { 1, 1.85f },
        { 2, 2f },
        { 3, 1.95f },
        { 4, 1.5f },
        { 5, 1.5f },
    };

    [Theory]
    [MemberData(nameof(Cars))]
    public void Stop_From100Kph_OnTheBrakeKey_TakesNoLessThanTheTyresAllow_NotMuchMore_OnTheSprings(int carNumber, float longest)
    {
        using var rig = new FlatRig(carNumber);
        VirtualInput.SetKey(KeyCode.UpArrow, true);
        Assert.True(float.IsFinite(rig.Until(() => rig.kph >= 100f, 20f)));
        VirtualInput.SetKey(KeyCode.UpArrow, false);
        VirtualInput.SetKey(KeyCode.DownArrow, true);
        var from = rig.body.position;
        var fromKph = rig.kph;
        var box = rig.car.GetComponentsInChildren<BoxCollider>().Single(b => !b.isTrigger);
        var lowest = float.PositiveInfinity;
        var stopped = rig.Until(() =>
        {
            lowest = MathF.Min(lowest, box.bounds.min.Y);
            return Vector3.Dot(rig.body.velocity, rig.car.transform.forward) <= 0.05f;
        }, 10f);
        var metres = Vector3.Distance(from, rig.body.position);
        var limit = FrictionLimitMetres(ContentData.Cars[carNumber], fromKph);
        var ratio = metres / limit;
        output.WriteLine($"{rig.car.carName}: {fromKph:F0}-0 km/h in {metres:F1} m and {stopped:F2} s, the tyres' limit {limit:F1} m, {ratio:F2} times it; the body {lowest:F2} m above the road at its lowest");
        Assert.True(float.IsFinite(stopped), "the car stops");
        Assert.InRange(ratio, 1f, longest);
        // The springs carry the nose's extra load: the car dips on them and never onto its body.
        Assert.True(lowest > 0.05f, $"the body box came down to {lowest:F2} m");
    }

    /// <summary>
    /// v²/(2·μ·g) speed by speed: the tyres' peak grip at each speed (the controller's 1 + km/h × multiplier / 300,
    /// times the tyre's stiffness) on the car's weight and its down-force of 10 N per m/s.
    /// </summary>
    static float FrictionLimitMetres(Redline.Content.CarData car, float fromKph)
    {
        const float g = 9.81f, downForcePerMps = 10f;
        const int steps = 400;
        var v0 = fromKph / 3.6f;
        var metres = 0f;
        for (var i = 0; i < steps; i++)
        {
            var v = v0 * (i + 0.5f) / steps;
            var mu = car.forwardStiffness * (1f + v * 3.6f * car.handBrakeFrictionMultiplier / 300f);
            metres += v * (v0 / steps) / (mu * (g + downForcePerMps * v / car.mass));
        }
        return metres;
    }
}
