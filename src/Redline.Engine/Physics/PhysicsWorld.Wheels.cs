using System;
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Redline.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Below this ground speed (m/s) slips are measured against it, so a car at rest does not jitter.</summary>
    public const float slipSpeedFloor = 0.1f;

    /// <summary>Tyre sub-steps per physics step; each is an implicit step of the wheel's spin and the contact's slide.</summary>
    public const int tyreSubsteps = 8;

    /// <summary>Ground speed (m/s) at which a surface's rolling resistance has doubled from its value at rest.</summary>
    public const float rollingReferenceSpeed = 10f;

    void StepWheels(float dt)
    {
        if (wheels.Count == 0) return;
        foreach (var rb in bodies) rb.groundedWheels = 0;

        // Suspension rays first, so each wheel knows how many share its car's weight.
        GatherBodyBoxes();
        foreach (var w in wheels)
        {
            var rb = w.owner;
            w.impulse = Vector3.Zero;
            w.lateImpulse = Vector3.Zero;
            if (rb?.body is null || !w.live)
            {
                SetAirborne(w);
                continue;
            }
            var t = w.transform;
            var frame = t.rotation;
            var up = Vector3.Transform(Vector3.UnitY, frame);
            var origin = t.position + Vector3.Transform(w.center, frame);
            var travel = MathF.Max(w.suspensionDistance, 0f);
            var reach = travel + MathF.Max(w.radius, 0.01f);
            if (RaycastCore(origin, -up, out var ray, reach, rb.body))
            {
                w.grounded = true;
                w.extension = Math.Clamp(ray.distance - w.radius, 0f, travel);
                w.hit.point = ray.point;
                // A ray that starts inside the ground reports no normal: the wheel then pushes along its own up.
                var normal = ray.normal;
                w.hit.normal = normal.LengthSquared() > 1e-12f && float.IsFinite(normal.X + normal.Y + normal.Z)
                    ? Vector3.Normalize(normal)
                    : up;
                w.hit.collider = ray.collider;
                rb.groundedWheels++;
            }
            else
            {
                SetAirborne(w);
            }
        }

        bodyBoxesReady = false;
        poseLog?.Wheels("rays", wheels);
        foreach (var w in wheels)
        {
            if (w.grounded) SolveGroundedWheel(w, dt);
            else SpinInAir(w, dt);
            w.spinAngle = (w.spinAngle + w.spin * dt) % (2f * MathF.PI);
        }
        poseLog?.Wheels("tyres", wheels);

        // Half the tyre's push lands before the bodies move and half after: the distance a braking
        // or accelerating car covers in the step is then the trapezoid's, not the step's end speed times dt.
        foreach (var w in wheels)
            if (w.impulse != Vector3.Zero) AddWheelImpulse(w, w.impulse - w.lateImpulse);
        ApplyWheelImpulses();
    }

    void ApplyLateWheelImpulses()
    {
        if (wheels.Count == 0) return;
        foreach (var w in wheels)
            if (w.lateImpulse != Vector3.Zero && w.owner?.body is not null) AddWheelImpulse(w, w.lateImpulse);
        ApplyWheelImpulses();
    }

    /// <summary>Adds a tyre's push to its car's sum; a moving body it stands on is pushed back at once.</summary>
    static void AddWheelImpulse(WheelCollider w, Vector3 impulse)
    {
        var rb = w.owner!;
        var body = rb.body!;
        Vector3 com = body.Position;
        rb.wheelImpulse += impulse;
        rb.wheelAngularImpulse += Vector3.Cross(w.impulsePoint - com, impulse);
        var ground = w.hit.collider?.owner?.body;
        if (ground is not null && ground.MotionType == MotionType.Dynamic)
        {
            JVector back = -impulse;
            JVector at = w.impulsePoint;
            ground.ApplyImpulse(back, at);
        }
    }

    /// <summary>Each car takes the sum of its tyres' pushes as one velocity change.</summary>
    void ApplyWheelImpulses()
    {
        foreach (var rb in bodies)
        {
            if (!rb.hasWheels) continue;
            var body = rb.body;
            if (body is not null) ApplyImpulse(body, rb.wheelImpulse, rb.wheelAngularImpulse);
            rb.wheelImpulse = Vector3.Zero;
            rb.wheelAngularImpulse = Vector3.Zero;
        }
    }

    static void SetAirborne(WheelCollider w)
    {
        w.grounded = false;
        w.extension = MathF.Max(w.suspensionDistance, 0f);
        w.hit = default;
    }

    static float Inertia(WheelCollider w)
    {
        var r = MathF.Max(w.radius, 0.01f);
        return MathF.Max(0.5f * MathF.Max(w.mass, 0.1f) * r * r, 0.01f);
    }

    static void SpinInAir(WheelCollider w, float dt)
    {
        var inertia = Inertia(w);
        var h = dt / tyreSubsteps;
        var spin = w.spin;
        for (var k = 0; k < tyreSubsteps; k++)
        {
            spin += h * w.motorTorque / inertia;
            spin = ApplyBrake(spin, (MathF.Max(w.brakeTorque, 0f) + w.wheelDampingRate * MathF.Abs(spin)) * h / inertia);
        }
        w.spin = float.IsFinite(spin) ? spin : 0f;
    }

    /// <summary>The brake slows the wheel toward standstill and never turns it backwards.</summary>
    static float ApplyBrake(float spin, float maxChange)
    {
        if (MathF.Abs(spin) <= maxChange) return 0f;
        return spin - MathF.Sign(spin) * maxChange;
    }

    static float Mobility(in JSymmetricMatrix inverseInertiaWorld, float inverseMass, Vector3 arm, Vector3 direction)
    {
        JVector rc = Vector3.Cross(arm, direction);
        var turned = JVector.Transform(rc, inverseInertiaWorld);
        return inverseMass + JVector.Dot(rc, turned);
    }

    void SolveGroundedWheel(WheelCollider w, float dt)
    {
        var rb = w.owner!;
        var body = rb.body!;
        var kinematic = body.MotionType != MotionType.Dynamic;
        var frame = w.transform.rotation;
        var up = Vector3.Transform(Vector3.UnitY, frame);
        var n = w.hit.normal;
        var point = w.hit.point;

        Vector3 com = body.Position;
        var arm = point - com;
        var pointVelocity = ContactVelocity(w, body, kinematic, arm, point);

        // Suspension: spring toward the target position, damper on the compression speed; it only pushes.
        var travel = MathF.Max(w.suspensionDistance, 0f);
        var compression = travel - w.extension;
        var compressionSpeed = -Vector3.Dot(pointVelocity, up);
        var load = w.spring * (compression - w.targetPosition * travel) + w.damper * compressionSpeed;
        if (!(load > 0f)) load = 0f;

        // Gravity's pull along the ground this step is held by the tyres within the same step.
        if (!kinematic && body.AffectedByGravity) pointVelocity += (Vector3)world.Gravity * dt;

        var steerDegrees = float.IsFinite(w.steerAngle) ? w.steerAngle : 0f;
        var steer = Quat.AxisAngle(Vector3.UnitY, steerDegrees * Mathf.Deg2Rad);
        var heading = Vector3.Transform(Vector3.UnitZ, frame * steer);
        var forward = heading - n * Vector3.Dot(heading, n);
        if (forward.LengthSquared() < 1e-8f) forward = Vector3.Cross(Vector3.Transform(Vector3.UnitX, frame), n);
        forward = Vector3.Normalize(forward);
        var right = Vector3.Cross(n, forward);

        var tyre = new TyreContact
        {
            vx = Vector3.Dot(pointVelocity, forward),
            vy = Vector3.Dot(pointVelocity, right),
            spin = w.spin,
            load = load,
        };

        // Each grounded wheel moves its share of the car; a kinematic car does not move at all.
        if (!kinematic)
        {
            ref var data = ref body.Data;
            var inverseMass = 1f / body.Mass;
            var wheelsOnGround = Math.Max(rb.groundedWheels, 1);
            tyre.inverseShareX = Mobility(data.InverseInertiaWorld, inverseMass, arm, forward) * wheelsOnGround;
            tyre.inverseShareY = Mobility(data.InverseInertiaWorld, inverseMass, arm, right) * wheelsOnGround;
        }

        tyre.radius = MathF.Max(w.radius, 0.01f);
        tyre.inertia = Inertia(w);
        // The ground's surface scales the tyre's grip and adds its rolling resistance as a torque at the axle.
        var surface = w.hit.collider;
        var grip = surface is null || !float.IsFinite(surface.surfaceGrip) ? 1f : MathF.Max(surface.surfaceGrip, 0f);
        var rolling = surface is null || !float.IsFinite(surface.rollingResistance) ? 0f : MathF.Max(surface.rollingResistance, 0f);
        tyre.fwd = w.forwardFriction;
        tyre.side = w.sidewaysFriction;
        tyre.fwd.stiffness *= grip;
        tyre.side.stiffness *= grip;
        tyre.extremumX = MathF.Max(tyre.fwd.extremumSlip, 1e-3f);
        tyre.extremumY = MathF.Max(tyre.side.extremumSlip, 1e-3f);
        tyre.limitX = load * MathF.Max(tyre.fwd.peakValue * tyre.fwd.stiffness, 0f);
        tyre.limitY = load * MathF.Max(tyre.side.peakValue * tyre.side.stiffness, 0f);

        var h = dt / tyreSubsteps;
        // Torques the game set from a broken curve or gearbox must not poison the car.
        tyre.motor = float.IsFinite(w.motorTorque) ? w.motorTorque : 0f;
        // Soft ground holds a tyre back harder the faster it rolls, so a strong engine gains little there.
        var rollingTorque = rolling * load * tyre.radius * (1f + MathF.Abs(tyre.vx) / rollingReferenceSpeed);
        tyre.brake = (float.IsFinite(w.brakeTorque) ? MathF.Max(w.brakeTorque, 0f) : 0f) + rollingTorque;
        tyre.dampingRate = w.wheelDampingRate;
        for (var k = 0; k < tyreSubsteps; k++) TyreSubstep(ref tyre, h);

        var spin = tyre.spin;
        var impulseX = tyre.impulseX;
        var impulseY = tyre.impulseY;
        if (!float.IsFinite(spin) || !float.IsFinite(impulseX) || !float.IsFinite(impulseY))
        {
            spin = 0f;
            impulseX = impulseY = 0f;
        }
        w.spin = spin;
        w.hit.force = load;
        w.hit.forwardSlip = tyre.slipX;
        w.hit.sidewaysSlip = tyre.slipY;
        w.hit.forwardDir = forward;
        w.hit.sidewaysDir = right;
        if (kinematic) return;
        w.impulse = n * (load * dt) + forward * impulseX + right * impulseY;
        w.lateImpulse = (forward * impulseX + right * impulseY) * 0.5f;
        w.impulsePoint = point;
    }

    /// <summary>The contact point's velocity over the ground's (a moving body under the wheel counts), world frame, m/s.</summary>
    static Vector3 ContactVelocity(WheelCollider w, RigidBody body, bool kinematic, Vector3 arm, Vector3 point)
    {
        var pointVelocity = kinematic ? Vector3.Zero : (Vector3)body.Velocity + Vector3.Cross(body.AngularVelocity, arm);
        var groundBody = w.hit.collider?.owner?.body;
        if (groundBody is not null)
        {
            Vector3 groundArm = point - (Vector3)groundBody.Position;
            pointVelocity -= (Vector3)groundBody.Velocity + Vector3.Cross(groundBody.AngularVelocity, groundArm);
        }
        return pointVelocity;
    }

    /// <summary>
    /// A grounded tyre through one physics step: what holds for the whole step (its load, grip, limits, torques
    /// and the share of the car it moves) and what each sub-step carries on (the contact's speeds along the
    /// wheel's heading and across it in m/s, the wheel's spin in rad/s, the impulses laid so far in N·s).
    /// </summary>
    struct TyreContact
    {
        public float load, radius, inertia, inverseShareX, inverseShareY;
        public WheelFrictionCurve fwd, side;
        public float extremumX, extremumY, limitX, limitY;
        public float motor, brake, dampingRate;
        public float vx, vy, spin, impulseX, impulseY, slipX, slipY;
    }

    static void TyreSubstep(ref TyreContact t, float h)
    {
        var radius = t.radius;
        var inertia = t.inertia;
        var vx = t.vx;
        var vy = t.vy;
        var spin = t.spin;
        // Against the faster of ground and rim, so a locked wheel slips by exactly −1 at any speed.
        var speedX = MathF.Max(MathF.Max(MathF.Abs(vx), MathF.Abs(spin * radius)), slipSpeedFloor);
        var speed = MathF.Max(MathF.Sqrt(vx * vx + vy * vy), slipSpeedFloor);
        var slideX = spin * radius - vx;
        t.slipX = slideX / speedX;
        t.slipY = vy / speed;

        // Combined slip: each direction's share of the normalised slip, its force from its curve there.
        var sx = t.slipX / t.extremumX;
        var sy = t.slipY / t.extremumY;
        var combined = MathF.Max(MathF.Sqrt(sx * sx + sy * sy), 1e-4f);
        var stiffX = t.load * t.fwd.stiffness * t.fwd.Evaluate(combined * t.extremumX) / (combined * t.extremumX);
        var stiffY = t.load * t.side.stiffness * t.side.Evaluate(combined * t.extremumY) / (combined * t.extremumY);

        // Implicit in the slide speeds, with the secant stiffness: stable at any step, never overshoots.
        // The brake is axle friction: it holds the wheel still when it can, else it opposes the spin.
        var responseX = radius * radius / inertia + t.inverseShareX;
        var dampX = 1f + h * responseX * stiffX / speedX;
        var brakeNow = t.brake + t.dampingRate * MathF.Abs(spin);
        var direction = MathF.Sign(spin);
        float forceX, spin1;
        var locked = false;
        if (direction != 0f)
        {
            var torque = t.motor - direction * brakeNow;
            forceX = stiffX * ((slideX + h * radius * torque / inertia) / dampX) / speedX;
            spin1 = spin + h * (torque - radius * forceX) / inertia;
            locked = MathF.Sign(spin1) != direction;
        }
        else
        {
            forceX = 0f;
            spin1 = 0f;
            locked = true;
        }
        if (locked)
        {
            var lockedSlide = -vx / (1f + h * t.inverseShareX * stiffX / speedX);
            var lockedForce = stiffX * lockedSlide / speedX;
            var hold = t.motor - radius * lockedForce;
            if (MathF.Abs(hold) <= brakeNow)
            {
                forceX = lockedForce;
                spin1 = 0f;
            }
            else
            {
                var torque = hold - MathF.Sign(hold) * brakeNow + radius * lockedForce;
                forceX = stiffX * ((-vx + h * radius * torque / inertia) / dampX) / speedX;
                spin1 = h * (torque - radius * forceX) / inertia;
            }
        }
        var vy1 = vy / (1f + h * t.inverseShareY * stiffY / speed);
        var forceY = -stiffY * vy1 / speed;
        LimitToFriction(ref forceX, ref forceY, ref spin1, t.limitX, t.limitY, h, radius, inertia);

        t.spin = spin1;
        t.vx = vx + h * forceX * t.inverseShareX;
        t.vy = vy + h * forceY * t.inverseShareY;
        t.impulseX += forceX * h;
        t.impulseY += forceY * h;
    }

    /// <summary>Never beyond the friction limit, in either direction or together; the wheel spins by what the ground no longer takes.</summary>
    static void LimitToFriction(ref float forceX, ref float forceY, ref float spin1, float limitX, float limitY, float h, float radius, float inertia)
    {
        if (limitX > 0f && limitY > 0f)
        {
            var ex = forceX / limitX;
            var ey = forceY / limitY;
            var e = ex * ex + ey * ey;
            if (e > 1f)
            {
                var scale = 1f / MathF.Sqrt(e);
                var before = forceX;
                forceX *= scale;
                forceY *= scale;
                var after = spin1 + h * radius * (before - forceX) / inertia;
                spin1 = spin1 != 0f && MathF.Sign(after) != MathF.Sign(spin1) ? 0f : after;
            }
        }
        else
        {
            spin1 += h * radius * forceX / inertia;
            forceX = 0f;
            forceY = 0f;
        }
    }
}
