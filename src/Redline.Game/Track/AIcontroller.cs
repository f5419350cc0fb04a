using System.Collections.Generic;
using Redline.Engine;

namespace Redline.Game.Track;

/// <summary>
/// A self-contained computer car: the car physics and the autopilot in one component, every physics step.
/// No grip control, drift, nitro or effects, and it measures no wheel speed, so its engine idles at 1000.
/// Takes no part in the standings. Inert in the garage scene.
/// </summary>
public class AIcontroller : Behaviour
{
    public driveType drive = driveType.frontWheelDrive;
    public carEffects? CarEffects;
    public bool test;
    public float handBrakeFrictionMultiplier = 2f;
    public float maxRPM;
    public float minRPM;
    public float[]? gears;
    public float[]? gearChangeSpeed;
    public int gearNum;
    public Curve? enginePower;
    public bool playPauseSmoke;
    public float KPH;
    public float engineRPM;
    public bool reverse;
    public float nitrusValue;
    public bool nitrusFlag;
    public float totalPower;
    public float driftFactor;
    public float wheelsRPM;
    public GameObject? wheelMeshes;
    public GameObject? wheelColliders;
    public WheelCollider?[] wheels = new WheelCollider?[4];
    public GameObject?[] wheelMesh = new GameObject?[4];
    public GameObject? centerOfMass;
    public Rigidbody? rigidbody;
    public int carPrice;
    public string? carName;
    public float smoothTime = 0.08f;
    public float horizontal;
    public float vertical;
    public WheelFrictionCurve forwardFriction;
    public WheelFrictionCurve sidewaysFriction;
    public float radius = 6f;
    public float brakPower;
    public float DownForceValue = 100f;
    public float lastValue;
    public bool flag;
    public trackWaypoints? waypoints;
    public Transform? currentWaypoint;
    public List<Transform> nodes = new();
    public int distanceOffset = 5;
    public float sterrForce = 1f;
    public float acceleration = 0.5f;

    const float wheelBase = 2.55f;
    const float halfTrack = 0.75f;

    bool ready;
    int radiusSteps;

    public override void Awake()
    {
        if (SceneManager.GetActiveScene().name == controller.garageScene) return;
        ready = getObjects();
    }

    public override void OnEnable() => radiusSteps = 0;

    public override void FixedUpdate()
    {
        if (!ready || SceneManager.GetActiveScene().name == controller.garageScene) return;
        radiusSteps = controller.RadiusStep(radiusSteps, KPH, ref radius);
        lastValue = engineRPM;
        addDownForce();
        animateWheels();
        steerVehicle();
        calculateEnginePower();
        AIDrive();
    }

    /// <summary>Finds the car's parts and the track's path; false (with a log line) when a car part is missing.</summary>
    public bool getObjects()
    {
        CarEffects = GetComponent<carEffects>();
        var missing = controller.FindCarParts(transform, wheels, wheelMesh, out wheelColliders, out wheelMeshes, out centerOfMass, out rigidbody)
                      ?? controller.CheckGearbox(gears, gearChangeSpeed, gearNum, enginePower);
        if (missing is not null)
        {
            Log.Warning($"Car '{name}' is not driven: it has no {missing}");
            return false;
        }
        currentWaypoint = transform;
        waypoints = inputManager.FindPath(ref nodes);
        return true;
    }

    public void addDownForce() => controller.AddDownForce(rigidbody!, transform, DownForceValue);

    public void animateWheels() => controller.AnimateWheels(wheels, wheelMesh);

    public void steerVehicle()
    {
        controller.SteerAngles(horizontal, radius, wheelBase, halfTrack, out var left, out var right);
        wheels[0]!.steerAngle = left;
        wheels[1]!.steerAngle = right;
    }

    /// <summary>As the player's car, but with no wheel speed: the engine speed settles at the idle of 1000.</summary>
    public void calculateEnginePower()
    {
        rigidbody!.drag = vertical != 0f ? 0.005f : 0.1f;
        totalPower = enginePower!.Evaluate(engineRPM) * 3.6f * vertical;
        engineRPM = controller.EngineSpeed(engineRPM, lastValue, maxRPM, wheelsRPM * 3.6f * gears![gearNum] + 1000f,
            smoothTime, Time.deltaTime, ref flag, out test);
        moveVehicle();
        shifter();
    }

    public void moveVehicle()
    {
        brakPower = controller.BrakeTorque(vertical, KPH);
        controller.Drive(drive, wheels, totalPower, brakPower);
        KPH = rigidbody!.velocity.Length() * 3.6f;
    }

    public void shifter()
    {
        if (!isGrounded()) return;
        gearNum = controller.Shift(gearNum, engineRPM, maxRPM, minRPM, gears!.Length, reverse, KPH, gearChangeSpeed!);
    }

    public bool checkGears() => KPH >= gearChangeSpeed![gearNum];

    public bool isGrounded() => controller.AllGrounded(wheels);

    /// <summary>The autopilot, on a car tagged "AI": aim at the node ahead of the nearest and hold the throttle.</summary>
    public void AIDrive()
    {
        if (!CompareTag("AI")) return;
        calculateDistanceOfWaypoints();
        AISteer();
        vertical = acceleration;
    }

    public void calculateDistanceOfWaypoints()
        => inputManager.NearestNode(nodes, transform.position, distanceOffset, ref currentWaypoint);

    public void AISteer() => horizontal = inputManager.SteerToward(transform, currentWaypoint, sterrForce);
}
