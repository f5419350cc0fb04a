using System;
using System.Numerics;
using Redline.Engine;
using Redline.Game;

namespace Redline.Content.Tracks;

/// <summary>
/// Lights every race car's headlights once the field is on the grid: a spot light ahead of each car, aimed a little
/// down the road, and the pool it throws on the road, a fan of warm light fading out ahead of the car. Only what is
/// drawn sees them; the race is the same.
/// </summary>
public sealed class Headlights : Behaviour
{
    public const string lightName = "headlights";
    public const string beamName = "headlight beam";
    /// <summary>Metres the beam reaches and its full cone, degrees.</summary>
    public float range = 45f, cone = 62f;
    public Color colour = new(1f, 0.93f, 0.78f);
    public float intensity = 2.4f;
    bool fitted;
    Mesh? beam;
    Material? beamMaterial;

    /// <summary>Lights the given cars now; the player's car, which the race manager places later, is lit once it is there.</summary>
    public static void Fit(GameObject[] cars)
    {
        var fitter = new GameObject("headlights").AddComponent<Headlights>();
        foreach (var car in cars) fitter.Light(car);
    }

    public override void Update()
    {
        if (fitted) return;
        var race = GameManager.Instance;
        if (race is null || race.fullArray.Length == 0) return;
        foreach (var car in race.fullArray) Light(car);
        fitted = true;
    }

    void Light(GameObject? car)
    {
        if (car is null || !IsAlive(car) || car.transform.Find(lightName) is not null) return;
        var lamp = new GameObject(lightName, car.transform);
        lamp.transform.localPosition = new Vector3(0f, 0.75f, 2.1f);
        lamp.transform.localRotation = Quat.LookRotation(Vector3.Normalize(new Vector3(0f, -0.09f, 1f)));
        var light = lamp.AddComponent<Light>();
        light.type = LightType.Spot;
        light.color = colour;
        light.intensity = intensity;
        light.range = range;
        light.spotAngle = cone;

        var pool = new GameObject(beamName, car.transform);
        var renderer = pool.AddComponent<MeshRenderer>();
        renderer.mesh = beam ??= Beam(colour);
        renderer.sharedMaterial = beamMaterial ??= new Material(beamName) { unlit = true, transparent = true, color = new Color(1f, 1f, 1f, 0.6f) };
        renderer.castShadows = false;
        renderer.receiveShadows = false;
    }

    /// <summary>
    /// The pool on the road in the car's own space: bright across the middle just ahead of the nose, fading to
    /// nothing at its sides and its far end.
    /// </summary>
    static Mesh Beam(Color colour)
    {
        const int rows = 6;
        const float near = 2.2f, far = 34f, height = 0.06f;
        var into = new MeshBuilder();
        var across = new[] { -1f, -0.45f, 0.45f, 1f };
        for (var row = 0; row <= rows; row++)
        {
            var u = row / (float)rows;
            var z = near + (far - near) * u;
            var half = 0.9f + 6.5f * u;
            var fade = (1f - u) * (1f - u) * MathF.Min(1f, u * 6f);
            foreach (var x in across)
            {
                var a = MathF.Abs(x) > 0.9f ? 0f : fade;
                into.AddVertex(new Vector3(x * half, height, z), Vector3.UnitY, Vector2.Zero, new Vector4(colour.r, colour.g, colour.b, a));
            }
        }
        var w = across.Length;
        // Clockwise seen from above, as the road's own decals.
        for (var row = 0; row < rows; row++)
        for (var c = 0; c < w - 1; c++)
        {
            var nl = row * w + c;
            var nr = nl + 1;
            var fl = nl + w;
            var fr = fl + 1;
            into.AddTriangle(nl, fl, fr);
            into.AddTriangle(nl, fr, nr);
        }
        return into.ToMesh(beamName);
    }
}
