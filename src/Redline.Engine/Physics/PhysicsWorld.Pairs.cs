using System;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Redline.Engine;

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
        var body = shape.RigidBody;
        ref var data = ref body.Data;
        if (data.MotionType == MotionType.Static || shape is TriangleShape) return true;
        ref var track = ref triangle.RigidBody.Data;
        ref readonly var face = ref triangle.Mesh.Indices[triangle.Index];
        var vertices = triangle.Mesh.Vertices;
        var a = JVector.Transform(vertices[face.IndexA], track.Orientation) + track.Position;
        var b = JVector.Transform(vertices[face.IndexB], track.Orientation) + track.Position;
        var c = JVector.Transform(vertices[face.IndexC], track.Orientation) + track.Position;
        var radius = body.Tag is Rigidbody owner ? owner.shapeRadius : 0f;

        // Separating axes: the triangle's normal and the body's own axes, along which its boxes lie.
        if (Apart(shape, ref data, radius, JVector.Transform(face.Normal, track.Orientation), a, b, c)) return false;
        var frame = JMatrix.CreateFromQuaternion(data.Orientation);
        return !Apart(shape, ref data, radius, frame.GetColumn(0), a, b, c)
            && !Apart(shape, ref data, radius, frame.GetColumn(1), a, b, c)
            && !Apart(shape, ref data, radius, frame.GetColumn(2), a, b, c);
    }

    /// <summary>
    /// Whether the shape and the triangle stand apart along the axis (a unit vector, world frame) by more than
    /// rounding, and close along it too slowly in this step to overlap by more than <see cref="sweepDepth"/>.
    /// </summary>
    bool Apart(RigidBodyShape shape, ref RigidBodyData data, float radius, in JVector axis, in JVector a, in JVector b, in JVector c)
    {
        var localAxis = JVector.ConjugatedTransform(axis, data.Orientation);
        shape.SupportMap(localAxis, out var ahead);
        shape.SupportMap(-localAxis, out var behind);
        var centre = JVector.Dot(axis, data.Position);
        var shapeMax = centre + JVector.Dot(localAxis, ahead);
        var shapeMin = centre + JVector.Dot(localAxis, behind);
        var pa = JVector.Dot(axis, a);
        var pb = JVector.Dot(axis, b);
        var pc = JVector.Dot(axis, c);
        var triangleMin = MathF.Min(pa, MathF.Min(pb, pc));
        var triangleMax = MathF.Max(pa, MathF.Max(pb, pc));
        var gap = MathF.Max(triangleMin - shapeMax, shapeMin - triangleMax);
        if (gap <= planeMargin) return false;
        return Closing(data.Velocity, data.AngularVelocity, radius, JVector.Zero, 0f, axis, stepSeconds, absolute: true) - gap <= sweepDepth;
    }
}
