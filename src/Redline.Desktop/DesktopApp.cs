using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Linq;
using Raylib_cs;
using Redline.Content;
using Redline.Engine;
using Color = Raylib_cs.Color;

namespace Redline.Desktop;

/// <summary>The desktop program: one engine host, a raylib window (unless headless) and the frame loop.</summary>
public sealed class DesktopApp : IDisposable
{
    public const string firstScene = "Splash";
    // A catalogue without the front end (a trimmed developer build) still starts a race.
    public const string fallbackScene = "TestTrack";
    /// <summary>A longer real frame is cut to this before it reaches the game (a stall must not teleport cars).</summary>
    public const float maxFrameSeconds = 0.1f;
    public const float headlessFrameSeconds = 1f / 60f;

    readonly DesktopOptions options;
    readonly EngineHost host;
    readonly InputScript? script;
    readonly HashSet<KeyboardKey> scriptKeys = new();
    readonly List<KeyboardKey> tapsToRelease = new();
    readonly List<string> pendingShots = new();
    // The F12 pictures among them: the player is told when one is saved.
    readonly List<string> keyShots = new();
    readonly Pointer scriptPointer = new();
    bool scriptReleasePending;
    bool window;
    bool windowedBeforeToggle = true;
    WindowSettings? windowSettings;
    QuickClicks? quickClicks;
    int frame;
    double runTime;
    bool quitByScript;
    readonly ConsoleLogSink consoleLog = new();
    readonly FileLogSink fileLog;
    readonly JsonFilePreferenceStore profile;
    readonly SettingsFile settingsFile;
    readonly InputBridge input = new();
    readonly Pointer mousePointer = new();
    bool mouseWasDown;
    bool scriptPointerWasDown;
    bool focused = true;
    UiFont? font;
    TextureCache? textures;
    SceneRenderer? sceneRenderer;
    UiRenderer? uiRenderer;
    AudioOutput? audio;
    readonly ScreenKeeper screenKeeper = new();

    public DesktopApp(DesktopOptions options)
    {
        this.options = options;
        script = options.inputScriptPath is null ? null : InputScript.Load(options.inputScriptPath);
        Log.AddSink(consoleLog);
        fileLog = new FileLogSink();
        Log.AddSink(fileLog);
        Log.Info(GameVersion.logLine);
        profile = new JsonFilePreferenceStore(options.profilePath, [PlayerProfile.storedPrice, PlayerProfile.currency]);
        settingsFile = SettingsFile.Open();
        host = new EngineHost(GameContent.CreateCatalog(), options.seed ?? 12345) { preferences = profile, settings = settingsFile.settings, records = RecordsFile.Open() };
        replays = ReplayContent.Install(host, new ReplayStore(ReplayStore.DefaultDirectory()));
        WindowSettings.StartFrom(settingsFile.settings, options);
    }

    readonly RaceReplays replays;
    ReplayRun? replayRun;

    string ChooseScene()
    {
        var catalog = host.catalog;
        if (options.scene is { } asked)
        {
            if (catalog.Contains(asked)) return asked;
            var known = string.Join(", ", catalog.names.OrderBy(n => n, StringComparer.Ordinal));
            throw new UsageException($"no scene named '{asked}'; the scenes are: {known}");
        }
        if (catalog.Contains(firstScene)) return firstScene;
        Log.Info($"No \"{firstScene}\" scene in this build; starting \"{fallbackScene}\"");
        return fallbackScene;
    }

