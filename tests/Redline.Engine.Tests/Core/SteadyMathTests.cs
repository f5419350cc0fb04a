/*
 * Checks the functions of SteadyMath and Quat against double-precision Math, against
 * System.Numerics and against one stored hash of result bits. The tables steady and exact are
 * parallel: an index must mean the same function in both, and in the theory that names it. That
 * index also seeds the inputs, so a failing value comes back on each run. The edge cases and the
 * matrix and rotation tests call the functions directly, without the tables.
 */
using System;
using System.Numerics;
using Redline.Engine;

namespace Redline.Engine.Tests.Core;

public class SteadyMathTests
{
    // Inputs from a fixed generator, over the ranges the game's angles, ratios and powers cover.
    static float[] Inputs(int seed, float range)
    {
        // The explicit seed repeats the same sequence on each run. NextSingle lies from 0 up to
        // but not including 1, so with a range of 100 a draw of 0.75 becomes 50 and a draw of 0
        // becomes -100.
        var rng = new System.Random(seed);
        var xs = new float[20000];
        for (var i = 0; i < xs.Length; i++) xs[i] = (rng.NextSingle() * 2f - 1f) * range;
        return xs;
    }

    /// <summary>
    /// Each entry brings the input into its function's domain: an x of 100 becomes 1 for Asin and
    /// Acos and 10 for Exp, while Pow and Log take the absolute value and the added 1e-3 keeps Log
    /// off zero. The second argument of Atan2 changes sign at x = 0.74, so both of its signs are
    /// covered. The order also feeds the hash below.
    /// </summary>
    static readonly Func<float, float>[] steady =
    {
        SteadyMath.Sin, SteadyMath.Cos, SteadyMath.Atan, x => SteadyMath.Atan2(x, 0.37f - x * 0.5f),
        x => SteadyMath.Asin(x / 100f), x => SteadyMath.Acos(x / 100f), x => SteadyMath.Exp(x / 10f),
        x => SteadyMath.Pow(MathF.Abs(x), 1.7f), x => SteadyMath.Log(MathF.Abs(x) + 1e-3f),
    };

    /// <summary>
    /// The arguments are worked out in float and only then widened, so the true value belongs to
    /// exactly the argument the float function was given. Scaling in double would give a slightly
    /// different argument and count its rounding as an error of the function.
    /// </summary>
    static readonly Func<double, double>[] exact =
    {
        Math.Sin, Math.Cos, Math.Atan, x => Math.Atan2(x, (double)(0.37f - (float)x * 0.5f)),
        x => Math.Asin((double)((float)x / 100f)), x => Math.Acos((double)((float)x / 100f)), x => Math.Exp((double)((float)x / 10f)),
        x => Math.Pow(Math.Abs(x), (double)1.7f), x => Math.Log((double)(MathF.Abs((float)x) + 1e-3f)),
    };

    [Theory]
    [InlineData(0, "sin")]
    [InlineData(1, "cos")]
    [InlineData(2, "atan")]
    [InlineData(3, "atan2")]
    [InlineData(4, "asin")]
    [InlineData(5, "acos")]
    [InlineData(6, "exp")]
    [InlineData(7, "pow")]
    [InlineData(8, "log")]
    public void Functions_AreWithinOneFloatStepOfTheTrueValue(int function, string name)
    {
        foreach (var x in Inputs(function, 100f))
        {
            var got = steady[function](x);
            var want = (float)exact[function](x);
            // NaN has many bit patterns, so it is matched as NaN and not by the distance below.
            if (float.IsNaN(want)) { Assert.True(float.IsNaN(got), $"{name}({x:R})"); continue; }
            // Floats of one sign that are neighbours have neighbouring bit patterns, so the
            // difference counts float steps: 1 is 0x3F800000 and the next float up is 0x3F800001,
            // one step away.
            var ulps = Math.Abs(BitConverter.SingleToInt32Bits(got) - BitConverter.SingleToInt32Bits(want));
            Assert.True(ulps <= 1, $"{name}({x:R}) = {got:R}, true value {want:R}");
        }
    }

    // The bits of every result hashed: a machine or runtime on which these functions round otherwise fails
    // here, before any race parts from the same race elsewhere.
    [Fact]
    public void Results_AreTheSameBitsOnEverySystem()
    {
        var hash = 14695981039346656037UL;
        for (var f = 0; f < steady.Length; f++)
            foreach (var x in Inputs(100 + f, 50f))
            {
                // Mixing in a result and then multiplying, with overflow wrapping at 64 bits,
                // makes the hash depend on order as well as values. The table's order, the seeds,
                // the range of 50 and the number of inputs are therefore all part of the expected
                // number.
                hash ^= BitConverter.SingleToUInt32Bits(steady[f](x));
                hash *= 1099511628211UL;
            }
        Assert.Equal(0x6b68c7b5526ae658UL, hash);
    }

