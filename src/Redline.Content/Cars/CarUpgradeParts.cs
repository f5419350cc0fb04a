using System;
using System.Collections.Generic;
using System.IO;
using System.Numerics;
using System.Text.Json;
using Redline.Engine;

namespace Redline.Content.Cars;

/// <summary>
/// Garage upgrades of data/upgrades.json: one price list per upgrade, level 0 first, and what a level of each
/// driving upgrade adds to the car.
/// </summary>
public sealed class UpgradePrices
{
    public const string file = "upgrades.json";
    public const int maxSpoilers = 4;

    public int[] engine = Array.Empty<int>(), handling = Array.Empty<int>(), nitrus = Array.Empty<int>();
    public int[] wheel = Array.Empty<int>(), spoiler = Array.Empty<int>(), color = Array.Empty<int>();
    /// <summary>Shares of the car as it comes that one level adds: engine power, tyre grip (handling, wheels), nitro push.</summary>
    public float enginePower, handlingGrip, wheelGrip, nitroPush;

    static UpgradePrices? loaded;
    static readonly object gate = new();

    public static UpgradePrices Current
    {
        get
        {
            lock (gate) return loaded ??= Parse(Read());
        }
    }

    public static UpgradePrices Parse(string json)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new ContentDataException($"{file}: not valid JSON (line {e.LineNumber + 1}): {e.Message}", e);
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new ContentDataException($"{file}: must be a JSON object");
            if (!root.TryGetProperty("perLevel", out var perLevel) || perLevel.ValueKind != JsonValueKind.Object)
                throw new ContentDataException($"{file}: field 'perLevel': must be an object of shares per level");
            return new UpgradePrices
            {
                enginePower = Share(perLevel, "enginePower"),
                handlingGrip = Share(perLevel, "handlingGrip"),
                wheelGrip = Share(perLevel, "wheelGrip"),
                nitroPush = Share(perLevel, "nitroPush"),
                engine = List(root, PlayerProfile.engineUpgradeSuffix, int.MaxValue),
                handling = List(root, PlayerProfile.handlingUpgradeSuffix, int.MaxValue),
                nitrus = List(root, PlayerProfile.nitrusUpgradeSuffix, int.MaxValue),
                wheel = List(root, PlayerProfile.wheelUpgradeSuffix, int.MaxValue),
                spoiler = List(root, PlayerProfile.spoilerUpgradeSuffix, maxSpoilers),
                color = List(root, PlayerProfile.colorUpgradeSuffix, CarUpgradeParts.paints.Length + 1),
            };
        }
    }

    // A share a level adds: 0 (the level changes nothing) up to 1 (it doubles the figure).
    static float Share(JsonElement perLevel, string field)
    {
        if (!perLevel.TryGetProperty(field, out var v) || v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out var share)
            || !float.IsFinite(share) || share < 0f || share > 1f)
            throw new ContentDataException($"{file}: field 'perLevel.{field}': must be a number from 0 to 1");
        return share;
    }

    static int[] List(JsonElement root, string field, int maxLevels)
    {
        if (!root.TryGetProperty(field, out var v) || v.ValueKind != JsonValueKind.Array)
            throw new ContentDataException($"{file}: field '{field}': must be a list of prices");
        var n = v.GetArrayLength();
        if (n < 1 || n > maxLevels) throw new ContentDataException($"{file}: field '{field}': needs 1 to {maxLevels} levels, has {n}");
        var prices = new int[n];
        var i = 0;
        foreach (var e in v.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out var p) || p < 0)
                throw new ContentDataException($"{file}: field '{field}': level {i} must be a whole price of 0 or more");
            prices[i++] = p;
        }
        return prices;
    }

    static string Read()
    {
        using var stream = typeof(UpgradePrices).Assembly.GetManifestResourceStream("Redline.Content.data." + file)
                           ?? throw new ContentDataException($"{file}: missing from the game's data");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}

/// <summary>
/// Fits a car template with its carModifier: the price lists, one spoiler object per spoiler level (level 0
/// the car as built with its own wing if any, the others extruded wings on the boot) and one body material per paint level (level 0
/// the car's own paint).
/// </summary>
public static class CarUpgradeParts
{
    /// <summary>Paints after the car's own colour: red, black, white, blue.</summary>
    public static readonly Color[] paints =
    {
        new(0.78f, 0.06f, 0.08f), new(0.06f, 0.06f, 0.07f), new(0.93f, 0.93f, 0.9f), new(0.1f, 0.32f, 0.85f),
    };

    public const string spoilersName = "spoilers";

