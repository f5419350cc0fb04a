/*
 * Checks when a trail lays points, splits into segments and lets old points expire. Drive moves
 * the object and steps the host frame by frame, with emission on or off, so point counts can be
 * worked out from the number of frames.
 */
using System;
using System.Numerics;
using Redline.Engine;

namespace Redline.Engine.Tests.Rendering;

public class TrailRendererTests : IDisposable
{
    readonly EngineHost host = new();
    readonly TrailRenderer trail;

    public TrailRendererTests()
    {
        trail = new GameObject("wheel").AddComponent<TrailRenderer>();
        trail.time = 10f;
        trail.minVertexDistance = 0.1f;
    }

    public void Dispose() => host.Dispose();

    void Drive(int frames, bool emitting)
    {
        trail.emitting = emitting;
        for (var i = 0; i < frames; i++)
        {
            // The move comes before the step and exceeds the 0.1 minimum distance, so each
            // emitting frame lays one point, the first at x = 0.5.
            trail.transform.position += new Vector3(0.5f, 0f, 0f);
            host.Step(0.1f);
        }
    }

    [Fact]
    public void Trail_KeepsItsPointsWhereTheyWereLaid_AndSplitsSegments()
    {
        Drive(10, emitting: true);
        Assert.Equal(10, trail.pointCount);
        var first = trail.GetPoint(0).position;

        Drive(10, emitting: false);
        Assert.Equal(10, trail.pointCount);
        Assert.Equal(first, trail.GetPoint(0).position);
        Assert.Equal(1, trail.segmentCount);

        Drive(5, emitting: true);
        Assert.Equal(15, trail.pointCount);
        Assert.Equal(2, trail.segmentCount);
        Assert.True(trail.GetPoint(10).startsSegment);
        // Twenty moves of 0.5 end at x = 10, so the first point after the gap, at index 10, lies
        // at 10.5.
        Assert.Equal(10.5f, trail.GetPoint(10).position.X, 3);
    }

    [Fact]
    public void Points_DisappearAfterTheTrailTime()
    {
        trail.time = 1f;
        Drive(5, emitting: true);
        Assert.Equal(5, trail.pointCount);
        // Twelve frames of 0.1 s make 1.2 s, longer than the 1 s trail time, so even the newest
        // point has expired.
        Drive(12, emitting: false);
        Assert.Equal(0, trail.pointCount);
    }

    [Fact]
    public void StandingStill_LaysNoMorePoints()
    {
        Drive(3, emitting: true);
        // These 2 s are well within the 10 s trail time, so no expiry can hide a newly laid point.
        host.StepFrames(20, 0.1f);
        Assert.Equal(3, trail.pointCount);
    }
}
