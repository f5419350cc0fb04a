/*
 * Puts a player car on flat ground beside a race manager and checks that, with no input, it comes
 * to rest with its engine idling near 1000 rpm.
 */
using System.Numerics;
using Redline.Engine;

namespace Redline.Game.Tests.vehicle;

public class controllerTests : System.IDisposable
{
    readonly EngineHost host = new();

    public controllerTests()
    {
        GameTestHost.FlatGround();
        GameTestHost.RaceManager();
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void CarAtRest_SettlesAtIdle()
    {
        // Starts 0.05 above the ground, so the two seconds include a short drop.
        var car = GameTestHost.PlayerCar(new Vector3(0f, 0.05f, 0f));

        host.Run(2f);

        Assert.True(car.wheels[0]!.isGrounded);
        GameTestHost.AssertNear(1000f, car.engineRPM, 5f);
        Assert.True(car.KPH < 1f, $"KPH {car.KPH}");
    }
}