    public static carModifier Attach(GameObject root, CarData car, CarMeshes meshes, GameObject body)
    {
        var prices = UpgradePrices.Current;
        var modifier = root.AddComponent<carModifier>();
        modifier.controllerRef = root.GetComponent<controller>();
        modifier.engineUpgrade = modifier.handlingUpgrade = modifier.nitrusUpgrade = true;
        modifier.wheelUpgrade = modifier.spoilerUpgrade = modifier.colorUpgrade = true;
        // Each template has its own lists: the shop zeroes the prices of levels a car owns.
        modifier.P_engineUpgrade = (int[])prices.engine.Clone();
        modifier.P_handlingUpgrade = (int[])prices.handling.Clone();
        modifier.P_nitrusUpgrade = (int[])prices.nitrus.Clone();
        modifier.P_wheelUpgrade = (int[])prices.wheel.Clone();
        modifier.P_spoilerUpgrade = (int[])prices.spoiler.Clone();
        modifier.P_colorUpgrade = (int[])prices.color.Clone();
        modifier.enginePowerPerLevel = prices.enginePower;
        modifier.handlingGripPerLevel = prices.handlingGrip;
        modifier.wheelGripPerLevel = prices.wheelGrip;
        modifier.nitroPushPerLevel = prices.nitroPush;

        var wheels = root.transform.Find("wheelMeshes")?.gameObject;
        modifier.L_wheelUpgrade = new GameObject?[prices.wheel.Length];
        for (var i = 0; i < prices.wheel.Length; i++) modifier.L_wheelUpgrade[i] = wheels;

        modifier.L_spoilerUpgrade = Spoilers(root, car, meshes, prices.spoiler.Length);

        modifier.car = body;
        var stock = body.GetComponent<MeshRenderer>()!.sharedMaterial!;
        modifier.L_colorUpgrade = new Material?[prices.color.Length];
        modifier.L_colorUpgrade[0] = stock;
        for (var i = 1; i < prices.color.Length; i++)
            modifier.L_colorUpgrade[i] = new Material(stock) { name = $"{car.carName} paint {i}", color = paints[i - 1] };
        return modifier;
    }

    /// <summary>The dark finish of every wing, the one a car is built with and the ones the garage sells.</summary>
    public static Material WingMaterial(CarData car)
        => new(car.carName + " spoiler") { color = new Color(0.08f, 0.08f, 0.09f), smoothness = 0.5f, metallic = 0.2f };

    static GameObject?[] Spoilers(GameObject root, CarData car, CarMeshes meshes, int count)
    {
        var holder = new GameObject(spoilersName, root.transform);
        var material = WingMaterial(car);
        var result = new GameObject?[count];
        for (var level = 0; level < count; level++)
        {
            var spoiler = new GameObject("spoiler " + level, holder.transform);
            spoiler.SetActive(level == 0);
            result[level] = spoiler;
            // Level 0 is the car as it was built, with its own wing if it has one; a bought wing replaces it.
            var mesh = level == 0 ? meshes.stockWing : Wing(level, car.width, meshes.deckHeight, meshes.deckZ);
            if (mesh is null) continue;
            var renderer = spoiler.AddComponent<MeshRenderer>();
            renderer.mesh = mesh;
            renderer.sharedMaterial = material;
        }
        return result;
    }

    // Level 1 a lip on the boot, 2 a wing on short struts, 3 a tall racing wing.
    static Mesh Wing(int level, float carWidth, float deck, float z)
    {
        var b = new MeshBuilder();
        var colour = MeshBuilder.white;
        var lift = level switch { 1 => 0f, 2 => 0.18f, _ => 0.38f };
        var chord = level switch { 1 => 0.22f, 2 => 0.3f, _ => 0.38f };
        var span = carWidth * (level == 1 ? 0.86f : 0.94f);
        // Blade section in (z, y): thick at the front, thin trailing edge kicked up at the back.
        var blade = new List<Vector2>
        {
            new(z + chord * 0.5f, deck + lift + 0.02f), new(z, deck + lift + 0.05f), new(z - chord * 0.5f, deck + lift + 0.09f),
            new(z - chord * 0.5f, deck + lift + 0.06f), new(z + chord * 0.4f, deck + lift - 0.01f),
        };
        b.AddExtrusion(blade, span, colour);
        if (lift > 0f)
        {
            foreach (var side in new[] { -0.3f, 0.3f })
            {
                var strut = new List<Vector2>
                {
                    new(z + 0.08f, deck - 0.02f), new(z - 0.06f, deck - 0.02f), new(z - 0.04f, deck + lift + 0.03f), new(z + 0.04f, deck + lift + 0.03f),
                };
                b.AddExtrusion(strut, 0.04f, colour, new Vector3(side * span, 0f, 0f));
            }
            foreach (var side in new[] { -0.5f, 0.5f })
                b.AddBox(new Vector3(side * span, deck + lift + 0.05f, z), new Vector3(0.03f, 0.16f, chord + 0.06f), colour);
        }
        return b.ToMesh($"spoiler {level}");
    }
}
