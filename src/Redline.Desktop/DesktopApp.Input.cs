using System.Collections.Generic;
using System.Diagnostics;
using Raylib_cs;
using Redline.Engine;

namespace Redline.Desktop;

partial class DesktopApp
{
    readonly InputScript? script;
    readonly HashSet<KeyboardKey> scriptKeys = new();
    readonly List<KeyboardKey> tapsToRelease = new();
    readonly Pointer scriptPointer = new();
    bool scriptReleasePending;
    bool quitByScript;
    readonly InputBridge input = new();
    readonly Pointer mousePointer = new();
    bool mouseWasDown;
    bool scriptPointerWasDown;
    bool focused = true;
    // Every key that went down since the last frame, in order, from raylib's queue of presses: a key pressed
    // and let go between two frames is in it though it is no longer down.
    readonly List<KeyboardKey> keyPresses = new();

    void TakeKeyPresses()
    {
        keyPresses.Clear();
        if (!window) return;
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed()) keyPresses.Add((KeyboardKey)key);
    }

    void FeedInput()
    {
        if (window)
        {
            var nowFocused = Raylib.IsWindowFocused();
            if (focused && !nowFocused) input.Release(host.input);
            focused = nowFocused;
        }
        input.Apply(host.input, scriptKeys, window, keyPresses);

        var ui = host.ui;
        if (window)
        {
            var m = Raylib.GetMousePosition();
            var down = Raylib.IsMouseButtonDown(MouseButton.Left);
            var quick = quickClicks?.TakeClicks() ?? 0;
            if (m.X != mousePointer.x || m.Y != mousePointer.y) ui.PointerMove(m);
            mousePointer.Set(m.X, m.Y, down);
            if (down && !mouseWasDown)
            {
                Pressed();
                ui.PointerDown(m);
            }
            else if (!down && mouseWasDown) ui.PointerUp(m);
            // The X server reports presses anywhere on the screen: only one with the pointer over this window counts.
            else if (!down && quick > 0 && m.X >= 0 && m.Y >= 0 && m.X < ScreenWidth && m.Y < ScreenHeight)
            {
                // Pressed and let go between two frames: raylib saw neither, the X server did.
                Pressed();
                ui.PointerDown(m);
                ui.PointerUp(m);
            }
            mouseWasDown = down;
            if (keyPresses.Count > 0) Pressed();
        }
        // Script points are canvas pixels (1920×1080, y down), stretched to the window.
        var scriptAt = new System.Numerics.Vector2(scriptPointer.x / 1920f * ScreenWidth, scriptPointer.y / 1080f * ScreenHeight);
        if (scriptPointer.down && !scriptPointerWasDown) ui.PointerDown(scriptAt);
        else if (!scriptPointer.down && scriptPointerWasDown) ui.PointerUp(scriptAt);
        scriptPointerWasDown = scriptPointer.down;
    }

    // The input script's keys reach F11, Alt+Enter and F12 too, so window runs can press them.
    bool scriptF11, scriptEnter, scriptF12;

    void HandleWindowKeys()
    {
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt)
            || scriptKeys.Contains(KeyboardKey.LeftAlt) || scriptKeys.Contains(KeyboardKey.RightAlt);
        var f11 = Pressed(KeyboardKey.F11, ref scriptF11);
        var enter = Pressed(KeyboardKey.Enter, ref scriptEnter);
        var f12 = Pressed(KeyboardKey.F12, ref scriptF12);
        // A key awaited for a binding is the settings' to refuse: it does nothing else.
        if (host.ui.keysCaptured) return;
        if (f11 || (alt && enter))
        {
            ToggleFullscreen();
            windowSettings?.KeptFullscreen();
        }
        if (f12)
        {
            var shot = Paths.NewScreenshotPath();
            pendingShots.Add(shot);
            keyShots.Add(shot);
        }
    }

    bool Pressed(KeyboardKey key, ref bool scriptWasDown)
    {
        var scriptDown = scriptKeys.Contains(key);
        var scriptPressed = scriptDown && !scriptWasDown;
        scriptWasDown = scriptDown;
        return scriptPressed || keyPresses.Contains(key);
    }

    void ApplyScript()
    {
        foreach (var key in tapsToRelease) scriptKeys.Remove(key);
        tapsToRelease.Clear();
        if (scriptReleasePending)
        {
            scriptPointer.down = false;
            scriptReleasePending = false;
        }
        if (script is null) return;
        while (script.TryNext(runTime, out var e))
        {
            switch (e.action)
            {
                case ScriptAction.KeyDown: scriptKeys.Add(e.key); Pressed(); break;
                case ScriptAction.KeyUp: scriptKeys.Remove(e.key); break;
                case ScriptAction.KeyTap: scriptKeys.Add(e.key); tapsToRelease.Add(e.key); Pressed(); break;
                case ScriptAction.Click:
                    Pressed();
                    scriptPointer.Set(e.x, e.y, true);
                    scriptReleasePending = true;
                    return; // the release must reach the game on the next frame, before any later event
                case ScriptAction.PointerDown: scriptPointer.Set(e.x, e.y, true); break;
                case ScriptAction.PointerUp: scriptPointer.Set(e.x, e.y, false); break;
                case ScriptAction.Screenshot: pendingShots.Add(e.path!); break;
                case ScriptAction.Quit: quitByScript = true; return;
                case ScriptAction.CheckLayout: CheckLayout(); break;
            }
        }
    }

    // From a press to the first drawn frame of the scene it led to, in real time: how fast a menu answers.
    readonly Stopwatch sincePress = new();
    string? sceneToTime;

    void Pressed() => sincePress.Restart();

    void OnSceneLoaded(Scene scene)
    {
        if (sincePress.IsRunning) sceneToTime = scene.name;
    }

    void ReportSceneTime()
    {
        if (sceneToTime is null) return;
        Log.Info($"Screen '{sceneToTime}' shown {sincePress.Elapsed.TotalMilliseconds:0} ms after the press");
        sceneToTime = null;
        sincePress.Reset();
    }

    /// <summary>A pointer position in canvas pixels (1920×1080, y down) and whether it is pressed.</summary>
    sealed class Pointer
    {
        public float x, y;
        public bool down;
        public void Set(float px, float py, bool isDown) { x = px; y = py; down = isDown; }
    }
}
