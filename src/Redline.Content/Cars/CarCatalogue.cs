using System;
using System.Collections.Generic;
using System.Numerics;
using System.Runtime.CompilerServices;
using Redline.Engine;

namespace Redline.Content.Cars;

/// <summary>
/// The car templates: one per car of data/cars.json, in car-number order. Templates belong to no scene;
/// a race copies them with Instantiate. Built once per host and kept.
/// </summary>
public sealed class CarCatalogue
{
    /// <summary>
    /// Also a switch: CarTemplate.Build compares its tag with this value to choose the player's
    /// damping, audio, upgrades and wing handling.
    /// </summary>
    public const string playerTag = "Player";
    public const string aiTag = "AI";
    /// <summary>Tag of the player's body collider; opponents' colliders carry "opponent" and their number.</summary>
    public const string playerColliderTag = "playerCol";
    /// <summary>
    /// The opponent number is appended directly, so opponent 3 has the collider tag "opponent3".
    /// </summary>
    public const string opponentTagPrefix = "opponent";

    /// <summary>
    /// Weak keys tie each catalogue's life to its host: an entry does not keep the host alive, and
    /// goes when the host is collected.
    /// </summary>
    static readonly ConditionalWeakTable<EngineHost, CarCatalogue> perHost = new();
    /// <summary>
    /// Keyed by name alone and shared by all hosts, so cars need distinct names to get distinct
    /// meshes, and a change to a cached mesh shows in every template that uses it.
    /// </summary>
    static readonly Dictionary<string, CarMeshes> meshes = new(StringComparer.Ordinal);

    /// <summary>
    /// The meshes of a car nobody sees, on a host that draws nothing: empty, and no exhaust flames. The car's
    /// colliders, body and wheels come from its data alone, so it races as the drawn car does.
    /// </summary>
    static readonly CarMeshes unseen = new()
    {
        paint = new Mesh("unseen"), glass = new Mesh("unseen"), trim = new Mesh("unseen"), headLamps = new Mesh("unseen"),
        brakeLamps = new Mesh("unseen"), contactShadow = new Mesh("unseen"), leftWheel = new Mesh("unseen"), rightWheel = new Mesh("unseen"),
        exhausts = Array.Empty<Vector3>(),
    };

    readonly CarData[] cars;
    // Whether the host draws: one that does not never shows a car, so its templates go without the body meshes.
    readonly bool drawn;
    readonly GameObject[] playerTemplates;
    /// <summary>
    /// The opponent number is part of the key because it is baked into the template's collider tag.
    /// </summary>
    readonly Dictionary<(int car, int opponent), GameObject> aiTemplates = new();

    CarCatalogue(CarData[] cars, bool drawn)
    {
        this.cars = cars;
        this.drawn = drawn;
        playerTemplates = new GameObject[cars.Length];
        for (var i = 0; i < cars.Length; i++) playerTemplates[i] = CarTemplate.Build(cars[i], MeshesOf(cars[i]), playerTag, playerColliderTag);
    }

    /// <summary>The catalogue of the running host.</summary>
    public static CarCatalogue Current => For(EngineHost.Current ?? throw new InvalidOperationException("No EngineHost is running on this thread"));

    public static CarCatalogue For(EngineHost host)
    {
        lock (perHost) return perHost.GetValue(host, h => new CarCatalogue(ContentData.Cars, h.render.drawn));
    }

    public int count => cars.Length;

    public CarData Data(int carNumber) => cars[carNumber];

    /// <summary>The player's car templates, tagged "Player", in car-number order (the race's vehicleList).</summary>
    public GameObject[] players => (GameObject[])playerTemplates.Clone();

    /// <summary>
    /// Hands out the cached template itself, so a change to it reaches later copies. Numbers start
    /// at 0, and one outside the list throws.
    /// </summary>
    public GameObject Player(int carNumber) => playerTemplates[carNumber];

    /// <summary>A computer-driven copy of a car: tagged "AI", no engine audio, its collider tagged "opponent" + number.</summary>
    public GameObject AI(int carNumber, int opponentNumber)
    {
        // AI(2, 1) and AI(2, 3) give two templates that share car 2's meshes but carry the
        // collider tags "opponent1" and "opponent3"; asking for AI(2, 1) again returns the first
        // one.
        var key = (carNumber, opponentNumber);
        if (!aiTemplates.TryGetValue(key, out var template))
        {
            template = CarTemplate.Build(cars[carNumber], MeshesOf(cars[carNumber]), aiTag, opponentTagPrefix + opponentNumber);
            aiTemplates[key] = template;
        }
        return template;
    }

