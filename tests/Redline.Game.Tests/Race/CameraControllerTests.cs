/*
 * Runs a chase camera through whole engine steps and checks where it sits, where it aims and how
 * wide its view is. The constructor builds a fresh scene for each test: a car tagged as the player
 * with one child point to look at and one to sit on, and a main camera carrying the component
 * under test. Tests that need following to be active call LoadReferences first, then set the car's
 * speed or flags, step the host and compare against positions read from the live mount.
 */
using System;
using System.Numerics;
using Redline.Engine;

namespace Redline.Game.Tests.Race;

public class CameraControllerTests : IDisposable
{
    readonly EngineHost host = new();
    readonly GameObject car;
    readonly controller drive;
    readonly Camera view;
    readonly cameraController chase;

    public CameraControllerTests()
    {
        car = new GameObject("car") { tag = "Player" };
        drive = car.AddComponent<controller>();
        new GameObject("camera lookAt", car.transform).transform.localPosition = new Vector3(0f, 1f, 2f);
        new GameObject("camera constraint", car.transform).transform.localPosition = new Vector3(0f, 3f, -7f);
        var go = new GameObject("Main Camera") { tag = Camera.mainCameraTag };
        // The mount is at (0, 3, -7), so the camera starts 10 units to its side and any unwanted
        // following shows as a changed position.
        go.transform.position = new Vector3(10f, 3f, -7f);
        view = go.AddComponent<Camera>();
        view.fieldOfView = 60f;
        chase = go.AddComponent<cameraController>();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Looked up again on each read, so it moves with the car; a copy taken before the car moves
    /// would be stale.
    /// </summary>
    Vector3 mount => car.transform.Find("camera constraint")!.position;

    /// <summary>
    /// Sixteen steps, enough to pass the delay of about 0.3 s before the camera holds its
    /// references.
    /// </summary>
    void LoadReferences() => host.Run(0.32f, 0.02f);

    [Fact]
    public void FirstFrame_ReadsTheFieldOfView_AndAddsFifteenForNitro()
    {
        host.Step(0.02f);
        Assert.Equal(60f, chase.defaltFOV);
        Assert.Equal(75f, chase.desiredFOV);
        Assert.Equal(8f, chase.smothTime);
    }

    /// <summary>
    /// 0.28 s is 14 steps, still inside the delay; two more reach 0.32 s and the references are
    /// set. Speed and nitro are switched on up front so that an early follow or zoom would show.
    /// </summary>
    [Fact]
    public void DuringTheFirstThreeTenths_TheCameraNeitherMovesNorZooms()
    {
        drive.KPH = 200f;
        drive.nitrusFlag = true;
        var before = view.transform.position;
        host.Run(0.28f, 0.02f);
        Assert.Null(chase.RR);
        Assert.Equal(before, view.transform.position);
        Assert.Equal(60f, view.fieldOfView);
        host.Run(0.04f, 0.02f);
        Assert.Same(drive, chase.RR);
        Assert.Same(car, chase.Player);
    }

    /// <summary>
    /// Speed is KPH over smothTime, 80 / 8 = 10, and one 0.02 s step covers 10 * 0.02 = 0.2 of what
    /// is left. The gap therefore shrinks from 10 to 8 and then to 6.4.
    /// </summary>
    [Fact]
    public void At80Kph_EachStepCoversAFifthOfTheDistance()
    {
        LoadReferences();
        view.transform.position = mount + new Vector3(10f, 0f, 0f);
        drive.KPH = 80f;
        host.Step(0.02f);
        Assert.Equal(10f, chase.speed, 4);
        Assert.Equal(8f, view.transform.position.X - mount.X, 3);
        host.Step(0.02f);
        Assert.Equal(6.4f, view.transform.position.X - mount.X, 3);
    }

    /// <summary>
    /// At 400 the fraction is 400 / 8 * 0.02 = 1, the whole gap. At 900 it comes to 2.25, which
    /// must be capped at 1 or the camera would overshoot the mount.
    /// </summary>
    [Theory]
    [InlineData(400f)]
    [InlineData(900f)]
    public void From400Kph_TheCameraSitsOnTheMount(float kph)
    {
        LoadReferences();
        view.transform.position = mount + new Vector3(10f, 4f, 0f);
        drive.KPH = kph;
        host.Step(0.02f);
        Assert.True(Vector3.Distance(mount, view.transform.position) < 1e-4f);
    }

    /// <summary>
    /// A negative speed must not push the camera away from the mount. Aiming does not depend on
    /// speed, so it is checked separately.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-30f)]
    public void StandingOrReversing_TheCameraStaysPut_ButStillAimsAtTheCar(float kph)
    {
        LoadReferences();
        var place = mount + new Vector3(10f, 0f, 0f);
        view.transform.position = place;
        drive.KPH = kph;
        host.Step(0.02f);
        Assert.Equal(place, view.transform.position);
        var toLook = Vector3.Normalize(car.transform.Find("camera lookAt")!.position - place);
        Assert.True(Vector3.Dot(view.transform.forward, toLook) > 0.9999f);
    }

    /// <summary>
    /// In float arithmetic 0 / 0 is NaN, and a NaN fraction would spread into the position and fail
    /// the comparison.
    /// </summary>
    [Fact]
    public void ZeroDivisor_AtStandstill_KeepsTheCameraWhereItIs()
    {
        LoadReferences();
        chase.smothTime = 0f;
        drive.KPH = 0f;
        var place = view.transform.position;
        host.Step(0.02f);
        Assert.Equal(place, view.transform.position);
    }

    /// <summary>
    /// One step covers a tenth of the 15 degree gap: 60 + 1.5 = 61.5, and 75 - 1.5 = 73.5 on the
    /// way back. Two seconds are 100 steps, which leave 0.9^100 of the gap, far below the one
    /// decimal compared.
    /// </summary>
    [Fact]
    public void Nitro_EasesTheViewWiderByATenthPerStep_AndBack()
    {
        LoadReferences();
        drive.nitrusFlag = true;
        host.Step(0.02f);
        Assert.Equal(61.5f, view.fieldOfView, 3);
        host.Run(2f, 0.02f);
        Assert.Equal(75f, view.fieldOfView, 1);
        drive.nitrusFlag = false;
        host.Step(0.02f);
        Assert.Equal(73.5f, view.fieldOfView, 1);
        host.Run(2f, 0.02f);
        Assert.Equal(60f, view.fieldOfView, 1);
    }

    [Fact]
    public void NoPlayerCar_TheCameraNeverFollows_AndTheLogSaysSo()
    {
        // The tag goes before the first step, so the camera's search for the player comes up
        // empty.
        car.tag = "Untagged";
        using var log = Log.Capture(LogLevel.Error);
        var before = view.transform.position;
        host.Run(1f, 0.02f);
        Assert.True(log.Contains("cameraController"));
        Assert.Null(chase.RR);
        Assert.Equal(before, view.transform.position);
    }

    /// <summary>
    /// The rows fit one extra degree per 30 KPH, held at 8 from 240 on, with nitro's 15 added on
    /// top: 60 + 8 + 15 = 83.
    /// </summary>
    [Theory]
    [InlineData(0f, false, 60f)]
    [InlineData(120f, false, 64f)]
    [InlineData(240f, false, 68f)]
    [InlineData(400f, false, 68f)]
    [InlineData(240f, true, 83f)]
    public void FieldOfView_WidensALittleWithSpeed_AndMoreWithNitro(float kph, bool nitro, float settled)
    {
        LoadReferences();
        drive.KPH = kph;
        drive.nitrusFlag = nitro;
        host.Run(3f, 0.02f);
        Assert.Equal(settled, view.fieldOfView, 1);
    }

    // The look-at point is ahead of the mount along +z, so "back" is -z.
    Vector3 clearView => mount + new Vector3(0f, chase.clearLift, -chase.clearBack);

    /// <summary>
    /// Easing at 20 KPH would cover only 20 / 8 * 0.02 = 0.05 of the gap, so arriving within one
    /// step shows that the camera is placed, not eased. The second step moves the car back by 0.2
    /// and allows no lag.
    /// </summary>
    [Fact]
    public void Reversing_TheCameraKeepsBackAndAboveItsMount_SoTheCarStaysClearOfTheReadouts()
    {
        LoadReferences();
        drive.reverse = true;
        drive.KPH = 20f;
        host.Step(0.02f);
        Assert.True(Vector3.Distance(clearView, view.transform.position) < 1e-3f, $"camera at {view.transform.position}");
        car.transform.position += new Vector3(0f, 0f, -0.2f);
        host.Step(0.02f);
        Assert.True(Vector3.Distance(clearView, view.transform.position) < 1e-3f);
    }

    [Fact]
    public void Recovery_TheCameraIsWithTheCarAtOnce_EvenAtRest()
    {
        var recovery = car.AddComponent<CarRecovery>();
        LoadReferences();
        drive.KPH = 0f;
        car.transform.position = new Vector3(300f, 0f, 50f);
        host.Step(0.02f);
        Assert.True(Vector3.Distance(clearView, view.transform.position) > 100f);
        // The camera reacts to the count going up. The step before this shows that at rest the
        // same jump of the car leaves the camera behind.
        recovery.recoveries++;
        host.Step(0.02f);
        Assert.True(Vector3.Distance(clearView, view.transform.position) < 1e-3f);
    }
}
