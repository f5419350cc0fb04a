/*
 * Keeps one car's tuning, gear tables, object references and live readings together as public
 * fields, so that other components can read and write them directly. Assignments are not checked
 * or clamped here, so the code that writes a field must keep its range.
 */
using Redline.Engine;

namespace Redline.Game;

/// <summary>Turns a car's driver commands into steering, drive, brakes, grip, down-force and nitro.</summary>
public class controller : Behaviour
{
    public driveType drive = driveType.frontWheelDrive;
    public GameManager? manager;
    public inputManager? IM;
    public bool test;
    public float handBrakeFrictionMultiplier = 2f;
    public float maxRPM;
    public float minRPM;
    /// <summary>
    /// Null until assigned, like gearChangeSpeed, so test both before indexing.
    /// </summary>
    public float[]? gears;
    public float[]? gearChangeSpeed;
    public int gearNum = 1;
    public bool playPauseSmoke;
    public bool hasFinished;
    public float KPH;
    public float engineRPM;
    public bool reverse;
    public float nitrusValue;
    public bool nitrusFlag;
    public GameObject? wheelMeshes;
    public GameObject? wheelColliders;
    /// <summary>
    /// The array exists from the start, but its four slots hold null until filled.
    /// </summary>
    public GameObject?[] wheelMesh = new GameObject?[4];
    public GameObject? centerOfMass;
    public int carPrice;
    public string? carName;
    public float smoothTime = 0.09f;
    public float radius = 6f;
    public float brakPower;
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
}
