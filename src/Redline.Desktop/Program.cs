using System;
using Redline.Content;
using Redline.Engine;

namespace Redline.Desktop;

/// <summary>A file the command line asked for (the --screenshot picture) could not be written: the run failed.</summary>
public sealed class OutputException : Exception
{
    public OutputException(string message) : base(message) { }
}

public static class Program
{
    // The README's table of exit codes lists these.
    public const int faultExitCode = 1;
    public const int usageExitCode = 2;
    public const int dataExitCode = 3;
    public const int outputExitCode = 7;
    public const int profileInUseExitCode = 8;

    public static int Main(string[] args)
    {
        WindowsConsole.AttachToParent();
        DesktopOptions options;
        try
        {
            options = DesktopOptions.Parse(args);
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine($"Redline: {e.Message}");
            Console.Error.Write(DesktopOptions.usage);
            return usageExitCode;
        }
        if (options.help)
        {
            Console.Write(DesktopOptions.usage);
            return 0;
        }
        if (options.version)
        {
            Console.WriteLine(GameVersion.text);
            return 0;
        }

        try
        {
            // Bad designer data stops the game here, with the file, the entry and the field named.
            GameContent.LoadData();
        }
        catch (ContentDataException e)
        {
            Console.Error.WriteLine($"Redline: the game's data is broken: {e.Message}");
            return dataExitCode;
        }
        if (options.writeIconPath is { } iconPath) return WindowIcon.Write(iconPath) ? 0 : outputExitCode;
        if (options.trackHash is { } code) return TrackOption.PrintHash(code);

        // Earlier builds kept their files in ~/.config and ~/.local on macOS too: moved to where macOS programs
        // keep theirs before anything opens them.
        var moved = OperatingSystem.IsMacOS() ? UserPaths.MoveEarlierMacFiles() : new System.Collections.Generic.List<string>();

        ProfileLock profileLock;
        try
        {
            // One game per profile, taken before the profile is read: a second game would save over the first's progress.
            var profilePath = options.profilePath ?? JsonFilePreferenceStore.DefaultPath();
            AtomicFile.RequireRegularOrAbsent(profilePath, "the profile");
            profileLock = ProfileLock.Take(profilePath);
        }
        catch (ProfileInUseException e)
        {
            Console.Error.WriteLine(e.Message);
            if (!options.headless) RefusalWindow.Show("Redline is already running with this profile", "Close the other game first: two games on one profile would lose progress.", e.path);
            return profileInUseExitCode;
        }
        catch (NotARegularFileException e)
        {
            Console.Error.WriteLine($"Redline: {e.Message}; the game keeps its files only in regular files (see --profile)");
            return usageExitCode;
        }

        using var held = profileLock;
        try
        {
            using var app = new DesktopApp(options);
            foreach (var line in moved) Log.Info(line);
            return app.Run();
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine($"Redline: {e.Message}");
            return usageExitCode;
        }
        catch (OutputException e)
        {
            Console.Error.WriteLine($"Redline: {e.Message}");
            return outputExitCode;
        }
        catch (NoDisplayException e)
        {
            Console.Error.WriteLine($"Redline: {e.Message}");
            return faultExitCode;
        }
        catch (NotARegularFileException e)
        {
            // A device, a pipe or a directory where the profile should be: never read nor replaced.
            Console.Error.WriteLine($"Redline: {e.Message}; the game keeps its files only in regular files (see --profile)");
            return usageExitCode;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"Redline stopped on an unexpected fault: {e}");
            try { Log.Error($"Unhandled fault: {e}"); } catch (Exception) { /* the log may be the fault */ }
            return faultExitCode;
        }
    }
}
