/*
 * Checks how an inputManager turns its tag, a path of nodes and virtual controls into steering,
 * throttle, handbrake and boost. Most tests place a car with Car, step the EngineHost so the
 * component sets up and runs, then read its public values; a few call its methods directly to look
 * at one rule alone. xUnit builds the class anew for each case, so each has its own host, which
 * Dispose closes.
 */
using System.Numerics;
using Redline.Engine;

namespace Redline.Game.Tests.Vehicle;

public class inputManagerTests : System.IDisposable
{
    readonly EngineHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Tag and pose are set before the component is added, so it never sees the object without
    /// them.
    /// </summary>
    static inputManager Car(string tag, Vector3 position, float yawDegrees = 0f)
    {
        var car = new GameObject("car") { tag = tag };
        car.transform.SetPositionAndRotation(position, GameTestHost.Yaw(yawDegrees));
        return car.AddComponent<inputManager>();
    }

    [Fact]
    public void SetUp_FindsTheObjectTaggedPath()
    {
        var path = GameTestHost.StraightPath(4);
        var input = Car("AI", Vector3.Zero);

        host.Step(GameTestHost.step);

        Assert.Same(path, input.waypoints);
    }

    [Fact]
    public void NearestNode_TakesTheFirstOfEqualDistances()
    {
        GameTestHost.StraightPath(8);
        // At x = 3.5 the car is 0.5 from both node 3 and node 4, and the lower index must win.
        var input = Car("Player", new Vector3(3.5f, 0f, 0f));

        host.Step(GameTestHost.step);

        Assert.Equal(3, input.currentNode);
    }

    /// <summary>
    /// With 40 nodes the last index is 39: from 34 the target is 34 + 5 = 39, but 35 + 5 = 40 runs
    /// past the end and gives node 1, not node 0.
    /// </summary>
    [Theory]
    [InlineData(34, 39)]
    [InlineData(35, 1)]
    [InlineData(37, 1)]
    [InlineData(39, 1)]
    [InlineData(0, 5)]
    public void SteeringTarget_IsFiveNodesAhead_OrNodeOneNearTheEnd(int nearest, int target)
    {
        var path = GameTestHost.StraightPath(40);
        var input = Car("AI", new Vector3(nearest, 1f, 0f));

        host.Step(GameTestHost.step);

        Assert.Equal(nearest, input.currentNode);
        Assert.Same(path.nodes[target], input.currentWaypoint);
    }

    /// <summary>
    /// The sine makes 30 degrees give 0.5 and does not depend on distance. A target straight behind
    /// gives 0, the same as one straight ahead.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(90f, 1f)]
    [InlineData(-90f, -1f)]
    [InlineData(180f, 0f)]
    [InlineData(30f, 0.5f)]
    [InlineData(-45f, -0.7071f)]
    public void Autopilot_SteersByTheSineOfTheTargetsAngle(float targetBearing, float expected)
    {
        // A car at the origin looking along +z (yaw 0); the path node it aims at lies at the given bearing.
        var bearing = targetBearing * Mathf.Deg2Rad;
        var target = new Vector3(System.MathF.Sin(bearing), 0f, System.MathF.Cos(bearing)) * 20f;
        var input = Car("AI", Vector3.Zero);
        // Start and AISteer are called by hand because a host step picks currentWaypoint from the
        // nearest node and could replace the one set here.
        input.Start();
        input.currentWaypoint = GameTestHost.Path(target).nodes[0];

        input.AISteer();

        GameTestHost.AssertNear(expected, input.horizontal, 0.001f);
    }

    [Fact]
    public void Autopilot_DrivesAtItsAcceleration_WithoutHandbrakeOrBoost()
    {
        GameTestHost.StraightPath(10);
        // Facing +x, the car has the path 3 units to its left. It aims at node 2 + 5 = 7, so the
        // steering is about -3 / 5.83 = -0.51.
        var input = Car("AI", new Vector3(2f, 0f, -3f), yawDegrees: 90f);
        input.acceleration = 0.42f;

        host.Step(GameTestHost.step);

        Assert.Equal(0.42f, input.vertical);
        Assert.False(input.handbrake);
        Assert.False(input.boosting);
        Assert.True(input.horizontal < 0f, "the node ahead lies to the car's left");
    }

    [Fact]
    public void Autopilot_SteersStraight_WithoutAPath()
    {
        var input = Car("AI", new Vector3(5f, 0f, 5f));

        host.Step(GameTestHost.step);

        Assert.Empty(input.nodes);
        Assert.Equal(0, input.currentNode);
        Assert.Equal(0f, input.horizontal);
        // Nothing here sets acceleration, so 0.5 is the throttle the component starts with; a
        // missing path stops the steering but not the drive.
        Assert.Equal(0.5f, input.vertical);
    }