    /// <summary>
    /// Results are compared as bits because zero and negative zero are equal as floats. The sign of
    /// a zero y matters: with x = -1 it chooses between plus and minus pi.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, -1f, 3.14159274f)]
    [InlineData(-0f, -1f, -3.14159274f)]
    [InlineData(1f, 0f, 1.57079637f)]
    [InlineData(-1f, 0f, -1.57079637f)]
    [InlineData(float.PositiveInfinity, float.PositiveInfinity, 0.785398185f)]
    public void Atan2_KeepsTheCRulesAtTheEdges(float y, float x, float expected)
        => Assert.Equal(BitConverter.SingleToUInt32Bits(expected), BitConverter.SingleToUInt32Bits(SteadyMath.Atan2(y, x)));

    /// <summary>
    /// A negative base has a real result for a whole exponent, (-2)^3 = -8, but not for 0.5, hence
    /// NaN. Assert.Equal counts NaN as equal to NaN, so that row can pass.
    /// </summary>
    [Theory]
    [InlineData(2f, 10f, 1024f)]
    [InlineData(-2f, 3f, -8f)]
    [InlineData(-2f, 0.5f, float.NaN)]
    [InlineData(0f, -1f, float.PositiveInfinity)]
    [InlineData(5f, 0f, 1f)]
    public void Pow_KeepsWholePowersAndEdges(float x, float y, float expected)
        => Assert.Equal(expected, SteadyMath.Pow(x, y));

    [Fact]
    public void Invert_MatchesSystemNumericsWithinRounding_AndRefusesASingularMatrix()
    {
        var rng = new System.Random(5);
        for (var i = 0; i < 2000; i++)
        {
            float A() => (rng.NextSingle() * 2f - 1f) * 4f;
            // The scale lies between 1 and 2, so each of these matrices can be inverted.
            var m = Matrix4x4.CreateScale(1f + rng.NextSingle()) * Matrix4x4.CreateFromQuaternion(Quat.YawPitchRoll(A(), A(), A()))
                    * Matrix4x4.CreateTranslation(A() * 50f, A(), A() * 50f);
            Assert.True(SteadyMath.Invert(m, out var mine));
            Matrix4x4.Invert(m, out var theirs);
            var point = new Vector3(A() * 100f, A(), A() * 100f);
            // The inverses are compared by where they send a point, not element by element. The
            // next check needs no second library: out through m and back must return the point.
            Assert.True(Vector3.Distance(Vector3.Transform(point, theirs), Vector3.Transform(point, mine)) < 1e-3f);
            Assert.True(Vector3.Distance(point, Vector3.Transform(Vector3.Transform(point, m), mine)) < 1e-3f);
        }
        Assert.False(SteadyMath.Invert(new Matrix4x4(), out var none));
        Assert.True(float.IsNaN(none.M11));
    }

    [Fact]
    public void Rotations_MatchSystemNumericsWithinRounding()
    {
        var rng = new System.Random(3);
        for (var i = 0; i < 2000; i++)
        {
            float A() => (rng.NextSingle() * 2f - 1f) * 4f;
            var (yaw, pitch, roll) = (A(), A(), A());
            Near(Quaternion.CreateFromYawPitchRoll(yaw, pitch, roll), Quat.YawPitchRoll(yaw, pitch, roll));
            var axis = Vector3.Normalize(new Vector3(A(), A(), A()));
            Near(Quaternion.CreateFromAxisAngle(axis, yaw), Quat.AxisAngle(axis, yaw));
            var a = Quat.YawPitchRoll(yaw, pitch, 0f);
            var b = Quat.YawPitchRoll(roll, 0f, pitch);
            var t = rng.NextSingle();
            Near(Quaternion.Slerp(a, b, t), Quat.Slerp(a, b, t));
        }

        // Compares the four components, so the sign must agree too: q and -q are the same rotation
        // but would fail here.
        static void Near(Quaternion expected, Quaternion actual)
            => Assert.True(Vector4.Distance(new Vector4(expected.X, expected.Y, expected.Z, expected.W), new Vector4(actual.X, actual.Y, actual.Z, actual.W)) < 2e-6f, $"{expected} against {actual}");
    }
}
