using System;
using System.Collections.Generic;
using System.Numerics;
using Redline.Engine;

namespace Redline.Game.Replay;

/// <summary>
/// The best run of the level driving beside the player: a see-through copy of the car the run was driven in
/// (its catalogue look with the spoiler and paint the run was driven with) that follows the poses the best run recorded, by race time from the start signal. It has no collider, no body and
/// no sound, is in no standings, and is hidden while the settings' ghost switch is off.
/// </summary>
public sealed class GhostCar : Behaviour
{
    /// <summary>How opaque the ghost is drawn.</summary>
    public float alpha = 0.45f;
    /// <summary>The pale blue the ghost's paint takes most of its colour from, so it reads as no real car.</summary>
    public Color tint = new(0.6f, 0.88f, 1f, 1f);
    public RaceRecording? run;
    public readonly RaceTracker tracker = new();
    GameObject? body;
    // Places in the recording's upgrade levels (see RaceRecording.upgrades): the two that show on a car.
    const int colorLevel = 1, spoilerLevel = 4;

    public override void FixedUpdate()
    {
        if (run is null) return;
        if (tracker.player is null && tracker.Link()) Build(LookOf(run, tracker));
        tracker.FixedStep(null);
    }

    /// <summary>The car the best run was driven in, from the race's catalogue; the player's own car when it is not there.</summary>
    static Transform LookOf(RaceRecording run, RaceTracker tracker)
    {
        var templates = tracker.race?.list?.vehicles;
        if (templates is not null && run.carNumber >= 0 && run.carNumber < templates.Length && templates[run.carNumber] is { } template)
            return template.transform;
        return tracker.player!.transform;
    }

    /// <summary>Copies the meshes of a car, placed as on the car, with see-through materials, its upgrades as the run had them.</summary>
    void Build(Transform car)
    {
        body = new GameObject("ghost car");
        body.transform.SetParent(transform, false);
        Matrix4x4.Invert(car.localToWorldMatrix, out var toCar);
        var modifier = car.gameObject.GetComponent<carModifier>();
        var spoiler = Shown(modifier is { spoilerUpgrade: true } ? modifier.L_spoilerUpgrade : null, spoilerLevel);
        var paints = modifier is { colorUpgrade: true } ? modifier.L_colorUpgrade : null;
        var paint = Shown(paints, colorLevel);
        foreach (var renderer in car.gameObject.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (renderer.mesh is null || renderer.material is null || !renderer.enabled) continue;
            if (!Drawn(renderer.transform, car, modifier, spoiler)) continue;
            var source = paint is not null && modifier!.car == renderer.gameObject ? paint : renderer.material;
            var local = renderer.transform.localToWorldMatrix * toCar;
            Matrix4x4.Decompose(local, out var scale, out var rotation, out var position);
            var part = new GameObject("ghost " + renderer.gameObject.name);
            part.transform.SetParent(body.transform, false);
            part.transform.localPosition = position;
            part.transform.localRotation = rotation;
            part.transform.localScale = scale;
            var copy = part.AddComponent<MeshRenderer>();
            copy.mesh = renderer.mesh;
            copy.castShadows = false;
            var m = new Material(source) { transparent = true, unlit = true, name = "ghost", mainTexture = null };
            var c = m.color;
            m.color = new Color(c.r * 0.3f + tint.r * 0.7f, c.g * 0.3f + tint.g * 0.7f, c.b * 0.3f + tint.b * 0.7f, alpha);
            m.emissionColor = Color.black;
            copy.material = m;
        }
        Place();
    }

    /// <summary>The part of <paramref name="levels"/> the run's upgrade level at <paramref name="index"/> shows (the nearest there is).</summary>
    T? Shown<T>(T?[]? levels, int index) where T : class
    {
        if (levels is null || levels.Length == 0 || run is null || index >= run.upgrades.Length) return null;
        return levels[Math.Clamp(run.upgrades[index], 0, levels.Length - 1)];
    }

    /// <summary>Whether a part of the car shows: switched on up to the car, the run's spoiler in place of the one the car stands with.</summary>
    static bool Drawn(Transform part, Transform car, carModifier? modifier, GameObject? spoiler)
    {
        for (var t = part; t is not null && t != car; t = t.parent)
        {
            var go = t.gameObject;
            if (spoiler is not null && Array.IndexOf(modifier!.L_spoilerUpgrade, go) >= 0)
            {
                if (go != spoiler) return false;
                continue;
            }
            if (!go.activeSelf) return false;
        }
        return true;
    }

    public override void LateUpdate()
    {
        // The race's physics waits for its count-down: the ghost stands on the grid before that.
        if (run is not null && tracker.player is null && tracker.Link()) Build(LookOf(run, tracker));
        if (body is null) return;
        var show = GameSettings.current.ghost;
        if (body.activeSelf != show) body.SetActive(show);
        if (show) Place();
    }

    void Place()
    {
        if (run is null || body is null) return;
        var pose = run.GhostAt(tracker.released ? tracker.raceSeconds : 0f);
        transform.position = pose.position;
        transform.rotation = pose.rotation;
    }
}
