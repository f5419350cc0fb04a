using System.Numerics;
using Redline.Engine;

namespace Redline.Content.Scenes;

/// <summary>
/// Development race on "TestTrack": three computer cars on the front of the grid, the chosen car (tag
/// "Player") behind them, a speed zone on the sharpest corner, sun, ambient and fog. The shared "Gameplay"
/// scene brings the race manager, the chase camera and the HUD. Its level table races here whatever level is
/// chosen, and restarts here.
/// </summary>
public static class TestTrackScene
{
    public const string name = "TestTrack";
    /// <summary>Car numbers of the computer cars, front of the grid first.</summary>
    public static readonly int[] opponents = { 1, 3, 4 };

    public static void Build(Scene scene) => TrackScene.Build(new RaceSetup { track = name, opponents = opponents, speedZone = true });
}

/// <summary>The five levels "Env0".."Env4": each a track of its own from data/levels.json with its computer cars and reward.</summary>
public static class LevelScene
{
    public const string namePrefix = "Env";

    public static string Name(int level) => namePrefix + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The level raced in <paramref name="sceneName"/>, or −1 for a scene that is no level.</summary>
    public static int IndexOf(string sceneName)
    {
        var levels = ContentData.Levels;
        for (var i = 0; i < levels.Length; i++)
            if (levels[i].scene == sceneName) return i;
        return -1;
    }

    /// <summary>
    /// A level scene started on its own (not from the level screen) races as itself: its level is stored under
    /// "Activity", as the level screen stores the level it loads, so the reward, the unlock and the best time are its own.
    /// </summary>
    public static void PrepareDirectStart(string sceneName)
    {
        var level = IndexOf(sceneName);
        if (level >= 0 && Prefs.GetInt(PlayerProfile.Activity) != level) Prefs.SetInt(PlayerProfile.Activity, level);
    }

    /// <summary>The career's race of a level, as levels.json sets it: one lap, its computer cars and their throttle.</summary>
    public static RaceSetup Setup(int level)
    {
        var data = ContentData.Levels[level];
        return new RaceSetup
        {
            mode = RaceMode.career,
            track = data.track,
            laps = 1,
            opponents = (int[])data.opponents.Clone(),
            level = level,
            cash = data.cash,
            aiThrottle = data.aiThrottle,
            speedZone = data.speedZone,
        };
    }

    public static void Build(int level)
    {
        var levels = ContentData.Levels;
        var rows = new LevelWiring.Row[levels.Length];
        for (var i = 0; i < rows.Length; i++) rows[i] = new LevelWiring.Row { sceneName = levels[i].scene, cash = levels[i].cash };
        var built = TrackScene.Build(Setup(level), rows);
        built.missions.tasks.levelName = levels[level].name;
    }
}

/// <summary>The environment of a race on a track; a level adds its own objects to what it returns.</summary>
public static class TrackScene
{
    public sealed class Built
    {
        public required BuiltTrack track;
        public required RaceStarter starter;
        public required LevelWiring.Wired missions;
        public required GameObject env;
        public required GameObject playerStart;
        public required GameObject[] opponents;
        public required SpeedEffector_[] speedZones;
    }

    /// <summary>
    /// Builds the race of <paramref name="setup"/>. <paramref name="levels"/> is the level table, row i for level i;
    /// without one every level races here, for 100 a win, and restarts the scene named after the track.
    /// </summary>
    public static Built Build(RaceSetup setup, LevelWiring.Row[]? levels = null)
    {
        var data = TrackRaceScene.Data(setup);
        var env = new GameObject("Env");
        env.AddComponent<RaceDefinition>().setup = setup;
        Look(data).transform.SetParent(env.transform, false);
        var track = TrackBuilder.Build(data);
        track.root.transform.SetParent(env.transform, false);
        var catalogue = CarCatalogue.Current;

        // The race manager spawns the player's car here: the slot behind the opponents.
        var playerSlot = track.grid[System.Math.Min(setup.opponents.Length, track.grid.Length - 1)];
        var start = new GameObject(GameplayScene.startMarkerName);
        start.transform.SetPositionAndRotation(playerSlot.position + Vector3.UnitY * 0.1f, playerSlot.rotation);

        var opponents = new GameObject[setup.opponents.Length];
        for (var i = 0; i < opponents.Length; i++)
        {
            var slot = track.grid[i];
            opponents[i] = EngineObject.Instantiate(catalogue.AI(setup.opponents[i], i + 1), slot.position + Vector3.UnitY * 0.1f, slot.rotation);
            // The race finds the player's place by car name, and the player may drive the same model as a
            // rival: every rival races under its driver's name, which no car in the catalogue carries.
            var rival = opponents[i].GetComponent<controller>()!;
            rival.carName = $"{rivalDrivers[i % rivalDrivers.Length]} ({rival.carName})";
            if (setup.aiThrottle is { } throttle) opponents[i].GetComponent<inputManager>()!.acceleration = throttle;
        }

        // Every rival its own paint, none the player's.
        var own = new Color[opponents.Length];
        for (var i = 0; i < own.Length; i++) own[i] = catalogue.Data(setup.opponents[i]).colour;
        // The race manager spawns the profile's car: the set-up carries it and its upgrades.
        var playerCar = System.Math.Clamp(Prefs.GetInt(PlayerProfile.selectedCar), 0, catalogue.count - 1);
        setup.TakePlayerCar(playerCar, catalogue.Data(playerCar).carName);
        var paints = RivalPaints.Choose(RivalPaints.PlayerPaint(catalogue.Data(playerCar), setup.upgrades[1]), own);
        for (var i = 0; i < opponents.Length; i++) RivalPaints.Apply(opponents[i], paints[i]);

        var zones = setup.speedZone ? SpeedZones(track, opponents.Length) : System.Array.Empty<SpeedEffector_>();

        MusicBootstrap.Ensure();
        var missions = LevelWiring.Build(env, track.finish.gameObject, opponents.Length, levels ?? LevelWiring.SameScene(TrackRaceScene.SceneOf(setup)));
        if (setup.timeOfDay != TimeOfDay.day) Headlights.Fit(opponents);
        return new Built { track = track, starter = missions.starter, missions = missions, env = env, playerStart = start, opponents = opponents, speedZones = zones };
    }

    static GameObject Look(TrackData data)
    {
        RenderSettings.ambientLight = data.ambient;
        RenderSettings.skyColor = data.sky;
        RenderSettings.skyHorizonColor = data.fog;
        RenderSettings.fog = true;
        RenderSettings.grade = SceneLighting.For(data.scenery);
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
        light.shadows = true;
        return sun;
    }

    /// <summary>
    /// A zone on the approach to the sharpest corner that slows the computer cars. A zone matches one
    /// collider tag, and each opponent's collider has its own, so every opponent gets its own zone.
    /// </summary>
    /// <summary>The computer drivers, in grid order.</summary>
    public static readonly string[] rivalDrivers = { "Rossi", "Tanaka", "Novak", "Okafor", "Moreau", "Silva", "Lindqvist" };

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
            var turn = 1f - Vector3.Dot(line.DirectionAt(d - 15f), line.DirectionAt(d + 15f));
            if (turn > best)
            {
                best = turn;
                at = d;
            }
        }
        return at;
    }
}
