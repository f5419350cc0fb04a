using Redline.Engine;
using Redline.Game;

namespace Redline.Content;

/// <summary>
/// Lights every race car's headlights once the field is on the grid: a spot light ahead of each car, aimed a little
/// down the road. Only what is drawn sees them; the race is the same.
/// </summary>
public sealed class Headlights : Behaviour
{
    public const string lightName = "headlights";
    /// <summary>Metres the beam reaches and its full cone, degrees.</summary>
    public float range = 45f, cone = 62f;
    public Color colour = new(1f, 0.93f, 0.78f);
    public float intensity = 2.4f;
    bool fitted;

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
        lamp.transform.localPosition = new System.Numerics.Vector3(0f, 0.75f, 2.1f);
        lamp.transform.localRotation = Quat.LookRotation(System.Numerics.Vector3.Normalize(new System.Numerics.Vector3(0f, -0.09f, 1f)));
        var light = lamp.AddComponent<Light>();
        light.type = LightType.Spot;
        light.color = colour;
        light.intensity = intensity;
        light.range = range;
        light.spotAngle = cone;
    }
}
