/*
 * Tests the automatic driver that steers the player's car along the waypoint path by writing to
 * VirtualInput. Most tests lay a path with one square bend, place a car whose controller is
 * disabled, add the driver and run a single step, then compare the driver's own fields with the
 * virtual axes. The lap test instead drives a complete car with working physics round a closed
 * square. The last test covers Enable, which hooks the driver into scene loading.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Redline.Engine;

namespace Redline.Game.Tests.Vehicle;

public sealed class DemoDriverTests : IDisposable
{
    readonly EngineHost host = new();

    public void Dispose() => host.Dispose();

    // 60 m straight along +z, then a square bend and 60 m along x: to the right for turn 1, to the left for −1.
    static trackWaypoints StraightThenTurn(int turn)
    {
        var points = new List<Vector3>();
        for (var z = 0; z <= 60; z += 5) points.Add(new Vector3(0f, 0f, z));
        // Starts at 5 because the corner point at z = 60 is already the last one of the straight;
        // starting at 0 would put two nodes in the same place.
        for (var x = 5; x <= 60; x += 5) points.Add(new Vector3(turn * x, 0f, 60f));
        return GameTestHost.Path(points.ToArray());
    }

    /// <summary>
    /// Faces +z, along the straight. With the controller disabled the car stays where it is put and
    /// KPH keeps the value written here.
    /// </summary>
    static controller PlayerCar(Vector3 position, float kph)
    {
        var root = new GameObject("player") { tag = "Player" };
        root.transform.SetPositionAndRotation(position, Quaternion.Identity);
        var car = root.AddComponent<controller>();
        car.enabled = false;
        car.KPH = kph;
        return car;
    }

    static DemoDriver Driver() => new GameObject("driver").AddComponent<DemoDriver>();

    /// <summary>
    /// The car stands 10 m before the corner, near enough for the bend to show in the steering.
    /// Positive means right, so the sign has to equal the turn.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void Steering_TurnsIntoTheBend_OnTheSideTheBendGoes(int turn)
    {
        StraightThenTurn(turn);
        PlayerCar(new Vector3(0f, 0f, 50f), 20f);
        var driver = Driver();
        host.Step(GameTestHost.step);

        Assert.Equal(turn, MathF.Sign(driver.horizontal));
        Assert.Equal(turn, MathF.Sign(VirtualInput.GetAxis("Horizontal")));
    }

    [Fact]
    public void Steering_StaysStraight_OnTheStraight()
    {
        StraightThenTurn(1);
        PlayerCar(new Vector3(0f, 0f, 5f), 20f);
        var driver = Driver();
        host.Step(GameTestHost.step);

        Assert.Equal(0f, driver.horizontal, 3);
        Assert.Equal(1f, VirtualInput.GetAxis("Vertical"));
    }

    [Fact]
    public void Car_IsTheFirstPlayerObjectWithAController()
    {
        StraightThenTurn(1);
        // Carries the tag but has no controller and is made before the car, so a driver that took
        // the first tagged object would have nothing to drive.
        new GameObject("player collider") { tag = "Player" };
        PlayerCar(new Vector3(0f, 0f, 50f), 20f);
        var driver = Driver();
        host.Step(GameTestHost.step);

        Assert.Equal(1f, driver.vertical);
        Assert.True(driver.horizontal > 0f);
    }

    /// <summary>
    /// The bend lies at z = 60. At 40 km/h the car may keep full throttle 30 m before it, at 58
    /// km/h it lifts 20 m before it, and at 160 km/h it already brakes from 60 m away.
    /// </summary>
    [Theory]
    [InlineData(0f, 40f, 1f)]
    [InlineData(30f, 40f, 1f)]
    [InlineData(40f, 58f, 0f)]
    [InlineData(30f, 120f, -1f)]
    [InlineData(0f, 160f, -1f)]
    public void Throttle_LiftsAndBrakes_BeforeASharpBendWhenFast(float z, float kph, float throttle)
    {
        StraightThenTurn(1);
        PlayerCar(new Vector3(0f, 0f, z), kph);
        var driver = Driver();
        host.Step(GameTestHost.step);

        Assert.Equal(throttle, driver.vertical);
        Assert.Equal(throttle, VirtualInput.GetAxisRaw("Vertical"));
    }

    [Fact]
    public void Stuck_AfterMoving_BacksOutWithOppositeLock()
    {
        StraightThenTurn(1);
        var car = PlayerCar(new Vector3(0f, 0f, 50f), 30f);
        var driver = Driver();
        // This step lets the driver see the car moving; only a stop after that counts as stuck in
        // this test.
        host.Step(GameTestHost.step);
        car.KPH = 0f;
        // 80 steps of 0.02 s are 1.6 s at a standstill. The bend goes right, so steering while
        // backing out must be negative.
        host.StepFrames(80, GameTestHost.step);

        Assert.Equal(-1f, driver.vertical);
        Assert.True(driver.horizontal < 0f);
    }

    /// <summary>
    /// Without a path the driver must not write its axes, or the gamepad's 0.8 would be
    /// overwritten.
    /// </summary>
    [Fact]
    public void NoPath_LeavesThePlayersControlsAlone()
    {
        PlayerCar(Vector3.Zero, 0f);
        Driver();
        VirtualInput.SetGamepadAxis("Vertical", 0.8f);
        host.StepFrames(5, GameTestHost.step);

        Assert.Equal(0.8f, VirtualInput.GetAxis("Vertical"));
    }

    [Fact]
    public void Lap_ThePlayersCarGoesRoundASquareTrackUnattended_KeepingNearTheLine()
    {
        GameTestHost.FlatGround();
        GameTestHost.RaceManager();
        var points = new List<Vector3>();
        // Four sides of 20 nodes, 5 m apart, make a closed loop of 80 nodes and 400 m. Each side
        // leaves out its end corner, which is the first node of the next side.
        for (var i = 0; i < 20; i++) points.Add(new Vector3(0f, 0f, 5f * i));
        for (var i = 0; i < 20; i++) points.Add(new Vector3(5f * i, 0f, 100f));
        for (var i = 0; i < 20; i++) points.Add(new Vector3(100f, 0f, 100f - 5f * i));
        for (var i = 0; i < 20; i++) points.Add(new Vector3(100f - 5f * i, 0f, 0f));
        var path = GameTestHost.Path(points.ToArray());
        var template = GameTestHost.CarTemplate();
        GameTestHost.AddController(template);
        var car = EngineObject.Instantiate(template, new Vector3(0f, 0.2f, 0f), Quaternion.Identity);
        var input = car.GetComponent<inputManager>()!;
        Driver();

        // One node along each side, in driving order, then back at the start.
        var checkpoints = new[] { 10, 30, 50, 70, 0 };
        var passed = 0;
        var worstMiss = 0f;
        // 30 s of frames at 60 per second, so the lap needs an average of about 13 m/s.
        for (var frame = 0; frame < 30 * 60; frame++)
        {
            host.Step(1f / 60f);
            worstMiss = MathF.Max(worstMiss, Vector3.Distance(path.nodes[input.currentNode].position, car.transform.position));
            // Checkpoints count only in order. Node 0 comes last, so being there at the start does
            // not count as a finished lap.
            if (passed < checkpoints.Length && input.currentNode == checkpoints[passed]) passed++;
        }

        Assert.Equal(checkpoints.Length, passed);
        Assert.InRange(worstMiss, 0f, 20f);
    }

    [Fact]
    public void Enable_AddsOneDriverToEveryRaceSceneThatLoads()
    {
        host.catalog.Register("Track", _ =>
        {
            StraightThenTurn(1);
            PlayerCar(Vector3.Zero, 0f);
        });
        host.catalog.Register("Menu", _ => new GameObject("menu"));
        DemoDriver.Enable(host);
        // The second call must not lead to a second driver in the scenes loaded below.
        DemoDriver.Enable(host);

        SceneManager.LoadScene("Track");
        host.Step(GameTestHost.step);
        Assert.Single(EngineObject.FindObjectsByType<DemoDriver>());

        SceneManager.LoadScene("Track");
        host.Step(GameTestHost.step);
        Assert.Single(EngineObject.FindObjectsByType<DemoDriver>());

        SceneManager.LoadScene("Menu");
        host.Step(GameTestHost.step);
        Assert.Empty(EngineObject.FindObjectsByType<DemoDriver>());
    }
}
