using System;
using System.Collections.Generic;
using System.Numerics;
using Redline.Engine;

namespace Redline.Game.Race;

/// <summary>
/// Puts a race car back on the road: at the last node it passed, facing along the track, at rest, after a
/// short fade, on a spot no other car stands on. The player asks with the "Recover" button (R, the gamepad's
/// Y); every car, the computer's too, is recovered by itself when it has made no progress for
/// <see cref="stuckSeconds"/> with the throttle held, has lain on its roof for <see cref="roofSeconds"/>, or
/// is below or far outside the track.
/// </summary>
/// <remarks>
/// The player's request is one command, <see cref="RequestRecovery"/>. The button is read every frame, but the
/// request waits for the next physics step, where the player's driver input takes it with the step's other
/// commands (<see cref="TakeButtonPress"/>), so a recording holds it at its step.
/// </remarks>
public class CarRecovery : Behaviour
{
    /// <summary>The virtual button the player recovers with.</summary>
    public const string recoverButton = "Recover";

    public float stuckSeconds = 4f;
    public float roofSeconds = 2f;
    /// <summary>Metres of progress that count as getting somewhere.</summary>
    public float progressMetres = 2f;
    /// <summary>Seconds the picture takes to fade out before the car is moved, and to fade back in after.</summary>
    public float fadeSeconds = 0.35f;
    /// <summary>Metres around a spot that must be free of other cars.</summary>
    public float clearanceMetres = 4.5f;
    /// <summary>Metres to either side of the line a spot may move to when the line itself is taken.</summary>
    public float sideStepMetres = 3.5f;
    /// <summary>Height above the node's marker the car is set down at: the markers float half a metre over the road.</summary>
    public float setDownHeight = -0.35f;

    /// <summary>The player's button asked for a recovery in this frame.</summary>
    public bool recoverCommand;
    /// <summary>A replay asks for the recorded recoveries itself; the live button is not read.</summary>
    public bool ignoreButton;
    /// <summary>Recoveries so far this race.</summary>
    public int recoveries;
    /// <summary>Why the last recovery happened: "asked", "stuck", "roof" or "off track".</summary>
    public string lastReason = "";

    public float stuckTimer;
    public float roofTimer;

    /// <summary>0 with a clear picture, 1 fully faded while the car is moved.</summary>
    public float fade => phase switch
    {
        Phase.fadingOut => Mathf.Clamp01(phaseTime / MathF.Max(fadeSeconds, 1e-3f)),
        Phase.fadingIn => 1f - Mathf.Clamp01(phaseTime / MathF.Max(fadeSeconds, 1e-3f)),
        _ => 0f,
    };

    public bool recovering => phase != Phase.idle;

    enum Phase { idle, fadingOut, fadingIn }

    Phase phase;
    float phaseTime;
    float bestMetres;
    bool buttonWasDown;
    bool buttonPressed;
    RaceProgress? progress;
    Rigidbody? body;
    inputManager? input;
    controller? car;

    public const string askedReason = "asked";
    public const string stuckReason = "stuck";
    public const string roofReason = "roof";
    public const string offTrackReason = "off track";

    public override void Awake()
    {
        progress = GetComponent<RaceProgress>();
        body = GetComponent<Rigidbody>();
        input = GetComponent<inputManager>();
        car = GetComponent<controller>();
    }

    /// <summary>The player's recover button follows the key the settings bind to recovering.</summary>
    public override void Start()
    {
        if (!CompareTag("Player")) return;
        var axis = EngineHost.Current?.input.FindAxis(recoverButton);
        if (axis is null || !GameSettings.current.keyBindings.TryGetValue(InputActions.recover, out var keys) || keys is null) return;
        axis.positive = keys.Length > 0 ? keys[0] : KeyCode.None;
        axis.altPositive = keys.Length > 1 ? keys[1] : KeyCode.None;
    }

    /// <summary>Asks for the car to be put back on the road; ignored while a recovery runs or the car cannot move.</summary>
    public void RequestRecovery() => Begin(askedReason);

    public override void Update()
    {
        recoverCommand = false;
        if (!CompareTag("Player")) return;
        var down = !ignoreButton && VirtualInput.GetButton(recoverButton);
        if (down && !buttonWasDown)
        {
            recoverCommand = true;
            buttonPressed = true;
        }
        buttonWasDown = down;
    }

