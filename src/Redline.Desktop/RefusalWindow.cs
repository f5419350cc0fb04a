using System;
using System.Diagnostics;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Redline.Desktop;

/// <summary>
/// A start that cannot go on says so in a small window as well as on the console, since a game started from the
/// desktop's menu has no console to read: the message, until a key, a click or closing it (or half a minute).
/// </summary>
public static class RefusalWindow
{
    const int width = 760, height = 190;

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
        var clock = Stopwatch.StartNew();
        while (!Raylib.WindowShouldClose() && clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            if (Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left)) break;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(18, 20, 26, 255));
            Raylib.DrawRectangle(0, 0, 8, height, new Color(230, 40, 40, 255));
            var y = 30;
            for (var i = 0; i < lines.Length; i++)
            {
                var size = i == 0 ? 26 : 18;
                Raylib.DrawText(lines[i], 32, y, size, i == 0 ? Color.White : new Color(190, 195, 205, 255));
                y += size + 16;
            }
            Raylib.DrawText("Press any key to close", 32, height - 34, 16, new Color(130, 135, 145, 255));
            Raylib.EndDrawing();
        }
        Raylib.CloseWindow();
    }
}
