/*
 * Runs the garage scene in an EngineHost and drives it as a player would, by calling
 * awakeManager's button methods and stepping frames. Each test goes through Open, which loads the
 * scene and hands back the awakeManager found in it, then checks the labels, the car on the
 * turntable, or the race scene that a map button leads to. Results show only after host.Step, so
 * each change is followed by steps before it is read. MusicManager.instance is static and outlives
 * a host, so it is cleared both before and after every test.
 */
using System;
using System.Numerics;
using Redline.Content;
using Redline.Engine;
using Xunit;

namespace Redline.Game.Tests.Content.Scenes;

/// <summary>The real garage scene with the real car catalogue, on an empty profile.</summary>
public sealed class GarageSceneTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case starts with its
    /// own host and its own MemoryPreferenceStore, and no balance or unlocked level carries over.
    /// </summary>
    readonly EngineHost host = new(GameContent.CreateCatalog()) { preferences = new MemoryPreferenceStore() };

    public GarageSceneTests() => MusicManager.instance = null;

    public void Dispose()
    {
        host.Dispose();
        MusicManager.instance = null;
    }

    /// <summary>
    /// Steps two frames after the load before looking for the manager. The null-forgiving operator
    /// checks nothing at run time: if the scene made no awakeManager, the caller fails at its first
    /// use of the result.
    /// </summary>
    awakeManager Open()
    {
        SceneManager.LoadScene(GarageScene.name);
        host.Step(1f / 60f);
        host.Step(1f / 60f);
        return EngineObject.FindFirstObjectByType<awakeManager>()!;
    }

    static string Caption(GameObject button) => button.transform.Find("caption")!.GetComponent<Text>()!.text;

    [Fact]
    public void FreshProfile_ShowsFirstCarWithPriceAndZeroBalances_OnTheTurntable()
    {
        var garage = Open();
        var first = CarCatalogue.Current.Data(0);
        Assert.Equal(awakeManager.CarInfoText(first.carName, first.carPrice, false), garage.carInfo!.text);
        Assert.Equal("$0", garage.currency!.text);
        Assert.Equal("$0", garage.DeafaultCanvasCurrency!.text);
        Assert.Equal("$0", garage.upgradesCurrency!.text);
        var car = GameObject.FindWithTag(CarCatalogue.playerTag)!;
        Assert.Same(garage.toRotate!.transform, car.transform.parent);
        Assert.True(garage.DeafaultCanvas!.activeSelf);
        Assert.False(garage.vehicleSelectCanvas!.activeSelf);
    }

    [Fact]
    public void BrowsingEveryCar_KeepsOneCarStanding_AndTheTurntableTurns()
    {
        var garage = Open();
        var before = garage.toRotate!.transform.rotation;
        garage.DeafaultCanvasStartButton();
        // Each pass asks for two cars to the right in one frame, then one left and one right, a
        // net two steps. The count + 1 passes therefore press well past the last car, and ending
        // on count - 1 shows that browsing stops there.
        for (var i = 0; i < CarCatalogue.Current.count + 1; i++)
        {
            garage.rightButton();
            garage.rightButton();
            host.Step(0.1f);
            garage.leftButton();
            host.Step(0.1f);
            garage.rightButton();
            host.Step(0.1f);
        }
        Assert.Equal(CarCatalogue.Current.count - 1, PlayerProfile.Pointer);
        // Counts tagged cars after all the swaps, so a car left behind by a double press within
        // one frame would be caught here.
        var cars = GameObject.FindGameObjectsWithTag(CarCatalogue.playerTag);
        Assert.Single(cars);
        Assert.Equal(CarCatalogue.Current.Data(CarCatalogue.Current.count - 1).carName, cars[0].name.Replace("(Clone)", "").Trim());
        Assert.True(Vector3.Distance(Vector3.Zero, cars[0].transform.position) < 0.01f, "the car stays on the turntable's centre");
        Assert.NotEqual(before, garage.toRotate.transform.rotation);
    }

    [Fact]
    public void MapButtons_LoadRegisteredRaceScenes()
    {
        var catalog = GameContent.CreateCatalog();
        Assert.True(catalog.Contains(awakeManager.marioMapScene));
        Assert.True(catalog.Contains(awakeManager.comunityMapScene));
        var garage = Open();
        garage.loadComunityMap();
        host.Step(1f / 60f);
        host.Step(1f / 60f);
        Assert.Equal(awakeManager.comunityMapScene, SceneManager.GetActiveScene().name);
        // No awakeManager may remain, which shows that the garage went away when the race scene
        // came in.
        Assert.Null(EngineObject.FindFirstObjectByType<awakeManager>());
    }

    /// <summary>"superMarioMap" races the level last picked, "ComunityMap" the newest unlocked one, as that level.</summary>
    [Theory]
    [InlineData(true, 1, 3, 1)]
    [InlineData(false, 1, 3, 3)]
    [InlineData(false, 0, 5, 4)] // every level won: the last one
    public void MapButtons_RaceARealLevel_AsThatLevel(bool mario, int picked, int unlocked, int level)
    {
        Prefs.SetInt(PlayerProfile.Activity, picked);
        Prefs.SetInt(PlayerProfile.UnlockLevel, unlocked);
        var garage = Open();
        if (mario) garage.loadMarioMap();
        else garage.loadComunityMap();
        // Waits at most 90 frames, 1.5 seconds, for the activity to be chosen. The
        // null-conditional covers the frames before ActivityManager exists; if time runs out, the
        // assertions below fail.
        for (var i = 0; i < 90 && ActivityManager.Instance?.currentActivity is null; i++) host.Step(1f / 60f);
        Assert.Equal(mario ? awakeManager.marioMapScene : awakeManager.comunityMapScene, SceneManager.GetActiveScene().name);
        Assert.Equal(level, PlayerProfile.ActivityIndex);
        var activities = ActivityManager.Instance!;
        // Row (false, 1, 3, 3) has level 1 picked and 3 unlocked, so the community button must
        // give index 3 here, with that level's cash, scene name and number of AI cars.
        Assert.Same(activities.Activity[level].m_Activity, activities.currentActivity);
        Assert.Equal(ContentData.Levels[level].cash, activities.currentActivity!.Cash);
        Assert.Equal(LevelScene.Name(level), activities.currentActivity.sceneName);
        Assert.Equal(ContentData.Levels[level].opponents.Length, GameObject.FindGameObjectsWithTag("AI").Length);
    }
}
