using System;
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Reflection;

namespace Redline.Engine.Core;

/// <summary>What the game asks of the operating system: links, quitting, keeping the screen on.</summary>
public static class Application
{
    /// <summary>The game's version, such as "1.0.0": the build's Version without the commit it was built from.</summary>
    public static string version => versionParts.version;

    /// <summary>The short commit the build was made from, or "" when the build did not record one.</summary>
    public static string commit => versionParts.commit;

    static readonly (string version, string commit) versionParts = ReadVersion();

    static (string, string) ReadVersion()
    {
        // The SDK writes "1.0.0+<full commit hash>" when the source is a git checkout.
        var text = typeof(Application).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
        var plus = text.IndexOf('+');
        if (plus < 0) return (text, "");
        var hash = text[(plus + 1)..];
        return (text[..plus], hash.Length > 7 ? hash[..7] : hash);
    }

    /// <summary>Starts a process; returns whether it started. Replaced in tests so nothing is launched.</summary>
    public static Func<ProcessStartInfo, bool> launcher { get; set; } = Launch;

    [ThreadStatic] static Func<ProcessStartInfo, bool>? threadLauncher;

    /// <summary>Asks the desktop not to blank the screen or sleep while set.</summary>
    public static bool keepScreenAwake { get; set; }

    /// <summary>Reads the text on the system's clipboard, or null when there is none (no window, nothing copied).</summary>
    public static Func<string?> clipboardReader { get; set; } = static () => null;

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
    /// Opens an http or https link with the desktop's opener, the address passed as one argument and never
    /// through a shell. Anything else (file links included) is refused with a warning. When the opener cannot
    /// be started the player is shown the address to open by hand. Returns whether the opener started.
    /// </summary>
    public static bool OpenURL(string? url)
    {
        var start = OpenerFor(url);
        if (start is null)
        {
            Log.Warning($"Refused to open '{url}': only absolute http and https links are opened");
            return false;
        }
        if ((threadLauncher ?? launcher)(start)) return true;
        ShowAddress(start.ArgumentList[0]);
        return false;
    }

    /// <summary>The line the player sees when a link could not be opened.</summary>
    public static string ManualOpenText(string address) => "Open in your browser: " + address;

    // Addresses whose opener started but gave up (no browser behind xdg-open); posted from the process's exit.
    static readonly ConcurrentQueue<string> failedAddresses = new();

    static void ShowAddress(string address)
    {
        Log.Warning($"No program could open '{address}'; the address is shown to the player");
        EngineHost.Current?.ui.ShowNotice(ManualOpenText(address), manualOpenSeconds);
    }

    /// <summary>How long the address of a link that could not be opened stays on screen.</summary>
    public const float manualOpenSeconds = 12f;

    /// <summary>Shows the addresses whose opener failed after it started (the host calls it once a frame).</summary>
    internal static void ShowFailedAddresses()
    {
        while (failedAddresses.TryDequeue(out var address)) ShowAddress(address);
    }

    /// <summary>The process that would open the link, or null when the link is refused.</summary>
    public static ProcessStartInfo? OpenerFor(string? url)
    {
        if (string.IsNullOrWhiteSpace(url)) return null;
        var text = url.Trim();
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri)) return null;
        // A file link would hand a local path (a program, a script) to the opener: web pages only.
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return null;
        // Uri also reads bare paths such as "C:\x" or "/etc" as file links; a link must name its scheme.
        if (!text.StartsWith(uri.Scheme + ":", StringComparison.OrdinalIgnoreCase)) return null;
        if (string.IsNullOrEmpty(uri.Host)) return null;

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
            var process = Process.Start(start);
            if (process is null) return false;
            // xdg-open without a browser behind it starts and then exits with an error.
            var address = start.ArgumentList.Count > 0 ? start.ArgumentList[0] : "";
            process.EnableRaisingEvents = true;
            process.Exited += (_, _) =>
            {
                try
                {
                    if (process.ExitCode != 0) failedAddresses.Enqueue(address);
                }
                catch (InvalidOperationException) { }
                process.Dispose();
            };
            return true;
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
