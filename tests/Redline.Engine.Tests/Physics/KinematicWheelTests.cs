/*
 * Checks that wheels on a kinematic car keep giving finite poses and speeds while the car is
 * turned by hand, as on a display turntable, and is replaced now and then. The log is captured
 * from before the scene is built, so a warning or error at any point fails the test at the end.
 */
using System;
using System.Numerics;
using Redline.Engine;

namespace Redline.Engine.Tests.Physics;

public class KinematicWheelTests
{
    [Fact]
    public void KinematicCar_OnATurntable_WithLiveWheels_StaysFinite_AndLogsNoFault()
    {
        using var host = new EngineHost();
        using var log = Log.Capture(LogLevel.Warning);
        PhysicsFixtures.CreateGround(200f);
        var car = PhysicsFixtures.CreateTestCar(new Vector3(0f, 0.2f, 0f));
        car.isKinematic = true;
        var template = GameObject.CreateTemplate("copy");
        var angle = 0f;
        for (var i = 0; i < 300; i++)
        {
            angle += 0.5f;
            car.transform.rotation = Quat.Euler(0f, angle, 0f);
            host.Step(1f / 60f);
            // Swaps on passes 30, 90, 150, 210 and 270, so five cars are replaced within the 300
            // frames.
            if (i % 60 == 30)
            {
                // The garage swaps the shown car: the old one goes, a new frozen one arrives.
                var pose = car.transform.position;
                EngineObject.Destroy(car.gameObject);
                // The new car appears in the same frame as the old one is destroyed, at the same
                // place. Its wheels are read below before any step has run, so they must give
                // finite values from the start.
                car = PhysicsFixtures.CreateTestCar(pose);
                car.isKinematic = true;
            }
            var p = car.transform.position;
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"step {i}: {p}");
            foreach (var w in PhysicsFixtures.Wheels(car))
            {
                w.GetWorldPose(out var wp, out var wr);
                Assert.True(float.IsFinite(wp.X) && float.IsFinite(wr.W) && float.IsFinite(w.rpm), $"step {i}: wheel {w.gameObject.name}");
            }
        }
        Assert.Empty(log.lines);
    }
}
