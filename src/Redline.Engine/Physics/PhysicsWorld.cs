using System;
using System.Collections.Generic;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Redline.Engine.Physics;

/// <summary>
/// The rigid-body world of every loaded scene, over one Jitter2 world. Each physics step: wheels, then the
/// rigid-body simulation, then trigger enter and exit calls.
/// </summary>
public sealed partial class PhysicsWorld : IFixedStepSystem
{
    /// <summary>Jitter2 sub-steps per physics step: 0.02 s runs as two 0.01 s sub-steps.</summary>
    public const int substeps = 2;

    readonly World world;
    readonly List<Rigidbody> bodies = new();
    readonly List<Collider> colliders = new();
    readonly List<WheelCollider> wheels = new();
    readonly List<Collider> triggers = new();
    readonly Dictionary<RigidBodyShape, Collider> shapeOwners = new(ReferenceEqualityComparer.Instance);
    readonly List<RigidBodyShape> shapeScratch = new();
    bool structureDirty;
    // The physics step being run, seconds.
    float stepSeconds = 0.02f;

    // Ray casts reuse one filter pair; the body to skip is set before each cast.
    RigidBody? rayIgnoreBody;
    readonly DynamicTree.RayCastFilterPre rayPre;

    public PhysicsWorld()
    {
        world = new World
        {
            SubstepCount = substeps,
            // With the regular solver the same race ended differently in every process; a race must replay
            // the same from the same inputs, and the repeatable order costs little at eight cars.
            SolveMode = SolveMode.Deterministic,
            Gravity = new JVector(0f, -9.81f, 0f),
        };
        world.BroadPhaseFilter = this;
        world.DynamicTree.Filter = KeepPair;
        rayPre = proxy => proxy is RigidBodyShape s && s.RigidBody != rayIgnoreBody && shapeOwners.ContainsKey(s);
        triggerSink = new List<IDynamicTreeProxy>(64);
        WarmPenetrationSolver();
    }

    [ThreadStatic] static bool penetrationSolverWarm;

    /// <summary>
    /// Jitter2 allocates its per-thread penetration (EPA) buffers at the thread's first deep contact, about
    /// 35 KB in the middle of a race; one deep overlap of two unit cubes here allocates them up front.
    /// </summary>
    static void WarmPenetrationSolver()
    {
        if (penetrationSolverWarm) return;
        penetrationSolverWarm = true;
        var cube = new UnitCube();
        JVector offset = new Vector3(0.1f, 0.2f, 0.3f);
        NarrowPhase.MprEpa(cube, cube, JQuaternion.Identity, JQuaternion.Identity, JVector.Zero, offset,
            out _, out _, out _, out _, 0f);
    }

    // A support map rather than a BoxShape: a shape would take an id from Jitter2's shared counter.
    readonly struct UnitCube : ISupportMappable
    {
        public void SupportMap(in JVector direction, out JVector result)
            => result = new JVector(MathF.CopySign(0.5f, direction.X), MathF.CopySign(0.5f, direction.Y), MathF.CopySign(0.5f, direction.Z));

        public void GetCenter(out JVector point) => point = JVector.Zero;
    }

    /// <summary>The Jitter2 world, for tools and tests.</summary>
    public World jitterWorld => world;

    public Vector3 gravity
    {
        get => world.Gravity;
        set => world.Gravity = value;
    }

    /// <summary>Number of simulated bodies (moving and static) in the world, besides Jitter2's fixed null body.</summary>
    public int bodyCount => world.RigidBodies.Count - 1;

    internal static PhysicsWorld? For(Component c) => c.gameObject.scene?.host.physics;

    internal void MarkStructureDirty() => structureDirty = true;

    internal static RigidBodyShape Posed(RigidBodyShape shape, Vector3 offset, Quaternion rotation)
    {
        if (offset.LengthSquared() < 1e-12f && MathF.Abs(rotation.W) > 0.9999999f) return shape;
        JQuaternion q = rotation;
        return new TransformedShape(shape, offset, JMatrix.CreateFromQuaternion(q));
    }

