using System;
using System.Runtime.InteropServices;
using Redline.Engine;

namespace Redline.Desktop;

/// <summary>
/// Keeps the display from blanking or sleeping while the game asks for it (<see cref="Application.keepScreenAwake"/>):
/// on X11 by resetting the server's idle timer now and then, on Windows by holding the display on.
/// </summary>
public sealed class ScreenKeeper : IDisposable
{
    /// <summary>Well under the shortest blanking time a desktop offers (one minute).</summary>
    public const double resetSeconds = 20;

    IntPtr display;
    bool unavailable;
    bool windowsHeld;
    double sinceReset = resetSeconds;

    /// <param name="realSeconds">Wall-clock time since the last call.</param>
    public void Update(double realSeconds)
    {
        if (!Application.keepScreenAwake)
        {
            ReleaseWindows();
            sinceReset = resetSeconds;
            return;
        }
        if (unavailable) return;
        if (OperatingSystem.IsWindows())
        {
            if (!windowsHeld) windowsHeld = SetThreadExecutionState(esContinuous | esDisplayRequired | esSystemRequired) != 0;
            return;
        }
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        sinceReset += realSeconds;
        if (sinceReset < resetSeconds) return;
        sinceReset = 0;
        try
        {
            if (display == IntPtr.Zero) display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                unavailable = true;
                Log.Info("No X display to keep awake: the desktop may blank the screen");
                return;
            }
            XResetScreenSaver(display);
            XFlush(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            unavailable = true;
            Log.Info($"Cannot keep the screen awake here: {e.Message}");
        }
    }

    void ReleaseWindows()
    {
        if (!windowsHeld) return;
        SetThreadExecutionState(esContinuous);
        windowsHeld = false;
    }

    public void Dispose()
    {
        ReleaseWindows();
        if (display != IntPtr.Zero)
        {
            XCloseDisplay(display);
            display = IntPtr.Zero;
        }
    }

    const uint esContinuous = 0x80000000, esDisplayRequired = 0x2, esSystemRequired = 0x1;

    [DllImport("kernel32.dll")]
    static extern uint SetThreadExecutionState(uint flags);

    [DllImport("libX11.so.6")]
    static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    static extern int XResetScreenSaver(IntPtr display);

    [DllImport("libX11.so.6")]
    static extern int XFlush(IntPtr display);

    [DllImport("libX11.so.6")]
    static extern int XCloseDisplay(IntPtr display);
}
