/*
 * Exercises the waypoint path: how its node list is gathered from the object hierarchy, how it is
 * drawn as a closed loop, and how an editor helper renames waypoints. The hierarchy tests build
 * GameObjects by hand and then call the method under test directly, so no engine step is needed.
 * The EngineHost is created before any object and disposed after each test.
 */
using System.Collections.Generic;
using System.Numerics;
using Redline.Engine;

namespace Redline.Game.Tests.Track;

public class trackWaypointsTests : System.IDisposable
{
    readonly EngineHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Keeps the lines in call order, which lets a test tell the closing segment from the ones
    /// after it.
    /// </summary>
    sealed class RecordingDrawer : IPathDrawer
    {
        public readonly List<(Vector3 from, Vector3 to)> lines = new();
        public int spheres;
        public void Line(Vector3 from, Vector3 to, Color color) => lines.Add((from, to));
        public void Sphere(Vector3 center, float radius, Color color) => spheres++;
    }

    [Fact]
    public void DrawPath_ClosesTheLoop_FromTheLastNodeToTheFirst()
    {
        var path = GameTestHost.StraightPath(12);
        var drawer = new RecordingDrawer();

        path.DrawPath(drawer);

        // A closed loop has as many segments as nodes: 12 nodes give 11 links plus the one from
        // node 11 back to node 0, and that one is drawn first.
        Assert.Equal(12, drawer.lines.Count);
        Assert.Equal(12, drawer.spheres);
        Assert.Equal((new Vector3(11, 0, 0), Vector3.Zero), drawer.lines[0]);
        Assert.Equal((new Vector3(0, 0, 0), new Vector3(1, 0, 0)), drawer.lines[1]);
    }

    [Fact]
    public void RebuildNodes_PutsANodesChildrenRightAfterIt_AndSkipsInactiveNodes()
    {
        var root = new GameObject("path");
        var a = new GameObject("a", root.transform);
        var a1 = new GameObject("a1", a.transform);
        var off = new GameObject("off", root.transform);
        // Active itself, but below an inactive parent, so it must be missing from the list as
        // well.
        new GameObject("underOff", off.transform);
        off.SetActive(false);
        var b = new GameObject("b", root.transform);
        var path = root.AddComponent<trackWaypoints>();

        path.RebuildNodes();

        Assert.Equal(new[] { a.transform, a1.transform, b.transform }, path.nodes);
    }

    [Fact]
    public void RebuildNodes_GivesAnEmptyList_WithoutNodes()
    {
        var path = new GameObject("path").AddComponent<trackWaypoints>();
        path.RebuildNodes();
        Assert.Empty(path.nodes);
    }

    [Fact]
    public void ChangeNum_NumbersTheDirectChildrenFromOne()
    {
        var root = new GameObject("path");
        // Equal names show that the numbers come from child order and not from the old name.
        for (var i = 0; i < 3; i++) new GameObject("x", root.transform);
        new GameObject("grandchild", root.transform.GetChild(0));

        root.AddComponent<EditorFunctions>().ChangeNum();

        Assert.Equal("Waypoint 1", root.transform.GetChild(0).gameObject.name);
        Assert.Equal("Waypoint 2", root.transform.GetChild(1).gameObject.name);
        Assert.Equal("Waypoint 3", root.transform.GetChild(2).gameObject.name);
        Assert.Equal("grandchild", root.transform.GetChild(0).GetChild(0).gameObject.name);
    }
}
