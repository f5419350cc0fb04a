/*
 * Builds the test track's geometry once per test and checks the path nodes, starting grid, finish
 * trigger, road surface and barriers. Positions are turned into a distance along the centre line
 * and an offset from it through track.line.Locate, which lets one set of limits hold all round the
 * circuit. One test builds the track again on a host that draws nothing, to show that physics and
 * path do not depend on the visuals.
 */
using System;
using System.Numerics;
using Redline.Content;
using Redline.Engine;

namespace Redline.Game.Tests.Content;

public class TrackBuilderTests : IDisposable
{
    readonly EngineHost host = new();
    readonly BuiltTrack track;

    /// <summary>
    /// The host field is initialised before this body runs, so the track is built with an engine
    /// already in place.
    /// </summary>
    public TrackBuilderTests() => track = TrackBuilder.Build(ContentData.Track("TestTrack"));

    public void Dispose() => host.Dispose();

    [Fact]
    public void Path_IsTaggedAndHoldsEveryNodeInDrivingOrder()
    {
        Assert.Same(track.path, GameObject.FindWithTag("path")!.GetComponent<trackWaypoints>());
        var nodes = track.path.nodes;
        Assert.True(nodes.Count > 100);
        var previousAlong = -1f;
        for (var i = 0; i < nodes.Count; i++)
        {
            // The remainder wraps the last node round to node 0, so the closing gap of the loop
            // must also be 4 to 6 metres.
            var gap = Vector3.Distance(nodes[i].position, nodes[(i + 1) % nodes.Count].position);
            Assert.InRange(gap, 4f, 6f);
            var (along, offset) = track.line.Locate(nodes[i].position);
            Assert.InRange(MathF.Abs(offset), 0f, 0.1f);
            // Node 0 has nothing before it. From there the distance must strictly rise, which
            // catches doubled or swapped nodes that the gap check could miss.
            if (i > 0) Assert.True(along > previousAlong, $"node {i} is not ahead of node {i - 1}");
            previousAlong = along;
        }
        Assert.InRange(Vector3.Distance(nodes[0].position, track.finish.position), 0f, 0.6f);
    }

    [Fact]
    public void Grid_LiesJustPastTheFinish_OnTheRoad_FacingTheWayRound()
    {
        Assert.True(track.grid.Length >= 4);
        for (var i = 0; i < track.grid.Length; i++)
        {
            var slot = track.grid[i];
            var (along, offset) = track.line.Locate(slot.position);
            Assert.InRange(along, 8f, 60f);
            // Each slot keeps at least a metre from the centre line and from the road's edge: on a
            // road 12 wide the offset must lie between 1 and 5.
            Assert.InRange(MathF.Abs(offset), 1f, track.data.width * 0.5f - 1f);
            // A dot product above 0.99 between unit vectors allows a turn of about 8 degrees from
            // the road's direction.
            Assert.True(Vector3.Dot(slot.forward, track.line.DirectionAt(along)) > 0.99f);
            if (i > 0) Assert.True(along < track.line.Locate(track.grid[i - 1].position).along, "slots run front to back");
        }
    }

    [Fact]
    public void Finish_IsATriggerTaggedFinish_AcrossTheRoad()
    {
        Assert.Equal("Finish", track.finish.gameObject.tag);
        var volume = track.finish.gameObject.GetComponent<BoxCollider>()!;
        Assert.True(volume.isTrigger);
        Assert.True(volume.size.X > track.data.width);
    }

    [Theory]
    [InlineData(0.7f)]
    [InlineData(301f)]
    [InlineData(700.5f)]
    [InlineData(1101f)]
    public void RoadAndBarriers_AreSolid(float distance)
    {
        var centre = track.line.PointAt(distance);
        var right = track.line.RightAt(distance);
        Assert.True(Physics.Raycast(centre + Vector3.UnitY * 3f, -Vector3.UnitY, out var road, 10f));
        // The ray starts 3 above the centre line, so a road raised by roadLift is met that much
        // sooner. A hit at the full 3 would mean the ray had reached the ground underneath.
        Assert.Equal(3f - TrackBuilder.roadLift, road.distance, 2);

        // The barrier stands beyond half the road, the kerb and the run-off, and the distance must
        // be the same on both sides.
        var wall = track.data.width * 0.5f + TrackBuilder.kerbWidth + track.data.runoff;
        var from = centre + Vector3.UnitY * 0.5f;
        Assert.True(Physics.Raycast(from, right, out var rightWall, 50f));
        Assert.Equal(wall, rightWall.distance, 1);
        Assert.True(Physics.Raycast(from, -right, out var leftWall, 50f));
        Assert.Equal(wall, leftWall.distance, 1);

        // Off the road the ground carries the car.
        Assert.True(Physics.Raycast(centre + right * (wall - 1f) + Vector3.UnitY * 3f, -Vector3.UnitY, out var ground, 10f));
        // Measured one metre inside the barrier, where the surface lies level with the centre line
        // and has no road lift.
        Assert.Equal(3f, ground.distance, 2);
    }

    [Fact]
    public void OnAHostThatDrawsNothing_TheTrackHasNoLook_AndTheSameCollidersAndNodes()
    {
        using var undrawnHost = new EngineHost();
        // Switched off before Build, because the builder has to know while it makes the track
        // whether to add renderers.
        undrawnHost.render.drawn = false;
        var undrawn = TrackBuilder.Build(ContentData.Track("TestTrack"));

        Assert.Empty(undrawn.root.GetComponentsInChildren<MeshRenderer>(true));
        // The ordinary build must have renderers, or finding none on the other would prove
        // nothing.
        Assert.NotEmpty(track.root.GetComponentsInChildren<MeshRenderer>(true));
        Assert.Equal(Colliders(track.root), Colliders(undrawn.root));
        Assert.Equal(track.path.nodes.Count, undrawn.path.nodes.Count);
        for (var i = 0; i < track.path.nodes.Count; i++) Assert.Equal(track.path.nodes[i].position, undrawn.path.nodes[i].position);
        // Makes the test's own host current again after working with the second one, before either
        // is disposed.
        host.MakeCurrent();
    }

    /// <summary>
    /// Turns each collider into text with its name, type, trigger flag and bounds, so two separate
    /// builds can be compared by content and order. Inactive objects are included.
    /// </summary>
    static string[] Colliders(GameObject root)
        => Array.ConvertAll(root.GetComponentsInChildren<Collider>(true), c => $"{c.gameObject.name} {c.GetType().Name} {c.isTrigger} {c.bounds.min} {c.bounds.max}");
}
