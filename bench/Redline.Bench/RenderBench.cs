using System;
using System.Diagnostics;
using Raylib_cs;
using Redline.Content;
using Redline.Desktop;
using Redline.Engine;

namespace Redline.Bench;

/// <summary>Whole frames of a scene in a real window: game step, scene, UI and buffer swap.</summary>
public sealed class RenderBench : IBenchmark
{
    public string Name => "render";
    public string Description => "a scene at 1280x720 in a window (default Sandbox: 300 primitives, particles, trail, UI; "
                                  + "a track scene runs a race with the demo driver); needs a display";

    public void Run(string[] args)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.WriteLine("  skipped: no display (run under xvfb-run)");
            return;
        }
        var sceneName = args.Length > 0 ? args[0] : SandboxScene.name;
        // A race spends its first seconds frozen on the grid: warm up past the count-down.
        var warmup = sceneName == SandboxScene.name ? 60 : 300;
        const int measured = 600;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.AlwaysRunWindow);
        Raylib.InitWindow(1280, 720, "Redline render bench");
        var font = new UiFont();
        var textures = new TextureCache();
        var scene = new SceneRenderer(textures);
        var ui = new UiRenderer(font, textures);
        var host = new EngineHost(GameContent.CreateCatalog());
        host.SetScreenSize(1280, 720);
        if (sceneName != SandboxScene.name) Redline.Game.DemoDriver.Enable(host);
        SceneManager.LoadScene(sceneName);
        var drawTicks = 0L;
        var draw = new Stopwatch();
        host.rendering += () =>
        {
            draw.Restart();
            Raylib.BeginDrawing();
            scene.Draw(host, 1280, 720);
            ui.Draw(host);
            Raylib.EndDrawing();
            drawTicks = draw.ElapsedTicks;
        };
        var frames = new double[measured];
        var drawn = new double[measured];
        var clock = new Stopwatch();
        for (var i = 0; i < warmup + measured; i++)
        {
            clock.Restart();
            host.Step(1f / 60f);
            if (i < warmup) continue;
            frames[i - warmup] = clock.Elapsed.TotalMilliseconds;
            drawn[i - warmup] = drawTicks * 1000.0 / Stopwatch.Frequency;
        }
        var drawnRenderers = scene.drawnRenderers;
        var version = Rlgl.GetVersion();
        // GPU resources go before the window that owns the context.
        host.Dispose();
        ui.Dispose();
        scene.Dispose();
        textures.Dispose();
        font.Dispose();
        Raylib.CloseWindow();
        Array.Sort(frames);
        Array.Sort(drawn);
        Console.WriteLine($"  scene {sceneName}, renderer: {version}, {drawnRenderers} mesh renderers drawn in the last frame");
        Console.WriteLine($"  whole frame: median {frames[measured / 2]:0.00} ms, 95th percentile {frames[measured * 95 / 100]:0.00} ms ({measured} frames)");
        Console.WriteLine($"  drawing and swap only: median {drawn[measured / 2]:0.00} ms, 95th percentile {drawn[measured * 95 / 100]:0.00} ms");
    }
}
