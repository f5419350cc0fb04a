namespace Redline.Content.Tracks;

/// <summary>
/// The few functions a generated track needs, from + − × ÷ and square roots only: those round the same on every
/// system, where the runtime's sine and arc tangent may differ in their last bits, and a track code must build
/// the same track everywhere.
/// </summary>
public static class TrackMaths
{
    public const double pi = 3.14159265358979323846;

    /// <summary>Sine of an angle in radians.</summary>
    public static double Sin(double x)
    {
        // Into [−π, π], then into [−π/2, π/2] by sin(π − x) = sin x, where the series converges quickly.
        var turns = System.Math.Floor((x + pi) / (2.0 * pi));
        x -= turns * 2.0 * pi;
        if (x > pi * 0.5) x = pi - x;
        else if (x < -pi * 0.5) x = -pi - x;
        var x2 = x * x;
        var term = x;
        var sum = x;
        for (var n = 1; n <= 11; n++)
        {
            term *= -x2 / ((2 * n) * (2 * n + 1));
            sum += term;
        }
        return sum;
    }

    public static double Cos(double x) => Sin(x + pi * 0.5);

    /// <summary>Arc tangent, radians in (−π/2, π/2).</summary>
    public static double Atan(double x)
    {
        if (x < 0) return -Atan(-x);
        if (x > 1) return pi * 0.5 - Atan(1.0 / x);
        // Two halvings, atan x = 2 atan(x / (1 + √(1 + x²))), bring x under 0.2 for a short series.
        var halvings = 0;
        while (x > 0.2)
        {
            x /= 1.0 + System.Math.Sqrt(1.0 + x * x);
            halvings++;
        }
        var x2 = x * x;
        var term = x;
        var sum = x;
        for (var n = 1; n <= 12; n++)
        {
            term *= -x2;
            sum += term / (2 * n + 1);
        }
        for (var i = 0; i < halvings; i++) sum *= 2.0;
        return sum;
    }

    /// <summary>The angle of (x, y) from the x axis, radians in (−π, π].</summary>
    public static double Atan2(double y, double x)
    {
        if (x > 0) return Atan(y / x);
        if (x < 0) return y >= 0 ? Atan(y / x) + pi : Atan(y / x) - pi;
        return y > 0 ? pi * 0.5 : y < 0 ? -pi * 0.5 : 0.0;
    }
}

/// <summary>A small generator of its own (SplitMix64): the same numbers from the same seed on every system and runtime.</summary>
public struct TrackRandom
{
    ulong state;

    public TrackRandom(ulong seed) => state = seed;

    public ulong Next()
    {
        state += 0x9E3779B97F4A7C15UL;
        var z = state;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>A number in [0, 1) with 53 bits.</summary>
    public double Unit() => (Next() >> 11) * (1.0 / 9007199254740992.0);

    public double Range(double from, double to) => from + Unit() * (to - from);

    /// <summary>A whole number in [0, count).</summary>
    public int Below(int count) => (int)(Next() % (ulong)count);

    public bool Chance(double p) => Unit() < p;
}
