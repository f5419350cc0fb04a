using System;
using System.Collections.Generic;
using System.Numerics;
using Redline.Engine;

namespace Redline.Game.Race;

/// <summary>
/// A computer driver that races, for the quick race and the championship (the career keeps its autopilot). Every
/// physics step it plans its speed from the bends ahead (the speed it can take each one at, and how hard it must
/// brake to get there), steers along its own line a little to one side of the track's, moves over to pass a slower
/// car ahead on whichever side has room and lifts rather than run into it, lifts when its front tyres are past their
/// grip, backs out when it is stuck (and is put back on the road when that does not free it), and uses nitro on
/// straights. Its car runs on the player's car's rules (tyres and nitro). Difficulty sets how close to the limit it
/// takes the bends, how hard it presses the throttle, how often it errs and whether it gives way to a faster car
/// behind; the car's grip and power stay its data's.
/// </summary>
public class RacingDriver : Behaviour
{
    /// <summary>Sideways grip the driver plans bends with, in g: what it expects of its tyres, not what they give.</summary>
    public float plannedGrip = 1.25f;
    /// <summary>Braking the driver plans with, m/s².</summary>
    public float plannedBraking = 8f;
    /// <summary>Share of the planned bend speed the driver dares: easy 0.62, normal 0.8, hard 0.92.</summary>
    public float pace = 0.8f;
    /// <summary>How far down the driver presses the throttle when it wants more speed: easy 0.7, normal 0.95, hard 1.</summary>
    public float fullThrottle = 0.95f;
    /// <summary>Share of full lock past which, above 35 km/h, the driver lifts off for the front tyres to bite.</summary>
    public float understeerLock = 0.9f;
    /// <summary>Whether the driver moves over for a faster car behind (easy and normal); a hard driver holds its line.</summary>
    public bool givesWay = true;
    /// <summary>Chance per second of a mistake (braking late, or a lift on the straight).</summary>
    public float mistakesPerSecond = 0.02f;
    /// <summary>Metres to the side of the track's line this driver likes to run.</summary>
    public float lane;
    /// <summary>Metres of road each side of the line the driver uses.</summary>
    public float roadHalfWidth = 4.5f;
    /// <summary>Degrees off the nose at full lock.</summary>
    public float fullLockAngle = 22f;
    public float stuckSeconds = 1.5f, reverseSeconds = 1.2f;
    /// <summary>The number of the driver on the grid, which seeds its mistakes.</summary>
    public int driverNumber;

    inputManager? input;
    controller? car;
    Rigidbody? body;
    List<Transform>? nodes;
    int nearest = -1;
    float passOffset;
    float stuckTimer, reverseTimer, mistakeTimer;
    int backOuts;
    float backOutMetres;
    RaceProgress? progress;
    CarRecovery? recovery;
    bool hasMoved;
    uint seed;

    public static float PaceOf(RaceDifficulty difficulty) => difficulty switch
    {
        RaceDifficulty.easy => 0.62f,
        RaceDifficulty.hard => 0.92f,
        _ => 0.8f,
    };

    public static float ThrottleOf(RaceDifficulty difficulty) => difficulty switch
    {
        RaceDifficulty.easy => 0.7f,
        RaceDifficulty.hard => 1f,
        _ => 0.95f,
    };

    public static float MistakesOf(RaceDifficulty difficulty) => difficulty switch
    {
        RaceDifficulty.easy => 0.05f,
        RaceDifficulty.hard => 0.005f,
        _ => 0.02f,
    };

    /// <summary>Sets the driver up for a race of <paramref name="difficulty"/> as grid car <paramref name="number"/>.</summary>
    public void For(RaceDifficulty difficulty, int number)
    {
        driverNumber = number;
        // Each driver a little different: its lane and a share of pace of its own.
        var spread = ((number * 7919) % 11) / 10f - 0.5f;
        lane = spread * 1.2f;
        pace = PaceOf(difficulty) * (1f - 0.03f * MathF.Abs(spread));
        fullThrottle = ThrottleOf(difficulty);
        givesWay = difficulty != RaceDifficulty.hard;
        mistakesPerSecond = MistakesOf(difficulty);
        seed = (uint)(number * 2654435761u + 12345u);
    }

    public override void Start()
    {
        input = GetComponent<inputManager>();
        car = GetComponent<controller>();
        body = GetComponent<Rigidbody>();
        progress = GetComponent<RaceProgress>();
        recovery = GetComponent<CarRecovery>();
        if (input is not null) input.racer = this;
        // Racing the player on equal terms: the same tyres and nitro as the player's car.
        if (car is not null) car.playerRules = true;
    }

