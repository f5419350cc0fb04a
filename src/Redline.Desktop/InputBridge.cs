using System;
using System.Collections.Generic;
using Raylib_cs;
using Redline.Engine;

namespace Redline.Desktop;

/// <summary>
/// Hands the keyboard (raylib's and the input script's) and the first gamepad to the engine's virtual
/// input once a frame. Gamepad: left stick steers; right trigger, left trigger and the stick's y drive
/// "Vertical"; A is the handbrake ("Jump") and Enter in the menus; X or the right shoulder is the nitro
/// (Left Shift); Y is "Recover"; B and Start are Esc; the d-pad is the arrow keys. The keyboard's own keys
/// go through the player's bindings in the engine.
/// </summary>
public sealed class InputBridge
{
    readonly (KeyboardKey raylib, KeyCode engine)[] map;
    readonly bool[] last;
    readonly Dictionary<KeyboardKey, int> index = new();
    bool padConnected;
    static readonly KeyCode[] padKeys = { KeyCode.LeftShift, KeyCode.Return, KeyCode.Escape, KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.LeftArrow, KeyCode.RightArrow };

    public InputBridge()
    {
        var pairs = new List<(KeyboardKey, KeyCode)>();
        foreach (var code in Enum.GetValues<KeyCode>())
            if (RaylibKeyFor(code) is { } key) pairs.Add((key, code));
        map = pairs.ToArray();
        last = new bool[map.Length];
        for (var i = 0; i < map.Length; i++) index.TryAdd(map[i].raylib, i);
    }

    /// <summary>The raylib key with the same meaning as an engine key code, if any.</summary>
    public static KeyboardKey? RaylibKeyFor(KeyCode code)
    {
        var name = code.ToString();
        var candidate = code switch
        {
            >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((KeyboardKey)((int)KeyboardKey.Zero + (code - KeyCode.Alpha0))).ToString(),
            >= KeyCode.Keypad0 and <= KeyCode.Keypad9 => ((KeyboardKey)((int)KeyboardKey.Kp0 + (code - KeyCode.Keypad0))).ToString(),
            KeyCode.Return => nameof(KeyboardKey.Enter),
            KeyCode.Quote => nameof(KeyboardKey.Apostrophe),
            KeyCode.BackQuote => nameof(KeyboardKey.Grave),
            KeyCode.Equals => nameof(KeyboardKey.Equal),
            KeyCode.KeypadPeriod => nameof(KeyboardKey.KpDecimal),
            KeyCode.KeypadDivide => nameof(KeyboardKey.KpDivide),
            KeyCode.KeypadMultiply => nameof(KeyboardKey.KpMultiply),
            KeyCode.KeypadMinus => nameof(KeyboardKey.KpSubtract),
            KeyCode.KeypadPlus => nameof(KeyboardKey.KpAdd),
            KeyCode.KeypadEnter => nameof(KeyboardKey.KpEnter),
            KeyCode.RightAlt => nameof(KeyboardKey.RightAlt),
            _ => name.EndsWith("Arrow", StringComparison.Ordinal) ? name[..^5] : name,
        };
        if (code is KeyCode.None or KeyCode.Mouse0 or KeyCode.Mouse1 or KeyCode.Mouse2) return null;
        return Enum.TryParse<KeyboardKey>(candidate, false, out var key) && key != KeyboardKey.Null ? key : null;
    }

    /// <param name="window">false when headless: only the script's keys count.</param>
    /// <param name="pressed">every key that went down since the last frame, held now or already let go</param>
    public void Apply(InputState input, IReadOnlySet<KeyboardKey> scriptKeys, bool window, IReadOnlyList<KeyboardKey> pressed)
    {
        var pad = window && Raylib.IsGamepadAvailable(0);
        var padJump = pad && Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceDown);
        var padBoost = pad && (Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceLeft) || Raylib.IsGamepadButtonDown(0, GamepadButton.RightTrigger1));
        for (var i = 0; i < map.Length; i++)
        {
            var (key, code) = map[i];
            var down = scriptKeys.Contains(key) || (window && Raylib.IsKeyDown(key));
            if (down == last[i]) continue;
            last[i] = down;
            input.SetKey(code, down);
        }
        // Pressed and let go within the frame (a fast typist, a slow frame): the press still counts.
        for (var p = 0; p < pressed.Count; p++)
            if (index.TryGetValue(pressed[p], out var i) && !last[i]) input.TapKey(map[i].engine);
        if (pad)
        {
            padConnected = true;
            input.SetGamepadAxis("Jump", padJump ? 1f : 0f);
            input.SetGamepadKey(KeyCode.LeftShift, padBoost);
            input.SetGamepadKey(KeyCode.Return, padJump);
            input.SetGamepadKey(KeyCode.Escape, Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceRight) || Raylib.IsGamepadButtonDown(0, GamepadButton.MiddleRight));
            input.SetGamepadKey(KeyCode.UpArrow, Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceUp));
            input.SetGamepadKey(KeyCode.DownArrow, Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceDown));
            input.SetGamepadKey(KeyCode.LeftArrow, Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceLeft));
            input.SetGamepadKey(KeyCode.RightArrow, Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceRight));
            // Triggers rest at -1 and read 1 fully pressed.
            var throttle = (Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) + 1f) * 0.5f;
            var brake = (Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) + 1f) * 0.5f;
            var stickY = -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY);
            var vertical = MathF.Abs(stickY) > MathF.Abs(throttle - brake) ? stickY : throttle - brake;
            input.SetGamepadAxis("Vertical", vertical);
            input.SetGamepadAxis("Horizontal", Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX));
            input.SetGamepadAxis("Recover", Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceUp) ? 1f : 0f);
        }
        else if (padConnected)
        {
            padConnected = false;
            input.SetGamepadAxis("Jump", 0f);
            foreach (var k in padKeys) input.SetGamepadKey(k, false);
            input.SetGamepadAxis("Vertical", 0f);
            input.SetGamepadAxis("Horizontal", 0f);
            input.SetGamepadAxis("Recover", 0f);
        }
    }

    /// <summary>Forgets every held key (the window lost focus), so nothing stays pressed.</summary>
    public void Release(InputState input)
    {
        input.ReleaseAll();
        Array.Clear(last);
    }
}
