using System;
using System.Diagnostics;
using System.Numerics;
using Redline.Engine;

namespace Redline.Bench;

/// <summary>Physics step time and steady-state allocation for 1, 8 and 32 test cars on a mesh ground.</summary>
public sealed class PhysicsBench : IBenchmark
{
    public string Name => "physics";
    public string Description => "physics step: 1, 8 and 32 driven test cars on a triangle-mesh ground";

    public void Run(string[] args)
    {
        Console.WriteLine("cars  mean ms/step  max ms/step  bytes/step");
        foreach (var count in new[] { 1, 8, 32 }) Measure(count);
    }

    static void Measure(int count)
    {
        using var host = new EngineHost();
        PhysicsFixtures.CreateGround(1200f);
        var wheels = new WheelCollider[count][];
        for (var i = 0; i < count; i++)
            wheels[i] = PhysicsFixtures.Wheels(PhysicsFixtures.CreateTestCar(new Vector3((i % 8) * 6f - 21f, 0f, (i / 8) * 10f)));

        void Drive(int step)
        {
            for (var i = 0; i < count; i++)
                for (var k = 0; k < 4; k++)
                {
                    wheels[i][k].motorTorque = k >= 2 ? 300f : 0f;
                    wheels[i][k].steerAngle = k < 2 ? 10f * MathF.Sin(step * 0.01f + i) : 0f;
                }
        }

        const float dt = 0.02f;
        for (var s = 0; s < 200; s++)
        {
            Drive(s);
            host.Step(dt);
        }

        var world = host.physics;
        const int steps = 1000;
        var total = 0.0;
        var max = 0.0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var s = 0; s < steps; s++)
        {
            Drive(s);
            var start = Stopwatch.GetTimestamp();
            world.FixedStep(dt);
            var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            max = Math.Max(max, ms);
            total += ms;
        }
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)steps;
        Console.WriteLine($"{count,4}  {total / steps,12:F3}  {max,11:F3}  {bytes,10:F1}");
    }
}
