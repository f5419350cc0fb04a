using System;
using Raylib_cs;
using Redline.Engine;

namespace Redline.Desktop;

/// <summary>
/// The window half of the settings: fullscreen, the windowed size and vsync, taken at start (the command
/// line wins) and again each time the settings change. The engine applies the volumes and the keys itself.
/// </summary>
public sealed class WindowSettings : IDisposable
{
    readonly GameSettings settings;
    readonly Action toggleFullscreen;
    readonly Func<bool> isFullscreen;
    int appliedWidth, appliedHeight;
    bool appliedVsync;

    public WindowSettings(GameSettings settings, Action toggleFullscreen, Func<bool> isFullscreen)
    {
        this.settings = settings;
        this.toggleFullscreen = toggleFullscreen;
        this.isFullscreen = isFullscreen;
        appliedWidth = settings.windowWidth;
        appliedHeight = settings.windowHeight;
        appliedVsync = settings.vsync;
        settings.changed += Apply;
    }

    /// <summary>The start-up window from the settings, where the command line does not say otherwise.</summary>
    public static void StartFrom(GameSettings settings, DesktopOptions options)
    {
        if (!options.sizeGiven)
        {
            options.width = settings.windowWidth;
            options.height = settings.windowHeight;
        }
        options.fullscreen |= settings.fullscreen;
    }

    /// <summary>F11 changed the mode: the settings keep it for the next start.</summary>
    public void KeptFullscreen()
    {
        var now = isFullscreen();
        if (settings.fullscreen == now) return;
        settings.fullscreen = now;
        settings.Apply();
    }

    void Apply(GameSettings s)
    {
        if (s.fullscreen != isFullscreen()) toggleFullscreen();
        // Only a size the player chose again moves the window: a window dragged bigger stays as it is.
        if (s.windowWidth != appliedWidth || s.windowHeight != appliedHeight || s.windowSizeChosen)
        {
            s.windowSizeChosen = false;
            appliedWidth = s.windowWidth;
            appliedHeight = s.windowHeight;
            if (!isFullscreen()) Raylib.SetWindowSize(s.windowWidth, s.windowHeight);
        }
        if (s.vsync != appliedVsync)
        {
            appliedVsync = s.vsync;
            if (s.vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
    }

    public void Dispose() => settings.changed -= Apply;
}
