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