    [Fact]
    public void OtherTags_KeepTheirLastCommands()
    {
        GameTestHost.StraightPath(10);
        // The car stands on node 6, so currentNode staying 0 shows that the nearest-node search
        // does not run for this tag.
        var input = Car("Untagged", new Vector3(6f, 0f, 0f));
        input.vertical = -0.3f;
        input.horizontal = 0.8f;
        input.handbrake = true;

        host.Step(GameTestHost.step);

        Assert.Equal(-0.3f, input.vertical);
        Assert.Equal(0.8f, input.horizontal);
        Assert.True(input.handbrake);
        Assert.Equal(0, input.currentNode);
    }

    [Fact]
    public void SpeedIncreament_RaisesTheThrottleEveryWait_UntilItPassesHalf()
    {
        var input = Car("AI", Vector3.Zero);
        input.wait = 0.1f;
        // Starting just under 0.5 lets one raise end the sequence. The first 0.05 s is short of
        // the 0.1 s wait; the second completes it and adds 0.03 * 0.05 = 0.0015, giving 0.5014.
        input.acceleration = 0.4999f;
        var ramp = input.StartSequence(input.SpeedIncreament());

        host.Step(0.05f);
        Assert.Equal(0.4999f, input.acceleration);
        host.Step(0.05f);
        GameTestHost.AssertNear(0.4999f + 0.03f * 0.05f, input.acceleration, 1e-6f);
        Assert.False(ramp.isRunning);
    }

    [Fact]
    public void SpeedChanges_SetTheAutopilotThrottle()
    {
        var input = Car("AI", Vector3.Zero);
        input.SpeedDecrease();
        Assert.Equal(0.05f, input.acceleration);
        input.StartIncreamentSpeed();
        Assert.Equal(0.35f, input.acceleration);
    }

    /// <summary>
    /// Negative values count too, so the handbrake rule is "not zero" rather than "above zero".
    /// </summary>
    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(-0.5f, true)]
    [InlineData(0f, false)]
    public void PlayerControls_AnyJumpValueIsTheHandbrake(float jump, bool handbrake)
    {
        var input = Car("Player", Vector3.Zero);
        VirtualInput.SetGamepadAxis("Jump", jump);
        VirtualInput.SetGamepadAxis("Vertical", 0.75f);
        VirtualInput.SetKey(KeyCode.LeftShift, true);

        host.Step(GameTestHost.step);

        Assert.Equal(handbrake, input.handbrake);
        Assert.Equal(0.75f, input.vertical);
        Assert.Equal(0f, input.horizontal);
        Assert.True(input.boosting);
    }

    /// <summary>
    /// The cases bracket the speed at which the pedal changes behaviour: it lies above 5 and at or
    /// below 10 km/h. Below it, one step must move the pedal, but no further than halfway.
    /// </summary>
    [Theory]
    [InlineData(50f, true)]
    [InlineData(10f, true)]
    [InlineData(5f, false)]
    public void BrakeKey_AtSpeed_PushesThePedalDownAtOnce_WhileReversingEasesIn(float kph, bool atOnce)
    {
        var input = Car("Player", Vector3.Zero);
        var body = input.gameObject.AddComponent<Rigidbody>();
        // There is no ground in this test, so gravity would add a falling speed to the one set
        // below.
        body.useGravity = false;
        host.Step(GameTestHost.step);
        // The car faces +z, so this is forward speed; dividing by 3.6 turns km/h into m/s, for
        // example 10 into 2.78.
        body.velocity = new Vector3(0f, 0f, kph / 3.6f);
        VirtualInput.SetKey(KeyCode.DownArrow, true);

        host.Step(GameTestHost.step);

        if (atOnce) Assert.Equal(-1f, input.vertical);
        else Assert.InRange(input.vertical, -0.5f, -0.01f);
    }

    [Fact]
    public void PlayerControls_AreReadInPhysicsSteps_NotInFramesBetweenThem()
    {
        var input = Car("Player", Vector3.Zero);
        host.Step(GameTestHost.step);
        VirtualInput.SetGamepadAxis("Vertical", 0.75f);

        // Physics steps are 0.02 s: this frame runs none.
        host.Step(0.005f);
        Assert.Equal(0f, input.vertical);

        // 0.005 + 0.015 = 0.02 s completes one physics step, and only then does the new axis value
        // reach vertical.
        host.Step(0.015f);
        Assert.Equal(0.75f, input.vertical);
    }
}
