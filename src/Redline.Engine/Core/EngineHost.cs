using System;
using System.Collections.Generic;

namespace Redline.Engine.Core;

/// <summary>A system the host steps once per physics step, after every FixedUpdate.</summary>
public interface IFixedStepSystem
{
    void FixedStep(float deltaTime);
}

/// <summary>A system the host runs once per frame after LateUpdate (particles, tweens, audio).</summary>
public interface IFrameSystem
{
    void Frame(float deltaTime, float unscaledDeltaTime);
}

/// <summary>
/// Decides which game frames a real frame runs: a replay plays back the frame lengths it recorded, several per
/// real frame when fast, none while paused.
/// </summary>
public interface IFramePacer
{
    /// <summary>How many game frames this real frame of <paramref name="realSeconds"/> runs (0 draws the last one again).</summary>
    int FramesFor(float realSeconds);
    /// <summary>The length of game frame <paramref name="index"/> of those.</summary>
    float FrameSeconds(int index);
}

/// <summary>
/// Owns the scenes, the clock and the frame loop. <see cref="Step"/> advances exactly the unscaled time it is
/// given, so tests can take any step; a window loop caps long real frames before passing them on.
/// </summary>
public sealed partial class EngineHost : IDisposable
{
    [ThreadStatic] static EngineHost? current;

    /// <summary>Most frames run no more physics steps than this; the rest of the time is dropped.</summary>
    public const int maxFixedStepsPerFrame = 2000;

    readonly List<Behaviour?> running = new(256);
    int runningHoles;
    readonly List<Behaviour> pendingStarts = new();
    readonly List<EngineObject> destroyQueue = new();
    readonly List<IFixedStepSystem> fixedSystems = new();
    readonly List<IFrameSystem> frameSystems = new();
    double fixedAccumulator;
    bool disposed;

    internal readonly SceneSystem scenes;
    internal readonly SequenceRunner sequences;
    internal readonly TimeState time = new();

    /// <summary>The host's generator for Random.Range; seeded so a run can be replayed.</summary>
    public System.Random random;

    /// <summary>Invoked in the frame after LateUpdate and before end-of-frame work: where a window draws.</summary>
    public event Action? rendering;

    public EngineHost(SceneCatalog? catalog = null, int seed = 12345)
    {
        random = new System.Random(seed);
        scenes = new SceneSystem(this, catalog ?? new SceneCatalog());
        sequences = new SequenceRunner(this);
        current = this;
    }

    /// <summary>The host running on this thread, if any.</summary>
    public static EngineHost? Current => current;

    internal static EngineHost Require()
        => current ?? throw new InvalidOperationException("No EngineHost is running on this thread");

    public SceneCatalog catalog => scenes.Catalog;

    public bool quitRequested { get; internal set; }

    public event Action<Scene>? sceneLoaded
    {
        add => scenes.sceneLoaded += value;
        remove => scenes.sceneLoaded -= value;
    }

    /// <summary>Where new objects go: the scene being built, otherwise the active scene.</summary>
    internal Scene CreationScene => scenes.building ?? scenes.activeScene;

    public void MakeCurrent() => current = this;

    public void AddFixedSystem(IFixedStepSystem system) => fixedSystems.Add(system);
    public void RemoveFixedSystem(IFixedStepSystem system) => fixedSystems.Remove(system);
    public void AddFrameSystem(IFrameSystem system) => frameSystems.Add(system);
    public void RemoveFrameSystem(IFrameSystem system) => frameSystems.Remove(system);

    /// <summary>When set, it turns each real frame into the game frames to run (see <see cref="IFramePacer"/>).</summary>
    public IFramePacer? framePacer;