    /// <summary>The nearest live rigid body on the collider's object or its parents.</summary>
    internal static Rigidbody? FindOwner(Collider c, bool registeredOnly = false)
    {
        for (var t = c.transform; t is not null; t = t.parent)
        {
            var components = t.gameObject.components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is Rigidbody rb && !rb.isDestroyed && (!registeredOnly || rb.registered)) return rb;
        }
        return null;
    }

    internal void AddBody(Rigidbody rb)
    {
        if (rb.registered) return;
        rb.registered = true;
        rb.shapesDirty = true;
        bodies.Add(rb);
        structureDirty = true;
    }

    internal void RemoveBody(Rigidbody rb)
    {
        if (!rb.registered) return;
        rb.registered = false;
        bodies.Remove(rb);
        if (rb.body is not null)
        {
            rb.pendingVelocity = rb.body.Velocity;
            rb.pendingAngularVelocity = rb.body.AngularVelocity;
            foreach (var c in colliders)
                if (c.owner == rb) c.shapes.Clear();
            RemoveShapesOf(rb.body);
            world.Remove(rb.body);
            rb.body = null;
        }
        structureDirty = true;
    }

    internal void AddCollider(Collider c)
    {
        if (c.registered) return;
        c.registered = true;
        c.shapeDirty = true;
        c.owner = null;
        colliders.Add(c);
        structureDirty = true;
    }

    internal void RemoveCollider(Collider c)
    {
        if (!c.registered) return;
        Detach(c);
        c.registered = false;
        colliders.Remove(c);
        structureDirty = true;
    }

    void RemoveShapesOf(RigidBody body)
    {
        foreach (var s in body.Shapes) shapeOwners.Remove(s);
    }

    void Detach(Collider c)
    {
        if (c.staticBody is not null)
        {
            RemoveShapesOf(c.staticBody);
            world.Remove(c.staticBody);
            c.staticBody = null;
            rayGridDirty = true;
        }
        if (c.owner is not null) c.owner.shapesDirty = true;
        if (c is WheelCollider w) wheels.Remove(w);
        if (c.triggerShape is not null)
        {
            triggers.Remove(c);
            c.triggerShape = null;
            ForgetTrigger(c);
        }
        c.shapes.Clear();
        c.owner = null;
    }

    /// <summary>Brings bodies and shapes in line with the colliders and bodies that are live.</summary>
    internal void Sync()
    {
        if (!structureDirty) return;
        structureDirty = false;
        bodyBoxesReady = false;

        foreach (var rb in bodies)
        {
            if (rb.body is not null) continue;
            var body = world.CreateRigidBody();
            body.Tag = rb;
            body.Damping = (0f, 0f);
            body.Friction = 0.5f;
            body.Restitution = 0f;
            rb.body = body;
            rb.shapesDirty = true;
        }

        foreach (var c in colliders)
        {
            var owner = FindOwner(c, registeredOnly: true);
            if (owner == c.owner && !c.shapeDirty) continue;
            Detach(c);
            c.owner = owner;
            c.shapeDirty = false;
            if (owner is not null) owner.shapesDirty = true;
            if (c is WheelCollider wheel)
            {
                wheels.Add(wheel);
                continue;
            }
            if (c.isTrigger)
            {
                shapeScratch.Clear();
                c.BuildShapes(shapeScratch, c.transform.lossyScale, Vector3.Zero, Quaternion.Identity);
                if (shapeScratch.Count > 0 && c is not MeshCollider)
                {
                    c.triggerShape = shapeScratch[0];
                    triggers.Add(c);
                }
                else if (c is MeshCollider)
                {
                    c.LocalBox(out var lo, out var hi);
                    var size = Vector3.Max(Vector3.Abs((hi - lo) * c.transform.lossyScale), new Vector3(1e-3f));
                    c.triggerShape = Posed(new BoxShape(size.X, size.Y, size.Z), (lo + hi) * 0.5f * c.transform.lossyScale, Quaternion.Identity);
                    triggers.Add(c);
                }
                continue;
            }
            if (owner is null && c.HasShape) BuildStatic(c);
        }

        foreach (var rb in bodies)
            if (rb.shapesDirty) RebuildBody(rb);
    }

    void BuildStatic(Collider c)
    {
        shapeScratch.Clear();
        c.BuildShapes(shapeScratch, c.transform.lossyScale, Vector3.Zero, Quaternion.Identity);
        if (shapeScratch.Count == 0) return;
        var body = world.CreateRigidBody();
        body.Tag = c;
        body.Friction = 0.5f;
        body.Restitution = 0f;
        // Placed before its shapes join: moving a body refits every one of its shapes in the broadphase tree,
        // and a track mesh brings thousands.
        body.Position = c.transform.position;
        body.Orientation = c.transform.rotation;
        body.MotionType = MotionType.Static;
        body.AddShapes(shapeScratch, MassInertiaUpdateMode.Preserve);
        c.staticPosition = c.transform.position;
        c.staticRotation = c.transform.rotation;
        c.staticBody = body;
        rayGridDirty = true;
        foreach (var s in shapeScratch)
        {
            c.shapes.Add(s);
            shapeOwners[s] = c;
        }
    }

    void RebuildBody(Rigidbody rb)
    {
        rb.shapesDirty = false;
        var body = rb.body!;
        RemoveShapesOf(body);
        body.ClearShapes(MassInertiaUpdateMode.Preserve);

        var root = rb.transform;
        var rootRotation = root.rotation;
        var inverseRoot = Quaternion.Inverse(rootRotation);
        var rootScale = root.lossyScale;
        rb.hasWheels = false;

        // Centre of mass: the designer's, or the volume-weighted middle of the solid colliders.
        var com = Vector3.Zero;
        if (rb.hasCustomCenterOfMass)
        {
            com = rb.customCenterOfMass;
        }
        else
        {
            var weight = 0f;
            foreach (var c in colliders)
            {
                if (c.owner != rb || c.isTrigger || !c.HasShape || c is MeshCollider) continue;
                c.LocalBox(out var lo, out var hi);
                var size = Vector3.Abs((hi - lo) * c.transform.lossyScale);
                var v = MathF.Max(size.X * size.Y * size.Z, 1e-6f);
                var centre = root.InverseTransformPoint(c.transform.TransformPoint((lo + hi) * 0.5f));
                com += centre * v;
                weight += v;
            }
            if (weight > 0f) com /= weight;
        }
        rb.builtCenterOfMass = com;

        foreach (var c in colliders)
        {
            if (c.owner != rb) continue;
            if (c is WheelCollider) { rb.hasWheels = true; continue; }
            if (c.isTrigger || !c.HasShape) continue;
            if (c is MeshCollider)
            {
                Log.Warning($"MeshCollider on '{c.gameObject.name}' is under a moving body and adds no shape");
                continue;
            }
            c.shapes.Clear();
            shapeScratch.Clear();
            var ct = c.transform;
            // The collider's frame relative to the body's centre of mass, in body-space metres.
            var localRotation = Quaternion.Normalize(inverseRoot * ct.rotation);
            var localOrigin = Vector3.Transform(ct.position - root.position, inverseRoot) - com * rootScale;
            c.BuildShapes(shapeScratch, ct.lossyScale, localOrigin, localRotation);
            foreach (var s in shapeScratch)
            {
                c.shapes.Add(s);
                shapeOwners[s] = c;
            }
            body.AddShapes(shapeScratch, MassInertiaUpdateMode.Preserve);
        }

        body.SetMassInertia(rb.mass);
        body.Position = root.TransformPoint(com);
        body.Orientation = rootRotation;
        body.AffectedByGravity = rb.useGravity;
        body.DeactivationTime = rb.hasWheels ? TimeSpan.FromHours(1) : TimeSpan.FromSeconds(1);
        // Swept only in the steps that need it (see ChooseSweptBodies).
        body.EnableCcd = false;
        rb.shapeRadius = ShapeRadius(body);
        ShapeBox(body, out rb.shapeBoxMin, out rb.shapeBoxMax);
        body.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (!rb.isKinematic)
        {
            body.Velocity = rb.pendingVelocity;
            body.AngularVelocity = rb.pendingAngularVelocity;
        }
        else
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }
        body.SetActivationState(true);
        rb.writtenPosition = root.position;
        rb.writtenRotation = rootRotation;
    }

    /// <summary>The farthest any of the body's shapes reaches from its centre of mass, metres.</summary>
    static float ShapeRadius(RigidBody body)
    {
        var radius = 0f;
        var shapes = body.Shapes;
        for (var i = 0; i < shapes.Count; i++)
        {
            shapes[i].CalculateBoundingBox(JQuaternion.Identity, JVector.Zero, out var box);
            radius = MathF.Max(radius, JVector.Max(JVector.Abs(box.Min), JVector.Abs(box.Max)).Length());
        }
        return radius;
    }

    /// <summary>The box around the body's shapes in its own frame, about its centre of mass.</summary>
    static void ShapeBox(RigidBody body, out JVector min, out JVector max)
    {
        var box = JBoundingBox.SmallBox;
        var shapes = body.Shapes;
        for (var i = 0; i < shapes.Count; i++)
        {
            shapes[i].CalculateBoundingBox(JQuaternion.Identity, JVector.Zero, out var shapeBox);
            JBoundingBox.CreateMerged(box, shapeBox, out box);
        }
        min = box.Min;
        max = box.Max;
    }

    /// <summary>Puts the body where its transform now is, keeping its velocity.</summary>
    internal void Teleport(Rigidbody rb)
    {
        if (rb.body is null) return;
        var t = rb.transform;
        rb.body.Orientation = t.rotation;
        rb.body.Position = t.TransformPoint(rb.builtCenterOfMass);
        rb.writtenPosition = t.position;
        rb.writtenRotation = t.rotation;
    }

    /// <summary>Where each step's body states are written, stage by stage, for comparing two runs; null writes none.</summary>
    public PoseLog? poseLog;

    public void FixedStep(float deltaTime)
    {
        if (deltaTime <= 0f) return;
        stepSeconds = deltaTime;
        Sync();
        poseLog?.Stage("forces", bodies);
        PrepareBodies(deltaTime);
        poseLog?.Stage("pushes", bodies);
        StepWheels(deltaTime);
        poseLog?.Stage("wheels", bodies);
        ChooseSweptBodies(deltaTime);
        world.Step(deltaTime, false);
        poseLog?.Stage("solver", bodies);
        ApplyLateWheelImpulses();
        FinishBodies(deltaTime);
        poseLog?.Stage("done", bodies);
        poseLog?.EndStep();
        StepTriggers();
    }

    void PrepareBodies(float dt)
    {
        foreach (var c in colliders)
        {
            var body = c.staticBody;
            if (body is null) continue;
            var t = c.transform;
            var p = t.position;
            var q = t.rotation;
            if (p == c.staticPosition && q == c.staticRotation) continue;
            body.Position = p;
            body.Orientation = q;
            rayGridDirty = true;
            c.staticPosition = p;
            c.staticRotation = q;
        }

        foreach (var rb in bodies)
        {
            var body = rb.body;
            if (body is null) continue;
            var t = rb.transform;
            if (rb.isKinematic)
            {
                if (t.position != rb.writtenPosition || t.rotation != rb.writtenRotation) Teleport(rb);
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                rb.accumulatedForce = Vector3.Zero;
                rb.accumulatedTorque = Vector3.Zero;
                continue;
            }
            if (t.position != rb.writtenPosition || t.rotation != rb.writtenRotation) Teleport(rb);
            if (rb.accumulatedForce != Vector3.Zero || rb.accumulatedTorque != Vector3.Zero)
            {
                // Forces must act in this step, so they go in as impulses rather than Jitter forces.
                ApplyImpulse(body, rb.accumulatedForce * dt, rb.accumulatedTorque * dt);
                rb.accumulatedForce = Vector3.Zero;
                rb.accumulatedTorque = Vector3.Zero;
            }
        }
    }

    void FinishBodies(float dt)
    {
        foreach (var rb in bodies)
        {
            var body = rb.body;
            if (body is null || rb.isKinematic) continue;
            ref var data = ref body.Data;
            // Written straight into the body: the setters would refit its broadphase box each time.
            if (rb.drag > 0f) data.Velocity *= 1f / (1f + rb.drag * dt);
            if (rb.angularDrag > 0f) data.AngularVelocity *= 1f / (1f + rb.angularDrag * dt);
            Quaternion q = body.Orientation;
            Vector3 com = body.Position;
            var t = rb.transform;
            var position = com - Vector3.Transform(rb.builtCenterOfMass * t.lossyScale, q);
            t.SetPositionAndRotation(position, q);
            rb.writtenPosition = t.position;
            rb.writtenRotation = t.rotation;
        }
    }

    /// <summary>
    /// A linear impulse and an angular impulse about the centre of mass (world frame, newton seconds and
    /// newton metre seconds) as one velocity change. An awake body takes it straight into its velocities,
    /// so a step's forces and tyre pushes leave its broadphase box alone.
    /// </summary>
    internal static void ApplyImpulse(RigidBody body, Vector3 linear, Vector3 angular)
    {
        if (linear == Vector3.Zero && angular == Vector3.Zero) return;
        ref var data = ref body.Data;
        if (data.MotionType != MotionType.Dynamic) return;
        JVector j = linear;
        JVector l = angular;
        var dv = JVector.Multiply(j, data.InverseMassVector);
        var dw = JVector.Transform(l, data.InverseInertiaWorld);
        if (!data.IsActive)
        {
            // The setters wake a sleeping body.
            body.AngularVelocity = data.AngularVelocity + dw;
            body.Velocity = data.Velocity + dv;
            return;
        }
        data.Velocity += dv;
        data.AngularVelocity += dw;
        // A swept body's box follows its new speed once, before the world steps (see ChooseSweptBodies).
        if (body.EnableCcd && body.Tag is Rigidbody rb) rb.sweepBoxStale = true;
    }

    /// <summary>Casts a ray against solid colliders; ignoreBody's own shapes are skipped.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, Rigidbody? ignoreBody = null)
        => RaycastCore(origin, direction, out hit, maxDistance, ignoreBody?.body);

    internal bool RaycastCore(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, RigidBody? ignore)
    {
        hit = default;
        Sync();
        var length = direction.Length();
        if (!(length > 1e-9f) || !(maxDistance > 0f)) return false;
        var dir = direction / length;
        var max = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        var found = false;
        JVector origin3 = origin;
        JVector dir3 = dir;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        if (float.IsFinite(maxDistance) && GridRayCast(origin3, dir3, maxDistance, ignore, ref found, out var nearest, out normal, out lambda))
        {
            proxy = nearest;
        }
        else
        {
            rayIgnoreBody = ignore;
            found = world.DynamicTree.RayCast(origin, dir, max, rayPre, null, out proxy, out normal, out lambda);
            rayIgnoreBody = null;
        }
        if (!found || lambda > maxDistance || proxy is not RigidBodyShape shape || !shapeOwners.TryGetValue(shape, out var collider)) return false;
        hit.distance = lambda;
        hit.point = origin + dir * lambda;
        hit.normal = normal;
        hit.collider = collider;
        return true;
    }
}
