using System;
using System.IO;

namespace Redline.Engine;

/// <summary>Where the game keeps its files for the user: XDG directories, or %APPDATA% and %LOCALAPPDATA% on Windows.</summary>
public static class UserPaths
{
    const string folder = "redline";

    /// <summary>Settings and the profile: $XDG_CONFIG_HOME/redline, ~/.config/redline, %APPDATA%\redline.</summary>
    public static string ConfigDirectory()
        => OperatingSystem.IsWindows()
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), folder)
            : Path.Combine(Xdg("XDG_CONFIG_HOME", ".config"), folder);

    /// <summary>Logs: $XDG_STATE_HOME/redline, ~/.local/state/redline, %LOCALAPPDATA%\redline.</summary>
    public static string StateDirectory()
        => OperatingSystem.IsWindows()
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), folder)
            : Path.Combine(Xdg("XDG_STATE_HOME", Path.Combine(".local", "state")), folder);

    /// <summary>Files the player keeps (screenshots): $XDG_DATA_HOME/redline, ~/.local/share/redline, %LOCALAPPDATA%\redline.</summary>
    public static string DataDirectory()
        => OperatingSystem.IsWindows()
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), folder)
            : Path.Combine(Xdg("XDG_DATA_HOME", Path.Combine(".local", "share")), folder);

    static string Xdg(string variable, string homeRelative)
    {
        // The XDG rules ignore relative values.
        var value = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrEmpty(value) && Path.IsPathRooted(value)) return value;
        var home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, homeRelative);
    }
}
