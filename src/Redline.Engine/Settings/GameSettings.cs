using System;
using System.Collections.Generic;

namespace Redline.Engine;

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
    public bool vsync = true;
    /// <summary>Frames per second in a corner of the screen.</summary>
    public bool showFrameCounter;

    /// <summary>"low", "medium" or "high".</summary>
    public string quality = "medium";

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

    public static readonly string[] qualities = { "low", "medium", "high" };

    /// <summary>The settings of the host on this thread, or defaults when none runs.</summary>
    public static GameSettings current => EngineHost.Current?.settings ?? (hostless ??= new GameSettings());
    [ThreadStatic] static GameSettings? hostless;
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
