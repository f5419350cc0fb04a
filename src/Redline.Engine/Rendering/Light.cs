namespace Redline.Engine.Rendering;

public enum LightType { Directional, Point, Spot }

/// <summary>A light: directional lights shine along their object's +z; point lights fade out at <see cref="range"/>.</summary>
public sealed class Light : SwitchableComponent
{
    public LightType type = LightType.Directional;
    public Color color = Color.white;
    public float intensity = 1f;
    /// <summary>Metres; point and spot lights only.</summary>
    public float range = 10f;
    /// <summary>Full cone angle in degrees; spot lights only.</summary>
    public float spotAngle = 30f;
    public bool shadows;

    public static System.Collections.Generic.IReadOnlyList<Light> allLights
        => EngineHost.Current?.render.lights ?? (System.Collections.Generic.IReadOnlyList<Light>)System.Array.Empty<Light>();

    protected internal override void OnEngineEnable() => host?.render.lights.Add(this);
    protected internal override void OnEngineDisable() => host?.render.lights.Remove(this);
}
