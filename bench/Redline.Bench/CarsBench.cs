using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Redline.Content;
using Redline.Engine;

namespace Redline.Bench;

/// <summary>
/// Every car driven as a player drives it: its keys pressed through the virtual input (the steering on the ring
/// as the demo driver gives it, an analog axis), on real road built by the track builder: a straight of several
/// kilometres and a ring of 60 m radius. Speeds are the controller's KPH, the number the HUD shows.
/// </summary>
public sealed class CarsBench : IBenchmark
{
    public string Name => "cars";
    public string Description => "each car on its keys on a long straight of road and a 60 m ring: 0-60, 0-100, top speed, 100-0, cornering, a steering tap";

    const float frame = 1f / 60f;
    const float ringRadius = 60f;
    /// <summary>Seconds the car stands held with the throttle down before it is let go, as in a race's count-down.</summary>
    const float holdSeconds = 1f;

    public void Run(string[] args)
    {
        var only = -1;
        var parts = "launch,brake,tap,ring";
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--car" && i + 1 < args.Length) only = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--only" && i + 1 < args.Length) parts = args[++i];
            else if (args[i] == "--levels")
            {
                Levels();
                return;
            }
        }

        Console.WriteLine("| car | drive | 0-60 km/h | 0-100 km/h | top speed | 100-0 km/h | × friction limit | lateral on 60 m | tap at 90: settled | peak yaw | peak slip |");
        Console.WriteLine("| --- | --- | --- | --- | --- | --- | --- | --- | --- | --- | --- |");
        var count = ContentData.Cars.Length;
        for (var car = 0; car < count; car++)
        {
            if (only >= 0 && car != only) continue;
            var data = ContentData.Cars[car];
            var launch = parts.Contains("launch") ? Launch(car) : (to60: float.NaN, to100: float.NaN, top: float.NaN);
            var braking = parts.Contains("brake") ? Braking(car) : (metres: float.NaN, ratio: float.NaN);
            var tap = parts.Contains("tap") ? Tap(car, 0.3f, 1) : new TapResult(float.NaN, float.NaN, float.NaN, false);
            var lateral = parts.Contains("ring") ? Ring(car) : float.NaN;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {data.carName} | {Short(data.drive)} | {Seconds(launch.to60)} | {Seconds(launch.to100)} | {launch.top:F0} km/h | {braking.metres:F1} m | {braking.ratio:F2} | {lateral / 9.81f:F2} g | {(tap.spun ? "spun" : Seconds(tap.settle))} | {tap.peakYaw:F0} °/s | {tap.peakSlip:F1} ° |"));
        }
        if (parts.Contains("brake")) Console.WriteLine(frictionLimitNote);
    }

    const string frictionLimitNote =
        "× friction limit: the stop's metres over the shortest stop the tyres allow, v²/(2·μ_peak·g) taken speed by speed " +
        "(∫ v dv / (μ_peak(v)·(g + down-force/mass)) from the start speed to rest), where μ_peak(v) is the tyre's peak, the " +
        "friction curve's highest value × its stiffness, as the controller sets it at that speed (1 + km/h × the car's " +
        "handBrakeFrictionMultiplier / 300); 1.00 is a stop on the peak of every tyre all the way down.";

    /// <summary>
    /// The difficulty curve: every level raced to its result with the demo driver (what --autodrive installs) in the
    /// car the player has by then: each win once, its cash spent on the next car of the catalogue it pays for.
    /// </summary>
    static void Levels()
    {
        Console.WriteLine("| level | name | car | finish | margin | result |");
        Console.WriteLine("| --- | --- | --- | --- | --- | --- |");
        var levels = ContentData.Levels;
        for (var level = 0; level < levels.Length; level++)
        {
            var car = CarForLevel(level);
            var (finish, margin, won) = RaceLevel(level, car);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {level + 1} | {levels[level].name} | {ContentData.Cars[car].carName} | {finish:F1} s | {margin:+0.0;-0.0} s ({100f * margin / finish:+0;-0} %) | {(won ? "won" : "lost")} |"));
        }
    }

    /// <summary>The car a player races level <paramref name="level"/> in: the dearest bought from the earlier levels' rewards, each won once, buying in catalogue order.</summary>
    public static int CarForLevel(int level)
    {
        var cars = ContentData.Cars;
        var cash = 0;
        var owned = 0;
        for (var k = 0; k < level; k++)
        {
            cash += ContentData.Levels[k].cash;
            while (owned + 1 < cars.Length && cash >= cars[owned + 1].carPrice)
            {
                cash -= cars[owned + 1].carPrice;
                owned++;
            }
        }
        return owned;
    }

    /// <summary>
    /// One level with the demo driver: the first finisher's time from the release, and the player's margin in seconds:
    /// the runner-up's metres to go at its own average speed when the player wins, minus the player's when a rival does.
    /// </summary>
    public static (float finish, float margin, bool won) RaceLevel(int level, int carNumber)
    {
        MusicManager.instance = null;
        using var host = new EngineHost(GameContent.CreateCatalog()) { preferences = new MemoryPreferenceStore() };
        Prefs.SetInt(PlayerProfile.Activity, level);
        Prefs.SetInt(PlayerProfile.UnlockLevel, level);
        Prefs.SetInt(PlayerProfile.selectedCar, carNumber);
        DemoDriver.Enable(host);
        SceneManager.LoadScene(LevelScene.Name(level));
        var released = -1f;
        for (var f = 0; f < 60 * 400; f++)
        {
            host.Step(frame);
            var t = f * frame;
            var manager = GameManager.Instance;
            if (manager?.RR is null) continue;
            if (released < 0f && !manager.countdownFlag && manager.timeLeft <= 0f) released = t;
            if (released < 0f) continue;
            controller? first = null;
            foreach (var c in manager.controller)
                if (c.hasFinished) first = c;
            if (first is null) continue;
            var elapsed = t - released;
            var won = first == manager.RR;
            var margin = float.PositiveInfinity;
            foreach (var c in manager.controller)
            {
                if (c == first || (won ? !c.CompareTag("AI") : c != manager.RR)) continue;
                var progress = c.GetComponent<RaceProgress>()!;
                var speed = MathF.Max(progress.metres - progress.startMetres, 1f) / elapsed;
                margin = MathF.Min(margin, progress.metresToGo / speed);
            }
            MusicManager.instance = null;
            return (elapsed, won ? margin : -margin, won);
        }
        MusicManager.instance = null;
        return (float.NaN, float.NaN, false);
    }

    static string Short(driveType d) => d switch
    {
        driveType.allWheelDrive => "AWD",
        driveType.rearWheelDrive => "RWD",
        _ => "FWD",
    };

    static string Seconds(float s) => float.IsFinite(s) ? s.ToString("F2", CultureInfo.InvariantCulture) + " s" : "—";

    // ---- the runs ----

    /// <summary>Up held through a short hold and the release; seconds to 60 and 100 km/h, and the top speed.</summary>
    public static (float to60, float to100, float top) Launch(int carNumber)
    {
        using var ground = ProvingGround.Straight(carNumber);
        VirtualInput.SetKey(KeyCode.UpArrow, true);
        ground.host.Run(holdSeconds, frame);
        ground.Release();
        float to60 = float.PositiveInfinity, to100 = float.PositiveInfinity, top = 0f;
        var history = new Queue<float>();
        for (var f = 1; f <= 90 * 60; f++)
        {
            ground.host.Step(frame);
            var kph = ground.car.KPH;
            var t = f * frame;
            if (kph >= 60f && !float.IsFinite(to60)) to60 = t;
            if (kph >= 100f && !float.IsFinite(to100)) to100 = t;
            top = MathF.Max(top, kph);
            // Top speed: no more than half a km/h gained over the last five seconds.
            history.Enqueue(kph);
            if (history.Count > 300)
            {
                var old = history.Dequeue();
                if (t > 20f && kph - old < 0.5f) break;
            }
        }
        return (to60, to100, top);
    }

    /// <summary>From 100 km/h, Up let go and Down held until the car stops: metres, and their ratio to the tyres' limit.</summary>
    public static (float metres, float ratio) Braking(int carNumber)
    {
        using var ground = ProvingGround.Straight(carNumber);
        VirtualInput.SetKey(KeyCode.UpArrow, true);
        ground.Release();
        for (var f = 0; f < 60 * 60 && ground.car.KPH < 100f; f++) ground.host.Step(frame);
        VirtualInput.SetKey(KeyCode.UpArrow, false);
        VirtualInput.SetKey(KeyCode.DownArrow, true);
        var from = ground.car.transform.position;
        var startKph = ground.car.KPH;
        for (var f = 0; f < 60 * 30; f++)
        {
            ground.host.Step(frame);
            if (Vector3.Dot(ground.body.velocity, ground.car.transform.forward) <= 0.05f) break;
        }
        var metres = Vector3.Distance(from, ground.car.transform.position);
        var data = ContentData.Cars[carNumber];
        return (metres, metres / FrictionLimitMetres(data, startKph));
    }

    /// <summary>
    /// The shortest stop the tyres allow, v²/(2·μ_peak·g) with the peak μ the tyres have at each speed: the controller's
    /// grip there (1 + km/h × the car's multiplier / 300) times the tyre's stiffness, on the car's weight and down-force,
    /// integrated from the start speed to rest.
    /// </summary>
    public static float FrictionLimitMetres(Redline.Content.CarData car, float fromKph)
    {
        const float g = 9.81f, downForcePerMps = 10f;
        var metres = 0f;
        const int steps = 400;
        var v0 = fromKph / 3.6f;
        for (var i = 0; i < steps; i++)
        {
            var v = v0 * (i + 0.5f) / steps;
            var grip = car.forwardStiffness * (1f + v * 3.6f * car.handBrakeFrictionMultiplier / 300f);
            var decel = grip * (g + downForcePerMps * v / car.mass);
            metres += v * (v0 / steps) / decel;
        }
        return metres;
    }

    public readonly record struct TapResult(float settle, float peakYaw, float peakSlip, bool spun);

    /// <summary>
    /// At 90 km/h with Up held, Right pressed for <paramref name="tapSeconds"/> (<paramref name="taps"/> times, as
    /// long apart as each lasts): seconds from the first press until yaw and body slip have died away for half a second.
    /// </summary>
    public static TapResult Tap(int carNumber, float tapSeconds, int taps)
    {
        using var ground = ProvingGround.Straight(carNumber, roadWidth: 60f);
        VirtualInput.SetKey(KeyCode.UpArrow, true);
        ground.Release();
        for (var f = 0; f < 60 * 60 && ground.car.KPH < 90f; f++) ground.host.Step(frame);
        var heading = ground.car.transform.forward;
        float peakYaw = 0f, peakSlip = 0f, quietSince = -1f, settle = float.PositiveInfinity;
        var spun = false;
        for (var f = 0; f < 60 * 10; f++)
        {
            var t = f * frame;
            var inTap = false;
            for (var k = 0; k < taps; k++)
                if (t >= 2f * k * tapSeconds && t < (2f * k + 1f) * tapSeconds) inTap = true;
            VirtualInput.SetKey(KeyCode.RightArrow, inTap);
            ground.host.Step(frame);
            var yaw = MathF.Abs(ground.body.angularVelocity.Y) * Mathf.Rad2Deg;
            var slip = ProvingGround.BodySlip(ground.body, ground.car.transform);
            peakYaw = MathF.Max(peakYaw, yaw);
            peakSlip = MathF.Max(peakSlip, slip);
            var turned = MathF.Acos(Math.Clamp(Vector3.Dot(heading, ground.car.transform.forward), -1f, 1f)) * Mathf.Rad2Deg;
            if (slip > 30f || turned > 90f) spun = true;
            var pressed = t < (2f * taps - 1f) * tapSeconds;
            if (!pressed && yaw < 2f && slip < 1f)
            {
                if (quietSince < 0f) quietSince = t;
                if (t - quietSince >= 0.5f)
                {
                    settle = quietSince;
                    break;
                }
            }
            else
            {
                quietSince = -1f;
            }
        }
        VirtualInput.SetKey(KeyCode.RightArrow, false);
        return new TapResult(settle, peakYaw, peakSlip, spun);
    }

    /// <summary>
    /// Round the 60 m ring, steered as the demo driver steers (an analog axis toward a point ahead on the line) with a
    /// slowly rising target speed: the highest lateral acceleration, m/s², held for two seconds within 2 m of the line.
    /// </summary>
    public static float Ring(int carNumber)
    {
        using var ground = ProvingGround.Ring(carNumber, ringRadius);
        ground.Release();
        var window = new Queue<float>();
        var sum = 0f;
        var best = 0f;
        var target = 50f;
        var lost = 0f;
        var behind = 0f;
        for (var f = 0; f < 60 * 120; f++)
        {
            var carT = ground.car.transform;
            var p = carT.position;
            var flat = new Vector2(p.X, p.Z);
            var r = flat.Length();
            // Pure pursuit of a point 12 m ahead on the ring, the way the demo driver aims at a node ahead.
            var angle = MathF.Atan2(p.Z, p.X) + ground.direction * 12f / ringRadius;
            var aim = new Vector3(MathF.Cos(angle) * ringRadius, p.Y, MathF.Sin(angle) * ringRadius);
            var steer = DemoDriver.SteeringToward(carT, aim, 6f);
            target = MathF.Min(target + frame * 2f, 250f);
            // Far below the asked speed for long: the car has found its limit.
            behind = target - ground.car.KPH > 15f ? behind + frame : 0f;
            if (behind > 8f) break;
            var throttle = Math.Clamp((target - ground.car.KPH) * 0.25f, 0f, 1f);
            VirtualInput.SetGamepadAxis("Horizontal", steer);
            VirtualInput.SetGamepadAxis("Vertical", throttle);
            ground.host.Step(frame);

            var v = ground.body.velocity;
            var radial = Vector2.Normalize(flat);
            var tangential = new Vector2(v.X, v.Z) - radial * Vector2.Dot(new Vector2(v.X, v.Z), radial);
            var lateral = tangential.LengthSquared() / MathF.Max(r, 1f);
            var onLine = MathF.Abs(r - ringRadius) <= 2f && ProvingGround.BodySlip(ground.body, carT) < 12f;
            if (!onLine)
            {
                window.Clear();
                sum = 0f;
                lost += frame;
                if (lost > 1.5f && f > 60 * 10) break;
                continue;
            }
            lost = 0f;
            window.Enqueue(lateral);
            sum += lateral;
            if (window.Count > 120) sum -= window.Dequeue();
            if (window.Count == 120) best = MathF.Max(best, sum / 120f);
        }
        return best;
    }
}

