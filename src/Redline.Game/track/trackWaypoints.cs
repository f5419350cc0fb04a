using System.Collections.Generic;
using System.Numerics;
using Redline.Engine;

namespace Redline.Game;

/// <summary>A track's driving line: the node list of the object tagged "path", in driving order.</summary>
public class trackWaypoints : Behaviour
{
    /// <summary>Colour of the drawn path: red, green, blue, alpha.</summary>
    public Vector4 linecolor = new(1f, 1f, 1f, 1f);
    public float SphereRadius;
    public List<Transform> nodes = new();
}
