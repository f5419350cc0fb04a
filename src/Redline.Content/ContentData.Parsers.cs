/*
 * Turns the JSON texts of cars, tracks and levels into data objects, and stops with an exception
 * at the first fault. Each parser opens the document, wraps the top object and then each list
 * entry in Fields, reads the fields with their allowed ranges, and finally checks rules that join
 * several fields or entries. Levels refer to tracks by name and to cars by number, so ParseLevels
 * needs the tracks and the car count beforehand. The document is disposed on return, so results
 * hold plain values and no JSON elements.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using System.Text.Json;

namespace Redline.Content;

public static partial class ContentData
{
    public static CarData[] ParseCars(string json, string file = carsFile)
    {
        using var doc = Parse(json, file);
        var top = new Fields(doc.RootElement, file);
        var list = top.Array("cars", 1);
        var result = new CarData[list.Length];
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < list.Length; i++)
        {
            // Errors name the car by index until its name is known to be readable. This peek comes
            // before Fields has checked the entry, so it tests for an object itself:
            // TryGetProperty throws on any other kind.
            var where = $"{file}: car {i}";
            if (list[i].ValueKind == JsonValueKind.Object && list[i].TryGetProperty("carName", out var n) && n.ValueKind == JsonValueKind.String)
                where = $"{file}: car '{n.GetString()}' (index {i})";
            var f = new Fields(list[i], where);
            var car = ReadCar(f);
            // Add returns false for a name already in the set. The comparison is ordinal, so names
            // that differ only in case count as different cars.
            if (!names.Add(car.carName)) throw f.Fault("carName", $"'{car.carName}' is already the name of another car");
            result[i] = car;
        }
        return result;
    }

    static CarData ReadCar(Fields f)
    {
        // The initialisers run in the order written, so the first bad field in this order is the
        // one reported. Each is checked alone here; the rules between fields follow and can rely
        // on non-empty arrays.
        var car = new CarData
        {
            carName = f.Text("carName"),
            carPrice = f.Int("carPrice", 0, 100_000_000),
            body = f.Enum<CarBodyStyle>("body"),
            colour = f.Colour("colour"),
            drive = f.Enum<driveType>("drive"),
            mass = f.Number("mass", 300f, 5000f),
            minRPM = f.Number("minRPM", 0f, 20000f),
            maxRPM = f.Number("maxRPM", 1500f, 20000f),
            gears = f.Numbers("gears", 2, 10, 0.05f, 20f),
            gearChangeSpeed = f.Numbers("gearChangeSpeed", 1, 10, 0f, 500f),
            enginePower = f.Pairs("enginePower", 2),
            handBrakeFrictionMultiplier = f.Number("handBrakeFrictionMultiplier", 0.1f, 10f),
            wheelBase = f.Number("wheelBase", 1.5f, 4f),
            realTrack = f.Number("realTrack", 1f, 2.5f),
            length = f.Number("length", 2.5f, 6f),
            width = f.Number("width", 1.2f, 2.6f),
            height = f.Number("height", 0.9f, 2.2f),
            wheelRadius = f.Number("wheelRadius", 0.2f, 0.6f),
            wheelDampingRate = f.Number("wheelDampingRate", 0f, 20f),
            centreOfMassHeight = f.Number("centreOfMassHeight", 0f, 1.5f),
            suspensionDistance = f.Number("suspensionDistance", 0.05f, 0.6f),
            spring = f.Number("spring", 1000f, 500000f),
            damper = f.Number("damper", 100f, 100000f),
            forwardStiffness = f.Number("forwardStiffness", 0.1f, 5f),
            sidewaysStiffness = f.Number("sidewaysStiffness", 0.1f, 5f),
            aiAcceleration = f.Number("aiAcceleration", 0.05f, 1f, 0.5f),
        };
        if (car.minRPM >= car.maxRPM) throw f.Fault("minRPM", $"{car.minRPM} must be below maxRPM ({car.maxRPM})");
        // Each change between neighbouring gears needs an entry: 6 gears need at least 5. Extra
        // entries are accepted.
        if (car.gearChangeSpeed.Length < car.gears.Length - 1)
            throw f.Fault("gearChangeSpeed", $"has {car.gearChangeSpeed.Length} entries; {car.gears.Length} gears need at least {car.gears.Length - 1}");
        // Ratios must fall strictly from gear to gear: 3.2, 2.1, 1.4 passes, while two equal
        // neighbours are refused.
        for (var g = 1; g < car.gears.Length; g++)
            if (car.gears[g] >= car.gears[g - 1]) throw f.Fault("gears", $"gear {g} ({car.gears[g]}) must be a lower ratio than gear {g - 1} ({car.gears[g - 1]})");
        // Change speeds must rise strictly, so no two entries share a speed.
        for (var g = 1; g < car.gearChangeSpeed.Length; g++)
            if (car.gearChangeSpeed[g] <= car.gearChangeSpeed[g - 1]) throw f.Fault("gearChangeSpeed", $"entry {g} ({car.gearChangeSpeed[g]}) must be above entry {g - 1}");
        // Strictly rising engine speeds keep the power keys sorted, with no two at the same speed.
        for (var k = 1; k < car.enginePower.Length; k++)
            if (car.enginePower[k].rpm <= car.enginePower[k - 1].rpm) throw f.Fault("enginePower", $"key {k} must come at a higher engine speed than key {k - 1}");
        if (car.realTrack > car.width) throw f.Fault("realTrack", $"{car.realTrack} is wider than the body ({car.width})");
        // Both wheels reach one radius beyond their axles, so a body 4.4 long on wheels of radius
        // 0.33 allows a wheelBase of up to 3.74.
        if (car.wheelBase > car.length - 2f * car.wheelRadius) throw f.Fault("wheelBase", $"{car.wheelBase} leaves no room for the wheels in a body {car.length} long");
        return car;
    }

    public static TrackData[] ParseTracks(string json, string file = tracksFile)
    {
        using var doc = Parse(json, file);
        var top = new Fields(doc.RootElement, file);
        var list = top.Array("tracks", 1);
        var result = new TrackData[list.Length];
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < list.Length; i++)
        {
            var where = $"{file}: track {i}";
            if (list[i].ValueKind == JsonValueKind.Object && list[i].TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String)
                where = $"{file}: track '{n.GetString()}' (index {i})";
            var f = new Fields(list[i], where);
            var t = new TrackData
            {
                name = f.Text("name"),
                points = f.Points("points", 4),
                width = f.Number("width", 6f, 30f),
                nodeSpacing = f.Number("nodeSpacing", 2f, 8f, 5f),
                runoff = f.Number("runoff", 0.5f, 30f, 4f),
                barrierHeight = f.Number("barrierHeight", 0.3f, 4f, 1f),
                trees = f.Int("trees", 0, 2000, 120),
                seed = f.Int("seed", int.MinValue, int.MaxValue, 1),
                scenery = f.Has("scenery") ? f.Enum<SceneryStyle>("scenery") : SceneryStyle.forest,
            };
            var look = f.Object("look");
            t.ground = look.Colour("ground");
            t.road = look.Colour("road");
            t.kerbA = look.Colour("kerbA");
            t.kerbB = look.Colour("kerbB");
            t.barrier = look.Colour("barrier");
            t.line = look.Colour("line", new Vector4(0.95f, 0.95f, 0.95f, 1f));
            t.sky = look.Colour("sky");
            // Fog defaults to the sky colour, so the sky has to be read first.
            t.fog = look.Colour("fog", t.sky);
            t.foliage = look.Colour("foliage", new Vector4(0.18f, 0.42f, 0.16f, 1f));
            t.trunk = look.Colour("trunk", new Vector4(0.36f, 0.24f, 0.14f, 1f));
            t.stand = look.Colour("stand", new Vector4(0.6f, 0.6f, 0.65f, 1f));
            t.ambient = look.Colour("ambient", new Vector4(0.45f, 0.47f, 0.52f, 1f));
            t.sun = look.Colour("sun", new Vector4(1f, 0.96f, 0.88f, 1f));
            t.fogStart = look.Number("fogStart", 0f, 5000f, 80f);
            t.fogEnd = look.Number("fogEnd", 1f, 10000f, 400f);
            if (look.Has("sunDirection"))
            {
                var sun = look.Numbers("sunDirection", 3, 3, -1f, 1f);
                // Refuses light from below and light that is nearly level. It also ensures the
                // vector is not zero, which Normalize below needs: [0, -0.5, 0] becomes (0, -1,
                // 0).
                if (sun[1] >= -0.05f) throw look.Fault("sunDirection", "the light must come from above (a negative y)");
                t.sunDirection = Vector3.Normalize(new Vector3(sun[0], sun[1], sun[2]));
            }
            // Compares the values after defaults are applied, so a fogStart of 500 with no fogEnd
            // fails against the default of 400.
            if (t.fogEnd <= t.fogStart) throw look.Fault("fogEnd", $"{t.fogEnd} must be beyond fogStart ({t.fogStart})");
            if (!names.Add(t.name)) throw f.Fault("name", $"'{t.name}' is already the name of another track");
            for (var p = 0; p < t.points.Length; p++)
            {
                // The index wraps, so the last point is also compared with the first, as the track
                // is a closed loop. Only neighbours are compared; points may come close elsewhere,
                // as where a track crosses itself.
                var next = t.points[(p + 1) % t.points.Length];
                if (Vector3.Distance(t.points[p], next) < 1f) throw f.Fault("points", $"points {p} and {(p + 1) % t.points.Length} lie on top of each other");
            }
            result[i] = t;
        }
        return result;
    }

    public static LevelData[] ParseLevels(string json, string file, IReadOnlyDictionary<string, TrackData> tracks, int carCount)
    {
        using var doc = Parse(json, file);
        var top = new Fields(doc.RootElement, file);
        // Array refuses too few entries, and the next line refuses too many.
        var list = top.Array("levels", levelCount);
        if (list.Length != levelCount) throw top.Fault("levels", $"has {list.Length} entries; the game has exactly {levelCount} levels");
        var result = new LevelData[list.Length];
        for (var i = 0; i < list.Length; i++)
        {
            var f = new Fields(list[i], $"{file}: level {i}");
            var level = new LevelData
            {
                index = i,
                name = f.Text("name"),
                scene = f.Text("scene"),
                track = f.Text("track"),
                cash = f.Int("cash", 0, 10_000_000),
                aiThrottle = f.Number("aiThrottle", 0.05f, 1f),
                speedZone = f.Bool("speedZone", true),
            };
            // The scene name must follow from the position in the list, so moving a level means
            // renaming its scene: the entry at index 3 must say "Env3".
            if (level.scene != "Env" + i) throw f.Fault("scene", $"'{level.scene}' must be 'Env{i}': level selection loads \"Env\" and the level number");
            if (!tracks.ContainsKey(level.track)) throw f.Fault("track", $"'{level.track}' is not a track of {tracksFile}");
            // Opponents are indices into the car list: with 8 cars, 0 to 7 are allowed. Numbers
            // yields floats, so the loop below refuses fractions such as 2.5 before the cast would
            // cut them to 2.
            var opponents = f.Numbers("opponents", 3, 5, 0f, carCount - 1);
            level.opponents = new int[opponents.Length];
            for (var k = 0; k < opponents.Length; k++)
            {
                if (opponents[k] != MathF.Floor(opponents[k])) throw f.Fault($"opponents[{k}]", $"{opponents[k]} is not a car number");
                level.opponents[k] = (int)opponents[k];
            }
            result[i] = level;
        }
        return result;
    }
}
