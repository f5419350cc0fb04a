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

    /// <summary>
    /// Writes the icon as a PNG, or for a path ending in .icns as the macOS bundle's icon file (see
    /// <see cref="IcnsFile"/>); returns false, with the reason printed, when it cannot.
    /// </summary>
    public static bool Write(string path)
    {
        var full = Path.GetFullPath(path);
        var icns = full.EndsWith(".icns", StringComparison.OrdinalIgnoreCase);
        if (!icns && !full.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            Console.Error.WriteLine($"Redline: the icon is a PNG or an .icns file; '{path}' must end in .png or .icns");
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
        var ok = icns ? WriteIcns(full) : WritePng(filePixels, full);
        if (!ok) Console.Error.WriteLine($"Redline: cannot write the icon to {full}");
        else Console.WriteLine($"Icon written to {full}");
        return ok;
    }

    static bool WritePng(int pixels, string path)
    {
        var image = ToImage(GameIcon.Draw(pixels));
        var ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        return ok;
    }

    static bool WriteIcns(string path)
    {
        var entries = new System.Collections.Generic.List<(string, byte[])>();
        var scratch = Path.Combine(Path.GetTempPath(), $"redline-icon-{Environment.ProcessId}.png");
        try
        {
            foreach (var (type, pixels) in IcnsFile.sizes)
            {
                if (!WritePng(pixels, scratch)) return false;
                entries.Add((type, File.ReadAllBytes(scratch)));
            }
            File.WriteAllBytes(path, IcnsFile.Build(entries));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Redline: {e.Message}");
            return false;
        }
        finally
        {
            try { File.Delete(scratch); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* a temporary file */ }
        }
    }

    static unsafe Raylib_cs.Image ToImage(Texture texture)
    {
        var image = Raylib.GenImageColor(texture.width, texture.height, Raylib_cs.Color.Blank);
        fixed (byte* source = texture.pixels)
            Buffer.MemoryCopy(source, image.Data, texture.pixels.Length, texture.pixels.Length);
        return image;
    }
}
