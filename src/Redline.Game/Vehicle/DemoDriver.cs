using System;
using System.Collections.Generic;
using System.Numerics;
using Redline.Engine;

namespace Redline.Game.Vehicle;

/// <summary>
/// A demo driver for unattended runs (the desktop's --autodrive): it presses the player's virtual axes and keys
/// as a player would, steering the car tagged "Player" toward a node a few ahead of the nearest one on the node
/// path of the object tagged "path", lifting off and braking before sharp bends, and backing out when stuck.
/// </summary>
/// <remarks>
/// <see cref="Enable"/> installs it: from then on every loaded scene that holds a "path" or a "Player" object gets
/// one "DemoDriver" object. It finds the car and the path itself and idles while either is missing. It writes
/// only to the virtual input, so the car's inputManager reads it exactly as it reads the keyboard.
/// </remarks>
public sealed class DemoDriver : Behaviour
{
    /// <summary>How many nodes beyond the nearest one the driver steers toward.</summary>
    public int lookAhead = 3;
    /// <summary>Degrees off the car's nose at which the steering reaches full lock.</summary>
    public float fullLockAngle = 20f;
    /// <summary>Heading change in degrees, within the distance the car needs to slow, that counts as a sharp bend.</summary>
    public float sharpBendAngle = 50f;
    /// <summary>Speed in km/h the driver takes a sharp bend at.</summary>
    public float cornerKPH = 55f;
    /// <summary>Metres of path the driver always looks along for bends, beyond what it needs to brake.</summary>
    public float bendScanMetres = 15f;
    /// <summary>Deceleration in m/s² the driver expects from the brakes when it plans a slow-down.</summary>
    public float brakingDeceleration = 6f;
    /// <summary>Over the bend speed by this many km/h the driver brakes instead of only lifting off.</summary>
    public float brakeMarginKPH = 8f;
    /// <summary>Heading change in degrees below which a stretch counts as straight enough for nitro.</summary>
    public float boostBelowAngle = 8f;
    /// <summary>Seconds at crawling speed with the throttle pressed before the driver backs out.</summary>
    public float stuckSeconds = 1.5f;
    /// <summary>Seconds it reverses to get free.</summary>
    public float reverseSeconds = 1.2f;
    /// <summary>
    /// Back-outs in a row that leave the car stuck before the driver presses "Recover", as a player would: a car
    /// wedged against a barrier by a rival neither drives nor reverses free.
    /// </summary>
    public int backOutsBeforeRecovery = 2;
    /// <summary>Seconds the driver holds "Recover", long enough for a frame to see the press.</summary>
    public float recoverHoldSeconds = 0.2f;

    /// <summary>The commands of the latest physics step, for tests and the log.</summary>
    public float horizontal, vertical;
    public bool boosting;

    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<EngineHost, string> enabledOn = new();

    GameObject? car;
    controller? carController;
    trackWaypoints? path;
    int searchCooldown;
    float stuckTimer;
    float reverseTimer;
    int backOuts;
    float recoverTimer;
    bool hasMoved;
    // The node found nearest last step, where the next search starts.
    int lastNearest = -1;
    bool pressing;

    const float crawlKPH = 3f;
    const int searchEverySteps = 25;

    /// <summary>
    /// Installs the demo driver on the host: every scene that loads from now on with a "path" or "Player" object
    /// gets a driver (one at a time). Meant for Redline.Desktop's Autodrive.install; calling it again does nothing.
    /// </summary>
    public static void Enable(EngineHost host)
    {
        if (!enabledOn.TryAdd(host, nameof(DemoDriver))) return;
        host.sceneLoaded += OnSceneLoaded;
        Log.Info("Demo driver enabled: it drives the player's car on every track");
    }

    static void OnSceneLoaded(Scene scene)
    {
        if (IsAlive(FindFirstObjectByType<DemoDriver>())) return;
        if (!HasObjectTagged(scene, "path") && !HasObjectTagged(scene, "Player")) return;
        new GameObject(nameof(DemoDriver)).AddComponent<DemoDriver>();
    }

    static bool HasObjectTagged(Scene scene, string tag)
    {
        foreach (var root in scene.GetRootGameObjects())
            if (HasTagged(root.transform, tag)) return true;
        return false;
    }

    static bool HasTagged(Transform t, string tag)
    {
        if (t.gameObject.CompareTag(tag)) return true;
        for (var i = 0; i < t.childCount; i++)
            if (HasTagged(t.GetChild(i), tag)) return true;
        return false;
    }

