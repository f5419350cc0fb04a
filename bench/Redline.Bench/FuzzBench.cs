using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Linq;
using System.Numerics;
using Redline.Content;
using Redline.Engine;

namespace Redline.Bench;

/// <summary>
/// Random play for minutes on end: the whole game on a headless host, its profile, settings, records and
/// replays folder in real files of a temporary folder (the folder holding a fresh race, copies of it under a
/// player's own names and hostile recordings: a date no calendar shows, a scene that is no race, a cut-short
/// file, steering of NaN, a name on two lines, a car name longer than any of the game's, a pipe, a link to a
/// device), driven by random key presses, clicks on the controls on screen and pointer presses anywhere.
/// The events lean toward SETTINGS and its key rebinding, the REPLAYS list and the replay viewer. Reports what
/// it reached (time on each screen, the controls pressed, settings changes and keys rebound, replays played)
/// and every fault: an exception out of a frame, an error in the log, a file left unreadable.
/// </summary>
public sealed class FuzzBench : IBenchmark
{
    public string Name => "fuzz";
    public string Description => "random input for --minutes M (default 10), leaning to SETTINGS, rebinding, REPLAYS and the viewer; what it reached and every fault";

    const float frame = 1f / 60f;

    sealed class ErrorSink : ILogSink
    {
        public readonly Dictionary<string, int> errors = new(StringComparer.Ordinal);
        public int warnings;

        public void Write(LogLevel level, string message)
        {
            lock (errors)
            {
                if (level == LogLevel.Warning) warnings++;
                if (level != LogLevel.Error) return;
                var key = message.Length > 160 ? message[..160] : message;
                errors[key] = errors.GetValueOrDefault(key) + 1;
            }
        }
    }

    // Controls that leave the game (a browser, the store) are not pressed.
    static readonly string[] neverPressed = { "more games", "privacy policy", "promotion open" };
    static readonly string[] leanedTo = { "settings", "replay", "key ", "reset", "tab", "row ", "scheme", "camera", "speed", "results", "watch", "back", "up", "down" };
    static readonly KeyCode[] menuKeys =
    {
        KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.Return, KeyCode.Escape, KeyCode.Tab,
    };

    public void Run(string[] args)
    {
        var minutes = 10.0;
        var seed = 1;
        for (var i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--minutes") minutes = double.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
            if (args[i] == "--seed") seed = int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
        }
        var folder = Directory.CreateTempSubdirectory("redline-fuzz-").FullName;
        try { Fuzz(folder, TimeSpan.FromMinutes(minutes), seed); }
        finally { Directory.Delete(folder, true); }
    }

