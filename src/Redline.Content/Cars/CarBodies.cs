using System;
using System.Collections.Generic;
using System.Numerics;
using Redline.Engine;

namespace Redline.Content;

/// <summary>The meshes of one car: painted shell, trim (glass, bumpers, lamps), brake lamps and one wheel.</summary>
public sealed class CarMeshes
{
    public required Mesh paint, trim, brakeLamps;
    /// <summary>Wheels of the left and right side: the tyre sits outboard of the suspension point, flush with the body.</summary>
    public required Mesh leftWheel, rightWheel;
    /// <summary>Exhaust tips, car-local metres (for the nitro flames).</summary>
    public required Vector3[] exhausts;
}

/// <summary>
/// Shapes car bodies from their style and size: a side silhouette extruded across the car for the lower
/// body, a narrower glass cabin on it, a roof slab, and the style's extras. Car-local frame: the origin on
/// the ground between the axles, z forward, y up.
/// </summary>
public static class CarBodies
{
    static readonly Vector4 glass = new(0.12f, 0.16f, 0.22f, 1f);
    static readonly Vector4 darkTrim = new(0.09f, 0.09f, 0.1f, 1f);
    static readonly Vector4 chrome = new(0.72f, 0.74f, 0.78f, 1f);
    static readonly Vector4 headlamp = new(1f, 0.97f, 0.82f, 1f);
    static readonly Vector4 tyre = new(0.07f, 0.07f, 0.08f, 1f);
    static readonly Vector4 rim = new(0.62f, 0.64f, 0.68f, 1f);

    // Cabin silhouette along the car, as shares of the length from the middle: rear foot, rear top, front top, front foot.
    readonly record struct Style(float belt, float rearFoot, float rearTop, float frontTop, float frontFoot, float cabinWidth, float noseDrop, float tailDrop);

    static Style StyleOf(CarBodyStyle body) => body switch
    {
        CarBodyStyle.hatchback => new(0.6f, -0.47f, -0.43f, 0.1f, 0.27f, 0.86f, 0.22f, 0.05f),
        CarBodyStyle.saloon => new(0.57f, -0.3f, -0.2f, 0.1f, 0.24f, 0.84f, 0.2f, 0.08f),
        CarBodyStyle.muscle => new(0.62f, -0.26f, -0.12f, 0.06f, 0.18f, 0.82f, 0.12f, 0.06f),
        CarBodyStyle.sports => new(0.52f, -0.34f, -0.14f, 0.06f, 0.24f, 0.8f, 0.3f, 0.12f),
        CarBodyStyle.rally => new(0.58f, -0.46f, -0.4f, 0.08f, 0.25f, 0.88f, 0.18f, 0.04f),
        _ => new(0.5f, -0.22f, -0.06f, 0.12f, 0.32f, 0.76f, 0.42f, 0.1f),
    };

    public static CarMeshes Build(CarData car)
    {
        var s = StyleOf(car.body);
        var L = car.length;
        var W = car.width;
        var H = car.height;
        var sill = car.wheelRadius * 0.75f;
        var belt = H * s.belt;
        var nose = sill + (belt - sill) * (1f - s.noseDrop);
        var tail = belt - (belt - sill) * s.tailDrop;

        var paint = new MeshBuilder();
        var lower = new List<Vector2>
        {
            new(-0.5f * L, sill + 0.08f), new(-0.47f * L, sill), new(0.45f * L, sill), new(0.5f * L, sill + 0.1f),
            new(0.5f * L, nose), new(0.42f * L, belt - 0.02f), new(s.frontFoot * L, belt),
            new(s.rearFoot * L, belt), new(-0.5f * L, tail),
        };
        paint.AddExtrusion(lower, W, MeshBuilder.white);
        var roofLength = (s.frontTop - s.rearTop) * L;
        paint.AddBox(new Vector3(0f, H - 0.03f, (s.frontTop + s.rearTop) * 0.5f * L), new Vector3(W * s.cabinWidth + 0.02f, 0.06f, roofLength + 0.04f), MeshBuilder.white);
        AddExtras(paint, car, s, L, W, H, belt, tail, nose);

        var trim = new MeshBuilder();
        var cabin = new List<Vector2>
        {
            new(s.rearFoot * L, belt - 0.01f), new(s.frontFoot * L, belt - 0.01f), new(s.frontTop * L, H - 0.05f), new(s.rearTop * L, H - 0.05f),
        };
        trim.AddExtrusion(cabin, W * s.cabinWidth, glass);
        // Bumpers, grille, lamps and the dark underside that shows beneath the sills.
        trim.AddBox(new Vector3(0f, sill + 0.09f, 0.5f * L + 0.02f), new Vector3(W * 0.96f, 0.16f, 0.08f), darkTrim);
        trim.AddBox(new Vector3(0f, sill + 0.09f, -0.5f * L - 0.02f), new Vector3(W * 0.96f, 0.16f, 0.08f), darkTrim);
        trim.AddBox(new Vector3(0f, (sill + nose) * 0.5f + 0.04f, 0.5f * L + 0.005f), new Vector3(W * 0.42f, (nose - sill) * 0.4f, 0.03f), darkTrim);
        foreach (var side in new[] { -1f, 1f })
        {
            trim.AddBox(new Vector3(side * W * 0.36f, nose - 0.07f, 0.5f * L - 0.01f), new Vector3(W * 0.2f, 0.08f, 0.05f), headlamp);
            trim.AddBox(new Vector3(side * (W * 0.5f + 0.04f), belt + 0.1f, s.frontFoot * L - 0.1f), new Vector3(0.08f, 0.07f, 0.14f), darkTrim);
        }
        trim.AddBox(new Vector3(0f, sill * 0.8f, 0f), new Vector3(W * 0.9f, 0.12f, L * 0.9f), darkTrim);

        var exhausts = new[] { new Vector3(-W * 0.28f, sill + 0.05f, -0.5f * L - 0.05f), new Vector3(W * 0.28f, sill + 0.05f, -0.5f * L - 0.05f) };
        var pipe = Quat.Euler(90f, 0f, 0f);
        foreach (var tip in exhausts) trim.AddCylinder(tip + new Vector3(0f, 0f, 0.06f), 0.05f, 0.2f, 10, chrome, pipe);

        var lamps = new MeshBuilder();
        foreach (var side in new[] { -1f, 1f })
            lamps.AddBox(new Vector3(side * W * 0.36f, tail - 0.09f, -0.5f * L - 0.005f), new Vector3(W * 0.22f, 0.09f, 0.04f), MeshBuilder.white);

        var r = car.wheelRadius;
        var tread = 0.2f + r * 0.25f;
        var outboard = MathF.Max(0f, (W - car.realTrack) * 0.5f - tread * 0.5f);
        var leftWheel = Wheel(r, tread, -outboard);
        var rightWheel = Wheel(r, tread, outboard);

        var name = car.carName;
        return new CarMeshes
        {
            paint = paint.ToMesh(name + " paint"),
            trim = trim.ToMesh(name + " trim"),
            brakeLamps = lamps.ToMesh(name + " brake lamps"),
            leftWheel = leftWheel.ToMesh(name + " left wheel"),
            rightWheel = rightWheel.ToMesh(name + " right wheel"),
            exhausts = exhausts,
        };
    }

