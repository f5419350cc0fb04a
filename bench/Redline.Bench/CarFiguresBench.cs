using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Text;
using Redline.Content;
using Redline.Engine;

namespace Redline.Bench;

/// <summary>
/// The figures the menu's car list shows, measured as the cars benchmark launches a car: its keys on a long
/// straight of road, a one-second hold, then full throttle until the speed stops rising. Power is the highest
/// rate at which the car gains kinetic energy over half a second (at the wheels, after slip), so it is what the
/// car does, not what the engine curve says. Each car is measured as it comes and at every level of the garage's
/// engine upgrade (the garage shows what a level does). Writes src/Redline.Content/data/carfigures.json (or the
/// given path).
/// </summary>
public sealed class CarFiguresBench : IBenchmark
{
    public string Name => "car-figures";
    public string Description => "measure each car's power, top speed and 0-100 km/h, as it comes and at each engine level, for the car list and the garage; write data/carfigures.json [--write PATH]";

    const float frame = 1f / 60f;

    public void Run(string[] args)
    {
        var path = Path.Combine("src", "Redline.Content", "data", CarFigures.file);
        for (var i = 0; i < args.Length; i++)
            if (args[i] == "--write" && i + 1 < args.Length) path = args[++i];

        var json = new StringBuilder();
        json.Append("// Measured by `dotnet run -c Release --project bench/Redline.Bench -- car-figures`: each car launched on its keys\n");
        json.Append("// on a long straight (the cars benchmark's ground). kW at the wheels, km/h, seconds; \"engineLevels\" the same at the\n");
        json.Append("// garage's engine levels 1, 2, ... Run it again after a car or the engine upgrade changes.\n");
        json.Append("{\n  \"cars\": [\n");
        var cars = ContentData.Cars;
        var engineLevels = UpgradePrices.Current.engine.Length;
        static string Figures(float kw, float top, float to100) => string.Create(CultureInfo.InvariantCulture,
            $"\"powerKw\": {kw:F0}, \"topSpeedKph\": {top:F0}, \"zeroToHundredSeconds\": {(float.IsFinite(to100) ? to100.ToString("F1", CultureInfo.InvariantCulture) : "null")}");
        for (var car = 0; car < cars.Length; car++)
        {
            var (kw, top, to100) = Measure(car);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{cars[car].carName}: {kw:F0} kW, {top:F0} km/h, 0-100 {to100:F1} s"));
            json.Append($"    {{ \"name\": \"{cars[car].carName}\", {Figures(kw, top, to100)},\n      \"engineLevels\": [");
            for (var level = 1; level < engineLevels; level++)
            {
                var (lkw, ltop, lto100) = Measure(car, level);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  engine level {level}: {lkw:F0} kW, {ltop:F0} km/h, 0-100 {lto100:F1} s"));
                json.Append("{ " + Figures(lkw, ltop, lto100) + " }" + (level + 1 < engineLevels ? ",\n                       " : ""));
            }
            json.Append("] }");
            json.Append(car + 1 < cars.Length ? ",\n" : "\n");
        }
        json.Append("  ]\n}\n");
        File.WriteAllText(path, json.ToString());
        Console.WriteLine("written " + Path.GetFullPath(path));
    }

    public static (float kw, float top, float to100) Measure(int carNumber, int engineLevel = 0)
    {
        using var ground = ProvingGround.Straight(carNumber, engineLevel: engineLevel);
        VirtualInput.SetKey(KeyCode.UpArrow, true);
        ground.host.Run(1f, frame);
        ground.Release();
        var mass = ground.body.mass;
        float to100 = float.PositiveInfinity, top = 0f, peakWatts = 0f;
        var speeds = new Queue<float>();
        var history = new Queue<float>();
        for (var f = 1; f <= 90 * 60; f++)
        {
            ground.host.Step(frame);
            var kph = ground.car.KPH;
            var t = f * frame;
            if (kph >= 100f && !float.IsFinite(to100)) to100 = t;
            top = MathF.Max(top, kph);
            var v = ground.body.velocity.Length();
            speeds.Enqueue(v);
            if (speeds.Count > 30)
            {
                var v0 = speeds.Dequeue();
                peakWatts = MathF.Max(peakWatts, 0.5f * mass * (v * v - v0 * v0) / (30 * frame));
            }
            history.Enqueue(kph);
            if (history.Count > 300)
            {
                var old = history.Dequeue();
                if (t > 20f && kph - old < 0.5f) break;
            }
        }
        VirtualInput.SetKey(KeyCode.UpArrow, false);
        return (peakWatts / 1000f, top, to100);
    }
}
