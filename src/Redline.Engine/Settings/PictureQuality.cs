using System;

namespace Redline.Engine.Settings;

/// <summary>How much of the picture's cost the renderer takes on: the scene's resolution, shadows, smoothing.</summary>
public enum PictureQuality { Low, Medium, High }

/// <summary>The qualities in the order the settings offer them, and their names in settings.json and on the command line.</summary>
public static class PictureQualities
{
    public static readonly PictureQuality[] all = { PictureQuality.Low, PictureQuality.Medium, PictureQuality.High };

    static readonly string[] names = { "low", "medium", "high" };

    /// <summary>"low", "medium" or "high": the name stored in settings.json and taken by --quality.</summary>
    public static string Name(this PictureQuality quality) => names[(int)quality];

    /// <summary>Reads a stored or typed name, in any letter case.</summary>
    public static bool TryParse(string? text, out PictureQuality quality)
    {
        for (var i = 0; i < names.Length; i++)
        {
            if (!string.Equals(names[i], text, StringComparison.OrdinalIgnoreCase)) continue;
            quality = all[i];
            return true;
        }
        quality = PictureQuality.Medium;
        return false;
    }

    /// <summary>"low, medium, high", for messages.</summary>
    public static string List() => string.Join(", ", names);
}
