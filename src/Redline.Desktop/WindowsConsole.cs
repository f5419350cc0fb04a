using System;
using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace Redline.Desktop;

/// <summary>
/// The Windows build is a windowed program, so a double-click opens no console. Started from a console it
/// borrows that one, so --help, --version and error messages still print there; output already sent to a file
/// or a pipe is left where it goes.
/// </summary>
static partial class WindowsConsole
{
    const uint attachParentProcess = 0xFFFFFFFF;
    const int stdOutputHandle = -11, stdErrorHandle = -12;

    public static void AttachToParent()
    {
        if (!OperatingSystem.IsWindows()) return;
        Attach();
    }

    [SupportedOSPlatform("windows")]
    static void Attach()
    {
        if (HasHandle(stdOutputHandle) && HasHandle(stdErrorHandle)) return;
        // False when there is no parent console (a double-click): the game then writes only to its log.
        AttachConsole(attachParentProcess);
    }

    [SupportedOSPlatform("windows")]
    static bool HasHandle(int which)
    {
        var handle = GetStdHandle(which);
        return handle != 0 && handle != -1;
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(uint processId);

    [LibraryImport("kernel32.dll", SetLastError = true)]
    private static partial nint GetStdHandle(int which);
}
