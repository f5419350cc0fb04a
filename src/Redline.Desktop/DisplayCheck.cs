using System;
using System.Runtime.InteropServices;

namespace Redline.Desktop;

/// <summary>There is no display to open the game's window on; the message says why and what to do.</summary>
public sealed class NoDisplayException : Exception
{
    public NoDisplayException(string message) : base(message) { }
}

/// <summary>
/// Looks for an X display before raylib opens its window: raylib's windowing layer crashes the process when
/// it cannot start, so the game asks X itself first and can say what is wrong.
/// </summary>
public static class DisplayCheck
{
    const string advice = "start the game on a desktop, under a virtual display (xvfb-run -a ./Redline), or without a window with --headless";

    /// <summary>Why no window can open here, or null when it can (always null off Linux and the BSDs).</summary>
    public static unsafe string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            // raylib draws through X11 only; a Wayland desktop provides DISPLAY through Xwayland.
            var wayland = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
            return wayland
                ? $"no X display (DISPLAY is not set; the game needs Xwayland on a Wayland desktop): {advice}"
                : $"no display to open the window on (DISPLAY is not set): {advice}";
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
            return "the X11 library libX11.so.6 is missing (on Debian and Ubuntu: apt install libx11-6)";
        var open = (delegate* unmanaged<IntPtr, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var connection = open(IntPtr.Zero);
        if (connection == IntPtr.Zero)
        {
            NativeLibrary.Free(x11);
            return $"cannot open the display '{display}': {advice}";
        }
        // Held until the window is open: an X server with no client left resets itself (Xvfb does), and
        // a window opened during the reset fails.
        heldLibrary = x11;
        heldConnection = connection;
        return null;
    }

    static IntPtr heldLibrary, heldConnection;

    /// <summary>Lets go of the connection <see cref="Problem"/> opened; call once the window is open.</summary>
    public static unsafe void Release()
    {
        if (heldConnection == IntPtr.Zero) return;
        var close = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(heldLibrary, "XCloseDisplay");
        close(heldConnection);
        NativeLibrary.Free(heldLibrary);
        heldConnection = IntPtr.Zero;
        heldLibrary = IntPtr.Zero;
    }
}
