/*
 * Checks how carEffects turns the state of a car into tire marks, skid sound, smoke, brake lights
 * and nitro flames. MakeCar builds a car with BuildCar and gathers its parts with Wrap; a test
 * then writes speed, input or flags, runs PhysicsStep and reads the parts back. Nitro differs, as
 * it is requested by calling the effect's own start and stop methods. The host field has to exist
 * before any object is made, and xUnit creates the test class anew for each test, so no car
 * carries over.
 */
using System;
using System.Numerics;
using Redline.Engine;

namespace Redline.Game.Tests.Vehicle;

public sealed class CarEffectsTests : IDisposable
{
    readonly EngineHost host = new();

    public void Dispose() => host.Dispose();

    sealed class Car
    {
        public required GameObject root;
        public required controller controller;
        public required inputManager input;
        public required carEffects effects;
        public required ParticleSystem smoke;
        public required ParticleSystem flame;
        public required TrailRenderer mark;
        public required AudioSource skid;
        public required MeshRenderer lamp;
    }

    // The controller and driver input are switched off so the test alone writes speed, slip and commands.
    static GameObject BuildCar(GameObject root)
    {
        root.tag = "Player";
        root.AddComponent<controller>().enabled = false;
        root.AddComponent<inputManager>().enabled = false;
        var fx = root.AddComponent<carEffects>();
        fx.smoke = new[] { new GameObject("smoke", root.transform).AddComponent<ParticleSystem>() };
        fx.nitrusSmoke = new[] { new GameObject("flame", root.transform).AddComponent<ParticleSystem>() };
        fx.tireMarks = new[] { new GameObject("mark", root.transform).AddComponent<TrailRenderer>() };
        fx.skidClip = new GameObject("skid", root.transform).AddComponent<AudioSource>();
        // 4410 samples at 44100 Hz last 0.1 s; looping keeps the sound from ending by itself
        // between two checks.
        fx.skidClip.clip = AudioClip.Create("skid", 4410, 1, 44100);
        fx.skidClip.loop = true;
        fx.brakeLights = new Material("brake lights");
        var lamp = new GameObject("lamp", root.transform).AddComponent<MeshRenderer>();
        // The lamp wears the same material the effect is given, so a test can read the brake light
        // colour from the renderer.
        lamp.material = fx.brakeLights;
        return root;
    }

    /// <summary>
    /// Reads everything through the root it is given, so it serves a car built directly as well as
    /// an instance of a template.
    /// </summary>
    static Car Wrap(GameObject root)
    {
        var fx = root.GetComponent<carEffects>()!;
        return new Car
        {
            root = root,
            controller = root.GetComponent<controller>()!,
            input = root.GetComponent<inputManager>()!,
            effects = fx,
            smoke = fx.smoke[0],
            flame = fx.nitrusSmoke[0],
            mark = fx.tireMarks[0],
            skid = fx.skidClip!,
            lamp = root.transform.Find("lamp")!.gameObject.GetComponent<MeshRenderer>()!,
        };
    }

    /// <summary>
    /// The tag is replaced before any step runs, so a car made with "AI" already carries that tag
    /// in its first step.
    /// </summary>
    Car MakeCar(string tag = "Player")
    {
        var car = Wrap(BuildCar(new GameObject("car")));
        car.root.tag = tag;
        return car;
    }

    void PhysicsStep() => host.Step(GameTestHost.step);

    [Fact]
    public void Effects_AllStartOff_ThoughSystemsAndTrailsComeAlivePlaying()
    {
        var car = MakeCar();
        car.controller.KPH = 50f;
        PhysicsStep();

        Assert.False(car.smoke.isPlaying);
        Assert.False(car.flame.isPlaying);
        Assert.False(car.mark.emitting);
        Assert.False(car.skid.isPlaying);
    }

    /// <summary>
    /// Speed and the smoke request stay at their defaults here, so the handbrake alone has to
    /// switch the marks and the skid sound, on and off again.
    /// </summary>
    [Fact]
    public void SkidMarks_FollowTheHandbrake_EvenAtRestWithoutSlip()
    {
        var car = MakeCar();
        car.input.handbrake = true;
        PhysicsStep();
        Assert.True(car.mark.emitting);
        Assert.True(car.skid.isPlaying);
        Assert.True(car.effects.tireMarksFlag);

        car.input.handbrake = false;
        PhysicsStep();
        Assert.False(car.mark.emitting);
        Assert.False(car.skid.isPlaying);
        Assert.False(car.effects.tireMarksFlag);
    }

