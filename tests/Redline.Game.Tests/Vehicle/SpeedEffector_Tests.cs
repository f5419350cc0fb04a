/*
 * Tests a trigger zone that sets the throttle of computer cars. The constructor builds the zone at
 * the origin and counts its enter events; each test puts a car inside, steps, moves it 40 m away
 * and steps again. The zone matches the tag of the collider that enters, not the tag of the car's
 * root.
 */
using System.Numerics;
using Redline.Engine;

namespace Redline.Game.Tests.Vehicle;

public class SpeedEffector_Tests : System.IDisposable
{
    readonly EngineHost host = new();
    readonly SpeedEffector_ zone;
    int entered;

    public SpeedEffector_Tests()
    {
        var go = new GameObject("slow zone");
        var box = go.AddComponent<BoxCollider>();
        // Reaches 5 m from the origin along x and z, so a car at z = 40 is clearly outside.
        box.size = new Vector3(10f, 4f, 10f);
        box.isTrigger = true;
        zone = go.AddComponent<SpeedEffector_>();
        zone.tagString = "aiBody";
        zone.triggerEnterEvent.AddListener(() => entered++);
    }

    public void Dispose() => host.Dispose();

    // A held car whose body collider sits on a child with the given tag.
    inputManager Car(string colliderTag, Vector3 position)
    {
        var car = new GameObject("car") { tag = "Untagged" };
        car.transform.position = position;
        // Kinematic, so neither gravity nor contacts move the car; only the test does.
        car.AddComponent<Rigidbody>().isKinematic = true;
        var body = new GameObject("body", car.transform) { tag = colliderTag };
        body.AddComponent<BoxCollider>().size = new Vector3(1.6f, 1f, 4f);
        var input = car.AddComponent<inputManager>();
        input.acceleration = 0.8f;
        return input;
    }

    [Fact]
    public void MatchingCar_SlowsInside_AndGets0_35OnLeaving()
    {
        using var log = Log.Capture();
        var input = Car("aiBody", Vector3.Zero);

        host.Step(GameTestHost.step);
        Assert.Equal(0.05f, input.acceleration);
        Assert.Equal(1, entered);
        Assert.True(log.Contains("body"));

        input.transform.position = new Vector3(0f, 0f, 40f);
        host.Step(GameTestHost.step);
        host.Step(GameTestHost.step);
        Assert.Equal(0.35f, input.acceleration);
        // Leaving must not raise the enter event again.
        Assert.Equal(1, entered);
    }

    /// <summary>
    /// A "playerCol" collider raises the event but keeps its 0.8 throttle; an untagged one does
    /// neither.
    /// </summary>
    [Theory]
    [InlineData("playerCol", 1)]
    [InlineData("Untagged", 0)]
    public void OtherColliders_KeepTheirThrottle(string colliderTag, int events)
    {
        var input = Car(colliderTag, Vector3.Zero);

        host.Step(GameTestHost.step);
        input.transform.position = new Vector3(0f, 0f, 40f);
        host.Step(GameTestHost.step);
        host.Step(GameTestHost.step);

        Assert.Equal(0.8f, input.acceleration);
        Assert.Equal(events, entered);
    }
}
