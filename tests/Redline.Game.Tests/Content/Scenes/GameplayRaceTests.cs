/*
 * Runs whole races in a headless engine on a track built in code, with the real gameplay scene on
 * top. The constructor registers both scenes and replaces the car catalogue with one test car;
 * BuildTrack lays out the path, grid, rivals and finish line when the track scene loads. RunRace
 * then steps the engine for a fixed time and gathers what it sees in a Probe, which the race tests
 * check together with the final state of GameManager and UIManager_. rivalThrottle is static and
 * read during the build, so a test must set it before calling RunRace.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Redline.Content;
using Redline.Engine;
using Redline.Game.Tests;

namespace Redline.Game.Tests.Content.Scenes;

/// <summary>
/// The gameplay scene added over a small rectangular track: the finish line across the first straight, the grid
/// just past it, three computer cars and the player's car spawned from the catalogue.
/// </summary>
public sealed class GameplayRaceTests : IDisposable
{
    const string trackName = "Oval";
    // The computer cars' constant throttle: slow enough that the demo driver can win, fast enough to pass a standing car.
    static float rivalThrottle = 0.5f;
    readonly EngineHost host;

    public GameplayRaceTests()
    {
        var catalog = new SceneCatalog()
            .Register(trackName, _ => BuildTrack())
            .Register(GameplayScene.name, GameplayScene.Build);
        host = new EngineHost(catalog) { preferences = new MemoryPreferenceStore() };
        // Cleared so that a manager found later must have come from the scene under test.
        MusicManager.instance = null;
        var player = Car("Player", "Player");
        GameTestHost.AddController(player).carName = "Redline GT";
        // With a single template the spawned car can only be this one, which the first test
        // confirms by its name.
        GameplayScene.carTemplates = () => new[] { player };
    }

    public void Dispose()
    {
        host.Dispose();
        MusicManager.instance = null;
    }

    /// <summary>A test car template whose hull is a child collider carrying the finish-line tag.</summary>
    static GameObject Car(string tag, string hullTag)
    {
        var root = GameTestHost.CarTemplate(tag);
        var hull = new GameObject("hull", root.transform) { tag = hullTag };
        var box = hull.AddComponent<BoxCollider>();
        // The box spans heights 0.5 to 1 m above the car's root, well inside the finish volume,
        // which reaches from -1 to 3 m.
        box.center = new Vector3(0f, 0.75f, 0f);
        box.size = new Vector3(1.6f, 0.5f, 4f);
        // The template's own shell stays; the hull only adds the tag the finish line looks for.
        return root;
    }

    static void BuildTrack()
    {
        GameTestHost.FlatGround();
        // The path is a rectangle 100 m by 120 m with a point every 5 m, 87 in all. It starts at z
        // = 5, just past the finish line at z = 0, and ends at z = -5, just short of it. Each loop
        // begins one step after the previous corner, so no point is doubled.
        var points = new List<Vector3>();
        for (var z = 5; z <= 100; z += 5) points.Add(new Vector3(0f, 0f, z));
        for (var x = 5; x <= 100; x += 5) points.Add(new Vector3(x, 0f, 100f));
        for (var z = 95; z >= -20; z -= 5) points.Add(new Vector3(100f, 0f, z));
        for (var x = 95; x >= 0; x -= 5) points.Add(new Vector3(x, 0f, -20f));
        for (var z = -15; z <= -5; z += 5) points.Add(new Vector3(0f, 0f, z));
        GameTestHost.Path(points.ToArray());

        var marker = new GameObject(GameplayScene.startMarkerName);
        // The player's car spawns here, level with the first rival and 8 m behind the other two.
        // Its 4 m hull begins about 10 m past the line, so no car touches the finish volume at the
        // start.
        marker.transform.position = new Vector3(0f, 0.2f, 12f);

        var grid = new[] { new Vector3(3.5f, 0.2f, 12f), new Vector3(0f, 0.2f, 20f), new Vector3(3.5f, 0.2f, 20f) };
        for (var i = 0; i < grid.Length; i++)
        {
            var template = Car("AI", "opponent" + (i + 1));
            GameTestHost.AddController(template).carName = "Rival " + (i + 1);
            var ai = EngineObject.Instantiate(template, grid[i], Quaternion.Identity);
            ai.name = "AI car " + (i + 1);
            // Copied from the static field as the scene is built; changing rivalThrottle later
            // does not affect cars already on the grid.
            ai.GetComponent<inputManager>()!.acceleration = rivalThrottle;
        }

        var finish = new GameObject("finish line");
        var volume = finish.AddComponent<BoxCollider>();
        // Wide on the infield side: the computer cars run wide out of the last bend.
        volume.size = new Vector3(170f, 4f, 1f);
        // With a width of 170 m this covers x from -120 to 50. It must stop short of x = 100,
        // where the far straight also crosses z = 0, or cars would finish half way round.
        volume.center = new Vector3(-35f, 1f, 0f);
        // A trigger lets the cars drive through the line instead of hitting it.
        volume.isTrigger = true;

        LevelWiring.Build(new GameObject("Env"), finish, grid.Length, LevelWiring.SameScene(trackName));
    }

    sealed class Probe
    {
        /// <summary>
        /// The place labels in the order they appeared, with repeats in a row dropped: 4/4, 4/4,
        /// 3/4, 4/4 is kept as three entries.
        /// </summary>
        public readonly List<string> places = new();
        /// <summary>
        /// Stays at -1 when no car finishes, which is why the tests ask for a value above zero.
        /// </summary>
        public float firstFinishTime = -1f;
        public bool movedWhileCountingDown;
    }

    /// <summary>
    /// Always steps the full time, even after a car has finished, so the tests read the state the
    /// race settles into. The callback runs before each step.
    /// </summary>
    Probe RunRace(float seconds, Action? eachFrame = null)
    {
        SceneManager.LoadScene(trackName);
        host.Step(1f / 60f);
        var probe = new Probe();
        var frames = (int)(seconds * 60f);
        Vector3? gridPose = null;
        for (var f = 0; f < frames; f++)
        {
            eachFrame?.Invoke();
            host.Step(1f / 60f);
            var manager = GameManager.Instance;
            var ui = UIManager_.Instance;
            // The gameplay scene arrives some frames after the track, so frames without a manager,
            // a UI or a player's car are not sampled.
            if (manager is null || ui is null || manager.RR is null) continue;
            var player = manager.RR.transform.position;
            gridPose ??= player;
            // Movement is measured from the first sampled position, and 5 cm is allowed for the
            // car settling on its wheels.
            if (manager.timeLeft > 0f && Vector3.Distance(player, gridPose.Value) > 0.05f) probe.movedWhileCountingDown = true;
            var place = ui.curretPosition!.text;
            if (place.Length > 0 && (probe.places.Count == 0 || probe.places[^1] != place)) probe.places.Add(place);
            // Setting this environment variable prints every car's position, path node and speed
            // once every two simulated seconds.
            if (Environment.GetEnvironmentVariable("RACE_TRACE") is not null && f % 120 == 0)
            {
                var line = $"t={f / 60f:0} place={place} cd={manager.timeLeft:0.0}";
                for (var k = 0; k < manager.fullArray.Length; k++)
                    line += $" | {manager.fullArray[k].name} {manager.fullArray[k].transform.position.X:0},{manager.fullArray[k].transform.position.Z:0} n{manager.fullArray[k].GetComponent<inputManager>()!.currentNode} {manager.fullArray[k].GetComponent<controller>()!.KPH:0}";
                Console.WriteLine(line);
            }
            // Only the first finish is kept. The time counts from the start of the loop, so it
            // includes the countdown.
            if (probe.firstFinishTime < 0f)
                foreach (var c in manager.controller)
                    if (c.hasFinished) { probe.firstFinishTime = f / 60f; break; }
        }
        return probe;
    }

    static void AssertEveryCarFrozen(GameManager manager)
    {
        // A kinematic body is not moved by forces, so this serves both for the grid before the
        // start and for the cars after the finish.
        foreach (var car in manager.fullArray) Assert.True(car.GetComponent<Rigidbody>()!.isKinematic, car.name + " still moves");
    }

    [Fact]
    public void Gameplay_OverATrack_SpawnsTheCar_FindsTheRivals_AndHoldsEveryoneOnTheGrid()
    {
        SceneManager.LoadScene(trackName);
        // Frame 1 builds the track, frame 2 adds the gameplay scene, frame 3 is the race manager's first.
        host.StepFrames(3);
        var manager = GameManager.Instance!;
        // Three rivals and the player.
        Assert.Equal(4, manager.presentVehicles.Count);
        Assert.Equal("Redline GT", manager.RR!.carName);
        Assert.Equal(new Vector3(0f, 0.2f, 12f), manager.RR.transform.position);
        Assert.NotNull(MusicManager.instance);
        Assert.NotNull(Camera.main!.GetComponent<cameraController>());
        AssertEveryCarFrozen(manager);
        host.Run(0.6f);
        Assert.Same(manager.kph, UIManager_.Instance!.kph);
        Assert.Equal("4", UIManager_.Instance.timeLeftText!.text);
        foreach (var car in manager.fullArray) Assert.NotNull(car.GetComponent<finishTrigger>());
    }

    [Fact]
    public void Race_PlayerOnTheDemoDriver_OvertakesAndWins()
    {
        // Half the default throttle, so that the demo driver can get past all three rivals within
        // the minute.
        rivalThrottle = 0.25f;
        var driverAdded = false;
        var probe = RunRace(60f, () =>
        {
            // The callback comes round every frame: it waits for an object tagged Player, and the
            // flag keeps it from adding a second driver.
            if (driverAdded || GameObject.FindWithTag("Player") is null) return;
            new GameObject("DemoDriver").AddComponent<DemoDriver>();
            driverAdded = true;
        });
        var manager = GameManager.Instance!;
        var ui = UIManager_.Instance!;
        Assert.False(probe.movedWhileCountingDown);
        Assert.True(probe.firstFinishTime > 0f, "nobody finished");
        Assert.True(manager.RR!.hasFinished);
        // At least two labels, the last of them 1/4, mean that the player gained the lead during
        // the race and did not simply start with it.
        Assert.True(probe.places.Count >= 2, "the place never changed: " + string.Join(",", probe.places));
        Assert.Equal("1/4", probe.places[^1]);
        AssertEveryCarFrozen(manager);
        Assert.True(ui.raceWinPanel!.activeSelf);
        Assert.False(ui.raceFailedPanel!.activeSelf);
        Assert.True(ui.backImage!.activeSelf);
        // The result list has one row for each car.
        Assert.Equal(4, ui.uiListFolder!.transform.childCount);
    }

    [Fact]
    public void Race_PlayerLeftStanding_IsPassed_AndAComputerCarWins()
    {
        // No driver is added in this test, so the player's car stays on its grid slot and the
        // rivals need enough throttle to get round.
        rivalThrottle = 0.5f;
        var probe = RunRace(120f);
        var manager = GameManager.Instance!;
        var ui = UIManager_.Instance!;
        Assert.True(probe.firstFinishTime > 0f, "nobody finished");
        Assert.False(manager.RR!.hasFinished);
        Assert.Contains(manager.controller, c => c.hasFinished && c.CompareTag("AI"));
        Assert.True(probe.places.Count >= 2, "the place never changed: " + string.Join(",", probe.places));
        // Last of four, so even the rival that started level with the player has gone ahead.
        Assert.Equal("4/4", probe.places[^1]);
        AssertEveryCarFrozen(manager);
        Assert.True(ui.raceFailedPanel!.activeSelf);
        Assert.False(ui.raceWinPanel!.activeSelf);
    }
}
