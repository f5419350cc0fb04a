using System;
using System.Globalization;
using Redline.Engine;

namespace Redline.Game.Replay;

/// <summary>
/// A level, or a quick race's track and laps, driven alone against the clock: the computer cars are taken off the grid before the race starts,
/// the clock runs from the start signal, each of the three split points of the first lap and each lap after it
/// compares the player's time with the best run's (ahead or behind), and a finish faster than the best run becomes the new best. The level's
/// result flow is not run, so no cash is paid and nothing unlocks.
/// </summary>
public sealed class TimeTrial : Behaviour
{
    /// <summary>Seconds a split stays on screen.</summary>
    public const float splitShowSeconds = 3f;

    public RaceRecording? best;
    public RaceRecorder? recorder;
    /// <summary>The split shown last (0..2), −1 before the first.</summary>
    public int lastSplit = -1;
    /// <summary>Player's time minus the best run's at the last split; negative is ahead, NaN without a best run.</summary>
    public float lastSplitDelta = float.NaN;
    public float lastSplitAt;
    public bool finished;
    public bool newBest;
    public string splitText = "";

    /// <summary>Sets the trial up in the scene that just loaded: the computer cars leave before anything runs.</summary>
    public void Begin(RaceRecording? bestRun, RaceRecorder raceRecorder)
    {
        best = bestRun;
        recorder = raceRecorder;
        ClearGrid();
    }

    /// <summary>Takes the computer cars off the grid of the scene just loaded, before anything of theirs runs.</summary>
    public static void ClearGrid()
    {
        foreach (var car in GameObject.FindGameObjectsWithTag("AI"))
        {
            car.SetActive(false);
            Destroy(car);
        }
    }

    /// <summary>A split difference as "+1.24" or "-0.50"; one that rounds to nothing is "+0.00", never "-0.00".</summary>
    public static string Delta(float seconds)
    {
        if (float.IsNaN(seconds)) return "";
        var hundredths = MathF.Round(seconds * 100f);
        return (hundredths >= 0f ? "+" : "-") + (MathF.Abs(hundredths) / 100f).ToString("0.00", CultureInfo.InvariantCulture);
    }

    public override void Update()
    {
        if (recorder is null) return;
        var tracker = recorder.tracker;
        var now = float.IsNaN(tracker.firstFinishSeconds) ? tracker.raceSeconds : tracker.firstFinishSeconds;
        var splits = recorder.recording.splitSeconds;
        for (var i = lastSplit + 1; i < splits.Length; i++)
        {
            if (float.IsNaN(splits[i])) break;
            lastSplit = i;
            lastSplitAt = now;
            var theirs = best is not null && i < best.splitSeconds.Length ? best.splitSeconds[i] : float.NaN;
            lastSplitDelta = splits[i] - theirs;
            splitText = $"SPLIT {i + 1}  {RaceClock.Text(splits[i])}  {Delta(lastSplitDelta)}".TrimEnd();
        }

        // Over laps, each lap done is told against the best run's same lap.
        var lapTimes = PlayerLaps()?.splits;
        for (var i = lapsShown; lapTimes is not null && i < lapTimes.Count; i++)
        {
            lapsShown = i + 1;
            lastSplitAt = now;
            var theirs = best is not null && i < best.lapSeconds.Length ? best.lapSeconds[i] : float.NaN;
            lastSplitDelta = lapTimes[i] - theirs;
            splitText = $"LAP {i + 1}  {RaceClock.Text(lapTimes[i])}  {Delta(lastSplitDelta)}".TrimEnd();
        }

        if (!finished && recorder.done)
        {
            finished = true;
            newBest = RaceReplays.current?.lastWasBest ?? false;
            // The best time is the records' as well: the HUD and the level screen show it. Outside the career it is
            // kept per track, direction and laps, with the best lap beside it, as a quick race's is.
            var time = recorder.recording.playerSeconds;
            var setup = RaceDefinition.Current();
            var key = RaceRecords.Key(setup);
            if (time > 0f) RecordsFile.current.Offer(key, time);
            if (!setup.isCareer && PlayerLaps() is { bestLap: > 0f } laps) RecordsFile.current.Offer(RaceRecords.LapKey(key), laps.bestLap);
        }
    }

    int lapsShown;

    // The player's lap counter, in a race of laps (outside the career); the player's car is the race's last.
    static LapCounter? PlayerLaps() => GameManager.Instance is { } race ? race.Laps(race.fullArray.Length - 1) : null;

    /// <summary>
    /// The laps of <paramref name="run"/> against <paramref name="best"/>'s ("LAPS  0:31.2 -0.40   0:30.8 +0.12"), for
    /// a run of more than one lap; "" otherwise.
    /// </summary>
    public static string LapsText(RaceRecording run, RaceRecording? best)
    {
        if (run.lapSeconds.Length < 2) return "";
        var text = new System.Text.StringBuilder("LAPS");
        for (var i = 0; i < run.lapSeconds.Length; i++)
        {
            var theirs = best is not null && i < best.lapSeconds.Length ? best.lapSeconds[i] : float.NaN;
            text.Append(i == 0 ? "  " : "   ").Append(RaceClock.Text(run.lapSeconds[i]));
            if (!float.IsNaN(theirs)) text.Append(' ').Append(Delta(run.lapSeconds[i] - theirs));
        }
        return text.ToString();
    }

    /// <summary>Whether the last split is still on screen.</summary>
    public bool splitShowing => lastSplit >= 0 && (recorder?.tracker.raceSeconds ?? 0f) - lastSplitAt < splitShowSeconds;
    /// <summary>The last split was ahead of the best run (or there is none to be behind).</summary>
    public bool splitAhead => !(lastSplitDelta > 0f);
}
