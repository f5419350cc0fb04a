using System;
using System.Diagnostics;
using Raylib_cs;
using Redline.Engine;

namespace Redline.Desktop;

partial class DesktopApp
{
    bool window;
    bool windowedBeforeToggle = true;
    WindowSettings? windowSettings;
    QuickClicks? quickClicks;
    UiFont? font;
    TextureCache? textures;
    SceneRenderer? sceneRenderer;
    UiRenderer? uiRenderer;
    readonly ScreenKeeper screenKeeper = new();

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
        Application.clipboardReader = static () => Raylib.GetClipboardText_();
        Raylib.SetWindowMinSize(320, 180);
        if (options.fullscreen) ToggleFullscreen();
        windowSettings = new WindowSettings(host.settings, ToggleFullscreen, () => !windowedBeforeToggle);
        quickClicks = new QuickClicks();
        font = new UiFont();
        Log.Info($"UI font: {font.source}");
        textures = new TextureCache();
        PickQualityForMachine();
        sceneRenderer = new SceneRenderer(textures, RenderQuality.For(options.quality ?? host.settings.shownQuality));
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

    void ToggleFullscreen()
    {
        windowedBeforeToggle = !windowedBeforeToggle;
        Raylib.ToggleBorderlessWindowed();
    }
}
