using System;

namespace Redline.Engine.Diagnostics;

/// <summary>Writes info lines to standard output and warnings and errors to standard error.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public LogLevel minimumLevel;

    public ConsoleLogSink(LogLevel minimumLevel = LogLevel.Info) => this.minimumLevel = minimumLevel;

    public void Write(LogLevel level, string message)
    {
        if (level < minimumLevel) return;
        var line = $"[{Log.LevelName(level)}] {message}";
        if (level == LogLevel.Info) Console.Out.WriteLine(line);
        else Console.Error.WriteLine(line);
    }
}
