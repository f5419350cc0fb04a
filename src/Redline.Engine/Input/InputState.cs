using System;
using System.Collections.Generic;

namespace Redline.Engine.Input;

/// <summary>
/// The host's virtual input. The backend sets key states and gamepad axes between frames; touch buttons add
/// their values while pressed. Eased axis values advance once per frame by the frame's unscaled time.
/// </summary>
public sealed class InputState
{
    const int keySlots = 512;

    /// <summary>An axis fed by two keys (or a touch button): eases toward the pressed direction.</summary>
    public sealed class Axis
    {
        public readonly string name;
        public KeyCode positive, negative, altPositive, altNegative;
        /// <summary>Units per second toward a pressed direction.</summary>
        public float sensitivity = 3f;
        /// <summary>Units per second back to 0 when nothing is pressed.</summary>
        public float gravity = 3f;
        /// <summary>Reversing jumps to 0 first instead of easing through it.</summary>
        public bool snap = true;
        /// <summary>Name of the gamepad axis that also drives it, or null.</summary>
        public string? gamepadAxis;
        internal float value;
        internal float touch;

        public Axis(string name) => this.name = name;
    }

    readonly EngineHost host;
    readonly bool[] keys = new bool[keySlots];
    readonly bool[] previousDown = new bool[keySlots];
    readonly bool[] previousPhysical = new bool[keySlots];
    readonly bool[] tapped = new bool[keySlots];
    bool anyTapped;
    readonly int[] touchKeys = new int[keySlots];
    readonly bool[] padKeys = new bool[keySlots];
    // For the keys the game reads by code (Left Shift for nitro, Esc for pause): the player's keys for that action.
    readonly KeyCode[]?[] boundKeys = new KeyCode[]?[keySlots];
    readonly bool[] usedKeys = new bool[keySlots];
    readonly List<Axis> axes = new();
    readonly Dictionary<string, float> gamepad = new(StringComparer.Ordinal);
    long easedFrame = -1;

    /// <summary>Below this magnitude a gamepad axis reads 0.</summary>
    public float gamepadDeadZone = 0.15f;

    internal InputState(EngineHost host)
    {
        this.host = host;
        axes.Add(new Axis("Vertical") { positive = KeyCode.UpArrow, negative = KeyCode.DownArrow, altPositive = KeyCode.W, altNegative = KeyCode.S, gamepadAxis = "Vertical" });
        axes.Add(new Axis("Horizontal") { positive = KeyCode.RightArrow, negative = KeyCode.LeftArrow, altPositive = KeyCode.D, altNegative = KeyCode.A, gamepadAxis = "Horizontal" });
        // The handbrake acts at once: no easing.
        axes.Add(new Axis("Jump") { positive = KeyCode.Space, sensitivity = 1000f, gravity = 1000f, gamepadAxis = "Jump" });
        // Puts the car back on the road: R, or the gamepad's "Recover" button.
        axes.Add(new Axis("Recover") { positive = KeyCode.R, sensitivity = 1000f, gravity = 1000f, gamepadAxis = "Recover" });
    }

    public IReadOnlyList<Axis> allAxes => axes;

    public Axis? FindAxis(string name)
    {
        for (var i = 0; i < axes.Count; i++)
            if (axes[i].name == name) return axes[i];
        return null;
    }

    /// <summary>Adds or replaces an axis binding.</summary>
    public Axis DefineAxis(string name)
    {
        var existing = FindAxis(name);
        if (existing is not null) return existing;
        var axis = new Axis(name);
        axes.Add(axis);
        return axis;
    }

    public void SetKey(KeyCode key, bool down)
    {
        var i = (int)key;
        if ((uint)i < keySlots) keys[i] = down;
    }

    /// <summary>
    /// A key that went down and up again since the last frame: it reads as pressed for this one frame and as let
    /// go the next, so a quick tap counts however long the frame took.
    /// </summary>
    public void TapKey(KeyCode key)
    {
        var i = (int)key;
        if ((uint)i >= keySlots || keys[i]) return;
        keys[i] = true;
        tapped[i] = true;
        anyTapped = true;
    }

    /// <summary>Releases every key and gamepad axis (the window lost focus).</summary>
    public void ReleaseAll()
    {
        Array.Clear(keys);
        Array.Clear(padKeys);
        gamepad.Clear();
    }

