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
        rig.Until(() => false, 60f);
        return rig.kph;
    }

    public static TheoryData<int, string> OffRoad => new()
    {
        { 0, "grass" }, { 5, "grass" }, { 0, "sand" }, { 0, "snow" }, { 0, "gravel" }, { 3, "sand" },
    };

    [Theory]
    [MemberData(nameof(OffRoad))]
    public void OffRoad_TopSpeed_AtMostSixtyPercentOfTheRoads(int carNumber, string surfaceName)
    {
        var surface = surfaceName switch { "sand" => Surfaces.sand, "snow" => Surfaces.snow, "gravel" => Surfaces.gravel, _ => Surfaces.grass };
        var road = TopSpeed(carNumber, null);
        var off = TopSpeed(carNumber, surface);
        output.WriteLine($"car {carNumber}: {road:F0} km/h on the road, {off:F0} km/h on {surfaceName} ({off / road:P0})");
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
        var effects = SurfaceKit.Equip(rig.car.gameObject);
        rig.Controls(1f);
        rig.Until(() => false, 3f);
        Assert.Equal(dust, effects.dusting);
        Assert.Equal(dust, effects.dust[0].particleCount > 0);
        if (dust) Assert.Equal(surface.dust, effects.dust[0].startColor);
        Assert.Equal(rumble, effects.rumbling);
        Assert.Equal(rumble, effects.rumble!.isPlaying);
    }
}
