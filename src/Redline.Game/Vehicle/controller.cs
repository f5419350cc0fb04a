using System;
using System.Collections.Generic;
using Redline.Engine;

namespace Redline.Game.Vehicle;

/// <summary>
/// Turns a car's driver commands into steering, drive, brakes, grip, down-force and nitro, once per frame, with
/// an engine-speed model, a rev limiter and an automatic gearbox. Inert in the garage scene.
/// </summary>
public class controller : Behaviour
{
    public driveType drive = driveType.frontWheelDrive;
    public GameManager? manager;
    public inputManager? IM;
    public carEffects? CarEffects;
    /// <summary>In the limiter phase, the engine speed fell this frame.</summary>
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
    /// <summary>Turning radius of the steering geometry, metres; follows the speed every 0.7 s.</summary>
    public float radius = 6f;
    public float brakPower;
    /// <summary>Down-force per m/s of speed, newtons.</summary>
    public float DownForceValue = 10f;
    public float wheelsRPM;
    public float driftFactor;
    public float lastValue;
    public float horizontal;
    public float vertical;
    public float totalPower;
    public bool flag;
    public float realTrack = 1.5f;
    public float wheelBase = 2.55f;

    internal const string garageScene = "awakeScene";
    const float radToDeg = 57.29578f;

    internal static readonly Wait radiusWait = Wait.Seconds(0.7f);

    // Set once the scene contract was found; a car without it is not driven.
    bool ready;
    Sequence? radiusLoop;
    static readonly string[] wheelNames = { "0", "1", "2", "3" };

    public override void Awake()
    {
        if (SceneManager.GetActiveScene().name == garageScene) return;
        ready = getObjects();
    }

    public override void OnEnable()
    {
        // The loop ends when the car is switched off; it comes back with the car.
        if (ready && radiusLoop is not { isRunning: true }) radiusLoop = StartSequence(timedLoop());
    }