    /// <summary>Sets an analog axis from a gamepad, -1..1 (Vertical, Horizontal, Jump, or any other name).</summary>
    public void SetGamepadAxis(string name, float value)
    {
        gamepad[name] = Math.Clamp(value, -1f, 1f);
    }

    /// <summary>
    /// The key as the game reads it: the physical key, a touch button or the gamepad pressing it, or, for a key
    /// that stands for a bound action, any key the player bound to that action.
    /// </summary>
    public bool GetKey(KeyCode key)
    {
        var i = (int)key;
        return (uint)i < keySlots && Down(i);
    }

    /// <summary>The physical key alone, whatever the bindings say (Shift+Tab in the menus).</summary>
    public bool GetPhysicalKey(KeyCode key)
    {
        var i = (int)key;
        return (uint)i < keySlots && keys[i];
    }

    /// <summary>The physical key went down this frame, whatever the bindings say (choosing a key to bind).</summary>
    public bool GetPhysicalKeyDown(KeyCode key)
    {
        var i = (int)key;
        return (uint)i < keySlots && keys[i] && !previousPhysical[i];
    }

    /// <summary>Some key or gamepad button went down this frame (a screen that any key moves on).</summary>
    public bool anyKeyDown
    {
        get
        {
            for (var i = 0; i < keySlots; i++)
                if ((keys[i] && !previousPhysical[i]) || (padKeys[i] && !previousDown[i])) return true;
            return false;
        }
    }

    bool Down(int i)
    {
        if (touchKeys[i] > 0 || padKeys[i]) return true;
        var bound = boundKeys[i];
        if (bound is null) return keys[i];
        // Esc always goes back and pauses, whatever else is bound to the pause.
        if (i == (int)KeyCode.Escape && keys[i]) return true;
        for (var k = 0; k < bound.Length; k++)
        {
            var b = (int)bound[k];
            if ((uint)b < keySlots && keys[b]) return true;
        }
        return false;
    }

    bool WasDown(int i) => previousDown[i];

    /// <summary>A gamepad button standing in for a key (A for Enter, B for Esc, the d-pad for the arrows).</summary>
    public void SetGamepadKey(KeyCode key, bool down)
    {
        var i = (int)key;
        if ((uint)i < keySlots) padKeys[i] = down;
    }

    /// <summary>
    /// Takes the player's key bindings: the driving actions become the keys of the "Vertical", "Horizontal" and
    /// "Jump" and "Recover" axes, and the keys the game reads by code (<see cref="InputActions.gameKey"/>) answer to the
    /// keys bound to their action.
    /// </summary>
    public void BindKeys(IReadOnlyDictionary<string, KeyCode[]> bindings)
    {
        KeyCode Key(string action, int n) => bindings.TryGetValue(action, out var k) && n < k.Length ? k[n] : KeyCode.None;
        void Axis(string name, string plus, string minus)
        {
            var axis = DefineAxis(name);
            axis.positive = Key(plus, 0);
            axis.altPositive = Key(plus, 1);
            axis.negative = minus.Length == 0 ? KeyCode.None : Key(minus, 0);
            axis.altNegative = minus.Length == 0 ? KeyCode.None : Key(minus, 1);
        }
        Axis("Vertical", InputActions.accelerate, InputActions.brake);
        Axis("Horizontal", InputActions.steerRight, InputActions.steerLeft);
        Axis("Jump", InputActions.handbrake, "");
        Axis("Recover", InputActions.recover, "");
        Array.Clear(boundKeys);
        foreach (var (action, key) in InputActions.gameKey)
        {
            var i = (int)key;
            if ((uint)i < keySlots) boundKeys[i] = bindings.TryGetValue(action, out var k) ? (KeyCode[])k.Clone() : Array.Empty<KeyCode>();
        }
    }

    public bool GetKeyDown(KeyCode key)
    {
        var i = (int)key;
        return (uint)i < keySlots && GetKey(key) && !WasDown(i) && !usedKeys[i];
    }

    /// <summary>
    /// Takes this frame's press of <paramref name="key"/>: GetKeyDown reads false for it until the next frame
    /// (the UI's focus moved or a button was activated, so the screen must not act on the same press).
    /// </summary>
    public void UseKeyDown(KeyCode key)
    {
        var i = (int)key;
        if ((uint)i < keySlots) usedKeys[i] = true;
    }

