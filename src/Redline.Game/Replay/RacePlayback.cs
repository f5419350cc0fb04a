using System;
using Redline.Engine;

namespace Redline.Game.Replay;

/// <summary>
/// Plays a recording back in the scene it was made in: the player's car gets the recorded commands of every
/// physics step, so every car drives where it drove. As the host's frame pacer it runs physics steps at the
/// replay's pace (one game frame per step), whatever frame rate the race was driven at: speed 0.25×, 1×, 2× or
/// 4×, and pause; unpaced, it runs one step per host step as fast as the machine goes. When the race is over the
/// way the recorder saw it end, it works out the result the same way the recorder did and raises
/// <see cref="ended"/>; <see cref="matches"/> tells whether the race came out as recorded.
/// </summary>
public sealed partial class RacePlayback : Behaviour, IPlayerCommandSource, IFramePacer, IFixedStepSystem
{
    public static readonly float[] speeds = { 0.25f, 1f, 2f, 4f };
    /// <summary>Most physics steps one real frame runs, so a stall never turns into a long catch-up.</summary>
    public const int maxFramesPerRealFrame = 16;

    public RaceRecording recording = new(0);
    public readonly RaceTracker tracker = new();
    /// <summary>The result of the replayed race, filled at the end.</summary>
    public readonly RaceRecording replayed = new(0);
    /// <summary>Whether steps follow real time (a window) or run one per host step (a check).</summary>
    public bool paced = true;
    public float speed = 1f;
    public bool paused;
    /// <summary>Runs the rest as fast as the machine goes, drawing now and then: the way back to the results.</summary>
    public bool skipToEnd;
    public const int skipFramesPerRealFrame = 240;
    /// <summary>Game frames played so far; each runs one physics step of the race once it has begun.</summary>
    public int played;
    int stepsPlayed;
    double budget;
    public bool done;
    public bool matches;
    /// <summary>Raised once at the end.</summary>
    public Action<RacePlayback>? ended;
    EngineHost? host;

    /// <summary>Seconds of the recording played so far.</summary>
    public float playedSeconds => stepsPlayed * RaceRecording.stepSeconds;
    public float totalSeconds => recording.seconds;

    /// <summary>Takes over the host's frames; the scene the recording was made in must be the one just loaded.</summary>
    public void Begin(EngineHost on, RaceRecording r)
    {
        host = on;
        recording = r;
        on.framePacer = this;
        on.AddFixedSystem(this);
        StartSmoothing(on);
    }

    /// <summary>After each physics step: a pause the recording holds before the next step happens here, as it did then.</summary>
    void IFixedStepSystem.FixedStep(float deltaTime)
    {
        if (done || stepsPlayed >= recording.stepCount || !recording.steps[stepsPlayed].paused) return;
        var race = tracker.race;
        if (race is null || !IsAlive(race) || race.countdownFlag) return;
        var cars = race.fullArray;
        var velocity = new System.Numerics.Vector3[cars.Length];
        var spin = new System.Numerics.Vector3[cars.Length];
        for (var k = 0; k < cars.Length; k++)
        {
            var b = IsAlive(cars[k]) ? cars[k].GetComponent<Rigidbody>() : null;
            velocity[k] = b?.velocity ?? default;
            spin[k] = b?.angularVelocity ?? default;
        }
        race.freezePlayers();
        race.unfreezePlayers();
        for (var k = 0; k < cars.Length; k++)
        {
            if ((IsAlive(cars[k]) ? cars[k].GetComponent<Rigidbody>() : null) is not { isKinematic: false } b) continue;
            b.velocity = velocity[k];
            b.angularVelocity = spin[k];
        }
    }

    public int FramesFor(float realSeconds)
    {
        if (done || paused) return 0;
        if (skipToEnd) return skipFramesPerRealFrame;
        if (!paced) return 1;
        budget += realSeconds * speed;
        var n = 0;
        while (n < maxFramesPerRealFrame && budget >= RaceRecording.stepSeconds)
        {
            budget -= RaceRecording.stepSeconds;
            n++;
        }
        if (n == maxFramesPerRealFrame) budget = 0;
        return n;
    }

    /// <summary>Every game frame of a replay is one physics step long.</summary>
    public float FrameSeconds(int index) => RaceRecording.stepSeconds;

    /// <summary>Steps then run at the new pace, from the next one; the budget starts empty.</summary>
    public void SetSpeed(float value)
    {
        speed = value;
        budget = 0;
    }

    public override void FixedUpdate()
    {
        if (done) return;
        stepsSeen++;
        if (tracker.player is null && tracker.Link())
        {
            tracker.player!.commandSource = this;
            if (tracker.recovery is not null) tracker.recovery.ignoreButton = true;
        }
        tracker.FixedStep(null);
        // Where the recorder stopped; a race that runs past the recorded steps came out otherwise.
        if (tracker.over || stepsPlayed >= recording.stepCount) Finish();
    }

    public void NextCommands(inputManager input)
    {
        if (stepsPlayed >= recording.stepCount)
        {
            input.vertical = input.horizontal = 0f;
            input.handbrake = input.boosting = input.recover = false;
            stepsPlayed++;
            return;
        }
        var c = recording.steps[stepsPlayed++];
        input.horizontal = c.horizontal;
        input.vertical = c.vertical;
        input.handbrake = c.handbrake;
        input.boosting = c.boosting;
        input.recover = c.recover;
    }

    public override void Update()
    {
        if (!done) played++;
    }

    void Finish()
    {
        done = true;
        tracker.WriteResult(replayed);
        matches = tracker.over && stepsPlayed == recording.stepCount && Same(replayed, recording);
        Release();
        ended?.Invoke(this);
    }

    /// <summary>The same standings, finish times and final poses.</summary>
    public static bool Same(RaceRecording a, RaceRecording b)
    {
        if (a.poseHash != b.poseHash || a.standings.Count != b.standings.Count) return false;
        for (var i = 0; i < a.standings.Count; i++)
        {
            var x = a.standings[i];
            var y = b.standings[i];
            if (x.name != y.name || x.finished != y.finished) return false;
            if (BitConverter.SingleToUInt32Bits(x.finishSeconds) != BitConverter.SingleToUInt32Bits(y.finishSeconds)) return false;
        }
        return true;
    }

    void Release()
    {
        if (host is not null && ReferenceEquals(host.framePacer, this)) host.framePacer = null;
        host?.RemoveFixedSystem(this);
        StopSmoothing();
        if (tracker.player is { } input && ReferenceEquals(input.commandSource, this)) input.commandSource = null;
        if (tracker.recovery is { } recovery) recovery.ignoreButton = false;
    }

    public override void OnDestroy() => Release();
}
