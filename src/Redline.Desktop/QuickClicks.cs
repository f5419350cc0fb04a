using System;
using System.Runtime.InteropServices;

namespace Redline.Desktop;

/// <summary>
/// Counts left-button presses as the X server reports them, so a click whose press and release fall between
/// two frames (a touchpad tap) is not lost: raylib keeps only the button's state at each frame. It listens to
/// XInput 2 raw button events on the root window, which every client may receive beside the window's own
/// events. Where there is no X server (Wayland without XWayland, Windows, macOS) it does nothing.
/// </summary>
public sealed unsafe class QuickClicks : IDisposable
{
    const int genericEvent = 35, rawButtonPress = 15, rawButtonRelease = 16, allMasterDevices = 1;
    bool open;

    readonly IntPtr x11, xi, display;
    readonly delegate* unmanaged<IntPtr, int> pending;
    readonly delegate* unmanaged<IntPtr, byte*, int> nextEvent;
    readonly delegate* unmanaged<IntPtr, byte*, int> getEventData;
    readonly delegate* unmanaged<IntPtr, byte*, void> freeEventData;
    readonly delegate* unmanaged<IntPtr, int> closeDisplay;
    readonly int opcode;

    public bool active => display != IntPtr.Zero;

    public QuickClicks()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        if (!NativeLibrary.TryLoad("libX11.so.6", out x11) || !NativeLibrary.TryLoad("libXi.so.6", out xi)) return;
        try
        {
            var open = (delegate* unmanaged<byte*, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var root = (delegate* unmanaged<IntPtr, IntPtr>)NativeLibrary.GetExport(x11, "XDefaultRootWindow");
            var queryExtension = (delegate* unmanaged<IntPtr, byte*, int*, int*, int*, int>)NativeLibrary.GetExport(x11, "XQueryExtension");
            var flush = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XFlush");
            var select = (delegate* unmanaged<IntPtr, IntPtr, byte*, int, int>)NativeLibrary.GetExport(xi, "XISelectEvents");
            var queryVersion = (delegate* unmanaged<IntPtr, int*, int*, int>)NativeLibrary.GetExport(xi, "XIQueryVersion");
            pending = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XPending");
            nextEvent = (delegate* unmanaged<IntPtr, byte*, int>)NativeLibrary.GetExport(x11, "XNextEvent");
            getEventData = (delegate* unmanaged<IntPtr, byte*, int>)NativeLibrary.GetExport(x11, "XGetEventData");
            freeEventData = (delegate* unmanaged<IntPtr, byte*, void>)NativeLibrary.GetExport(x11, "XFreeEventData");
            closeDisplay = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");

            var d = open(null);
            if (d == IntPtr.Zero) return;
            // 2.1 or later: raw events reach the root window during a grab too (the release after a press is under one).
            int op, ev, err, major = 2, minor = 2;
            var name = "XInputExtension\0"u8;
            fixed (byte* n = name)
                if (queryExtension(d, n, &op, &ev, &err) == 0 || queryVersion(d, &major, &minor) != 0)
                {
                    closeDisplay(d);
                    return;
                }
            // XIEventMask { int deviceid; int mask_len; unsigned char* mask; }: raw press and release (bits 15, 16).
            var bits = stackalloc byte[4];
            bits[0] = 0;
            bits[1] = 1 << (rawButtonPress - 8);
            bits[2] = 1 << (rawButtonPress + 1 - 16);
            bits[3] = 0;
            var mask = stackalloc byte[16];
            *(int*)mask = allMasterDevices;
            *(int*)(mask + 4) = 4;
            *(byte**)(mask + 8) = bits;
            select(d, root(d), mask, 1);
            flush(d);
            opcode = op;
            display = d;
        }
        catch (EntryPointNotFoundException)
        {
        }
    }

    /// <summary>
    /// Left-button clicks (a press, then its release) completed since the last call. Only whole clicks count: a
    /// press whose release is still to come reaches raylib as a held button in a later frame.
    /// </summary>
    public int TakeClicks()
    {
        if (display == IntPtr.Zero) return 0;
        var clicks = 0;
        // XEvent is a union of 24 longs; a generic event's cookie: extension at 32, evtype at 36, data at 48.
        var e = stackalloc byte[192];
        while (pending(display) > 0)
        {
            nextEvent(display, e);
            if (*(int*)e != genericEvent || *(int*)(e + 32) != opcode) continue;
            if (getEventData(display, e) == 0) continue;
            var data = *(byte**)(e + 48);
            // XIRawEvent: evtype at 36, detail (the button) at 56.
            if (data is not null && *(int*)(data + 56) == 1)
            {
                var type = *(int*)(e + 36);
                if (type == rawButtonPress) open = true;
                else if (type == rawButtonRelease && open)
                {
                    open = false;
                    clicks++;
                }
            }
            freeEventData(display, e);
        }
        return clicks;
    }

    public void Dispose()
    {
        if (display != IntPtr.Zero) closeDisplay(display);
    }
}
