using System;
using System.Collections.Generic;

namespace Redline.Engine.Diagnostics;

public enum LogLevel { Info, Warning, Error }

/// <summary>Receives every log line.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>The game's log: a fault goes here and the game carries on. Safe to call from any thread.</summary>
public static class Log
{
    static readonly List<ILogSink> sinks = new();
    static readonly object gate = new();

    public static void AddSink(ILogSink sink) { lock (gate) sinks.Add(sink); }
    public static void RemoveSink(ILogSink sink) { lock (gate) sinks.Remove(sink); }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        lock (gate)
        {
            foreach (var sink in sinks)
            {
                try { sink.Write(level, message); }
                catch (Exception) { /* a failing sink must not take the game down */ }
            }
        }
    }

    /// <summary>Collects the lines logged on the calling thread until disposed (for tests).</summary>
    public static CaptureLogSink Capture(LogLevel minimumLevel = LogLevel.Info)
    {
        var capture = new CaptureLogSink(minimumLevel);
        AddSink(capture);
        return capture;
    }

    /// <summary>The usual "2024-05-01 18:03:12.345 [Warning] text" form of a line.</summary>
    public static string Format(DateTime time, LogLevel level, string message)
        => $"{time:yyyy-MM-dd HH:mm:ss.fff} [{LevelName(level)}] {message}";

    public static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Info => "Info",
        LogLevel.Warning => "Warning",
        LogLevel.Error => "Error",
        _ => "Log",
    };
}
