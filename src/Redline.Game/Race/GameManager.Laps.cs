using System;
using System.Numerics;
using Redline.Engine;

namespace Redline.Game.Race;

// Laps outside the career: each car's counter over the track's checkpoints decides its finish.
public partial class GameManager
{
    /// <summary>Gates of a lap counter, evenly along the path.</summary>
    public int checkpointCount = 8;
    /// <summary>Metres to each side of the path's line a checkpoint reaches.</summary>
    public float checkpointHalfWidth = 25f;

    // Per car of fullArray outside the career: its laps over the checkpoints; empty in the career, whose one lap
    // ends at the finish volume.
    LapCounter?[] m_laps = Array.Empty<LapCounter?>();
    bool m_lapsReady;

    /// <summary>The lap counter of the car at this place of fullArray; null in the career or before the start.</summary>
    public LapCounter? Laps(int car) => car >= 0 && car < m_laps.Length ? m_laps[car] : null;

    /// <summary>The laps the race runs.</summary>
    public int lapCount => Math.Max(1, setup.laps);

    void CountLaps()
    {
        if (setup.endsAtFirstFinish) return;
        if (!m_lapsReady) SetUpLaps();
        for (var k = 0; k < m_laps.Length; k++)
        {
            var counter = m_laps[k];
            if (counter is null || m_finishOrder[k] != 0 || !IsAlive(fullArray[k])) continue;
            if (!counter.Step(fullArray[k].transform.position, raceTime) || counter.laps < lapCount) continue;
            var c = m_controllers[k];
            if (c is not null) c.hasFinished = true;
            RecordFinish(k);
        }
    }

    void SetUpLaps()
    {
        m_lapsReady = true;
        var path = GameObject.FindWithTag("path")?.GetComponent<trackWaypoints>();
        if (path is null || path.nodes.Count < 3)
        {
            Log.Error("GameManager: the track has no path to count laps on; the race ends at the finish line");
            return;
        }
        var points = new Vector3[path.nodes.Count];
        for (var i = 0; i < points.Length; i++) points[i] = path.nodes[i].position;
        var gates = LapCounter.Along(points, checkpointCount, checkpointHalfWidth);
        m_laps = new LapCounter?[fullArray.Length];
        for (var k = 0; k < m_laps.Length; k++)
        {
            m_laps[k] = new LapCounter(gates);
            // The way to the finish is every lap of it.
            var progress = m_progress[k];
            if (progress is not null && progress.hasPath) progress.finishMetres += (lapCount - 1) * progress.length;
        }
    }
}
