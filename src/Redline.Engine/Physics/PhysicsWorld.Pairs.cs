using System;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Redline.Engine.Physics;

public sealed partial class PhysicsWorld : IBroadPhaseFilter
{
    /// <summary>Metres a shape may stand off a track triangle's plane and still be tested for contact: rounding room.</summary>
    const float planeMargin = 1e-3f;

    /// <summary>
    /// Pairs of two static shapes never touch: the track's road, kerbs, ground and barriers overlap each other
    /// in thousands of places, and Jitter2 would keep and visit every such pair each step.
    /// </summary>
    static bool KeepPair(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
        var bodyA = a.RigidBody;
        var bodyB = b.RigidBody;
        return bodyA != bodyB && (bodyA.Data.MotionType != MotionType.Static || bodyB.Data.MotionType != MotionType.Static);
    }

    /// <summary>
    /// Jitter2 asks this before each contact test of a shape pair and before each sweep of a swept body against
    /// a candidate. A body's shape wholly on one side of a track triangle's plane cannot touch the triangle now,
    /// and if it closes on that plane no faster than <see cref="sweepDepth"/> a step it cannot pass into it
    /// deeper than that either: neither test is needed. That holds for most of the road under a car and the
    /// barrier beside it, at rest and in a swept step alike; shapes that cross a plane, or close on it fast, are
    /// tested as before.
    /// </summary>
    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is TriangleShape triangleA && proxyB is RigidBodyShape shapeB) return MayMeet(shapeB, triangleA);
        if (proxyB is TriangleShape triangleB && proxyA is RigidBodyShape shapeA) return MayMeet(shapeA, triangleB);
        return true;
    }

    bool MayMeet(RigidBodyShape shape, TriangleShape triangle)
    {
        // Boxes apart: a swept body's box holds its whole sweep, so nothing can meet outside it.
        return !JBoundingBox.Disjoint(shape.WorldBoundingBox, triangle.WorldBoundingBox) && MayReach(shape, triangle);
    }

    /// <summary>Whether the shape, as it stands and moves this step, may touch the triangle or pass into it.</summary>
    bool MayReach(RigidBodyShape shape, TriangleShape triangle)
    {
        var body = shape.RigidBody;
        ref var data = ref body.Data;
        if (data.MotionType == MotionType.Static || shape is TriangleShape || body.Tag is not Rigidbody owner) return true;
        ref var track = ref triangle.RigidBody.Data;
        ref readonly var face = ref triangle.Mesh.Indices[triangle.Index];
        var vertices = triangle.Mesh.Vertices;
        var a = JVector.Transform(vertices[face.IndexA], track.Orientation) + track.Position;
        var b = JVector.Transform(vertices[face.IndexB], track.Orientation) + track.Position;
        var c = JVector.Transform(vertices[face.IndexC], track.Orientation) + track.Position;
        return !Apart(ref data, owner, JVector.Transform(face.Normal, track.Orientation), a, b, c);
    }

    /// <summary>
    /// Whether the body's shapes (inside its box) and the triangle stand apart, by more than rounding, along the
    /// triangle's normal (a unit vector, world frame) or one of the body's own axes, and close along that axis
    /// too slowly in this step to overlap by more than <see cref="sweepDepth"/>.
    /// </summary>
    bool Apart(ref RigidBodyData data, Rigidbody owner, in JVector normal, in JVector a, in JVector b, in JVector c)
    {
        var frame = JMatrix.CreateFromQuaternion(data.Orientation);
        var x = frame.GetColumn(0);
        var y = frame.GetColumn(1);
        var z = frame.GetColumn(2);
        var half = (owner.shapeBoxMax - owner.shapeBoxMin) * 0.5f;
        var centre = data.Position + JVector.Transform((owner.shapeBoxMax + owner.shapeBoxMin) * 0.5f, frame);

        // Along the triangle's normal: the plane against the box's reach.
        var reach = MathF.Abs(JVector.Dot(normal, x)) * half.X + MathF.Abs(JVector.Dot(normal, y)) * half.Y + MathF.Abs(JVector.Dot(normal, z)) * half.Z;
        var gap = MathF.Abs(JVector.Dot(normal, a - centre)) - reach;
        if (gap > planeMargin && SlowerThanGap(ref data, owner, normal, gap)) return true;

        // Along the body's axes: the triangle's corners against the box's faces.
        return ApartAlong(ref data, owner, x, half.X, centre, a, b, c)
            || ApartAlong(ref data, owner, y, half.Y, centre, a, b, c)
            || ApartAlong(ref data, owner, z, half.Z, centre, a, b, c);
    }

    bool ApartAlong(ref RigidBodyData data, Rigidbody owner, in JVector axis, float half, in JVector centre, in JVector a, in JVector b, in JVector c)
    {
        var pa = JVector.Dot(axis, a - centre);
        var pb = JVector.Dot(axis, b - centre);
        var pc = JVector.Dot(axis, c - centre);
        var gap = MathF.Max(MathF.Min(pa, MathF.Min(pb, pc)) - half, -half - MathF.Max(pa, MathF.Max(pb, pc)));
        return gap > planeMargin && SlowerThanGap(ref data, owner, axis, gap);
    }

    /// <summary>Whether the body closes along the axis, this step, by no more than the gap and the sweep depth.</summary>
    bool SlowerThanGap(ref RigidBodyData data, Rigidbody owner, in JVector axis, float gap)
        => Closing(data.Velocity, data.AngularVelocity, owner.shapeRadius, JVector.Zero, 0f, axis, stepSeconds, absolute: true) - gap <= sweepDepth;
}
