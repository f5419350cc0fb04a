using System;
using System.Numerics;
using Redline.Engine;

namespace Redline.Game.Tests.Race;

/// <summary>
/// A straight track along +z on a flat plain: a node every 5 m from z = 0 to z = 195, the player's car spawned
/// by a race manager at z = 10 and, as asked, a computer car at x = 4. The race manager gives every car its
/// progress and its recovery; the cars are let go at once. The player's start can move along the track and turn.
/// </summary>
sealed class RecoveryFixture : IDisposable
{
    public const float frame = 0.02f;
    public readonly EngineHost host = new() { preferences = new MemoryPreferenceStore() };
    public readonly GameManager manager;
    public readonly GameObject? rival;

    public RecoveryFixture(bool withRival = false, float rivalThrottle = 0.6f, float startZ = 10f, float startYaw = 0f)
    {
        GameTestHost.FlatGround();
        var nodes = new Vector3[40];
        for (var i = 0; i < nodes.Length; i++) nodes[i] = new Vector3(0f, 0.5f, 5f * i);
        GameTestHost.Path(nodes);

        if (withRival)
        {
            var template = GameTestHost.CarTemplate("AI");
            GameTestHost.AddController(template).carName = "Rival";
            rival = EngineObject.Instantiate(template, new Vector3(4f, 0.1f, 10f), Quaternion.Identity);
            rival.GetComponent<inputManager>()!.acceleration = rivalThrottle;
        }

        var playerTemplate = GameTestHost.CarTemplate("Player");
        GameTestHost.AddController(playerTemplate).carName = "Test car";
        var go = new GameObject("GameManager");
        go.SetActive(false);
        var list = go.AddComponent<vehicleList>();
        list.vehicles = new[] { playerTemplate };
        manager = go.AddComponent<GameManager>();
        manager.list = list;
        var start = new GameObject("start");
        start.transform.SetPositionAndRotation(new Vector3(0f, 0.1f, startZ), Quat.Euler(0f, startYaw, 0f));
        manager.startPosition = start;
        go.SetActive(true);
        host.Step(frame);
        manager.unfreezePlayers();
    }

    public GameObject player => manager.fullArray[^1];
    public CarRecovery playerRecovery => player.GetComponent<CarRecovery>()!;
    public RaceProgress playerProgress => player.GetComponent<RaceProgress>()!;

    /// <summary>A static wall across the track at this z.</summary>
    public static void Wall(float z)
    {
        var wall = new GameObject("wall");
        wall.transform.position = new Vector3(0f, 1.5f, z);
        wall.AddComponent<BoxCollider>().size = new Vector3(60f, 3f, 1f);
    }

    public void Throttle(float value) => VirtualInput.SetGamepadAxis("Vertical", value);

    /// <summary>Steps until the car's recovery count grows; the seconds it took, or +infinity past the limit.</summary>
    public float UntilRecovered(CarRecovery car, float limitSeconds)
    {
        var before = car.recoveries;
        for (var i = 1; i <= (int)(limitSeconds / frame); i++)
        {
            host.Step(frame);
            if (car.recoveries > before) return i * frame;
        }
        return float.PositiveInfinity;
    }

    public void Run(float seconds) => host.Run(seconds, frame);

    public void Dispose()
    {
        VirtualInput.ReleaseAll();
        host.Dispose();
    }
}
