using System;
using System.Numerics;
using Redline.Engine;

namespace Redline.Game.Tests;

/// <summary>Small scene builders shared by the game tests.</summary>
static class GameTestHost
{
    /// <summary>Physics steps are 0.02 s; frames of this length run exactly one step each.</summary>
    public const float step = 0.02f;

    /// <summary>An object tagged "path" with one child node per position, its node list built.</summary>
    public static trackWaypoints Path(params Vector3[] positions)
    {
        var path = new GameObject("path") { tag = "path" };
        foreach (var p in positions)
            new GameObject("node", path.transform).transform.position = p;
        var waypoints = path.AddComponent<trackWaypoints>();
        waypoints.RebuildNodes();
        return waypoints;
    }

    /// <summary>A path of nodes along the x axis, one metre apart, starting at x = 0.</summary>
    public static trackWaypoints StraightPath(int count)
    {
        var positions = new Vector3[count];
        for (var i = 0; i < count; i++) positions[i] = new Vector3(i, 0f, 0f);
        return Path(positions);
    }

    public static Quaternion Yaw(float degrees) => Quat.Euler(0f, degrees, 0f);

    public static void AssertNear(float expected, float actual, float tolerance = 0.005f)
    {
        if (MathF.Abs(expected - actual) > tolerance)
            throw new Xunit.Sdk.XunitException($"expected {expected} ± {tolerance}, got {actual}");
    }
}