/// <summary>One player car on real road of the track builder, held by a race manager until released.</summary>
sealed class ProvingGround : IDisposable
{
    public readonly EngineHost host = new();
    public readonly controller car;
    public readonly Rigidbody body;
    readonly GameManager manager;
    /// <summary>+1 when the ring runs anticlockwise seen from above (angle growing), −1 otherwise.</summary>
    public float direction = 1f;

    ProvingGround(int carNumber, TrackData track, float startAlong, int engineLevel = 0)
    {
        host.preferences = new MemoryPreferenceStore();
        host.preferences.SetInt(PlayerProfile.selectedCar, carNumber);
        host.preferences.SetInt(CarCatalogue.Current.Data(carNumber).carName + PlayerProfile.engineUpgradeSuffix, engineLevel);
        var built = TrackBuilder.Build(track);
        // No finish here: the runs go on past it.
        built.finish.gameObject.SetActive(false);
        var start = new GameObject("start");
        start.transform.SetPositionAndRotation(built.line.PointAt(startAlong) + Vector3.UnitY * 0.1f, Quat.LookRotation(built.line.DirectionAt(startAlong)));

        var race = new GameObject("race manager");
        race.SetActive(false);
        var list = race.AddComponent<vehicleList>();
        list.vehicles = CarCatalogue.Current.players;
        manager = race.AddComponent<GameManager>();
        manager.list = list;
        manager.startPosition = start;
        race.SetActive(true);

        car = GameObject.FindWithTag("Player")!.GetComponent<controller>()!;
        body = car.GetComponent<Rigidbody>()!;
        host.StepFrames(2, 1f / 60f);
        var a = built.line.PointAt(startAlong);
        var b = built.line.PointAt(startAlong + 5f);
        direction = MathF.Sign(MathF.Atan2(b.Z, b.X) - MathF.Atan2(a.Z, a.X));
    }

