using System;
using Redline.Engine;

namespace Redline.Desktop;

/// <summary>
/// The --autodrive hook: the game's demo driver plugs in here and feeds the player's controls from the
/// track's node path. Until one is plugged in, the flag is accepted and the log says no driver is installed.
/// </summary>
public static class Autodrive
{
    /// <summary>Called once with the host before the first scene loads when --autodrive is given.</summary>
    public static Action<EngineHost>? install;

    public static bool requested { get; private set; }

    internal static void Install(EngineHost host)
    {
        requested = true;
        if (install is null)
        {
            Log.Warning("--autodrive: this build has no demo driver yet; the player's controls stay with the player");
            return;
        }
        install(host);
    }
}
