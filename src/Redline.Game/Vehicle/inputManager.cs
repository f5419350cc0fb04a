using System;
using System.Collections.Generic;
using System.Numerics;
using Redline.Engine;

namespace Redline.Game.Vehicle;

/// <summary>
/// A car's driver commands, every physics step: from the player's controls on a car tagged "Player", from the
/// autopilot on one tagged "AI". Also keeps the index of the track node nearest to the car, which ranks it.
/// </summary>
public class inputManager : Behaviour
{
    public float vertical;
    public float horizontal;
    public bool handbrake;
    public bool boosting;
    /// <summary>The player's recover button was pressed since the last step: the car is put back on the road in this one.</summary>
    public bool recover;
    public trackWaypoints? waypoints;
    public Transform? currentWaypoint;
    public List<Transform> nodes = new();
    public int distanceOffset = 5;
    public float sterrForce = 1f;
    public float acceleration = 0.5f;
    public int currentNode;
    /// <summary>Delay of each step of the throttle ramp, seconds.</summary>
    public float wait;

    /// <summary>Player steering: axis units per second toward a held direction, at a standstill.</summary>
    public float steerRate = 4f;
    /// <summary>The outward rate falls with speed: steerRate / (1 + km/h / steerRateFalloffKPH), so a tap at speed is a nudge.</summary>
    public float steerRateFalloffKPH = 60f;
    /// <summary>Player steering: axis units per second back to the centre when a direction is let go or reversed.</summary>
    public float steerReturnRate = 6f;
    /// <summary>Up to this speed, km/h, the player steers with the whole lock.</summary>
    public float fullLockBelowKPH = 40f;
    /// <summary>Above fullLockBelowKPH the lock is 1 / (1 + extra km/h / lockFalloffKPH).</summary>
    public float lockFalloffKPH = 300f;
    /// <summary>
    /// Steering on keys or on-screen buttons, which are all or nothing: a held key turns the wheels no further than
    /// a steady turn at this many degrees a second takes at the car's speed, so it holds a bend instead of throwing
    /// the car across the road at full lock.
    /// </summary>
    public float keyTurnRate = 35f;
    /// <summary>At low speed a held key may turn the wheels as far as a turn pulling this many m/s² sideways takes, up to full lock.</summary>
    public float keyTurnAcceleration = 8f;

    /// <summary>Where the player's commands come from instead of the controls: a replay plays its recorded ones.</summary>
    public IPlayerCommandSource? commandSource;
    /// <summary>Hears the player's commands of every physics step: the race recorder.</summary>
    public IPlayerCommandSink? commandSink;

    Wait? rampWait;
    // The player's ramped steering before the lock at speed.
    float steering;
    Rigidbody? body;
    controller? car;
    CarRecovery? recovery;

    public override void Start()
    {
        // Without a path (the garage) the node list stays empty and the autopilot steers straight.
        currentWaypoint = transform;
        waypoints = FindPath(ref nodes);
        body = GetComponent<Rigidbody>();
        // Where a race car stands on the track is known before its first step: the grid's places read it.
        if (CompareTag("AI") || CompareTag("Player")) calculateDistanceOfWaypoints();
    }

    /// <summary>The path of the scene and its node list, shared; none (and the list unchanged) without a path.</summary>
    internal static trackWaypoints? FindPath(ref List<Transform> nodes)
    {
        var path = GameObject.FindWithTag("path")?.GetComponent<trackWaypoints>();
        if (path is not null) nodes = path.nodes;
        return path;
    }

    /// <summary>The commands as they stood before this step's were read, and the step that read them.</summary>
    internal float lastVertical, lastHorizontal;
    internal bool lastHandbrake, lastBoosting;
    internal long readAtStep = -1;

    /// <summary>The computer driver of a race outside the career; the autopilot drives when there is none.</summary>
    public RacingDriver? racer;

    public override void FixedUpdate()
    {
        (lastVertical, lastHorizontal, lastHandbrake, lastBoosting) = (vertical, horizontal, handbrake, boosting);
        readAtStep = Time.fixedStepCount;
        if (CompareTag("AI"))
        {
            if (racer is not null && racer.enabled) racer.Drive(this);
            else AIDrive();
        }
        else if (CompareTag("Player") && racer is not null && racer.enabled)
        {
            // Over the line outside the career: the car drives itself on, out of the way of the rivals. A replay's
            // step of commands is still taken and a recording still hears one, so both stay step for step.
            commandSource?.NextCommands(this);
            racer.Drive(this);
            commandSink?.CommandsRead(this);
        }
        else if (CompareTag("Player"))
        {
            calculateDistanceOfWaypoints();
            keyboard();
        }
    }

    /// <summary>The autopilot's step: nearest node, steering toward the node ahead, constant throttle.</summary>
    public void AIDrive()
    {
        calculateDistanceOfWaypoints();
        AISteer();
        vertical = acceleration;
    }