    static void Fuzz(string folder, TimeSpan length, int seed)
    {
        var sink = new ErrorSink();
        Log.AddSink(sink);
        MusicManager.instance = null;
        var replaysFolder = Path.Combine(folder, "replays");
        var profile = new JsonFilePreferenceStore(Path.Combine(folder, "profile.json"));
        var settingsFile = SettingsFile.Open(Path.Combine(folder, "settings.json"));
        using var host = new EngineHost(GameContent.CreateCatalog(), seed)
        {
            preferences = profile, settings = settingsFile.settings, records = RecordsFile.Open(Path.Combine(folder, "records.json")),
        };
        host.render.simulateEffects = false;
        host.render.drawn = false;
        SoundBank.silent = true;
        host.SetScreenSize(1920, 1080);
        host.MakeCurrent();
        var replays = ReplayContent.Install(host, new ReplayStore(replaysFolder));

        // A real race first, so the list has a race to play, then the files a player or a stranger put there.
        SceneManager.LoadScene(TestTrackScene.name);
        host.Step(frame);
        new GameObject("DemoDriver").AddComponent<DemoDriver>();
        for (var f = 0; f < 240 * 60 && !(UIManager_.Instance?.raceWinPanel?.activeSelf ?? false); f++) host.Step(frame);
        var race = Directory.GetFiles(replaysFolder, "race-*").FirstOrDefault();
        if (race is not null)
        {
            var bytes = File.ReadAllBytes(race);
            File.WriteAllBytes(Path.Combine(replaysFolder, "from a friend.rlreplay"), bytes);
            File.WriteAllBytes(Path.Combine(replaysFolder, "race-20200101-120000-000-Env1.rlreplay"), bytes[..(bytes.Length / 2)]);
        }
        var hash = ReplayContent.DesignerDataHash();
        File.WriteAllBytes(Path.Combine(replaysFolder, "far future.rlreplay"), ReplayFile.Write(new RaceRecording(0) { dataHash = hash, sceneName = "Env0", recordedAtUnixMs = long.MaxValue }));
        File.WriteAllBytes(Path.Combine(replaysFolder, "the menu.rlreplay"), ReplayFile.Write(new RaceRecording(0) { dataHash = hash, sceneName = MainMenuScene.name }));
        // Steering no key gives, a name on two lines, and a car name longer than any of the game's (this one plays).
        var nan = new RaceRecording(1) { dataHash = hash, sceneName = "Env0", stepCount = 1 };
        nan.steps[0].horizontal = float.NaN;
        File.WriteAllBytes(Path.Combine(replaysFolder, "no steering.rlreplay"), ReplayFile.Write(nan));
        File.WriteAllBytes(Path.Combine(replaysFolder, "two lines.rlreplay"), ReplayFile.Write(new RaceRecording(0) { dataHash = hash, sceneName = "Env0", carName = "Pi\nco" }));
        File.WriteAllBytes(Path.Combine(replaysFolder, "long name.rlreplay"), ReplayFile.Write(new RaceRecording(0) { dataHash = hash, sceneName = "Env0", carName = new string('W', 200) }));
        if (!OperatingSystem.IsWindows())
        {
            using (var mkfifo = Process.Start("mkfifo", new[] { Path.Combine(replaysFolder, "a pipe.rlreplay") })) mkfifo.WaitForExit();
            File.CreateSymbolicLink(Path.Combine(replaysFolder, "endless.rlreplay"), "/dev/zero");
        }

        // MORE GAMES and the privacy page reached by keys open nothing: the links are counted instead.
        var links = 0;
        using var noBrowser = Application.ReplaceLauncherOnThisThread(_ => { links++; return true; });
        var random = new System.Random(seed);
        var sceneSeconds = new Dictionary<string, double>(StringComparer.Ordinal);
        var pressed = new Dictionary<string, int>(StringComparer.Ordinal);
        var faults = new Dictionary<string, int>(StringComparer.Ordinal);
        int settingsChanges = 0, rebinds = 0, listens = 0, replaysStarted = 0, listOpens = 0, keys = 0, clicks = 0, pointers = 0, frames = 0;
        host.settings.changed += _ => settingsChanges++;
        replays.playbackStarted += _ => replaysStarted++;
        host.sceneLoaded += s => { if (s.name == ReplayListScene.name) listOpens++; };
        var bindings = Snapshot(host.settings);
        var wasListening = false;
        double raceSeconds = 0;

        void Step(int n)
        {
            for (var i = 0; i < n; i++)
            {
                var name = Screen(host, replays);
                try { host.Step(frame); }
                catch (Exception e)
                {
                    var key = $"{e.GetType().Name}: {e.Message} ({name})";
                    faults[key] = faults.GetValueOrDefault(key) + 1;
                    SceneManager.LoadScene(MainMenuScene.name);
                }
                frames++;
                sceneSeconds[name] = sceneSeconds.GetValueOrDefault(name) + frame;
                raceSeconds = name.StartsWith("race", StringComparison.Ordinal) ? raceSeconds + frame : 0;
            }
            var listening = EngineObject.FindFirstObjectByType<SettingsScreen>() is { listening: true };
            if (listening && !wasListening) listens++;
            wasListening = listening;
            var now = Snapshot(host.settings);
            if (now != bindings) rebinds++;
            bindings = now;
        }

        void Tap(KeyCode key)
        {
            keys++;
            VirtualInput.SetKey(key, true);
            Step(1);
            VirtualInput.SetKey(key, false);
            Step(1 + random.Next(3));
        }

        SceneManager.LoadScene(MainMenuScene.name);
        Step(2);
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < length)
        {
            var screen = Screen(host, replays);
            // A race nobody drives teaches nothing: after a while the fuzz pauses it, and the menus take over.
            if (screen == "race" && raceSeconds > 20 && random.Next(4) == 0) { Tap(KeyCode.Escape); continue; }
            var roll = random.Next(100);
            if (roll < 50)
            {
                var control = Pick(random, screen);
                if (control is null) { Tap(menuKeys[random.Next(menuKeys.Length)]); continue; }
                var rect = control.GetComponent<RectTransform>()!.GetScreenRect();
                var key = $"{screen}: {control.gameObject.name}";
                pressed[key] = pressed.GetValueOrDefault(key) + 1;
                clicks++;
                host.ui.PointerDown(rect.center);
                Step(1);
                host.ui.PointerUp(rect.center);
                Step(1 + random.Next(3));
            }
            else if (roll < 80)
            {
                // While a key is being bound, any key of the keyboard; otherwise mostly the menus' own.
                var listening = EngineObject.FindFirstObjectByType<SettingsScreen>() is { listening: true };
                Tap(listening || random.Next(4) == 0 ? AnyKey(random) : menuKeys[random.Next(menuKeys.Length)]);
            }
            else if (roll < 88)
            {
                pointers++;
                var at = new Vector2(random.NextSingle() * 1920f, random.NextSingle() * 1080f);
                host.ui.PointerDown(at);
                Step(1);
                host.ui.PointerUp(at);
                Step(1);
            }
            else if (roll < 93)
            {
                var key = random.Next(2) == 0 ? KeyCode.UpArrow : AnyKey(random);
                VirtualInput.SetKey(key, true);
                Step(30 + random.Next(90));
                VirtualInput.SetKey(key, false);
                Step(1);
            }
            else Step(10 + random.Next(110));
        }
        var wall = clock.Elapsed;
        Log.RemoveSink(sink);

