using System;
using System.Collections.Generic;
using System.IO;
using System.Numerics;
using System.Text.Json;

namespace Redline.Content;

/// <summary>A designer data file that cannot be used: the message names the file, the entry, the field and the fault.</summary>
public sealed class ContentDataException : Exception
{
    public ContentDataException(string message, Exception? inner = null) : base(message, inner)
    {
    }
}

/// <summary>Body styles the car builder can shape.</summary>
public enum CarBodyStyle
{
    hatchback,
    saloon,
    muscle,
    sports,
    rally,
    supercar,
}

/// <summary>One car of data/cars.json: its look, its engine and gearbox, its chassis and tyres.</summary>
public sealed class CarData
{
    public string carName = "";
    public int carPrice;
    public CarBodyStyle body;
    public Vector4 colour = Vector4.One;
    public driveType drive;
    /// <summary>Kilograms.</summary>
    public float mass;
    public float minRPM;
    public float maxRPM;
    public float[] gears = Array.Empty<float>();
    /// <summary>km/h per gear number.</summary>
    public float[] gearChangeSpeed = Array.Empty<float>();
    /// <summary>(engine speed, power) keys of the engine curve.</summary>
    public (float rpm, float power)[] enginePower = Array.Empty<(float, float)>();
    public float handBrakeFrictionMultiplier = 2f;
    /// <summary>Metres between the axles.</summary>
    public float wheelBase;
    /// <summary>Metres between the left and right wheels.</summary>
    public float realTrack;
    /// <summary>Body length, width and height, metres.</summary>
    public float length, width, height;
    public float wheelRadius;
    /// <summary>Axle friction per wheel, newton metre seconds per radian: the car's rolling and air drag.</summary>
    public float wheelDampingRate;
    /// <summary>Height of the centre of mass above the ground at rest, metres.</summary>
    public float centreOfMassHeight;
    public float suspensionDistance;
    /// <summary>Newtons per metre, per wheel.</summary>
    public float spring;
    /// <summary>Newton seconds per metre, per wheel.</summary>
    public float damper;
    public float forwardStiffness;
    public float sidewaysStiffness;
    /// <summary>Autopilot throttle when the car is computer-driven.</summary>
    public float aiAcceleration = 0.5f;
}

/// <summary>What stands beside a track.</summary>
public enum SceneryStyle
{
    /// <summary>Broadleaf trees.</summary>
    forest,
    /// <summary>Cacti, mesas and rocks.</summary>
    desert,
    /// <summary>Snow-capped pines and rocks.</summary>
    snow,
    /// <summary>Blocks of buildings and warm street lamps.</summary>
    city,
    /// <summary>Palms and the sea on one side.</summary>
    coast,
}

/// <summary>One level of data/levels.json: its scene, track, reward and field of computer cars.</summary>
public sealed class LevelData
{
    public int index;
    /// <summary>The level's shown name, such as "Meadow Sprint".</summary>
    public string name = "";
    public string scene = "";
    public string track = "";
    /// <summary>Cash paid for a win.</summary>
    public int cash = 100;
    /// <summary>Car numbers of the computer cars, front of the grid first.</summary>
    public int[] opponents = Array.Empty<int>();
    /// <summary>Autopilot throttle of the computer cars at the start.</summary>
    public float aiThrottle = 0.4f;
    /// <summary>Whether the computer cars are slowed on the approach to the sharpest corner.</summary>
    public bool speedZone = true;
}

