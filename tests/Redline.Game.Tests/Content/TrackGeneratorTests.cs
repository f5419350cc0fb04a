using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Redline.Content;
using Xunit.Abstractions;

namespace Redline.Game.Tests.Content;

public class TrackGeneratorTests
{
    readonly ITestOutputHelper output;

    public TrackGeneratorTests(ITestOutputHelper output) => this.output = output;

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
        for (var seed = 0; seed < seeds; seed++)
        {
            var data = TrackGenerator.Generate(seed, theme, out var tries);
            var line = new TrackLine(data.points, start: data.startOffset);
            var rules = TrackRules.For(data);
            var result = TrackRules.Check(line, rules);
            Assert.True(result.passed, $"seed {seed}: {result.why}");
            Assert.InRange(result.length, TrackGenerator.minLength, TrackGenerator.maxLength);
            Assert.True(result.tightestRadius >= rules.minRadius, $"seed {seed}: a bend of {result.tightestRadius:0.0} m");
            Assert.True(result.straightAtFinish >= TrackBuilder.gridStart + TrackBuilder.gridSlots * TrackBuilder.gridRowSpacing * 0.5f,
                $"seed {seed}: the grid would reach a bend");
            Assert.True(result.steepestGrade <= rules.maxGrade, $"seed {seed}: a slope of {result.steepestGrade:P1}");
            Assert.True(result.rise <= TrackGenerator.maxRise + 0.01f, $"seed {seed}: hills {result.rise:0.0} m high");
            lengths.Add(result.length);
            rises.Add(result.rise);
            grades.Add(result.steepestGrade);
            corners.Add(result.corners);
            attempts.Add(tries);
        }
        lengths.Sort();
        corners.Sort();
        output.WriteLine($"{theme}: length {lengths[0]:0}–{lengths[^1]:0} m (median {lengths[seeds / 2]:0}), corners {corners[0]}–{corners[^1]} (median {corners[seeds / 2]}), layouts tried: mean {attempts.Average():0.0}, most {attempts.Max()}, "
                         + $"hills {rises.Count(r => r > 0.05f)} of {seeds} (rise up to {rises.Max():0.0} m, steepest {grades.Max():P1})");
    }
}

public class TrackLineLocateTests
{
    /// <summary>The nearest segment by a walk along the whole line: the first of equally near ones.</summary>
    static (float along, float offset) Walk(TrackLine line, IReadOnlyList<Vector3> samples, Vector3 at)
    {
        var best = float.PositiveInfinity;
        var result = (0f, 0f);
        var p = new Vector2(at.X, at.Z);
        var spacing = line.length / samples.Count;
        for (var i = 0; i < samples.Count; i++)
        {
            var a = new Vector2(samples[i].X, samples[i].Z);
            var b = new Vector2(samples[(i + 1) % samples.Count].X, samples[(i + 1) % samples.Count].Z);
            var ab = b - a;
            var u = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-8f), 0f, 1f);
            var d = Vector2.DistanceSquared(p, a + ab * u);
            if (d < best)
            {
                best = d;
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
        var rng = new System.Random(5);
        for (var k = 0; k < 400; k++)
        {
            // Points on and beside the road, and far out over the land.
            var along = (float)rng.NextDouble() * line.length;
            var reach = k % 4 == 0 ? 900f : 60f;
            var at = line.PointAt(along) + line.RightAt(along) * ((float)rng.NextDouble() * 2f - 1f) * reach;
            Assert.Equal(Walk(line, samples, at), line.Locate(at));
        }
    }
}
