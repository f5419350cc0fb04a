/*
 * Checks when a car is put back on the road and in what state it arrives, for the player and for a
 * rival. Each test builds a RecoveryFixture, brings the car into trouble by throttle, wall or a
 * direct change to its body, and then steps the race until the car's recovery count rises. The
 * reason and the elapsed time are compared with the rule being tested, and AssertPutBackOnTheRoad
 * checks the landing against the last node in the car's RaceProgress. The last test uses the same
 * fixture for the wrong-way flag.
 */
using System;
using System.Numerics;
using Redline.Engine;
using Xunit.Abstractions;

namespace Redline.Game.Tests.Race;

public class CarRecoveryTests
{
    readonly ITestOutputHelper output;

    public CarRecoveryTests(ITestOutputHelper output) => this.output = output;

    /// <summary>
    /// Expects a nearly still, upright car that faces +z, the direction of the node order; a dot
    /// product above 0.99 allows about 8 degrees of error. The sideways limit of 4 m is much wider
    /// than the 0.5 m along the road because a car may be set down beside its node when the spot is
    /// taken.
    /// </summary>
    static void AssertPutBackOnTheRoad(GameObject car, RaceProgress progress)
    {
        var body = car.GetComponent<Rigidbody>()!;
        Assert.True(body.velocity.Length() < 0.5f, $"moving at {body.velocity.Length()} m/s");
        Assert.True(Vector3.Dot(car.transform.forward, Vector3.UnitZ) > 0.99f, $"facing {car.transform.forward}");
        Assert.True(car.transform.up.Y > 0.99f);
        var node = progress.NodePosition(progress.lastNode);
        var d = car.transform.position - node;
        Assert.True(MathF.Abs(d.Z) < 0.5f && MathF.Abs(d.X) < 4f, $"at {car.transform.position}, node {progress.lastNode} at {node}");
    }

    /// <summary>
    /// The wall stands at z 40. Time runs from the start of the race, so the result holds the drive
    /// to the wall as well as the four seconds stuck there; hence the range of 4 to 12 s. The
    /// player needs its throttle set here, while the rival drives on the fixture's default.
    /// </summary>
    [Theory]
    [InlineData("Player")]
    [InlineData("AI")]
    public void Recovery_StuckAgainstAWall_WithTheThrottleHeld_PutsTheCarBackAfterFourSeconds(string tag)
    {
        using var race = new RecoveryFixture(withRival: tag == "AI");
        RecoveryFixture.Wall(40f);
        var car = tag == "AI" ? race.rival! : race.player;
        if (tag == "Player") race.Throttle(1f);
        var recovery = car.GetComponent<CarRecovery>()!;
        var progress = car.GetComponent<RaceProgress>()!;

        var seconds = race.UntilRecovered(recovery, 20f);
        output.WriteLine($"{tag}: recovered after {seconds:F2} s at z {car.transform.position.Z:F1}, node {progress.lastNode}, stuck at {progress.metres:F1} m");
        Assert.Equal(CarRecovery.stuckReason, recovery.lastReason);
        Assert.InRange(seconds, 4f, 12f);
        Assert.True(car.transform.position.Z < 40f);
        AssertPutBackOnTheRoad(car, progress);
    }

    /// <summary>
    /// UntilRecovered returns positive infinity when the limit passes without a recovery. The first
    /// 8 s cover a car at rest with no throttle, which must not count as stuck.
    /// </summary>
    [Fact]
    public void Recovery_NotWhileTheThrottleIsOff_NorWhileTheCarMakesProgress()
    {
        using var race = new RecoveryFixture();
        race.Throttle(0f);
        Assert.True(float.IsPositiveInfinity(race.UntilRecovered(race.playerRecovery, 8f)));
        race.Throttle(0.5f);
        Assert.True(float.IsPositiveInfinity(race.UntilRecovered(race.playerRecovery, 8f)));
        // Rules out a pass by accident: the car really did travel during the half-throttle run.
        Assert.True(race.playerProgress.metres > 40f);
    }

    /// <summary>
    /// A roll of 180 degrees puts the car on its roof. The rival gets no throttle, so the stuck
    /// rule cannot be what brings it back.
    /// </summary>
    [Theory]
    [InlineData("Player")]
    [InlineData("AI")]
    public void Recovery_OnItsRoof_ForTwoSeconds_PutsTheCarUpright(string tag)
    {
        using var race = new RecoveryFixture(withRival: tag == "AI", rivalThrottle: 0f);
        var car = tag == "AI" ? race.rival! : race.player;
        var body = car.GetComponent<Rigidbody>()!;
        body.rotation = Quat.Euler(0f, 0f, 180f);
        body.position = new Vector3(car.transform.position.X, 1.2f, 30f);
        race.Run(1.5f);
        var recovery = car.GetComponent<CarRecovery>()!;
        // After 1.5 s on the roof the two-second limit is not yet reached.
        Assert.Equal(0, recovery.recoveries);
        var seconds = race.UntilRecovered(recovery, 3f);
        Assert.Equal(CarRecovery.roofReason, recovery.lastReason);
        // UntilRecovered counts from its own call, so the 1.5 s already run are added to get the
        // whole time.
        Assert.InRange(1.5f + seconds, 2f, 3f);
        AssertPutBackOnTheRoad(car, car.GetComponent<RaceProgress>()!);
    }

