using System;
using System.IO;

namespace Redline.Desktop;

/// <summary>Where the desktop game keeps its files, after the XDG base directory rules.</summary>
public static class Paths
{
    static string Home => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    static string Xdg(string variable, string fallbackUnderHome)
    {
        var value = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrEmpty(value) && Path.IsPathRooted(value)) return value;
        if (OperatingSystem.IsWindows()) return Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        return Path.Combine(Home, fallbackUnderHome);
    }

    public static string dataHome => Xdg("XDG_DATA_HOME", Path.Combine(".local", "share"));

    public static string screenshotDirectory => Path.Combine(dataHome, "redline", "screenshots");

    /// <summary>A new screenshot path that sorts by time: redline-20250131-235959-123.png.</summary>
    public static string NewScreenshotPath()
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture);
        return Path.Combine(screenshotDirectory, $"redline-{stamp}.png");
    }
}
