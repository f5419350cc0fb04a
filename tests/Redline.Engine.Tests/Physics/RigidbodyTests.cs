/*
 * Checks rigid bodies, their colliders and raycasts in small scenes. Each test makes its own
 * EngineHost, builds its objects, runs a number of fixed steps and then reads the result, and the
 * host is disposed when the test ends. Where a result depends on the step's length, the expected
 * value is worked out from Sim.step.
 */
using System;
using System.Numerics;
using Redline.Engine;

namespace Redline.Engine.Tests.Physics;

public class RigidbodyTests
{
    [Fact]
    public void Box_RestsOnGround_WithinThreeSeconds_WithoutSinking()
    {
        using var host = new EngineHost();
        PhysicsFixtures.CreateGround();
        var box = new GameObject("Box");
        box.transform.position = new Vector3(0f, 3f, 0f);
        // Tilted about all three axes, so the box lands on a corner and has to topple flat before
        // its lowest point can rest near zero.
        box.transform.rotation = Quat.Euler(20f, 30f, 10f);
        box.AddComponent<BoxCollider>().size = Vector3.One;
        var rb = box.AddComponent<Rigidbody>();
        rb.mass = 10f;

        var lowest = float.MaxValue;
        // The lowest point is tracked through each step, because a box that sank in and was pushed
        // out again would pass a check made only at the end.
        host.Steps(Sim.StepsFor(3f), _ => lowest = MathF.Min(lowest, rb.GetComponent<BoxCollider>()!.bounds.min.Y));

        Assert.True(rb.velocity.Length() < 0.01f, $"speed {rb.velocity.Length()}");
        Assert.True(lowest > -0.02f, $"lowest point {lowest}");
        Assert.InRange(box.GetComponent<BoxCollider>()!.bounds.min.Y, -0.02f, 0.02f);
    }

    [Fact]
    public void Raycast_HitsGround_AndReportsItsCollider()
    {
        using var host = new EngineHost();
        var ground = PhysicsFixtures.CreateGround();
        ground.tag = "Road";

        Assert.True(Redline.Engine.Physics.Physics.Raycast(new Vector3(3f, 5f, 2f), -Vector3.UnitY, out var hit, 10f));
        Assert.Equal(5f, hit.distance, 3);
        Assert.Equal("Road", hit.collider!.tag);
        Assert.True(Vector3.Dot(hit.normal, Vector3.UnitY) > 0.99f);
        // The same ray cut to 4 m ends 1 m above the ground, so it must miss where the 10 m ray
        // hit at 5 m.
        Assert.False(Redline.Engine.Physics.Physics.Raycast(new Vector3(3f, 5f, 2f), -Vector3.UnitY, out _, 4f));
    }

    [Fact]
    public void Colliders_OnChildren_FormTheBodysShape_AndKeepTheirOwnObjects()
    {
        using var host = new EngineHost();
        var root = new GameObject("Car");
        // The collider sits on the child and the body on the root, so the hit must report the
        // child's tag but the root's Rigidbody.
        var child = new GameObject("bumper", root.transform) { tag = "Bumper" };
        child.transform.localPosition = new Vector3(0f, 0f, 2f);
        child.AddComponent<BoxCollider>().size = new Vector3(2f, 1f, 1f);
        var rb = root.AddComponent<Rigidbody>();
        rb.useGravity = false;
        root.transform.position = new Vector3(0f, 10f, 0f);

        host.Steps(1);
        Assert.True(Redline.Engine.Physics.Physics.Raycast(new Vector3(0f, 20f, 2f), -Vector3.UnitY, out var hit, 20f));
        Assert.Equal("Bumper", hit.collider!.tag);
        Assert.Same(rb, hit.collider.attachedRigidbody);
        // The car is at height 10 without gravity and the bumper is 1 m tall about that height, so
        // its top is at 10.5.
        Assert.Equal(10.5f, hit.point.Y, 2);
    }

    [Fact]
    public void Drag_SlowsTheBody_ByOnePlusDragTimesStep()
    {
        using var host = new EngineHost();
        var go = new GameObject("Puck");
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.drag = 0.5f;
        rb.velocity = new Vector3(10f, 0f, 0f);
        host.Steps(50);
        // Each step divides the speed by 1 + drag * step. With a step of 0.02 s that is 1.01, and
        // 10 / 1.01^50 is about 6.08.
        Assert.Equal(10f / MathF.Pow(1f + 0.5f * Sim.step, 50), rb.velocity.X, 2);
    }

    [Fact]
    public void AddForce_ActsForOneStep()
    {
        using var host = new EngineHost();
        var go = new GameObject("Puck");
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.mass = 2f;
        rb.AddForce(new Vector3(100f, 0f, 0f));
        host.Steps(1);
        // A force of 100 on a mass of 2 accelerates by 50, which over one step of 0.02 s gives a
        // speed of 1. The five further steps must leave it there, which shows that the force does
        // not carry over.
        Assert.Equal(100f / 2f * Sim.step, rb.velocity.X, 3);
        host.Steps(5);
        Assert.Equal(1f, rb.velocity.X, 3);
    }

    [Fact]
    public void Body_LeavesTheWorld_WhenSwitchedOffOrDestroyed()
    {
        using var host = new EngineHost();
        var go = new GameObject("Box");
        go.transform.position = new Vector3(0f, 1f, 0f);
        go.AddComponent<BoxCollider>();
        go.AddComponent<Rigidbody>();
        host.Steps(1);
        var world = host.physics;
        Assert.Equal(1, world.bodyCount);
        go.SetActive(false);
        // Read without a step in between: switching off takes the body out at once, while its
        // return and its destruction are checked after a step.
        Assert.Equal(0, world.bodyCount);
        go.SetActive(true);
        host.Steps(1);
        Assert.Equal(1, world.bodyCount);
        EngineObject.Destroy(go);
        host.Steps(1);
        Assert.Equal(0, world.bodyCount);
    }
}