    static MeshBuilder Wheel(float r, float tread, float offsetX)
    {
        var wheel = new MeshBuilder();
        var axle = Quat.Euler(0f, 0f, 90f);
        var hub = new Vector3(offsetX, 0f, 0f);
        wheel.AddCylinder(hub, r, tread, 18, tyre, axle);
        foreach (var side in new[] { -1f, 1f })
        {
            wheel.AddCylinder(hub + new Vector3(side * (tread * 0.5f + 0.005f), 0f, 0f), r * 0.62f, 0.02f, 12, rim, axle);
            // Spokes show the wheel turning.
            wheel.AddBox(hub + new Vector3(side * (tread * 0.5f + 0.015f), 0f, 0f), new Vector3(0.02f, r * 1.1f, 0.07f), darkTrim);
        }
        return wheel;
    }

    static void AddExtras(MeshBuilder paint, CarData car, Style s, float L, float W, float H, float belt, float tail, float nose)
    {
        var white = MeshBuilder.white;
        switch (car.body)
        {
            case CarBodyStyle.muscle:
                paint.AddBox(new Vector3(0f, belt + 0.06f, 0.3f * L), new Vector3(W * 0.3f, 0.12f, L * 0.18f), white);
                paint.AddBox(new Vector3(0f, tail + 0.03f, -0.47f * L), new Vector3(W * 0.9f, 0.05f, 0.16f), white);
                break;
            case CarBodyStyle.sports:
                Wing(paint, W * 0.9f, tail + 0.22f, -0.45f * L, 0.28f);
                break;
            case CarBodyStyle.supercar:
                Wing(paint, W * 0.96f, H * 0.86f, -0.44f * L, 0.34f);
                paint.AddBox(new Vector3(0f, (nose + belt) * 0.5f, 0.46f * L), new Vector3(W, 0.05f, L * 0.06f), white);
                break;
            case CarBodyStyle.rally:
                paint.AddBox(new Vector3(0f, H + 0.04f, s.frontTop * L - 0.15f), new Vector3(W * 0.7f, 0.06f, 0.2f), white);
                Wing(paint, W * 0.8f, H - 0.02f, s.rearTop * L - 0.08f, 0.2f);
                break;
            case CarBodyStyle.saloon:
                paint.AddBox(new Vector3(0f, tail + 0.015f, -0.46f * L), new Vector3(W * 0.8f, 0.03f, 0.12f), white);
                break;
        }
    }

    static void Wing(MeshBuilder paint, float span, float height, float z, float chord)
    {
        paint.AddBox(new Vector3(0f, height, z), new Vector3(span, 0.04f, chord), MeshBuilder.white, Quat.Euler(-6f, 0f, 0f));
        foreach (var side in new[] { -0.35f, 0.35f })
            paint.AddBox(new Vector3(side * span, height - 0.12f, z + 0.02f), new Vector3(0.04f, 0.24f, chord * 0.6f), MeshBuilder.white);
    }
}
