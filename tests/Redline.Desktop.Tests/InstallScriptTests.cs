/*
 * Runs the install and uninstall shell scripts against a game folder made in a DesktopRun's
 * temporary directory, and checks the desktop entry, the icon and the exit codes. The DesktopRun
 * only lends its folder here; its Start isn't called. Script runs a script with HOME and
 * XDG_DATA_HOME pointing into that folder. ReadEntry, Unescape and SplitExec then read the entry
 * back as a desktop would, so the test compares real paths and not their escaped text.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Linq;
using System.Text;

namespace Redline.Desktop.Tests;

/// <summary>scripts/install and scripts/uninstall: the desktop entry they write starts the game in its own folder.</summary>
public class InstallScriptTests
{
    const string validator = "/usr/bin/desktop-file-validate";

    /// <summary>
    /// The second name is two nested folders, and holds the characters that the entry's escaping
    /// and quoting must carry through: space, dollar, double quote, percent, backtick and
    /// backslash.
    /// </summary>
    [Theory]
    [InlineData("redline-1.0.0-linux-x64")]
    [InlineData("My Games/Red line $HOME \"quoted\" 100% `tick` back\\slash")]
    public void Install_EntryStartsTheGameInItsFolder_AndUninstallRemovesIt(string folderName)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var run = new DesktopRun();
        var game = Directory.CreateDirectory(run.Path_(folderName)).FullName;
        File.WriteAllText(Path.Combine(game, "Redline"), "#!/bin/sh\n");
        // Creating the file doesn't make it executable, so the mode is set by hand.
        File.SetUnixFileMode(Path.Combine(game, "Redline"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        File.WriteAllBytes(Path.Combine(game, "redline.png"), new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' });
        var data = run.Path_("data");

        var (installCode, installOutput) = Script(run, "install", data, game);
        Assert.True(installCode == 0, installOutput);
        var entryPath = Path.Combine(data, "applications", "redline.desktop");
        var entry = ReadEntry(entryPath);
        // Exec has two layers, undone in this order. A dollar written as `\\$` becomes `\$` in
        // Unescape and `$` in SplitExec. One expected element means the spaces in the path must
        // not split it. Path below has only the first layer.
        Assert.Equal(new[] { Path.Combine(game, "Redline") }, SplitExec(Unescape(entry["Exec"])));
        Assert.Equal(game, Unescape(entry["Path"]));
        Assert.Equal("redline", entry["Icon"]);
        Assert.Equal("Application", entry["Type"]);
        if (File.Exists(validator))
        {
            // Where the desktop's own checker is installed (desktop-file-utils), the entry must pass it.
            using var check = Process.Start(new ProcessStartInfo(validator, entryPath) { RedirectStandardOutput = true, UseShellExecute = false })!;
            var complaints = check.StandardOutput.ReadToEnd();
            check.WaitForExit();
            Assert.True(check.ExitCode == 0, complaints);
        }
        var icon = Path.Combine(data, "icons", "hicolor", "256x256", "apps", "redline.png");
        Assert.True(File.Exists(icon), installOutput);

        var (uninstallCode, uninstallOutput) = Script(run, "uninstall", data);
        Assert.True(uninstallCode == 0, uninstallOutput);
        Assert.False(File.Exists(entryPath));
        Assert.False(File.Exists(icon));
        Assert.True(File.Exists(Path.Combine(game, "Redline")), "the game's folder stays");
    }

    [Fact]
    public void Install_RefusesAFolderWithoutTheGame()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var run = new DesktopRun();
        var (code, output) = Script(run, "install", run.Path_("data"), Directory.CreateDirectory(run.Path_("empty")).FullName);
        Assert.Equal(2, code);
        Assert.Contains("holds no Linux build of Redline", output);
        // The refusal has to come before anything is written, so not even the folder for entries
        // may exist.
        Assert.False(Directory.Exists(run.Path_("data/applications")));
    }

    /// <summary>
    /// Runs the named script through `sh` and returns its exit code with standard output followed
    /// by the error text. The redirected home keeps paths the script derives from these variables
    /// inside the run's folder.
    /// </summary>
    static (int code, string output) Script(DesktopRun run, string name, string dataHome, params string[] args)
    {
        var info = new ProcessStartInfo("sh") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(Path.Combine(RepositoryRoot(), "scripts", name));
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["HOME"] = run.directory;
        info.Environment["XDG_DATA_HOME"] = dataHome;
        using var process = Process.Start(info)!;
        // One stream is read in the background while the other is read here. Reading them one
        // after the other could hang once the unread pipe filled up.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, output.Result + errors);
    }

    /// <summary>
    /// Climbs from the folder of the test binaries to the first parent that holds the solution
    /// file, and throws when it passes the root.
    /// </summary>
    static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Redline.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("no Redline.slnx above the test assembly");
    }

    /// <summary>
    /// Collects the keys of the `[Desktop Entry]` group and skips other groups, comments and lines
    /// with no key before the equals sign. The split is at the first `=`, so a value may contain
    /// more of them; a repeated key keeps its last value.
    /// </summary>
    static Dictionary<string, string> ReadEntry(string path)
    {
        var keys = new Dictionary<string, string>(StringComparer.Ordinal);
        var inGroup = false;
        foreach (var line in File.ReadAllLines(path))
        {
            if (line.StartsWith('[')) { inGroup = line == "[Desktop Entry]"; continue; }
            var eq = line.IndexOf('=');
            if (inGroup && eq > 0 && !line.StartsWith('#')) keys[line[..eq].Trim()] = line[(eq + 1)..].Trim();
        }
        return keys;
    }

    // The desktop entry rules: a string value's escapes first, then the command line's quoting.
    static string Unescape(string value)
    {
        var text = new StringBuilder();
        for (var i = 0; i < value.Length; i++)
        {
            // A lone backslash at the very end has nothing to escape and is kept.
            if (value[i] != '\\' || i + 1 == value.Length) { text.Append(value[i]); continue; }
            // Advancing past the escaped character matters: in `a\\sb` the second backslash is
            // used up, giving `a\sb` and not a space.
            var next = value[++i];
            text.Append(next switch { 's' => ' ', 'n' => '\n', 't' => '\t', 'r' => '\r', '\\' => '\\', _ => throw new FormatException($"unknown escape \\{next}") });
        }
        return text.ToString();
    }

    /// <summary>
    /// Splits at spaces outside double quotes. `any` records that a quote was opened, so `""`
    /// counts as an empty argument while a run of spaces adds none.
    /// </summary>
    static string[] SplitExec(string command)
    {
        var args = new List<string>();
        var current = new StringBuilder();
        bool quoted = false, any = false;
        for (var i = 0; i < command.Length; i++)
        {
            var c = command[i];
            if (quoted)
            {
                // Inside quotes a backslash escapes only these four characters; before any other
                // it stays as text.
                if (c == '\\' && i + 1 < command.Length && "\"`$\\".Contains(command[i + 1])) current.Append(command[++i]);
                else if (c == '"') quoted = false;
                else current.Append(c);
            }
            else if (c == '"') { quoted = true; any = true; }
            else if (c == ' ') { if (any || current.Length > 0) args.Add(current.ToString()); current.Clear(); any = false; }
            else current.Append(c);
        }
        if (quoted) throw new FormatException("an unclosed quote in Exec");
        if (any || current.Length > 0) args.Add(current.ToString());
        // A literal percent is doubled in Exec, so `100%%` becomes `100%`. A single percent is
        // left alone.
        return args.Select(a => a.Replace("%%", "%", StringComparison.Ordinal)).ToArray();
    }
}
