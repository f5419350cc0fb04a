using System.Collections.Generic;
using System.Numerics;
using Redline.Engine;

namespace Redline.Game;

/// <summary>
/// The best run of the level driving beside the player: a see-through copy of the car the run was driven in
/// (its catalogue look, without upgrades) that follows the poses the best run recorded, by race time from the start signal. It has no collider, no body and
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

    /// <summary>Copies the meshes of a car, placed as on the car, with see-through materials.</summary>
    void Build(Transform car)
    {
        body = new GameObject("ghost car");
        body.transform.SetParent(transform, false);
        Matrix4x4.Invert(car.localToWorldMatrix, out var toCar);
        foreach (var renderer in car.gameObject.GetComponentsInChildren<MeshRenderer>())
        {
            if (renderer.mesh is null || renderer.material is null || !renderer.enabled) continue;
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
            var m = new Material(renderer.material) { transparent = true, unlit = true, name = "ghost", mainTexture = null };
            var c = m.color;
            m.color = new Color(c.r * 0.3f + tint.r * 0.7f, c.g * 0.3f + tint.g * 0.7f, c.b * 0.3f + tint.b * 0.7f, alpha);
            m.emissionColor = Color.black;
            copy.material = m;
        }
        Place();
    }

    public override void LateUpdate()
    {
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