    public int Run()
    {
        var scene = ChooseScene();
        if (options.autodrive) Autodrive.Install(host);
        if (!options.headless)
        {
            // Sounds and the splash's pictures are made on other cores while the window opens.
            SoundBank.PrepareInBackground();
            if (scene == firstScene) SplashScene.PrepareInBackground();
        }
        // Nobody hears a headless run that records nothing: its clips are made silent, at their lengths.
        else if (options.recordAudioPath is null) SoundBank.silent = true;
        if (!options.headless) OpenWindow();
        else
        {
            host.render.simulateEffects = false;
            host.render.drawn = false;
        }
        host.SetScreenSize(ScreenWidth, ScreenHeight);
        var mixer = host.mixer;
        audio = new AudioOutput(mixer.Render, mixer.sampleRate, openDevice: window && !options.mute, options.recordAudioPath, paced: !options.headless);

        host.MakeCurrent();
        if (options.replayPath is { } replayPath)
        {
            if (!ReplayRun.TryStart(replays, replayPath, paced: !options.headless, out replayRun, out var refused)) return refused;
        }
        else
        {
            LevelScene.PrepareDirectStart(scene);
            SceneManager.LoadScene(scene);
            // An empty frame builds the first scene, so the window's first picture is that scene, not black.
            host.Step(0f);
        }
        host.rendering += OnRendering;
        // A scene load leaves the last scene's objects behind as garbage: a background full collection then,
        // while the level counts down, keeps the race itself free of gen-2 collections.
        host.sceneLoaded += static _ => GC.Collect(2, GCCollectionMode.Forced, blocking: false);
        host.sceneLoaded += OnSceneLoaded;

        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        while (true)
        {
            if (window && Raylib.WindowShouldClose()) break;
            float dt;
            if (options.headless)
            {
                dt = headlessFrameSeconds;
            }
            else
            {
                var now = clock.Elapsed.TotalSeconds;
                dt = (float)Math.Min(now - last, maxFrameSeconds);
                if (window) screenKeeper.Update(now - last);
                last = now;
            }

            ApplyScript();
            if (quitByScript) break;
            if (window) HandleWindowKeys();
            host.SetScreenSize(ScreenWidth, ScreenHeight);
            FeedInput();

            host.Step(dt);
            audio.Pump(dt);
            runTime += dt;
            frame++;

            if (options.frames is { } n && frame >= n) break;
            if (host.quitRequested) break;
            if (window) PaceFrame(clock, last);
            if (options.headless && replayRun is { done: true }) break;
            if (RaceOverForDemo()) break;
        }
        if (options.headless && replayRun is not null) return replayRun.Report();

        if (options.screenshotPath is { } path && window && !lastFrameCaptured)
        {
            // The run ended between frames (quit or window closed): draw the state once more for the picture.
            captureLast = path;
            DrawFrame();
        }
        // The picture was what this run was for: a run that could not save it failed.
        if (options.screenshotPath is { } shot && screenshotProblem is { } why)
            throw new OutputException($"could not save the screenshot '{shot}': {why}");
        return 0;
    }

    string? screenshotProblem;

    /// <summary>
    /// A headless demo race with no frame limit (--headless --autodrive) ends once its result shows, so a
    /// script can run a level to the finish and read how it went from the log.
    /// </summary>
    bool RaceOverForDemo()
    {
        // Twice a second of game time is soon enough, and keeps the search for the HUD out of most frames.
        if (!options.headless || !options.autodrive || options.frames is not null || replayRun is not null || frame % 30 != 0) return false;
        if (Autodrive.RaceResult() is not { } result) return false;
        Log.Info($"Race over: {result} after {runTime:0.0} s");
        return true;
    }

    bool lastFrameCaptured;
    string? captureLast;

    /// <summary>Frames a second the window draws at most when the monitor's rate is unknown.</summary>
    public const int fallbackFrameCap = 60;
    double frameCapSeconds;

    /// <summary>
    /// Waits out what is left of the frame's share of a second at the monitor's rate (a little above it, so a
    /// working vsync sets the pace): without it a menu or a pause would spin a core drawing frames nobody sees.
    /// </summary>
    void PaceFrame(Stopwatch clock, double frameStart)
    {
        if (frameCapSeconds <= 0)
        {
            var rate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            frameCapSeconds = 1.0 / ((rate > 0 ? rate : fallbackFrameCap) * 1.05);
        }
        var end = frameStart + frameCapSeconds;
        // Short sleeps, feeding the sound device between them; the last moment is yielded away, since a
        // sleep can overshoot by a millisecond.
        for (var left = end - clock.Elapsed.TotalSeconds; left > 0.0015; left = end - clock.Elapsed.TotalSeconds)
        {
            System.Threading.Thread.Sleep(TimeSpan.FromSeconds(Math.Min(left - 0.001, 0.002)));
            audio?.Pump(0f);
        }
        while (clock.Elapsed.TotalSeconds < end) System.Threading.Thread.Yield();
    }

