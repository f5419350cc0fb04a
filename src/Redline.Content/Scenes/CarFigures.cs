using System;
using System.Globalization;
using System.IO;
using System.Text.Json;

namespace Redline.Content.Scenes;

/// <summary>
/// What the menu's car list tells of each car: power at the wheels, top speed, 0-100 km/h and drive. The first
/// three are measured (the bench "car-figures" launches every car on its keys and writes data/carfigures.json);
/// the drive comes from cars.json. A car with no measured entry shows its drive alone. Power and top speed are
/// also measured at each level of the garage's engine upgrade, for the garage to show what a level does.
/// </summary>
public static class CarFigures
{
    public const string file = "carfigures.json";

    public readonly record struct Figures(float powerKw, float topSpeedKph, float zeroToHundredSeconds);

    static Figures?[]? table;
    static Figures[][]? engineTable;
    static readonly object gate = new();

    /// <summary>The measured figures of car <paramref name="carNumber"/>, or null when none were measured.</summary>
    public static Figures? Of(int carNumber)
    {
        lock (gate) table ??= Load(out engineTable);
        return carNumber >= 0 && carNumber < table.Length ? table[carNumber] : null;
    }

    /// <summary>
    /// The figures of car <paramref name="carNumber"/> at the garage's engine level <paramref name="engineLevel"/>
    /// (0 the car as it comes), or null when that level was not measured.
    /// </summary>
    public static Figures? Of(int carNumber, int engineLevel)
    {
        if (engineLevel <= 0) return Of(carNumber);
        lock (gate) table ??= Load(out engineTable);
        if (carNumber < 0 || carNumber >= engineTable!.Length) return null;
        var levels = engineTable[carNumber];
        return engineLevel <= levels.Length ? levels[engineLevel - 1] : null;
    }

    static Figures?[] Load(out Figures[][] engineLevels)
    {
        var cars = ContentData.Cars;
        var result = new Figures?[cars.Length];
        engineLevels = new Figures[cars.Length][];
        for (var i = 0; i < cars.Length; i++) engineLevels[i] = Array.Empty<Figures>();
        using var stream = typeof(CarFigures).Assembly.GetManifestResourceStream("Redline.Content.data." + file);
        if (stream is null) return result;
        using var reader = new StreamReader(stream);
        try
        {
            using var doc = JsonDocument.Parse(reader.ReadToEnd(), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            foreach (var entry in doc.RootElement.GetProperty("cars").EnumerateArray())
            {
                var name = entry.GetProperty("name").GetString();
                var n = Array.FindIndex(cars, c => c.carName == name);
                if (n < 0) continue;
                result[n] = Read(entry);
                if (entry.TryGetProperty("engineLevels", out var levels))
                {
                    var list = new Figures[levels.GetArrayLength()];
                    var i = 0;
                    foreach (var level in levels.EnumerateArray()) list[i++] = Read(level);
                    engineLevels[n] = list;
                }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or System.Collections.Generic.KeyNotFoundException or FormatException)
        {
            throw new ContentDataException($"{file}: {e.Message}", e);
        }
        return result;
    }

    static Figures Read(JsonElement entry)
    {
        var to100 = entry.GetProperty("zeroToHundredSeconds");
        return new Figures(entry.GetProperty("powerKw").GetSingle(), entry.GetProperty("topSpeedKph").GetSingle(),
            to100.ValueKind == JsonValueKind.Number ? to100.GetSingle() : float.NaN);
    }

    public static string DriveText(driveType drive) => drive switch
    {
        driveType.allWheelDrive => "ALL-WHEEL DRIVE",
        driveType.rearWheelDrive => "REAR-WHEEL DRIVE",
        _ => "FRONT-WHEEL DRIVE",
    };

    /// <summary>"160 kW   195 km/h   0-100 7.9 s   FRONT-WHEEL DRIVE".</summary>
    public static string Line(int carNumber)
    {
        var drive = DriveText(ContentData.Cars[carNumber].drive);
        if (Of(carNumber) is not { } f) return drive;
        var to100 = float.IsFinite(f.zeroToHundredSeconds) ? f.zeroToHundredSeconds.ToString("0.0", CultureInfo.InvariantCulture) + " s" : "-";
        return string.Create(CultureInfo.InvariantCulture, $"{f.powerKw:0} kW    {f.topSpeedKph:0} km/h    0-100 {to100}    {drive}");
    }
}
