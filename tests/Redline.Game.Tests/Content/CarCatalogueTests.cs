/*
 * Checks the car templates that CarCatalogue builds from ContentData: the children, components and
 * tags that a player car and an AI car carry, and that their references stay within their own car.
 * Most tests run once per car number. The catalogue belongs to a host, and CarCatalogue.Current
 * goes by the current host, so a test that creates a second host makes the first one current again
 * before it ends.
 */
using System;
using System.Linq;
using System.Numerics;
using Redline.Content;
using Redline.Engine;

namespace Redline.Game.Tests.Content;

public class CarCatalogueTests : IDisposable
{
    readonly EngineHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Static, as xUnit reads the numbers for MemberData without a test instance. A car added to
    /// the content is tested without any change here.
    /// </summary>
    public static TheoryData<int> CarNumbers()
    {
        var data = new TheoryData<int>();
        for (var i = 0; i < ContentData.Cars.Length; i++) data.Add(i);
        return data;
    }

    /// <summary>
    /// Fails with the names of the car and the child, where a bare Find would only lead to a null
    /// reference later on.
    /// </summary>
    static Transform Child(GameObject car, string name)
        => car.transform.Find(name) ?? throw new Xunit.Sdk.XunitException($"'{car.name}' has no child '{name}'");

    /// <summary>A host that draws nothing builds its cars without body meshes; what races must not change with them.</summary>
    [Theory]
    [MemberData(nameof(CarNumbers))]
    public void OnAHostThatDrawsNothing_ACarHasNoBodyMeshes_AndTheSameBodyCollidersAndWheels(int carNumber)
    {
        // Both drawn cars are described before the second host exists, while Current still means
        // this test's host.
        var drawnPlayer = PhysicalMakeUp(CarCatalogue.Current.Player(carNumber));
        var drawnRival = PhysicalMakeUp(CarCatalogue.Current.AI(carNumber, 1));
        using (var undrawnHost = new EngineHost())
        {
            // Set before the catalogue is asked for, because the cars are built once per host and
            // would otherwise be built with their meshes.
            undrawnHost.render.drawn = false;
            var undrawn = CarCatalogue.For(undrawnHost);
            var player = undrawn.Player(carNumber);
            // The solid box collider sits on the shell's object. Its MeshRenderer and mesh must
            // still exist there, only without vertices.
            var shell = player.GetComponentsInChildren<BoxCollider>(true).First(b => !b.isTrigger);
            Assert.Empty(shell.GetComponent<MeshRenderer>()!.mesh!.positions);
            Assert.Equal(drawnPlayer, PhysicalMakeUp(player));
            Assert.Equal(drawnRival, PhysicalMakeUp(undrawn.AI(carNumber, 1)));
        }
        host.MakeCurrent();
    }

    /// <summary>
    /// Writes the rigidbody, the centre of mass and the colliders as lines of text, so that two
    /// cars from different hosts compare by value and a failure shows the line that differs. The
    /// order of the colliders counts too. A physical property left out here could differ between
    /// drawn and undrawn cars without failing the test.
    /// </summary>
    static string[] PhysicalMakeUp(GameObject car)
    {
        var body = car.GetComponent<Rigidbody>()!;
        var lines = new System.Collections.Generic.List<string> { $"body {body.mass} {body.drag} {body.angularDrag} {body.useGravity} {body.isKinematic}" };
        lines.Add($"centre of mass {Child(car, "mass").localPosition}");
        // Inactive children are included, and positions are taken relative to the car, so where
        // the template stands does not matter.
        foreach (var c in car.GetComponentsInChildren<Collider>(true))
            lines.Add($"{car.transform.InverseTransformPoint(c.transform.position)} {c.transform.rotation} {c.transform.lossyScale} " + c switch
            {
                BoxCollider box => $"box {c.gameObject.name} {c.tag} {c.isTrigger} {box.center} {box.size}",
                WheelCollider w => $"wheel {c.gameObject.name} {w.radius} {w.mass} {w.suspensionDistance} {w.spring} {w.damper} {w.targetPosition} {w.wheelDampingRate} {w.center} {Curve(w.forwardFriction)} {Curve(w.sidewaysFriction)}",
                _ => $"{c.GetType().Name} {c.gameObject.name} {c.isTrigger}",
            });
        return lines.ToArray();
    }

