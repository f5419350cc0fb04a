using System;
using System.Collections.Generic;
using Redline.Engine;

namespace Redline.Game.Vehicle;

/// <summary>
/// Turns a car's driver commands into steering, drive, brakes, grip, down-force and nitro, once per physics step,
/// with an engine-speed model, a rev limiter and an automatic gearbox; only the wheel models follow every drawn
/// frame. The car drives the same at any frame rate. Inert in the garage scene.
/// </summary>
public partial class controller : Behaviour
{
    public driveType drive = driveType.frontWheelDrive;
    public GameManager? manager;
    public inputManager? IM;
    public carEffects? CarEffects;
    /// <summary>In the limiter phase, the engine speed fell this step.</summary>
    public bool test;
    public float handBrakeFrictionMultiplier = 2f;
    public float maxRPM;
    public float minRPM;
    public float[]? gears;
    /// <summary>Per gear, the speed in km/h the car must reach before it may shift up out of it.</summary>
    public float[]? gearChangeSpeed;
    public Curve? enginePower;
    public int gearNum = 1;
    public bool playPauseSmoke;
    public bool hasFinished;
    /// <summary>
    /// A computer car raced outside the career: its tyres and nitro work as the player's car's do. The career's
    /// computer cars keep plain tyres and no nitro.
    /// </summary>
    public bool playerRules;
    public float KPH;
    public float engineRPM;
    public bool reverse;
    /// <summary>Nitro reserve, seconds of boost.</summary>
    public float nitrusValue;
    public bool nitrusFlag;
    public GameObject? wheelMeshes;
    public GameObject? wheelColliders;
    public WheelCollider?[] wheels = new WheelCollider?[4];
    public GameObject?[] wheelMesh = new GameObject?[4];
    public GameObject? centerOfMass;
    public Rigidbody? rigidbody;
    public int carPrice;
    public string? carName;
    /// <summary>Smoothing time of the engine speed outside the limiter phase, seconds.</summary>
    public float smoothTime = 0.09f;
    public WheelFrictionCurve forwardFriction;
    public WheelFrictionCurve sidewaysFriction;
    /// <summary>Turning radius of the steering geometry, metres; follows the speed every 0.7 s (35 physics steps).</summary>
    public float radius = 6f;
    public float brakPower;
    /// <summary>Down-force per m/s of speed, newtons.</summary>
    public float DownForceValue = 10f;
    public float wheelsRPM;
    public float driftFactor;
    public float lastValue;
    /// <summary>The commands the car answers in this step (see <see cref="TakeCommands"/>).</summary>
    public float horizontal;
    public float vertical;
    public bool handbrake;
    public bool boosting;
    public float totalPower;
    public bool flag;
    public float realTrack = 1.5f;
    public float wheelBase = 2.55f;
    /// <summary>The garage's upgrades on the player's car, as factors on the car as it comes: engine power, tyre grip, nitro push.</summary>
    public float powerFactor = 1f, gripFactor = 1f, nitroFactor = 1f;

    internal const string garageScene = "awakeScene";
    const float radToDeg = 57.29578f;

    /// <summary>Physics steps between two updates of the turning radius: 0.7 s.</summary>
    internal const int radiusEverySteps = 35;

    // Set once the scene contract was found; a car without it is not driven.
    bool ready;
    int radiusSteps;
    static readonly string[] wheelNames = { "0", "1", "2", "3" };

    public override void Awake()
    {
        if (SceneManager.GetActiveScene().name == garageScene) return;
        ready = getObjects();
    }

    /// <summary>The count toward the next radius update starts again when the car is switched on.</summary>
    public override void OnEnable() => radiusSteps = 0;

    public override void FixedUpdate()
    {
        if (!ready || SceneManager.GetActiveScene().name == garageScene) return;
        TakeCommands();
        lastValue = engineRPM;
        addDownForce();

        // Cars drive only where a race manager is.
        if (GameManager.Instance is not null)
        {
            steerVehicle();
            calculateEnginePower();
            if (playerRules || !CompareTag("AI"))
            {
                adjustTraction();
                activateNitrus();
            }
        }
        // For the next step, from the speed this one measured.
        radiusSteps = RadiusStep(radiusSteps, KPH, ref radius);
    }

