using System;
using System.Collections.Generic;
using System.Numerics;
using System.Runtime.CompilerServices;
using Redline.Engine;

namespace Redline.Game.Track;

/// <summary>
/// The node of a path nearest to a point, the one a scan of every node finds (the first of equals wins), found
/// among the few nodes around an earlier answer whenever the path's layout proves that no other node can be
/// nearer: a car moves a node or two a step, and measuring the whole track for it every step is most of what a
/// car's driver costs.
/// </summary>
internal sealed class NodeSearch
{
    /// <summary>Nodes on each side of the earlier answer that are measured.</summary>
    const int reach = 8;
    /// <summary>Metres of rounding room in that proof.</summary>
    const float margin = 0.01f;

    static readonly ConditionalWeakTable<List<Transform>, NodeSearch> searches = new();
    static readonly ConditionalWeakTable<List<Transform>, NodeSearch>.CreateValueCallback create = nodes => new NodeSearch(nodes);

    readonly List<Transform> nodes;
    Vector3[] positions = Array.Empty<Vector3>();
    // For each node, the least distance from it to any node outside its window.
    float[] clearance = Array.Empty<float>();

    NodeSearch(List<Transform> nodes) => this.nodes = nodes;

    /// <summary>
    /// The index of the node nearest to the point (−1 for no nodes), by distance or, with squared, by squared
    /// distance (they can differ on near ties); hint is an earlier answer, or −1.
    /// </summary>
    public static int Nearest(List<Transform> nodes, Vector3 point, int hint, bool squared)
    {
        var count = nodes.Count;
        if (hint < 0 || hint >= count || count <= 2 * reach + 1) return Scan(nodes, point, squared);
        return searches.GetValue(nodes, create).Around(point, hint, squared);
    }

    static int Scan(List<Transform> nodes, Vector3 point, bool squared)
    {
        var best = float.PositiveInfinity;
        var nearest = -1;
        for (var i = 0; i < nodes.Count; i++)
        {
            var d = Measure(point, nodes[i].position, squared);
            if (d < best)
            {
                best = d;
                nearest = i;
            }
        }
        return nearest;
    }

    static float Measure(Vector3 point, Vector3 node, bool squared)
        => squared ? Vector3.DistanceSquared(node, point) : Vector3.Distance(point, node);

    int Around(Vector3 point, int hint, bool squared)
    {
        var count = nodes.Count;
        if (positions.Length != count) Build();
        var best = float.PositiveInfinity;
        var nearest = -1;
        for (var k = -reach; k <= reach; k++)
        {
            var i = (hint + k + count) % count;
            var node = nodes[i].position;
            // A node that moved since the layout was measured: measure it again and scan this once.
            if (node != positions[i])
            {
                Build();
                return Scan(nodes, point, squared);
            }
            var d = Measure(point, node, squared);
            if (d < best || (d == best && i < nearest))
            {
                best = d;
                nearest = i;
            }
        }
        // Every node outside the window is at least its distance from the hint's node less the point's.
        var bestDistance = squared ? MathF.Sqrt(best) : best;
        if (clearance[hint] - Vector3.Distance(point, positions[hint]) > bestDistance + margin) return nearest;
        return Scan(nodes, point, squared);
    }

    void Build()
    {
        var count = nodes.Count;
        positions = new Vector3[count];
        clearance = new float[count];
        for (var i = 0; i < count; i++) positions[i] = nodes[i].position;
        for (var i = 0; i < count; i++)
        {
            var least = float.PositiveInfinity;
            for (var j = 0; j < count; j++)
            {
                var apart = Math.Abs(j - i);
                if (Math.Min(apart, count - apart) <= reach) continue;
                least = MathF.Min(least, Vector3.Distance(positions[i], positions[j]));
            }
            clearance[i] = least;
        }
    }
}
