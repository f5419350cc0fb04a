using System;
using System.IO;
using System.Runtime.InteropServices;

namespace Redline.Engine.Profile;

/// <summary>What a path names on the disk, found without opening it.</summary>
public enum FileKind { Absent, Regular, Directory, SymbolicLink, CharacterDevice, BlockDevice, Pipe, Socket, Other }

/// <summary>
/// Looks at a path the way lstat/stat do. Opening a named pipe to look inside would wait for a writer for
/// ever, and .NET's own file information calls a device or a pipe a "Normal" file, so on Unix this asks the
/// runtime's native layer (System.Native, the library .NET's own file calls go through) for the file mode.
/// </summary>
public static class FileKinds
{
    /// <summary>The kind of the path itself (a link is a link) or, with <paramref name="followLinks"/>, of what it points to.</summary>
    public static FileKind Of(string path, bool followLinks = false)
    {
        if (!OperatingSystem.IsWindows() && native)
        {
            try
            {
                var status = default(NativeStatus);
                var result = followLinks ? Stat(path, out status) : LStat(path, out status);
                if (result != 0)
                {
                    // A link to nothing: what it points to is absent (a save puts a file in the link's place).
                    if (followLinks && LStat(path, out _) == 0) return FileKind.Absent;
                    return File.Exists(path) || Directory.Exists(path) ? FileKind.Other : FileKind.Absent;
                }
                return (status.mode & typeMask) switch
                {
                    typeRegular => FileKind.Regular,
                    typeDirectory => FileKind.Directory,
                    typeLink => FileKind.SymbolicLink,
                    typeCharacter => FileKind.CharacterDevice,
                    typeBlock => FileKind.BlockDevice,
                    typePipe => FileKind.Pipe,
                    typeSocket => FileKind.Socket,
                    _ => FileKind.Other,
                };
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                native = false;
            }
        }
        // Without the native layer only directories, links and files can be told apart; device files
        // are at least known by where they live, so /dev/null is never taken for a profile.
        var info = new FileInfo(path);
        if (!followLinks && info.LinkTarget is not null) return FileKind.SymbolicLink;
        if (Directory.Exists(path)) return FileKind.Directory;
        if (!File.Exists(path)) return FileKind.Absent;
        var target = followLinks && info.ResolveLinkTarget(true) is { } resolved ? resolved.FullName : info.FullName;
        return !OperatingSystem.IsWindows() && target.StartsWith("/dev/", StringComparison.Ordinal) ? FileKind.Other : FileKind.Regular;
    }

    /// <summary>"a named pipe (FIFO)", "a directory", ...: how a message names the kind.</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Absent => "missing",
        FileKind.Regular => "a regular file",
        FileKind.Directory => "a directory",
        FileKind.SymbolicLink => "a symbolic link",
        FileKind.CharacterDevice => "a character device",
        FileKind.BlockDevice => "a block device",
        FileKind.Pipe => "a named pipe (FIFO)",
        FileKind.Socket => "a socket",
        _ => "an unknown kind of file",
    };

    /// <summary>Flushes a directory's entries (a rename done in it) to the disk. Linux only; elsewhere nothing.</summary>
    public static void SyncDirectory(string directory)
    {
        if (!OperatingSystem.IsLinux() || !native) return;
        try
        {
            var fd = Open(directory, openReadOnly | openCloseOnExec, 0);
            if (fd.ToInt64() < 0) return;
            try { FSync(fd); }
            finally { Close(fd); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            native = false;
        }
    }

    static bool native = true;

    // The native layer's own portable mode bits and open flags (pal_io.h), the same on every Unix.
    const int typeMask = 0xF000, typePipe = 0x1000, typeCharacter = 0x2000, typeDirectory = 0x4000,
        typeBlock = 0x6000, typeRegular = 0x8000, typeLink = 0xA000, typeSocket = 0xC000;
    const int openReadOnly = 0x0000, openCloseOnExec = 0x0010;

    [StructLayout(LayoutKind.Sequential)]
    struct NativeStatus
    {
        public int flags;
        public int mode;
        public uint uid, gid;
        public long size, aTime, aTimeNsec, mTime, mTimeNsec, cTime, cTimeNsec, birthTime, birthTimeNsec, dev, rDev, ino;
        public uint userFlags;
        // Room for fields a later runtime may add at the end.
        public long spare0, spare1, spare2, spare3, spare4, spare5, spare6, spare7;
    }

    const string library = "libSystem.Native";

    [DllImport(library, EntryPoint = "SystemNative_LStat")]
    static extern int LStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, out NativeStatus status);

    [DllImport(library, EntryPoint = "SystemNative_Stat")]
    static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, out NativeStatus status);

    [DllImport(library, EntryPoint = "SystemNative_Open")]
    static extern IntPtr Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport(library, EntryPoint = "SystemNative_FSync")]
    static extern int FSync(IntPtr fd);

    [DllImport(library, EntryPoint = "SystemNative_Close")]
    static extern int Close(IntPtr fd);
}