    public override void FixedUpdate()
    {
        if (!FindTargets())
        {
            Release();
            return;
        }
        var nodes = path!.nodes;
        var carTransform = car!.transform;
        var kph = carController!.KPH;
        if (carController.hasFinished)
        {
            Release();
            return;
        }

        var nearest = NodeSearch.Nearest(nodes, carTransform.position, lastNearest, squared: true);
        lastNearest = nearest;
        var target = nodes[(nearest + Math.Max(lookAhead, 1)) % nodes.Count].position;
        var steer = SteeringToward(carTransform, target, fullLockAngle);

        var speed = kph / 3.6f;
        var cornerSpeed = cornerKPH / 3.6f;
        var slowDown = speed > cornerSpeed ? (speed * speed - cornerSpeed * cornerSpeed) / (2f * brakingDeceleration) : 0f;
        var bend = BendAhead(nodes, nearest, bendScanMetres + slowDown);

        float throttle;
        if (bend >= sharpBendAngle && kph > cornerKPH + brakeMarginKPH) throttle = -1f;
        else if (bend >= sharpBendAngle && kph > cornerKPH) throttle = 0f;
        else throttle = 1f;
        var boost = throttle > 0f && bend < boostBelowAngle && MathF.Abs(steer) < 0.3f;

        if (kph > 10f)
        {
            hasMoved = true;
            backOuts = 0;
        }
        if (recoverTimer > 0f) recoverTimer -= Time.fixedDeltaTime;
        if (reverseTimer > 0f)
        {
            // Backing out with opposite lock swings the nose toward the line.
            reverseTimer -= Time.fixedDeltaTime;
            Press(-steer, -1f, false);
            return;
        }
        stuckTimer = hasMoved && throttle > 0f && kph < crawlKPH ? stuckTimer + Time.fixedDeltaTime : 0f;
        if (stuckTimer >= stuckSeconds)
        {
            stuckTimer = 0f;
            if (++backOuts > backOutsBeforeRecovery)
            {
                backOuts = 0;
                recoverTimer = recoverHoldSeconds;
            }
            else reverseTimer = reverseSeconds;
        }
        Press(steer, throttle, boost);
    }

    bool FindTargets()
    {
        if (IsAlive(car) && IsAlive(carController) && IsAlive(path) && path!.nodes.Count >= 2) return true;
        if (searchCooldown-- > 0) return false;
        searchCooldown = searchEverySteps;
        // The first "Player" object that is a car: a car's parts may carry the tag too.
        car = null;
        carController = null;
        foreach (var candidate in GameObject.FindGameObjectsWithTag("Player"))
        {
            carController = candidate.GetComponent<controller>();
            if (carController is null) continue;
            car = candidate;
            break;
        }
        path = GameObject.FindWithTag("path")?.GetComponent<trackWaypoints>();
        return IsAlive(car) && IsAlive(carController) && IsAlive(path) && path!.nodes.Count >= 2;
    }

    /// <summary>Index of the node nearest to the point; of equal distances the first wins.</summary>
    public static int NearestNode(List<Transform> nodes, Vector3 point) => Math.Max(NodeSearch.Nearest(nodes, point, -1, squared: true), 0);

    /// <summary>Steering input, −1 (left) to 1 (right), that turns the car's nose toward the point.</summary>
    public static float SteeringToward(Transform car, Vector3 point, float fullLockDegrees)
    {
        var local = car.InverseTransformPoint(point);
        var angle = Mathf.Atan2(local.X, local.Z) * Mathf.Rad2Deg;
        return Mathf.Clamp(angle / MathF.Max(fullLockDegrees, 1f), -1f, 1f);
    }

    /// <summary>
    /// The largest change of heading, in degrees on the ground plane, between the path's direction at the nearest
    /// node and its direction at any node within the given metres ahead (the path closes into a loop).
    /// </summary>
    public static float BendAhead(List<Transform> nodes, int nearest, float metres)
    {
        var n = nodes.Count;
        var start = Flat(nodes[(nearest + 1) % n].position - nodes[nearest].position);
        var largest = 0f;
        var travelled = 0f;
        for (var k = 1; k < n && travelled <= metres; k++)
        {
            var a = nodes[(nearest + k) % n].position;
            var b = nodes[(nearest + k + 1) % n].position;
            var segment = Flat(b - a);
            largest = MathF.Max(largest, AngleBetween(start, segment));
            travelled += segment.Length();
        }
        return largest;
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    static float AngleBetween(Vector2 a, Vector2 b)
    {
        if (a.LengthSquared() < 1e-8f || b.LengthSquared() < 1e-8f) return 0f;
        var cross = a.X * b.Y - a.Y * b.X;
        var dot = Vector2.Dot(a, b);
        return MathF.Abs(Mathf.Atan2(cross, dot)) * Mathf.Rad2Deg;
    }

    // Analog values go in as a gamepad would give them; nitro is the Left Shift key.
    void Press(float steer, float throttle, bool boost)
    {
        horizontal = steer;
        vertical = throttle;
        boosting = boost;
        pressing = true;
        VirtualInput.SetGamepadAxis("Horizontal", steer);
        VirtualInput.SetGamepadAxis("Vertical", throttle);
        VirtualInput.SetKey(KeyCode.LeftShift, boost);
        VirtualInput.SetGamepadAxis(Race.CarRecovery.recoverButton, recoverTimer > 0f ? 1f : 0f);
    }

    // Let go once, so a real player's controls are left alone while there is nothing to drive.
    void Release()
    {
        if (!pressing) return;
        recoverTimer = 0f;
        Press(0f, 0f, false);
        pressing = false;
    }

    public override void OnDisable() => Release();
}
