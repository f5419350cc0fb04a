using System;
using System.Globalization;
using System.IO;
using Redline.Engine;
using Redline.Game.Replay;

namespace Redline.ProfileWriter;

/// <summary>
/// A child process for the crash-safety tests, killed in the middle of its writes. With a profile's path it
/// fills the profile like a played one, then raises "storedPrice" by one per write for ever. With "settings
/// PATH" it changes the window size and a key binding and saves settings.json for ever. With "best FOLDER" it
/// drives a faster and faster finish of Env0 for ever, each a new best time in records.json and a new best run
/// in the replays folder. Each prints "N start", then "N saved" after each write (or pair of writes) returned.
/// </summary>
public static class Program
{
    public const int carKeys = 40;
    /// <summary>The best mode's n-th finish takes this many seconds, less a hundredth per finish.</summary>
    public const float firstBestSeconds = 100f;
    public const ulong bestDataHash = 7;

    public static int Main(string[] args)
    {
        if (args[0] == "settings") return Settings(args[1]);
        if (args[0] == "best") return Best(args[1]);
        var store = new JsonFilePreferenceStore(args[0]);
        for (var car = 0; car < carKeys; car++)
        {
            store.SetInt("carUnlocked" + car.ToString(CultureInfo.InvariantCulture), 1);
            store.SetString("Car " + car.ToString(CultureInfo.InvariantCulture), "Car " + car.ToString(CultureInfo.InvariantCulture));
        }
        var cash = store.GetInt("storedPrice");
        Console.WriteLine($"{cash} start");
        while (true)
        {
            cash++;
            store.SetInt("storedPrice", cash);
            Console.WriteLine($"{cash} saved");
        }
    }

    /// <summary>The n-th settings: the window n + 1000 square, and the second accelerate key by n's parity.</summary>
    public static int SettingsNumber(GameSettings s) => s.windowWidth - 1000;

    public static KeyCode SecondAccelerateKey(int n) => n % 2 == 0 ? KeyCode.I : KeyCode.K;

    static int Settings(string path)
    {
        var file = SettingsFile.Open(path);
        var s = file.settings;
        var n = Math.Max(0, SettingsNumber(s));
        Console.WriteLine($"{n} start");
        while (true)
        {
            n++;
            s.windowWidth = s.windowHeight = 1000 + n;
            s.keyBindings[InputActions.accelerate] = [KeyCode.UpArrow, SecondAccelerateKey(n)];
            s.Apply();
            Console.WriteLine($"{n} saved");
        }
    }

    public static float BestSeconds(int n) => firstBestSeconds - n * 0.01f;

    static int Best(string folder)
    {
        var records = RecordsFile.Open(Path.Combine(folder, "records.json"));
        var store = new ReplayStore(Path.Combine(folder, "replays"));
        var startedAt = new DateTimeOffset(2026, 1, 1, 10, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds();
        Console.WriteLine("0 start");
        for (var n = 1; ; n++)
        {
            var seconds = BestSeconds(n);
            records.Offer("Env0", seconds);
            var race = new RaceRecording(0)
            {
                dataHash = bestDataHash, sceneName = "Env0", carName = "Pico", playerSeconds = seconds,
                recordedAtUnixMs = startedAt + n * 1000L,
            };
            store.Save(race, bestDataHash, out _);
            Console.WriteLine($"{n} saved");
        }
    }
}