    // The driver's own random numbers, the same every race: a replay races the same mistakes.
    float Next()
    {
        seed ^= seed << 13;
        seed ^= seed >> 17;
        seed ^= seed << 5;
        return (seed & 0xFFFFFF) / (float)0x1000000;
    }

    /// <summary>The driver's commands for this physics step, on its car's driver input.</summary>
    public void Drive(inputManager into)
    {
        nodes ??= into.nodes.Count > 1 ? into.nodes : null;
        if (nodes is null || car is null)
        {
            into.AIDrive();
            return;
        }
        var dt = Time.fixedDeltaTime;
        var position = transform.position;
        var n = nodes.Count;
        nearest = NodeSearch.Nearest(nodes, position, nearest, squared: true);
        into.currentNode = nearest;
        var speed = body is not null ? body.velocity.Length() : 0f;
        var kph = speed * 3.6f;

        // Speed: the slowest the driver must be at any point ahead, from each bend's speed and the braking to it.
        var target = float.MaxValue;
        var travelled = 0f;
        var straight = true;
        // Curvature over a chord of about a dozen metres either side of each point: node to node it is noise.
        for (var k = 0; k < n && travelled < 170f; k++)
        {
            var a = nodes[(nearest + k) % n].position;
            var b = nodes[(nearest + k + 1) % n].position;
            travelled += Flat(b - a).Length();
            var before = PointAhead((nearest + k + 1) % n, -chord);
            var after = PointAhead((nearest + k + 1) % n, chord);
            var turn = Turn(before, b, after);
            var radius = turn > 1e-4f ? chord / turn : float.MaxValue;
            var bendSpeed = MathF.Sqrt(plannedGrip * 9.81f * MathF.Min(radius, 4000f)) * pace;
            var reach = MathF.Sqrt(bendSpeed * bendSpeed + 2f * plannedBraking * MathF.Max(travelled - 4f, 0f));
            target = MathF.Min(target, reach);
            if (travelled < 60f && turn > 0.12f) straight = false;
        }

        // Traffic: a slower car close ahead is passed on the side with room, or followed.
        var ahead = CarAhead(position, speed, out var aheadSide, out var gap);
        // A driver who gives way moves over for a car closing on it from behind, off the line that car holds.
        var behindSide = 0f;
        var behind = givesWay && CarBehind(position, speed, out behindSide);
        if (ahead) passOffset = Mathf.MoveTowards(passOffset, aheadSide > 0f ? -3f : 3f, 4f * dt);
        else if (behind) passOffset = Mathf.MoveTowards(passOffset, behindSide > 0f ? -3.5f : 3.5f, 3f * dt);
        else passOffset = Mathf.MoveTowards(passOffset, 0f, 1.5f * dt);
        var offset = Math.Clamp(lane + passOffset, -roadHalfWidth, roadHalfWidth);

        // Steering: toward a point on the driver's line, further ahead the faster it goes.
        var look = Math.Clamp(speed * 0.45f, 8f, 26f);
        var aim = PointAhead(nearest, look);
        var direction = Flat(nodes[(nearest + 1) % n].position - nodes[nearest].position);
        var side = direction.LengthSquared() > 1e-6f ? Vector3.Normalize(new Vector3(direction.Z, 0f, -direction.X)) : Vector3.Zero;
        aim += side * offset;
        var steer = DemoDriver.SteeringToward(transform, aim, fullLockAngle);

        float throttle = speed < target - 0.5f ? fullThrottle : speed > target + 2.5f ? -1f : 0.5f;
        if (ahead && gap < 7f && throttle > 0f) throttle = 0.3f;
        // At nearly full lock at speed the front tyres are past their grip: lift until they bite again.
        if (MathF.Abs(steer) >= understeerLock && kph > 35f) throttle = MathF.Min(throttle, 0f);

        // Mistakes: now and then a lift or a late brake, as a tired driver makes.
        if (mistakeTimer > 0f)
        {
            mistakeTimer -= dt;
            throttle = throttle < 0f ? 0.4f : 0f;
        }
        else if (Next() < mistakesPerSecond * dt) mistakeTimer = 0.4f + Next() * 0.6f;

        var boost = straight && throttle > 0f && MathF.Abs(steer) < 0.25f && kph > 50f && speed < target * 0.9f;

        if (kph > 10f) hasMoved = true;
        if (reverseTimer > 0f)
        {
            reverseTimer -= dt;
            Set(into, -steer, -1f, false);
            return;
        }
        stuckTimer = hasMoved && throttle > 0f && kph < 3f ? stuckTimer + dt : 0f;
        if (stuckTimer >= stuckSeconds)
        {
            stuckTimer = 0f;
            reverseTimer = reverseSeconds;
            // A third back-out within a few metres of the first: the car is wedged, and is put back on the road.
            var metres = progress is not null ? progress.metres : 0f;
            backOuts = metres - backOutMetres < 3f ? backOuts + 1 : 1;
            backOutMetres = metres;
            if (backOuts > 2 && recovery is not null)
            {
                backOuts = 0;
                reverseTimer = 0f;
                recovery.RequestRecovery();
            }
        }
        Set(into, steer, throttle, boost);
    }

