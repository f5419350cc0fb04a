using System;
using System.Collections.Generic;

namespace Redline.Engine.Diagnostics;

/// <summary>One captured log line.</summary>
public readonly record struct LogLine(LogLevel level, string message);

/// <summary>
/// Keeps the lines logged on the thread that created it, so tests running side by side on other
/// threads do not see each other's lines. Made by <see cref="Log.Capture"/>; disposing detaches it.
/// </summary>
public sealed class CaptureLogSink : ILogSink, IDisposable
{
    readonly int thread = Environment.CurrentManagedThreadId;
    readonly List<LogLine> captured = new();
    readonly List<string> messages = new();

    public readonly LogLevel minimumLevel;

    internal CaptureLogSink(LogLevel minimumLevel) => this.minimumLevel = minimumLevel;

    /// <summary>The captured messages, oldest first.</summary>
    public IReadOnlyList<string> lines => messages;

    /// <summary>The captured lines with their levels, oldest first.</summary>
    public IReadOnlyList<LogLine> entries => captured;

    public void Write(LogLevel level, string message)
    {
        if (level < minimumLevel || Environment.CurrentManagedThreadId != thread) return;
        captured.Add(new LogLine(level, message));
        messages.Add(message);
    }

    /// <summary>Whether a captured line (of the given level, if one is given) contains the text.</summary>
    public bool Contains(string text, LogLevel? level = null) => Count(text, level) > 0;

    /// <summary>How many captured lines (of the given level, if one is given) contain the text.</summary>
    public int Count(string text, LogLevel? level = null)
    {
        var count = 0;
        foreach (var line in captured)
            if ((level is null || line.level == level) && line.message.Contains(text, StringComparison.Ordinal)) count++;
        return count;
    }

    /// <summary>The captured messages of one level.</summary>
    public List<string> Lines(LogLevel level)
    {
        var found = new List<string>();
        foreach (var line in captured)
            if (line.level == level) found.Add(line.message);
        return found;
    }

    public void Clear()
    {
        captured.Clear();
        messages.Clear();
    }

    public void Dispose() => Log.RemoveSink(this);
}