    /// <summary>
    /// One pair of rows places the car 60 m to the side, the other 30 m below the road. Both must
    /// recover within 1 s, well before the roof or stuck limits could apply.
    /// </summary>
    [Theory]
    [InlineData("Player", 60f, 1f)]
    [InlineData("AI", 60f, 1f)]
    [InlineData("Player", 0f, -30f)]
    [InlineData("AI", 0f, -30f)]
    public void Recovery_BelowOrFarOutsideTheTrack_PutsTheCarBack(string tag, float side, float height)
    {
        using var race = new RecoveryFixture(withRival: tag == "AI", rivalThrottle: 0f);
        var car = tag == "AI" ? race.rival! : race.player;
        race.Run(0.5f);
        car.GetComponent<Rigidbody>()!.position = new Vector3(side, height, 50f);
        var recovery = car.GetComponent<CarRecovery>()!;
        var seconds = race.UntilRecovered(recovery, 2f);
        Assert.Equal(CarRecovery.offTrackReason, recovery.lastReason);
        Assert.InRange(seconds, 0.3f, 1f);
        AssertPutBackOnTheRoad(car, car.GetComponent<RaceProgress>()!);
    }

    /// <summary>
    /// With its own node occupied, the player must land at least clearanceMetres from the rival and
    /// still pass the road check, which keeps it within 4 m of the node sideways.
    /// </summary>
    [Fact]
    public void Recovery_SpotTaken_PutsTheCarBesideTheOtherCar()
    {
        using var race = new RecoveryFixture(withRival: true, rivalThrottle: 0f);
        race.Run(0.5f);
        var rival = race.rival!.GetComponent<Rigidbody>()!;
        var progress = race.playerProgress;
        // The rival parks right on the node the player last passed.
        var node = progress.NodePosition(progress.lastNode);
        rival.position = new Vector3(node.X, 0.2f, node.Z);
        race.Run(0.5f);
        race.playerRecovery.RequestRecovery();
        race.UntilRecovered(race.playerRecovery, 1f);
        var gap = race.player.transform.position - race.rival.transform.position;
        // Height is dropped so that a difference in ride height cannot add to the measured gap.
        gap.Y = 0f;
        output.WriteLine($"player at {race.player.transform.position}, rival at {race.rival.transform.position}");
        Assert.True(gap.Length() >= race.playerRecovery.clearanceMetres, $"{gap.Length()} m apart");
        AssertPutBackOnTheRoad(race.player, progress);
    }

    /// <summary>
    /// Follows one key press through its stages: the command is set in the first frame, used up in
    /// the second, the fade rises, the car is moved, and the fade returns to zero.
    /// </summary>
    [Fact]
    public void Recovery_RKey_AsksOnce_WithAFadeOutAndIn()
    {
        using var race = new RecoveryFixture();
        race.Throttle(1f);
        race.Run(2f);
        VirtualInput.SetKey(KeyCode.R, true);
        race.host.Step(RecoveryFixture.frame);
        Assert.True(race.playerRecovery.recoverCommand);
        // The press waits for the next physics step, where it goes with the step's other commands.
        race.host.Step(RecoveryFixture.frame);
        Assert.False(race.playerRecovery.recoverCommand);
        Assert.True(race.playerRecovery.recovering);
        race.Run(0.2f);
        Assert.InRange(race.playerRecovery.fade, 0.3f, 1f);
        var seconds = race.UntilRecovered(race.playerRecovery, 1f);
        Assert.Equal(CarRecovery.askedReason, race.playerRecovery.lastReason);
        // The 0.2 s run just before is not in this figure, so the car is moved no later than about
        // 0.55 s after the recovery began.
        Assert.InRange(seconds, 0f, 0.35f);
        AssertPutBackOnTheRoad(race.player, race.playerProgress);
        race.Run(0.5f);
        Assert.Equal(0f, race.playerRecovery.fade);
        // Holding the key does not ask again.
        race.Run(1f);
        Assert.Equal(1, race.playerRecovery.recoveries);
        VirtualInput.SetKey(KeyCode.R, false);
    }

    /// <summary>
    /// The car starts at z 150 with a yaw of 180 degrees, so full throttle drives it towards -z,
    /// against the nodes.
    /// </summary>
    [Fact]
    public void WrongWay_ShowsAfterTwoSecondsAgainstTheNodeOrder_AndGoesWhenTheCarTurnsRound()
    {
        using var race = new RecoveryFixture(startZ: 150f, startYaw: 180f);
        var body = race.player.GetComponent<Rigidbody>()!;
        race.Run(0.5f);
        race.Throttle(1f);
        var progress = race.playerProgress;
        var seconds = 0f;
        // The 10 s limit ends the loop even if the flag is never raised, and the assertion after
        // it then fails.
        while (!progress.wrongWay && seconds < 10f)
        {
            race.host.Step(RecoveryFixture.frame);
            seconds += RecoveryFixture.frame;
        }
        output.WriteLine($"wrong way after {seconds:F2} s, {progress.wrongWaySeconds:F2} s against the order");
        Assert.True(progress.wrongWay);
        // This counter holds only the time against the order, so it stops close to 2 s. The time
        // since the throttle went on may be longer, as the car first has to get moving.
        Assert.InRange(progress.wrongWaySeconds, 2f, 2.1f);
        Assert.InRange(seconds, 2f, 5f);
        // Both heading and velocity are turned to +z. The flag must drop within 0.1 s, without a
        // two-second wait of its own.
        body.rotation = Quaternion.Identity;
        body.velocity = new Vector3(0f, 0f, 10f);
        race.Run(0.1f);
        Assert.False(progress.wrongWay);
    }
}
