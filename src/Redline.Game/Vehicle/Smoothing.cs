using System;

namespace Redline.Game.Vehicle;

/// <summary>The critically damped approach of a value toward a target that the engine speed and the handbrake grip use.</summary>
public static class Smoothing
{
    /// <summary>
    /// One step of length deltaTime toward target, starting from rest on every call (a smooth-damp with no
    /// carried velocity): target + (current − target)·(1 + x)/(1 + x + 0.48x² + 0.235x³), x = 2·dt/smoothTime.
    /// </summary>
    public static float Step(float current, float target, float smoothTime, float deltaTime)
    {
        var x = 2f * deltaTime / MathF.Max(smoothTime, 0.0001f);
        var k = (1f + x) / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        return target + (current - target) * k;
    }
}
