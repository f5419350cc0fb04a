using System;
using System.Collections.Generic;

namespace Redline.Engine.Rendering;

/// <summary>
/// Surface look: a colour, an optional texture and an emission colour. Colours can also be set by property
/// name ("_Color", "_EmissionColor", or any other name a backend may read).
/// </summary>
public sealed class Material
{
    public const string colorProperty = "_Color";
    public const string emissionProperty = "_EmissionColor";
    /// <summary>Keyword of a water surface: a backend draws moving waves on it.</summary>
    public const string wavesKeyword = "_WAVES";
    /// <summary>
    /// Float: the distance at which a surface stops fading further into the fog (0: it fades all the way). Far
    /// land and the horizon keep some of their colour this way instead of vanishing into the fog's flat colour.
    /// </summary>
    public const string fogReachProperty = "_FogReach";
    /// <summary>Keyword of shadows baked into the scene: a backend that draws the sun's shadows leaves them out.</summary>
    public const string bakedShadowKeyword = "_BAKED_SHADOW";

    public string name = "Material";
    public Color color = Color.white;
    public Texture? mainTexture;
    /// <summary>Added to the lit colour; black is none. Values above 1 glow brighter.</summary>
    public Color emissionColor = Color.black;
    /// <summary>0 = matte, 1 = mirror-like highlight.</summary>
    public float smoothness = 0.3f;
    public float metallic;
    /// <summary>0..1: a lacquer over the colour that mirrors the sky (car paint).</summary>
    public float clearCoat;
    /// <summary>Drawn without lighting (sky, lamps, UI-like quads).</summary>
    public bool unlit;
    /// <summary>Blended by colour alpha and drawn after opaque objects.</summary>
    public bool transparent;

    readonly List<(string name, Color value)> extraColors = new();
    readonly List<(string name, float value)> floats = new();
    readonly HashSet<string> keywords = new(StringComparer.Ordinal);

    public Material() { }

    public Material(string name) => this.name = name;

    /// <summary>A copy of another material with all its values.</summary>
    public Material(Material other)
    {
        name = other.name;
        color = other.color;
        mainTexture = other.mainTexture;
        emissionColor = other.emissionColor;
        smoothness = other.smoothness;
        metallic = other.metallic;
        clearCoat = other.clearCoat;
        unlit = other.unlit;
        transparent = other.transparent;
        extraColors.AddRange(other.extraColors);
        floats.AddRange(other.floats);
        foreach (var k in other.keywords) keywords.Add(k);
    }

    public void SetColor(string property, Color value)
    {
        switch (property)
        {
            case colorProperty: color = value; return;
            case emissionProperty: emissionColor = value; return;
        }
        for (var i = 0; i < extraColors.Count; i++)
        {
            if (extraColors[i].name != property) continue;
            extraColors[i] = (property, value);
            return;
        }
        extraColors.Add((property, value));
    }

    public Color GetColor(string property)
    {
        switch (property)
        {
            case colorProperty: return color;
            case emissionProperty: return emissionColor;
        }
        foreach (var (n, v) in extraColors)
            if (n == property) return v;
        return Color.black;
    }

    public void SetFloat(string property, float value)
    {
        for (var i = 0; i < floats.Count; i++)
        {
            if (floats[i].name != property) continue;
            floats[i] = (property, value);
            return;
        }
        floats.Add((property, value));
    }

    public float GetFloat(string property)
    {
        foreach (var (n, v) in floats)
            if (n == property) return v;
        return 0f;
    }

    public bool HasProperty(string property)
    {
        if (property is colorProperty or emissionProperty or "_MainTex") return true;
        foreach (var (n, _) in extraColors)
            if (n == property) return true;
        foreach (var (n, _) in floats)
            if (n == property) return true;
        return false;
    }

    public void EnableKeyword(string keyword) => keywords.Add(keyword);
    public void DisableKeyword(string keyword) => keywords.Remove(keyword);
    public bool IsKeywordEnabled(string keyword) => keywords.Contains(keyword);

    public override string ToString() => name;
}