    /// <summary>
    /// The commands the car answers in this step: those its driver input gave in the step before. The car answers
    /// a command one step after it was given, as it always has, whichever of the two runs first in a step.
    /// </summary>
    void TakeCommands()
    {
        var input = IM!;
        if (input.readAtStep == Time.fixedStepCount)
        {
            horizontal = input.lastHorizontal;
            vertical = input.lastVertical;
            handbrake = input.lastHandbrake;
            boosting = input.lastBoosting;
        }
        else
        {
            horizontal = input.horizontal;
            vertical = input.vertical;
            handbrake = input.handbrake;
            boosting = input.boosting;
        }
    }

    /// <summary>The wheel models follow the wheels every drawn frame: they only show, so a host that draws nothing leaves them.</summary>
    public override void Update()
    {
        if (!ready || GameManager.Instance is not { AnimateWheels: true } || EngineHost.Current?.render.drawn == false) return;
        if (SceneManager.GetActiveScene().name == garageScene) return;
        animateWheels();
    }

    /// <summary>Finds the scene contract's parts; false (with a log line) when one is missing.</summary>
    public bool getObjects()
    {
        IM = GetComponent<inputManager>();
        manager = GameManager.Instance;
        CarEffects = GetComponent<carEffects>();
        var missing = IM is null ? "inputManager"
            : FindCarParts(transform, wheels, wheelMesh, out wheelColliders, out wheelMeshes, out centerOfMass, out rigidbody)
              ?? CheckGearbox(gears, gearChangeSpeed, gearNum, enginePower);
        if (missing is not null)
        {
            Log.Warning($"Car '{name}' is not driven: it has no {missing}");
            return false;
        }
        return true;
    }

    /// <summary>
    /// One physics step of the radius count: every <see cref="radiusEverySteps"/> steps the turning radius follows
    /// the speed, KPH / 20 + 6. Returns the count after this step.
    /// </summary>
    internal static int RadiusStep(int steps, float kph, ref float radius)
    {
        if (++steps < radiusEverySteps) return steps;
        radius = kph / 20f + 6f;
        return 0;
    }

    public void addDownForce() => AddDownForce(rigidbody!, transform, DownForceValue);

    public void animateWheels() => AnimateWheels(wheels, wheelMesh);

    /// <summary>Ackermann steering: the inner front wheel turns more; the lock shrinks as the radius grows.</summary>
    public void steerVehicle()
    {
        SteerAngles(horizontal, radius, wheelBase, realTrack / 2f, out var left, out var right);
        wheels[0]!.steerAngle = left;
        wheels[1]!.steerAngle = right;
    }

    public void calculateEnginePower()
    {
        wheelRPM();
        rigidbody!.drag = vertical != 0f ? 0.005f : 0.1f;
        totalPower = enginePower!.Evaluate(engineRPM) * 3.6f * vertical * Upgraded(powerFactor);
        engineRPM = EngineSpeed(engineRPM, lastValue, maxRPM, MathF.Abs(wheelsRPM) * 3.6f * gears![gearNum] + 1000f,
            smoothTime, Time.deltaTime, ref flag, out test);
        moveVehicle();
        shifter();
    }

    /// <summary>Mean wheel speed, revolutions per minute, signed; the wheels turning backwards on average set reverse.</summary>
    public void wheelRPM()
    {
        var sum = 0f;
        for (var k = 0; k < 4; k++) sum += wheels[k]!.rpm;
        wheelsRPM = sum / 4f;
        if (wheelsRPM < 0f && !reverse)
        {
            reverse = true;
            notifyGearChange();
        }
        else if (wheelsRPM > 0f && reverse)
        {
            reverse = false;
            notifyGearChange();
        }
    }

    /// <summary>Brakes and drive torque; a negative throttle brakes from 10 km/h up and drives backwards below.</summary>
    public void moveVehicle()
    {
        brakPower = BrakeTorque(vertical, KPH);
        Drive(drive, wheels, totalPower, brakPower);
        KPH = rigidbody!.velocity.Length() * 3.6f;
    }

