/*
 * Drives each player car at full throttle on a flat rig and checks its 0-100 km/h time and top
 * speed against bands set per car. The rig advances the simulation through Until, which runs until
 * a condition holds or a time limit passes. Both limits of a band matter: a car that is too quick
 * fails just as a slow one does.
 */
using System;
using Redline.Content;
using Xunit.Abstractions;

namespace Redline.Game.Tests.Drive;

public class AccelerationTests
{
    readonly ITestOutputHelper output;

    public AccelerationTests(ITestOutputHelper output) => this.output = output;

    public static TheoryData<int, float, float, float, float> Cars => new()
    {
        // car number; the quickest and the slowest 0-100 km/h time it may take (s); its top speed's band (km/h)
        { 0, 7.1f, 8f, 168f, 182f },
        { 1, 6.2f, 7f, 182f, 198f },
        { 2, 4.8f, 5.6f, 210f, 226f },
        { 3, 4.3f, 5f, 232f, 250f },
        { 4, 4.1f, 4.8f, 211f, 227f },
        { 5, 3f, 3.6f, 278f, 296f },
    };

    [Theory]
    [MemberData(nameof(Cars))]
    public void PlayerCar_ReachesHundred_AndItsTopSpeed_UnderFullThrottle(int carNumber, float fastest, float slowest, float lowestTop, float highestTop)
    {
        using var rig = new FlatRig(carNumber);
        // The car must start at rest, or the time to 100 km/h would come out too short.
        Assert.InRange(rig.kph, 0f, 1f);
        rig.Controls(1f);
        var toHundred = rig.Until(() => rig.kph >= 100f, 20f);
        var top = rig.kph;
        // The condition never holds, so this runs for the full 40 seconds and uses each call to
        // keep the highest speed seen, even if the car slows again later.
        rig.Until(() =>
        {
            top = Math.Max(top, rig.kph);
            return false;
        }, 40f);
        output.WriteLine($"{rig.car.carName}: 0-100 km/h in {toHundred:F2} s, top {top:F0} km/h, {rig.kph:F0} km/h after 60 s in gear {rig.car.gearNum}");
        Assert.InRange(toHundred, fastest, slowest);
        Assert.InRange(top, lowestTop, highestTop);
        // Gears count from zero, so a car with five must end in gear 4. Ending lower would mean
        // the top speed was limited by a missed change up.
        Assert.Equal(rig.car.gears!.Length - 1, rig.car.gearNum);
    }

    [Fact]
    public void DearestCar_OutrunsTheCheapest()
    {
        float TopSpeed(int carNumber)
        {
            // Each run has its own rig, disposed on return, so the second car does not share a
            // world with the first.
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
