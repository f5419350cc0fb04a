using System;
using System.Collections.Generic;
using System.Numerics;

namespace Redline.Game.Replay;

/// <summary>What kind of run a recording holds.</summary>
public enum RaceKind : byte
{
    /// <summary>A level raced against the computer cars.</summary>
    Race = 0,
    /// <summary>A level driven alone against the clock.</summary>
    TimeTrial = 1,
}

/// <summary>The player's commands of one physics step, as the car's inputManager produced them.</summary>
public struct PlayerCommands
{
    /// <summary>The recover button asked for the car to be put back on the road before this step.</summary>
    public bool recover;
    /// <summary>
    /// The race was paused (and resumed) before this step: the pause froze the racing cars and gave them their
    /// motion back, and a replay does the same before the same step.
    /// </summary>
    public bool paused;
    /// <summary>Steering, −1 (left) to 1 (right).</summary>
    public float horizontal;
    /// <summary>Throttle, −1 to 1; below 0 it brakes, then reverses.</summary>
    public float vertical;
    public bool handbrake;
    public bool boosting;
}

/// <summary>Where the player's car stood at one moment of a run: what a ghost shows.</summary>
public struct GhostPose
{
    public Vector3 position;
    public Quaternion rotation;
}

/// <summary>One car of the final standings, leader first.</summary>
public sealed class RaceStanding
{
    public string name = "";
    public bool finished;
    /// <summary>Race seconds from the start signal to the line; NaN for a car that did not cross it.</summary>
    public float finishSeconds = float.NaN;
}

/// <summary>
/// Everything that decides one race, and what came of it: the seed, the level, the player's car and its
/// upgrades, the player's commands of every physics step from the count-down on, recoveries among them (the
/// computer cars follow from those; how long the drawn frames were does not matter), the player's pose every few
/// steps for ghosts, and the standings, finish times and a hash of every car's final pose, which a replay must
/// reproduce.
/// </summary>
public sealed class RaceRecording
{
    /// <summary>Physics steps between two ghost poses: five steps are 0.1 s of race.</summary>
    public const int ghostEverySteps = 5;
    /// <summary>Split points along the lap, as shares of the track's node list.</summary>
    public static readonly float[] splitShares = { 0.25f, 0.5f, 0.75f };

    /// <summary>The designer data (and simulation) the race ran on; another one cannot replay it.</summary>
    public ulong dataHash;
    public int seed;
    public string sceneName = "";
    /// <summary>The level index ("Activity") the race ran as.</summary>
    public int level;
    public RaceKind kind;
    /// <summary>The championship race the run was (1 for the cup's first), or 0 for a race outside a cup.</summary>
    public int cupRound;
    /// <summary>The player's car: its number in the catalogue ("selectedCar") and its name.</summary>
    public int carNumber;
    public string carName = "";
    /// <summary>The car's six upgrade levels: engine, colour, handling, nitro, spoiler, wheels.</summary>
    public int[] upgrades = new int[upgradeCount];
    public const int upgradeCount = 6;
    /// <summary>When the race was driven, milliseconds since 1970 (UTC).</summary>
    public long recordedAtUnixMs;

    // The streams are arrays sized up front and a count: recording a step writes into them and allocates nothing.
    public PlayerCommands[] steps;
    public int stepCount;
    public GhostPose[] ghost;
    public int ghostCount;

    /// <summary>Race seconds at which the player's car passed each split point; NaN for one not reached.</summary>
    public float[] splitSeconds = { float.NaN, float.NaN, float.NaN };
    /// <summary>Seconds of each lap the player's car completed, in order: a one-lap race of the career holds its finish time.</summary>
    public float[] lapSeconds = Array.Empty<float>();
    public readonly List<RaceStanding> standings = new();
    /// <summary>The player's time from the start signal to the line; NaN when the player did not finish.</summary>
    public float playerSeconds = float.NaN;
    /// <summary>The player crossed the line first.</summary>
    public bool won;
    /// <summary>FNV-1a hash of every race car's final position and rotation, in the race manager's order.</summary>
    public ulong poseHash;

    public RaceRecording(int stepCapacity = 0)
    {
        steps = new PlayerCommands[stepCapacity];
        ghost = new GhostPose[stepCapacity / ghostEverySteps + 1];
    }

    /// <summary>Seconds of race the recording holds, count-down included: one physics step is 0.02 s.</summary>
    public float seconds => stepCount * stepSeconds;
    /// <summary>The physics step every recording is made and played at.</summary>
    public const float stepSeconds = 0.02f;

    /// <summary>Whether the player finished the run.</summary>
    public bool finished => !float.IsNaN(playerSeconds);

    /// <summary>The player's pose at <paramref name="raceSeconds"/> after the start signal, between the two nearest samples.</summary>
    public GhostPose GhostAt(float raceSeconds)
    {
        if (ghostCount == 0) return new GhostPose { rotation = Quaternion.Identity };
        var at = raceSeconds / (ghostEverySteps * 0.02f);
        if (!(at > 0f)) return ghost[0];
        var i = (int)at;
        if (i >= ghostCount - 1) return ghost[ghostCount - 1];
        var t = at - i;
        var a = ghost[i];
        var b = ghost[i + 1];
        return new GhostPose { position = Vector3.Lerp(a.position, b.position, t), rotation = Redline.Engine.Core.Quat.Slerp(a.rotation, b.rotation, t) };
    }

    /// <summary>The hash a replay compares: every car's position and rotation, bit for bit, in order.</summary>
    public static ulong HashPoses(ReadOnlySpan<GhostPose> poses)
    {
        var hash = 14695981039346656037UL;
        foreach (var p in poses)
        {
            hash = Mix(hash, p.position.X);
            hash = Mix(hash, p.position.Y);
            hash = Mix(hash, p.position.Z);
            hash = Mix(hash, p.rotation.X);
            hash = Mix(hash, p.rotation.Y);
            hash = Mix(hash, p.rotation.Z);
            hash = Mix(hash, p.rotation.W);
        }
        return hash;
    }

    static ulong Mix(ulong hash, float value)
    {
        var bits = BitConverter.SingleToUInt32Bits(value);
        for (var i = 0; i < 4; i++)
        {
            hash ^= (bits >> (8 * i)) & 0xFF;
            hash *= 1099511628211UL;
        }
        return hash;
    }

    /// <summary>The finish order and times as one line per car, for the console and for comparing two runs.</summary>
    public string DescribeResult()
    {
        var lines = new System.Text.StringBuilder();
        for (var i = 0; i < standings.Count; i++)
        {
            var s = standings[i];
            var time = float.IsNaN(s.finishSeconds) ? "-" : s.finishSeconds.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + " s";
            lines.Append(System.Globalization.CultureInfo.InvariantCulture, $"{i + 1}. {s.name} {time}\n");
        }
        lines.Append(System.Globalization.CultureInfo.InvariantCulture, $"poses {poseHash:x16}\n");
        return lines.ToString();
    }
}
