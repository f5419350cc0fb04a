/*
 * Checks what happens when a car carrying a finishTrigger enters a volume tagged "Finish". Race
 * prepares a running race with the cars unfrozen, Detector fits the component to a car, and most
 * tests then call OnTriggerEnter directly with a volume made by Volume. Crossing marks the car as
 * finished, and the race manager then builds the board and freezes the cars; the win or fail panel
 * appears only after AnnounceResult. The last test lets the physics step find the contact.
 */
using System.Numerics;
using Redline.Engine;

namespace Redline.Game.Tests.Race;

public class FinishTriggerTests
{
    static BoxCollider Volume(string tag, Vector3 position)
    {
        var go = new GameObject(tag + " volume") { tag = tag };
        go.transform.position = position;
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(20f, 4f, 1f);
        box.isTrigger = true;
        return box;
    }

    /// <summary>
    /// Controller is assigned by hand from the same car, and it is null if the car has none.
    /// </summary>
    static finishTrigger Detector(GameObject car)
    {
        var detector = car.AddComponent<finishTrigger>();
        detector.Controller = car.GetComponent<controller>();
        return detector;
    }

    /// <summary>
    /// The cars are unfrozen last, so a later AllFrozen can only come from the finish and
    /// NoneFrozen has a meaning.
    /// </summary>
    static RaceFixture Race()
    {
        var race = new RaceFixture();
        race.Start();
        race.host.Step(0.02f);
        race.manager.unfreezePlayers();
        return race;
    }

    /// <summary>
    /// An AI car crossing first leaves the player unfinished, which is what turns the result into a
    /// fail. The board gets 4 rows.
    /// </summary>
    [Fact]
    public void AiCarFirst_FinishesIt_BuildsBoard_FreezesAll_AndTheResultIsAFail()
    {
        using var race = Race();
        var ai = race.aiCars[1];
        var detector = Detector(ai);
        detector.OnTriggerEnter(Volume("Finish", Vector3.Zero));
        Assert.True(ai.GetComponent<controller>()!.hasFinished);
        Assert.Equal("AI", detector.tagg);
        Assert.True(race.manager.arrarDisplayed);
        Assert.Equal(4, race.hud.uiListFolder!.transform.childCount);
        Assert.True(race.AllFrozen());
        Assert.False(race.manager.finishGameObject!.activeSelf);
        Assert.False(race.playerController.hasFinished);
        race.manager.AnnounceResult();
        Assert.True(race.hud.raceFailedPanel!.activeSelf);
        Assert.False(race.hud.raceWinPanel!.activeSelf);
    }

    [Fact]
    public void PlayerFirst_FinishesIt_AndTheResultIsAWin()
    {
        using var race = Race();
        var detector = Detector(race.player);
        detector.OnTriggerEnter(Volume("Finish", Vector3.Zero));
        Assert.True(race.playerController.hasFinished);
        Assert.Equal("Player", detector.tagg);
        Assert.True(race.AllFrozen());
        race.manager.AnnounceResult();
        Assert.True(race.hud.raceWinPanel!.activeSelf);
    }

    /// <summary>
    /// Unfreezing between the two crossings shows that the second one freezes the cars again, while
    /// the board stays at 4 rows instead of growing.
    /// </summary>
    [Fact]
    public void SecondCarOverTheLine_DoesNotBuildTheBoardAgain()
    {
        using var race = Race();
        var finish = Volume("Finish", Vector3.Zero);
        Detector(race.aiCars[0]).OnTriggerEnter(finish);
        race.manager.unfreezePlayers();
        Detector(race.player).OnTriggerEnter(finish);
        Assert.Equal(4, race.hud.uiListFolder!.transform.childCount);
        Assert.True(race.AllFrozen());
    }

    /// <summary>
    /// The match is exact and case-sensitive, so "finish" in lower case counts as any other tag.
    /// </summary>
    [Theory]
    [InlineData("Untagged")]
    [InlineData("finish")]
    [InlineData("Player")]
    public void OtherVolumes_DoNothing(string tag)
    {
        using var race = Race();
        Detector(race.player).OnTriggerEnter(Volume(tag, Vector3.Zero));
        Assert.False(race.playerController.hasFinished);
        Assert.False(race.manager.arrarDisplayed);
        Assert.True(race.NoneFrozen());
        Assert.True(race.manager.finishGameObject!.activeSelf);
    }

    [Fact]
    public void WithoutController_NothingHappens_AndTheLogSaysSo()
    {
        using var race = Race();
        // Added without Detector, so Controller stays unset. The crossing must then be logged and
        // change nothing, not even freeze the cars.
        var detector = race.player.AddComponent<finishTrigger>();
        using var log = Log.Capture(LogLevel.Error);
        detector.OnTriggerEnter(Volume("Finish", Vector3.Zero));
        Assert.True(log.Contains("finishTrigger"));
        Assert.False(race.playerController.hasFinished);
        Assert.True(race.NoneFrozen());
    }

    /// <summary>
    /// The car's own mark and tagg do not depend on the manager, so they are set even though the
    /// missing manager is logged as an error.
    /// </summary>
    [Fact]
    public void WithoutRaceManager_OnlyTheCarIsMarked()
    {
        using var host = new EngineHost();
        var car = RaceFixture.Car(new GameObject("lone car"), "Player", "Lone");
        var detector = Detector(car);
        using var log = Log.Capture(LogLevel.Error);
        detector.OnTriggerEnter(Volume("Finish", Vector3.Zero));
        Assert.True(car.GetComponent<controller>()!.hasFinished);
        Assert.Equal("Player", detector.tagg);
        Assert.True(log.Contains("no race manager"));
    }

    [Fact]
    public void ThroughThePhysicsStep_ACarDrivingIntoTheFinishVolume_EndsTheRace()
    {
        using var race = Race();
        var player = race.player;
        Detector(player);
        var start = player.transform.position;
        // The quarter turn about Y lays the volume's 1 m depth along x, across the car's path,
        // which puts its near face at 6 - 0.5 = 5.5 m.
        Volume("Finish", start + new Vector3(6f, 0f, 0f)).transform.rotation = Quat.Euler(0f, 90f, 0f);
        player.GetComponent<Rigidbody>()!.velocity = new Vector3(20f, 0f, 0f);
        // The car's nose (2 m ahead of its centre) meets the volume's near face (5.5 m) after 3.5 m.
        race.host.Run(0.1f, 0.02f);
        // At 20 m/s the car has covered 2 m after 0.1 s, short of the 3.5 m it needs; contact
        // comes at about 0.175 s, inside the next run.
        Assert.False(race.playerController.hasFinished);
        race.host.Run(0.5f, 0.02f);
        Assert.True(race.playerController.hasFinished);
        Assert.True(race.AllFrozen());
        // Exact equality after another 0.5 s shows that the freeze takes away all motion,
        // including the 20 m/s the car arrived with.
        var stopped = player.transform.position;
        race.host.Run(0.5f, 0.02f);
        Assert.Equal(stopped, player.transform.position);
    }
}
