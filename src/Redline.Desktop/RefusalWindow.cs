using System;
using System.Diagnostics;
using System.Numerics;
using System.Text;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Redline.Desktop;

/// <summary>
/// A start that cannot go on says so in a small window as well as on the console, since a game started from the
/// desktop's menu has no console to read: the message, until a key, a click or closing it (or half a minute).
/// Drawn in the UI's own font, like every other screen of the game.
/// </summary>
public static class RefusalWindow
{
    const int width = 760, height = 190, left = 32, right = 24;

    /// <summary>Shows <paramref name="lines"/>; does nothing where no window can open.</summary>
    public static void Show(params string[] lines)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (DisplayCheck.Problem() is not null) return;
        Raylib.SetConfigFlags(ConfigFlags.VSyncHint);
        Raylib.InitWindow(width, height, "Redline");
        DisplayCheck.Release();
        if (!Raylib.IsWindowReady()) return;
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(30);
        var font = new UiFont();
        var shown = new string[lines.Length];
        var sizes = new float[lines.Length];
        for (var i = 0; i < lines.Length; i++)
            (shown[i], sizes[i]) = Fit(font, lines[i], i == 0 ? 26 : 18, width - left - right);
        var clock = Stopwatch.StartNew();
        while (!Raylib.WindowShouldClose() && clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            if (Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left)) break;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(18, 20, 26, 255));
            Raylib.DrawRectangle(0, 0, 8, height, new Color(230, 40, 40, 255));
            var y = 28f;
            for (var i = 0; i < shown.Length; i++)
            {
                Draw(font, shown[i], y, sizes[i], i == 0 ? Color.White : new Color(190, 195, 205, 255));
                y += sizes[i] + 16;
            }
            Draw(font, "Press any key to close", height - 36, 16, new Color(130, 135, 145, 255));
            Raylib.EndDrawing();
        }
        // The font's texture lives in the window's GL context: freed before the window closes.
        font.Dispose();
        Raylib.CloseWindow();
    }

    /// <summary>
    /// A line shrunk (to two thirds of its size at most) until it fits the window; a longer one, such as a deep
    /// profile path, loses its beginning to "…" so its end, the file's name, stays readable.
    /// </summary>
    public static (string text, float size) Fit(UiFont font, string line, float size, float room)
    {
        var smallest = size * 2 / 3;
        while (size > smallest && Width(font, line, size) > room) size -= 1;
        if (Width(font, line, size) <= room) return (line, size);
        var cut = line;
        while (cut.Length > 1 && Width(font, "…" + cut, size) > room) cut = cut[1..];
        return ("…" + cut, size);
    }

    static unsafe float Width(UiFont font, string text, float size)
    {
        var bytes = Utf8(text);
        fixed (byte* p = bytes) return Raylib.MeasureTextEx(font.font, (sbyte*)p, size, Spacing(size)).X;
    }

    static unsafe void Draw(UiFont font, string text, float y, float size, Color colour)
    {
        var bytes = Utf8(text);
        fixed (byte* p = bytes) Raylib.DrawTextEx(font.font, (sbyte*)p, new Vector2(left, y), size, Spacing(size), colour);
    }

    static float Spacing(float size) => size / UiFont.atlasPixels;

    static byte[] Utf8(string s)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(s) + 1];
        Encoding.UTF8.GetBytes(s, 0, s.Length, bytes, 0);
        return bytes;
    }
}
