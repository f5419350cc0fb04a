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

    /// <summary>A static slab whose top is the plane y = 0.</summary>
    public static GameObject FlatGround()
    {
        var ground = new GameObject("ground");
        var box = ground.AddComponent<BoxCollider>();
        box.size = new Vector3(2000f, 1f, 2000f);
        box.center = new Vector3(0f, -0.5f, 0f);
        return ground;
    }

    /// <summary>The race manager the cars look for every frame.</summary>
    public static GameManager RaceManager() => new GameObject("GameManager").AddComponent<GameManager>();

    /// <summary>
    /// A 1,200 kg car template with the scene contract: "wheelColliders" and "wheelMeshes" with "0".."3"
    /// (front left, front right, rear left, rear right), "mass", a rigid body and, as asked, a driver input
    /// and the effects. Gears 0..3 with ratios 2, 3.5, 2, 1.4 and shift speeds 0, 40, 80; maxRPM 6000, minRPM 800.
    /// </summary>
    public static GameObject CarTemplate(string tag = "Player", bool effects = false, bool input = true)
    {
        var root = GameObject.CreateTemplate("car");
        root.tag = tag;
        var body = root.AddComponent<Rigidbody>();
        body.mass = 1200f;
        var shell = root.AddComponent<BoxCollider>();
        shell.center = new Vector3(0f, 0.75f, 0f);
        shell.size = new Vector3(1.6f, 0.5f, 4f);
        var colliders = new GameObject("wheelColliders", root.transform);
        var meshes = new GameObject("wheelMeshes", root.transform);
        for (var k = 0; k < 4; k++)
        {
            var at = new Vector3(k % 2 == 0 ? -0.75f : 0.75f, 0.45f, k < 2 ? 1.275f : -1.275f);
            var wheel = new GameObject(k.ToString(), colliders.transform);
            wheel.transform.localPosition = at;
            wheel.AddComponent<WheelCollider>().radius = 0.35f;
            new GameObject(k.ToString(), meshes.transform).transform.localPosition = at;
        }
        new GameObject("mass", root.transform).transform.localPosition = new Vector3(0f, 0.3f, 0f);
        if (input) root.AddComponent<inputManager>();
        if (effects) root.AddComponent<carEffects>();
        return root;
    }

    /// <summary>Adds a controller with the test gearbox to a car template.</summary>
    public static controller AddController(GameObject template)
    {
        var c = template.AddComponent<controller>();
        Gearbox(out c.gears, out c.gearChangeSpeed, out c.enginePower);
        c.maxRPM = 6000f;
        c.minRPM = 800f;
        return c;
    }

    public static void Gearbox(out float[] gears, out float[] gearChangeSpeed, out Curve enginePower)
    {
        gears = new[] { 2f, 3.5f, 2f, 1.4f };
        gearChangeSpeed = new[] { 0f, 40f, 80f };
        enginePower = Curve.Linear(0f, 400f, 7000f, 400f);
    }

    /// <summary>A player's car with a controller, its driver input switched off so the test sets the commands.</summary>
    public static controller PlayerCar(Vector3 position, string tag = "Player", bool effects = false)
    {
        var template = CarTemplate(tag, effects);
        template.GetComponent<inputManager>()!.enabled = false;
        AddController(template);
        return EngineObject.Instantiate(template, position, Quaternion.Identity).GetComponent<controller>()!;
    }

    public static Quaternion Yaw(float degrees) => Quat.Euler(0f, degrees, 0f);

    public static void AssertNear(float expected, float actual, float tolerance = 0.005f)
    {
        if (MathF.Abs(expected - actual) > tolerance)
            throw new Xunit.Sdk.XunitException($"expected {expected} ± {tolerance}, got {actual}");
    }
}
