using System;
using System.IO;

namespace Redline.Engine.Profile;

/// <summary>Another game holds the profile: two games on one profile would each save over the other's progress.</summary>
public sealed class ProfileInUseException : IOException
{
    public string path { get; }

    public ProfileInUseException(string path)
        : base($"Redline is already running with this profile ({path}); close it first, or start this one with its own --profile")
        => this.path = path;
}

/// <summary>
/// One game per profile: an exclusive advisory lock on "&lt;profile&gt;.lock" beside it, held while the game runs.
/// The operating system drops the lock when the process ends in any way, a crash or kill -9 included, so it
/// never stays stuck; the empty file itself stays. A folder that cannot hold the file at all (read-only) leaves
/// the game unlocked with a log line: its profile cannot be saved there either.
/// </summary>
public sealed class ProfileLock : IDisposable
{
    public const string suffix = ".lock";

    FileStream? stream;

    public string path { get; }

    /// <summary>Whether this game holds the lock (false only when the file could not be made).</summary>
    public bool held => stream is not null;

    ProfileLock(string path, FileStream? stream)
    {
        this.path = path;
        this.stream = stream;
    }

    /// <summary>Takes the lock of the profile at <paramref name="profilePath"/>; throws <see cref="ProfileInUseException"/> when another game has it.</summary>
    public static ProfileLock Take(string profilePath)
    {
        var full = Path.GetFullPath(profilePath) + suffix;
        // A pipe there would block the open; a device or a folder is no lock.
        AtomicFile.RequireRegularOrAbsent(full, "the profile's lock");
        try
        {
            if (Path.GetDirectoryName(full) is { Length: > 0 } folder) Directory.CreateDirectory(folder);
            // FileShare.None is an exclusive lock of the open file on every system (flock on Linux and macOS).
            var stream = new FileStream(full, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1);
            return new ProfileLock(full, stream);
        }
        catch (IOException e) when (HeldElsewhere(e))
        {
            throw new ProfileInUseException(Path.GetFullPath(profilePath));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The profile's lock '{full}' cannot be made ({e.Message}); another game on this profile is not kept out");
            return new ProfileLock(full, null);
        }
    }

    // The error of an open refused because another process holds the file: EWOULDBLOCK from flock (11 on
    // Linux, 35 on macOS), or a sharing or lock violation on Windows.
    static bool HeldElsewhere(IOException e)
    {
        if (OperatingSystem.IsWindows()) return (e.HResult & 0xFFFF) is 32 or 33;
        return e.HResult == (OperatingSystem.IsMacOS() ? 35 : 11);
    }

    public void Dispose()
    {
        stream?.Dispose();
        stream = null;
    }
}
