/*
 * Pins the axis conventions and parent-child arithmetic of Transform and Quat: forward is +Z,
 * right is +X, and positive yaw turns forward toward right. Each test poses a few objects on a
 * fresh host and compares the results with vectors worked out by hand. No frame is stepped, so
 * poses must be up to date as soon as they are set.
 */
using System;
using System.Numerics;
using Redline.Engine;

namespace Redline.Engine.Tests.Core;

public class TransformTests : IDisposable
{
    readonly EngineHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Compares by distance, so the tolerance bounds the whole error and not each component. A NaN
    /// fails too, because a comparison with NaN is false.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void PositiveYaw_TurnsForwardTowardRight()
    {
        var go = new GameObject("car");
        go.transform.rotation = Quat.Euler(0, 90, 0);
        Near(Vector3.UnitX, go.transform.forward);
        Near(-Vector3.UnitZ, go.transform.right);
        Near(Vector3.UnitY, go.transform.up);
    }

    [Fact]
    public void ChildPose_FollowsParent_AndPointsRoundTrip()
    {
        var car = new GameObject("car");
        car.transform.position = new Vector3(5, 1, 0);
        car.transform.rotation = Quat.Euler(0, 90, 0);
        car.transform.localScale = new Vector3(2, 2, 2);
        var wheel = new GameObject("wheel", car.transform);
        wheel.transform.localPosition = new Vector3(0, 0, 1);

        // The local offset (0,0,1) is scaled by 2 to (0,0,2), yawed to (2,0,0), then moved by
        // (5,1,0) to (7,1,0).
        Near(new Vector3(7, 1, 0), wheel.transform.position);
        var p = new Vector3(3, -2, 8);
        Near(p, car.transform.InverseTransformPoint(car.transform.TransformPoint(p)));

        wheel.transform.position = new Vector3(5, 1, -2);
        // The way back: the world offset (0,0,-2) lies along the car's right axis, which gives
        // (2,0,0), and dividing by the scale 2 leaves (1,0,0).
        Near(new Vector3(1, 0, 0), wheel.transform.localPosition);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParent_KeepsWorldOrLocalPose(bool keepWorld)
    {
        var a = new GameObject("a");
        a.transform.position = new Vector3(10, 0, 0);
        a.transform.rotation = Quat.Euler(0, 45, 0);
        var b = new GameObject("b");
        b.transform.position = new Vector3(1, 2, 3);

        // The parent is both moved and turned, so the world and local poses of b cannot both stay
        // (1,2,3); each case checks the one that must be kept.
        b.transform.SetParent(a.transform, keepWorld);

        Assert.Same(a.transform, b.transform.parent);
        Assert.Same(b.transform, a.transform.Find("b"));
        if (keepWorld) Near(new Vector3(1, 2, 3), b.transform.position);
        else Near(new Vector3(1, 2, 3), b.transform.localPosition);
        // A parented object must also leave the scene's list of roots.
        Assert.DoesNotContain(b, SceneManager.GetActiveScene().GetRootGameObjects());
    }

    [Fact]
    public void Find_SeesDirectChildrenOnly()
    {
        var car = new GameObject("car");
        var wheels = new GameObject("wheelColliders", car.transform);
        // A grandchild of car, so a search that went deeper than one level would find it.
        new GameObject("0", wheels.transform);
        Assert.NotNull(car.transform.Find("wheelColliders"));
        Assert.Null(car.transform.Find("0"));
        Assert.Null(car.transform.Find("nope"));
    }

    [Fact]
    public void LookAt_PointsForwardAtTarget()
    {
        var cam = new GameObject("cam");
        cam.transform.position = new Vector3(0, 5, -10);
        cam.transform.LookAt(new Vector3(0, 5, 10));
        Near(Vector3.UnitZ, cam.transform.forward);
        // The target is level with the camera and 10 to its right, so forward becomes +X and up
        // stays +Y.
        cam.transform.LookAt(new Vector3(10, 5, -10));
        Near(Vector3.UnitX, cam.transform.forward);
        Near(Vector3.UnitY, cam.transform.up);
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(0f, 270f, 0f)]
    [InlineData(350f, 5f, 0f)]
    public void EulerAngles_RoundTrip(float x, float y, float z)
    {
        var q = Quat.Euler(x, y, z);
        // Compares the rotations and not the angles, since different triples can mean the same
        // turn, such as 350 and -10 degrees.
        var back = Quat.Euler(Quat.ToEuler(q));
        Assert.True(Quat.Angle(q, back) < 0.01f);
    }

    [Fact]
    public void Rotate_InSelfSpace_TurnsAboutOwnAxis()
    {
        var go = new GameObject("car");
        go.transform.Rotate(0, 90, 0);
        // The turns add up: forward goes from +Z to +X, then to -Z.
        go.transform.Rotate(0, 90, 0);
        Near(-Vector3.UnitZ, go.transform.forward);
    }
}
