using System;
using System.Numerics;
using Redline.Engine;

namespace Redline.Game.Tests.Drive;

/// <summary>
/// The car's control works per physics step: the same commands drive the same car whatever the frame rate, bit
/// for bit, nitro, top speed and down-force included.
/// </summary>
public sealed class FrameRateTests
{
    /// <summary>Frame lengths: a steady rate, or an uneven run as a busy machine gives them.</summary>
    static Func<int, float> Frames(string rate) => rate switch
    {
        "uneven" => f => (f % 5) switch { 0 => 0.031f, 1 => 0.004f, 2 => 0.0167f, 3 => 0.0069f, _ => 0.0431f },
        _ => _ => 1f / float.Parse(rate, System.Globalization.CultureInfo.InvariantCulture),
    };

    /// <summary>Keeps a reading after every physics step, after the step's physics.</summary>
    sealed class StepProbe : IFixedStepSystem
    {
        public readonly System.Collections.Generic.List<float> readings = new();
        public Func<float>? read;
        public void FixedStep(float deltaTime) => readings.Add(read!());
    }

    static float[] Steps(EngineHost host, Func<float> read, int steps, Func<int, float> frames)
    {
        var probe = new StepProbe { read = read };
        host.AddFixedSystem(probe);
        for (var f = 0; probe.readings.Count < steps; f++) host.Step(frames(f));
        host.RemoveFixedSystem(probe);
        return probe.readings.GetRange(0, steps).ToArray();
    }

    /// <summary>Speed, m/s, after every step of full throttle from rest, with or without the nitro held.</summary>
    static float[] Launch(bool nitro, int steps, Func<int, float> frames)
    {
        using var rig = new FlatRig(0);
        rig.car.nitrusValue = 10f;
        rig.Controls(1f);
        VirtualInput.SetKey(KeyCode.LeftShift, nitro);
        return Steps(rig.host, () => rig.body.velocity.Length(), steps, frames);
    }

    /// <summary>Vertical speed after every step of a car coasting at 20 m/s with gravity off: only the down-force pulls it.</summary>
    static float[] DownForce(Func<int, float> frames)
    {
        using var host = new EngineHost();
        GameTestHost.FlatGround();
        GameTestHost.RaceManager();
        Physics.gravity = Vector3.Zero;
        var car = GameTestHost.PlayerCar(new Vector3(0f, 50f, 0f));
        car.rigidbody!.velocity = new Vector3(0f, 0f, 20f);
        // On the throttle the drag is slight, as in the down-force's own test.
        car.IM!.vertical = 1f;
        return Steps(host, () => car.rigidbody.velocity.Y, 50, frames);
    }

    [Theory]
    [InlineData("30")]
    [InlineData("60")]
    [InlineData("144")]
    [InlineData("240")]
    [InlineData("uneven")]
    public void SameCommands_DriveTheSameCar_AtAnyFrameRate(string rate)
    {
        var steady = Frames("50");
        var frames = Frames(rate);

        // 3 s of full throttle, with and without the nitro.
        Assert.Equal(Launch(false, 150, steady), Launch(false, 150, frames));
        Assert.Equal(Launch(true, 150, steady), Launch(true, 150, frames));
        // Top speed: the fastest of 40 s flat out.
        var top = Launch(false, 2000, steady);
        Assert.Equal(Max(top), Max(Launch(false, 2000, frames)));
        Assert.True(Max(top) * 3.6f > 150f, $"top {Max(top) * 3.6f} km/h");
        // Down-force impulse of one second: 10 N per m/s at 20 m/s on the car's mass, as at one frame per step.
        var fall = DownForce(steady);
        Assert.Equal(fall, DownForce(frames));
        GameTestHost.AssertNear(-200f / 1200f * 49f / 50f, fall[^1] - fall[0], 0.005f);
    }

    static float Max(float[] values)
    {
        var max = float.MinValue;
        foreach (var v in values) max = MathF.Max(max, v);
        return max;
    }
}
