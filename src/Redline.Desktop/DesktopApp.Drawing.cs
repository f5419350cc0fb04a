/*
 * Draws a frame into the window and does the work that depends on the finished picture: saving
 * screenshots and logging how long the first frame and a newly loaded scene took to appear.
 * OnRendering decides whether this is the last frame, then DrawFrame draws the scene, the UI over
 * it, saves the requested pictures and shows the result through EndFrame. The screenshot lists are
 * filled by the input code and emptied here. CheckLayout stands apart from this path and measures
 * the UI without drawing it.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics;
using Raylib_cs;
using Redline.Engine;

namespace Redline.Desktop;

partial class DesktopApp
{
    void OnRendering()
    {
        if (!window) return;
        // With --frames 60 this is true from frame 59 on; without --frames it stays false.
        var last = options.frames is { } n && frame + 1 >= n;
        if (last && options.screenshotPath is { } path) captureLast = path;
        DrawFrame();
        ReportSceneTime();
    }

    void DrawFrame()
    {
        Raylib.BeginDrawing();
        sceneRenderer!.Draw(host, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        uiRenderer!.Draw(host);
        if (pendingShots.Count > 0 || captureLast is not null) Rlgl.DrawRenderBatchActive(); // the picture must hold the batched UI
        // Only shots taken with the key get a notice, and only when SaveScreenshot returns null,
        // meaning no problem. The UI is already drawn by now, so the notice is not in the picture
        // it reports.
        foreach (var shot in pendingShots)
            if (SaveScreenshot(shot) is null && keyShots.Contains(shot)) host.ui.ShowNotice(screenshotNotice, 2.5f);
        pendingShots.Clear();
        keyShots.Clear();
        if (captureLast is { } last)
        {
            // The outcome of the final picture is kept in a field, unlike that of the other shots.
            screenshotProblem = SaveScreenshot(last);
            captureLast = null;
            lastFrameCaptured = true;
        }
        EndFrame();
        if (!firstFrameShown)
        {
            firstFrameShown = true;
            var sinceLaunch = DateTime.Now - Process.GetCurrentProcess().StartTime;
            Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"First frame shown {sinceLaunch.TotalSeconds:F2} s after launch"));
        }
    }

    bool firstFrameShown;

    /// <summary>
    /// EndDrawing without raylib's built-in F12 capture, which would drop a second picture into the
    /// working directory beside ours.
    /// </summary>
    static void EndFrame()
    {
        // Queued drawing must be flushed before the swap or it would miss this frame. The poll
        // refreshes the key and mouse state that the input code reads.
        Rlgl.DrawRenderBatchActive();
        Raylib.SwapScreenBuffer();
        Raylib.PollInputEvents();
    }

    public const string screenshotNotice = "Screenshot saved";

    /// <summary>The UI as it is now, laid out at every supported window size with the real font; each fault is logged.</summary>
    void CheckLayout()
    {
        if (uiRenderer is null)
        {
            Log.Warning("Layout: a window is needed to measure the text; nothing was checked");
            return;
        }
        var problems = 0;
        var scene = SceneManager.GetActiveScene().name;
        foreach (var size in LayoutCheck.sizes)
        {
            // The host is laid out as if the window had this size; the real size is put back after
            // the loop.
            host.SetScreenSize(size.width, size.height);
            foreach (var line in LayoutCheck.Find(host, uiRenderer.MeasureInk, measureNotice: n => uiRenderer.MeasureNotice(host.ui, n, size.width)))
            {
                problems++;
                Log.Warning($"Layout at {LayoutCheck.SizeName(size)} in {scene}: {line}");
            }
        }
        host.SetScreenSize(ScreenWidth, ScreenHeight);
        var graphics = new List<Graphic>(256);
        host.ui.CollectGraphics(graphics);
        // Missing characters do not depend on the window size, so one pass is enough. A null from
        // Missing means the font has them all.
        foreach (var g in graphics)
        {
            if (g is not Text text || text.text is null || font!.Missing(text.text) is not int missing) continue;
            problems++;
            Log.Warning($"Layout at every size in {scene}: the text \"{text.text}\" on {g.gameObject.name} has U+{missing:X4}, which the font cannot draw");
        }
        Log.Info($"Layout checked at {LayoutCheck.sizes.Length} sizes in {scene}: {problems} problems");
    }
}