    static string Curve(WheelFrictionCurve c) => $"{c.extremumSlip} {c.extremumValue} {c.asymptoteSlip} {c.asymptoteValue} {c.stiffness}";

    [Theory]
    [MemberData(nameof(CarNumbers))]
    public void PlayerTemplate_KeepsTheCarSceneContract(int carNumber)
    {
        var data = ContentData.Cars[carNumber];
        var car = CarCatalogue.Current.Player(carNumber);
        Assert.True(car.isTemplate);
        Assert.Equal("Player", car.tag);
        Assert.NotNull(car.GetComponent<Rigidbody>());
        Assert.NotNull(car.GetComponent<inputManager>());
        Assert.NotNull(car.GetComponent<audio>());
        var control = car.GetComponent<controller>()!;
        Assert.Equal(data.carName, control.carName);
        Assert.Equal(data.carPrice, control.carPrice);
        Assert.Equal(data.drive, control.drive);
        Assert.Equal(data.gears, control.gears);
        // A car with n gears has n - 1 changes between them: three gears need at least two speeds.
        Assert.True(control.gearChangeSpeed!.Length >= control.gears!.Length - 1);
        // At the engine speed of a key, the curve must give back that key's own power.
        Assert.Equal(data.enginePower[1].power, control.enginePower!.Evaluate(data.enginePower[1].rpm), 2);

        var colliders = Child(car, "wheelColliders");
        var models = Child(car, "wheelMeshes");
        for (var k = 0; k < 4; k++)
        {
            // Wheels are found by the names "0" to "3", and the collider and the model of one
            // wheel share the same number.
            var wheel = colliders.Find(k.ToString())!.gameObject.GetComponent<WheelCollider>()!;
            var local = wheel.transform.localPosition;
            Assert.Equal(k < 2, local.Z > 0f); // 0 and 1 at the front
            Assert.Equal(k % 2 == 1, local.X > 0f); // 1 and 3 on the right
            // realTrack is the whole distance between left and right wheels, so each stands half
            // of it from the middle: 1.5 puts them at 0.75 on either side. The next check does the
            // same for wheelBase along the car.
            Assert.Equal(data.realTrack, MathF.Abs(local.X) * 2f, 3);
            Assert.Equal(data.wheelBase, MathF.Abs(local.Z) * 2f, 3);
            Assert.NotNull(models.Find(k.ToString())!.gameObject.GetComponent<MeshRenderer>());
        }
        var mass = Child(car, "mass").localPosition;
        Assert.InRange(mass.Y, 0.2f, data.height * 0.4f);
        var lookAt = Child(car, "camera lookAt").localPosition;
        var mount = Child(car, "camera constraint").localPosition;
        Assert.True(mount.Z < -data.length * 0.5f - 2f && mount.Y > data.height, "the camera mount sits behind and above the car");
        Assert.True(lookAt.Y > data.height * 0.7f && lookAt.Z > mount.Z);

        // Single also fails if a second box collider turns up, whatever its tag.
        Assert.Equal("playerCol", car.GetComponentsInChildren<BoxCollider>().Single().tag);
    }

