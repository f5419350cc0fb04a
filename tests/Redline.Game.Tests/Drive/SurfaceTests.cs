/*
 * Drives cars flat out on the flat rig over different surfaces and compares speeds, dust and
 * rumble with what each surface should give. Each run builds its own rig and disposes of it before
 * the next begins, so held controls do not carry over. Speeds are judged against a road run of the
 * same car, not against fixed figures.
 */
using System;
using Redline.Content;
using Xunit.Abstractions;

namespace Redline.Game.Tests.Drive;

public class SurfaceTests
{
    readonly ITestOutputHelper output;

    public SurfaceTests(ITestOutputHelper output) => this.output = output;

    static float TopSpeed(int carNumber, Surfaces.Surface? surface)
    {
        using var rig = new FlatRig(carNumber, surface);
        rig.Controls(1f);
        // The fastest it ever goes: a car at its limiter settles a little below the speed it first reached.
        var top = 0f;
        // The condition records the speed after each frame and returns false, so the run lasts the
        // whole 60 s instead of stopping early.
        rig.Until(() =>
        {
            top = MathF.Max(top, rig.kph);
            return false;
        }, 60f);
        return top;
    }

    public static TheoryData<int, string> OffRoad => new()
    {
        { 0, "grass" }, { 1, "grass" }, { 2, "grass" }, { 3, "grass" }, { 4, "grass" }, { 5, "grass" },
        { 0, "sand" }, { 0, "snow" }, { 0, "gravel" }, { 3, "sand" }, { 5, "snow" }, { 5, "gravel" },
    };

    [Theory]
    [MemberData(nameof(OffRoad))]
    public void OffRoad_TopSpeed_AtMostSixtyPercentOfTheRoads(int carNumber, string surfaceName)
    {
        // Grass is the fallback arm, so a new name in the data needs its own arm here or it is
        // tested as grass.
        var surface = surfaceName switch { "sand" => Surfaces.sand, "snow" => Surfaces.snow, "gravel" => Surfaces.gravel, _ => Surfaces.grass };
        var road = TopSpeed(carNumber, null);
        var off = TopSpeed(carNumber, surface);
        output.WriteLine($"car {carNumber}: {road:F0} km/h on the road, {off:F0} km/h on {surfaceName} ({off / road:P0})");
        // The two bounds form a band: a car that reaches 200 km/h on the road must reach between
        // 60 and 120 km/h off it.
        Assert.True(off <= 0.6f * road, $"{off:F0} of {road:F0} km/h");
        Assert.True(off >= 0.3f * road, $"{off:F0} of {road:F0} km/h: the car should still get along");
    }

    [Theory]
    [InlineData("grass", true, false)]
    [InlineData("kerb", false, true)]
    [InlineData("road", false, false)]
    public void Surface_OffTheRoad_ThrowsUpDustInItsColour_AndAKerbRumbles(string surfaceName, bool dust, bool rumble)
    {
        var surface = surfaceName switch { "grass" => Surfaces.grass, "kerb" => Surfaces.kerb, _ => Surfaces.road };
        using var rig = new FlatRig(0, surface);
        // Equipped once the rig has settled the car, so the effects are read after 3 s of full
        // throttle on the one surface.
        var effects = SurfaceKit.Equip(rig.car.gameObject);
        rig.Controls(1f);
        rig.Until(() => false, 3f);
        Assert.Equal(dust, effects.dusting);
        Assert.Equal(dust, effects.dust[0].particleCount > 0);
        if (dust) Assert.Equal(surface.dust, effects.dust[0].startColor);
        Assert.Equal(rumble, effects.rumbling);
        Assert.Equal(rumble, effects.rumble!.isPlaying);
    }

    [Fact]
    public void BackOnTheRoad_TheCarPullsAwayAtOnce_AsOnARoadAllAlong()
    {
        const float roadFrom = 400f;
        float entry, gained;
        using (var rig = new FlatRig(0, Surfaces.grass))
        {
            // The road lies a hair above the grass from roadFrom on, so the wheels meet it there.
            var road = new Redline.Engine.Core.GameObject("road");
            // The slab is 1 m thick, so its top lies at 0.005 m against the plain's 0 m. At 5800 m
            // long and centred at 3300 m, it starts exactly at z = 400 m.
            road.transform.position = new System.Numerics.Vector3(0f, -0.495f, roadFrom + 2900f);
            road.AddComponent<Redline.Engine.Physics.BoxCollider>().size = new System.Numerics.Vector3(400f, 1f, 5800f);
            rig.Controls(1f);
            var onGrass = rig.Until(() => rig.car.transform.position.Z > roadFrom - 5f, 60f);
            var grassKph = rig.kph;
            var onRoad = rig.Until(() => rig.car.transform.position.Z > roadFrom + 3f, 60f);
            // Until gives +infinity when the limit passes, so this fails if the car never gets
            // onto the road.
            Assert.True(onRoad < 60f);
            entry = rig.kph;
            output.WriteLine($"{grassKph:F0} km/h on the grass after {onGrass:F1} s");
            rig.Until(() => false, 1f);
            gained = rig.kph - entry;
        }
        float reference;
        using (var rig = new FlatRig(0))
        {
            rig.Controls(1f);
            rig.Until(() => rig.kph >= entry, 30f);
            // Read again because the frame that ends the wait may overshoot the entry speed; the
            // gain must count from the actual speed.
            var from = rig.kph;
            rig.Until(() => false, 1f);
            reference = rig.kph - from;
        }
        output.WriteLine($"onto the road at {entry:F0} km/h: +{gained:F1} km/h in the first second, +{reference:F1} km/h on a road all along");
        Assert.True(gained >= 0.85f * reference, $"+{gained:F1} against +{reference:F1} km/h");
    }
}
