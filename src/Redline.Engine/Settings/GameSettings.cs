using System;
using System.Collections.Generic;

namespace Redline.Engine.Settings;

/// <summary>
/// The player's desktop settings: volumes, window, picture quality, controls and what the race shows.
/// They live in settings.json in the config folder (see <see cref="SettingsFile"/>), apart from the
/// profile's key table. Change a value, then call <see cref="Apply"/> so listeners (the window, the
/// mixer, the HUD) take it at once and the file is written.
/// </summary>
public sealed class GameSettings
{
    /// <summary>0..1 each; the music and effects volumes are scaled by the master volume.</summary>
    public float masterVolume = 1f;
    public float musicVolume = 0.8f;
    public float effectsVolume = 1f;

    public bool fullscreen;
    /// <summary>The windowed size in pixels.</summary>
    public int windowWidth = 1280;
    public int windowHeight = 720;
    /// <summary>
    /// The player just picked the windowed size: the window takes it even when the settings already held it
    /// (a window started at another size). Not saved; the window clears it once it has the size.
    /// </summary>
    public bool windowSizeChosen;
    public bool vsync = true;
    /// <summary>Frames per second in a corner of the screen.</summary>
    public bool showFrameCounter;

    /// <summary>The picture quality the player chose; null until one is chosen, and only then saved.</summary>
    public PictureQuality? quality;
    /// <summary>
    /// The quality that suits this machine, used while the player has chosen none (the desktop picks low on a
    /// software OpenGL driver). Not saved: on another machine, or a new driver, the pick is made again.
    /// </summary>
    public PictureQuality machineQuality = PictureQuality.Medium;
    /// <summary>The quality the picture is drawn at: the player's choice, otherwise the machine's.</summary>
    public PictureQuality shownQuality => quality ?? machineQuality;

    /// <summary>The on-screen control layout: -1 until the player picks one, which means keys only.</summary>
    public int controlLayout = -1;

    /// <summary>The best run of a level drives beside the player as a ghost.</summary>
    public bool ghost = true;

    /// <summary>Keys for each action of <see cref="InputActions"/>; an action may have several keys.</summary>
    public Dictionary<string, KeyCode[]> keyBindings = InputActions.DefaultBindings();

    /// <summary>Raised by <see cref="Apply"/>.</summary>
    public event Action<GameSettings>? changed;

    /// <summary>Tells every listener that values changed (and so saves the file that holds them).</summary>
    public void Apply() => changed?.Invoke(this);

    public const string slowDrawingHint = "Drawing without a graphics card is slow at this size: a smaller window or LOW quality in SETTINGS helps";

    /// <summary>More pixels than a software OpenGL driver fills at a playable rate (above 2560×1440).</summary>
    public static bool TooBigForSoftwareDrawing(int width, int height) => (long)width * height > 2560L * 1440L;

    /// <summary>The window sizes the settings screen offers.</summary>
    public static readonly (int width, int height)[] windowSizes =
    {
        (800, 600), (1024, 768), (1280, 720), (1600, 900), (1920, 1080), (2560, 1440),
    };

    /// <summary>Every value back to its default (the file is written on the next <see cref="Apply"/>).</summary>
    public void ResetToDefaults()
    {
        var d = new GameSettings();
        masterVolume = d.masterVolume;
        musicVolume = d.musicVolume;
        effectsVolume = d.effectsVolume;
        fullscreen = d.fullscreen;
        windowWidth = d.windowWidth;
        windowHeight = d.windowHeight;
        vsync = d.vsync;
        showFrameCounter = d.showFrameCounter;
        quality = d.quality;
        controlLayout = d.controlLayout;
        ghost = d.ghost;
        keyBindings = d.keyBindings;
    }

    /// <summary>The key in slot <paramref name="slot"/> (0 or 1) of an action, or None.</summary>
    public KeyCode BoundKey(string action, int slot)
        => keyBindings.TryGetValue(action, out var keys) && slot >= 0 && slot < keys.Length ? keys[slot] : KeyCode.None;

    /// <summary>Two keys at most per action.</summary>
    public const int keySlots = 2;

    /// <summary>
    /// Puts <paramref name="key"/> in slot <paramref name="slot"/> of <paramref name="action"/>. A key the menus
    /// keep (Esc, Enter, Tab, F11, F12) is refused. A key another action uses is swapped with the key this slot
    /// held; when this slot was empty the other action gives the key up, unless it is that action's only key,
    /// which is refused. <paramref name="message"/> says what happened. Call <see cref="Apply"/> after a change.
    /// </summary>
    public RebindResult Rebind(string action, int slot, KeyCode key, out string message)
    {
        if (Array.IndexOf(InputActions.all, action) < 0 || slot < 0 || slot >= keySlots)
        {
            message = "There is no such key to change";
            return RebindResult.Refused;
        }
        if (Array.IndexOf(InputActions.reserved, key) >= 0)
        {
            message = KeyNames.Of(key) + " is kept for the menus; choose another key";
            return RebindResult.Refused;
        }
        var old = BoundKey(action, slot);
        if (old == key)
        {
            message = KeyNames.Of(key) + " is already " + InputActions.Caption(action);
            return RebindResult.Bound;
        }
        string? otherAction = null;
        var otherSlot = -1;
        foreach (var a in InputActions.all)
        {
            if (!keyBindings.TryGetValue(a, out var keys)) continue;
            for (var i = 0; i < keys.Length; i++)
                if (keys[i] == key && !(a == action && i == slot)) { otherAction = a; otherSlot = i; }
        }
        if (otherAction is null)
        {
            SetSlot(action, slot, key);
            message = InputActions.Caption(action) + ": " + KeyNames.Of(key);
            return RebindResult.Bound;
        }
        if (old != KeyCode.None)
        {
            SetSlot(otherAction, otherSlot, old);
            SetSlot(action, slot, key);
            message = KeyNames.Of(key) + " was " + InputActions.Caption(otherAction) + ": the two keys were swapped, "
                + InputActions.Caption(otherAction) + " is now " + KeyNames.Of(old);
            return RebindResult.Swapped;
        }
        if (keyBindings[otherAction].Length <= 1)
        {
            message = KeyNames.Of(key) + " is the only key for " + InputActions.Caption(otherAction) + "; give it another key first";
            return RebindResult.Refused;
        }
        SetSlot(otherAction, otherSlot, KeyCode.None);
        SetSlot(action, slot, key);
        message = KeyNames.Of(key) + " moved from " + InputActions.Caption(otherAction) + " to " + InputActions.Caption(action);
        return RebindResult.Swapped;
    }

