using System;
using Redline.Engine;

namespace Redline.Game.Vehicle;

/// <summary>
/// How the player's steering control becomes the car's steering command: the command follows the control at a
/// limited rate, comes back to the centre faster than it goes out, and the lock shrinks with speed. A key is all
/// or nothing; without this a tap at speed throws the wheels to full lock for as long as it lasts.
/// </summary>
public static class SteeringShaping
{
    /// <summary>One step of the ramp: toward the control at <paramref name="rate"/>, back toward (or through) 0 at <paramref name="returnRate"/>, per second.</summary>
    public static float Ramp(float current, float control, float rate, float returnRate, float dt)
    {
        // Going out: the control asks for more lock on the same side (or any lock from the centre).
        var outward = MathF.Abs(control) > MathF.Abs(current) && (current == 0f || MathF.Sign(control) == MathF.Sign(current));
        var step = (outward ? rate : returnRate) * dt;
        if (!outward && current != 0f && control != 0f && MathF.Sign(control) != MathF.Sign(current))
        {
            // Reversing: back to the centre at the return rate, then out at the normal rate.
            var back = MathF.Abs(current) / returnRate;
            if (back >= dt) return current - MathF.Sign(current) * step;
            return MathF.Sign(control) * MathF.Min(MathF.Abs(control), rate * (dt - back));
        }
        return current + Math.Clamp(control - current, -step, step);
    }

    /// <summary>
    /// Share of the full lock a key may ask for at a speed: the front wheels turn no further than a steady turn
    /// needs that yaws the car at <paramref name="turnRate"/> degrees a second (tan δ = wheelBase · ω / v), or,
    /// where that asks for more (at low speed), that pulls <paramref name="lateralAcceleration"/> m/s² sideways
    /// (tan δ = wheelBase · a / v²). A held key then turns the car through a bend instead of throwing it at full lock.
    /// </summary>
    /// <param name="fullLockDegrees">the wheels' angle at full lock now, degrees</param>
    public static float KeyShareAt(float metresPerSecond, float wheelBase, float fullLockDegrees, float turnRate, float lateralAcceleration)
    {
        var v = MathF.Abs(metresPerSecond);
        if (fullLockDegrees <= 0f || v <= 0f) return 1f;
        var byRate = wheelBase * turnRate * Mathf.Deg2Rad / v;
        var byAcceleration = wheelBase * lateralAcceleration / (v * v);
        var limitDegrees = Mathf.Atan(MathF.Max(byRate, byAcceleration)) * Mathf.Rad2Deg;
        return MathF.Min(1f, limitDegrees / fullLockDegrees);
    }

    /// <summary>Share of the full lock the player has at a speed: all of it up to <paramref name="fullLockBelowKPH"/>, then 1 / (1 + extra km/h / <paramref name="falloffKPH"/>).</summary>
    public static float LockAt(float kph, float fullLockBelowKPH, float falloffKPH)
    {
        var extra = MathF.Max(MathF.Abs(kph) - fullLockBelowKPH, 0f);
        return 1f / (1f + extra / MathF.Max(falloffKPH, 1f));
    }
}
