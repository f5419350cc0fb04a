using System;
using Redline.Engine;

namespace Redline.Game.Vehicle;

// The car's rules as pure functions of their inputs, beside the component that feeds them: finding the car's
// parts, the gearbox check, down-force, wheel poses, steering angles, the engine speed, brakes, the share of
// drive torque and the shift rule. AIcontroller drives by the same ones.
public partial class controller
{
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

    /// <summary>Pushes the car down along its up axis with downForce newtons per m/s of speed.</summary>
    internal static void AddDownForce(Rigidbody body, Transform car, float downForce)
        => body.AddForce(-car.up * downForce * body.velocity.Length());

    /// <summary>Puts each wheel model on its wheel collider's pose.</summary>
    internal static void AnimateWheels(WheelCollider?[] wheels, GameObject?[] wheelMesh)
    {
        for (var k = 0; k < 4; k++)
        {
            wheels[k]!.GetWorldPose(out var position, out var rotation);
            wheelMesh[k]!.transform.SetPositionAndRotation(position, rotation);
        }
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

    /// <summary>The gear after the gearbox's rule: up above maxRPM (not in reverse, not from the last gear, not below the shift speed), down below minRPM.</summary>
    internal static int Shift(int gearNum, float rpm, float maxRPM, float minRPM, int gearCount, bool reverse, float kph, float[] gearChangeSpeed)
    {
        if (rpm > maxRPM && gearNum < gearCount - 1 && !reverse && kph >= gearChangeSpeed[gearNum]) return gearNum + 1;
        if (rpm < minRPM && gearNum > 0) return gearNum - 1;
        return gearNum;
    }

    internal static bool AllGrounded(WheelCollider?[] wheels)
    {
        for (var k = 0; k < 4; k++)
            if (!wheels[k]!.isGrounded) return false;
        return true;
    }
}
