using System;
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Redline.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Metres a body may close on something solid within one physics step and still be checked only at the
    /// step's end: it then sinks no deeper than this before the contact pushes it out. Faster, the step is
    /// swept (continuous collision), so a car at any speed stops at a barrier instead of passing into it.
    /// </summary>
    public const float sweepDepth = 0.02f;

    /// <summary>Bodies whose last step was swept: tools and tests read it.</summary>
    public int sweptBodyCount { get; private set; }

    /// <summary>
    /// Turns continuous collision on for the bodies that could pass into something this step: those that
    /// close on a wall, another body or any solid shape faster than <see cref="sweepDepth"/> per step. A car
    /// running along its road or beside a barrier is checked at the end of the step only, which costs a
    /// fraction of a sweep against every road triangle under it.
    /// </summary>
    void ChooseSweptBodies(float dt)
    {
        var swept = 0;
        foreach (var rb in bodies)
        {
            var body = rb.body;
            if (body is null) continue;
            var need = !rb.isKinematic && body.IsActive && NeedsSweep(body, rb.shapeRadius, dt);
            if (body.EnableCcd != need)
            {
                // Switching refits the body's box to its sweep, or back.
                body.EnableCcd = need;
            }
            else if (need && rb.sweepBoxStale)
            {
                var shapes = body.Shapes;
                for (var i = 0; i < shapes.Count; i++) world.DynamicTree.Update(shapes[i], dt);
            }
            rb.sweepBoxStale = false;
            if (need) swept++;
        }
        sweptBodyCount = swept;
    }

    bool NeedsSweep(RigidBody body, float radius, float dt)
    {
        ref var data = ref body.Data;
        var spin = data.AngularVelocity.Length() * radius * dt;
        var travel = data.Velocity * dt;
        if (travel.Length() + spin <= sweepDepth) return false;

        // The box the body's shapes cover from the start of the step to its end, turning included.
        var box = JBoundingBox.SmallBox;
        var shapes = body.Shapes;
        for (var i = 0; i < shapes.Count; i++)
        {
            shapes[i].CalculateBoundingBox(data.Orientation, data.Position, out var shapeBox);
            JBoundingBox.CreateMerged(box, shapeBox, out box);
        }
        var reach = new JVector(spin + 0.05f);
        var end = new JBoundingBox(box.Min + travel, box.Max + travel);
        JBoundingBox.CreateMerged(box, end, out box);
        box.Min -= reach;
        box.Max += reach;

        sweepCandidates.Clear();
        world.DynamicTree.Query(sweepCandidates, box);
        foreach (var proxy in sweepCandidates)
        {
            if (proxy is not RigidBodyShape other || other.RigidBody is not { } otherBody || otherBody == body) continue;
            for (var i = 0; i < shapes.Count; i++)
                if (CouldPassInto(shapes[i], body, radius, other, otherBody, dt) && shapeOwners.ContainsKey(other)) return true;
        }
        return false;
    }

    readonly System.Collections.Generic.List<IDynamicTreeProxy> sweepCandidates = new(64);

    /// <summary>
    /// Whether the shape, closing on the other at this step's speeds, could end the step deeper in it than
    /// <see cref="sweepDepth"/>: the closing speed is taken along the line between their nearest points, so
    /// a car rolling along its road or yawing above it closes on nothing.
    /// </summary>
    bool CouldPassInto(RigidBodyShape shape, RigidBody body, float rbRadius, RigidBodyShape other, RigidBody otherBody, float dt)
    {
        ref var a = ref body.Data;
        ref var b = ref otherBody.Data;
        var closing = a.Velocity - b.Velocity;
        var otherRadius = otherBody.Tag is Rigidbody owner ? owner.shapeRadius : 0f;
        JVector normal;
        var gap = 0f;
        if (other is TriangleShape triangle && b.MotionType == MotionType.Static)
        {
            // A triangle is met through its plane: first the speed into that plane, which a road never sees.
            normal = JVector.Transform(triangle.Mesh.Indices[triangle.Index].Normal, b.Orientation);
            if (Closing(closing, a.AngularVelocity, rbRadius, b.AngularVelocity, otherRadius, normal, dt, absolute: true) <= sweepDepth) return false;
            // Then whether the body stands clear of it along some axis and closes on it too slowly there.
            if (!MayReach(shape, triangle)) return false;
        }
        if (NarrowPhase.Distance(shape, other, a.Orientation, b.Orientation, a.Position, b.Position, out var pointA, out var pointB, out normal, out gap))
            return ClosingAt(ref a, ref b, pointA, pointB, normal, dt) - gap > sweepDepth;
        // Already touching: the contact holds it unless it closes faster than the depth allows.
        if (!NarrowPhase.MprEpa(shape, other, a.Orientation, b.Orientation, a.Position, b.Position, out pointA, out pointB, out normal, out _))
            return false;
        // This normal points from the other toward the body.
        return ClosingAt(ref a, ref b, pointA, pointB, -normal, dt) > sweepDepth;
    }

    /// <summary>Metres the nearest points of two bodies close along the normal (from a toward b) in one step.</summary>
    static float ClosingAt(ref RigidBodyData a, ref RigidBodyData b, in JVector pointA, in JVector pointB, in JVector normal, float dt)
    {
        var velocityA = a.Velocity + JVector.Cross(a.AngularVelocity, pointA - a.Position);
        var velocityB = b.Velocity + JVector.Cross(b.AngularVelocity, pointB - b.Position);
        return JVector.Dot(velocityA - velocityB, normal) * dt;
    }

    /// <summary>Metres the two close along the normal in one step, their turning included.</summary>
    static float Closing(in JVector closing, in JVector spinA, float radiusA, in JVector spinB, float radiusB, in JVector normal, float dt, bool absolute)
    {
        var along = JVector.Dot(closing, normal);
        if (absolute) along = MathF.Abs(along);
        // A point at radius r on a body turning at w moves along n at most |n x w| r.
        var turning = JVector.Cross(normal, spinA).Length() * radiusA + JVector.Cross(normal, spinB).Length() * radiusB;
        return (along + turning) * dt;
    }
}
