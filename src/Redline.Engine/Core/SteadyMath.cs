using System;
using System.Numerics;

namespace Redline.Engine.Core;

/// <summary>
/// Sine, cosine, arc tangents, the exponential, the logarithm and powers worked out with nothing but additions,
/// multiplications, divisions and square roots, which IEEE 754 rounds the same on every processor. The C
/// runtime's own functions (glibc, Windows, Apple) differ in the last bits, and a race that calls them parts
/// from the same race on another system within seconds; everything that moves a car goes through these.
/// </summary>
/// <remarks>
/// Each function works in double precision (series taken well past float accuracy, on a reduced argument) and
/// rounds once to float, so the results are also as close as float allows. No multiply-add is fused: the .NET
/// compiler never fuses on its own, and none is written here.
/// </remarks>
public static class SteadyMath
{
    const double halfPi = 1.5707963267948966;
    const double pi = 3.141592653589793;
    // π/2 in three parts for the angle reduction: the first two have few enough bits that k·part is exact.
    const double halfPi1 = 1.5707963267341256e+00;
    const double halfPi2 = 6.0771005065061922e-11;
    const double halfPi3 = 2.0222662487959506e-21;
    const double ln2Hi = 6.93147180369123816490e-01;
    const double ln2Lo = 1.90821492927058770002e-10;
    const double ln2 = 0.6931471805599453;

    public static float Sin(float radians) => (float)Sin((double)radians);
    public static float Cos(float radians) => (float)Cos((double)radians);

    public static (float sin, float cos) SinCos(float radians)
    {
        var (s, c) = SinCos((double)radians);
        return ((float)s, (float)c);
    }

    public static float Tan(float radians)
    {
        var (s, c) = SinCos((double)radians);
        return (float)(s / c);
    }

    public static float Atan(float value) => (float)Atan((double)value);
    public static float Atan2(float y, float x) => (float)Atan2((double)y, (double)x);
    public static float Asin(float value) => (float)Asin((double)value);
    public static float Acos(float value) => (float)Acos((double)value);
    public static float Exp(float value) => (float)Exp((double)value);
    public static float Log(float value) => (float)Log((double)value);
    public static float Pow(float value, float power) => (float)Pow((double)value, (double)power);

    /// <summary>
    /// The inverse of a matrix, by cofactors in plain float arithmetic: System.Numerics' Matrix4x4.Invert takes
    /// a vector path on x64 and another on ARM, whose last bits differ. False (and NaN everywhere) when the
    /// matrix has no inverse.
    /// </summary>
    public static bool Invert(Matrix4x4 m, out Matrix4x4 result)
    {
        // The 2×2 determinants of the top two rows and of the bottom two, column pair by column pair.
        var s0 = m.M11 * m.M22 - m.M21 * m.M12;
        var s1 = m.M11 * m.M23 - m.M21 * m.M13;
        var s2 = m.M11 * m.M24 - m.M21 * m.M14;
        var s3 = m.M12 * m.M23 - m.M22 * m.M13;
        var s4 = m.M12 * m.M24 - m.M22 * m.M14;
        var s5 = m.M13 * m.M24 - m.M23 * m.M14;
        var c5 = m.M33 * m.M44 - m.M43 * m.M34;
        var c4 = m.M32 * m.M44 - m.M42 * m.M34;
        var c3 = m.M32 * m.M43 - m.M42 * m.M33;
        var c2 = m.M31 * m.M44 - m.M41 * m.M34;
        var c1 = m.M31 * m.M43 - m.M41 * m.M33;
        var c0 = m.M31 * m.M42 - m.M41 * m.M32;
        var determinant = s0 * c5 - s1 * c4 + s2 * c3 + s3 * c2 - s4 * c1 + s5 * c0;
        if (!(MathF.Abs(determinant) >= float.Epsilon))
        {
            result = new Matrix4x4(float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN,
                float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN);
            return false;
        }
        var inv = 1f / determinant;
        result = new Matrix4x4(
            (m.M22 * c5 - m.M23 * c4 + m.M24 * c3) * inv,
            (-m.M12 * c5 + m.M13 * c4 - m.M14 * c3) * inv,
            (m.M42 * s5 - m.M43 * s4 + m.M44 * s3) * inv,
            (-m.M32 * s5 + m.M33 * s4 - m.M34 * s3) * inv,
            (-m.M21 * c5 + m.M23 * c2 - m.M24 * c1) * inv,
            (m.M11 * c5 - m.M13 * c2 + m.M14 * c1) * inv,
            (-m.M41 * s5 + m.M43 * s2 - m.M44 * s1) * inv,
            (m.M31 * s5 - m.M33 * s2 + m.M34 * s1) * inv,
            (m.M21 * c4 - m.M22 * c2 + m.M24 * c0) * inv,
            (-m.M11 * c4 + m.M12 * c2 - m.M14 * c0) * inv,
            (m.M41 * s4 - m.M42 * s2 + m.M44 * s0) * inv,
            (-m.M31 * s4 + m.M32 * s2 - m.M34 * s0) * inv,
            (-m.M21 * c3 + m.M22 * c1 - m.M23 * c0) * inv,
            (m.M11 * c3 - m.M12 * c1 + m.M13 * c0) * inv,
            (-m.M41 * s3 + m.M42 * s1 - m.M43 * s0) * inv,
            (m.M31 * s3 - m.M32 * s1 + m.M33 * s0) * inv);
        return true;
    }

