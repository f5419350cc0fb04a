using System;
using System.IO;
using System.Threading;
using Redline.Engine;

namespace Redline.Engine.Tests.Diagnostics;

public class LogTests
{
    [Fact]
    public void Capture_SeesOnlyItsOwnThread_AndHonoursTheLevel()
    {
        using var capture = Log.Capture();
        using var errorsOnly = Log.Capture(LogLevel.Warning);

        var other = new Thread(() => Log.Error("from another thread"));
        other.Start();
        other.Join();
        Log.Info("Come from Splash");
        Log.Error("Unlocked failed");

        Assert.Equal(new[] { "Come from Splash", "Unlocked failed" }, capture.lines);
        Assert.False(capture.Contains("another thread"));
        Assert.True(capture.Contains("Unlocked", LogLevel.Error));
        Assert.False(capture.Contains("Come from", LogLevel.Error));
        Assert.Equal(new[] { "Unlocked failed" }, errorsOnly.lines);
    }

    [Fact]
    public void Capture_StopsWhenDisposed()
    {
        var capture = Log.Capture();
        capture.Dispose();
        Log.Info("after");
        Assert.Empty(capture.lines);
    }

    [Fact]
    public void FileSink_WritesTimestampedLines_IntoANewDirectory()
    {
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
        var blocker = Path.GetTempFileName();
        try
        {
            using var sink = new FileLogSink(Path.Combine(blocker, "redline.log"));
            Assert.Null(sink.path);
            sink.Write(LogLevel.Error, "still running");
        }
        finally
        {
            File.Delete(blocker);
        }
    }
}