    [Theory]
    [MemberData(nameof(CarNumbers))]
    public void Effects_PointAtTheCarsOwnParts(int carNumber)
    {
        var car = CarCatalogue.Current.Player(carNumber);
        var fx = car.GetComponent<carEffects>()!;
        Assert.Equal(2, fx.tireMarks.Length);
        Assert.Equal(2, fx.smoke.Length);
        Assert.Equal(2, fx.nitrusSmoke.Length);
        // The root tells whose part it is: a trail belonging to another car would have a different
        // root.
        Assert.All(fx.tireMarks, t => Assert.Same(car.transform, t.transform.root));
        Assert.All(fx.tireMarks, t => Assert.False(t.emitting));
        Assert.All(fx.smoke.Concat(fx.nitrusSmoke), p => Assert.False(p.playOnAwake));
        // The particle cap must keep up with the lifetime: a startLifetime of 0.5 needs room for
        // at least 900 particles.
        Assert.All(fx.smoke, p => Assert.True(p.maxParticles >= 2000 * p.startLifetime * 0.9f));
        Assert.All(fx.nitrusSmoke, p => Assert.True(p.transform.forward.Z < -0.99f, "flames point backwards"));
        Assert.Same(car.transform, fx.skidClip!.transform.root);
        Assert.False(fx.skidClip.playOnAwake);
        // Compared by reference: brakeLights must be the very material that some part of this car
        // is drawn with, not an equal copy.
        var lamps = car.GetComponentsInChildren<MeshRenderer>().Where(r => r.sharedMaterial == fx.brakeLights).ToArray();
        Assert.NotEmpty(lamps);
        var engine = car.GetComponent<audio>()!;
        Assert.Same(car.GetComponent<controller>(), engine.m_CarController);
        Assert.Same(car.GetComponent<inputManager>(), engine.InputManager);
        Assert.NotNull(engine.lowAccelClip);
        Assert.NotNull(engine.highDecelClip);
    }

    [Fact]
    public void AIVariant_IsTaggedAI_WithoutEngineAudio_AndItsOwnColliderTag()
    {
        var catalogue = CarCatalogue.Current;
        // The first number picks the car, the second ends up in the collider's tag. The same pair
        // returns the same template, and another second number gives a separate one.
        var ai = catalogue.AI(2, 3);
        Assert.Equal("AI", ai.tag);
        Assert.Null(ai.GetComponent<audio>());
        Assert.NotNull(ai.GetComponent<carEffects>());
        Assert.Equal("opponent3", ai.GetComponentsInChildren<BoxCollider>().Single().tag);
        Assert.Same(ai, catalogue.AI(2, 3));
        Assert.NotSame(ai, catalogue.AI(2, 1));
    }

    [Fact]
    public void Catalogue_IsBuiltOncePerHost_InCarNumberOrder()
    {
        var catalogue = CarCatalogue.Current;
        Assert.Same(catalogue, CarCatalogue.For(host));
        // The position in players is the car number, so the order must match ContentData.Cars.
        Assert.Equal(ContentData.Cars.Select(c => c.carName), catalogue.players.Select(p => p.GetComponent<controller>()!.carName));
        using var other = new EngineHost();
        Assert.NotSame(catalogue, CarCatalogue.For(other));
        // The other host is still alive here. It is disposed only when the method returns, after
        // this one is current again.
        host.MakeCurrent();
    }

    [Fact]
    public void Cars_SpanTheRange_FromCheapToDear()
    {
        var cars = ContentData.Cars;
        Assert.Equal(0, cars.Min(c => c.carPrice));
        // Comparing with the sorted prices lets neighbours cost the same, but never lets a cheaper
        // car follow a dearer one.
        Assert.True(cars.Select(c => c.carPrice).SequenceEqual(cars.Select(c => c.carPrice).OrderBy(p => p)), "dearer cars come later");
        Assert.Equal(3, cars.Select(c => c.drive).Distinct().Count());
    }

    [Fact]
    public void Instantiated_CarPointsItsEffectsAtTheCopy()
    {
        SceneManager.LoadScene("TestTrack");
        var template = CarCatalogue.Current.Player(0);
        var copy = EngineObject.Instantiate(template, new Vector3(0f, 1f, 0f), Quaternion.Identity);
        var fx = copy.GetComponent<carEffects>()!;
        // References carried over unchanged would still lead to the template's root, and the copy
        // would drive the template's effects.
        Assert.All(fx.tireMarks, t => Assert.Same(copy.transform, t.transform.root));
        Assert.Same(copy.GetComponent<controller>(), copy.GetComponent<audio>()!.m_CarController);
        Assert.Same(copy.GetComponent<controller>(), copy.GetComponent<finishTrigger>()!.Controller);
    }
}