    void OpenWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (DisplayCheck.Problem() is { } problem)
        {
            Log.Error(problem);
            throw new NoDisplayException(problem);
        }
        // Opened small and hidden: the monitor's size is known only once the window system is up, and a
        // window larger than the screen would only cost memory (16384x16384 takes gigabytes).
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow | ConfigFlags.HiddenWindow | (host.settings.vsync ? ConfigFlags.VSyncHint : 0));
        Raylib.InitWindow(320, 180, "Redline");
        DisplayCheck.Release();
        if (!Raylib.IsWindowReady())
            throw new NoDisplayException("the window did not open (see the lines above); --headless runs without one");
        window = true;
        var monitor = Raylib.GetCurrentMonitor();
        var (width, height) = FitToMonitor(options.width, options.height, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        Raylib.SetWindowSize(width, height);
        var at = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowPosition((int)at.X + Math.Max(0, (Raylib.GetMonitorWidth(monitor) - width) / 2), (int)at.Y + Math.Max(0, (Raylib.GetMonitorHeight(monitor) - height) / 2));
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        Raylib.SetExitKey(KeyboardKey.Null);
        WindowIcon.Apply();
        Raylib.SetWindowMinSize(320, 180);
        if (options.fullscreen) ToggleFullscreen();
        windowSettings = new WindowSettings(host.settings, ToggleFullscreen, () => !windowedBeforeToggle);
        quickClicks = new QuickClicks();
        font = new UiFont();
        Log.Info($"UI font: {font.source}");
        textures = new TextureCache();
        PickQualityForMachine();
        sceneRenderer = new SceneRenderer(textures, RenderQuality.Named(options.quality ?? host.settings.quality));
        settingsQuality = host.settings.quality;
        host.settings.changed += OnSettingsChanged;
        uiRenderer = new UiRenderer(font, textures);
    }

    /// <summary>The asked-for window size, cut to the monitor's (with a log line saying so) when it is larger.</summary>
    public static (int width, int height) FitToMonitor(int width, int height, int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0 || (width <= monitorWidth && height <= monitorHeight)) return (width, height);
        var fitted = (Math.Min(width, monitorWidth), Math.Min(height, monitorHeight));
        Log.Warning($"The window size {width}x{height} is larger than the monitor ({monitorWidth}x{monitorHeight}); the window is {fitted.Item1}x{fitted.Item2}");
        return fitted;
    }

    int ScreenWidth => window ? Raylib.GetScreenWidth() : options.width;
    int ScreenHeight => window ? Raylib.GetScreenHeight() : options.height;

    void FeedInput()
    {
        if (window)
        {
            var nowFocused = Raylib.IsWindowFocused();
            if (focused && !nowFocused) input.Release(host.input);
            focused = nowFocused;
        }
        input.Apply(host.input, scriptKeys, window);

        var ui = host.ui;
        if (window)
        {
            var m = Raylib.GetMousePosition();
            var down = Raylib.IsMouseButtonDown(MouseButton.Left);
            var quick = quickClicks?.TakeClicks() ?? 0;
            if (m.X != mousePointer.x || m.Y != mousePointer.y) ui.PointerMove(m);
            mousePointer.Set(m.X, m.Y, down);
            if (down && !mouseWasDown)
            {
                Pressed();
                ui.PointerDown(m);
            }
            else if (!down && mouseWasDown) ui.PointerUp(m);
            // The X server reports presses anywhere on the screen: only one with the pointer over this window counts.
            else if (!down && quick > 0 && m.X >= 0 && m.Y >= 0 && m.X < ScreenWidth && m.Y < ScreenHeight)
            {
                // Pressed and let go between two frames: raylib saw neither, the X server did.
                Pressed();
                ui.PointerDown(m);
                ui.PointerUp(m);
            }
            mouseWasDown = down;
            if (Raylib.GetKeyPressed() != 0) Pressed();
        }
        // Script points are canvas pixels (1920×1080, y down), stretched to the window.
        var scriptAt = new System.Numerics.Vector2(scriptPointer.x / 1920f * ScreenWidth, scriptPointer.y / 1080f * ScreenHeight);
        if (scriptPointer.down && !scriptPointerWasDown) ui.PointerDown(scriptAt);
        else if (!scriptPointer.down && scriptPointerWasDown) ui.PointerUp(scriptAt);
        scriptPointerWasDown = scriptPointer.down;
    }

    void ToggleFullscreen()
    {
        windowedBeforeToggle = !windowedBeforeToggle;
        Raylib.ToggleBorderlessWindowed();
    }

    // The input script's keys reach F11, Alt+Enter and F12 too, so window runs can press them.
    bool scriptF11, scriptEnter, scriptF12;

    void HandleWindowKeys()
    {
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt)
            || scriptKeys.Contains(KeyboardKey.LeftAlt) || scriptKeys.Contains(KeyboardKey.RightAlt);
        var f11 = Pressed(KeyboardKey.F11, ref scriptF11);
        var enter = Pressed(KeyboardKey.Enter, ref scriptEnter);
        if (f11 || (alt && enter))
        {
            ToggleFullscreen();
            windowSettings?.KeptFullscreen();
        }
        if (Pressed(KeyboardKey.F12, ref scriptF12))
        {
            var shot = Paths.NewScreenshotPath();
            pendingShots.Add(shot);
            keyShots.Add(shot);
        }
    }

    bool Pressed(KeyboardKey key, ref bool scriptWasDown)
    {
        var scriptDown = scriptKeys.Contains(key);
        var scriptPressed = scriptDown && !scriptWasDown;
        scriptWasDown = scriptDown;
        return scriptPressed || Raylib.IsKeyPressed(key);
    }

    void ApplyScript()
    {
        foreach (var key in tapsToRelease) scriptKeys.Remove(key);
        tapsToRelease.Clear();
        if (scriptReleasePending)
        {
            scriptPointer.down = false;
            scriptReleasePending = false;
        }
        if (script is null) return;
        while (script.TryNext(runTime, out var e))
        {
            switch (e.action)
            {
                case ScriptAction.KeyDown: scriptKeys.Add(e.key); Pressed(); break;
                case ScriptAction.KeyUp: scriptKeys.Remove(e.key); break;
                case ScriptAction.KeyTap: scriptKeys.Add(e.key); tapsToRelease.Add(e.key); Pressed(); break;
                case ScriptAction.Click:
                    Pressed();
                    scriptPointer.Set(e.x, e.y, true);
                    scriptReleasePending = true;
                    return; // the release must reach the game on the next frame, before any later event
                case ScriptAction.PointerDown: scriptPointer.Set(e.x, e.y, true); break;
                case ScriptAction.PointerUp: scriptPointer.Set(e.x, e.y, false); break;
                case ScriptAction.Screenshot: pendingShots.Add(e.path!); break;
                case ScriptAction.Quit: quitByScript = true; return;
                case ScriptAction.CheckLayout: CheckLayout(); break;
            }
        }
    }

    // From a press to the first drawn frame of the scene it led to, in real time: how fast a menu answers.
    readonly Stopwatch sincePress = new();
    string? sceneToTime;

    void Pressed() => sincePress.Restart();

    void OnSceneLoaded(Scene scene)
    {
        if (sincePress.IsRunning) sceneToTime = scene.name;
    }

    void ReportSceneTime()
    {
        if (sceneToTime is null) return;
        Log.Info($"Screen '{sceneToTime}' shown {sincePress.Elapsed.TotalMilliseconds:0} ms after the press");
        sceneToTime = null;
        sincePress.Reset();
    }

    void OnRendering()
    {
        if (!window) return;
        var last = options.frames is { } n && frame + 1 >= n;
        if (last && options.screenshotPath is { } path) captureLast = path;
        DrawFrame();
        ReportSceneTime();
    }

    void DrawFrame()
    {
        Raylib.BeginDrawing();
        sceneRenderer!.Draw(host, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        uiRenderer!.Draw(host);
        if (pendingShots.Count > 0 || captureLast is not null) Rlgl.DrawRenderBatchActive(); // the picture must hold the batched UI
        foreach (var shot in pendingShots)
            if (SaveScreenshot(shot) is null && keyShots.Contains(shot)) host.ui.ShowNotice(screenshotNotice, 2.5f);
        pendingShots.Clear();
        keyShots.Clear();
        if (captureLast is { } last)
        {
            screenshotProblem = SaveScreenshot(last);
            captureLast = null;
            lastFrameCaptured = true;
        }
        EndFrame();
        if (!firstFrameShown)
        {
            firstFrameShown = true;
            var sinceLaunch = DateTime.Now - Process.GetCurrentProcess().StartTime;
            Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"First frame shown {sinceLaunch.TotalSeconds:F2} s after launch"));
        }
    }

    bool firstFrameShown;

    /// <summary>
    /// EndDrawing without raylib's built-in F12 capture, which would drop a second picture into the
    /// working directory beside ours.
    /// </summary>
    static void EndFrame()
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.SwapScreenBuffer();
        Raylib.PollInputEvents();
    }

    public const string screenshotNotice = "Screenshot saved";

    /// <summary>The UI as it is now, laid out at every supported window size with the real font; each fault is logged.</summary>
    void CheckLayout()
    {
        if (uiRenderer is null)
        {
            Log.Warning("Layout: a window is needed to measure the text; nothing was checked");
            return;
        }
        var problems = 0;
        var scene = SceneManager.GetActiveScene().name;
        foreach (var size in LayoutCheck.sizes)
        {
            host.SetScreenSize(size.width, size.height);
            foreach (var line in LayoutCheck.Find(host, uiRenderer.MeasureInk))
            {
                problems++;
                Log.Warning($"Layout at {LayoutCheck.SizeName(size)} in {scene}: {line}");
            }
        }
        host.SetScreenSize(ScreenWidth, ScreenHeight);
        var graphics = new List<Graphic>(256);
        host.ui.CollectGraphics(graphics);
        foreach (var g in graphics)
        {
            if (g is not Text text || text.text is null || font!.Missing(text.text) is not int missing) continue;
            problems++;
            Log.Warning($"Layout at every size in {scene}: the text \"{text.text}\" on {g.gameObject.name} has U+{missing:X4}, which the font cannot draw");
        }
        Log.Info($"Layout checked at {LayoutCheck.sizes.Length} sizes in {scene}: {problems} problems");
    }

    /// <summary>Saves the screen as a PNG; null when saved, otherwise the reason (also logged).</summary>
    static string? SaveScreenshot(string path)
    {
        var image = Raylib.LoadImageFromScreen();
        byte[]? png;
        try { png = EncodePng(image); }
        finally { Raylib.UnloadImage(image); }
        string? problem = null;
        if (png is null) problem = "the picture could not be encoded as PNG";
        else
        {
            try
            {
                AtomicFile.Write(path, png);
                Log.Info($"Screenshot saved to {Path.GetFullPath(path)}");
                return null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                problem = e.Message;
            }
        }
        Log.Error($"Could not save a screenshot to {path}: {problem}");
        return problem;
    }

    static unsafe byte[]? EncodePng(Raylib_cs.Image image)
    {
        var size = 0;
        fixed (byte* fileType = ".png\0"u8)
        {
            var data = Raylib.ExportImageToMemory(image, (sbyte*)fileType, &size);
            if (data == null || size <= 0) return null;
            var bytes = new ReadOnlySpan<byte>(data, size).ToArray();
            Raylib.MemFree(data);
            return bytes;
        }
    }

    string? settingsQuality;

    /// <summary>
    /// Until the player picks a quality, a software OpenGL driver (no graphics card, as under a virtual
    /// display) gets the low one, which holds the frame rate there; a graphics card keeps the default.
    /// </summary>
    void PickQualityForMachine()
    {
        var renderer = GraphicsInfo.Renderer();
        Log.Info($"OpenGL renderer: {(renderer.Length > 0 ? renderer : "unknown")}");
        if (options.quality is not null || host.settings.qualityStored || !GraphicsInfo.IsSoftware(renderer)) return;
        host.settings.quality = RenderQuality.low.name;
        Log.Info("Software OpenGL: the picture quality is low until one is chosen in the settings");
    }

    /// <summary>A quality picked on the settings screen takes over (from --quality too); other changes leave it.</summary>
    void OnSettingsChanged(GameSettings settings)
    {
        if (settings.quality == settingsQuality || sceneRenderer is not { } scene) return;
        settingsQuality = settings.quality;
        scene.SetQuality(RenderQuality.Named(settings.quality));
    }

    public void Dispose()
    {
        host.settings.changed -= OnSettingsChanged;
        windowSettings?.Dispose();
        quickClicks?.Dispose();
        host.rendering -= OnRendering;
        host.sceneLoaded -= OnSceneLoaded;
        host.Dispose();
        audio?.Dispose();
        screenKeeper.Dispose();
        if (window)
        {
            uiRenderer?.Dispose();
            sceneRenderer?.Dispose();
            textures?.Dispose();
            font?.Dispose();
            Raylib.CloseWindow();
            window = false;
        }
        Log.RemoveSink(fileLog);
        fileLog.Dispose();
        Log.RemoveSink(consoleLog);
    }

    /// <summary>A pointer position in canvas pixels (1920×1080, y down) and whether it is pressed.</summary>
    sealed class Pointer
    {
        public float x, y;
        public bool down;
        public void Set(float px, float py, bool isDown) { x = px; y = py; down = isDown; }
    }
}
