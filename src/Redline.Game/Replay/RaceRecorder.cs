using System;
using Redline.Engine;

namespace Redline.Game.Replay;

/// <summary>
/// Records the race of the scene it was made in, from the scene's first frame: every frame's length, the
/// player's commands of every physics step, the player's pose every few steps, and the result. Its arrays are
/// sized for a twenty-minute race when it is made, so a frame of recording allocates nothing. The race ends for
/// it <see cref="tailSeconds"/> after the first car crosses the line; then <see cref="finished"/> is raised once.
/// </summary>
public sealed class RaceRecorder : Behaviour, IPlayerCommandSink
{
    /// <summary>Longest race a recording holds: twenty minutes of 60 frames and 50 physics steps a second.</summary>
    public const int maxFrames = 20 * 60 * 60 * 2, maxSteps = 20 * 60 * 50;
    /// <summary>
    /// Seconds of race recorded after the first car crosses the line: the finish and the cars at rest, ending
    /// before the result panel (1.5 s after the line) offers to watch it.
    /// </summary>
    public const float tailSeconds = 1f;

    public RaceRecording recording = new(0, 0);
    public readonly RaceTracker tracker = new();
    /// <summary>Raised once with the finished recording.</summary>
    public Action<RaceRecording>? finished;
    public bool done;
    bool overflowed;

    /// <summary>Makes the arrays; the header (seed, scene, level, kind) is the caller's to fill.</summary>
    public void Prepare(int frameCapacity = maxFrames, int stepCapacity = maxSteps)
        => recording = new RaceRecording(frameCapacity, stepCapacity);

    public override void FixedUpdate()
    {
        if (done) return;
        if (tracker.player is null && tracker.Link())
        {
            tracker.player!.commandSink = this;
            WriteCar();
        }
        tracker.FixedStep(recording);
    }

    void WriteCar()
    {
        recording.carNumber = Prefs.GetInt(PlayerProfile.selectedCar);
        var name = tracker.race?.RR?.carName ?? "";
        recording.carName = name;
        if (name.Length == 0) return;
        var keys = PlayerProfile.UpgradeKeys(name);
        recording.upgrades[0] = Prefs.GetInt(keys.engineUpgrade);
        recording.upgrades[1] = Prefs.GetInt(keys.colorUpgrade);
        recording.upgrades[2] = Prefs.GetInt(keys.handlingUpgrade);
        recording.upgrades[3] = Prefs.GetInt(keys.nitrusUpgrade);
        recording.upgrades[4] = Prefs.GetInt(keys.spoilerUpgrade);
        recording.upgrades[5] = Prefs.GetInt(keys.wheelUpgrade);
    }

    public void CommandsRead(inputManager input)
    {
        if (done) return;
        if (recording.stepCount >= recording.steps.Length)
        {
            overflowed = true;
            return;
        }
        recording.steps[recording.stepCount++] = new PlayerCommands
        {
            horizontal = input.horizontal,
            vertical = input.vertical,
            handbrake = input.handbrake,
            boosting = input.boosting,
        };
    }

    public override void Update()
    {
        if (done) return;
        // A paused frame moves nothing, but the pause froze the cars and the frame's Update still ran: it is kept.
        var paused = Time.timeScale <= 0f;
        var seconds = paused ? Time.unscaledDeltaTime : Time.deltaTime;
        if (seconds <= 0f && !paused) return;
        if (recording.frameCount >= recording.frameSeconds.Length)
        {
            overflowed = true;
            return;
        }
        recording.frameSeconds[recording.frameCount] = seconds;
        recording.frameRecovery[recording.frameCount] = false;
        recording.framePaused[recording.frameCount] = paused;
        recording.frameCount++;
        if (overflowed || float.IsNaN(tracker.firstFinishSeconds) || tracker.raceSeconds < tracker.firstFinishSeconds + tailSeconds) return;
        done = true;
        if (tracker.player is { } input && ReferenceEquals(input.commandSink, this)) input.commandSink = null;
        tracker.WriteResult(recording);
        recording.recordedAtUnixMs = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        finished?.Invoke(recording);
    }

    /// <summary>The recover button is read in the car's Update: by now the frame knows whether it was pressed.</summary>
    public override void LateUpdate()
    {
        if (done || recording.frameCount == 0 || tracker.recovery is not { recoverCommand: true }) return;
        recording.frameRecovery[recording.frameCount - 1] = true;
    }

    public override void OnDestroy()
    {
        if (tracker.player is { } input && ReferenceEquals(input.commandSink, this)) input.commandSink = null;
    }
}