/// <summary>One track of data/tracks.json: its centre line, road width and look.</summary>
public sealed class TrackData
{
    public string name = "";
    /// <summary>Control points of the closed centre line, in driving order (y is the height).</summary>
    public Vector3[] points = Array.Empty<Vector3>();
    /// <summary>Road width, metres.</summary>
    public float width = 12f;
    /// <summary>Metres between nodes of the driving line.</summary>
    public float nodeSpacing = 5f;
    /// <summary>Metres of run-off between the kerb and the barrier.</summary>
    public float runoff = 4f;
    public float barrierHeight = 1f;
    public int trees = 120;
    public int seed = 1;
    public SceneryStyle scenery;
    public Vector4 ground, road, kerbA, kerbB, barrier, line, sky, fog, foliage, trunk, stand;
    /// <summary>Where the fog starts and where it is thick, metres from the camera.</summary>
    public float fogStart = 80f, fogEnd = 400f;
    public Vector4 ambient;
    public Vector4 sun;
    /// <summary>Direction the sunlight travels, world space.</summary>
    public Vector3 sunDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f));
}

/// <summary>The designer files in data/: loaded once, validated as a whole.</summary>
public static class ContentData
{
    public const string carsFile = "cars.json";
    public const string tracksFile = "tracks.json";
    public const string levelsFile = "levels.json";
    /// <summary>The game has five levels, 0 to 4.</summary>
    public const int levelCount = 5;

    static CarData[]? cars;
    static Dictionary<string, TrackData>? tracks;
    static LevelData[]? levels;
    static readonly object gate = new();

    /// <summary>Every car, in catalogue order.</summary>
    public static CarData[] Cars
    {
        get
        {
            lock (gate) return cars ??= ParseCars(ReadResource(carsFile), carsFile);
        }
    }

    public static IReadOnlyDictionary<string, TrackData> Tracks
    {
        get
        {
            lock (gate)
            {
                if (tracks is null)
                {
                    var list = ParseTracks(ReadResource(tracksFile), tracksFile);
                    var byName = new Dictionary<string, TrackData>(StringComparer.Ordinal);
                    foreach (var t in list) byName[t.name] = t;
                    tracks = byName;
                }
                return tracks;
            }
        }
    }

    /// <summary>The five levels, by index.</summary>
    public static LevelData[] Levels
    {
        get
        {
            var known = Tracks;
            var carCount = Cars.Length;
            lock (gate) return levels ??= ParseLevels(ReadResource(levelsFile), levelsFile, known, carCount);
        }
    }

    public static TrackData Track(string name)
        => Tracks.TryGetValue(name, out var t) ? t : throw new ContentDataException($"{tracksFile}: no track named '{name}'");

    static string ReadResource(string file)
    {
        var resource = "Redline.Content.data." + file;
        using var stream = typeof(ContentData).Assembly.GetManifestResourceStream(resource)
                           ?? throw new ContentDataException($"{file}: missing from the game's data");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    static JsonDocument Parse(string json, string file)
    {
        try
        {
            return JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new ContentDataException($"{file}: not valid JSON (line {e.LineNumber + 1}): {e.Message}", e);
        }
    }

    public static CarData[] ParseCars(string json, string file = carsFile)
    {
        using var doc = Parse(json, file);
        var top = new Fields(doc.RootElement, file);
        var list = top.Array("cars", 1);
        var result = new CarData[list.Length];
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < list.Length; i++)
        {
            var where = $"{file}: car {i}";
            if (list[i].ValueKind == JsonValueKind.Object && list[i].TryGetProperty("carName", out var n) && n.ValueKind == JsonValueKind.String)
                where = $"{file}: car '{n.GetString()}' (index {i})";
            var f = new Fields(list[i], where);
            var car = ReadCar(f);
            if (!names.Add(car.carName)) throw f.Fault("carName", $"'{car.carName}' is already the name of another car");
            result[i] = car;
        }
        return result;
    }