    static void Set(inputManager into, float steer, float throttle, bool boost)
    {
        into.horizontal = steer;
        into.vertical = throttle;
        into.boosting = boost;
    }

    /// <summary>Metres either side of a point over which the driver judges how sharp the bend there is.</summary>
    public float chord = 12f;

    // The point this many metres along the line from a node (back along it for a negative distance).
    Vector3 PointAhead(int from, float metres)
    {
        var n = nodes!.Count;
        if (metres < 0f)
        {
            var back = -metres;
            for (var k = 0; k < n; k++)
            {
                var a = nodes[((from - k) % n + n) % n].position;
                var b = nodes[((from - k - 1) % n + n) % n].position;
                var length = Flat(b - a).Length();
                if (length >= back) return a + (b - a) * (back / MathF.Max(length, 1e-4f));
                back -= length;
            }
            return nodes[from].position;
        }
        var left = metres;
        for (var k = 0; k < n; k++)
        {
            var a = nodes[(from + k) % n].position;
            var b = nodes[(from + k + 1) % n].position;
            var length = Flat(b - a).Length();
            if (length >= left) return a + (b - a) * (left / MathF.Max(length, 1e-4f));
            left -= length;
        }
        return nodes[(from + 1) % n].position;
    }

    // The heading change at b, radians, on the ground plane.
    static float Turn(Vector3 a, Vector3 b, Vector3 c)
    {
        var u = Flat(b - a);
        var v = Flat(c - b);
        if (u.LengthSquared() < 1e-8f || v.LengthSquared() < 1e-8f) return 0f;
        var cross = u.X * v.Z - u.Z * v.X;
        var dot = u.X * v.X + u.Z * v.Z;
        return MathF.Abs(MathF.Atan2(cross, dot));
    }

    bool CarAhead(Vector3 position, float speed, out float side, out float gap)
    {
        side = 0f;
        gap = float.MaxValue;
        var race = GameManager.Instance;
        if (race is null) return false;
        var forward = Flat(transform.forward);
        var right = new Vector3(forward.Z, 0f, -forward.X);
        var found = false;
        foreach (var other in race.fullArray)
        {
            if (ReferenceEquals(other, gameObject) || !IsAlive(other)) continue;
            var d = Flat(other.transform.position - position);
            var along = Vector3.Dot(d, forward);
            var across = Vector3.Dot(d, right);
            if (along <= 0f || along > 18f || MathF.Abs(across) > 3f || along >= gap) continue;
            var otherBody = other.GetComponent<Rigidbody>();
            var otherSpeed = otherBody is not null && !otherBody.isKinematic ? Vector3.Dot(otherBody.velocity, forward) : 0f;
            if (otherSpeed > speed + 0.5f) continue;
            gap = along;
            side = across;
            found = true;
        }
        return found;
    }

    // A car within a few lengths behind, about in line, at least as fast: the side it is on, in metres to the right.
    bool CarBehind(Vector3 position, float speed, out float side)
    {
        side = 0f;
        var race = GameManager.Instance;
        if (race is null) return false;
        var forward = Flat(transform.forward);
        var right = new Vector3(forward.Z, 0f, -forward.X);
        foreach (var other in race.fullArray)
        {
            if (ReferenceEquals(other, gameObject) || !IsAlive(other)) continue;
            var d = Flat(other.transform.position - position);
            var along = Vector3.Dot(d, forward);
            var across = Vector3.Dot(d, right);
            if (along >= 0f || along < -12f || MathF.Abs(across) > 3f) continue;
            var otherBody = other.GetComponent<Rigidbody>();
            var otherSpeed = otherBody is not null && !otherBody.isKinematic ? Vector3.Dot(otherBody.velocity, forward) : 0f;
            if (otherSpeed < speed - 0.5f) continue;
            side = across;
            return true;
        }
        return false;
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
