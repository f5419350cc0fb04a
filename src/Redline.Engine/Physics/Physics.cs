using System.Numerics;

namespace Redline.Engine.Physics;

/// <summary>World-wide physics settings and queries of the running host.</summary>
public static class Physics
{
    static PhysicsWorld World => EngineHost.Require().physics;

    /// <summary>Metres per second squared; (0, −9.81, 0) by default.</summary>
    public static Vector3 gravity
    {
        get => World.gravity;
        set => World.gravity = value;
    }

    /// <summary>Casts a ray against solid colliders (triggers are not hit).</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
        => World.Raycast(origin, direction, out hit, maxDistance);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity)
        => World.Raycast(origin, direction, out _, maxDistance);
}