    /// <param name="engineLevel">the garage's engine level the car carries</param>
    public static ProvingGround Straight(int carNumber, float roadWidth = 16f, int engineLevel = 0)
    {
        // A long thin loop: two straights of 8 km joined by wide bends; the car starts near one end.
        var points = new List<Vector3>();
        for (var z = 0f; z <= 8000f; z += 500f) points.Add(new Vector3(0f, 0f, z));
        points.Add(new Vector3(-150f, 0f, 8150f));
        for (var z = 8000f; z >= 0f; z -= 500f) points.Add(new Vector3(-300f, 0f, z));
        points.Add(new Vector3(-150f, 0f, -150f));
        return new ProvingGround(carNumber, Ground("straight", points, roadWidth), 600f, engineLevel);
    }

    public static ProvingGround Ring(int carNumber, float radius)
    {
        var points = new List<Vector3>();
        for (var i = 0; i < 32; i++)
        {
            var a = i * MathF.PI * 2f / 32f;
            points.Add(new Vector3(MathF.Cos(a) * radius, 0f, MathF.Sin(a) * radius));
        }
        return new ProvingGround(carNumber, Ground("ring", points, 16f), 20f);
    }

    static TrackData Ground(string name, List<Vector3> points, float width) => new()
    {
        name = name,
        points = points.ToArray(),
        width = width,
        runoff = 10f,
        trees = 0,
        ground = new Vector4(0.3f, 0.5f, 0.2f, 1f),
        road = new Vector4(0.25f, 0.25f, 0.27f, 1f),
    };

    public void Release() => manager.unfreezePlayers();

    /// <summary>Degrees between the car's nose and its direction of travel on the ground.</summary>
    public static float BodySlip(Rigidbody body, Transform car)
    {
        var v = body.velocity;
        v.Y = 0f;
        if (v.Length() < 2f) return 0f;
        var forward = car.forward;
        forward.Y = 0f;
        var cos = Vector3.Dot(Vector3.Normalize(forward), Vector3.Normalize(v));
        return MathF.Acos(Math.Clamp(cos, -1f, 1f)) * Mathf.Rad2Deg;
    }

    public void Dispose()
    {
        VirtualInput.ReleaseAll();
        host.Dispose();
    }
}
