/*
 * Tests the track generator, the short codes that name its tracks, and the search for the nearest
 * place on a centre line. Generated points become a TrackLine, which TrackRules then measures
 * against limits taken from the track's own data. Tracks from the version 1 generator are pinned
 * by a hash of their points, since a code holds only version, theme and seed and the track is
 * built again from it. The line search is compared with a plain walk over every segment.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using System.Threading.Tasks;
using Redline.Content;
using Xunit.Abstractions;

namespace Redline.Game.Tests.Content;

public class TrackGeneratorTests
{
    readonly ITestOutputHelper output;

    public TrackGeneratorTests(ITestOutputHelper output) => this.output = output;

    /// <summary>
    /// Taken from the enum, so a new scenery style is tested without a change here.
    /// </summary>
    public static IEnumerable<object[]> Themes => Enum.GetValues<SceneryStyle>().Select(t => new object[] { t });

    [Theory]
    [MemberData(nameof(Themes))]
    public void EverySeed_MakesAClosedCircuitWithinTheLimits(SceneryStyle theme)
    {
        const int seeds = 500;
        var lengths = new List<float>();
        var corners = new List<int>();
        var attempts = new List<int>();
        var rises = new List<float>();
        var grades = new List<float>();
        // The seeds are laid out side by side (the generator keeps nothing between calls), then checked in order.
        var laid = new (TrackRules rules, TrackRules.Result result, float fineRadius, int tries)[seeds];
        // Each seed writes only its own slot of the array, so the parallel bodies need no lock.
        // Asserting afterwards in seed order makes the lowest failing seed the one reported.
        Parallel.For(0, seeds, seed =>
        {
            var data = TrackGenerator.Generate(seed, theme, out var tries);
            var line = new TrackLine(data.points, start: data.startOffset);
            var rules = TrackRules.For(data);
            laid[seed] = (rules, TrackRules.Check(line, rules), TrackRules.FineRadius(line).radius, tries);
        });
        for (var seed = 0; seed < seeds; seed++)
        {
            var (rules, result, fineRadius, tries) = laid[seed];
            // Checked first because its message carries the rules' own reason; the checks below
            // restate single limits with the measured figures.
            Assert.True(result.passed, $"seed {seed}: {result.why}");
            Assert.InRange(result.length, TrackGenerator.minLength, TrackGenerator.maxLength);
            Assert.True(result.tightestRadius >= rules.minRadius, $"seed {seed}: a bend of {result.tightestRadius:0.0} m");
            // Each grid slot takes half a row spacing, so 8 slots need 4 spacings of straight
            // behind the grid's start distance.
            Assert.True(result.straightAtFinish >= TrackBuilder.gridStart + TrackBuilder.gridSlots * TrackBuilder.gridRowSpacing * 0.5f,
                $"seed {seed}: the grid would reach a bend");
            Assert.True(result.steepestGrade <= rules.maxGrade, $"seed {seed}: a slope of {result.steepestGrade:P1}");
            Assert.True(result.rise <= TrackGenerator.maxRise + 0.01f, $"seed {seed}: hills {result.rise:0.0} m high");
            // The fine radius may fall to half the limit; anything tighter counts as a kink, which
            // the ordinary radius can miss.
            Assert.True(fineRadius >= rules.minRadius * 0.5f, $"seed {seed}: a kink");
            lengths.Add(result.length);
            rises.Add(result.rise);
            grades.Add(result.steepestGrade);
            corners.Add(result.corners);
            attempts.Add(tries);
        }
        // Sorted for the summary line only: the ends are the extremes and index 250 of 500 serves
        // as the median.
        lengths.Sort();
        corners.Sort();
        output.WriteLine($"{theme}: length {lengths[0]:0}–{lengths[^1]:0} m (median {lengths[seeds / 2]:0}), corners {corners[0]}–{corners[^1]} (median {corners[seeds / 2]}), layouts tried: mean {attempts.Average():0.0}, most {attempts.Max()}, "
                         + $"hills {rises.Count(r => r > 0.05f)} of {seeds} (rise up to {rises.Max():0.0} m, steepest {grades.Max():P1})");
    }
}

public class TrackGeneratorVersionTests
{
    /// <summary>The centre line's control points, bit for bit.</summary>
    static string PointsHash(TrackData data)
    {
        // A 64-bit FNV-1a hash, which depends on the order of the points. The multiplication is
        // meant to wrap round on overflow.
        var h = 14695981039346656037UL;
        foreach (var p in data.points)
            foreach (var value in new[] { p.X, p.Y, p.Z })
            {
                // Hashing the raw bits makes the smallest change in a coordinate show. Bytes are
                // taken from the lowest up by shifting, so the machine's byte order does not
                // matter.
                var bits = BitConverter.SingleToUInt32Bits(value);
                for (var i = 0; i < 4; i++)
                {
                    h ^= (bits >> (8 * i)) & 0xFF;
                    h *= 1099511628211UL;
                }
            }
        return h.ToString("x16");
    }

    /// <summary>Codes of the first generator (TK7DWT one of its kinked tracks), with the centre lines they always built.</summary>
    [Theory]
    [InlineData("N03NHR", "2a5aa61ee59c51e2")]
    [InlineData("WQETDT", "ccbef444bbf0a963")]
    [InlineData("TK7DWT", "12e2e5638e78c8b7")]
    public void Version1Codes_BuildTheTracksTheyAlwaysBuilt(string text, string pointsHash)
    {
        Assert.True(TrackCode.TryParse(text, out var code, out var why), why);
        Assert.Equal(1, code.version);
        var data = TrackGenerator.Generate(code);
        Assert.Equal(text, data.name);
        // If this fails, codes that players already hold would build different tracks; a change to
        // the generator's output belongs under a new version number.
        Assert.Equal(pointsHash, PointsHash(data));
    }

    /// <summary>
    /// Seeds whose first-generator track put two control points a few centimetres apart at a bend too short to hold
    /// them: the spline doubled back there, the barriers stood across the road and the demo driver stopped against
    /// them. The current generator makes them smooth.
    /// </summary>
    [Theory]
    [InlineData(SceneryStyle.desert, 217)]
    [InlineData(SceneryStyle.desert, 440)]
    [InlineData(SceneryStyle.city, 394)]
    public void KinkedFirstGeneratorSeeds_AreRefusedByTheRules_AndTheCurrentGeneratorMakesThemSmooth(SceneryStyle theme, int seed)
    {
        // The 1 asks for the old generator by version; the call further down without a version
        // uses the current one.
        var old = TrackGenerator.Generate(seed, theme, 1, out _);
        var rules = TrackRules.For(old);
        var oldLine = new TrackLine(old.points);
        Assert.True(TrackRules.FineRadius(oldLine).radius < 1f);
        Assert.Contains("kinks", TrackRules.Check(oldLine, rules).why);

        var current = TrackGenerator.Generate(seed, theme);
        Assert.Equal(new TrackCode(TrackGenerator.version, theme, seed).ToString(), current.name);
        var line = new TrackLine(current.points);
        // The new track is held to the rules made for the old one, so both are judged by the same
        // limits.
        Assert.True(TrackRules.Check(line, rules).passed, TrackRules.Check(line, rules).why);
        Assert.True(TrackRules.FineRadius(line).radius >= rules.minRadius * 0.5f);
    }

    [Theory]
    [InlineData(1, SceneryStyle.forest, 0)]
    [InlineData(2, SceneryStyle.coast, TrackCode.maxSeed)]
    [InlineData(2, SceneryStyle.city, 394)]
    public void Code_ReadsBackAsItsVersionThemeAndSeed_TypedInLowerCaseWithADash(int version, SceneryStyle theme, int seed)
    {
        var text = new TrackCode(version, theme, seed).ToString();
        Assert.Equal(TrackCode.length, text.Length);
        // Only the first three characters are lowered and the dash goes after them, so "N03NHR" is
        // typed as "n03-NHR". Parsing must ignore both.
        Assert.True(TrackCode.TryParse(text[..3].ToLowerInvariant() + "-" + text[3..], out var code, out var why), why);
        Assert.Equal(new TrackCode(version, theme, seed), code);
    }

    [Fact]
    public void CodeOfANewerGenerator_IsRefused_SayingSo()
    {
        // Built from the current version plus one, so the test still holds when the version is
        // raised.
        var text = new TrackCode(TrackGenerator.version + 1, SceneryStyle.snow, 12).ToString();
        Assert.False(TrackCode.TryParse(text, out _, out var why));
        Assert.Contains("newer game", why);
    }
}

public class TrackLineLocateTests
{
    /// <summary>The nearest segment by a walk along the whole line: the first of equally near ones.</summary>
    static (float along, float offset) Walk(TrackLine line, IReadOnlyList<Vector3> samples, Vector3 at)
    {
        // Starting at infinity lets the first segment always be taken.
        var best = float.PositiveInfinity;
        var result = (0f, 0f);
        // Height is left out: distance is measured on the ground plane, and the vector's Y holds
        // the world's Z.
        var p = new Vector2(at.X, at.Z);
        // The line is closed, so the number of segments equals the number of samples; the modulo
        // below joins the last sample to the first.
        var spacing = line.length / samples.Count;
        for (var i = 0; i < samples.Count; i++)
        {
            var a = new Vector2(samples[i].X, samples[i].Z);
            var b = new Vector2(samples[(i + 1) % samples.Count].X, samples[(i + 1) % samples.Count].Z);
            var ab = b - a;
            // How far along the segment the nearest point lies, held between its ends. The tiny
            // floor avoids dividing by zero when two samples coincide.
            var u = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-8f), 0f, 1f);
            var d = Vector2.DistanceSquared(p, a + ab * u);
            // Strictly less, so of equally near segments the first is kept.
            if (d < best)
            {
                best = d;
                // The cross product's sign tells the side. For a = (0, 0), b = (10, 0) and p = (3,
                // 4), u is 0.3, the squared distance 16 and side 40, so with a spacing of 10 the
                // first segment gives 3 along and -4 offset.
                var side = ab.X * (p.Y - a.Y) - ab.Y * (p.X - a.X);
                result = ((i + u) * spacing, MathF.Sqrt(d) * (side < 0f ? 1f : -1f));
            }
        }
        return result;
    }

    [Theory]
    [InlineData("Meadow")]
    [InlineData("City")]
    [InlineData("generated")]
    public void Locate_FindsTheNearestSegment_AsAWalkAlongTheWholeLineDoes(string track)
    {
        var data = track == "generated" ? TrackGenerator.Generate(31, SceneryStyle.snow) : ContentData.Track(track);
        var line = new TrackLine(data.points, start: data.startOffset);
        var samples = line.samples;
        // A fixed seed gives the same 400 points on every run, so a failure can be repeated.
        var rng = new System.Random(5);
        for (var k = 0; k < 400; k++)
        {
            // Points on and beside the road, and far out over the land.
            var along = (float)rng.NextDouble() * line.length;
            // Every fourth point may lie up to 900 to either side, the others up to 60.
            var reach = k % 4 == 0 ? 900f : 60f;
            var at = line.PointAt(along) + line.RightAt(along) * ((float)rng.NextDouble() * 2f - 1f) * reach;
            // The tuples are compared exactly, with no tolerance, so Locate must choose the same
            // segment and also round the same way. Reordering the arithmetic in either one can
            // break this.
            Assert.Equal(Walk(line, samples, at), line.Locate(at));
        }
    }
}
