using System;
using System.IO;
using System.Text;

namespace Redline.Engine;

/// <summary>
/// Appends time-stamped lines to a log file, flushing each one so a crash keeps the lines before it.
/// A file that cannot be opened is reported on the console once and the sink writes nothing.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    readonly object gate = new();
    StreamWriter? writer;

    /// <summary>The file this sink writes; null when it could not be opened.</summary>
    public string? path { get; }

    public FileLogSink(string? path = null)
    {
        var target = path ?? DefaultPath();
        try
        {
            var directory = Path.GetDirectoryName(Path.GetFullPath(target));
            if (!string.IsNullOrEmpty(directory)) Directory.CreateDirectory(directory);
            var stream = new FileStream(target, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
            this.path = target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"[Warning] The log file '{target}' cannot be opened ({e.Message}); logging to the console only");
        }
    }

    /// <summary>$XDG_STATE_HOME/redline/redline.log, ~/.local/state/redline/redline.log without it.</summary>
    public static string DefaultPath() => Path.Combine(UserPaths.StateDirectory(), "redline.log");

    public void Write(LogLevel level, string message)
    {
        lock (gate)
        {
            if (writer is null) return;
            try
            {
                writer.WriteLine(Log.Format(DateTime.Now, level, message));
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                Console.Error.WriteLine($"[Warning] Writing the log file '{path}' failed ({e.Message}); it is closed");
                writer.Dispose();
                writer = null;
            }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            writer?.Dispose();
            writer = null;
        }
    }
}