    void SetSlot(string action, int slot, KeyCode key)
    {
        var keys = new List<KeyCode>(keyBindings.TryGetValue(action, out var k) ? k : Array.Empty<KeyCode>());
        while (keys.Count <= slot) keys.Add(KeyCode.None);
        keys[slot] = key;
        keys.RemoveAll(static x => x == KeyCode.None);
        keyBindings[action] = keys.ToArray();
    }

    /// <summary>The settings of the host on this thread, or defaults when none runs.</summary>
    public static GameSettings current => EngineHost.Current?.settings ?? (hostless ??= new GameSettings());
    [ThreadStatic] static GameSettings? hostless;
}

public enum RebindResult { Bound, Swapped, Refused }

/// <summary>Key names as the settings screen shows them.</summary>
public static class KeyNames
{
    public static string Of(KeyCode key) => key switch
    {
        KeyCode.None => "-",
        KeyCode.UpArrow => "UP",
        KeyCode.DownArrow => "DOWN",
        KeyCode.LeftArrow => "LEFT",
        KeyCode.RightArrow => "RIGHT",
        KeyCode.LeftShift => "L SHIFT",
        KeyCode.RightShift => "R SHIFT",
        KeyCode.LeftControl => "L CTRL",
        KeyCode.RightControl => "R CTRL",
        KeyCode.LeftAlt => "L ALT",
        KeyCode.RightAlt => "R ALT",
        KeyCode.Escape => "ESC",
        KeyCode.Return => "ENTER",
        KeyCode.Space => "SPACE",
        KeyCode.Backspace => "BACKSPACE",
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((char)('0' + (key - KeyCode.Alpha0))).ToString(),
        >= KeyCode.Keypad0 and <= KeyCode.Keypad9 => "NUM " + (char)('0' + (key - KeyCode.Keypad0)),
        _ => key.ToString().ToUpperInvariant(),
    };
}

/// <summary>The actions a player can bind keys to, with their default keys.</summary>
public static class InputActions
{
    public const string accelerate = "Accelerate";
    public const string brake = "Brake";
    public const string steerLeft = "SteerLeft";
    public const string steerRight = "SteerRight";
    public const string handbrake = "Handbrake";
    public const string nitro = "Nitro";
    public const string recover = "Recover";
    public const string pause = "Pause";

    public static readonly string[] all = { accelerate, brake, steerLeft, steerRight, handbrake, nitro, recover, pause };

    /// <summary>What the settings screen calls each action.</summary>
    public static string Caption(string action) => action switch
    {
        accelerate => "ACCELERATE",
        brake => "BRAKE / REVERSE",
        steerLeft => "STEER LEFT",
        steerRight => "STEER RIGHT",
        handbrake => "HANDBRAKE",
        nitro => "NITRO",
        recover => "RECOVER CAR",
        pause => "PAUSE",
        _ => action.ToUpperInvariant(),
    };

    /// <summary>The key the game reads for an action by its code; the player's keys for the action press it (the others are axes).</summary>
    public static readonly (string action, KeyCode key)[] gameKey =
    {
        (handbrake, KeyCode.Space), (nitro, KeyCode.LeftShift), (pause, KeyCode.Escape),
    };

    /// <summary>Keys the menus and the window keep for themselves: never bound to an action.</summary>
    public static readonly KeyCode[] reserved =
    {
        KeyCode.Escape, KeyCode.Return, KeyCode.KeypadEnter, KeyCode.Tab, KeyCode.F11, KeyCode.F12, KeyCode.None,
        KeyCode.Mouse0, KeyCode.Mouse1, KeyCode.Mouse2,
    };

    public static Dictionary<string, KeyCode[]> DefaultBindings() => new(StringComparer.Ordinal)
    {
        [accelerate] = new[] { KeyCode.UpArrow, KeyCode.W },
        [brake] = new[] { KeyCode.DownArrow, KeyCode.S },
        [steerLeft] = new[] { KeyCode.LeftArrow, KeyCode.A },
        [steerRight] = new[] { KeyCode.RightArrow, KeyCode.D },
        [handbrake] = new[] { KeyCode.Space },
        [nitro] = new[] { KeyCode.LeftShift },
        [recover] = new[] { KeyCode.R },
        [pause] = new[] { KeyCode.Escape },
    };
}
