using System;
using Redline.Engine;

namespace Redline.Game.Vehicle;

/// <summary>
/// The player's car effects: skid marks and skid sound while the handbrake is held, tyre smoke while the rear
/// wheels slip, brake lights, and nitro flames while boosting. Idle on cars tagged "AI".
/// </summary>
/// <remarks>
/// A car template carries it on its root object beside controller and inputManager, with the designer fields
/// below pointing at components on the car's own children (Instantiate points them at the copy's). Every
/// effect is switched only when its state changes; at set-up all of them are switched off, so emitters that
/// come alive playing and trails that come alive emitting start quiet, on AI cars too.
/// </remarks>
public class carEffects : Behaviour
{
    /// <summary>Emission colour of lit brake lights: red (1, 0, 0, 1) times 5 in all four components.</summary>
    public static readonly Color litEmission = Color.red * 5f;
    public static readonly Color darkEmission = Color.black;
    public const string emissionProperty = "_EmissionColor";

    /// <summary>
    /// Designer: the brake lights' material, the one the car's brake-light MeshRenderers use; its "_EmissionColor"
    /// is switched. Templates share materials between copies, so at set-up the player's car takes its own copy
    /// and puts it on every renderer of the car that used the shared one.
    /// </summary>
    public Material? brakeLights;

    /// <summary>
    /// Designer: the skid sound, an AudioSource on a child of the car with the skid clip, loop on, playOnAwake off,
    /// spatialBlend 1. (Not on the object that carries the engine audio.)
    /// </summary>
    public AudioSource? skidClip;

    /// <summary>
    /// Designer: one skid-mark TrailRenderer per marking wheel (the rear ones at least), each on a child of the car
    /// at that tyre's contact patch, emitting off, with a dark material and a life (time) of several seconds.
    /// </summary>
    public TrailRenderer[] tireMarks = Array.Empty<TrailRenderer>();

    /// <summary>
    /// Designer: tyre smoke ParticleSystems at the rear wheels, loop on, playOnAwake off, world simulation space,
    /// maxParticles enough for 2000 per second over their lifetime; the rate is set here while they run.
    /// </summary>
    public ParticleSystem[] smoke = Array.Empty<ParticleSystem>();

    /// <summary>Designer: nitro flame ParticleSystems at the exhausts, pointing backwards, loop on, playOnAwake off, additive.</summary>
    public ParticleSystem[] nitrusSmoke = Array.Empty<ParticleSystem>();

    /// <summary>Set-up: the car's controller.</summary>
    public controller? controller;

    /// <summary>Set-up: the car's driver input.</summary>
    public inputManager? IM;

    /// <summary>Smoke is running.</summary>
    public bool smokeFlag;
    /// <summary>Brake lights are lit.</summary>
    public bool lightsFlag;
    /// <summary>Skid marks are being drawn.</summary>
    public bool tireMarksFlag;

    bool missingReported;

    public override void Start()
    {
        // Particle systems and trails come alive playing by default; the effects start off, as the flags say.
        SwitchAllOff();
        if (CompareTag("AI")) return;
        controller = GetComponent<controller>();
        IM = GetComponent<inputManager>();
        OwnBrakeLights();
    }

    void SwitchAllOff()
    {
        foreach (var system in smoke) system?.Stop();
        foreach (var system in nitrusSmoke) system?.Stop();
        foreach (var trail in tireMarks)
            if (trail is not null) trail.emitting = false;
        skidClip?.Stop();
    }

    public override void FixedUpdate()
    {
        if (CompareTag("AI")) return;
        if (controller is null || IM is null || controller.isDestroyed || IM.isDestroyed)
        {
            if (!missingReported)
            {
                missingReported = true;
                Log.Error($"carEffects on '{name}' has no controller or inputManager beside it; its effects stay off");
            }
            return;
        }
        chectDrift();
        activateSmoke();
        activateLights();
    }

    /// <summary>Skid marks follow the handbrake button, not the measured slip.</summary>
    public void chectDrift()
    {
        if (IM is null) return;
        if (IM.handbrake) startEmitter();
        else stopEmitter();
    }

    public void activateSmoke()
    {
        if (controller is null) return;
        if (controller.playPauseSmoke) startSmoke();
        else stopSmoke();
        if (!smokeFlag) return;
        var rate = SmokeRate(controller.KPH);
        foreach (var system in smoke)
            if (system is not null) system.emissionRate = rate;
    }

    /// <summary>Particles per second: ten per whole km/h, at most 2000.</summary>
    public static float SmokeRate(float kph) => MathF.Min(10f * MathF.Truncate(kph), 2000f);

    /// <summary>Lit while braking or reversing, and whenever the car stands or creeps at 1 km/h or less.</summary>
    public void activateLights()
    {
        if (controller is null || IM is null) return;
        if (IM.vertical < 0f || controller.KPH <= 1f) turnLightsOn();
        else turnLightsOff();
    }

    public void startSmoke()
    {
        if (smokeFlag) return;
        foreach (var system in smoke) system?.Play();
        smokeFlag = true;
    }

    public void stopSmoke()
    {
        if (!smokeFlag) return;
        foreach (var system in smoke) system?.Stop();
        smokeFlag = false;
    }

    public void startEmitter()
    {
        if (tireMarksFlag) return;
        foreach (var trail in tireMarks)
            if (trail is not null) trail.emitting = true;
        skidClip?.Play();
        tireMarksFlag = true;
    }

    public void stopEmitter()
    {
        if (!tireMarksFlag) return;
        foreach (var trail in tireMarks)
            if (trail is not null) trail.emitting = false;
        skidClip?.Stop();
        tireMarksFlag = false;
    }

    public void turnLightsOn()
    {
        if (lightsFlag) return;
        brakeLights?.SetColor(emissionProperty, litEmission);
        lightsFlag = true;
    }

    public void turnLightsOff()
    {
        if (!lightsFlag) return;
        brakeLights?.SetColor(emissionProperty, darkEmission);
        lightsFlag = false;
    }

    /// <summary>Nitro flames on; sets the controller's nitrusFlag. Does nothing while they already play.</summary>
    public void startNitrusEmitter()
    {
        if (controller is null || controller.nitrusFlag) return;
        foreach (var system in nitrusSmoke) system?.Play();
        controller.nitrusFlag = true;
    }

    /// <summary>Nitro flames off; clears the controller's nitrusFlag. Does nothing while they are already off.</summary>
    public void stopNitrusEmitter()
    {
        if (controller is null || !controller.nitrusFlag) return;
        foreach (var system in nitrusSmoke) system?.Stop();
        controller.nitrusFlag = false;
    }

    // Copies of one template share the material, so without this every car of the same model would light up
    // with the player's brakes.
    void OwnBrakeLights()
    {
        if (brakeLights is null) return;
        var shared = brakeLights;
        var own = new Material(shared);
        foreach (var renderer in GetComponentsInChildren<MeshRenderer>(true))
            if (ReferenceEquals(renderer.sharedMaterial, shared)) renderer.material = own;
        brakeLights = own;
    }
}
