using System.Collections.Generic;
using System.Numerics;
using Redline.Engine;

namespace Redline.Game.Track;

/// <summary>Where an editing view draws a path.</summary>
public interface IPathDrawer
{
    void Line(Vector3 from, Vector3 to, Color color);
    void Sphere(Vector3 center, float radius, Color color);
}

/// <summary>A track's driving line: the node list of the object tagged "path", in driving order.</summary>
public class trackWaypoints : Behaviour
{
    /// <summary>Colour of the drawn path.</summary>
    public Color linecolor = Color.white;
    public float SphereRadius;
    /// <summary>The nodes in driving order; the cars hold this very list, so play never replaces it.</summary>
    public List<Transform> nodes = new();

    /// <summary>
    /// Rebuilds the node list from the active descendants in hierarchy order (each node, then its own
    /// descendants, then the next) and draws the closed loop: a line into every node from the one before it.
    /// An editing aid; tracks store the list it leaves.
    /// </summary>
    public void DrawPath(IPathDrawer drawer)
    {
        RebuildNodes();
        for (var i = 0; i < nodes.Count; i++)
        {
            var previous = nodes[i == 0 ? nodes.Count - 1 : i - 1];
            drawer.Line(previous.position, nodes[i].position, linecolor);
            drawer.Sphere(nodes[i].position, SphereRadius, linecolor);
        }
    }

    /// <summary>Replaces the node list with the path's active descendants in hierarchy order.</summary>
    public void RebuildNodes()
    {
        var found = GetComponentsInChildren<Transform>();
        nodes = new List<Transform>(found.Length);
        for (var i = 1; i < found.Length; i++) nodes.Add(found[i]);
    }
}
