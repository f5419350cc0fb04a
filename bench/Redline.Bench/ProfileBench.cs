using System;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using Redline.Engine;

namespace Redline.Bench;

/// <summary>What a change of the profile costs: the crash-safe write (temporary file, flush, renames, directory flush) of a played profile.</summary>
public sealed class ProfileBench : IBenchmark
{
    public string Name => "profile";
    public string Description => "profile: one change of a played profile (40 cars' keys) written to the disk, and reading it at start";

    public void Run(string[] args)
    {
        const int cars = 40, changes = 200, reads = 50;
        // In the temporary folder: on a tmpfs the flushes cost nothing, so give TMPDIR a real disk to measure one.
        var directory = Directory.CreateTempSubdirectory("redline-profile-bench-").FullName;
        try
        {
            var path = Path.Combine(directory, "profile.json");
            var store = new JsonFilePreferenceStore(path);
            for (var car = 0; car < cars; car++)
            {
                var name = "Car " + car.ToString(CultureInfo.InvariantCulture);
                store.SetInt("carUnlocked" + car.ToString(CultureInfo.InvariantCulture), 1);
                store.SetString(name, name);
                store.SetInt(name + "engineUpgrade", 2);
            }
            var clock = Stopwatch.StartNew();
            for (var i = 0; i < changes; i++) store.SetInt("storedPrice", 1000 + i);
            var perChange = clock.Elapsed.TotalMilliseconds / changes;

            clock.Restart();
            for (var i = 0; i < reads; i++) _ = new JsonFilePreferenceStore(path);
            var perRead = clock.Elapsed.TotalMilliseconds / reads;
            Console.WriteLine($"  {new FileInfo(path).Length} bytes: {perChange:0.00} ms per change (written and flushed), {perRead:0.00} ms to read it at start");
        }
        finally
        {
            Directory.Delete(directory, true);
        }
    }
}
