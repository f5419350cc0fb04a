using System;
using System.Collections.Generic;
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Redline.Engine.Physics;

/// <summary>
/// A car's wheel: a suspension ray cast down the car's up axis from this object's position, a spring and
/// damper, a spinning wheel driven by motor and brake torque, and tyre forces from the friction curves.
/// </summary>
public sealed class WheelCollider : Collider
{
    /// <summary>Metres.</summary>
    public float radius = 0.5f;
    /// <summary>Kilograms; with the radius it gives the wheel's inertia.</summary>
    public float mass = 20f;
    /// <summary>Suspension travel, metres.</summary>
    public float suspensionDistance = 0.3f;
    /// <summary>Spring rate, newtons per metre.</summary>
    public float spring = 35000f;
    /// <summary>Damper rate, newton seconds per metre.</summary>
    public float damper = 4500f;
    /// <summary>Where along the travel the unloaded spring rests: 0 fully extended, 1 fully compressed.</summary>
    public float targetPosition = 0.5f;
    /// <summary>Axle friction, newton metre seconds per radian.</summary>
    public float wheelDampingRate = 0.25f;
    /// <summary>Offset of the suspension's top from this object, local metres.</summary>
    public Vector3 center;
    public WheelFrictionCurve forwardFriction = WheelFrictionCurve.DefaultForward;
    public WheelFrictionCurve sidewaysFriction = WheelFrictionCurve.DefaultSideways;
    /// <summary>Drive torque, newton metres; positive drives forward.</summary>
    public float motorTorque;
    /// <summary>Brake torque, newton metres (not negative).</summary>
    public float brakeTorque;
    /// <summary>Steering angle, degrees, positive to the right.</summary>
    public float steerAngle;

    // Spin, radians per second; positive rolls forward.
    internal float spin;
    internal float spinAngle;
    internal float extension;
    internal bool grounded;
    internal WheelHit hit;
    // This step's impulse on the car and where it acts.
    internal Vector3 impulse;
    internal Vector3 impulsePoint;
    internal Vector3 lateImpulse;

    public WheelCollider()
    {
        extension = suspensionDistance;
    }

    /// <summary>Rotation speed, revolutions per minute, signed.</summary>
    public float rpm => spin * 60f / (2f * MathF.PI);

    public bool isGrounded => grounded;

    /// <summary>Mass of the car resting on this wheel at the last step, kilograms.</summary>
    public float sprungMass => grounded ? hit.force / 9.81f : 0f;

    /// <summary>The ground contact of the last physics step; false, with an empty hit, in the air.</summary>
    public bool GetGroundHit(out WheelHit groundHit)
    {
        groundHit = grounded ? hit : default;
        return grounded;
    }

    /// <summary>The wheel's centre at the suspension's current compression, turned by steering and spin.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var t = transform;
        var frame = t.rotation;
        var up = Vector3.Transform(Vector3.UnitY, frame);
        position = t.position + Vector3.Transform(center, frame) - up * extension;
        rotation = frame
                   * Quat.AxisAngle(Vector3.UnitY, steerAngle * Mathf.Deg2Rad)
                   * Quat.AxisAngle(Vector3.UnitX, spinAngle);
    }

    internal override bool HasShape => false;

    internal override void LocalBox(out Vector3 min, out Vector3 max)
    {
        var half = new Vector3(radius * 0.3f, radius, radius);
        var mid = center - new Vector3(0f, suspensionDistance * 0.5f, 0f);
        min = mid - half - new Vector3(0f, suspensionDistance * 0.5f, 0f);
        max = mid + half + new Vector3(0f, suspensionDistance * 0.5f, 0f);
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale, Vector3 offset, Quaternion rotation)
    {
    }
}
