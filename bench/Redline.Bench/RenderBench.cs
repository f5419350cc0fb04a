/*
 * Times whole frames of the chosen scenes in a real window and prints one row per scene and run.
 * Run reads the options, settles one picture quality through Vary, opens the window and calls
 * Measure for each row. Measure builds a fresh engine host and renderers, draws from the host's
 * rendering event and sorts the times for the percentiles. The font is shared by all rows, and
 * everything that holds GPU resources has to be disposed of while the window is still open.
 */
using System;
using System.Collections.Generic;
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
    public string Description => "whole frames at 1280x720 in a window, p50/p95 (default Sandbox and Env0..Env4, each raced by the demo driver) "
                                  + "[SCENE...] [--repeat N] [--frames N] [--quality low|medium|high] [--without shadows,fxaa,bloom] [--scale S] [--shadow-map N]; needs a display";

    const float frame = 1f / 60f;

    public void Run(string[] args)
    {
        // Tested before any window call. Without a display the bench only reports that it was
        // skipped, and leaves the exit code alone.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.WriteLine("  skipped: no display (run under xvfb-run)");
            return;
        }
        var scenes = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            // Each option takes one value, so both are stepped over: "--frames 300 Sandbox" leaves
            // just Sandbox as a scene. A new option without a value would swallow the scene name
            // after it.
            if (args[i].StartsWith("--", StringComparison.Ordinal)) { i++; continue; }
            scenes.Add(args[i]);
        }
        if (scenes.Count == 0)
        {
            scenes.Add(SandboxScene.name);
            for (var level = 0; level < ContentData.Levels.Length; level++) scenes.Add(LevelScene.Name(level));
        }
        var repeat = BenchArgs.Int(args, "--repeat", 2);
        var measured = BenchArgs.Int(args, "--frames", 600);
        var qualityAt = Array.IndexOf(args, "--quality");
        // A missing or unknown quality name is no error: the quality from the game's settings is
        // used.
        var quality = RenderQuality.For(qualityAt >= 0 && qualityAt + 1 < args.Length && PictureQualities.TryParse(args[qualityAt + 1], out var asked) ? asked : GameSettings.current.shownQuality);
        var (varied, changes) = Vary(quality, args);
        quality = varied;
        Console.WriteLine($"  quality: {quality.level.Name()}{changes}");

        // As the game starts: its sounds are made on other cores while the window opens, not in the first level's build.
        SoundBank.PrepareInBackground();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.AlwaysRunWindow);
        Raylib.InitWindow(1280, 720, "Redline render bench");
        // The renderer's version can be asked for only now, as it comes from the context the
        // window has just created.
        Console.WriteLine($"  renderer: {Rlgl.GetVersion()}; {BenchArgs.Load()}");
        Console.WriteLine("  scene         run  build ms  p50 ms  p95 ms  draw p50  draw p95  renderers");
        Console.WriteLine("  (build: the frames that built a scene, drawing included; p50/p95: whole frames; draw: drawing and swap only)");
        var font = new UiFont();
        // The repeats are the outer loop, so the runs of one scene lie apart in time and a change
        // in the machine's load shows as a difference between them.
        for (var r = 0; r < repeat; r++)
            foreach (var scene in scenes) Measure(scene, r, measured, font, quality);
        font.Dispose();
        Raylib.CloseWindow();
        Console.WriteLine($"  {BenchArgs.Load()}");
    }

    /// <summary>
    /// A quality with some of its passes taken out or resized, to price each: <c>--without shadows,fxaa,bloom</c>,
    /// <c>--scale S</c> (the 3D scene's share of the window), <c>--shadow-map N</c> (the map's size in texels).
    /// </summary>
    static (RenderQuality quality, string changes) Vary(RenderQuality quality, string[] args)
    {
        // Gathers what was changed for the heading, so printed figures can't be taken for those of
        // the plain quality. An option without a value is ignored, but an unknown pass name
        // throws.
        var changes = "";
        var withoutAt = Array.IndexOf(args, "--without");
        if (withoutAt >= 0 && withoutAt + 1 < args.Length)
            foreach (var pass in args[withoutAt + 1].Split(','))
            {
                quality = pass switch
                {
                    "shadows" => quality with { shadowMapSize = 0 },
                    "fxaa" => quality with { antiAliasing = false },
                    "bloom" => quality with { bloom = 0f },
                    _ => throw new ArgumentException($"--without takes shadows, fxaa or bloom, not '{pass}'"),
                };
                changes += " without " + pass;
            }
        var scaleAt = Array.IndexOf(args, "--scale");
        if (scaleAt >= 0 && scaleAt + 1 < args.Length && float.TryParse(args[scaleAt + 1], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var scale))
        {
            // Held to 0.25 to 1: a scale of 0.1 runs at 0.25, and the heading shows the value
            // used, not the one asked for.
            quality = quality with { renderScale = Math.Clamp(scale, 0.25f, 1f) };
            changes += $" at scale {quality.renderScale:0.##}";
        }
        var mapAt = Array.IndexOf(args, "--shadow-map");
        // Comes after --without and applies only while the quality still has shadows, so a map
        // size can't bring back a pass that was taken out.
        if (mapAt >= 0 && mapAt + 1 < args.Length && int.TryParse(args[mapAt + 1], out var map) && quality.shadows)
        {
            quality = quality with { shadowMapSize = Math.Clamp(map, 128, 4096) };
            changes += $" with a {quality.shadowMapSize} map";
        }
        return (quality, changes);
    }

    /// <summary>
    /// Runs one scene once and prints its row. The window must be open already. Host, textures and
    /// renderers are made anew, so a repeat pays for the scene's build again.
    /// </summary>
    static void Measure(string sceneName, int run, int measured, UiFont font, RenderQuality quality)
    {
        var textures = new TextureCache();
        var scene = new SceneRenderer(textures, quality);
        var ui = new UiRenderer(font, textures);
        var host = new EngineHost(GameContent.CreateCatalog()) { preferences = new MemoryPreferenceStore() };
        host.SetScreenSize(1280, 720);
        var race = sceneName.StartsWith(LevelScene.namePrefix, StringComparison.Ordinal) || sceneName == TestTrackScene.name;
        if (race)
        {
            // The digits after the prefix are the level, so Env3 stores activity 3; a name with no
            // number there leaves the preference unset.
            if (int.TryParse(sceneName.AsSpan(LevelScene.namePrefix.Length), out var level)) Prefs.SetInt(PlayerProfile.Activity, level);
            DemoDriver.Enable(host);
        }
        // A static reference, which would otherwise carry over from the host of the row before.
        MusicManager.instance = null;
        var loads = 0;
        host.sceneLoaded += _ => loads++;
        var drawTicks = 0L;
        var draw = new Stopwatch();
        // Runs inside host.Step, so the whole-frame time includes it. The swap in EndDrawing is
        // timed too; Run sets neither a frame cap nor the vsync flag, so raylib adds no wait of
        // its own.
        host.rendering += () =>
        {
            draw.Restart();
            Raylib.BeginDrawing();
            scene.Draw(host, 1280, 720);
            ui.Draw(host);
            Raylib.EndDrawing();
            drawTicks = draw.ElapsedTicks;
        };
        SceneManager.LoadScene(sceneName);

        // A race spends its first seconds frozen on the grid: warm up past the count-down.
        var warmup = race ? 300 : 60;
        var frames = new double[measured];
        var drawn = new double[measured];
        var clock = new Stopwatch();
        var build = 0.0;
        var buildPending = false;
        for (var i = 0; i < warmup + measured; i++)
        {
            // A scene load during the step shows as a changed count afterwards.
            var before = loads;
            clock.Restart();
            host.Step(frame);
            var ms = clock.Elapsed.TotalMilliseconds;
            // The frame that built a scene and the next, which draws it first (meshes go to the GPU then).
            if (loads != before || buildPending)
            {
                // If frame 4 loads the scene, its time is added and the flag set; frame 5 is added
                // and clears the flag; frame 6 adds nothing.
                build += ms;
                buildPending = loads != before;
            }
            // Warm-up frames are left out of the percentiles, though their build time has been
            // counted above.
            if (i < warmup) continue;
            frames[i - warmup] = ms;
            drawn[i - warmup] = drawTicks * 1000.0 / Stopwatch.Frequency;
        }
        var drawnRenderers = scene.drawnRenderers;
        // GPU resources go before the window that owns the context.
        host.Dispose();
        ui.Dispose();
        scene.Dispose();
        textures.Dispose();
        // Sorted separately, so the whole-frame and drawing figures of a row need not come from
        // the same frame. With 600 frames the median is entry 300 and p95 is entry 570.
        Array.Sort(frames);
        Array.Sort(drawn);
        Console.WriteLine($"  {sceneName,-12}  {run,3}  {build,8:F0}  {frames[measured / 2],6:F2}  {frames[measured * 95 / 100],6:F2}"
                          + $"  {drawn[measured / 2],8:F2}  {drawn[measured * 95 / 100],8:F2}  {drawnRenderers,9}");
    }
}
