/*
 * Covers the engine sound component: the mix of four looping clips, their pitch, and the creation
 * and removal of AudioSources as the camera comes near or goes away. The constructor builds a
 * camera and a car for each test, with the references the component needs assigned by hand. Tests
 * change engine speed, throttle, settings or camera position and run PhysicsStep, which creates
 * the sources on the first step within range and updates them. Fields such as m_LowAccel are
 * therefore read only after a step.
 */
using System;
using System.Numerics;
using Redline.Engine;

namespace Redline.Game.Tests.Vehicle;

public sealed class EngineAudioTests : IDisposable
{
    readonly EngineHost host = new();
    readonly Transform camera;
    readonly controller car;
    readonly inputManager input;
    readonly audio engine;

    public EngineAudioTests()
    {
        var cam = new GameObject("camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        camera = cam.transform;
        // About 6.3 m from the car at the origin, well inside the 500 m range, so sources appear
        // unless a test moves the camera.
        camera.position = new Vector3(0f, 2f, -6f);

        // The controller and driver input are switched off so the test alone writes engine speed and throttle.
        var root = new GameObject("car") { tag = "Player" };
        car = root.AddComponent<controller>();
        car.enabled = false;
        car.maxRPM = 8000f;
        input = root.AddComponent<inputManager>();
        input.enabled = false;
        engine = root.AddComponent<audio>();
        engine.m_CarController = car;
        engine.InputManager = input;
        engine.lowAccelClip = Clip("low accel");
        engine.lowDecelClip = Clip("low decel");
        engine.highAccelClip = Clip("high accel");
        engine.highDecelClip = Clip("high decel");
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// 44100 samples at 44100 Hz: one second of sound.
    /// </summary>
    static AudioClip Clip(string name) => AudioClip.Create(name, 44100, 1, 44100);

    void PhysicsStep() => host.Step(GameTestHost.step);

    /// <summary>
    /// Counts the sources on the car's own object, including any that a test adds itself.
    /// </summary>
    int SourceCount => engine.GetComponents<AudioSource>().Length;

    // Volumes in the order low accel, low decel, high accel, high decel.
    [Theory]
    [InlineData(0f, 8000f, 0f, false, 1f, 0f, 1f, 0f, 0f)]
    [InlineData(8000f, 8000f, 1f, false, 6f, 0f, 0f, 1f, 0f)]
    [InlineData(9500f, 8000f, 1f, false, 6f, 0f, 0f, 1f, 0f)]
    [InlineData(5000f, 10000f, 0.5f, false, 3.5f, 0.5625f, 0.5625f, 0.5625f, 0.5625f)]
    [InlineData(2000f, 8000f, -1f, false, 2.25f, 0f, 1f, 0f, 0f)]
    [InlineData(8000f, 8000f, 1f, true, 6f, 0f, 0f, 0f, 1f)]
    [InlineData(3500f, 7000f, 1f, true, 3.5f, 0f, 0.9375f, 0f, 0.4375f)]
    public void FourChannel_MixesByEngineSpeedAndThrottle(float rpm, float maxRpm, float vertical, bool limiterFalling,
        float lowPitch, float lowAccel, float lowDecel, float highAccel, float highDecel)
    {
        car.engineRPM = rpm;
        car.maxRPM = maxRpm;
        car.test = limiterFalling;
        input.vertical = vertical;
        PhysicsStep();

        GameTestHost.AssertNear(lowAccel, engine.m_LowAccel!.volume);
        GameTestHost.AssertNear(lowDecel, engine.m_LowDecel!.volume);
        GameTestHost.AssertNear(highAccel, engine.m_HighAccel!.volume);
        GameTestHost.AssertNear(highDecel, engine.m_HighDecel!.volume);
        GameTestHost.AssertNear(lowPitch, engine.m_LowAccel.pitch);
        GameTestHost.AssertNear(lowPitch, engine.m_LowDecel.pitch);
        GameTestHost.AssertNear(lowPitch * 0.25f, engine.m_HighAccel.pitch);
        GameTestHost.AssertNear(lowPitch * 0.25f, engine.m_HighDecel.pitch);
    }

    [Fact]
    public void FourChannel_PitchMultiplierScalesEveryClip()
    {
        engine.pitchMultiplier = 2f;
        engine.highPitchMultiplier = 0.5f;
        car.engineRPM = 4000f;
        PhysicsStep();

        // 4000 of 8000 rpm gives 3.5, doubled to 7. The high clips then take 0.5 of that in place
        // of the 0.25 seen in the mixing test.
        GameTestHost.AssertNear(7f, engine.m_LowDecel!.pitch);
        GameTestHost.AssertNear(3.5f, engine.m_HighDecel!.pitch);
    }

    /// <summary>
    /// Zero throttle would silence the high accel clip in the four-channel mix; here it stays at
    /// volume 1 and only its pitch follows the engine.
    /// </summary>
    [Fact]
    public void Simple_PlaysOnlyTheHighAccelClip_AtFullVolume()
    {
        engine.engineSoundStyle = EngineAudioOptions.Simple;
        car.engineRPM = 4000f;
        input.vertical = 0f;
        PhysicsStep();

        Assert.Equal(1, SourceCount);
        Assert.Same(engine.highAccelClip, engine.m_HighAccel!.clip);
        Assert.Null(engine.m_LowAccel);
        Assert.Equal(1f, engine.m_HighAccel.volume);
        GameTestHost.AssertNear(3.5f * 0.25f, engine.m_HighAccel.pitch);
    }

    [Fact]
    public void Sources_AreLoopingFully3D_FromARandomPointOfTheClip()
    {
        PhysicsStep();

        Assert.Equal(4, SourceCount);
        foreach (var source in new[] { engine.m_LowAccel!, engine.m_LowDecel!, engine.m_HighAccel!, engine.m_HighDecel! })
        {
            Assert.True(source.isPlaying);
            Assert.True(source.loop);
            Assert.Equal(1f, source.spatialBlend);
            Assert.Equal(5f, source.minDistance);
            Assert.Equal(500f, source.maxDistance);
            // The starting point is random, so only its range can be checked.
            Assert.InRange(source.time, 0f, source.clip!.length);
        }
        Assert.Same(engine.lowDecelClip, engine.m_LowDecel!.clip);
    }

    [Theory]
    [InlineData(true, 0.7f)]
    [InlineData(false, 0f)]
    public void Doppler_FollowsTheSwitch(bool useDoppler, float level)
    {
        engine.useDoppler = useDoppler;
        engine.dopplerLevel = 0.7f;
        PhysicsStep();

        Assert.Equal(level, engine.m_HighAccel!.dopplerLevel);
        Assert.Equal(level, engine.m_LowDecel!.dopplerLevel);
    }

    /// <summary>
    /// At exactly 500 m no sources are made, and in the next test existing ones are kept at 500 m.
    /// On the border itself the state just stays as it was.
    /// </summary>
    [Theory]
    [InlineData(499f, true)]
    [InlineData(500f, false)]
    [InlineData(501f, false)]
    public void Range_SourcesAreMadeOnlyStrictlyInside(float distance, bool made)
    {
        camera.position = new Vector3(0f, 0f, distance);
        PhysicsStep();

        Assert.Equal(made, engine.m_StartedSound);
        Assert.Equal(made ? 4 : 0, SourceCount);
    }

    [Theory]
    [InlineData(500f, true)]
    [InlineData(500.5f, false)]
    public void Range_SourcesGoOnlyStrictlyOutside(float distance, bool kept)
    {
        // Creates the sources while the camera is still near, so that the move has something to
        // remove.
        PhysicsStep();
        camera.position = new Vector3(0f, 0f, distance);
        PhysicsStep();

        Assert.Equal(kept, engine.m_StartedSound);
        Assert.Equal(kept ? 4 : 0, SourceCount);
    }

    [Fact]
    public void Range_ComingBackMakesFreshSources()
    {
        PhysicsStep();
        var first = engine.m_HighAccel;
        camera.position = new Vector3(0f, 0f, 900f);
        PhysicsStep();
        camera.position = Vector3.Zero;
        PhysicsStep();

        Assert.NotNull(engine.m_HighAccel);
        Assert.NotSame(first, engine.m_HighAccel);
        // The C# reference outlives the destroyed component, which is why its state can still be
        // read.
        Assert.True(first!.isDestroyed);
        Assert.Equal(4, SourceCount);
    }

    [Fact]
    public void StopSound_LeavesOtherSourcesOnTheCar()
    {
        // Shares the object with the engine's sources, so clean-up must go by the component's own
        // references and not by type.
        var horn = engine.gameObject.AddComponent<AudioSource>();
        PhysicsStep();
        camera.position = new Vector3(0f, 0f, 900f);
        PhysicsStep();

        Assert.False(horn.isDestroyed);
        Assert.Same(horn, engine.GetComponent<AudioSource>());
        Assert.Equal(1, SourceCount);
    }

    /// <summary>
    /// 0 / 0 would give NaN as the pitch; the expected value is the bottom of the pitch range.
    /// </summary>
    [Fact]
    public void Pitch_StaysFinite_ForACarWithoutMaxRpm()
    {
        car.maxRPM = 0f;
        car.engineRPM = 0f;
        PhysicsStep();

        GameTestHost.AssertNear(1f, engine.m_LowDecel!.pitch);
    }

    [Fact]
    public void MissingClip_LeavesThatChannelSilent_AndTheRestPlays()
    {
        engine.highDecelClip = null;
        // High revs without throttle put the whole mix on the high decel channel, just the one
        // that lacks its clip. Its source is still made, so the count stays at 4.
        car.engineRPM = 9000f;
        for (var i = 0; i < 3; i++) PhysicsStep();

        Assert.Equal(4, SourceCount);
        Assert.Null(engine.m_HighDecel!.clip);
        Assert.True(engine.m_HighAccel!.isPlaying);
    }

    [Fact]
    public void MissingController_IsLoggedOnce_AndStaysSilent()
    {
        using var log = Log.Capture();
        // Cleared before the first step, so the component starts without a controller.
        engine.m_CarController = null;
        host.StepFrames(10);

        Assert.Equal(1, log.Count("audio on 'car'", LogLevel.Error));
        Assert.Equal(0, SourceCount);
    }
}
