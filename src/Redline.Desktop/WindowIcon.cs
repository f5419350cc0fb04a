using System;
using System.IO;
using Raylib_cs;
using Redline.Content;
using Redline.Engine;

namespace Redline.Desktop;

/// <summary>The game's icon (drawn by <see cref="GameIcon"/>) on the window and as a PNG file for the desktop's menu.</summary>
public static class WindowIcon
{
    /// <summary>The size of the icon file the published builds carry.</summary>
    public const int filePixels = 256;
    /// <summary>The window's icon; desktops scale it for the task bar and the window list.</summary>
    public const int windowPixels = 64;

    /// <summary>Sets the icon of the open window.</summary>
    public static void Apply()
    {
        var image = ToImage(GameIcon.Draw(windowPixels));
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    /// <summary>Writes the icon as a PNG; returns false, with the reason printed, when it cannot.</summary>
    public static bool Write(string path)
    {
        var full = Path.GetFullPath(path);
        if (!full.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            Console.Error.WriteLine($"Redline: the icon is a PNG; '{path}' must end in .png");
            return false;
        }
        try
        {
            var directory = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(directory)) Directory.CreateDirectory(directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Redline: cannot write the icon to {full}: {e.Message}");
            return false;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = ToImage(GameIcon.Draw(filePixels));
        var ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (!ok) Console.Error.WriteLine($"Redline: cannot write the icon to {full}");
        else Console.WriteLine($"Icon written to {full}");
        return ok;
    }

    static unsafe Raylib_cs.Image ToImage(Texture texture)
    {
        var image = Raylib.GenImageColor(texture.width, texture.height, Raylib_cs.Color.Blank);
        fixed (byte* source = texture.pixels)
            Buffer.MemoryCopy(source, image.Data, texture.pixels.Length, texture.pixels.Length);
        return image;
    }
}