    /// <summary>Runs one frame of the given unscaled length (or the frames the <see cref="framePacer"/> makes of it).</summary>
    public void Step(float seconds)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        current = this;
        if (!(seconds >= 0f) || float.IsInfinity(seconds)) seconds = 0f;
        if (framePacer is not { } pacer)
        {
            RunFrame(seconds, true);
            return;
        }
        var frames = pacer.FramesFor(seconds);
        if (frames <= 0)
        {
            // Nothing moves: the picture is drawn again and scene changes asked for by a click still happen.
            rendering?.Invoke();
            EndOfFrame();
            return;
        }
        for (var i = 0; i < frames; i++)
        {
            var length = pacer.FrameSeconds(i);
            RunFrame(length >= 0f && !float.IsInfinity(length) ? length : 0f, i == frames - 1);
            // A frame may end the playback (or a scene load may drop the pacer): the rest runs as usual.
            if (!ReferenceEquals(framePacer, pacer)) break;
        }
    }

    void RunFrame(float seconds, bool draw)
    {
        time.BeginFrame(seconds);
        RunStarts();
        uiState?.NavigateFromInput();
        RunFixedSteps();
        RunUpdates(false);
        sequences.Tick();
        RunUpdates(true);
        for (var i = 0; i < frameSystems.Count; i++) frameSystems[i].Frame(time.deltaTime, time.unscaledDeltaTime);
        if (draw) rendering?.Invoke();
        EndOfFrame();
    }

    /// <summary>
    /// Drops the part of a physics step the clock has gathered, so the next physics step falls a whole step
    /// from now: a recorded race and its replay start from the same clock.
    /// </summary>
    public void ResetFixedClock() => fixedAccumulator = 0;

    /// <summary>
    /// While set, frames run no physics steps and the clock gathers nothing toward one: a race holds its physics
    /// until its count-down begins, so the race's first step is the same step at any frame rate. Clearing it
    /// starts the clock from a whole step.
    /// </summary>
    public bool fixedStepsHeld
    {
        get => fixedHeld;
        set
        {
            if (fixedHeld && !value) fixedAccumulator = 0;
            fixedHeld = value;
        }
    }
    bool fixedHeld;

    /// <summary>Scaled seconds the clock has gathered toward the next physics step (less than one step).</summary>
    public float fixedStepProgress => (float)fixedAccumulator;

    /// <summary>Runs whole frames of the given length for about the given time.</summary>
    public void Run(float seconds, float frameSeconds = 1f / 60f)
    {
        var frames = (int)MathF.Round(seconds / frameSeconds);
        StepFrames(Math.Max(frames, 1), frameSeconds);
    }

    public void StepFrames(int frames, float frameSeconds = 1f / 60f)
    {
        for (var i = 0; i < frames; i++) Step(frameSeconds);
    }

    void RunStarts()
    {
        CompactRunning();
        // Index loop: a Start may create objects whose Start runs in this same pass.
        for (var i = 0; i < pendingStarts.Count; i++)
        {
            var b = pendingStarts[i];
            b.pendingStart = false;
            if (b.isDestroyed || !b.live || b.started) continue;
            b.started = true;
            if (b.callbacks.start) Lifecycle.Call(b, static x => x.Start(), "Start");
        }
        pendingStarts.Clear();
    }

    void RunFixedSteps()
    {
        if (time.timeScale <= 0f || fixedHeld) return;
        var step = (double)time.fixedDeltaTime;
        if (step <= 0) return;
        fixedAccumulator += time.deltaTime;
        var steps = 0;
        while (fixedAccumulator + 1e-7 >= step)
        {
            fixedAccumulator -= step;
            time.inFixedStep = true;
            time.fixedTime += step;
            time.fixedStepCount++;
            try
            {
                var count = running.Count;
                for (var i = 0; i < count; i++)
                {
                    var b = running[i];
                    if (b is null || !b.started || !b.callbacks.fixedUpdate) continue;
                    Lifecycle.Call(b, static x => x.FixedUpdate(), "FixedUpdate");
                }
                for (var i = 0; i < fixedSystems.Count; i++) fixedSystems[i].FixedStep(time.fixedDeltaTime);
            }
            finally
            {
                time.inFixedStep = false;
            }
            if (++steps >= maxFixedStepsPerFrame)
            {
                fixedAccumulator = 0;
                break;
            }
        }
    }

    void RunUpdates(bool late)
    {
        CompactRunning();
        var count = running.Count;
        for (var i = 0; i < count; i++)
        {
            var b = running[i];
            if (b is null || !b.started) continue;
            if (late)
            {
                if (b.callbacks.lateUpdate) Lifecycle.Call(b, static x => x.LateUpdate(), "LateUpdate");
            }
            else if (b.callbacks.update)
            {
                Lifecycle.Call(b, static x => x.Update(), "Update");
            }
        }
    }

    void EndOfFrame()
    {
        // Destroys queued by OnDestroy callbacks run in the same pass.
        for (var i = 0; i < destroyQueue.Count; i++) destroyQueue[i].DestroyNow();
        destroyQueue.Clear();
        scenes.EndOfFrame();
        CompactRegistry();
    }

    internal void QueueDestroy(EngineObject obj)
    {
        if (!destroyQueue.Contains(obj)) destroyQueue.Add(obj);
    }

    internal void AddRunning(Behaviour b)
    {
        if (b.runIndex < 0)
        {
            b.runIndex = running.Count;
            running.Add(b);
        }
        if (!b.started && !b.pendingStart)
        {
            b.pendingStart = true;
            pendingStarts.Add(b);
        }
    }

    internal void RemoveRunning(Behaviour b)
    {
        if (b.runIndex < 0) return;
        running[b.runIndex] = null;
        b.runIndex = -1;
        runningHoles++;
    }

    void CompactRunning()
    {
        if (runningHoles == 0) return;
        var write = 0;
        for (var read = 0; read < running.Count; read++)
        {
            var b = running[read];
            if (b is null) continue;
            b.runIndex = write;
            running[write++] = b;
        }
        running.RemoveRange(write, running.Count - write);
        runningHoles = 0;
    }

    /// <summary>Number of behaviours currently receiving updates.</summary>
    public int runningBehaviourCount => running.Count - runningHoles;

    public void RequestQuit() => quitRequested = true;

    /// <summary>Destroys everything the host holds, with the usual callbacks.</summary>
    public void Dispose()
    {
        if (disposed) return;
        current = this;
        scenes.UnloadEverything();
        for (var i = 0; i < destroyQueue.Count; i++) destroyQueue[i].DestroyNow();
        destroyQueue.Clear();
        disposed = true;
        if (current == this) current = null;
    }
}
