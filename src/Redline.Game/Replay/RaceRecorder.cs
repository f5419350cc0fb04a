using System;
using Redline.Engine;

namespace Redline.Game.Replay;

/// <summary>
/// Records the race of the scene it was made in, from the race's first physics step (the count-down's): the
/// player's commands of every physics step, the player's pose every few steps, and the result. Nothing of the
/// drawn frames goes in: the race depends only on the steps and their commands. Its arrays are sized for a
/// twenty-minute race when it is made, so a step of recording allocates nothing. The race ends for it
/// <see cref="tailSeconds"/> after the first car crosses the line, at a physics step; then <see cref="finished"/>
/// is raised once.
/// </summary>
public sealed class RaceRecorder : Behaviour, IPlayerCommandSink
{
    /// <summary>Longest race a recording holds: twenty minutes of 50 physics steps a second.</summary>
    public const int maxSteps = 20 * 60 * 50;
    /// <summary>
    /// Seconds of race recorded after the first car crosses the line: the finish and the cars at rest, ending
    /// before the result panel (1.5 s after the line) offers to watch it.
    /// </summary>
    public const float tailSeconds = 1f;

    public RaceRecording recording = new(0);
    public readonly RaceTracker tracker = new();
    /// <summary>Raised once with the finished recording.</summary>
    public Action<RaceRecording>? finished;
    public bool done;
    bool overflowed;

    /// <summary>Makes the arrays; the header (seed, scene, level, kind) is the caller's to fill.</summary>
    public void Prepare(int stepCapacity = maxSteps) => recording = new RaceRecording(stepCapacity);

    public override void FixedUpdate()
    {
        if (done) return;
        if (tracker.player is null && tracker.Link())
        {
            tracker.player!.commandSink = this;
            WriteCar();
        }
        tracker.FixedStep(recording);
        // The race ends before this step's commands are read: the replay stops at the same place.
        if (overflowed || !tracker.over) return;
        done = true;
        if (tracker.player is { } input && ReferenceEquals(input.commandSink, this)) input.commandSink = null;
        tracker.WriteResult(recording);
        recording.recordedAtUnixMs = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        finished?.Invoke(recording);
    }

    void WriteCar()
    {
        recording.carNumber = Prefs.GetInt(PlayerProfile.selectedCar);
        // A cup's race replays as the race it is; the recording says which of the cup's it was.
        recording.cupRound = tracker.race?.setup.mode == RaceMode.championship ? Championship.round + 1 : 0;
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
            recover = input.recover,
            paused = PausedBefore(),
        };
    }

    int freezesSeen = -1;

    // A pause freezes the racing cars between two steps and the resume lets them go: the step after is marked.
    bool PausedBefore()
    {
        if (tracker.race is not { } race || !IsAlive(race)) return false;
        var first = freezesSeen < 0;
        var paused = !first && race.freezes != freezesSeen && !race.countdownFlag;
        freezesSeen = race.freezes;
        return paused;
    }

    public override void OnDestroy()
    {
        if (tracker.player is { } input && ReferenceEquals(input.commandSink, this)) input.commandSink = null;
    }
}
