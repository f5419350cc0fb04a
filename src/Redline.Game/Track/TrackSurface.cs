using Redline.Engine;

namespace Redline.Game.Track;

/// <summary>What a piece of the track is to a tyre: the road, a kerb, or the ground beside the road.</summary>
public enum SurfaceKind
{
    road,
    kerb,
    offRoad,
}

/// <summary>
/// Marks a track collider with its surface, so a car can tell what its wheels stand on; the collider's own
/// <see cref="Collider.surfaceGrip"/> and <see cref="Collider.rollingResistance"/> are what the tyres feel.
/// </summary>
public class TrackSurface : Component
{
    public SurfaceKind kind;
    /// <summary>Colour of the dust or grass the wheels throw up here.</summary>
    public Color dust = new(0.55f, 0.5f, 0.4f, 0.8f);

    /// <summary>The surface under a wheel's last contact; road where the ground says nothing.</summary>
    public static SurfaceKind Under(WheelCollider wheel, out TrackSurface? surface)
    {
        surface = null;
        if (!wheel.GetGroundHit(out var hit) || hit.collider is null) return SurfaceKind.road;
        surface = hit.collider.GetComponent<TrackSurface>();
        return surface?.kind ?? SurfaceKind.road;
    }
}