    public override void Update()
    {
        if (!ready || SceneManager.GetActiveScene().name == garageScene) return;

        horizontal = IM!.horizontal;
        vertical = IM.vertical;
        lastValue = engineRPM;
        addDownForce();

        // Cars drive only where a race manager is.
        var race = GameManager.Instance;
        if (race is null) return;
        if (race.AnimateWheels) animateWheels();
        steerVehicle();
        calculateEnginePower();
        if (CompareTag("AI")) return;
        adjustTraction();
        activateNitrus();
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
    /// Finds a car's rigid body and its children "wheelColliders", "wheelMeshes" and "mass" with the numbered
    /// wheels, and puts the centre of mass on "mass". Returns what is missing, or null.
    /// </summary>
    internal static string? FindCarParts(Transform root, WheelCollider?[] wheels, GameObject?[] wheelMesh,
        out GameObject? wheelColliders, out GameObject? wheelMeshes, out GameObject? centerOfMass, out Rigidbody? body)
    {
        body = root.GetComponent<Rigidbody>();
        wheelColliders = root.Find("wheelColliders")?.gameObject;
        wheelMeshes = root.Find("wheelMeshes")?.gameObject;
        centerOfMass = root.Find("mass")?.gameObject;
        if (body is null) return "Rigidbody";
        if (wheelColliders is null) return "wheelColliders";
        if (wheelMeshes is null) return "wheelMeshes";
        if (centerOfMass is null) return "mass";
        for (var k = 0; k < 4; k++)
        {
            wheels[k] = wheelColliders.transform.Find(wheelNames[k])?.gameObject.GetComponent<WheelCollider>();
            wheelMesh[k] = wheelMeshes.transform.Find(wheelNames[k])?.gameObject;
            if (wheels[k] is null) return "wheelColliders/" + k;
            if (wheelMesh[k] is null) return "wheelMeshes/" + k;
        }
        body.centerOfMass = centerOfMass.transform.localPosition;
        return null;
    }

    /// <summary>What the gearbox lacks to run from the given gear: a ratio per gear, a shift speed per gear but the last, a power curve.</summary>
    internal static string? CheckGearbox(float[]? gears, float[]? gearChangeSpeed, int gearNum, Curve? enginePower)
    {
        if (gears is null || gears.Length <= gearNum || gearNum < 0) return "gear ratio for gear " + gearNum;
        if (gearChangeSpeed is null || gearChangeSpeed.Length < gears.Length - 1) return "shift speed for every gear but the last";
        if (enginePower is null) return "enginePower curve";
        return null;
    }

    /// <summary>Every 0.7 s the turning radius follows the speed.</summary>
    public IEnumerator<Wait?> timedLoop()
    {
        while (true)
        {
            yield return radiusWait;
            radius = KPH / 20f + 6f;
        }
    }

    public void addDownForce() => AddDownForce(rigidbody!, transform, DownForceValue);

    /// <summary>Pushes the car down along its up axis with downForce newtons per m/s of speed.</summary>
    internal static void AddDownForce(Rigidbody body, Transform car, float downForce)
        => body.AddForce(-car.up * downForce * body.velocity.Length());

    public void animateWheels() => AnimateWheels(wheels, wheelMesh);

    /// <summary>Puts each wheel model on its wheel collider's pose.</summary>
    internal static void AnimateWheels(WheelCollider?[] wheels, GameObject?[] wheelMesh)
    {
        for (var k = 0; k < 4; k++)
        {
            wheels[k]!.GetWorldPose(out var position, out var rotation);
            wheelMesh[k]!.transform.SetPositionAndRotation(position, rotation);
        }
    }

    /// <summary>Ackermann steering: the inner front wheel turns more; the lock shrinks as the radius grows.</summary>
    public void steerVehicle()
    {
        SteerAngles(horizontal, radius, wheelBase, realTrack / 2f, out var left, out var right);
        wheels[0]!.steerAngle = left;
        wheels[1]!.steerAngle = right;
    }

    /// <summary>Front wheel angles in degrees, positive to the right, for a steering command of −1 to 1.</summary>
    internal static void SteerAngles(float horizontal, float radius, float wheelBase, float halfTrack, out float left, out float right)
    {
        var inner = Mathf.Atan(wheelBase / (radius - halfTrack)) * radToDeg * horizontal;
        var outer = Mathf.Atan(wheelBase / (radius + halfTrack)) * radToDeg * horizontal;
        if (horizontal > 0f)
        {
            left = outer;
            right = inner;
        }
        else if (horizontal < 0f)
        {
            left = inner;
            right = outer;
        }
        else
        {
            left = right = 0f;
        }
    }

    public void calculateEnginePower()
    {
        wheelRPM();
        rigidbody!.drag = vertical != 0f ? 0.005f : 0.1f;
        totalPower = enginePower!.Evaluate(engineRPM) * 3.6f * vertical;
        engineRPM = EngineSpeed(engineRPM, lastValue, maxRPM, MathF.Abs(wheelsRPM) * 3.6f * gears![gearNum] + 1000f,
            smoothTime, Time.deltaTime, ref flag, out test);
        moveVehicle();
        shifter();
    }

    /// <summary>
    /// One step of the engine speed: toward the wheels' speed through the gear (plus an idle of 1000), or, in the
    /// limiter phase that begins at maxRPM, back toward maxRPM − 500 until it falls below maxRPM − 450.
    /// Never above maxRPM + 1000.
    /// </summary>
    internal static float EngineSpeed(float rpm, float lastValue, float maxRPM, float target, float smoothTime, float dt, ref bool flag, out bool test)
    {
        if (rpm >= maxRPM || flag)
        {
            rpm = Smoothing.Step(rpm, maxRPM - 500f, 0.05f, dt);
            flag = rpm >= maxRPM - 450f;
            test = rpm < lastValue;
        }
        else
        {
            rpm = Smoothing.Step(rpm, target, smoothTime, dt);
            test = false;
        }
        return rpm >= maxRPM + 1000f ? maxRPM + 1000f : rpm;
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

    internal static float BrakeTorque(float vertical, float kph)
        => vertical < 0f ? (kph >= 10f ? 500f : 0f)
            : vertical == 0f ? 10f
            : 0f;

    /// <summary>Shares the drive torque among the driven wheels (the others are left alone) and brakes all four.</summary>
    internal static void Drive(driveType drive, WheelCollider?[] wheels, float totalPower, float brake)
    {
        switch (drive)
        {
            case driveType.allWheelDrive:
                for (var k = 0; k < 4; k++) wheels[k]!.motorTorque = totalPower * 0.25f;
                break;
            case driveType.rearWheelDrive:
                wheels[2]!.motorTorque = totalPower * 0.5f;
                wheels[3]!.motorTorque = totalPower * 0.5f;
                break;
            default:
                wheels[0]!.motorTorque = totalPower * 0.5f;
                wheels[1]!.motorTorque = totalPower * 0.5f;
                break;
        }
        for (var k = 0; k < 4; k++) wheels[k]!.brakeTorque = brake;
    }

    /// <summary>At most one shift a frame, and only with all four wheels on the ground.</summary>
    public void shifter()
    {
        if (!isGrounded()) return;
        var gear = Shift(gearNum, engineRPM, maxRPM, minRPM, gears!.Length, reverse, KPH, gearChangeSpeed!);
        if (gear == gearNum) return;
        gearNum = gear;
        notifyGearChange();
    }

    /// <summary>The gear after the gearbox's rule: up above maxRPM (not in reverse, not from the last gear, not below the shift speed), down below minRPM.</summary>
    internal static int Shift(int gearNum, float rpm, float maxRPM, float minRPM, int gearCount, bool reverse, float kph, float[] gearChangeSpeed)
    {
        if (rpm > maxRPM && gearNum < gearCount - 1 && !reverse && kph >= gearChangeSpeed[gearNum]) return gearNum + 1;
        if (rpm < minRPM && gearNum > 0) return gearNum - 1;
        return gearNum;
    }

    public bool checkGears() => KPH >= gearChangeSpeed![gearNum];

    public bool isGrounded() => AllGrounded(wheels);

    internal static bool AllGrounded(WheelCollider?[] wheels)
    {
        for (var k = 0; k < 4; k++)
            if (!wheels[k]!.isGrounded) return false;
        return true;
    }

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
        var input = IM!;
        if (input.handbrake)
        {
            sidewaysFriction = wheels[0]!.sidewaysFriction;
            forwardFriction = wheels[0]!.forwardFriction;
            var grip = Smoothing.Step(forwardFriction.asymptoteValue, driftFactor * handBrakeFrictionMultiplier, 0.7f * dt, dt);
            SetGrip(grip);
            for (var k = 0; k < 4; k++) WriteLateralFirst(wheels[k]!);
            SetGrip(1.1f);
            WriteLateralFirst(wheels[0]!);
            WriteLateralFirst(wheels[1]!);
            rigidbody!.AddForce(transform.forward * (KPH / 400f) * 10000f);
        }
        else
        {
            forwardFriction = wheels[0]!.forwardFriction;
            sidewaysFriction = wheels[0]!.sidewaysFriction;
            SetGrip(KPH * handBrakeFrictionMultiplier / 300f + 1f);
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
            if (s < 0f) driftFactor = (1f - input.horizontal) * MathF.Abs(s);
            else if (s > 0f) driftFactor = (1f + input.horizontal) * MathF.Abs(s);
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

    /// <summary>The reserve fills at 0.5/s up to 10 and drains at 1/s while boosting; boosting pushes with 5000 N.</summary>
    public void activateNitrus()
    {
        var dt = Time.deltaTime;
        var boosting = IM!.boosting;
        if (!boosting && nitrusValue <= 10f) nitrusValue += 0.5f * dt;
        else if (nitrusValue > 0f) nitrusValue -= dt;

        if (boosting && nitrusValue > 0f)
        {
            CarEffects?.startNitrusEmitter();
            rigidbody!.AddForce(transform.forward * 5000f);
        }
        else
        {
            CarEffects?.stopNitrusEmitter();
        }
    }
}
