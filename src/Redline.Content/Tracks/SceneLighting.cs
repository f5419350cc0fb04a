using Redline.Engine;

namespace Redline.Content.Tracks;

/// <summary>
/// How each place is graded on screen (exposure, contrast, saturation, tint, glow): one table for every
/// theme and room, so a new theme or a time of day adds its row here.
/// </summary>
public static class SceneLighting
{
    public static ColorGrade For(SceneryStyle style) => style switch
    {
        SceneryStyle.desert => new(1.1f, 0.3f, 1.1f, new Color(1.03f, 0.98f, 0.9f), 0.5f),
        SceneryStyle.snow => new(1.0f, 0.25f, 1.02f, new Color(0.96f, 0.99f, 1.04f), 0.45f),
        SceneryStyle.city => new(1.45f, 0.3f, 1.15f, new Color(1f, 0.97f, 1.02f), 0.9f),
        SceneryStyle.coast => new(1.15f, 0.25f, 1.15f, new Color(0.99f, 1f, 1.02f), 0.5f),
        _ => new(1.2f, 0.25f, 1.12f, new Color(1.01f, 1f, 0.96f), 0.5f),
    };

    public static readonly ColorGrade garage = new(1.7f, 0.2f, 1.1f, Color.white, 0.6f);
    public static readonly ColorGrade menu = new(1.5f, 0.2f, 1.1f, Color.white, 0.6f);
    public static readonly ColorGrade sandbox = new(1.2f, 0.2f, 1.1f, Color.white, 0.5f);
}
