using System;
using Redline.Engine;

namespace Redline.Game.Replay;

/// <summary>
/// Plays a recording back in the scene it was made in: it hands the host the recorded frame lengths (as the
/// host's frame pacer) and the player's car the recorded commands, so every car drives where it drove. Speed
/// 0.25×, 1×, 2× or 4×, and pause; unpaced, it plays one recorded frame per host step as fast as the machine
/// goes. After the last frame it works out the result the same way the recorder did and raises
/// <see cref="ended"/>; <see cref="matches"/> tells whether the race came out as recorded.
/// </summary>
public sealed partial class RacePlayback : Behaviour, IPlayerCommandSource, IFramePacer
{
    public static readonly float[] speeds = { 0.25f, 1f, 2f, 4f };
    /// <summary>Most recorded frames one real frame runs, so a stall never turns into a long catch-up.</summary>
    public const int maxFramesPerRealFrame = 16;

    public RaceRecording recording = new(0, 0);
    public readonly RaceTracker tracker = new();
    /// <summary>The result of the replayed race, filled at the end.</summary>
    public readonly RaceRecording replayed = new(0, 0);
    /// <summary>Whether frames follow real time (a window) or run one per host step (a check).</summary>
    public bool paced = true;
    public float speed = 1f;
    public bool paused;
    /// <summary>Runs the rest as fast as the machine goes, drawing now and then: the way back to the results.</summary>
    public bool skipToEnd;
    public const int skipFramesPerRealFrame = 240;
    /// <summary>Recorded frames played so far.</summary>
    public int played;
    int stepsPlayed;
    int batchStart;
    double budget;
    public bool done;
    public bool matches;
    /// <summary>Raised once after the last frame.</summary>
    public Action<RacePlayback>? ended;
    EngineHost? host;

    /// <summary>Seconds of the recording played so far.</summary>
    public float playedSeconds { get; private set; }
    public float totalSeconds { get; private set; }

    /// <summary>Takes over the host's frames; the scene the recording was made in must be the one just loaded.</summary>
    public void Begin(EngineHost on, RaceRecording r)
    {
        host = on;
        recording = r;
        totalSeconds = 0f;
        for (var i = 0; i < r.frameCount; i++) totalSeconds += r.frameSeconds[i];
        on.framePacer = this;
        StartSmoothing(on);
    }

    public int FramesFor(float realSeconds)
    {
        if (done || paused) return 0;
        batchStart = played;
        var left = recording.frameCount - played;
        if (left <= 0) return 0;
        if (skipToEnd) return Math.Min(left, skipFramesPerRealFrame);
        if (!paced) return 1;
        budget += realSeconds * speed;
        var n = 0;
        // Paused frames show nothing new: they pass without taking any of the real time.
        while (n < left && n < maxFramesPerRealFrame && (recording.framePaused[played + n] || budget >= recording.frameSeconds[played + n]))
        {
            if (!recording.framePaused[played + n]) budget -= recording.frameSeconds[played + n];
            n++;
        }
        if (n == maxFramesPerRealFrame) budget = 0;
        return n;
    }

    public float FrameSeconds(int index)
    {
        var i = batchStart + index;
        if (i >= recording.frameCount) return 0f;
        // Between two frames, as the pause's buttons are pressed between frames.
        if (recording.framePaused[i] != timeStopped)
        {
            if (recording.framePaused[i]) StopTime();
            else StartTime();
        }
        return recording.frameSeconds[i];
    }

    bool timeStopped;
    bool pauseFroze;
    Rigidbody?[] pausedBodies = Array.Empty<Rigidbody?>();
    System.Numerics.Vector3[] pausedVelocity = Array.Empty<System.Numerics.Vector3>();
    System.Numerics.Vector3[] pausedSpin = Array.Empty<System.Numerics.Vector3>();

    /// <summary>The race's pause button: the racing cars keep their motion aside and freeze, and time stops.</summary>
    void StopTime()
    {
        timeStopped = true;
        var race = tracker.race;
        pauseFroze = race is not null && IsAlive(race) && !race.countdownFlag;
        if (pauseFroze)
        {
            var cars = race!.fullArray;
            pausedBodies = new Rigidbody?[cars.Length];
            pausedVelocity = new System.Numerics.Vector3[cars.Length];
            pausedSpin = new System.Numerics.Vector3[cars.Length];
            for (var k = 0; k < cars.Length; k++)
            {
                pausedBodies[k] = IsAlive(cars[k]) ? cars[k].GetComponent<Rigidbody>() : null;
                pausedVelocity[k] = pausedBodies[k]?.velocity ?? default;
                pausedSpin[k] = pausedBodies[k]?.angularVelocity ?? default;
            }
        }
        race?.freezePlayers();
        Time.timeScale = 0f;
    }

    /// <summary>Its resume: time runs again and the cars the pause froze go on with the motion they had.</summary>
    void StartTime()
    {
        timeStopped = false;
        Time.timeScale = 1f;
        if (!pauseFroze) return;
        pauseFroze = false;
        var race = tracker.race;
        if (race is null || !IsAlive(race)) return;
        race.unfreezePlayers();
        for (var k = 0; k < pausedBodies.Length; k++)
        {
            if (pausedBodies[k] is not { isKinematic: false } b || !IsAlive(b)) continue;
            b.velocity = pausedVelocity[k];
            b.angularVelocity = pausedSpin[k];
        }
    }

    /// <summary>Frames then run the recorded way, from the next one; the budget starts empty.</summary>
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
    }

    public void NextCommands(inputManager input)
    {
        if (stepsPlayed >= recording.stepCount)
        {
            input.vertical = input.horizontal = 0f;
            input.handbrake = input.boosting = false;
            stepsPlayed++;
            return;
        }
        var c = recording.steps[stepsPlayed++];
        input.horizontal = c.horizontal;
        input.vertical = c.vertical;
        input.handbrake = c.handbrake;
        input.boosting = c.boosting;
    }

    public override void Update()
    {
        if (done) return;
        if (played < recording.frameCount && recording.frameRecovery[played]) tracker.recovery?.RequestRecovery();
        played++;
        playedSeconds += Time.unscaledDeltaTime * (timeStopped ? 0f : 1f);
        if (played < recording.frameCount) return;
        Finish();
    }

    void Finish()
    {
        done = true;
        tracker.WriteResult(replayed);
        matches = stepsPlayed == recording.stepCount && Same(replayed, recording);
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
        if (timeStopped)
        {
            timeStopped = false;
            Time.timeScale = 1f;
        }
        if (host is not null && ReferenceEquals(host.framePacer, this)) host.framePacer = null;
        StopSmoothing();
        if (tracker.player is { } input && ReferenceEquals(input.commandSource, this)) input.commandSource = null;
        if (tracker.recovery is { } recovery) recovery.ignoreButton = false;
    }

    public override void OnDestroy() => Release();
}
