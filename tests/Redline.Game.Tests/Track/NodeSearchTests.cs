/*
 * Compares NodeSearch.Nearest, which starts from a hint, with a plain scan of the whole list. The
 * hairpin path is the hard case, because nodes far apart in the list lie only 3 m apart on the
 * ground, so a search that stayed near its hint would choose the wrong leg. One test tries many
 * points and hints, the other moves nodes between two searches.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Redline.Engine;

namespace Redline.Game.Tests.Track;

public class NodeSearchTests : IDisposable
{
    readonly EngineHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>A hairpin: out along z = 0 and back along z = 3, a metre between nodes, so far-apart nodes stand close.</summary>
    static List<Transform> Hairpin()
    {
        // Each leg has 61 nodes, so the list holds 122, and the way back runs from index 61 at x =
        // 60 to index 121 at x = 0.
        var positions = new List<Vector3>();
        for (var i = 0; i <= 60; i++) positions.Add(new Vector3(i, 0f, 0f));
        for (var i = 60; i >= 0; i--) positions.Add(new Vector3(i, 0f, 3f));
        return GameTestHost.Path(positions.ToArray()).nodes;
    }

    /// <summary>
    /// The reference answer. The strict comparison lets the lowest index win a tie, and an empty
    /// list gives -1; Nearest has to settle ties the same way.
    /// </summary>
    static int ScanAll(List<Transform> nodes, Vector3 point, bool squared)
    {
        var best = float.PositiveInfinity;
        var nearest = -1;
        for (var i = 0; i < nodes.Count; i++)
        {
            var d = squared ? Vector3.DistanceSquared(nodes[i].position, point) : Vector3.Distance(point, nodes[i].position);
            if (d < best)
            {
                best = d;
                nearest = i;
            }
        }
        return nearest;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Nearest_IsTheWholeScansAnswer_FromAnyHint(bool squared)
    {
        var nodes = Hairpin();
        // A fixed seed gives the same points on each run, so a failure can be repeated.
        var random = new System.Random(7);
        for (var k = 0; k < 4000; k++)
        {
            // Points on, between and beside both legs, ties on the half metres included.
            var point = new Vector3(random.Next(-10, 141) * 0.5f, random.Next(-2, 3) * 0.5f, random.Next(-4, 11) * 0.5f);
            // Hints run from -1, which is no node, to the last index, and are unrelated to the
            // point.
            var hint = random.Next(-1, nodes.Count);
            Assert.Equal(ScanAll(nodes, point, squared), NodeSearch.Nearest(nodes, point, hint, squared));
        }
    }

    [Fact]
    public void Nearest_FollowsANodeThatMoved()
    {
        var nodes = Hairpin();
        var point = new Vector3(30f, 0f, 0f);
        Assert.Equal(30, NodeSearch.Nearest(nodes, point, 29, squared: false));

        // Node 90 stood at x = 31 on the way back and now lies 0.1 m from the point, while node 30
        // moves 1 m off. The same hint must now lead to index 90, so positions remembered from the
        // first search would give the wrong answer.
        nodes[90].position = new Vector3(30f, 0f, 0.1f);
        nodes[30].position = new Vector3(30f, 0f, -1f);
        Assert.Equal(90, NodeSearch.Nearest(nodes, point, 29, squared: false));
    }
}