        Console.WriteLine($"{wall.TotalMinutes:F1} min of random input, seed {seed}: {frames:N0} frames ({frames * frame / 60:F1} min of game time), {keys:N0} key presses, {clicks:N0} clicks on controls, {pointers:N0} presses anywhere");
        Console.WriteLine("time on each screen:");
        foreach (var (name, seconds) in sceneSeconds.OrderByDescending(p => p.Value))
            Console.WriteLine($"  {name,-28} {seconds,8:F0} s");
        Console.WriteLine($"settings changes {settingsChanges:N0}, key bindings changed {rebinds:N0} times, {listens:N0} waits for a key, REPLAYS opened {listOpens:N0} times, {replaysStarted:N0} replays played, {links} links opened (not passed on)");
        Console.WriteLine($"{pressed.Count} distinct controls clicked; the most:");
        foreach (var (name, count) in pressed.OrderByDescending(p => p.Value).Take(25))
            Console.WriteLine($"  {count,6}  {name}");
        int Sum(Func<string, bool> which) => pressed.Where(p => which(p.Key)).Sum(p => p.Value);
        Console.WriteLine($"settings controls clicked {Sum(k => k.StartsWith("settings:", StringComparison.Ordinal))} times ({pressed.Keys.Count(k => k.StartsWith("settings:", StringComparison.Ordinal))} distinct), of them key buttons {Sum(k => k.StartsWith("settings: key ", StringComparison.Ordinal))}; "
            + $"replay list rows {Sum(k => k.StartsWith(ReplayListScene.name + ": row", StringComparison.Ordinal))}; viewer controls {Sum(k => k.StartsWith("replay:", StringComparison.Ordinal))}");
        // The files the run wrote read back whole.
        using (var capture = Log.Capture(LogLevel.Warning))
        {
            new JsonFilePreferenceStore(Path.Combine(folder, "profile.json"));
            SettingsFile.Open(Path.Combine(folder, "settings.json"));
            RecordsFile.Open(Path.Combine(folder, "records.json"));
            foreach (var line in capture.lines) faults["file: " + line] = 1;
        }
        Console.WriteLine($"exceptions out of a frame: {faults.Count(f => !f.Key.StartsWith("file: ", StringComparison.Ordinal))}, errors logged: {sink.errors.Values.Sum()}, warnings logged: {sink.warnings}");
        foreach (var (what, count) in faults) Console.WriteLine($"  FAULT x{count}: {what}");
        foreach (var (what, count) in sink.errors) Console.WriteLine($"  ERROR x{count}: {what}");
    }

    /// <summary>The screen as the report names it: a scene, the settings over the menu, a race or a replay.</summary>
    static string Screen(EngineHost host, RaceReplays replays)
    {
        var scene = SceneManager.GetActiveScene().name;
        // The menu's other name is the same screen.
        if (scene == UIManager_.mainMenuScene) scene = MainMenuScene.name;
        if (replays.playing) return "replay";
        if (scene == MainMenuScene.name && EngineObject.FindFirstObjectByType<SettingsScreen>() is { isActiveAndEnabled: true }) return "settings";
        // A race scene has the track's path.
        if (GameObject.FindWithTag("path") is not null)
            return UIManager_.Instance is { } ui && (ui.raceWinPanel?.activeSelf == true || ui.raceFailedPanel?.activeSelf == true) ? "race result" : "race";
        return scene;
    }

    /// <summary>A control on screen that a press reaches, the ones of the settings, the replays and the viewer weighted up.</summary>
    static Selectable? Pick(System.Random random, string screen)
    {
        var all = EngineObject.FindObjectsByType<Selectable>();
        var candidates = new List<(Selectable control, int weight)>();
        var total = 0;
        foreach (var c in all)
        {
            if (!c.interactable || !c.isActiveAndEnabled || c.GetComponent<RectTransform>() is not { } rect) continue;
            // Only what a press at its centre reaches: a panel over the menu keeps the menu's buttons out.
            if (!ReferenceEquals(EngineHost.Current!.ui.HitTest(rect.GetScreenRect().center), c)) continue;
            var name = c.gameObject.name;
            if (neverPressed.Contains(name)) continue;
            var weight = leanedTo.Any(w => name.Contains(w, StringComparison.Ordinal)) ? 6 : 1;
            // From the menu, SETTINGS and REPLAYS most of all.
            if (screen == MainMenuScene.name && (name.Contains("settings", StringComparison.Ordinal) || name.Contains("replays", StringComparison.Ordinal))) weight = 30;
            candidates.Add((c, weight));
            total += weight;
        }
        if (total == 0) return null;
        var roll = random.Next(total);
        foreach (var (control, weight) in candidates)
        {
            if (roll < weight) return control;
            roll -= weight;
        }
        return null;
    }

    static KeyCode AnyKey(System.Random random)
    {
        var values = Enum.GetValues<KeyCode>();
        return values[random.Next(values.Length)];
    }

    static string Snapshot(GameSettings s) => string.Join(";", s.keyBindings.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => p.Key + "=" + string.Join(",", p.Value)));
}