    static CarData ReadCar(Fields f)
    {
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
        if (car.gearChangeSpeed.Length < car.gears.Length - 1)
            throw f.Fault("gearChangeSpeed", $"has {car.gearChangeSpeed.Length} entries; {car.gears.Length} gears need at least {car.gears.Length - 1}");
        for (var g = 1; g < car.gears.Length; g++)
            if (car.gears[g] >= car.gears[g - 1]) throw f.Fault("gears", $"gear {g} ({car.gears[g]}) must be a lower ratio than gear {g - 1} ({car.gears[g - 1]})");
        for (var g = 1; g < car.gearChangeSpeed.Length; g++)
            if (car.gearChangeSpeed[g] <= car.gearChangeSpeed[g - 1]) throw f.Fault("gearChangeSpeed", $"entry {g} ({car.gearChangeSpeed[g]}) must be above entry {g - 1}");
        for (var k = 1; k < car.enginePower.Length; k++)
            if (car.enginePower[k].rpm <= car.enginePower[k - 1].rpm) throw f.Fault("enginePower", $"key {k} must come at a higher engine speed than key {k - 1}");
        if (car.realTrack > car.width) throw f.Fault("realTrack", $"{car.realTrack} is wider than the body ({car.width})");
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
                if (sun[1] >= -0.05f) throw look.Fault("sunDirection", "the light must come from above (a negative y)");
                t.sunDirection = Vector3.Normalize(new Vector3(sun[0], sun[1], sun[2]));
            }
            if (t.fogEnd <= t.fogStart) throw look.Fault("fogEnd", $"{t.fogEnd} must be beyond fogStart ({t.fogStart})");
            if (!names.Add(t.name)) throw f.Fault("name", $"'{t.name}' is already the name of another track");
            for (var p = 0; p < t.points.Length; p++)
            {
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
            if (level.scene != "Env" + i) throw f.Fault("scene", $"'{level.scene}' must be 'Env{i}': level selection loads \"Env\" and the level number");
            if (!tracks.ContainsKey(level.track)) throw f.Fault("track", $"'{level.track}' is not a track of {tracksFile}");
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

    /// <summary>Typed reads of one JSON object's fields; every fault names the entry and the field.</summary>
    readonly struct Fields
    {
        readonly JsonElement element;
        readonly string where;

        public Fields(JsonElement element, string where)
        {
            if (element.ValueKind != JsonValueKind.Object) throw new ContentDataException($"{where}: must be a JSON object");
            this.element = element;
            this.where = where;
        }

        public ContentDataException Fault(string field, string fault) => new($"{where}: field '{field}': {fault}");

        public bool Has(string field) => TryGet(field, out _);

        public bool Bool(string field, bool fallback)
        {
            if (!TryGet(field, out var v)) return fallback;
            if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Fault(field, $"must be true or false, not {Describe(v)}");
            return v.GetBoolean();
        }

        bool TryGet(string field, out JsonElement value) => element.TryGetProperty(field, out value) && value.ValueKind != JsonValueKind.Null;

        JsonElement Required(string field)
            => TryGet(field, out var value) ? value : throw Fault(field, "is missing");

        public string Text(string field)
        {
            var v = Required(field);
            if (v.ValueKind != JsonValueKind.String) throw Fault(field, "must be a text");
            var s = v.GetString()!;
            if (s.Trim().Length == 0) throw Fault(field, "must not be empty");
            return s;
        }

        float ToNumber(string field, JsonElement v, float min, float max)
        {
            if (v.ValueKind != JsonValueKind.Number) throw Fault(field, $"must be a number, not {Describe(v)}");
            var x = v.GetDouble();
            if (!(x >= min && x <= max)) throw Fault(field, $"{x} is outside {min} to {max}");
            return (float)x;
        }

        public float Number(string field, float min, float max) => ToNumber(field, Required(field), min, max);

        public float Number(string field, float min, float max, float fallback)
            => TryGet(field, out var v) ? ToNumber(field, v, min, max) : fallback;

        public int Int(string field, int min, int max)
        {
            var v = Required(field);
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt64(out var x)) throw Fault(field, $"must be a whole number, not {Describe(v)}");
            if (x < min || x > max) throw Fault(field, $"{x} is outside {min} to {max}");
            return (int)x;
        }

        public int Int(string field, int min, int max, int fallback) => TryGet(field, out _) ? Int(field, min, max) : fallback;

        public T Enum<T>(string field) where T : struct, System.Enum
        {
            var s = Text(field);
            if (System.Enum.TryParse<T>(s, false, out var value) && System.Enum.IsDefined(value) && !char.IsDigit(s[0])) return value;
            throw Fault(field, $"'{s}' is not one of {string.Join(", ", System.Enum.GetNames<T>())}");
        }

        public JsonElement[] Array(string field, int minCount)
        {
            var v = Required(field);
            if (v.ValueKind != JsonValueKind.Array) throw Fault(field, $"must be a list, not {Describe(v)}");
            var items = new List<JsonElement>();
            foreach (var item in v.EnumerateArray()) items.Add(item);
            if (items.Count < minCount) throw Fault(field, $"needs at least {minCount} entries, has {items.Count}");
            return items.ToArray();
        }

        public Fields Object(string field) => new(Required(field), $"{where}: field '{field}'");

        public float[] Numbers(string field, int minCount, int maxCount, float min, float max)
        {
            var items = Array(field, minCount);
            if (items.Length > maxCount) throw Fault(field, $"has {items.Length} entries, at most {maxCount} allowed");
            var result = new float[items.Length];
            for (var i = 0; i < items.Length; i++) result[i] = ToNumber($"{field}[{i}]", items[i], min, max);
            return result;
        }

        public (float, float)[] Pairs(string field, int minCount)
        {
            var items = Array(field, minCount);
            var result = new (float, float)[items.Length];
            for (var i = 0; i < items.Length; i++)
            {
                var pair = items[i];
                if (pair.ValueKind != JsonValueKind.Array || pair.GetArrayLength() != 2) throw Fault($"{field}[{i}]", "must be a pair [engine speed, power]");
                result[i] = (ToNumber($"{field}[{i}]", pair[0], 0f, 30000f), ToNumber($"{field}[{i}]", pair[1], 0f, 100000f));
            }
            return result;
        }

        public Vector3[] Points(string field, int minCount)
        {
            var items = Array(field, minCount);
            var result = new Vector3[items.Length];
            for (var i = 0; i < items.Length; i++)
            {
                var p = items[i];
                var name = $"{field}[{i}]";
                if (p.ValueKind != JsonValueKind.Array || p.GetArrayLength() is not (2 or 3)) throw Fault(name, "must be [x, z] or [x, z, height]");
                var x = ToNumber(name, p[0], -5000f, 5000f);
                var z = ToNumber(name, p[1], -5000f, 5000f);
                var y = p.GetArrayLength() == 3 ? ToNumber(name, p[2], -200f, 200f) : 0f;
                result[i] = new Vector3(x, y, z);
            }
            return result;
        }

        Vector4 ToColour(string field, JsonElement v)
        {
            if (v.ValueKind == JsonValueKind.String)
            {
                var s = v.GetString()!;
                if (s.Length == 7 && s[0] == '#' && int.TryParse(s.AsSpan(1), System.Globalization.NumberStyles.HexNumber, null, out var rgb))
                    return new Vector4(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f, 1f);
                throw Fault(field, $"'{s}' is not a colour like \"#c81e2d\"");
            }
            throw Fault(field, $"must be a colour like \"#c81e2d\", not {Describe(v)}");
        }

        public Vector4 Colour(string field) => ToColour(field, Required(field));

        public Vector4 Colour(string field, Vector4 fallback) => TryGet(field, out var v) ? ToColour(field, v) : fallback;

        static string Describe(JsonElement v) => v.ValueKind switch
        {
            JsonValueKind.String => $"the text \"{v.GetString()}\"",
            JsonValueKind.Number => $"the number {v.GetRawText()}",
            JsonValueKind.Array => "a list",
            JsonValueKind.Object => "an object",
            JsonValueKind.True or JsonValueKind.False => v.GetRawText(),
            _ => "nothing",
        };
    }
}