    CarMeshes MeshesOf(CarData car)
    {
        if (!drawn) return unseen;
        lock (meshes)
        {
            if (!meshes.TryGetValue(car.carName, out var m)) meshes[car.carName] = m = CarBodies.Build(car);
            return m;
        }
    }
}

/// <summary>Builds one car template that keeps the car scene contract.</summary>
public static class CarTemplate
{
    /// <summary>Where the chase camera sits and looks, behind and above the car (car-local metres).</summary>
    public const float cameraBack = 4.3f, cameraUp = 0.85f, lookAhead = 1.6f, lookUp = 0.3f;

    public static GameObject Build(CarData car, CarMeshes meshes, string tag, string colliderTag)
    {
        var player = tag == CarCatalogue.playerTag;
        var root = GameObject.CreateTemplate(car.carName);
        root.tag = tag;

        var body = root.AddComponent<Rigidbody>();
        body.mass = car.mass;
        // Yaw damping. A player holding a digital key at full lock through a plain corner at 80 km/h would
        // otherwise spin every car; with it the car runs wide instead. The autopilot steers smoothly and needs
        // the lighter damping to hold its line through the sharpest bends.
        body.angularDrag = player ? 2.5f : 0.5f;

        var input = root.AddComponent<inputManager>();
        input.acceleration = car.aiAcceleration;

        var control = root.AddComponent<controller>();
        control.drive = car.drive;
        control.maxRPM = car.maxRPM;
        control.minRPM = car.minRPM;
        // The gear arrays are cloned so that a change made through one template's controller stays
        // out of the car data and the other templates.
        control.gears = (float[])car.gears.Clone();
        control.gearChangeSpeed = (float[])car.gearChangeSpeed.Clone();
        var keys = new (float, float)[car.enginePower.Length];
        Array.Copy(car.enginePower, keys, keys.Length);
        control.enginePower = Curve.Smooth(keys);
        control.handBrakeFrictionMultiplier = car.handBrakeFrictionMultiplier;
        control.realTrack = car.realTrack;
        control.wheelBase = car.wheelBase;
        control.carName = car.carName;
        control.carPrice = car.carPrice;

        // Added empty here; its brake light material is set further down and its trails, particles
        // and skid sound in AddEffects.
        var effects = root.AddComponent<carEffects>();
        root.AddComponent<finishTrigger>().Controller = control;

        // Body: the solid box the race's triggers see, and the painted shell.
        var shell = new GameObject("body", root.transform) { tag = colliderTag };
        var box = shell.AddComponent<BoxCollider>();
        // The box runs from this height up to the roof, leaving a gap above the road. With a wheel
        // radius of 0.32 and a car height of 1.3 the floor is 0.24, the centre 0.77 and the box
        // 1.06 tall, so it spans 0.24 to 1.3.
        var floor = car.wheelRadius * 0.75f;
        box.center = new Vector3(0f, (floor + car.height) * 0.5f, 0f);
        box.size = new Vector3(car.width, car.height - floor, car.length);
        // The paint must sit on the shell itself: CarUpgradeParts.Attach reads the shell's
        // renderer to get the stock paint and derives the other paints from it.
        Renderer(shell, meshes.paint, new Material(car.carName + " paint") { color = car.colour, smoothness = 0.7f, metallic = 0.3f, clearCoat = 1f });
        Renderer(new GameObject("glass", shell.transform), meshes.glass, new Material(car.carName + " glass") { color = new Color(0.07f, 0.09f, 0.12f), smoothness = 0.95f, clearCoat = 1f });
        // Small parts add draw calls to the sun's shadow map and nothing a player would see in the shadow.
        Renderer(new GameObject("trim", shell.transform), meshes.trim, new Material(car.carName + " trim") { smoothness = 0.5f }).castShadows = false;
        Renderer(new GameObject("head lights", shell.transform), meshes.headLamps, new Material(car.carName + " head lights") { unlit = true }).castShadows = false;
        var contact = Renderer(new GameObject("contact shadow", root.transform), meshes.contactShadow,
            new Material("contact shadow") { color = new Color(0f, 0f, 0f, 0.5f), unlit = true, transparent = true });
        contact.castShadows = false;
        // Only opponents get the built-in wing here. The player's is made by CarUpgradeParts as
        // spoiler level 0, so that a bought wing can replace it; adding it here too would draw it
        // twice.
        if (!player && meshes.stockWing is { } wing) Renderer(new GameObject("wing", shell.transform), wing, CarUpgradeParts.WingMaterial(car));
        // The renderer and effects.brakeLights hold this same material, so a change of emission
        // made through effects shows on the lamps. It starts at the dark level.
        var lampMaterial = new Material(car.carName + " brake lights") { color = new Color(0.55f, 0.04f, 0.04f) };
        lampMaterial.SetColor(Material.emissionProperty, carEffects.darkEmission);
        Renderer(new GameObject("brake lights", shell.transform), meshes.brakeLamps, lampMaterial).castShadows = false;
        effects.brakeLights = lampMaterial;

        // Wheels: 0 front left, 1 front right, 2 rear left, 3 rear right.
        var colliders = new GameObject("wheelColliders", root.transform);
        // CarUpgradeParts.Attach finds this object by its name, so the two must change together.
        var models = new GameObject("wheelMeshes", root.transform);
        // Weight on one wheel in newtons, taking the load as spread evenly: 1200 kg gives 2943.
        var restLoad = car.mass * 9.81f / 4f;
        const float targetPosition = 0f;
        var restCompression = targetPosition * car.suspensionDistance + restLoad / car.spring;
        // Chosen so that the car starts at its resting height with the tyres just touching y = 0.
        // With a load of 2943, spring 35000, travel 0.2 and radius 0.32, the spring gives 0.084
        // and the mount sits at 0.436; the wheel hangs 0.116 below it, at 0.32, which is its
        // radius and the height of the wheel model. The spring rate must be above zero.
        var mountHeight = car.wheelRadius + car.suspensionDistance - restCompression;
        var wheelMaterial = new Material(car.carName + " wheel") { smoothness = 0.4f };
        for (var k = 0; k < 4; k++)
        {
            // Even numbers are left and the first two are front: wheel 2 gets minus half the track
            // and minus half the wheelbase, which is rear left.
            var x = (k % 2 == 0 ? -0.5f : 0.5f) * car.realTrack;
            var z = (k < 2 ? 0.5f : -0.5f) * car.wheelBase;
            var wheelObject = new GameObject(k.ToString(), colliders.transform);
            wheelObject.transform.localPosition = new Vector3(x, mountHeight, z);
            var wheel = wheelObject.AddComponent<WheelCollider>();
            wheel.radius = car.wheelRadius;
            wheel.mass = 20f;
            wheel.suspensionDistance = car.suspensionDistance;
            wheel.spring = car.spring;
            wheel.damper = car.damper;
            wheel.targetPosition = targetPosition;
            wheel.wheelDampingRate = car.wheelDampingRate;
            // Only the last value, the stiffness, differs from car to car; the rest of each curve
            // is common to all cars.
            wheel.forwardFriction = new WheelFrictionCurve(0.4f, 1f, 0.8f, 0.75f, car.forwardStiffness);
            wheel.sidewaysFriction = new WheelFrictionCurve(0.2f, 1f, 0.5f, 0.75f, car.sidewaysStiffness);

            var model = new GameObject(k.ToString(), models.transform);
            model.transform.localPosition = new Vector3(x, car.wheelRadius, z);
            // The body's shadow and the contact shadow cover the wheels' own: four draw calls a car saved.
            Renderer(model, k % 2 == 0 ? meshes.leftWheel : meshes.rightWheel, wheelMaterial).castShadows = false;
        }

        var mass = new GameObject("mass", root.transform);
        mass.transform.localPosition = new Vector3(0f, car.centreOfMassHeight, 0f);

        var lookAt = new GameObject("camera lookAt", root.transform);
        lookAt.transform.localPosition = new Vector3(0f, car.height + lookUp, lookAhead);
        var mount = new GameObject("camera constraint", root.transform);
        // Measured from the tail, so long cars do not crowd the view: a car 4.4 long and 1.3 high
        // has its camera at z = -7.4 and y = 2.4.
        mount.transform.localPosition = new Vector3(0f, car.height + cameraUp, -(car.length * 0.5f + cameraBack));

        AddEffects(root, car, meshes, effects);

        // Must come after the controller, the wheel models and the painted shell exist, because
        // attaching the upgrades looks all three up.
        if (player)
        {
            var engine = root.AddComponent<audio>();
            // The pair picks two recordings, each used with and without throttle: a rally car gets
            // (1, 2), hence four clips from recordings 1 and 2.
            var (low, high) = EnginePitches(car.body);
            engine.lowAccelClip = SoundBank.Engine(low, true);
            engine.lowDecelClip = SoundBank.Engine(low, false);
            engine.highAccelClip = SoundBank.Engine(high, true);
            engine.highDecelClip = SoundBank.Engine(high, false);
            engine.m_CarController = control;
            engine.InputManager = input;

            // Garage upgrades: prices, spoiler shapes and paints, kept in step with the profile.
            CarUpgradeParts.Attach(root, car, meshes, shell);
        }
        return root;
    }