    /// <summary>Whether the button was pressed since the last call; the press is used up.</summary>
    public bool TakeButtonPress()
    {
        var pressed = buttonPressed;
        buttonPressed = false;
        return pressed;
    }

    public override void FixedUpdate()
    {
        if (progress is null || body is null || !progress.hasPath) return;
        // A frozen car (count-down, pause, the finish) neither recovers nor counts time towards one.
        if (body.isKinematic || (car is not null && car.hasFinished))
        {
            stuckTimer = roofTimer = 0f;
            bestMetres = progress.metres;
            return;
        }
        var dt = Time.fixedDeltaTime;
        if (phase != Phase.idle)
        {
            phaseTime += dt;
            if (phase == Phase.fadingOut && phaseTime >= fadeSeconds)
            {
                PutBack();
                phase = Phase.fadingIn;
                phaseTime = 0f;
            }
            else if (phase == Phase.fadingIn && phaseTime >= fadeSeconds)
            {
                phase = Phase.idle;
            }
            return;
        }

        if (progress.metres > bestMetres + progressMetres)
        {
            bestMetres = progress.metres;
            stuckTimer = 0f;
        }
        else if (Throttle() > 0.1f) stuckTimer += dt;
        else
        {
            stuckTimer = 0f;
            bestMetres = progress.metres;
        }
        roofTimer = transform.up.Y < 0f ? roofTimer + dt : 0f;

        if (progress.offTrack) Begin(offTrackReason);
        else if (roofTimer >= roofSeconds) Begin(roofReason);
        else if (stuckTimer >= stuckSeconds) Begin(stuckReason);
    }

    float Throttle() => input?.vertical ?? car?.vertical ?? 0f;

    void Begin(string reason)
    {
        if (phase != Phase.idle || progress is null || !progress.hasPath || body is null || body.isKinematic) return;
        if (car is not null && car.hasFinished) return;
        lastReason = reason;
        phase = Phase.fadingOut;
        phaseTime = 0f;
    }

    /// <summary>Moves the car to the free spot nearest the last node it passed, facing along the track, at rest.</summary>
    void PutBack()
    {
        var p = progress!;
        var node = FreeSpot(p, out var spot);
        var facing = Quat.LookRotation(p.Direction(node));
        body!.rotation = facing;
        body.position = spot;
        body.velocity = Vector3.Zero;
        body.angularVelocity = Vector3.Zero;
        p.PlacedAt(node);
        stuckTimer = roofTimer = 0f;
        bestMetres = p.metres;
        recoveries++;
        Log.Info($"Recovered {(car?.carName ?? name)} ({lastReason}) at node {node}");
    }

    /// <summary>
    /// The first spot free of other cars: on the line at the last node passed, then to either side of it, then
    /// the same a node further back, and so on. Returns the node the spot belongs to.
    /// </summary>
    int FreeSpot(RaceProgress p, out Vector3 spot)
    {
        var lift = Vector3.UnitY * setDownHeight;
        others = FindObjectsByType<CarRecovery>();
        for (var back = 0; back < Math.Min(p.nodeCount, 12); back++)
        {
            var node = p.lastNode - back;
            var centre = p.NodePosition(node) + lift;
            var right = Vector3.Cross(Vector3.UnitY, p.Direction(node));
            for (var k = 0; k < sideSteps.Length; k++)
            {
                var candidate = centre + right * (sideSteps[k] * sideStepMetres);
                if (IsFree(candidate))
                {
                    spot = candidate;
                    return ((node % p.nodeCount) + p.nodeCount) % p.nodeCount;
                }
            }
        }
        spot = p.NodePosition(p.lastNode) + lift;
        return p.lastNode;
    }

    static readonly float[] sideSteps = { 0f, 1f, -1f };

    // The other cars, looked up once per recovery: a rare event, not a per-step path.
    CarRecovery[] others = Array.Empty<CarRecovery>();

    bool IsFree(Vector3 spot)
    {
        for (var i = 0; i < others.Length; i++)
        {
            var other = others[i];
            if (other == this || !IsAlive(other)) continue;
            var d = other.transform.position - spot;
            d.Y = 0f;
            if (d.LengthSquared() < clearanceMetres * clearanceMetres) return false;
        }
        return true;
    }
}
