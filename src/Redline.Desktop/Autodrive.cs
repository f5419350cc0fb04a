using System;
using Redline.Engine;

namespace Redline.Desktop;

/// <summary>
/// The --autodrive hook: the game's demo driver feeds the player's controls from the track's node path,
/// as a bot pressing the keys would.
/// </summary>
public static class Autodrive
{
    /// <summary>Called once with the host before the first scene loads when --autodrive is given.</summary>
    public static Action<EngineHost>? install = DemoDriver.Enable;

    public static bool requested { get; private set; }

    internal static void Install(EngineHost host)
    {
        requested = true;
        if (install is null)
        {
            Log.Warning("--autodrive: no demo driver is installed; the player's controls stay with the player");
            return;
        }
        install(host);
    }

    /// <summary>"win" or "fail" once the race's result is announced; null while racing or outside a race.</summary>
    internal static string? RaceResult()
    {
        var result = GameManager.Instance?.result;
        return result is { over: true } ? result.shortText : null;
    }
}
