using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Redline.Engine.Physics;

/// <summary>A collision shape on an object; with isTrigger it is a volume that reports what enters and leaves.</summary>
public abstract class Collider : Component
{
    [SerializeField] bool trigger;

    /// <summary>Tyre grip on this surface as a share of the road's: 1 on tarmac, less on grass, sand or gravel.</summary>
    public float surfaceGrip = 1f;
    /// <summary>Rolling resistance of this surface: the share of a wheel's load that holds back its rolling at rest, growing with speed (0 on tarmac).</summary>
    public float rollingResistance;

    // Kept by the physics world while the collider is live.
    internal Rigidbody? owner;
    internal bool registered;
    internal bool shapeDirty = true;
    internal RigidBody? staticBody;
    internal Vector3 staticPosition;
    internal Quaternion staticRotation;
    // Shapes this collider put into the world (on its body or its static body).
    internal readonly System.Collections.Generic.List<RigidBodyShape> shapes = new(1);
    // A free-standing shape for trigger overlap tests.
    internal RigidBodyShape? triggerShape;
    internal System.Collections.Generic.List<Collider>? triggerInside;
    internal System.Collections.Generic.List<Collider>? triggerNow;

    /// <summary>A trigger collides with nothing and reports the colliders that enter and leave it.</summary>
    public bool isTrigger
    {
        get => trigger;
        set
        {
            if (trigger == value) return;
            trigger = value;
            MarkDirty();
        }
    }

    /// <summary>The rigid body this collider is part of: the nearest one on its object or a parent.</summary>
    public Rigidbody? attachedRigidbody => registered ? owner : PhysicsWorld.FindOwner(this);

    /// <summary>The world-space box around the collider.</summary>
    public Bounds bounds
    {
        get
        {
            var m = transform.localToWorldMatrix;
            LocalBox(out var lo, out var hi);
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (var i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z);
                var w = Vector3.Transform(corner, m);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
            return Bounds.FromMinMax(min, max);
        }
    }

    /// <summary>The collider's box in its object's local frame.</summary>
    internal abstract void LocalBox(out Vector3 min, out Vector3 max);

    /// <summary>
    /// Appends the collider's shapes, posed by the given local-to-frame transform (scale already applied
    /// to sizes); the frame is a body's centre of mass or the collider's own object.
    /// </summary>
    internal abstract void BuildShapes(System.Collections.Generic.List<RigidBodyShape> into, Vector3 scale, Vector3 offset, Quaternion rotation);

    /// <summary>Whether the collider adds solid shapes (a wheel only casts rays).</summary>
    internal virtual bool HasShape => true;

    internal void MarkDirty()
    {
        shapeDirty = true;
        if (registered) gameObject.scene?.host.physicsIfCreated?.MarkStructureDirty();
    }

    protected internal override void OnEngineEnable() => PhysicsWorld.For(this)?.AddCollider(this);
    protected internal override void OnEngineDisable() => PhysicsWorld.For(this)?.RemoveCollider(this);
    protected internal override void OnEngineDestroy() => PhysicsWorld.For(this)?.RemoveCollider(this);
}
