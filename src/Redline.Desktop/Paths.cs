using System;
using System.Globalization;
using System.IO;
using Redline.Engine;

namespace Redline.Desktop;

/// <summary>Where the desktop program puts the player's files.</summary>
public static class Paths
{
    public static string screenshotDirectory => Path.Combine(UserPaths.DataDirectory(), "screenshots");

    /// <summary>A new screenshot path that sorts by time: redline-20250131-235959-123.png.</summary>
    public static string NewScreenshotPath()
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        return Path.Combine(screenshotDirectory, $"redline-{stamp}.png");
    }
}
