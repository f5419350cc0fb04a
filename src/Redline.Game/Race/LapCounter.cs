using System;
using System.Collections.Generic;
using System.Numerics;

namespace Redline.Game.Race;

/// <summary>One gate across the track: a point on its line, the driving direction there and how far to each side it reaches.</summary>
public readonly record struct Checkpoint(Vector3 position, Vector3 direction, float halfWidth);

/// <summary>
/// Counts one car's laps over a track's checkpoints. Gate 0 stands on the finish line; the others follow it in
/// driving order. A lap counts when the car crosses the line forward having crossed every other gate forward, in
/// order, since the last: a cut across the infield misses a gate and counts nothing, and a car that backs over a
/// gate it has just crossed has to cross it again (backing over the line takes the lap it had just counted back).
/// The grid stands just past the line, so a car starts with gate 1 next.
/// </summary>
public sealed class LapCounter
{
    readonly Checkpoint[] gates;
    // Which side of the gate to cross next and of the gate behind it the car stood at the last step.
    float aheadSide, behindSide;
    bool started;

    /// <summary>The gate the car must cross next.</summary>
    public int next { get; private set; } = 1;
    /// <summary>Laps completed; below zero while a car that went backwards over the line is behind it.</summary>
    public int laps { get; private set; }
    /// <summary>Race seconds at which the lap under way began.</summary>
    public float lapStart { get; private set; }
    /// <summary>Seconds of each completed lap, in order.</summary>
    public readonly List<float> splits = new();

    public LapCounter(Checkpoint[] gates)
    {
        if (gates.Length < 2) throw new ArgumentException("a lap needs the line and at least one more gate", nameof(gates));
        this.gates = gates;
    }

    public int gateCount => gates.Length;
    public float lastLap => splits.Count > 0 ? splits[^1] : -1f;

    public float bestLap
    {
        get
        {
            var best = -1f;
            foreach (var s in splits)
                if (best < 0f || s < best) best = s;
            return best;
        }
    }

    /// <summary>
    /// Gates evenly spread along a loop of track nodes, gate 0 at node 0 (the finish line); each faces the driving
    /// direction at its node.
    /// </summary>
    public static Checkpoint[] Along(IReadOnlyList<Vector3> nodes, int count, float halfWidth)
    {
        var n = nodes.Count;
        count = Math.Clamp(count, 2, Math.Max(2, n));
        var gates = new Checkpoint[count];
        for (var i = 0; i < count; i++)
        {
            var at = (int)((long)i * n / count);
            var before = nodes[(at - 1 + n) % n];
            var after = nodes[(at + 1) % n];
            var d = new Vector3(after.X - before.X, 0f, after.Z - before.Z);
            d = d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : Vector3.UnitZ;
            gates[i] = new Checkpoint(nodes[at], d, halfWidth);
        }
        return gates;
    }

    /// <summary>
    /// One physics step of the car at <paramref name="position"/> at race time <paramref name="raceTime"/>: true when it
    /// completed a lap in this step.
    /// </summary>
    public bool Step(Vector3 position, float raceTime)
    {
        if (!started)
        {
            started = true;
            Look(position);
            return false;
        }
        var ahead = Side(next, position);
        var behind = Side(Behind, position);
        var lap = false;
        if (aheadSide < 0f && ahead >= 0f && Within(next, position))
        {
            if (next == 0)
            {
                laps++;
                if (laps >= 1)
                {
                    splits.Add(raceTime - lapStart);
                    lapStart = raceTime;
                    lap = true;
                }
            }
            next = (next + 1) % gates.Length;
            Look(position);
            return lap;
        }
        if (behindSide >= 0f && behind < 0f && Within(Behind, position))
        {
            next = Behind;
            if (next == 0)
            {
                // Back over the line: the lap it closed is open again.
                if (laps >= 1 && splits.Count > 0)
                {
                    lapStart -= splits[^1];
                    splits.RemoveAt(splits.Count - 1);
                }
                laps--;
            }
            Look(position);
            return false;
        }
        aheadSide = ahead;
        behindSide = behind;
        return false;
    }

    int Behind => (next - 1 + gates.Length) % gates.Length;

    void Look(Vector3 position)
    {
        aheadSide = Side(next, position);
        behindSide = Side(Behind, position);
    }

    float Side(int gate, Vector3 position)
    {
        var g = gates[gate];
        return (position.X - g.position.X) * g.direction.X + (position.Z - g.position.Z) * g.direction.Z;
    }

    bool Within(int gate, Vector3 position)
    {
        var g = gates[gate];
        var dx = position.X - g.position.X;
        var dz = position.Z - g.position.Z;
        // Across the gate: the distance along it, perpendicular to the driving direction.
        var across = MathF.Abs(dx * g.direction.Z - dz * g.direction.X);
        return across <= g.halfWidth;
    }
}
