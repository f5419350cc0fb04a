using System;
using System.Collections.Generic;
using System.IO;

namespace Redline.Engine.Diagnostics;

/// <summary>The systems whose places for a program's files differ.</summary>
public enum UserSystem
{
    Linux,
    Windows,
    MacOS,
}

/// <summary>
/// Where the player's files go. Linux (and any other Unix) follows the XDG folders; Windows uses %APPDATA% and
/// %LOCALAPPDATA%; macOS keeps the profile, settings and the files the player keeps in
/// ~/Library/Application Support/Redline and the log in ~/Library/Logs/Redline. An XDG variable set to an
/// absolute path wins on Linux and macOS alike, so one folder can hold a whole run's files.
/// </summary>
public static class UserPaths
{
    const string folder = "redline";
    const string macFolder = "Redline";

    /// <summary>The three folders: settings and the profile; the log; the files the player keeps (best times, replays, screenshots).</summary>
    public readonly record struct Folders(string config, string state, string data);

    public static UserSystem currentSystem
        => OperatingSystem.IsWindows() ? UserSystem.Windows : OperatingSystem.IsMacOS() ? UserSystem.MacOS : UserSystem.Linux;

    /// <summary>Settings and the profile.</summary>
    public static string ConfigDirectory() => Current().config;

    /// <summary>The log.</summary>
    public static string StateDirectory() => Current().state;

    /// <summary>Files the player keeps: best times, replays, screenshots.</summary>
    public static string DataDirectory() => Current().data;

    static Folders Current()
        => For(currentSystem, Environment.GetEnvironmentVariable, HomeDirectory(),
            Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData),
            Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData));

    static string HomeDirectory()
    {
        var home = Environment.GetEnvironmentVariable("HOME");
        return string.IsNullOrEmpty(home) ? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) : home;
    }

    /// <summary>The folders on <paramref name="system"/> for that environment and home.</summary>
    public static Folders For(UserSystem system, Func<string, string?> environment, string home, string roamingAppData = "", string localAppData = "")
    {
        if (system == UserSystem.Windows)
            return new Folders(Path.Combine(roamingAppData, folder), Path.Combine(localAppData, folder), Path.Combine(localAppData, folder));
        if (system == UserSystem.MacOS)
        {
            var support = Path.Combine(home, "Library", "Application Support", macFolder);
            var logs = Path.Combine(home, "Library", "Logs", macFolder);
            return new Folders(
                Xdg(environment, "XDG_CONFIG_HOME") ?? support,
                Xdg(environment, "XDG_STATE_HOME") ?? logs,
                Xdg(environment, "XDG_DATA_HOME") ?? support);
        }
        return new Folders(
            Xdg(environment, "XDG_CONFIG_HOME") ?? Path.Combine(home, ".config", folder),
            Xdg(environment, "XDG_STATE_HOME") ?? Path.Combine(home, ".local", "state", folder),
            Xdg(environment, "XDG_DATA_HOME") ?? Path.Combine(home, ".local", "share", folder));
    }

    static string? Xdg(Func<string, string?> environment, string variable)
    {
        // The XDG rules ignore relative values.
        var value = environment(variable);
        return !string.IsNullOrEmpty(value) && Path.IsPathRooted(value) ? Path.Combine(value, folder) : null;
    }

    /// <summary>
    /// On macOS, moves the files of the folders earlier builds used there (~/.config/redline,
    /// ~/.local/share/redline, ~/.local/state/redline) into the macOS folders, once: a file the new folder already
    /// has stays where it was, so nothing is overwritten or lost. Returns a line for the log about each move.
    /// </summary>
    public static List<string> MoveEarlierMacFiles()
    {
        var home = HomeDirectory();
        var earlier = For(UserSystem.Linux, _ => null, home);
        var library = For(UserSystem.MacOS, _ => null, home);
        var now = Current();
        // A folder an XDG variable names instead is the player's own choice: nothing is moved into it.
        return MoveEarlierFiles(earlier, new Folders(
            now.config == library.config ? library.config : earlier.config,
            now.state == library.state ? library.state : earlier.state,
            now.data == library.data ? library.data : earlier.data));
    }

    /// <summary>Moves each earlier folder's files into the matching new one (see <see cref="MoveEarlierMacFiles"/>).</summary>
    public static List<string> MoveEarlierFiles(Folders from, Folders to)
    {
        var lines = new List<string>();
        foreach (var (old, now) in new[] { (from.config, to.config), (from.data, to.data), (from.state, to.state) })
        {
            if (string.Equals(Path.GetFullPath(old), Path.GetFullPath(now), StringComparison.Ordinal) || !Directory.Exists(old)) continue;
            try
            {
                var moved = MoveInto(old, now, lines);
                if (moved > 0) lines.Add($"Moved {moved} file(s) from {old} to {now}");
                DeleteIfEmpty(old);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                lines.Add($"Could not move the files of {old} to {now}: {e.Message}; they stay where they are");
            }
        }
        return lines;
    }

    static int MoveInto(string from, string to, List<string> lines)
    {
        Directory.CreateDirectory(to);
        var moved = 0;
        foreach (var file in Directory.GetFiles(from))
        {
            var target = Path.Combine(to, Path.GetFileName(file));
            if (File.Exists(target) || Directory.Exists(target))
            {
                lines.Add($"Kept {file}: {target} is there already");
                continue;
            }
            File.Move(file, target);
            moved++;
        }
        foreach (var directory in Directory.GetDirectories(from))
        {
            moved += MoveInto(directory, Path.Combine(to, Path.GetFileName(directory)), lines);
            DeleteIfEmpty(directory);
        }
        return moved;
    }

    static void DeleteIfEmpty(string directory)
    {
        try
        {
            if (Directory.Exists(directory) && Directory.GetFileSystemEntries(directory).Length == 0) Directory.Delete(directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An empty folder left behind costs nothing.
        }
    }
}
