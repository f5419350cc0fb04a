using System;
using System.Globalization;
using System.IO;

namespace Redline.Engine.Profile;

/// <summary>A path that names something other than a regular file (a device, a pipe, a directory): the game neither reads nor replaces it.</summary>
public sealed class NotARegularFileException : IOException
{
    public string path { get; }
    public FileKind kind { get; }

    public NotARegularFileException(string path, FileKind kind, string what)
        : base($"{what} '{path}' is {FileKinds.Describe(kind)}, not a regular file")
    {
        this.path = path;
        this.kind = kind;
    }
}

/// <summary>
/// Whole-file writes that a crash or a power cut can never leave half done, and the one way the game
/// keeps a damaged file: moved aside under a time-stamped name, never deleted. The profile, the
/// settings, the best times and the replays all go through here. Only regular files are read, replaced
/// or moved: a device, a pipe or a directory at the path is refused.
/// </summary>
public static class AtomicFile
{
    /// <summary>Larger files than this are not read in (no file of the game comes near it).</summary>
    public const long maxReadBytes = 64L << 20;

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="bytes"/>: written to a new "&lt;path&gt;.tmp"
    /// (created exclusively, so a link planted there is never followed), flushed to the disk, renamed over
    /// the target, and the directory flushed so the rename itself survives a power cut. With
    /// <paramref name="backupPath"/>, the file being replaced is first renamed to it, so the backup is
    /// always a whole earlier file and costs no disk space. Throws <see cref="IOException"/> (or
    /// <see cref="UnauthorizedAccessException"/>) naming the file that could not be written; the old file
    /// is then untouched.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes, string? backupPath = null)
    {
        var full = Path.GetFullPath(path);
        var directory = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(directory))
        {
            try { Directory.CreateDirectory(directory); }
            catch (IOException e)
            {
                throw new IOException($"cannot make the folder '{directory}': {e.Message}", e);
            }
        }
        RequireRegularOrAbsent(full, "the file");
        if (backupPath is not null) RequireRegularOrAbsent(backupPath, "the backup");
        var temporary = full + ".tmp";
        RemoveStaleTemporary(temporary);

        var created = false;
        try
        {
            try
            {
                using var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1);
                created = true;
                if (writeFault?.Invoke(temporary) == true)
                {
                    stream.Write(bytes[..(bytes.Length / 2)]);
                    throw new IOException("No space left on device");
                }
                stream.Write(bytes);
                stream.Flush(true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new IOException($"cannot write '{temporary}': {e.Message}", e);
            }
            if (backupPath is not null && File.Exists(full))
            {
                try { File.Move(full, backupPath, true); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    throw new IOException($"cannot keep the last copy as '{backupPath}': {e.Message}", e);
                }
            }
            try { File.Move(temporary, full, true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new IOException($"cannot rename '{temporary}' to '{full}': {e.Message}", e);
            }
            created = false;
        }
        finally
        {
            if (created) TryDelete(temporary);
        }
        if (!string.IsNullOrEmpty(directory)) FileKinds.SyncDirectory(directory);
    }

    /// <summary>
    /// The bytes of a regular file, or null when nothing is there. Throws
    /// <see cref="NotARegularFileException"/> for a device, a pipe or a directory (a pipe is never opened:
    /// that would wait for a writer), and <see cref="IOException"/> when it cannot be read or is larger
    /// than <see cref="maxReadBytes"/>.
    /// </summary>
    public static byte[]? Read(string path, string what = "the file")
    {
        var kind = FileKinds.Of(path, followLinks: true);
        if (kind == FileKind.Absent) return null;
        if (kind != FileKind.Regular) throw new NotARegularFileException(path, kind, what);
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1);
        if (stream.Length > maxReadBytes)
            throw new IOException($"it is {stream.Length} bytes long, larger than any file of the game ({maxReadBytes} bytes)");
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>Throws <see cref="NotARegularFileException"/> when the path (or what a link there points to) exists and is not a regular file.</summary>
    public static void RequireRegularOrAbsent(string path, string what = "the file")
    {
        var kind = FileKinds.Of(path, followLinks: true);
        if (kind is not (FileKind.Absent or FileKind.Regular)) throw new NotARegularFileException(path, kind, what);
    }

    /// <summary>
    /// Renames a damaged file to "&lt;path&gt;.corrupt-&lt;time&gt;" and returns the new name, or null (with the
    /// reason) when it could not be moved. Only a regular file is moved: a device or a pipe stays where it is.
    /// </summary>
    public static string? MoveAside(string path, out string? problem)
    {
        problem = null;
        var kind = FileKinds.Of(path, followLinks: true);
        if (kind is not (FileKind.Regular or FileKind.Absent))
        {
            problem = $"it is {FileKinds.Describe(kind)}, not a regular file";
            return null;
        }
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{path}.corrupt-{stamp}";
        for (var n = 1; File.Exists(target); n++) target = $"{path}.corrupt-{stamp}-{n}";
        try
        {
            File.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>
    /// Test seam: when it answers true for a temporary file, the write stops half way with "No space left
    /// on device", as on a full disk. Per thread, so parallel tests do not see each other's faults.
    /// </summary>
    [ThreadStatic] internal static Func<string, bool>? writeFault;

    // A ".tmp" left by a crash is a regular file of ours and goes; anything else there (a link that could
    // point at another file, a pipe, a directory) is refused rather than followed or removed.
    static void RemoveStaleTemporary(string temporary)
    {
        var kind = FileKinds.Of(temporary);
        if (kind == FileKind.Absent) return;
        if (kind != FileKind.Regular)
            throw new IOException($"the temporary file '{temporary}' is {FileKinds.Describe(kind)}; it is left alone and nothing is written through it");
        try { File.Delete(temporary); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"cannot remove the stale temporary file '{temporary}': {e.Message}", e);
        }
    }

    static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
