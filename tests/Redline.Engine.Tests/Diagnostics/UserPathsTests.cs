/*
 * Checks which config, state and data folders UserPaths chooses on each system, and how it moves
 * files from an earlier set of folders to a new one. The choosing tests hand in the environment
 * lookup and the home folder as arguments, so they set no real environment variable and can ask
 * for any system. The moving test works on real files under a temporary home folder, which it
 * deletes at the end.
 */
using System;
using System.Collections.Generic;
using System.IO;
using Redline.Engine;

namespace Redline.Engine.Tests.Diagnostics;

public class UserPathsTests
{
    /// <summary>
    /// Builds a lookup to use in place of the process environment. A name that was not given yields
    /// null, as an unset variable does, and a name given twice keeps its last value.
    /// </summary>
    static Func<string, string?> Env(params (string name, string value)[] set)
    {
        var values = new Dictionary<string, string>();
        foreach (var (name, value) in set) values[name] = value;
        return name => values.TryGetValue(name, out var v) ? v : null;
    }

    [Theory]
    [InlineData(UserSystem.Linux, "/h/.config/redline", "/h/.local/state/redline", "/h/.local/share/redline")]
    [InlineData(UserSystem.MacOS, "/h/Library/Application Support/Redline", "/h/Library/Logs/Redline", "/h/Library/Application Support/Redline")]
    public void Folders_AreTheSystemsOwn(UserSystem system, string config, string state, string data)
        => Assert.Equal(new UserPaths.Folders(config, state, data), UserPaths.For(system, Env(), "/h"));

    /// <summary>
    /// XDG_CONFIG_HOME is set to an absolute path here to show that it has no effect on Windows:
    /// config still lands under the roaming folder R.
    /// </summary>
    [Fact]
    public void Windows_UsesRoamingAndLocalAppData()
        => Assert.Equal(new UserPaths.Folders(Path.Combine("R", "redline"), Path.Combine("L", "redline"), Path.Combine("L", "redline")),
            UserPaths.For(UserSystem.Windows, Env(("XDG_CONFIG_HOME", "/x")), "/h", "R", "L"));

    [Theory]
    [InlineData(UserSystem.Linux)]
    [InlineData(UserSystem.MacOS)]
    public void AbsoluteXdgVariables_Win_RelativeOnesAreIgnored(UserSystem system)
    {
        var folders = UserPaths.For(system, Env(("XDG_CONFIG_HOME", "/c"), ("XDG_STATE_HOME", "relative"), ("XDG_DATA_HOME", "/d")), "/h");
        Assert.Equal("/c/redline", folders.config);
        Assert.Equal("/d/redline", folders.data);
        // Compared with the result for an empty environment because the default differs by system:
        // /h/.local/state/redline on Linux, /h/Library/Logs/Redline on macOS.
        Assert.Equal(UserPaths.For(system, Env(), "/h").state, folders.state);
    }

    [Fact]
    public void EarlierFiles_MoveIntoTheMacFolders_AndNothingIsOverwrittenOrLost()
    {
        var home = Directory.CreateTempSubdirectory("redline-home-").FullName;
        try
        {
            // Both sets of folders come from the same temporary home, with the Linux layout as the
            // source. On the Mac side config and data are one folder, so files from two earlier
            // folders meet there.
            var earlier = UserPaths.For(UserSystem.Linux, Env(), home);
            var mac = UserPaths.For(UserSystem.MacOS, Env(), home);
            Write(Path.Combine(earlier.config, "profile.json"), "old profile");
            Write(Path.Combine(earlier.config, "settings.json"), "old settings");
            Write(Path.Combine(earlier.data, "records.json"), "old records");
            // A file one level down, to check that subfolders keep their place in the move.
            Write(Path.Combine(earlier.data, "replays", "best-Env0.rlreplay"), "old replay");
            Write(Path.Combine(earlier.state, "redline.log"), "old log");
            // Already in the new folder: stays as it is, and the earlier one is kept where it was.
            Write(Path.Combine(mac.config, "settings.json"), "new settings");

            var lines = UserPaths.MoveEarlierFiles(earlier, mac);

            Assert.Equal("old profile", File.ReadAllText(Path.Combine(mac.config, "profile.json")));
            Assert.Equal("new settings", File.ReadAllText(Path.Combine(mac.config, "settings.json")));
            Assert.Equal("old settings", File.ReadAllText(Path.Combine(earlier.config, "settings.json")));
            Assert.Equal("old records", File.ReadAllText(Path.Combine(mac.data, "records.json")));
            Assert.Equal("old replay", File.ReadAllText(Path.Combine(mac.data, "replays", "best-Env0.rlreplay")));
            Assert.Equal("old log", File.ReadAllText(Path.Combine(mac.state, "redline.log")));
            // Everything in these two folders was moved, so the folders themselves must be gone.
            // The earlier config folder cannot be expected to go, as it still holds the
            // settings.json that was kept.
            Assert.False(Directory.Exists(earlier.data));
            Assert.False(Directory.Exists(earlier.state));
            Assert.Contains(lines, l => l.StartsWith("Kept ", StringComparison.Ordinal) && l.Contains("settings.json", StringComparison.Ordinal));

            // A second start finds nothing more to move.
            Assert.DoesNotContain(UserPaths.MoveEarlierFiles(earlier, mac), l => l.StartsWith("Moved ", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }

        static void Write(string path, string text)
        {
            // WriteAllText does not create missing folders, so the parent is made first; doing so
            // again for an existing folder does no harm.
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, text);
        }
    }
}
