using System.Numerics;
using Redline.Engine;
using Redline.Game;

namespace Redline.Content;

/// <summary>
/// Development race on "TestTrack": three computer cars on the front of the grid, the chosen car (tag
/// "Player") behind them, a speed zone on the sharpest corner, sun, ambient and fog. The shared "Gameplay"
/// scene brings the race manager, the chase camera and the HUD.
/// </summary>
public static class TestTrackScene
{
    public const string name = "TestTrack";
    /// <summary>Car numbers of the computer cars, front of the grid first.</summary>
    public static readonly int[] opponents = { 1, 3, 4 };

    public static void Build(Scene scene) => TrackScene.Build(new TrackScene.Setup { track = name, opponents = opponents });
}

/// <summary>The environment of a race on a track; a level adds its own objects to what it returns.</summary>
public static class TrackScene
{
    public sealed class Setup
    {
        public required string track;
        /// <summary>Car numbers of the computer cars, front of the grid first.</summary>
        public required int[] opponents;
    }

    public sealed class Built
    {
        public required BuiltTrack track;
        public required RaceStarter starter;
        public required GameObject playerStart;
        public required GameObject[] opponents;
        public required SpeedEffector_[] speedZones;
    }

    public static Built Build(Setup setup)
    {
        var data = ContentData.Track(setup.track);
        Look(data);
        var track = TrackBuilder.Build(data);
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
        }

        var zones = SpeedZones(track, opponents.Length);

        MusicBootstrap.Ensure();
        var starter = new GameObject("race starter").AddComponent<RaceStarter>();
        starter.WireFinishLine(track.finish.gameObject, opponents.Length);
        return new Built { track = track, starter = starter, playerStart = start, opponents = opponents, speedZones = zones };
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