    public bool GetKeyUp(KeyCode key)
    {
        var i = (int)key;
        return (uint)i < keySlots && !GetKey(key) && WasDown(i);
    }

    /// <summary>The un-eased value: -1, 0 or 1 from keys, a touch button's value, or the gamepad's.</summary>
    public float GetAxisRaw(string name)
    {
        var axis = FindAxis(name);
        if (axis is null) return GamepadValue(name);
        var digital = Digital(axis);
        var pad = axis.gamepadAxis is null ? 0f : GamepadValue(axis.gamepadAxis);
        return MathF.Abs(pad) > MathF.Abs(digital) ? pad : digital;
    }

    /// <summary>
    /// The axis is pressed this frame by keys or on-screen buttons, all or nothing, rather than by a gamepad's
    /// analog stick or trigger (false while nothing presses it).
    /// </summary>
    public bool IsDigitalAxis(string name)
    {
        var axis = FindAxis(name);
        if (axis is null) return false;
        var digital = Digital(axis);
        var pad = axis.gamepadAxis is null ? 0f : GamepadValue(axis.gamepadAxis);
        return digital != 0f && MathF.Abs(digital) >= MathF.Abs(pad);
    }

    public float GetAxis(string name)
    {
        var axis = FindAxis(name);
        if (axis is null) return GamepadValue(name);
        EnsureEased();
        var pad = axis.gamepadAxis is null ? 0f : GamepadValue(axis.gamepadAxis);
        return MathF.Abs(pad) > MathF.Abs(axis.value) ? pad : axis.value;
    }

    public bool GetButton(string name) => GetAxisRaw(name) != 0f;

    float GamepadValue(string name)
    {
        if (!gamepad.TryGetValue(name, out var v)) return 0f;
        return MathF.Abs(v) < gamepadDeadZone ? 0f : v;
    }

    float Digital(Axis axis)
    {
        var v = 0f;
        if (Held(axis.positive) || Held(axis.altPositive)) v += 1f;
        if (Held(axis.negative) || Held(axis.altNegative)) v -= 1f;
        v += axis.touch;
        return Math.Clamp(v, -1f, 1f);
    }

    // Axis keys are physical keys (or a touch button pressing them): the bindings chose them.
    bool Held(KeyCode key)
    {
        var i = (int)key;
        return key != KeyCode.None && (uint)i < keySlots && (keys[i] || touchKeys[i] > 0);
    }

    void EnsureEased()
    {
        var frame = host.time.frameCount;
        if (easedFrame == frame) return;
        easedFrame = frame;
        var dt = host.time.unscaledDeltaTime;
        for (var i = 0; i < axes.Count; i++)
        {
            var axis = axes[i];
            var target = Digital(axis);
            var v = axis.value;
            if (target != 0f)
            {
                if (axis.snap && v * target < 0f) v = 0f;
                v = Mathf.MoveTowards(v, target, axis.sensitivity * dt);
            }
            else
            {
                v = Mathf.MoveTowards(v, 0f, axis.gravity * dt);
            }
            axis.value = v;
        }
    }

    internal void PressTouch(string? axisName, float axisValue, KeyCode key, bool down)
    {
        var sign = down ? 1 : -1;
        if (!string.IsNullOrEmpty(axisName))
        {
            var axis = FindAxis(axisName) ?? DefineAxis(axisName);
            axis.touch += sign * axisValue;
            if (!down && MathF.Abs(axis.touch) < 1e-5f) axis.touch = 0f;
        }
        var i = (int)key;
        if (key != KeyCode.None && (uint)i < keySlots) touchKeys[i] = Math.Max(0, touchKeys[i] + sign);
    }

    internal void EndFrame()
    {
        // Axes keep easing in frames where nobody reads them.
        EnsureEased();
        Array.Clear(usedKeys);
        for (var i = 0; i < keySlots; i++) previousDown[i] = Down(i);
        Array.Copy(keys, previousPhysical, keySlots);
        if (!anyTapped) return;
        anyTapped = false;
        for (var i = 0; i < keySlots; i++)
            if (tapped[i])
            {
                tapped[i] = false;
                keys[i] = false;
            }
    }
}
