using Redline.Engine;

namespace Redline.Content.Tracks;

/// <summary>
/// The surfaces a track is made of and what each does to a tyre: grip as a share of the road's, and rolling
/// resistance as a share of the wheel's load. Off the road a car slides more and runs out of speed: on grass
/// it reaches little more than half its road top speed.
/// </summary>
public static class Surfaces
{
    public sealed record Surface(string name, SurfaceKind kind, float grip, float rollingResistance, Color dust);

    public static readonly Surface road = new("road", SurfaceKind.road, 1f, 0f, new Color(0.3f, 0.3f, 0.32f, 0.6f));
    public static readonly Surface kerb = new("kerb", SurfaceKind.kerb, 0.95f, 0.002f, new Color(0.4f, 0.4f, 0.42f, 0.6f));
    public static readonly Surface grass = new("grass", SurfaceKind.offRoad, 0.6f, 0.095f, new Color(0.3f, 0.45f, 0.18f, 0.85f));
    public static readonly Surface sand = new("sand", SurfaceKind.offRoad, 0.55f, 0.1f, new Color(0.82f, 0.68f, 0.45f, 0.8f));
    public static readonly Surface snow = new("snow", SurfaceKind.offRoad, 0.5f, 0.095f, new Color(0.92f, 0.94f, 0.98f, 0.85f));
    public static readonly Surface gravel = new("gravel", SurfaceKind.offRoad, 0.6f, 0.095f, new Color(0.5f, 0.5f, 0.5f, 0.8f));

    /// <summary>The ground beside the road of a track of this style.</summary>
    public static Surface OffRoad(SceneryStyle style) => style switch
    {
        SceneryStyle.desert or SceneryStyle.coast => sand,
        SceneryStyle.snow => snow,
        SceneryStyle.city => gravel,
        _ => grass,
    };

    /// <summary>Gives a collider the surface's grip and rolling resistance and marks it for the cars' effects.</summary>
    public static void Apply(Collider collider, Surface surface)
    {
        collider.surfaceGrip = surface.grip;
        collider.rollingResistance = surface.rollingResistance;
        var mark = collider.GetComponent<TrackSurface>() ?? collider.gameObject.AddComponent<TrackSurface>();
        mark.kind = surface.kind;
        mark.dust = surface.dust;
    }
}
