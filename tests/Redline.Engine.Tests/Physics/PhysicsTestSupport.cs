/*
 * Steps the engine at a fixed 0.02 s and sets a car's wheel inputs, so the physics tests can give
 * durations in seconds. StepsFor turns seconds into the count that Steps takes, and a Drive call
 * fits in its beforeEach callback.
 */
using System;
using System.Numerics;
using Redline.Engine;

namespace Redline.Engine.Tests.Physics;

static class Sim
{
    public const float step = 0.02f;

    /// <summary>Runs whole physics steps, calling the driver before each one.</summary>
    public static void Steps(this EngineHost host, int count, Action<int>? beforeEach = null)
    {
        for (var i = 0; i < count; i++)
        {
            beforeEach?.Invoke(i);
            host.Step(step);
        }
    }

    /// <summary>
    /// Rounds because the division may land just under a whole number, where a bare cast would lose
    /// a step; 3 s gives 150.
    /// </summary>
    public static int StepsFor(float seconds) => (int)MathF.Round(seconds / step);

    public static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    public static void Drive(WheelCollider[] wheels, float motorPerWheel = 0f, float brake = 0f, float steer = 0f, bool rearDrive = true)
    {
        // Wheels 0 and 1 steer, and 2 and 3 are the other axle, so the array must hold four in
        // that order. An input left out is written as 0, not kept from the last call.
        for (var k = 0; k < 4; k++)
        {
            var driven = rearDrive ? k >= 2 : k < 2;
            wheels[k].motorTorque = driven ? motorPerWheel : 0f;
            wheels[k].brakeTorque = brake;
            wheels[k].steerAngle = k < 2 ? steer : 0f;
        }
    }
}