    /// <summary>
    /// The fraction of the speed is dropped before multiplying: 150.9 gives 150 × 10 = 1500 and 0.7
    /// gives 0. At 320 the product 3200 is cut to 2000. Smoke counts as playing even at rate 0.
    /// </summary>
    [Theory]
    [InlineData(150.9f, 1500f)]
    [InlineData(200f, 2000f)]
    [InlineData(320f, 2000f)]
    [InlineData(42.99f, 420f)]
    [InlineData(0.7f, 0f)]
    public void Smoke_RateIsTenPerWholeKph_CappedAt2000(float kph, float rate)
    {
        var car = MakeCar();
        car.controller.playPauseSmoke = true;
        car.controller.KPH = kph;
        PhysicsStep();

        Assert.True(car.smoke.isPlaying);
        Assert.Equal(rate, car.smoke.emissionRate);
    }

    [Fact]
    public void Smoke_StopsWhenTheRearWheelsGrip_AndKeepsItsLastRate()
    {
        var car = MakeCar();
        car.controller.playPauseSmoke = true;
        car.controller.KPH = 80f;
        PhysicsStep();
        car.controller.playPauseSmoke = false;
        car.controller.KPH = 120f;
        PhysicsStep();

        Assert.False(car.smoke.isPlaying);
        Assert.False(car.effects.smokeFlag);
        // 80 km/h gave 800. The later 120 km/h would give 1200, so the old value shows that the
        // rate is not written once smoke is off.
        Assert.Equal(800f, car.smoke.emissionRate);
    }

    /// <summary>
    /// Lit when the throttle is below zero or the speed is at most 1 km/h. Full throttle at 0.5
    /// km/h is therefore still lit, while lifting off at 90 km/h is not.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(0f, 1f, true)]
    [InlineData(0f, 1.01f, false)]
    [InlineData(0f, 90f, false)]
    [InlineData(0.6f, 90f, false)]
    [InlineData(-0.1f, 90f, true)]
    [InlineData(1f, 0.5f, true)]
    public void BrakeLights_LitWhileBrakingOrCreeping(float vertical, float kph, bool lit)
    {
        var car = MakeCar();
        car.input.vertical = vertical;
        car.controller.KPH = kph;
        PhysicsStep();

        Assert.Equal(lit, car.effects.lightsFlag);
        var expected = lit ? new Color(5f, 0f, 0f, 5f) : Color.black;
        Assert.Equal(expected, car.lamp.material!.GetColor("_EmissionColor"));
    }

    [Fact]
    public void BrakeLights_GoDarkWhenTheCarPullsAway()
    {
        var car = MakeCar();
        // Standing still lights the lamps first, so the next step has a real change from lit to
        // dark to carry out.
        PhysicsStep();
        car.input.vertical = 1f;
        car.controller.KPH = 30f;
        PhysicsStep();

        Assert.False(car.effects.lightsFlag);
        Assert.Equal(Color.black, car.effects.brakeLights!.GetColor("_EmissionColor"));
    }

    [Fact]
    public void BrakeLights_OfThePlayer_DoNotLightOtherCopiesOfTheSameTemplate()
    {
        // Both cars come from one template and so begin with the template's brake light material.
        // If the player's effect coloured that shared material, the AI car's lamps would light up
        // too.
        var template = BuildCar(GameObject.CreateTemplate("car"));
        var player = Wrap(EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity));
        var ai = Wrap(EngineObject.Instantiate(template, new Vector3(5f, 0f, 0f), Quaternion.Identity));
        ai.root.tag = "AI";
        PhysicsStep();

