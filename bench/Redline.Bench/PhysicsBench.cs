using System;
using System.Diagnostics;
using System.Numerics;
using Redline.Engine;

namespace Redline.Bench;

/// <summary>
/// Physics step time, per step and per car, and steady-state allocation for 1, 8, 16 and 32 test cars on a
/// mesh ground, timed once tiered compilation has settled.
/// </summary>
public sealed class PhysicsBench : IBenchmark
{
    public string Name => "physics";
    public string Description => "physics step: 1, 8, 16 and 32 driven test cars on a triangle-mesh ground, per step and per car";

    static readonly int[] counts = { 1, 8, 16, 32 };

    public void Run(string[] args)
    {
        Console.WriteLine($"  {BenchArgs.Load()}");
        // Every count once untimed, so the steps are timed in optimised code (tiered compilation recompiles
        // hot methods after their first thousands of calls; timing before that measures the JIT's first tier).
        foreach (var count in counts) Measure(count, print: false);
        System.Threading.Thread.Sleep(500);
        Console.WriteLine("  cars  mean ms/step  max ms/step  us/car/step  bytes/step");
        foreach (var count in counts) Measure(count, print: true);
    }

    static void Measure(int count, bool print)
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
        if (print) Console.WriteLine($"  {count,4}  {total / steps,12:F3}  {max,11:F3}  {total * 1000 / steps / count,11:F1}  {bytes,10:F1}");
    }
}
