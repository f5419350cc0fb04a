/*
 * Covers the two ways log lines are received: Log.Capture, which collects the lines of the calling
 * thread until disposed, and FileLogSink, which appends timestamped lines to a file. The sink
 * tests share one rule: trouble with the file must never reach the code that logs. A fake disk
 * that can fill up stands in for the file system to test how the sink recovers from failed writes.
 */
using System;
using System.IO;
using System.Text;
using System.Threading;
using Redline.Engine;

namespace Redline.Engine.Tests.Diagnostics;

public class LogTests
{
    [Fact]
    public void Capture_SeesOnlyItsOwnThread_AndHonoursTheLevel()
    {
        using var capture = Log.Capture();
        // Two captures are open at once on one thread, and each filters by its own level: this one
        // drops the Info line that the first keeps.
        using var errorsOnly = Log.Capture(LogLevel.Warning);

        var other = new Thread(() => Log.Error("from another thread"));
        other.Start();
        // Join makes sure the other thread has logged before the checks, so its line is missing
        // because of the thread filter and not because of timing.
        other.Join();
        Log.Info("Come from Splash");
        Log.Error("Unlocked failed");

        Assert.Equal(new[] { "Come from Splash", "Unlocked failed" }, capture.lines);
        Assert.False(capture.Contains("another thread"));
        Assert.True(capture.Contains("Unlocked", LogLevel.Error));
        // The text was captured, but as Info, so a search at Error level must not find it.
        Assert.False(capture.Contains("Come from", LogLevel.Error));
        Assert.Equal(new[] { "Unlocked failed" }, errorsOnly.lines);
    }

    [Fact]
    public void Capture_StopsWhenDisposed()
    {
        var capture = Log.Capture();
        capture.Dispose();
        Log.Info("after");
        // The capture stays readable after Dispose; it only stops collecting.
        Assert.Empty(capture.lines);
    }

    [Fact]
    public void FileSink_WritesTimestampedLines_IntoANewDirectory()
    {
        // The unique name keeps runs apart. Neither this directory nor "state" below it exists
        // yet, so the sink has to create both.
        var directory = Path.Combine(Path.GetTempPath(), "redline-log-" + Guid.NewGuid().ToString("N"));
        var path = Path.Combine(directory, "state", "redline.log");
        try
        {
            using (var sink = new FileLogSink(path))
            {
                sink.Write(LogLevel.Warning, "no audio device");
                // Flushed per line: readable while the sink is still open.
                Assert.Contains("[Warning] no audio device", File.ReadAllText(path));
                sink.Write(LogLevel.Info, "Selected Car 2");
            }
            var lines = File.ReadAllLines(path);
            Assert.Equal(2, lines.Length);
            Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} \[Info\] Selected Car 2$", lines[1]);
        }
        finally
        {
            if (Directory.Exists(directory)) Directory.Delete(directory, true);
        }
    }

    [Fact]
    public void FileSink_UnopenableFile_CarriesOn()
    {
        // GetTempFileName creates a real file, and using it as a directory below makes the path
        // impossible to open.
        var blocker = Path.GetTempFileName();
        try
        {
            using var sink = new FileLogSink(Path.Combine(blocker, "redline.log"));
            // A null path is how the sink reports that it has no file; Write must then return
            // without throwing.
            Assert.Null(sink.path);
            sink.Write(LogLevel.Error, "still running");
        }
        finally
        {
            File.Delete(blocker);
        }
    }

    /// <summary>A disk that can run out of space: streams opened on it fail to write while it is full.</summary>
    sealed class Disk
    {
        public readonly MemoryStream content = new();
        public bool full;
        /// <summary>
        /// Bytes the first failing write still stores. It must not exceed that write's length, or
        /// the copy from the buffer fails with a different exception.
        /// </summary>
        public int spaceLeft;
        public int opened;
        public string text => Encoding.UTF8.GetString(content.ToArray());

        /// <summary>
        /// Ignores the path and gives each stream the same content, so text written earlier
        /// survives when the sink closes its stream and opens another.
        /// </summary>
        public Stream Open(string _)
        {
            opened++;
            return new FileOnDisk(this);
        }

        sealed class FileOnDisk(Disk disk) : Stream
        {
            bool closed;
            public override void Write(byte[] buffer, int offset, int count)
            {
                // A closed stream refuses writes, so a sink that kept using one after disposing it
                // would not get its lines stored.
                ObjectDisposedException.ThrowIf(closed, this);
                if (disk.full)
                {
                    // The last free bytes take half of the line.
                    disk.content.Write(buffer, offset, disk.spaceLeft);
                    // Further writes during the outage store nothing, so the disk holds just one
                    // broken line.
                    disk.spaceLeft = 0;
                    throw new IOException("No space left on device");
                }
                disk.content.Write(buffer, offset, count);
            }
            protected override void Dispose(bool disposing) { closed = true; base.Dispose(disposing); }
            public override bool CanRead => false;
            public override bool CanSeek => false;
            public override bool CanWrite => !closed;
            public override long Length => throw new NotSupportedException();
            public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
            public override void Flush() { }
            public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
            public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
            public override void SetLength(long value) => throw new NotSupportedException();
        }
    }

    [Fact]
    public void FileSink_OnAFullDisk_WarnsOnce_AndResumesWhenSpaceComesBack()
    {
        var disk = new Disk();
        var console = new StringWriter();
        using var sink = new FileLogSink("/nowhere/redline.log", disk.Open, console);
        sink.Write(LogLevel.Info, "before");
        disk.full = true;
        disk.spaceLeft = 30;
        // The first lost line leaves a 30-byte stump, the next two leave nothing, and the console
        // may be told only once for all three.
        sink.Write(LogLevel.Info, "lost one");
        sink.Write(LogLevel.Warning, "lost two");
        sink.Write(LogLevel.Error, "lost three");
        disk.full = false;
        sink.Write(LogLevel.Info, "after");

        var warnings = console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var warning = Assert.Single(warnings);
        Assert.Contains("No space left on device", warning);
        Assert.DoesNotContain("closed", console.ToString());
        var lines = disk.text.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        // The lines are "before", the stump, the notice of 3 lost lines, and "after". The stump
        // needs its own line ending before the notice, or the two would run together.
        Assert.Equal(4, lines.Length);
        Assert.EndsWith("[Info] before", lines[0]);
        Assert.Equal(30, lines[1].Length);
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} \[Warning\] 3 log lines were lost while this file could not be written \(No space left on device\)$", lines[2]);
        Assert.EndsWith("[Info] after", lines[3]);
    }
}
