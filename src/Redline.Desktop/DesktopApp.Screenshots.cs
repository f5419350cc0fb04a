/*
 * Turns the window's current picture into a PNG file and holds the state that links pictures to
 * the frame loop. SaveScreenshot reads the screen back, EncodePng compresses it in memory, and
 * AtomicFile writes the bytes. Run sets captureLast before a final DrawFrame, then checks
 * screenshotProblem.
 */
using System;
using System.Collections.Generic;
using System.IO;
using Raylib_cs;
using Redline.Engine;

namespace Redline.Desktop;

partial class DesktopApp
{
    readonly List<string> pendingShots = new();
    // The F12 pictures among them: the player is told when one is saved.
    readonly List<string> keyShots = new();
    /// <summary>
    /// Non-null after a --screenshot run makes Run throw OutputException, which Main turns into
    /// exit code 7.
    /// </summary>
    string? screenshotProblem;
    /// <summary>
    /// While false, Run draws once more at the end to get the --screenshot picture.
    /// </summary>
    bool lastFrameCaptured;
    string? captureLast;

    /// <summary>Saves the screen as a PNG; null when saved, otherwise the reason (also logged).</summary>
    static string? SaveScreenshot(string path)
    {
        var image = Raylib.LoadImageFromScreen();
        byte[]? png;
        try { png = EncodePng(image); }
        finally { Raylib.UnloadImage(image); }
        string? problem = null;
        if (png is null) problem = "the picture could not be encoded as PNG";
        else
        {
            try
            {
                AtomicFile.Write(path, png);
                Log.Info($"Screenshot saved to {Path.GetFullPath(path)}");
                return null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                problem = e.Message;
            }
        }
        Log.Error($"Could not save a screenshot to {path}: {problem}");
        return problem;
    }

    static unsafe byte[]? EncodePng(Raylib_cs.Image image)
    {
        var size = 0;
        fixed (byte* fileType = ".png\0"u8)
        {
            var data = Raylib.ExportImageToMemory(image, (sbyte*)fileType, &size);
            if (data == null || size <= 0) return null;
            // Copied into managed memory first, because the native buffer is freed on the next
            // line.
            var bytes = new ReadOnlySpan<byte>(data, size).ToArray();
            Raylib.MemFree(data);
            return bytes;
        }
    }
}