        Assert.Equal(new Color(5f, 0f, 0f, 5f), player.lamp.material!.GetColor("_EmissionColor"));
        // The effect's field and the lamp must point to the same material, otherwise later colour
        // changes would not show on the car.
        Assert.Same(player.effects.brakeLights, player.lamp.material);
        Assert.Equal(Color.black, ai.lamp.material!.GetColor("_EmissionColor"));
    }

    // Each effect is switched on a change of its state only: once on, the effect is not switched again while the
    // request repeats, so an outside stop in between stays in force.
    [Theory]
    [InlineData("marks")]
    [InlineData("smoke")]
    [InlineData("lights")]
    [InlineData("nitro")]
    public void Effects_SwitchOnlyOnChange_RepeatedStartsDoNotRestart(string effect)
    {
        var car = MakeCar();
        // Handbrake, smoke request and zero speed switch on marks, smoke and brake lights in one
        // step; the nitro call below adds the fourth effect.
        car.input.handbrake = true;
        car.controller.playPauseSmoke = true;
        car.controller.KPH = 0f;
        PhysicsStep();
        car.effects.startNitrusEmitter();

        // Switches one effect off behind the component's back, leaving its own record of the state
        // at "on".
        switch (effect)
        {
            case "marks": car.mark.emitting = false; break;
            case "smoke": car.smoke.Stop(); break;
            case "lights": car.lamp.material!.SetColor("_EmissionColor", Color.green); break;
            case "nitro": car.flame.Stop(); break;
        }
        // Nitro is requested again by a call, the other three by the unchanged state that the next
        // two steps read.
        car.effects.startNitrusEmitter();
        PhysicsStep();
        PhysicsStep();

        switch (effect)
        {
            case "marks": Assert.False(car.mark.emitting); break;
            case "smoke": Assert.False(car.smoke.isPlaying); break;
            case "lights": Assert.Equal(Color.green, car.lamp.material!.GetColor("_EmissionColor")); break;
            case "nitro": Assert.False(car.flame.isPlaying); break;
        }
    }

    [Fact]
    public void NitroFlames_StartAndStop_WithTheControllersFlag()
    {
        var car = MakeCar();
        // One step runs first so that the flames are in their stopped starting state before they
        // are requested.
        PhysicsStep();

        car.effects.startNitrusEmitter();
        Assert.True(car.flame.isPlaying);
        Assert.True(car.controller.nitrusFlag);

        car.effects.stopNitrusEmitter();
        Assert.False(car.flame.isPlaying);
        Assert.False(car.controller.nitrusFlag);
    }

    [Fact]
    public void NitroFlames_StateLivesInTheController_SoASetFlagMakesStartANoOp()
    {
        var car = MakeCar();
        PhysicsStep();
        // Sets the flag without starting the flames. Start takes the flag as proof that they
        // already burn and does nothing, while stop still clears it.
        car.controller.nitrusFlag = true;

        car.effects.startNitrusEmitter();
        Assert.False(car.flame.isPlaying);

        car.effects.stopNitrusEmitter();
        Assert.False(car.controller.nitrusFlag);
    }

    /// <summary>
    /// Handbrake and smoke request would start marks and smoke on a player's car. The null
    /// controller shows that the component does not even connect itself on a car with another tag.
    /// </summary>
    [Fact]
    public void AICar_ShowsNoEffects()
    {
        var car = MakeCar("AI");
        car.input.handbrake = true;
        car.controller.playPauseSmoke = true;
        car.controller.KPH = 100f;
        host.StepFrames(5);

        Assert.False(car.mark.emitting);
        Assert.False(car.smoke.isPlaying);
        Assert.False(car.effects.lightsFlag);
        Assert.Null(car.effects.controller);
        Assert.Equal(Color.black, car.effects.brakeLights!.GetColor("_EmissionColor"));
    }

    [Fact]
    public void MissingController_IsLoggedOnce_AndTheCarCarriesOn()
    {
        using var log = Log.Capture();
        var root = new GameObject("bare") { tag = "Player" };
        root.AddComponent<carEffects>();
        // Ten frames give a repeated message every chance to appear; the count of 1 shows that the
        // missing controller is reported once and not per frame.
        host.StepFrames(10);

        Assert.Equal(1, log.Count("carEffects on 'bare'", LogLevel.Error));
        Assert.Equal(0, log.Count("failed", LogLevel.Error));
    }
}
