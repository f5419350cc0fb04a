using System;
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Redline.Engine.Physics;

public enum ForceMode
{
    /// <summary>Newtons, spread over the next physics step.</summary>
    Force,
    /// <summary>Metres per second squared over the next physics step, whatever the mass.</summary>
    Acceleration,
    /// <summary>Newton seconds, at once.</summary>
    Impulse,
    /// <summary>Metres per second, at once, whatever the mass.</summary>
    VelocityChange,
}

/// <summary>
/// A simulated body: the colliders on its object and its children form its shape. A kinematic body holds
/// the pose its transform gives it; when released it starts from rest.
/// </summary>
public sealed class Rigidbody : Component
{
    [SerializeField] float massValue = 1f;
    [SerializeField] bool kinematic;
    [SerializeField] bool gravity = true;
    [SerializeField] Vector3 centerOfMassValue;
    [SerializeField] bool centerOfMassSet;

    /// <summary>Linear drag: each physics step v ← v / (1 + drag·dt).</summary>
    public float drag;
    /// <summary>Angular drag: each physics step ω ← ω / (1 + angularDrag·dt).</summary>
    public float angularDrag = 0.05f;

    internal RigidBody? body;
    internal bool registered;
    internal bool shapesDirty = true;
    internal bool hasWheels;
    internal int groundedWheels;
    internal Vector3 pendingVelocity;
    internal Vector3 pendingAngularVelocity;
    internal Vector3 accumulatedForce;
    internal Vector3 accumulatedTorque;
    // The step's tyre pushes, summed per body: linear and about the centre of mass (world frame).
    internal Vector3 wheelImpulse;
    internal Vector3 wheelAngularImpulse;
    // The farthest the body's shapes reach from its centre of mass, metres.
    internal float shapeRadius;
    // The box around the body's shapes in its own frame, about its centre of mass, metres.
    internal JVector shapeBoxMin, shapeBoxMax;
    // A swept body's velocity changed since its broadphase box was last fitted to its sweep.
    internal bool sweepBoxStale;
    // Centre of mass the body was built around, local to the object.
    internal Vector3 builtCenterOfMass;
    // The pose last written to the transform, to tell when game code moved it.
    internal Vector3 writtenPosition;
    internal Quaternion writtenRotation;

    public float mass
    {
        get => massValue;
        set
        {
            massValue = value > 1e-4f ? value : 1e-4f;
            if (body is not null) body.SetMassInertia(massValue);
        }
    }

    public bool isKinematic
    {
        get => kinematic;
        set
        {
            if (kinematic == value) return;
            kinematic = value;
            // Frozen and released bodies both start from rest.
            pendingVelocity = Vector3.Zero;
            pendingAngularVelocity = Vector3.Zero;
            accumulatedForce = Vector3.Zero;
            accumulatedTorque = Vector3.Zero;
            if (body is not null)
            {
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                body.MotionType = kinematic ? MotionType.Kinematic : MotionType.Dynamic;
                if (!kinematic) body.SetActivationState(true);
            }
        }
    }

    public bool useGravity
    {
        get => gravity;
        set
        {
            gravity = value;
            if (body is not null) body.AffectedByGravity = value;
        }
    }

    /// <summary>Centre of mass in the object's local frame; by default the middle of its colliders.</summary>
    public Vector3 centerOfMass
    {
        get => centerOfMassSet || !registered ? centerOfMassValue : builtCenterOfMass;
        set
        {
            centerOfMassValue = value;
            centerOfMassSet = true;
            shapesDirty = true;
            if (registered) gameObject.scene?.host.physicsIfCreated?.MarkStructureDirty();
        }
    }

    public void ResetCenterOfMass()
    {
        centerOfMassSet = false;
        shapesDirty = true;
        if (registered) gameObject.scene?.host.physicsIfCreated?.MarkStructureDirty();
    }

    internal bool hasCustomCenterOfMass => centerOfMassSet;
    internal Vector3 customCenterOfMass => centerOfMassValue;

