using System.Collections.Generic;
using System.Numerics;

namespace Redline.Game.Tests.Race;

public class LapCounterTests
{
    // A square loop 200 m a side, driven anticlockwise seen from above: node 0 (the line) in the middle of the
    // bottom side, heading +X.
    static readonly Vector3[] square = Square();

    static Vector3[] Square()
    {
        var nodes = new List<Vector3>();
        for (var x = 0; x < 100; x += 10) nodes.Add(new Vector3(x, 0f, 0f));
        for (var z = 0; z < 200; z += 10) nodes.Add(new Vector3(100f, 0f, z));
        for (var x = 100; x > -100; x -= 10) nodes.Add(new Vector3(x, 0f, 200f));
        for (var z = 200; z > 0; z -= 10) nodes.Add(new Vector3(-100f, 0f, z));
        for (var x = -100; x < 0; x += 10) nodes.Add(new Vector3(x, 0f, 0f));
        return nodes.ToArray();
    }

    static LapCounter Counter() => new(LapCounter.Along(square, 8, 15f));

    // Race seconds, on across the drives of one test.
    float t;

    // Drives through the points in metre steps, one step a tenth of a second; returns the laps counted.
    int Drive(LapCounter counter, params Vector3[] points)
    {
        counter.Step(points[0], t);
        for (var i = 1; i < points.Length; i++)
        {
            var a = points[i - 1];
            var b = points[i];
            var steps = (int)System.MathF.Ceiling((b - a).Length());
            for (var s = 1; s <= steps; s++) counter.Step(Vector3.Lerp(a, b, s / (float)steps), t += 0.1f);
        }
        return counter.laps;
    }

    static readonly Vector3 grid = new(12f, 0f, 0f);
    static Vector3[] OneLap => new[] { grid, new(100f, 0f, 0f), new(100f, 0f, 200f), new(-100f, 0f, 200f), new(-100f, 0f, 0f), new(20f, 0f, 0f) };

    [Fact]
    public void ALap_RoundEveryCheckpoint_Counts_WithItsTime()
    {
        var counter = Counter();
        Assert.Equal(1, Drive(counter, OneLap));
        Assert.Single(counter.splits);
        // 788 m from the grid to the line at a metre per tenth of a second.
        Assert.Equal(78.8f, counter.lastLap, 0);
        Assert.Equal(counter.lastLap, counter.bestLap);
    }

    [Fact]
    public void ACutAcrossTheInfield_IsNoLap()
    {
        var counter = Counter();
        // Up the right side, then straight across the middle back to the line.
        Assert.Equal(0, Drive(counter, grid, new(100f, 0f, 0f), new(100f, 0f, 100f), new(-100f, 0f, 100f), new(-100f, 0f, 0f), new(20f, 0f, 0f)));
        Assert.Equal(0, Drive(counter, new(20f, 0f, 0f), new(100f, 0f, 0f), new(100f, 0f, 100f), new(0f, 0f, 100f), new(0f, 0f, 20f)));
    }

    [Fact]
    public void BackingOverTheLineAndCrossingAgain_IsNoLap()
    {
        var counter = Counter();
        // From the grid backwards over the line, then forwards over it again.
        Assert.Equal(0, Drive(counter, grid, new(-20f, 0f, 0f), new(30f, 0f, 0f)));
        // A lap done, then back over the line and forward again: still one lap.
        Assert.Equal(1, Drive(counter, OneLap[1..]));
        Assert.Equal(1, Drive(counter, new(20f, 0f, 0f), new(-20f, 0f, 0f), new(20f, 0f, 0f)));
        Assert.Single(counter.splits);
    }

    [Fact]
    public void DrivingTheTrackTheWrongWayRound_IsNoLap()
    {
        var counter = Counter();
        Assert.True(Drive(counter, grid, new(-100f, 0f, 0f), new(-100f, 0f, 200f), new(100f, 0f, 200f), new(100f, 0f, 0f), new(-20f, 0f, 0f)) < 0);
        Assert.Empty(counter.splits);
    }

    [Fact]
    public void ThreeLaps_AreThreeSplits_AndTheBestIsTheFastest()
    {
        var counter = Counter();
        var lap = OneLap;
        Drive(counter, lap);
        for (var i = 0; i < 2; i++) Drive(counter, lap[1..]);
        Assert.Equal(3, counter.laps);
        Assert.Equal(3, counter.splits.Count);
        Assert.True(counter.bestLap <= counter.splits[0]);
    }
}
