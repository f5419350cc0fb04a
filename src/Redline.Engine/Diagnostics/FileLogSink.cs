using System;
using System.IO;
using System.Text;

namespace Redline.Engine.Diagnostics;

/// <summary>
/// Appends time-stamped lines to a log file, each written straight through so a crash keeps the lines
/// before it. A file that cannot be opened is reported on the console once and the sink writes nothing.
/// When writing fails (a full disk) the console gets one warning, lines are dropped while it lasts, and
/// logging resumes with a line counting the lost ones as soon as the file can be written again.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    static readonly UTF8Encoding utf8 = new(false);

    readonly object gate = new();
    readonly Func<string, Stream> open;
    readonly TextWriter console;
    Stream? stream;
    int lostLines;
    string? failure;
    bool disposed;

    /// <summary>The file this sink writes; null when it could not be opened.</summary>
    public string? path { get; }

    public FileLogSink(string? path = null) : this(path, OpenFile, Console.Error) { }

    /// <summary>With the way the file is opened and where the sink's own warnings go (tests give a failing disk).</summary>
    internal FileLogSink(string? path, Func<string, Stream> open, TextWriter console)
    {
        this.open = open;
        this.console = console;
        var target = path ?? DefaultPath();
        try
        {
            var directory = Path.GetDirectoryName(Path.GetFullPath(target));
            if (!string.IsNullOrEmpty(directory)) Directory.CreateDirectory(directory);
            stream = open(target);
            this.path = target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            console.WriteLine($"[Warning] The log file '{target}' cannot be opened ({e.Message}); logging to the console only");
        }
    }

    /// <summary>$XDG_STATE_HOME/redline/redline.log, ~/.local/state/redline/redline.log without it.</summary>
    public static string DefaultPath() => Path.Combine(UserPaths.StateDirectory(), "redline.log");

    // Unbuffered: every line goes to the file as it is written, and a failed write leaves nothing behind
    // in a buffer to fail again.
    static Stream OpenFile(string file) => new FileStream(file, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, 0);

    public void Write(LogLevel level, string message)
    {
        lock (gate)
        {
            if (path is null || disposed) return;
            var now = DateTime.Now;
            try
            {
                stream ??= open(path);
                // The failed write may have left half a line: the note starts on a line of its own.
                if (failure is not null)
                    WriteLine(Environment.NewLine + Log.Format(now, LogLevel.Warning, $"{lostLines} log line{(lostLines == 1 ? " was" : "s were")} lost while this file could not be written ({failure})"));
                WriteLine(Log.Format(now, level, message));
                failure = null;
                lostLines = 0;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                if (failure is null)
                {
                    failure = e.Message;
                    console.WriteLine($"[Warning] Writing the log file '{path}' failed ({e.Message}); lines are left out until it can be written again");
                }
                lostLines++;
                Close();
            }
        }
    }

    void WriteLine(string line)
    {
        stream!.Write(utf8.GetBytes(line + Environment.NewLine));
        stream.Flush();
    }

    void Close()
    {
        try { stream?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        stream = null;
    }

    public void Dispose()
    {
        lock (gate)
        {
            disposed = true;
            Close();
        }
    }
}
