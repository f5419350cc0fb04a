using System;
using System.Collections.Generic;
using Redline.Engine;

namespace Redline.Game.Replay;

/// <summary>The player's commands come from somewhere other than the controls: a replay's recorded ones.</summary>
public interface IPlayerCommandSource
{
    /// <summary>Sets the commands of this physics step on the player's driver input.</summary>
    void NextCommands(inputManager input);
}

/// <summary>Hears the player's commands of every physics step, after the driver input has read them.</summary>
public interface IPlayerCommandSink
{
    void CommandsRead(inputManager input);
}

/// <summary>
/// Follows one race for its recorder or its replay, the same way for both so their results compare: the race
/// clock from the start signal (physics steps since the cars were released), each car's finish time, the
/// player's splits and ghost poses, and at the end the standings, the player's lap times and the hash of the final poses.
/// </summary>
public sealed class RaceTracker
{
    public GameManager? race;
    public inputManager? player;
    /// <summary>The player's car's recovery, once the car is there.</summary>
    public CarRecovery? recovery;
    public bool released;
    bool sawFrozen;
    /// <summary>Physics steps since the start signal.</summary>
    public int raceSteps;
    float[] finishSeconds = Array.Empty<float>();
    inputManager?[] inputs = Array.Empty<inputManager?>();
    controller?[] controllers = Array.Empty<controller?>();
    /// <summary>Race seconds at which the first car crossed the line; NaN while none has.</summary>
    public float firstFinishSeconds = float.NaN;

    public float raceSeconds => raceSteps * RaceRecording.stepSeconds;

    /// <summary>
    /// The race is over for a recording: <see cref="RaceRecorder.tailSeconds"/> have passed since the first car
    /// crossed the line, or, in a race that goes on after its first finish (the quick race, the championship),
    /// since the player's car did.
    /// </summary>
    public bool over => !float.IsNaN(endSeconds) && raceSeconds >= endSeconds + RaceRecorder.tailSeconds;

    float endSeconds => playerIndex >= 0 && race is { setup.endsAtFirstFinish: false } ? finishSeconds[playerIndex] : firstFinishSeconds;
    int playerIndex = -1;

    /// <summary>Finds the race manager and the player's driver input once they exist; true when both do.</summary>
    public bool Link()
    {
        if (player is not null && Component.IsAlive(player)) return true;
        race = GameManager.Instance;
        var car = race?.RR;
        if (race is null || !Component.IsAlive(car)) return false;
        player = car!.GetComponent<inputManager>();
        recovery = car.GetComponent<CarRecovery>();
        var cars = race.fullArray;
        finishSeconds = new float[cars.Length];
        inputs = new inputManager?[cars.Length];
        controllers = new controller?[cars.Length];
        for (var k = 0; k < cars.Length; k++)
        {
            if (ReferenceEquals(cars[k], car.gameObject)) playerIndex = k;
            finishSeconds[k] = float.NaN;
            inputs[k] = cars[k].GetComponent<inputManager>();
            controllers[k] = cars[k].GetComponent<controller>();
        }
        return player is not null;
    }

    /// <summary>One physics step; the recording (when recording) gets the ghost pose and the splits.</summary>
    public void FixedStep(RaceRecording? recording)
    {
        if (race is null || !Component.IsAlive(race)) return;
        if (!released)
        {
            // The cars stand frozen from the race manager's first frame; the first free step is the start signal.
            if (race.countdownFlag) sawFrozen = true;
            else if (sawFrozen) released = true;
            if (!released) return;
        }
        var now = raceSeconds;
        for (var k = 0; k < controllers.Length; k++)
        {
            var c = controllers[k];
            if (c is not null && c.hasFinished && float.IsNaN(finishSeconds[k]))
            {
                finishSeconds[k] = now;
                if (float.IsNaN(firstFinishSeconds)) firstFinishSeconds = now;
            }
        }
        if (recording is not null && player is not null)
        {
            if (raceSteps % RaceRecording.ghostEverySteps == 0 && recording.ghostCount < recording.ghost.Length)
            {
                var t = player.transform;
                recording.ghost[recording.ghostCount++] = new GhostPose { position = t.position, rotation = t.rotation };
            }
            if (float.IsNaN(firstFinishSeconds)) MarkSplits(recording.splitSeconds, now);
        }
        raceSteps++;
    }

    /// <summary>Marks the split points the player's car has reached by <paramref name="now"/>.</summary>
    public void MarkSplits(float[] splits, float now)
    {
        if (player is null) return;
        var count = player.nodes.Count;
        if (count == 0) return;
        var node = player.currentNode;
        for (var i = 0; i < splits.Length && i < RaceRecording.splitShares.Length; i++)
        {
            if (!float.IsNaN(splits[i])) continue;
            // Only a node just past the point counts, so backing over the start line (the last nodes) marks nothing.
            var at = (int)(RaceRecording.splitShares[i] * count);
            if (node >= at && node < at + Math.Max(1, count / 8)) splits[i] = now;
        }
    }

    /// <summary>The result: standings (finishers by time, then the rest by progress), times and the pose hash.</summary>
    public void WriteResult(RaceRecording into)
    {
        into.standings.Clear();
        into.poseHash = 0;
        if (race is null) return;
        var cars = race.fullArray;
        var order = new List<int>(cars.Length);
        for (var k = 0; k < cars.Length; k++) order.Add(k);
        order.Sort((a, b) =>
        {
            var fa = TimeOf(finishSeconds, a);
            var fb = TimeOf(finishSeconds, b);
            if (!float.IsNaN(fa) || !float.IsNaN(fb))
            {
                if (float.IsNaN(fa)) return 1;
                if (float.IsNaN(fb)) return -1;
                var byTime = fa.CompareTo(fb);
                if (byTime != 0) return byTime;
            }
            else
            {
                var byNode = Node(b).CompareTo(Node(a));
                if (byNode != 0) return byNode;
            }
            return a.CompareTo(b);
        });
        foreach (var index in order)
        {
            var time = TimeOf(finishSeconds, index);
            into.standings.Add(new RaceStanding
            {
                name = controllers[index]?.carName ?? cars[index].name,
                finished = !float.IsNaN(time),
                finishSeconds = time,
            });
        }
        var playerIndex = Array.IndexOf(cars, race.RR?.gameObject);
        into.playerSeconds = playerIndex >= 0 ? TimeOf(finishSeconds, playerIndex) : float.NaN;
        into.won = playerIndex >= 0 && order.Count > 0 && order[0] == playerIndex && into.finished;
        // Outside the career each car counts its laps; the career's one lap is its finish.
        if (race.Laps(playerIndex) is { } laps) into.lapSeconds = laps.splits.ToArray();
        else into.lapSeconds = into.finished ? new[] { into.playerSeconds } : Array.Empty<float>();
        var poses = new GhostPose[cars.Length];
        for (var i = 0; i < cars.Length; i++)
            if (Component.IsAlive(cars[i])) poses[i] = new GhostPose { position = cars[i].transform.position, rotation = cars[i].transform.rotation };
        into.poseHash = RaceRecording.HashPoses(poses);

        static float TimeOf(float[] times, int index) => index < times.Length ? times[index] : float.NaN;
        int Node(int index) => index < inputs.Length && inputs[index] is { } input ? input.currentNode : 0;
    }
}
