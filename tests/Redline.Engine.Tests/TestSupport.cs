/*
 * Supplies two helpers for engine tests. The log sink registers itself when constructed and must
 * be disposed to leave the static log; the behaviour turns each lifecycle callback into an entry
 * such as "r.Awake" in a list owned by the test.
 */
using System;
using System.Collections.Generic;
using System.Threading;
using Redline.Engine;

namespace Redline.Engine.Tests;

/// <summary>Collects the log lines written on the test's own thread.</summary>
sealed class ThreadLogSink : ILogSink, IDisposable
{
    /// <summary>
    /// Taken at construction, so the sink must be created on the thread that runs the code under
    /// test.
    /// </summary>
    readonly int thread = Environment.CurrentManagedThreadId;
    public readonly List<(LogLevel level, string message)> lines = new();

    public ThreadLogSink() => Log.AddSink(this);

    public void Write(LogLevel level, string message)
    {
        // The log is static, so lines from other threads can arrive here too. Dropping them keeps
        // the counts right and leaves the list with one writer.
        if (Environment.CurrentManagedThreadId == thread) lines.Add((level, message));
    }

    public int Count(LogLevel level, string contains)
        => lines.FindAll(l => l.level == level && l.message.Contains(contains, StringComparison.Ordinal)).Count;

    public void Dispose() => Log.RemoveSink(this);
}

/// <summary>Writes every lifecycle callback it receives into a shared journal.</summary>
class Recorder : Behaviour
{
    public List<string>? journal;
    public string label = "r";

    void Note(string what) => journal?.Add($"{label}.{what}");

    public override void Awake() => Note("Awake");
    public override void OnEnable() => Note("OnEnable");
    public override void Start() => Note("Start");
    public override void Update() => Note("Update");
    public override void FixedUpdate() => Note("FixedUpdate");
    public override void LateUpdate() => Note("LateUpdate");
    public override void OnDisable() => Note("OnDisable");
    public override void OnDestroy() => Note("OnDestroy");
}
