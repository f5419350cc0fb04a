/*
 * Checks Curve, a list of keys in time order joined by cubic Hermite segments and held constant
 * outside the first and last key. The tests compare Evaluate with values worked out by hand, check
 * that Smooth picks tangents that do not overshoot, and cover adding keys. The last one needs an
 * engine host, because it copies a component that owns a curve.
 */
using System;
using Redline.Engine;

namespace Redline.Engine.Tests;

public class CurveTests
{
    [Fact]
    public void Evaluate_EmptyIsZero_SingleKeyIsConstant()
    {
        Assert.Equal(0f, new Curve().Evaluate(3f));
        // The tangents of 1 must be ignored outside the key: following them would give 13 at time
        // 10, not 5.
        var single = new Curve(new Keyframe(2f, 5f, 1f, 1f));
        Assert.Equal(5f, single.Evaluate(-10f));
        Assert.Equal(5f, single.Evaluate(2f));
        Assert.Equal(5f, single.Evaluate(10f));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1000f, 180f)]
    [InlineData(3000f, 320f)]
    [InlineData(6500f, 260f)]
    [InlineData(-50f, 0f)]
    [InlineData(9000f, 260f)]
    public void Evaluate_HitsKeys_AndIsConstantOutside(float time, float expected)
    {
        var torque = Curve.Smooth((0f, 0f), (1000f, 180f), (3000f, 320f), (6500f, 260f));
        Assert.Equal(expected, torque.Evaluate(time), 3);
    }

    [Fact]
    public void Evaluate_FollowsHermiteSegment_WithTheKeysTangents()
    {
        var curve = new Curve(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(2f, 1f, 0f, 0f));
        // Flat tangents at both ends: the smoothstep 3s^2 - 2s^3.
        Assert.Equal(0.5f, curve.Evaluate(1f), 5);
        // Time 0.5 on a segment 2 long is s = 0.25, so the value is 0.1875 - 0.03125 = 0.15625.
        Assert.Equal(3f * 0.0625f - 2f * 0.015625f, curve.Evaluate(0.5f), 5);

        var line = Curve.Linear(0f, 1f, 4f, 9f);
        Assert.Equal(5f, line.Evaluate(2f), 5);
        // The slope is 2, so the value is 1 + 2 * 0.5 = 2. This probe notices wrong tangents; at
        // the midpoint above, equal tangents cancel out.
        Assert.Equal(2f, line.Evaluate(0.5f), 5);
    }

    [Fact]
    public void Smooth_MonotoneData_GivesAMonotoneCurveWithoutOvershoot()
    {
        // A steep step between flat stretches makes naive neighbour slopes overshoot.
        var curve = Curve.Smooth((0f, 0f), (1f, 0.1f), (1.2f, 5f), (3f, 5.1f), (4f, 5.2f));
        var previous = curve.Evaluate(0f);
        for (var t = 0.01f; t <= 4f; t += 0.01f)
        {
            var value = curve.Evaluate(t);
            // The small slack is for float rounding, not for real dips.
            Assert.True(value >= previous - 1e-5f, $"falls at {t}: {previous} -> {value}");
            Assert.InRange(value, 0f, 5.2f + 1e-5f);
            previous = value;
        }
        // Smooth: no jump in value across a key.
        Assert.Equal(curve.Evaluate(1.2f - 1e-4f), curve.Evaluate(1.2f + 1e-4f), 2);
    }

    [Fact]
    public void AddKey_KeepsTimeOrder_AndRefusesATakenTime()
    {
        var curve = new Curve();
        Assert.Equal(0, curve.AddKey(2f, 20f));
        // AddKey returns the index where the key landed: the earlier time goes in front and gets 0
        // as well.
        Assert.Equal(0, curve.AddKey(1f, 10f));
        Assert.Equal(-1, curve.AddKey(2f, 99f));
        Assert.Equal(2, curve.length);
        Assert.Equal(new[] { 1f, 2f }, Array.ConvertAll(curve.keys, k => k.time));
        // Past the last key the curve gives that key's value, so 20 shows that the refused key did
        // not overwrite it.
        Assert.Equal(20f, curve.Evaluate(5f));
    }

    sealed class Engine : Component
    {
        public Curve torque = Curve.Linear(0f, 0f, 1f, 1f);
    }

    [Fact]
    public void Instantiate_GivesTheCopyItsOwnKeys()
    {
        using var host = new EngineHost();
        var template = GameObject.CreateTemplate("car");
        var original = template.AddComponent<Engine>();
        var copy = EngineObject.Instantiate(template).GetComponent<Engine>()!;

        // Changes the copy only; if the key list were shared, the original would report three keys
        // too.
        copy.torque.AddKey(2f, 4f);

        Assert.NotSame(original.torque, copy.torque);
        Assert.Equal(2, original.torque.length);
        Assert.Equal(3, copy.torque.length);
    }
}
