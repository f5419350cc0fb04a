using System;
using System.Numerics;

namespace Redline.Engine.Core;

/// <summary>Float maths the game uses, in degrees where angles are concerned.</summary>
public static class Mathf
{
    public const float PI = MathF.PI;
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;
    public const float Epsilon = 1.401298E-45f;

    public static float Clamp(float value, float min, float max) => value < min ? min : value > max ? max : value;
    public static int Clamp(int value, int min, int max) => value < min ? min : value > max ? max : value;
    public static float Clamp01(float value) => Clamp(value, 0f, 1f);
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    public static float InverseLerp(float a, float b, float value) => a == b ? 0f : Clamp01((value - a) / (b - a));
    public static float MoveTowards(float current, float target, float maxDelta)
        => MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;
    public static float Abs(float value) => MathF.Abs(value);
    public static float Sign(float value) => value >= 0f ? 1f : -1f;
    public static float Min(float a, float b) => a < b ? a : b;
    public static float Max(float a, float b) => a > b ? a : b;
    public static float Sqrt(float value) => MathF.Sqrt(value);
    // The same bits on every system (see SteadyMath), unlike MathF's.
    public static float Sin(float radians) => SteadyMath.Sin(radians);
    public static float Cos(float radians) => SteadyMath.Cos(radians);
    public static (float sin, float cos) SinCos(float radians) => SteadyMath.SinCos(radians);
    public static float Tan(float radians) => SteadyMath.Tan(radians);
    public static float Atan(float value) => SteadyMath.Atan(value);
    public static float Atan2(float y, float x) => SteadyMath.Atan2(y, x);
    public static float Asin(float value) => SteadyMath.Asin(value);
    public static float Acos(float value) => SteadyMath.Acos(value);
    public static float Exp(float value) => SteadyMath.Exp(value);
    public static float Pow(float value, float power) => SteadyMath.Pow(value, power);
    public static bool Approximately(float a, float b)
        => MathF.Abs(b - a) < MathF.Max(1E-06f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), Epsilon * 8f);

    /// <summary>Rounds to the nearest whole number, halves away from zero, as every number on screen is.</summary>
    public static int RoundToInt(float value) => (int)MathF.Round(value, MidpointRounding.AwayFromZero);

    /// <summary>Wraps an angle in degrees to (-180, 180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        var delta = (target - current) % 360f;
        if (delta > 180f) delta -= 360f;
        if (delta <= -180f) delta += 360f;
        return delta;
    }
}

/// <summary>
/// Quaternion helpers in degrees, matching the engine's axes. Their sines and cosines are the game's own
/// (System.Numerics' rotations call the system's), so a rotation comes out the same on every system.
/// </summary>
public static class Quat
{
    /// <summary>Rotation by z, then x, then y degrees (roll, pitch, yaw).</summary>
    public static Quaternion Euler(float x, float y, float z)
        => YawPitchRoll(y * Mathf.Deg2Rad, x * Mathf.Deg2Rad, z * Mathf.Deg2Rad);

    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>Roll about z, then pitch about x, then yaw about y, in radians.</summary>
    public static Quaternion YawPitchRoll(float yaw, float pitch, float roll)
    {
        var (sr, cr) = SteadyMath.SinCos(roll * 0.5f);
        var (sp, cp) = SteadyMath.SinCos(pitch * 0.5f);
        var (sy, cy) = SteadyMath.SinCos(yaw * 0.5f);
        return new Quaternion(
            cy * sp * cr + sy * cp * sr,
            sy * cp * cr - cy * sp * sr,
            cy * cp * sr - sy * sp * cr,
            cy * cp * cr + sy * sp * sr);
    }

    public static Quaternion AngleAxis(float degrees, Vector3 axis) => AxisAngle(Vector3.Normalize(axis), degrees * Mathf.Deg2Rad);

    /// <summary>Rotation by <paramref name="radians"/> about a unit axis.</summary>
    public static Quaternion AxisAngle(Vector3 unitAxis, float radians)
    {
        var (s, c) = SteadyMath.SinCos(radians * 0.5f);
        return new Quaternion(unitAxis.X * s, unitAxis.Y * s, unitAxis.Z * s, c);
    }

    /// <summary>The rotation a share <paramref name="t"/> of the way from a to b along the shorter arc.</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t)
    {
        var cosAngle = a.X * b.X + a.Y * b.Y + a.Z * b.Z + a.W * b.W;
        var flip = cosAngle < 0f;
        if (flip) cosAngle = -cosAngle;
        float wa, wb;
        if (cosAngle > 1f - 1e-6f)
        {
            // Nearly the same rotation: a straight blend is as good and never divides by a sine near 0.
            wa = 1f - t;
            wb = flip ? -t : t;
        }
        else
        {
            var angle = SteadyMath.Acos(cosAngle);
            var inverseSin = 1f / SteadyMath.Sin(angle);
            wa = SteadyMath.Sin((1f - t) * angle) * inverseSin;
            wb = (flip ? -1f : 1f) * SteadyMath.Sin(t * angle) * inverseSin;
        }
        return new Quaternion(wa * a.X + wb * b.X, wa * a.Y + wb * b.Y, wa * a.Z + wb * b.Z, wa * a.W + wb * b.W);
    }

    /// <summary>The rotation whose forward is the given direction and whose up is as near the given up as it can be.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f)
        {
            // Looking straight along up: pick any right that is square to forward.
            r = Vector3.Cross(MathF.Abs(f.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ, f);
        }
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>Euler angles in degrees (0..360) that Euler turns back into the same rotation.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        // Inverse of yaw-pitch-roll: pitch about x, yaw about y, roll about z.
        var sinPitch = 2f * (q.W * q.X - q.Y * q.Z);
        float pitch, yaw, roll;
        if (MathF.Abs(sinPitch) >= 0.99999f)
        {
            pitch = MathF.CopySign(MathF.PI / 2f, sinPitch);
            yaw = 2f * SteadyMath.Atan2(q.Y, q.W);
            roll = 0f;
        }
        else
        {
            pitch = SteadyMath.Asin(sinPitch);
            yaw = SteadyMath.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            roll = SteadyMath.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        return new Vector3(Wrap360(pitch * Mathf.Rad2Deg), Wrap360(yaw * Mathf.Rad2Deg), Wrap360(roll * Mathf.Rad2Deg));
    }

    static float Wrap360(float degrees)
    {
        var d = degrees % 360f;
        return d < 0 ? d + 360f : d;
    }

    public static float Angle(Quaternion a, Quaternion b)
    {
        // atan2 of the difference keeps precision for nearly equal rotations, where acos does not.
        var d = Quaternion.Inverse(a) * b;
        var sinHalf = MathF.Sqrt(d.X * d.X + d.Y * d.Y + d.Z * d.Z);
        return 2f * SteadyMath.Atan2(sinHalf, MathF.Abs(d.W)) * Mathf.Rad2Deg;
    }
}
