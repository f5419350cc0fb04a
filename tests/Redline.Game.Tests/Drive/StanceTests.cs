/*
 * Lets each catalogue car stand on the flat plain without any input and checks its resting pose:
 * wheels down, level, at road height, body clear of the ground and engine at 1000 rpm.
 */
using System;
using System.Linq;
using Redline.Content;
using Redline.Engine;

namespace Redline.Game.Tests.Drive;

public class StanceTests
{
    public static TheoryData<int> Cars()
    {
        var data = new TheoryData<int>();
        for (var i = 0; i < ContentData.Cars.Length; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void Car_AtRest_SitsLevelOnItsFourWheels_WithTheBodyClearOfTheGround(int carNumber)
    {
        using var rig = new FlatRig(carNumber);
        // Adds two seconds to the settling time in the FlatRig constructor, so the springs are at
        // rest when measured.
        rig.host.Run(2f, FlatRig.frame);
        Assert.All(rig.car.wheels, w => Assert.True(w!.isGrounded));
        Assert.InRange(rig.kph, 0f, 0.2f);
        // The wheels are mounted so the car rests with its ground plane on the road.
        Assert.InRange(rig.car.transform.position.Y, -0.04f, 0.04f);
        Assert.True(rig.car.transform.up.Y > 0.999f, "the car stands level");
        // Single throws unless the car has exactly one solid box; triggers are left out.
        var body = rig.car.GetComponentsInChildren<BoxCollider>().Single(b => !b.isTrigger);
        Assert.True(body.bounds.min.Y > 0.1f, $"the body box reaches down to {body.bounds.min.Y:F2} m");
        // Precision 0 compares after rounding to whole revolutions.
        Assert.Equal(1000f, rig.car.engineRPM, 0);
    }
}
