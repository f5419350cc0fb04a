using System;
using System.Collections.Generic;

namespace Redline.Engine.Core;

/// <summary>
/// What a timed sequence waits for before it resumes. Waits hold no per-sequence state, so one cached
/// wait can serve every sequence and every loop round. Yielding null waits for the next frame.
/// </summary>
public sealed class Wait
{
    internal enum Kind { NextFrame, Seconds, Until, Sequence }

    internal readonly Kind kind;
    internal readonly double seconds;
    internal readonly Func<bool>? condition;
    internal readonly Sequence? other;

    Wait(Kind kind, double seconds = 0, Func<bool>? condition = null, Sequence? other = null)
    {
        this.kind = kind;
        this.seconds = seconds;
        this.condition = condition;
        this.other = other;
    }

    /// <summary>Resumes in the next frame.</summary>
    public static readonly Wait NextFrame = new(Kind.NextFrame);

    /// <summary>Resumes once this much scaled game time has passed; stands still at time scale 0.</summary>
    public static Wait Seconds(float seconds) => new(Kind.Seconds, seconds);

    /// <summary>Resumes in the first later frame in which the condition holds.</summary>
    public static Wait Until(Func<bool> condition) => new(Kind.Until, condition: condition);

    /// <summary>Resumes once another sequence has finished.</summary>
    public static Wait For(Sequence sequence) => new(Kind.Sequence, other: sequence);

    public float durationSeconds => (float)seconds;
}

/// <summary>A running timed sequence; it belongs to the behaviour that started it.</summary>
public sealed class Sequence
{
    // Tolerance for float frame times that add up to a wait's length.
    const double secondsTolerance = 1e-5;

    internal readonly Behaviour owner;
    readonly IEnumerator<Wait?> routine;
    readonly EngineHost host;
    Wait? current;
    double elapsed;
    long waitFrame;

    public bool isRunning { get; private set; }

    Sequence(Behaviour owner, IEnumerator<Wait?> routine, EngineHost host)
    {
        this.owner = owner;
        this.routine = routine;
        this.host = host;
    }

    internal static Sequence Start(Behaviour owner, IEnumerator<Wait?> routine)
    {
        var host = EngineHost.Require();
        var sequence = new Sequence(owner, routine, host);
        if (owner.isDestroyed || !owner.gameObject.activeInHierarchy)
        {
            Log.Warning($"A sequence of {owner.GetType().Name} on '{owner.gameObject.name}' was not started: the object is inactive");
            return sequence;
        }
        sequence.isRunning = true;
        owner.sequenceCount++;
        host.sequences.Add(sequence);
        sequence.Advance();
        return sequence;
    }

    /// <summary>Ends the sequence; it does not run further.</summary>
    public void Stop()
    {
        if (!isRunning) return;
        isRunning = false;
        owner.sequenceCount--;
    }

    internal void Tick()
    {
        if (!isRunning) return;
        var frame = host.time.frameCount;
        if (frame <= waitFrame) return;
        var w = current;
        bool ready;
        if (w is null || w.kind == Wait.Kind.NextFrame)
        {
            ready = true;
        }
        else if (w.kind == Wait.Kind.Seconds)
        {
            elapsed += host.time.frameDeltaTime;
            ready = elapsed + secondsTolerance >= w.seconds;
        }
        else if (w.kind == Wait.Kind.Until)
        {
            ready = SafeCondition(w.condition!);
        }
        else
        {
            ready = w.other is null || !w.other.isRunning;
        }
        if (ready) Advance();
    }

    bool SafeCondition(Func<bool> condition)
    {
        try
        {
            return condition();
        }
        catch (Exception e)
        {
            Lifecycle.ReportFault(owner, "sequence condition", e);
            Stop();
            return false;
        }
    }

    void Advance()
    {
        bool more;
        try
        {
            more = routine.MoveNext();
        }
        catch (Exception e)
        {
            Lifecycle.ReportFault(owner, "sequence", e);
            more = false;
        }
        if (!isRunning) return;
        if (!more)
        {
            Stop();
            return;
        }
        current = routine.Current;
        elapsed = 0;
        waitFrame = host.time.frameCount;
    }
}

/// <summary>Resumes the host's sequences once per frame, after Update.</summary>
internal sealed class SequenceRunner
{
    readonly List<Sequence> sequences = new(128);
    readonly EngineHost host;

    public SequenceRunner(EngineHost host) => this.host = host;

    public int count => sequences.Count;

    public void Add(Sequence sequence) => sequences.Add(sequence);

    public void Tick()
    {
        var count = sequences.Count;
        for (var i = 0; i < count; i++) sequences[i].Tick();
        sequences.RemoveAll(static s => !s.isRunning);
    }

    public void StopAllOf(Behaviour owner)
    {
        if (owner.sequenceCount == 0) return;
        foreach (var s in sequences)
            if (s.owner == owner) s.Stop();
    }
}