    public static double Sin(double x)
    {
        var (s, _) = SinCos(x);
        return s;
    }

    public static double Cos(double x)
    {
        var (_, c) = SinCos(x);
        return c;
    }

    public static (double sin, double cos) SinCos(double x)
    {
        if (double.IsNaN(x) || double.IsInfinity(x)) return (double.NaN, double.NaN);
        if (x == 0) return (x, 1.0);
        var r = Reduce(x, out var quadrant);
        var s = SinSeries(r);
        var c = CosSeries(r);
        return quadrant switch
        {
            0 => (s, c),
            1 => (c, -s),
            2 => (-s, -c),
            _ => (-c, s),
        };
    }

    /// <summary>x − k·π/2 in [−π/4, π/4], with k mod 4.</summary>
    static double Reduce(double x, out int quadrant)
    {
        var k = Math.Round(x * (2.0 / pi), MidpointRounding.ToEven);
        double r;
        if (Math.Abs(k) < 1e9)
        {
            r = x - k * halfPi1;
            r -= k * halfPi2;
            r -= k * halfPi3;
        }
        else
        {
            // Far out of any angle a game turns through: still the same everywhere, only less exact.
            r = Math.IEEERemainder(x, 2.0 * pi);
            k = Math.Round(r * (2.0 / pi), MidpointRounding.ToEven);
            r = r - k * halfPi1 - k * halfPi2 - k * halfPi3;
        }
        var q = (long)(k % 4.0);
        if (q < 0) q += 4;
        quadrant = (int)q;
        return r;
    }

    // Taylor series on |r| ≤ π/4: the first term left out is below 1e-17 of the result.
    static double SinSeries(double r)
    {
        var r2 = r * r;
        var p = 1.0 / 6227020800.0;               // 1/13!
        p = p * r2 - 1.0 / 39916800.0;            // 1/11!
        p = p * r2 + 1.0 / 362880.0;              // 1/9!
        p = p * r2 - 1.0 / 5040.0;                // 1/7!
        p = p * r2 + 1.0 / 120.0;                 // 1/5!
        p = p * r2 - 1.0 / 6.0;                   // 1/3!
        return r + p * r2 * r;
    }

    static double CosSeries(double r)
    {
        var r2 = r * r;
        var p = 1.0 / 87178291200.0;              // 1/14!
        p = p * r2 - 1.0 / 479001600.0;           // 1/12!
        p = p * r2 + 1.0 / 3628800.0;             // 1/10!
        p = p * r2 - 1.0 / 40320.0;               // 1/8!
        p = p * r2 + 1.0 / 720.0;                 // 1/6!
        p = p * r2 - 1.0 / 24.0;                  // 1/4!
        p = p * r2 + 0.5;
        return 1.0 - p * r2;
    }

    public static double Atan(double x)
    {
        if (double.IsNaN(x)) return double.NaN;
        if (double.IsPositiveInfinity(x)) return halfPi;
        if (double.IsNegativeInfinity(x)) return -halfPi;
        var negative = x < 0;
        var a = Math.Abs(x);
        var inverted = a > 1.0;
        if (inverted) a = 1.0 / a;
        // Two halvings, atan(a) = 2·atan(a / (1 + √(1 + a²))), bring a ≤ 1 below tan(π/16) ≈ 0.199.
        a /= 1.0 + Math.Sqrt(1.0 + a * a);
        a /= 1.0 + Math.Sqrt(1.0 + a * a);
        var a2 = a * a;
        var p = 0.0;
        for (var n = 23; n >= 3; n -= 2)
            p = (p + ((n & 2) != 0 ? -1.0 : 1.0) / n) * a2;
        var result = 4.0 * (a + a * p);
        if (inverted) result = halfPi - result;
        return negative ? -result : result;
    }