    /// <summary>At most one shift a step, and only with all four wheels on the ground.</summary>
    public void shifter()
    {
        if (!isGrounded()) return;
        var gear = Shift(gearNum, engineRPM, maxRPM, minRPM, gears!.Length, reverse, KPH, gearChangeSpeed!);
        if (gear == gearNum) return;
        gearNum = gear;
        notifyGearChange();
    }

    public bool checkGears() => KPH >= gearChangeSpeed![gearNum];

    public bool isGrounded() => AllGrounded(wheels);

    void notifyGearChange()
    {
        if (CompareTag("AI")) return;
        if (!IsAlive(manager)) manager = GameManager.Instance;
        manager?.changeGear();
    }

    /// <summary>
    /// Tyre grip: with the handbrake the rear wheels ease toward the measured drift grip while the front keep
    /// 1.1; without it grip grows with speed. Then the rear wheels' slip sets the smoke flag and the drift grip.
    /// </summary>
    public void adjustTraction()
    {
        var dt = Time.deltaTime;
        if (handbrake)
        {
            sidewaysFriction = wheels[0]!.sidewaysFriction;
            forwardFriction = wheels[0]!.forwardFriction;
            var grip = Smoothing.Step(forwardFriction.asymptoteValue, driftFactor * handBrakeFrictionMultiplier, 0.7f * dt, dt);
            SetGrip(grip);
            for (var k = 0; k < 4; k++) WriteLateralFirst(wheels[k]!);
            SetGrip(1.1f * Upgraded(gripFactor));
            WriteLateralFirst(wheels[0]!);
            WriteLateralFirst(wheels[1]!);
            rigidbody!.AddForce(transform.forward * (KPH / 400f) * 10000f);
        }
        else
        {
            forwardFriction = wheels[0]!.forwardFriction;
            sidewaysFriction = wheels[0]!.sidewaysFriction;
            SetGrip((KPH * handBrakeFrictionMultiplier / 300f + 1f) * Upgraded(gripFactor));
            for (var k = 0; k < 4; k++)
            {
                wheels[k]!.forwardFriction = forwardFriction;
                wheels[k]!.sidewaysFriction = sidewaysFriction;
            }
        }

        for (var k = 2; k < 4; k++)
        {
            wheels[k]!.GetGroundHit(out var hit);
            var s = hit.sidewaysSlip;
            var f = hit.forwardSlip;
            playPauseSmoke = s >= 0.3f || s <= -0.3f || f >= 0.3f || f <= -0.3f;
            if (s < 0f) driftFactor = (1f - horizontal) * MathF.Abs(s);
            else if (s > 0f) driftFactor = (1f + horizontal) * MathF.Abs(s);
        }
    }

    void SetGrip(float grip)
    {
        forwardFriction.extremumValue = forwardFriction.asymptoteValue = grip;
        sidewaysFriction.extremumValue = sidewaysFriction.asymptoteValue = grip;
    }

    void WriteLateralFirst(WheelCollider wheel)
    {
        wheel.sidewaysFriction = sidewaysFriction;
        wheel.forwardFriction = forwardFriction;
    }

    /// <summary>The nitro's push of a car as it comes, newtons.</summary>
    public const float nitroPushNewtons = 5000f;

    // Computer cars race as they come, whatever the template they were copied from carries.
    float Upgraded(float factor) => CompareTag("AI") ? 1f : factor;

    /// <summary>The reserve fills at 0.5/s up to 10 and drains at 1/s while boosting; boosting pushes with 5000 N.</summary>
    public void activateNitrus()
    {
        var dt = Time.deltaTime;
        if (!boosting && nitrusValue <= 10f) nitrusValue += 0.5f * dt;
        else if (nitrusValue > 0f) nitrusValue -= dt;

        if (boosting && nitrusValue > 0f)
        {
            CarEffects?.startNitrusEmitter();
            rigidbody!.AddForce(transform.forward * (nitroPushNewtons * Upgraded(nitroFactor)));
        }
        else
        {
            CarEffects?.stopNitrusEmitter();
        }
    }
}