    /// <summary>Velocity of the centre of mass, metres per second; zero while kinematic.</summary>
    public Vector3 velocity
    {
        get => kinematic ? Vector3.Zero : body is not null ? (Vector3)body.Velocity : pendingVelocity;
        set
        {
            if (kinematic) return;
            pendingVelocity = value;
            if (body is not null)
            {
                body.Velocity = value;
                body.SetActivationState(true);
            }
        }
    }

    /// <summary>Angular velocity in world space, radians per second.</summary>
    public Vector3 angularVelocity
    {
        get => kinematic ? Vector3.Zero : body is not null ? (Vector3)body.AngularVelocity : pendingAngularVelocity;
        set
        {
            if (kinematic) return;
            pendingAngularVelocity = value;
            if (body is not null)
            {
                body.AngularVelocity = value;
                body.SetActivationState(true);
            }
        }
    }

    public Vector3 position
    {
        get => transform.position;
        set
        {
            transform.position = value;
            PhysicsWorld.For(this)?.Teleport(this);
        }
    }

    public Quaternion rotation
    {
        get => transform.rotation;
        set
        {
            transform.rotation = value;
            PhysicsWorld.For(this)?.Teleport(this);
        }
    }

    /// <summary>The world position of the centre of mass.</summary>
    public Vector3 worldCenterOfMass => transform.TransformPoint(centerOfMass);

    /// <summary>Velocity of the body at a world point.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
        => velocity + Vector3.Cross(angularVelocity, worldPoint - worldCenterOfMass);

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (kinematic || !IsFinite(force)) return;
        switch (mode)
        {
            case ForceMode.Force:
                accumulatedForce += force;
                break;
            case ForceMode.Acceleration:
                accumulatedForce += force * massValue;
                break;
            case ForceMode.Impulse:
                velocity += force / massValue;
                break;
            case ForceMode.VelocityChange:
                velocity += force;
                break;
        }
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(transform.TransformDirection(force), mode);

    /// <summary>A force at a world point: it pushes and turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (kinematic || !IsFinite(force) || !IsFinite(worldPoint)) return;
        var arm = worldPoint - worldCenterOfMass;
        switch (mode)
        {
            case ForceMode.Force:
                accumulatedForce += force;
                accumulatedTorque += Vector3.Cross(arm, force);
                break;
            case ForceMode.Acceleration:
                accumulatedForce += force * massValue;
                accumulatedTorque += Vector3.Cross(arm, force * massValue);
                break;
            default:
                var impulse = mode == ForceMode.Impulse ? force : force * massValue;
                if (body is not null)
                {
                    JVector j = impulse;
                    JVector at = worldPoint;
                    body.ApplyImpulse(j, at);
                    pendingVelocity = body.Velocity;
                    pendingAngularVelocity = body.AngularVelocity;
                }
                else
                {
                    velocity += impulse / massValue;
                }
                break;
        }
    }

    /// <summary>A torque in world space, newton metres, over the next physics step.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (kinematic || !IsFinite(torque)) return;
        if (mode == ForceMode.Force) accumulatedTorque += torque;
        else if (mode == ForceMode.Acceleration) accumulatedTorque += torque * massValue;
        else if (body is not null)
        {
            var dt = EngineHost.Current?.time.fixedDeltaTime ?? 0.02f;
            accumulatedTorque += (mode == ForceMode.Impulse ? torque : torque * massValue) / dt;
        }
    }

    public void Sleep() => body?.SetActivationState(false);
    public void WakeUp() => body?.SetActivationState(true);
    public bool IsSleeping() => body is not null && !body.IsActive;

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    protected internal override void OnEngineEnable() => PhysicsWorld.For(this)?.AddBody(this);
    protected internal override void OnEngineDisable() => PhysicsWorld.For(this)?.RemoveBody(this);
    protected internal override void OnEngineDestroy() => PhysicsWorld.For(this)?.RemoveBody(this);
}