    public static double Atan2(double y, double x)
    {
        if (double.IsNaN(x) || double.IsNaN(y)) return double.NaN;
        if (y == 0)
        {
            // atan2(±0, +x) = ±0, atan2(±0, −x) = ±π, as the C functions have it.
            if (x > 0 || (x == 0 && !double.IsNegative(x))) return y;
            return double.IsNegative(y) ? -pi : pi;
        }
        if (x == 0) return y > 0 ? halfPi : -halfPi;
        if (double.IsInfinity(x) || double.IsInfinity(y))
        {
            if (double.IsInfinity(x) && double.IsInfinity(y))
            {
                var corner = x > 0 ? pi / 4 : 3 * pi / 4;
                return y > 0 ? corner : -corner;
            }
            if (double.IsInfinity(y)) return y > 0 ? halfPi : -halfPi;
            if (x > 0) return y > 0 ? 0.0 : -0.0;
            return y > 0 ? pi : -pi;
        }
        double angle;
        if (Math.Abs(y) <= Math.Abs(x))
        {
            angle = Atan(y / x);
            if (x < 0) angle += y >= 0 ? pi : -pi;
        }
        else
        {
            angle = (y > 0 ? halfPi : -halfPi) - Atan(x / y);
        }
        return angle;
    }

    public static double Asin(double x)
    {
        if (double.IsNaN(x) || x > 1.0 || x < -1.0) return double.NaN;
        return Atan2(x, Math.Sqrt((1.0 - x) * (1.0 + x)));
    }

    public static double Acos(double x)
    {
        if (double.IsNaN(x) || x > 1.0 || x < -1.0) return double.NaN;
        return Atan2(Math.Sqrt((1.0 - x) * (1.0 + x)), x);
    }

    public static double Exp(double x)
    {
        if (double.IsNaN(x)) return double.NaN;
        if (x > 709.78) return double.PositiveInfinity;
        if (x < -745.2) return 0.0;
        var k = Math.Round(x / ln2, MidpointRounding.ToEven);
        var r = x - k * ln2Hi - k * ln2Lo;
        return Math.ScaleB(ExpSeries(r), (int)k);
    }

    static double ExpSeries(double r)
    {
        // |r| ≤ ln 2 / 2: 1 + r + r²/2! + … + r¹⁴/14!, in Horner form.
        var p = 1.0;
        for (var n = 14; n >= 1; n--) p = 1.0 + p * r / n;
        return p;
    }

    public static double Log(double x)
    {
        if (double.IsNaN(x) || x < 0) return double.NaN;
        if (x == 0) return double.NegativeInfinity;
        if (double.IsPositiveInfinity(x)) return x;
        var e = Math.ILogB(x);
        var m = Math.ScaleB(x, -e);   // 1 ≤ m < 2
        if (m > 1.4142135623730951)
        {
            m *= 0.5;
            e++;
        }
        // log m = 2·atanh(s), s = (m − 1)/(m + 1), |s| ≤ 0.172.
        var s = (m - 1.0) / (m + 1.0);
        var s2 = s * s;
        var p = 0.0;
        for (var n = 25; n >= 3; n -= 2) p = (p + 1.0 / n) * s2;
        var logM = 2.0 * (s + s * p);
        return e * ln2Hi + (logM + e * ln2Lo);
    }

    public static double Pow(double x, double y)
    {
        if (y == 0) return 1.0;
        if (double.IsNaN(x) || double.IsNaN(y)) return double.NaN;
        if (x == 1.0) return 1.0;
        var integer = Math.Floor(y) == y && !double.IsInfinity(y);
        var odd = integer && Math.Abs(y) < 9007199254740992.0 && Math.IEEERemainder(y, 2.0) != 0;
        if (x == 0)
        {
            if (y > 0) return odd ? x : 0.0;
            return odd && double.IsNegative(x) ? double.NegativeInfinity : double.PositiveInfinity;
        }
        if (x < 0)
        {
            if (!integer) return double.NaN;
            var magnitude = Pow(-x, y);
            return odd ? -magnitude : magnitude;
        }
        if (double.IsInfinity(y))
        {
            if (x == 1.0) return 1.0;
            return (x > 1.0) == (y > 0) ? double.PositiveInfinity : 0.0;
        }
        if (double.IsPositiveInfinity(x)) return y > 0 ? double.PositiveInfinity : 0.0;
        // Small whole powers by multiplying, as exact as the inputs allow.
        if (integer && Math.Abs(y) <= 64)
        {
            var n = (int)Math.Abs(y);
            var result = 1.0;
            var b = x;
            while (n > 0)
            {
                if ((n & 1) != 0) result *= b;
                b *= b;
                n >>= 1;
            }
            return y < 0 ? 1.0 / result : result;
        }
        return Exp(y * Log(x));
    }
}
