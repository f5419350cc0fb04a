using System;
using Redline.Content;
using Xunit.Abstractions;

namespace Redline.Game.Tests.Drive;

public class AccelerationTests
{
    readonly ITestOutputHelper output;

    public AccelerationTests(ITestOutputHelper output) => this.output = output;

    public static TheoryData<int, float, float> Cars => new()
    {
        // car number, then the quickest and the slowest 0-100 km/h time it may take (s)
        { 0, 8f, 10.5f },
        { 1, 6.5f, 8.5f },
        { 2, 5f, 7f },
        { 3, 4.5f, 6.5f },
        { 4, 4.5f, 6.5f },
        { 5, 3.3f, 5f },
    };

    [Theory]
    [MemberData(nameof(Cars))]
    public void PlayerCar_ReachesHundred_UnderFullThrottle(int carNumber, float fastest, float slowest)
    {
        using var rig = new FlatRig(carNumber);
        Assert.InRange(rig.kph, 0f, 1f);
        rig.Controls(1f);
        var toHundred = rig.Until(() => rig.kph >= 100f, 20f);
        var top = rig.kph;
        rig.Until(() => false, 40f);
        top = Math.Max(top, rig.kph);
        output.WriteLine($"{rig.car.carName}: 0-100 km/h in {toHundred:F2} s, {rig.kph:F0} km/h after 60 s in gear {rig.car.gearNum}");
        Assert.InRange(toHundred, fastest, slowest);
        Assert.Equal(rig.car.gears!.Length - 1, rig.car.gearNum);
    }

    [Fact]
    public void DearestCar_OutrunsTheCheapest()
    {
        float TopSpeed(int carNumber)
        {
            using var rig = new FlatRig(carNumber);
            rig.Controls(1f);
            rig.Until(() => false, 60f);
            return rig.kph;
        }
        var cheapest = TopSpeed(0);
        var dearest = TopSpeed(ContentData.Cars.Length - 1);
        output.WriteLine($"top speed: {cheapest:F0} km/h for the cheapest, {dearest:F0} km/h for the dearest");
        Assert.InRange(cheapest, 155f, 190f);
        Assert.InRange(dearest, 255f, 300f);
    }
}
