/*
 * Checks that saving a file either replaces it whole or leaves it as it was, and that pipes,
 * devices and directories are refused without hanging. The first tests call AtomicFile directly,
 * and the later ones go through JsonFilePreferenceStore to see the same rules from the profile's
 * side. A full disk is simulated with the static hook AtomicFile.writeFault, which has to be
 * cleared again after use. The files a test makes live in a temporary directory of its own.
 */
using System;
using System.Diagnostics;
using System.IO;
using System.Linq;
using System.Text;
using System.Threading.Tasks;
using Redline.Engine;

namespace Redline.Engine.Tests.Profile;

/// <summary>A [Fact] that needs Unix files (named pipes, devices, symbolic links without privileges); skipped elsewhere.</summary>
public sealed class UnixFactAttribute : FactAttribute
{
    public UnixFactAttribute()
    {
        if (OperatingSystem.IsWindows()) Skip = "named pipes, /dev/null and unprivileged symbolic links are Unix files";
    }
}

public sealed class AtomicFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so tests do not see each other's files; Dispose
    /// deletes the directory with all that is left in it.
    /// </summary>
    readonly string directory = Directory.CreateTempSubdirectory("redline-atomic-").FullName;

    string FilePath => Path.Combine(directory, "profile.json");

    public void Dispose() => Directory.Delete(directory, true);

    static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// Makes a named pipe with the mkfifo command. The exit code is not read: the check of the
    /// file's kind catches a failed command.
    /// </summary>
    string MakePipe()
    {
        var pipe = Path.Combine(directory, "pipe");
        using var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", pipe) { UseShellExecute = false })!;
        mkfifo.WaitForExit();
        Assert.Equal(FileKind.Pipe, FileKinds.Of(pipe));
        return pipe;
    }

    [UnixFact]
    public void Write_LinkAtTheTemporaryPath_IsNotFollowed()
    {
        var victim = Path.Combine(directory, "victim.txt");
        File.WriteAllText(victim, "keep me");
        // Writing through this link would overwrite the victim, so the write has to fail instead.
        File.CreateSymbolicLink(FilePath + ".tmp", victim);

        var e = Assert.ThrowsAny<IOException>(() => AtomicFile.Write(FilePath, Utf8("{}")));

        Assert.Contains(FilePath + ".tmp", e.Message);
        Assert.Equal("keep me", File.ReadAllText(victim));
        // The refused write must not create the target, and the link itself must still be there
        // afterwards.
        Assert.False(File.Exists(FilePath));
        Assert.Equal(FileKind.SymbolicLink, FileKinds.Of(FilePath + ".tmp"));
    }

    [Fact]
    public void Write_StaleTemporaryFromACrash_IsReplaced()
    {
        // An ordinary file left at the temporary path must not block saving, unlike the link
        // above.
        File.WriteAllText(FilePath + ".tmp", "half a profi");
        AtomicFile.Write(FilePath, Utf8("{\"a\": 1}"));
        Assert.Equal("{\"a\": 1}", File.ReadAllText(FilePath));
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Fact]
    public void Write_WithBackup_KeepsTheReplacedFileWhole()
    {
        // On this first write there is no older file to keep; the second one turns "one" into the
        // backup.
        AtomicFile.Write(FilePath, Utf8("one"), FilePath + ".bak");
        AtomicFile.Write(FilePath, Utf8("two"), FilePath + ".bak");
        Assert.Equal("two", File.ReadAllText(FilePath));
        Assert.Equal("one", File.ReadAllText(FilePath + ".bak"));
    }

    [Fact]
    public void Write_OnAFullDisk_LeavesTheFileAndItsBackupAsTheyWere_AndNamesTheFile()
    {
        AtomicFile.Write(FilePath, Utf8("one"), FilePath + ".bak");
        AtomicFile.Write(FilePath, Utf8("two"), FilePath + ".bak");
        // Returning true makes the write fail as if the disk were full. The hook is static, so
        // without the reset in finally later writes would fail too.
        AtomicFile.writeFault = _ => true;
        try
        {
            var e = Assert.ThrowsAny<IOException>(() => AtomicFile.Write(FilePath, Utf8("three, a longer one"), FilePath + ".bak"));
            // The message names the temporary file because the new bytes go there first, which is
            // why the real file survives.
            Assert.Contains($"cannot write '{FilePath}.tmp': No space left on device", e.Message);
        }
        finally
        {
            AtomicFile.writeFault = null;
        }
        // The failed third write must not move the backup on either: "one" stays there, and no
        // temporary file is left.
        Assert.Equal("two", File.ReadAllText(FilePath));
        Assert.Equal("one", File.ReadAllText(FilePath + ".bak"));
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [UnixFact]
    public void Write_OverADevice_IsRefused()
    {
        var e = Assert.Throws<NotARegularFileException>(() => AtomicFile.Write("/dev/null", Utf8("{}")));
        Assert.Equal(FileKind.CharacterDevice, e.kind);
        // The refusal has to come before a temporary file is made next to the device.
        Assert.False(File.Exists("/dev/null.tmp"));
    }

    [UnixFact]
    public void ReadAndMoveAside_OfANamedPipe_RefuseWithoutWaiting()
    {
        var pipe = MakePipe();
        // Opening the pipe would block until a writer comes: run it where a hang fails the test instead.
        var read = Task.Run(() => Assert.Throws<NotARegularFileException>(() => AtomicFile.Read(pipe)));
        // Opening is done on another task, so a read that blocks fails here after 30 s rather than
        // stopping the whole run.
        Assert.True(read.Wait(TimeSpan.FromSeconds(30)), "reading a named pipe waited for a writer");
        Assert.Equal(FileKind.Pipe, read.Result.kind);

        // Unlike Read, MoveAside does not throw here: it returns null and explains itself in
        // problem, and the pipe stays where it was.
        Assert.Null(AtomicFile.MoveAside(pipe, out var problem));
        Assert.Contains("named pipe", problem);
        Assert.Equal(FileKind.Pipe, FileKinds.Of(pipe));
    }

    [UnixFact]
    public void Store_RefusesADeviceAPipeOrADirectory_AtStart()
    {
        var pipe = MakePipe();
        var folder = Directory.CreateDirectory(Path.Combine(directory, "folder")).FullName;
        foreach (var (path, kind) in new[] { ("/dev/null", FileKind.CharacterDevice), (pipe, FileKind.Pipe), (folder, FileKind.Directory) })
        {
            // The constructor itself must throw, so a wrong path shows at start and not at the
            // first save.
            var start = Task.Run(() => Assert.Throws<NotARegularFileException>(() => new JsonFilePreferenceStore(path)));
            Assert.True(start.Wait(TimeSpan.FromSeconds(30)), $"opening {path} as the profile hung");
            Assert.Equal(kind, start.Result.kind);
            Assert.Contains(path, start.Result.Message);
        }
        // After the refusals the device and the pipe must still be what they were, not replaced by
        // a profile.
        Assert.Equal(FileKind.CharacterDevice, FileKinds.Of("/dev/null"));
        Assert.Equal(FileKind.Pipe, FileKinds.Of(pipe));
        Assert.Empty(Directory.GetFiles(folder));
        // The exact listing shows that no temporary, backup or moved-aside file was left behind;
        // in ordinal order "folder" comes before "pipe".
        Assert.Equal(new[] { folder, pipe }, Directory.GetFileSystemEntries(directory).Order(StringComparer.Ordinal));
    }

    [UnixFact]
    public void Store_LinkToAFileNotMadeYet_StartsEmpty_AndSaves()
    {
        // The link's target does not exist, which must count as a new profile and not as a file of
        // the wrong kind.
        File.CreateSymbolicLink(FilePath, Path.Combine(directory, "elsewhere.json"));
        var store = new JsonFilePreferenceStore(FilePath);
        store.SetInt("storedPrice", 5);
        Assert.True(store.persisted);
        // A second store reads from disk, so the value must really have been saved and not just
        // held in memory.
        Assert.Equal(5, new JsonFilePreferenceStore(FilePath).GetInt("storedPrice"));
    }

    [Fact]
    public void Store_OnAFullDisk_LogsTheFile_AndKeepsTheLastProfileAndBackupWhole()
    {
        var store = new JsonFilePreferenceStore(FilePath);
        store.SetInt("storedPrice", 100);
        // After two saves the profile holds 200 and its backup 100, the two values looked for
        // below.
        store.SetInt("storedPrice", 200);
        using var capture = Log.Capture();
        AtomicFile.writeFault = _ => true;
        try
        {
            store.SetInt("storedPrice", 300);
        }
        finally
        {
            AtomicFile.writeFault = null;
        }
        // The failed save keeps the new value in memory, while persisted tells that the disk is
        // behind.
        Assert.Equal(300, store.GetInt("storedPrice"));
        Assert.False(store.persisted);
        Assert.True(capture.Contains($"cannot write '{FilePath}.tmp'", LogLevel.Error));
        Assert.Equal(200, new JsonFilePreferenceStore(FilePath).GetInt("storedPrice"));
        File.Delete(FilePath);
        // With the profile gone, a new store has to fall back on the backup, which still holds the
        // save before the last good one.
        Assert.Equal(100, new JsonFilePreferenceStore(FilePath).GetInt("storedPrice"));

        // Space came back: the next change reaches the disk.
        store.SetInt("storedPrice", 400);
        // The same store recovers by itself on its next change, and says so in the log.
        Assert.True(store.persisted);
        Assert.True(capture.Contains("is being saved again", LogLevel.Info));
    }
}
