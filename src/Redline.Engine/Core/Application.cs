using System;
using System.Diagnostics;

namespace Redline.Engine;

/// <summary>What the game asks of the operating system: links, quitting, keeping the screen on.</summary>
public static class Application
{
    /// <summary>Starts a process; returns whether it started. Replaced in tests so nothing is launched.</summary>
    public static Func<ProcessStartInfo, bool> launcher { get; set; } = Launch;

    [ThreadStatic] static Func<ProcessStartInfo, bool>? threadLauncher;

    /// <summary>Asks the desktop not to blank the screen or sleep while set.</summary>
    public static bool keepScreenAwake { get; set; }

    /// <summary>Sends launches from this thread to <paramref name="replacement"/> until the scope is disposed.</summary>
    public static IDisposable ReplaceLauncherOnThisThread(Func<ProcessStartInfo, bool> replacement)
    {
        var previous = threadLauncher;
        threadLauncher = replacement;
        return new Restore(previous);
    }

    sealed class Restore(Func<ProcessStartInfo, bool>? previous) : IDisposable
    {
        public void Dispose() => threadLauncher = previous;
    }

    /// <summary>
    /// Opens an http, https or file link with the desktop's opener, the address passed as one argument and
    /// never through a shell. Anything else is refused with a warning. Returns whether the opener started.
    /// </summary>
    public static bool OpenURL(string? url)
    {
        var start = OpenerFor(url);
        if (start is null)
        {
            Log.Warning($"Refused to open '{url}': only absolute http, https and file links are opened");
            return false;
        }
        return (threadLauncher ?? launcher)(start);
    }

    /// <summary>The process that would open the link, or null when the link is refused.</summary>
    public static ProcessStartInfo? OpenerFor(string? url)
    {
        if (string.IsNullOrWhiteSpace(url)) return null;
        var text = url.Trim();
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri)) return null;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeFile) return null;
        // Uri also reads bare paths such as "C:\x" or "/etc" as file links; a link must name its scheme.
        if (!text.StartsWith(uri.Scheme + ":", StringComparison.OrdinalIgnoreCase)) return null;
        if ((uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && string.IsNullOrEmpty(uri.Host)) return null;

        var program = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var start = new ProcessStartInfo(program) { UseShellExecute = false, CreateNoWindow = true };
        // The escaped form: no spaces or control characters reach the opener.
        start.ArgumentList.Add(uri.AbsoluteUri);
        return start;
    }

    static bool Launch(ProcessStartInfo start)
    {
        try
        {
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Error($"Opening a link with '{start.FileName}' failed: {e.Message}");
            return false;
        }
    }

    /// <summary>Asks the running host to stop after the current frame.</summary>
    public static void Quit()
    {
        var host = EngineHost.Current;
        if (host is null)
        {
            Log.Warning("Quit was asked for with no game running");
            return;
        }
        host.RequestQuit();
    }
}