    /// <summary>
    /// The player's controls: the virtual axes, any non-zero "Jump" as handbrake, Left Shift as boost. Steering is
    /// shaped (a ramp, and less lock at speed) whatever presses it: keys, a pad, on-screen buttons or the demo driver;
    /// keys and on-screen buttons also ask for no more lock than a steady turn at keyTurnRate takes.
    /// </summary>
    public void keyboard()
    {
        if (recovery is null || !IsAlive(recovery)) recovery = GetComponent<CarRecovery>();
        if (commandSource is not null)
        {
            commandSource.NextCommands(this);
        }
        else
        {
            var speedKph = IsAlive(body) ? body!.velocity.Length() * 3.6f : 0f;
            vertical = BrakeAtOnce(VirtualInput.GetAxis("Vertical"), VirtualInput.GetAxisRaw("Vertical"), speedKph);
            handbrake = VirtualInput.GetAxis("Jump") != 0f;
            // With the handbrake held the player means to throw the car: the whole rate and lock at any speed.
            var kph = handbrake ? 0f : speedKph;
            var rate = steerRate / (1f + kph / MathF.Max(steerRateFalloffKPH, 1f));
            var lockShare = SteeringShaping.LockAt(kph, fullLockBelowKPH, lockFalloffKPH);
            var control = VirtualInput.GetAxisRaw("Horizontal");
            // A key asks for no more lock than the speed's turn takes; the ramp then eases to it and back.
            if (!handbrake && VirtualInput.IsDigitalAxis("Horizontal")) control *= KeyShare(speedKph, lockShare);
            steering = SteeringShaping.Ramp(steering, control, rate, steerReturnRate, Time.fixedDeltaTime);
            horizontal = steering * lockShare;
            boosting = VirtualInput.GetKey(KeyCode.LeftShift);
            recover = recovery is not null && IsAlive(recovery) && recovery.TakeButtonPress();
        }
        if (recover && recovery is not null && IsAlive(recovery)) recovery.RequestRecovery();
        commandSink?.CommandsRead(this);
    }

    // Of the steering after the lock at speed: the share a key may ask for, from the car's steering geometry now.
    float KeyShare(float kph, float lockShare)
    {
        if (car is null || !IsAlive(car)) car = GetComponent<controller>();
        if (car is null || lockShare <= 0f) return 1f;
        controller.SteerAngles(1f, car.radius, car.wheelBase, car.realTrack / 2f, out var left, out var right);
        var fullLock = (left + right) * 0.5f * lockShare;
        return SteeringShaping.KeyShareAt(kph / 3.6f, car.wheelBase, fullLock, keyTurnRate, keyTurnAcceleration);
    }

    /// <summary>Speed, km/h, from which a held brake is a brake (the controller's brake rule) rather than reverse.</summary>
    internal const float brakeFromKph = 10f;

    /// <summary>
    /// The pedal the controller reads: a brake held while the car runs at brakeFromKph or faster is pushed to its
    /// depth at once, as a foot stamps on a pedal, instead of easing in like the throttle; reversing still eases in.
    /// </summary>
    internal static float BrakeAtOnce(float eased, float raw, float kph)
        => raw < 0f && kph >= brakeFromKph ? MathF.Min(eased, raw) : eased;

    /// <summary>
    /// Nearest node by straight-line distance over the whole list (the first of equals wins), and the steering
    /// target distanceOffset nodes beyond it, or node 1 when that runs past the end of the list.
    /// </summary>
    public void calculateDistanceOfWaypoints()
    {
        // The node found last step is where the search starts; the answer is the whole list's nearest all the same.
        var nearest = NearestNode(nodes, transform.position, distanceOffset, ref currentWaypoint, currentNode);
        if (nearest >= 0) currentNode = nearest;
    }

    /// <summary>
    /// The index of the node nearest to position (−1 for no nodes); sets target to the node to aim at. hint, an
    /// earlier answer, only speeds the search up.
    /// </summary>
    internal static int NearestNode(List<Transform> nodes, Vector3 position, int distanceOffset, ref Transform? target, int hint = -1)
    {
        var nearest = NodeSearch.Nearest(nodes, position, hint, squared: false);
        var count = nodes.Count;
        if (nearest >= 0)
        {
            var ahead = nearest + distanceOffset;
            // A one-node list has no node 1: keep aiming at the only node.
            target = nodes[ahead < count ? ahead : count > 1 ? 1 : 0];
        }
        return nearest;
    }

    /// <summary>Steering toward currentWaypoint: the sine of its angle off the car's forward axis, times sterrForce.</summary>
    public void AISteer() => horizontal = SteerToward(transform, currentWaypoint, sterrForce);

    internal static float SteerToward(Transform car, Transform? target, float sterrForce)
    {
        if (target is null) return 0f;
        var local = car.InverseTransformPoint(target.position);
        var length = local.Length();
        // A target at the car's own position (the set-up value) gives no direction.
        return length > 0f ? local.X / length * sterrForce : 0f;
    }

    public void SpeedDecrease() => acceleration = 0.05f;

    /// <summary>Sets the autopilot throttle to 0.35; the ramp is not started.</summary>
    public void StartIncreamentSpeed() => acceleration = 0.35f;

    /// <summary>Throttle ramp: every wait seconds raises acceleration by 0.03 × frame time while it is below 0.5.</summary>
    public IEnumerator<Wait?> SpeedIncreament()
    {
        do
        {
            if (rampWait is null || rampWait.durationSeconds != wait) rampWait = Wait.Seconds(wait);
            yield return rampWait;
            acceleration += 0.03f * Time.deltaTime;
        }
        while (acceleration < 0.5f);
    }
}
