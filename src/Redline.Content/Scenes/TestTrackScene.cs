using System.Collections.Generic;
using System.Numerics;
using Redline.Engine;
using Redline.Game;

namespace Redline.Content;

/// <summary>
/// Development race on "TestTrack": the chosen car (tag "Player") at the back of the grid behind the chase
/// camera, three computer cars ahead of it, a speed zone on the sharpest corner, sun, ambient and fog, and
/// a race manager that holds the cars for a short count-down and lets them go.
/// </summary>
public static class TestTrackScene
{
    public const string name = "TestTrack";
    /// <summary>Car numbers of the computer cars, front of the grid first.</summary>
    public static readonly int[] opponents = { 1, 3, 4 };

    public static void Build(Scene scene) => RaceScene.Build(new RaceScene.Setup { track = name, opponents = opponents });
}

/// <summary>Builds a race scene on a track; a level adds its own objects to what it returns.</summary>
public static class RaceScene
{
    public sealed class Setup
    {
        public required string track;
        /// <summary>Car numbers of the computer cars, front of the grid first.</summary>
        public required int[] opponents;
        /// <summary>Seconds of count-down before the cars are let go.</summary>
        public float countdown = 3f;
        /// <summary>Whether the first car over the line ends the race (off: cars lap on for testing).</summary>
        public bool finishEndsRace;
    }

    public sealed class Built
    {
        public required BuiltTrack track;
        public required GameManager manager;
        public required GameObject[] opponents;
        public required Camera camera;
        public required SpeedEffector_[] speedZones;
    }

    public static Built Build(Setup setup)
    {
        var data = ContentData.Track(setup.track);
        Look(data);
        var track = TrackBuilder.Build(data);
        var catalogue = CarCatalogue.Current;

        // The player starts in the slot behind the opponents.
        var playerSlot = track.grid[System.Math.Min(setup.opponents.Length, track.grid.Length - 1)];
        var start = new GameObject("player start");
        start.transform.SetPositionAndRotation(playerSlot.position + Vector3.UnitY * 0.1f, playerSlot.rotation);

        var cars = new GameObject("cars");
        var list = cars.AddComponent<vehicleList>();
        list.vehicles = catalogue.players;

        var opponents = new GameObject[setup.opponents.Length];
        for (var i = 0; i < opponents.Length; i++)
        {
            var slot = track.grid[i];
            opponents[i] = EngineObject.Instantiate(catalogue.AI(setup.opponents[i], i + 1), slot.position + Vector3.UnitY * 0.1f, slot.rotation);
        }

        var camera = ChaseCamera(start.transform);

        var race = new GameObject("race manager");
        var manager = race.AddComponent<GameManager>();
        manager.list = list;
        manager.startPosition = start;
        manager.animateWheel = true;
        manager.timeLeft = setup.countdown;
        manager.finishGameObject = track.finish.gameObject;
        race.AddComponent<RaceStarter>().finishEndsRace = setup.finishEndsRace;

        var zones = SpeedZones(track, opponents.Length);
        return new Built { track = track, manager = manager, opponents = opponents, camera = camera, speedZones = zones };
    }

    static void Look(TrackData data)
    {
        RenderSettings.ambientLight = data.ambient;
        RenderSettings.skyColor = data.sky;
        RenderSettings.skyHorizonColor = data.fog;
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogColor = data.fog;
        RenderSettings.fogStartDistance = data.fogStart;
        RenderSettings.fogEndDistance = data.fogEnd;

        var sun = new GameObject("sun");
        sun.transform.rotation = Quat.LookRotation(data.sunDirection);
        var light = sun.AddComponent<Light>();
        light.type = LightType.Directional;
        light.color = data.sun;
        light.intensity = 1.05f;
    }

    static Camera ChaseCamera(Transform start)
    {
        var go = new GameObject("Main Camera") { tag = Camera.mainCameraTag };
        go.transform.position = start.TransformPoint(new Vector3(0f, 2.6f, -8f));
        go.transform.LookAt(start.TransformPoint(new Vector3(0f, 1.2f, 2f)));
        var camera = go.AddComponent<Camera>();
        camera.fieldOfView = 60f;
        camera.nearClipPlane = 0.2f;
        camera.farClipPlane = 900f;
        camera.clearFlags = CameraClearFlags.Skybox;
        go.AddComponent<AudioListener>();
        go.AddComponent<cameraController>();
        return camera;
    }

    /// <summary>
    /// A zone on the approach to the sharpest corner that slows the computer cars. A zone matches one
    /// collider tag, and each opponent's collider has its own, so every opponent gets its own zone.
    /// </summary>
    static SpeedEffector_[] SpeedZones(BuiltTrack track, int opponents)
    {
        var apex = SharpestCorner(track.line);
        const float length = 70f;
        var middle = apex - length * 0.5f;
        var zones = new SpeedEffector_[opponents];
        var parent = new GameObject("speed zone");
        parent.transform.SetPositionAndRotation(track.line.PointAt(middle), Quat.LookRotation(track.line.DirectionAt(middle)));
        for (var i = 0; i < opponents; i++)
        {
            var zone = new GameObject("zone " + CarCatalogue.opponentTagPrefix + (i + 1), parent.transform);
            var box = zone.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.center = new Vector3(0f, 1.5f, 0f);
            box.size = new Vector3(2f * (track.drivableHalfWidth + track.data.runoff), 3f, length);
            zones[i] = zone.AddComponent<SpeedEffector_>();
            zones[i].tagString = CarCatalogue.opponentTagPrefix + (i + 1);
        }
        return zones;
    }

    /// <summary>Distance along the line where the heading turns fastest over 30 m.</summary>
    public static float SharpestCorner(TrackLine line)
    {
        var best = 0f;
        var at = 0f;
        for (var d = 0f; d < line.length; d += 2f)
        {
            var a = line.DirectionAt(d - 15f);
            var b = line.DirectionAt(d + 15f);
            var turn = 1f - Vector3.Dot(a, b);
            if (turn > best)
            {
                best = turn;
                at = d;
            }
        }
        return at;
    }
}

/// <summary>Runs the race manager's count-down every frame; off the race, lets cars lap past the line.</summary>
public sealed class RaceStarter : Behaviour
{
    public bool finishEndsRace;

    public override void Start()
    {
        if (finishEndsRace) return;
        foreach (var detector in FindObjectsByType<finishTrigger>()) detector.enabled = false;
    }

    public override void Update() => GameManager.Instance?.coundDownTimer();
}