    /// <summary>Low and high engine recordings: big slow engines sound low, small revvy ones high.</summary>
    static (int low, int high) EnginePitches(CarBodyStyle body) => body switch
    {
        CarBodyStyle.muscle => (0, 1),
        CarBodyStyle.hatchback or CarBodyStyle.rally => (1, 2),
        CarBodyStyle.supercar or CarBodyStyle.sports => (1, 3),
        _ => (0, 2),
    };

    static void AddEffects(GameObject root, CarData car, CarMeshes meshes, carEffects effects)
    {
        var fx = new GameObject("effects", root.transform);
        var rearZ = -0.5f * car.wheelBase;
        var marks = new List<TrailRenderer>();
        var smoke = new List<ParticleSystem>();
        var markMaterial = new Material("skid marks") { color = new Color(0.04f, 0.04f, 0.04f, 0.85f), transparent = true };
        foreach (var side in new[] { -1f, 1f })
        {
            var x = side * 0.5f * car.realTrack;
            var mark = new GameObject(side < 0 ? "skid left" : "skid right", fx.transform);
            mark.transform.localPosition = new Vector3(x, 0.03f, rearZ);
            var trail = mark.AddComponent<TrailRenderer>();
            trail.emitting = false;
            trail.time = 12f;
            trail.minVertexDistance = 0.25f;
            trail.startWidth = trail.endWidth = 0.22f;
            trail.startColor = new Color(0.03f, 0.03f, 0.03f, 0.85f);
            trail.endColor = new Color(0.03f, 0.03f, 0.03f, 0f);
            trail.alignToGround = true;
            trail.material = markMaterial;
            marks.Add(trail);

            var puff = new GameObject(side < 0 ? "smoke left" : "smoke right", fx.transform);
            puff.transform.localPosition = new Vector3(x, 0.15f, rearZ - 0.1f);
            // Smoke leaves upward and a little backward.
            puff.transform.localRotation = Quat.Euler(-60f, 180f, 0f);
            smoke.Add(ParticleRecipes.TyreSmoke(puff));
        }

        var flames = new List<ParticleSystem>();
        foreach (var tip in meshes.exhausts)
        {
            var flame = new GameObject("nitro flame", fx.transform);
            flame.transform.localPosition = tip;
            flame.transform.localRotation = Quat.Euler(0f, 180f, 0f);
            flames.Add(ParticleRecipes.NitroFlame(flame));
        }

        var skid = new GameObject("skid sound", fx.transform);
        skid.transform.localPosition = new Vector3(0f, 0.3f, rearZ);
        var source = skid.AddComponent<AudioSource>();
        source.clip = SoundBank.Skid;
        source.loop = true;
        source.playOnAwake = false;
        source.spatialBlend = 1f;
        source.minDistance = 5f;
        source.volume = 0.8f;

        effects.tireMarks = marks.ToArray();
        effects.smoke = smoke.ToArray();
        effects.nitrusSmoke = flames.ToArray();
        effects.skidClip = source;
    }

    /// <summary>
    /// Assigns the caller's material object itself, which is what lets brake lights and paint be
    /// changed later through a kept reference. The renderer is returned so that callers can turn
    /// its shadow off.
    /// </summary>
    static MeshRenderer Renderer(GameObject go, Mesh mesh, Material material)
    {
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.mesh = mesh;
        renderer.sharedMaterial = material;
        return renderer;
    }
}
