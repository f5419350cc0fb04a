using System;
using System.Numerics;
using Redline.Content;
using Redline.Engine;

namespace Redline.Game.Tests.Drive;

/// <summary>
/// One player car on a long flat plain with a race manager that has let it go: for acceleration, top-speed
/// and handbrake runs. The driver's controls are set as a gamepad would set them.
/// </summary>
sealed class FlatRig : IDisposable
{
    public const float frame = 1f / 60f;
    public readonly EngineHost host = new();
    public readonly controller car;
    public readonly Rigidbody body;
    public readonly carEffects effects;

    /// <param name="upgrades">garage levels the car carries, by their key suffix ("engineUpgrade", ...)</param>
    public FlatRig(int carNumber, Surfaces.Surface? surface = null, params (string upgrade, int level)[] upgrades)
    {
        host.preferences.SetInt(PlayerProfile.selectedCar, carNumber);
        foreach (var (upgrade, level) in upgrades)
            host.preferences.SetInt(CarCatalogue.Current.Data(carNumber).carName + upgrade, level);
        var ground = new GameObject("plain");
        ground.transform.position = new Vector3(0f, -0.5f, 2900f);
        var plain = ground.AddComponent<BoxCollider>();
        plain.size = new Vector3(400f, 1f, 6000f);
        if (surface is not null) Surfaces.Apply(plain, surface);

        var start = new GameObject("start");
        start.transform.position = new Vector3(0f, 0.1f, 0f);
        var race = new GameObject("race manager");
        race.SetActive(false);
        var list = race.AddComponent<vehicleList>();
        list.vehicles = CarCatalogue.Current.players;
        var manager = race.AddComponent<GameManager>();
        manager.list = list;
        manager.startPosition = start;
        race.SetActive(true);

        car = GameObject.FindWithTag("Player")!.GetComponent<controller>()!;
        body = car.GetComponent<Rigidbody>()!;
        effects = car.GetComponent<carEffects>()!;
        // Settle on the springs, then let go.
        host.StepFrames(2, frame);
        manager.unfreezePlayers();
        host.Run(1.5f, frame);
    }

    public float kph => body.velocity.Length() * 3.6f;

    public void Controls(float throttle, float steering = 0f, bool handbrake = false)
    {
        VirtualInput.SetGamepadAxis("Vertical", throttle);
        VirtualInput.SetGamepadAxis("Horizontal", steering);
        VirtualInput.SetGamepadAxis("Jump", handbrake ? 1f : 0f);
    }

    /// <summary>Steps frames until the condition holds; returns the seconds it took, or +infinity past the limit.</summary>
    public float Until(Func<bool> condition, float limitSeconds)
    {
        var frames = (int)(limitSeconds / frame);
        for (var i = 1; i <= frames; i++)
        {
            host.Step(frame);
            if (condition()) return i * frame;
        }
        return float.PositiveInfinity;
    }

    public void Dispose()
    {
        VirtualInput.ReleaseAll();
        host.Dispose();
    }
}
