using System;
using System.Numerics;
using Redline.Engine;

namespace Redline.Game.Replay;

// Smooth pictures. The cars move only at physics steps (50 a second), so a slowed replay would show each step for
// several pictures. Each game frame that ran a step keeps every car's pose and the camera's; each picture then
// draws them between the two kept poses around the moment the replay's clock shows, two steps back (the step
// after that moment may not have run yet). Only the picture moves: the cars, their bodies and the race are untouched.
public sealed partial class RacePlayback : IDrawnPoseSource, IFrameSystem
{
    /// <summary>Draws the cars and the camera between physics steps while the replay plays at its pace.</summary>
    public bool smooth = true;
    /// <summary>How far behind the replay's clock the picture is, in physics steps.</summary>
    public const float smoothingLagSteps = 2f;
    /// <summary>A car or camera that moved further than this in one kept pose was put somewhere (a recovery, a cut): drawn there at once.</summary>
    public const float jumpMetres = 8f;
    const int keptPoses = 8;

    int stepsSeen;
    Transform?[] drawn = Array.Empty<Transform?>();
    Vector3[] keptPosition = Array.Empty<Vector3>();
    Quaternion[] keptRotation = Array.Empty<Quaternion>();
    readonly Transform?[] keptCamera = new Transform?[keptPoses];
    readonly int[] keptStep = new int[keptPoses];
    int kept;
    EngineHost? smoothingHost;

    void StartSmoothing(EngineHost on)
    {
        smoothingHost = on;
        on.AddFrameSystem(this);
        on.render.AddPoseSource(this);
    }

    void StopSmoothing()
    {
        if (smoothingHost is not { } on) return;
        on.RemoveFrameSystem(this);
        on.render.RemovePoseSource(this);
        smoothingHost = null;
    }

    /// <summary>Physics-step time the picture shows now, in steps since the replay began (see <see cref="smoothingLagSteps"/>).</summary>
    public float shownStep => smoothingHost is { } on
        ? stepsSeen + (on.fixedStepProgress + (float)budget) / Time.fixedDeltaTime - smoothingLagSteps
        : stepsSeen;

    // After every game frame: keep the poses when a physics step ran in it.
    void IFrameSystem.Frame(float deltaTime, float unscaledDeltaTime)
    {
        if (done || tracker.race is not { } race || !IsAlive(race)) return;
        if (kept > 0 && keptStep[(kept - 1) % keptPoses] == stepsSeen) return;
        var cars = race.fullArray;
        // The camera's slot is the last.
        if (drawn.Length != cars.Length + 1)
        {
            drawn = new Transform?[cars.Length + 1];
            keptPosition = new Vector3[keptPoses * drawn.Length];
            keptRotation = new Quaternion[keptPoses * drawn.Length];
            kept = 0;
        }
        for (var k = 0; k < cars.Length; k++) drawn[k] = IsAlive(cars[k]) ? cars[k].transform : null;
        var slot = kept % keptPoses;
        var camera = Camera.main?.transform;
        keptCamera[slot] = camera;
        keptStep[slot] = stepsSeen;
        for (var k = 0; k < drawn.Length; k++)
        {
            var t = k < cars.Length ? drawn[k] : camera;
            if (t is null) continue;
            keptPosition[slot * drawn.Length + k] = t.position;
            keptRotation[slot * drawn.Length + k] = t.rotation;
        }
        kept++;
    }

    void IDrawnPoseSource.PrepareDraw(RenderState render)
    {
        if (!smooth || !paced || done || skipToEnd || kept < 2) return;
        var at = shownStep;
        // The newest kept pose at or before the shown moment, and the one after it.
        var newest = kept - 1;
        var oldest = Math.Max(0, kept - keptPoses);
        var a = newest;
        while (a > oldest && keptStep[a % keptPoses] > at) a--;
        if (a == newest) return;
        var b = a + 1;
        var (sa, sb) = (a % keptPoses, b % keptPoses);
        var t = Math.Clamp((at - keptStep[sa]) / Math.Max(1, keptStep[sb] - keptStep[sa]), 0f, 1f);
        var n = drawn.Length;
        var camera = Camera.main?.transform;
        for (var k = 0; k < n; k++)
        {
            var target = k < n - 1 ? drawn[k] : camera;
            if (target is null) continue;
            // A camera that changed between the two kept poses is a cut: nothing to draw between.
            if (k == n - 1 && (keptCamera[sa] != camera || keptCamera[sb] != camera)) continue;
            var pa = keptPosition[sa * n + k];
            var pb = keptPosition[sb * n + k];
            if (Vector3.DistanceSquared(pa, pb) > jumpMetres * jumpMetres) pa = pb;
            render.SetDrawnPose(target, Vector3.Lerp(pa, pb, t), Quat.Slerp(keptRotation[sa * n + k], keptRotation[sb * n + k], t));
        }
    }
}
