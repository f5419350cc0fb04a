using System.Collections.Generic;
using System.Numerics;

namespace Redline.Engine.Physics.Testing;

/// <summary>Small physics scenes for tests and benchmarks: flat ground, walls and a four-wheeled test car.</summary>
public static class PhysicsFixtures
{
    public const float testCarMass = 1200f;
    public const float testCarWheelRadius = 0.34f;
    public const float testCarWheelBase = 2.55f;
    public const float testCarTrack = 1.5f;

    /// <summary>A flat triangle-mesh ground at height y, made of square tiles, centred on the origin.</summary>
    public static GameObject CreateGround(float size = 600f, float y = 0f, float tile = 50f)
    {
        var go = new GameObject("Ground");
        var n = System.Math.Max(1, (int)System.MathF.Ceiling(size / tile));
        var step = size / n;
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        for (var i = 0; i <= n; i++)
            for (var j = 0; j <= n; j++)
                vertices.Add(new Vector3(-size / 2 + i * step, y, -size / 2 + j * step));
        for (var i = 0; i < n; i++)
            for (var j = 0; j < n; j++)
            {
                var a = i * (n + 1) + j;
                var b = a + 1;
                var c = a + n + 1;
                var d = c + 1;
                // Wound so the faces point up.
                triangles.AddRange(new[] { a, b, c, b, d, c });
            }
        go.AddComponent<MeshCollider>().SetMesh(vertices.ToArray(), triangles.ToArray());
        return go;
    }

    /// <summary>A static box, such as a barrier.</summary>
    public static GameObject CreateWall(Vector3 center, Vector3 size, Quaternion? rotation = null, string name = "Wall")
    {
        var go = new GameObject(name);
        go.transform.SetPositionAndRotation(center, rotation ?? Quaternion.Identity);
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    /// <summary>
    /// The test car: 1,200 kg, a body box, wheels "wheelColliders/0".."3" (front left, front right, rear left,
    /// rear right) of radius 0.34 m, and a "mass" child low in the body that sets the centre of mass.
    /// Its root sits on the ground at the given position when the suspension has settled.
    /// </summary>
    public static Rigidbody CreateTestCar(Vector3 position, Quaternion? rotation = null, string name = "TestCar", string tag = "Player")
    {
        var root = new GameObject(name) { tag = tag };
        root.transform.SetPositionAndRotation(position + new Vector3(0f, 0.02f, 0f), rotation ?? Quaternion.Identity);
        var body = new GameObject("body", root.transform);
        body.transform.localPosition = new Vector3(0f, 0.6f, 0f);
        body.AddComponent<BoxCollider>().size = new Vector3(1.8f, 0.6f, 4.2f);

        var wheelColliders = new GameObject("wheelColliders", root.transform);
        var wheelMeshes = new GameObject("wheelMeshes", root.transform);
        for (var k = 0; k < 4; k++)
        {
            var x = (k % 2 == 0 ? -1f : 1f) * testCarTrack / 2f;
            var z = (k < 2 ? 1f : -1f) * testCarWheelBase / 2f;
            var wheel = new GameObject(k.ToString(System.Globalization.CultureInfo.InvariantCulture), wheelColliders.transform);
            wheel.transform.localPosition = new Vector3(x, 0.4f, z);
            var w = wheel.AddComponent<WheelCollider>();
            w.radius = testCarWheelRadius;
            var mesh = new GameObject(k.ToString(System.Globalization.CultureInfo.InvariantCulture), wheelMeshes.transform);
            mesh.transform.localPosition = new Vector3(x, 0.06f + testCarWheelRadius, z);
        }

        var massPoint = new GameObject("mass", root.transform);
        massPoint.transform.localPosition = new Vector3(0f, 0.35f, 0f);
        var rb = root.AddComponent<Rigidbody>();
        rb.mass = testCarMass;
        rb.centerOfMass = massPoint.transform.localPosition;
        return rb;
    }

    /// <summary>The car's wheels in order "0".."3".</summary>
    public static WheelCollider[] Wheels(Rigidbody car)
    {
        var parent = car.transform.Find("wheelColliders")!;
        var wheels = new WheelCollider[4];
        for (var k = 0; k < 4; k++)
            wheels[k] = parent.Find(k.ToString(System.Globalization.CultureInfo.InvariantCulture))!.gameObject.GetComponent<WheelCollider>()!;
        return wheels;
    }
}
