using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Linq;
using System.Reflection;
using System.Text;

namespace Redline.Desktop.Tests;

/// <summary>A [Fact] that is skipped, saying why, when there is no display to open a window on.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public const string noDisplay = "no display: DISPLAY and WAYLAND_DISPLAY are unset (run the window tests under xvfb-run)";

    public DisplayFactAttribute()
    {
        if (!DesktopRun.hasDisplay) Skip = noDisplay;
    }
}

/// <summary>A [Theory] that is skipped, saying why, when there is no display to open a window on.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!DesktopRun.hasDisplay) Skip = DisplayFactAttribute.noDisplay;
    }
}

/// <summary>One run of the real program, in a private home so its log, profile and screenshots stay apart.</summary>
public sealed class DesktopRun : IDisposable
{
    public static readonly TimeSpan timeout = TimeSpan.FromSeconds(90);
    /// <summary>How long this run may take: a whole race in a window takes longer than most runs.</summary>
    public TimeSpan runTimeout = timeout;

    /// <summary>
    /// One non-empty variable is enough; a variable set to an empty text counts as unset.
    /// </summary>
    public static bool hasDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public readonly string directory = Directory.CreateTempSubdirectory("redline-desktop-test-").FullName;
    public int exitCode;
    public string stdout = "";
    public string stderr = "";
    /// <summary>Environment variables to set (or, with a null value, to remove) for the run.</summary>
    public readonly Dictionary<string, string?> environment = new();

    public string stateHome => Path.Combine(directory, "state");
    public string dataHome => Path.Combine(directory, "data");
    /// <summary>
    /// Reading this creates the folder, so it exists before the child is started in it; creating it
    /// again does no harm.
    /// </summary>
    public string workingDirectory => Directory.CreateDirectory(Path.Combine(directory, "cwd")).FullName;
    public string logPath => Path.Combine(stateHome, "redline", "redline.log");
    public string Path_(string name) => Path.Combine(directory, name);

    static string ProgramDll()
    {
        var path = typeof(DesktopRun).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .First(a => a.Key == "RedlineDll").Value!;
        // Made absolute here because the child runs in another working directory, where a relative
        // path would point elsewhere.
        path = Path.GetFullPath(path);
        if (!File.Exists(path)) throw new FileNotFoundException("the desktop program was not built", path);
        return path;
    }

    /// <summary>The program's start with this run's folders, for a test that keeps it running beside another.</summary>
    public ProcessStartInfo Info(params string[] args)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            WorkingDirectory = workingDirectory,
        };
        info.ArgumentList.Add(ProgramDll());
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["XDG_STATE_HOME"] = stateHome;
        info.Environment["XDG_CONFIG_HOME"] = Path.Combine(directory, "config");
        info.Environment["XDG_DATA_HOME"] = dataHome;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH")))
        {
            // A silent sound card, so the device path runs even on a machine without one.
            var alsa = Path.Combine(directory, "asound.conf");
            File.WriteAllText(alsa, "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
            info.Environment["ALSA_CONFIG_PATH"] = alsa;
        }
        foreach (var (name, value) in environment)
        {
            if (value is null) info.Environment.Remove(name);
            else info.Environment[name] = value;
        }
        return info;
    }

    public DesktopRun Start(params string[] args)
    {
        using var process = Process.Start(Info(args))!;
        var output = new StringBuilder();
        var errors = new StringBuilder();
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (errors) errors.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(runTimeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the program did not finish within {runTimeout.TotalSeconds} s: {string.Join(' ', args)}");
        }
        process.WaitForExit();
        exitCode = process.ExitCode;
        lock (output) stdout = output.ToString();
        lock (errors) stderr = errors.ToString();
        return this;
    }

    /// <summary>
    /// A missing log reads as empty text, so a test fails on its own assertion, not on a file
    /// error.
    /// </summary>
    public string log => File.Exists(logPath) ? File.ReadAllText(logPath) : "";

    public string Describe() => $"exit {exitCode}\n--- stdout\n{stdout}\n--- stderr\n{stderr}";

    public void Dispose()
    {
        try { Directory.Delete(directory, true); }
        catch (IOException) { }
    }
}
