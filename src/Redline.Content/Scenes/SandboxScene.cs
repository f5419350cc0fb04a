/*
 * Builds a test scene in code and holds the two behaviours that move and control it. Build sets
 * the global render settings, then creates the camera, sun, ground and props, and last the orbiter
 * and its panel, in that order because the panel needs the SandboxOrbit that AddOrbiter returns.
 * At run time the orbit's speed field is the shared state: the slider calls SandboxPanel.SetSpeed,
 * which writes it, and SandboxOrbit.Update reads it to advance the car.
 */
using System;
using System.Numerics;
using Redline.Engine;

namespace Redline.Content.Scenes;

/// <summary>
/// A development scene for window tests and benchmarks: lit, fogged ground, a field of primitives, a
/// smoke emitter, a trail driving in a circle with a 3D engine sound on it, and a UI panel with a
/// text, a slider and a button. Red marks the right (+x), blue the left, as seen from the camera.
/// </summary>
public static class SandboxScene
{
    public const string name = "Sandbox";
    public const string clickLogLine = "Sandbox button clicked";
    public const int primitiveCount = 300;

    /// <summary>The button's centre in canvas pixels (1920×1080, y down), for input scripts.</summary>
    public static readonly (float x, float y) buttonCanvasCentre = (1600f, 950f);

    public static void Build(Scene scene)
    {
        RenderSettings.ambientLight = new Color(0.36f, 0.38f, 0.45f);
        RenderSettings.skyColor = new Color(0.30f, 0.50f, 0.82f);
        RenderSettings.skyHorizonColor = new Color(0.78f, 0.84f, 0.90f);
        RenderSettings.fog = true;
        RenderSettings.grade = SceneLighting.sandbox;
        RenderSettings.fogMode = FogMode.Linear;
        // Fog takes the horizon's colour so that far ground melts into the sky. It grows linearly
        // from 40 to 160 units, so a point 100 away is half fogged, and it is complete well before
        // the camera's far plane at 400.
        RenderSettings.fogColor = RenderSettings.skyHorizonColor;
        RenderSettings.fogStartDistance = 40f;
        RenderSettings.fogEndDistance = 160f;

        var camera = SceneKit.MainCamera(new Vector3(0f, 14f, -30f), new Vector3(0f, 0f, 8f), 60f, 0.3f, 400f).gameObject;

        var sun = new GameObject("Sun");
        // The angles are radians in the order yaw, pitch, roll. A positive pitch tips the +z axis
        // down, so the light's forward points 50° below the horizon, swung 30° towards -x.
        sun.transform.rotation = Quaternion.CreateFromYawPitchRoll(-30f * Mathf.Deg2Rad, 50f * Mathf.Deg2Rad, 0f);
        var light = sun.AddComponent<Light>();
        light.type = LightType.Directional;
        light.color = new Color(1f, 0.96f, 0.88f);
        light.intensity = 1.0f;

        var ground = new GameObject("Ground");
        var groundRenderer = ground.AddComponent<MeshRenderer>();
        groundRenderer.mesh = new MeshBuilder().AddPlane(Vector3.Zero, 240f, 240f, 24, 24, MeshBuilder.white, 4f).ToMesh("Ground");
        groundRenderer.material = new Material("Ground") { color = new Color(0.55f, 0.70f, 0.50f), mainTexture = Textures.Checker };

        AddPrimitives();
        AddMarkers();
        AddSmoke();
        var orbiter = AddOrbiter();
        AddPanel(orbiter);
    }

    static void AddPrimitives()
    {
        // The fixed seed gives the same field on each run. Five numbers are drawn per primitive,
        // in the order x, z, height, turn, hue; adding, dropping or moving a draw changes
        // everything generated after it.
        var rng = new System.Random(2024);
        var field = new GameObject("Primitives");
        const int columns = 20;
        for (var i = 0; i < primitiveCount; i++)
        {
            var row = i / columns;
            var column = i % columns;
            // Subtracting half of the last column index centres the row: columns 0 and 19 land at
            // -38 and +38. The jitter is at most half a unit either way, so neighbours stay more
            // than 3 apart.
            var x = (column - (columns - 1) * 0.5f) * 4f + (float)(rng.NextDouble() - 0.5);
            var z = 10f + row * 4f + (float)(rng.NextDouble() - 0.5);
            var go = new GameObject($"Primitive {i}", field.transform);
            var height = 0.6f + (float)rng.NextDouble() * 2.4f;
            var round = i % 3 == 0;
            // Lifting the centre by half the height stands a unit-high mesh on y = 0, whatever
            // height was drawn between 0.6 and 3.
            go.transform.localPosition = new Vector3(x, height * 0.5f, z);
            go.transform.localScale = round ? new Vector3(1.2f, height, 1.2f) : new Vector3(1.4f, height, 1.4f);
            go.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)rng.NextDouble() * MathF.PI);
            var renderer = go.AddComponent<MeshRenderer>();
            renderer.mesh = round ? Primitives.Cylinder : Primitives.Box;
            var hue = (float)rng.NextDouble();
            var material = new Material($"Primitive {i}") { color = Hsv(hue, 0.55f, 0.9f) };
            if (i % 17 == 0) material.emissionColor = Hsv(hue, 0.8f, 0.8f);
            renderer.material = material;
        }
    }

    static void AddMarkers()
    {
        // Orientation check: red stands on the right (+x), blue on the left, a yellow arrow points forward (+z).
        Marker("Right marker", new Vector3(14f, 3f, 0f), new Vector3(2f, 6f, 2f), new Color(0.9f, 0.1f, 0.1f));
        Marker("Left marker", new Vector3(-14f, 1.5f, 0f), new Vector3(2f, 3f, 2f), new Color(0.1f, 0.25f, 0.9f));
        var arrow = new GameObject("Forward arrow");
        var renderer = arrow.AddComponent<MeshRenderer>();
        var outline = new[] { new Vector2(-1.5f, -0.6f), new Vector2(1.5f, -0.6f), new Vector2(1.5f, -1.6f), new Vector2(3.5f, 0f), new Vector2(1.5f, 1.6f), new Vector2(1.5f, 0.6f), new Vector2(-1.5f, 0.6f) };
        renderer.mesh = new MeshBuilder().AddExtrusion(outline, 0.3f, new Vector4(1f, 0.85f, 0.1f, 1f)).ToMesh("Arrow");
        renderer.material = new Material("Arrow");
        // The profile lies in (z, y); tip it flat so it points along +z on the ground.
        arrow.transform.position = new Vector3(0f, 0.2f, 2f);
        // Turning about z leaves z untouched, so with the object at z = 2 the arrow runs from 0.5
        // to its tip at 5.5.
        arrow.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
    }

    /// <summary>
    /// The position is the box's centre, so callers pass half the height as y: 3 for the 6-high red
    /// box, 1.5 for the 3-high blue one.
    /// </summary>
    static void Marker(string label, Vector3 position, Vector3 size, Color colour)
    {
        var go = new GameObject(label);
        go.transform.position = position;
        go.transform.localScale = size;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.mesh = Primitives.Box;
        renderer.material = new Material(label) { color = colour };
    }

    static void AddSmoke()
    {
        var smoke = new GameObject("Smoke");
        smoke.transform.position = new Vector3(-6f, 0.5f, 4f);
        smoke.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f); // emit upward
        ParticleRecipes.SandboxSmoke(smoke);
    }

    static SandboxOrbit AddOrbiter()
    {
        var car = new GameObject("Orbiter");
        var body = car.AddComponent<MeshRenderer>();
        body.mesh = Primitives.Box;
        body.material = new Material("Orbiter") { color = new Color(1f, 0.5f, 0.1f), emissionColor = new Color(0.3f, 0.1f, 0f) };
        car.transform.localScale = new Vector3(1.2f, 0.8f, 2.4f);
        var trail = car.AddComponent<TrailRenderer>();
        // At the starting 1.2 rad/s, four seconds of trail cover 4.8 of the circle's 6.28 radians;
        // above about 1.57 rad/s the trail closes on itself. The width is constant, so it ends by
        // fading its alpha to zero.
        trail.time = 4f;
        trail.startWidth = 0.9f;
        trail.endWidth = 0.9f;
        trail.startColor = new Color(0.08f, 0.08f, 0.08f, 0.9f);
        trail.endColor = new Color(0.08f, 0.08f, 0.08f, 0f);
        trail.alignToGround = true;
        var engine = car.AddComponent<AudioSource>();
        engine.clip = SoundBank.Engine(1, onLoad: true);
        engine.loop = true;
        engine.spatialBlend = 1f;
        // The listener rides on the camera, roughly 31 to 44 units from the car as it circles, so
        // the distance stays between these two limits.
        engine.minDistance = 5f;
        engine.maxDistance = 120f;
        engine.volume = 0.8f;
        engine.playOnAwake = true;
        return car.AddComponent<SandboxOrbit>();
    }

    static void AddPanel(SandboxOrbit orbiter)
    {
        var canvasObject = new GameObject("Canvas");
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>();
        var panel = canvasObject.AddComponent<SandboxPanel>();
        panel.orbiter = orbiter;

        // Bottom-right panel, 560 × 400 reference pixels, 40 from the edges.
        var box = Ui("Panel", canvasObject.transform, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-320f, 240f), new Vector2(560f, 400f));
        box.AddComponent<Image>().color = new Color(0.08f, 0.09f, 0.12f, 0.78f);
        box.AddComponent<Outline>().effectColor = new Color(1f, 1f, 1f, 0.35f);

        var title = Ui("Title", box.transform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(500f, 70f)).AddComponent<Text>();
        title.text = "Redline sandbox";
        title.fontSize = 46;
        title.color = Color.white;
        title.alignment = TextAnchor.MiddleCenter;

        var label = Ui("Speed label", box.transform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -120f), new Vector2(500f, 50f)).AddComponent<Text>();
        label.fontSize = 30;
        label.color = new Color(0.85f, 0.88f, 0.95f);
        label.alignment = TextAnchor.MiddleLeft;
        panel.speedLabel = label;

        var sliderObject = Ui("Speed slider", box.transform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -185f), new Vector2(480f, 36f));
        sliderObject.AddComponent<Image>().color = new Color(0.25f, 0.27f, 0.33f);
        // With a zero size the anchors alone shape the fill: the left half of the track. It
        // ignores raycasts so that a press on it reaches the slider's own image.
        var fill = Ui("Fill", sliderObject.transform, Vector2.Zero, new Vector2(0.5f, 1f), Vector2.Zero, Vector2.Zero);
        var fillImage = fill.AddComponent<Image>();
        fillImage.color = new Color(0.95f, 0.25f, 0.2f);
        fillImage.raycastTarget = false;
        var handle = Ui("Handle", sliderObject.transform, new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(28f, 16f));
        handle.AddComponent<Image>().color = Color.white;
        var slider = sliderObject.AddComponent<Slider>();
        slider.fillRect = fill.GetComponent<RectTransform>();
        slider.handleRect = handle.GetComponent<RectTransform>();
        slider.minValue = 0f;
        slider.maxValue = 3f;
        // The range is set first, so 1.2 lies 40% along 0 to 3. The listener is added only
        // afterwards, so this assignment cannot reach SetSpeed; the call at the end of the method
        // fills the label.
        slider.value = orbiter.speed;
        slider.onValueChanged.Add(panel, (p, v) => p.SetSpeed(v));

        // The panel's lower edge is 40 above the canvas bottom and the button's centre 90 above
        // that, so 130 up, or 950 down from the top of 1080. buttonCanvasCentre states this result
        // as a constant, so moving the panel or the button means changing it too.
        var buttonObject = Ui("Button", box.transform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(320f, 100f));
        var buttonImage = buttonObject.AddComponent<Image>();
        buttonImage.color = new Color(0.95f, 0.25f, 0.2f);
        var button = buttonObject.AddComponent<Button>();
        button.targetGraphic = buttonImage;
        button.onClick.Add(panel, p => p.ButtonClicked());
        var caption = Ui("Caption", buttonObject.transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).AddComponent<Text>();
        caption.text = "Press me";
        caption.fontSize = 40;
        caption.color = Color.white;
        caption.alignment = TextAnchor.MiddleCenter;
        caption.raycastTarget = false;

        panel.SetSpeed(orbiter.speed);
    }

    /// <summary>
    /// Where both anchors are equal, size is the real size and position the offset from that
    /// anchor. Where they differ, size is added to the stretched span: the slider's handle, given
    /// 16, is 36 + 16 = 52 high, and a zero size fills the span exactly.
    /// </summary>
    static GameObject Ui(string label, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var go = new GameObject(label, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return go;
    }

    /// <summary>
    /// Converts a hue from 0 to 1, with saturation and value, to RGB. i picks the sixth of the
    /// colour wheel and f the place within it; a hue of 1 wraps to 0 through the remainder. Hue 0.5
    /// with s 0.55 and v 0.9 gives i 3, f 0, p 0.405 and q 0.9, hence the cyan (0.405, 0.9, 0.9).
    /// </summary>
    static Color Hsv(float h, float s, float v)
    {
        var i = (int)(h * 6f) % 6;
        var f = h * 6f - MathF.Floor(h * 6f);
        var p = v * (1 - s);
        var q = v * (1 - f * s);
        var t = v * (1 - (1 - f) * s);
        return i switch
        {
            0 => new Color(v, t, p),
            1 => new Color(q, v, p),
            2 => new Color(p, v, t),
            3 => new Color(p, q, v),
            4 => new Color(t, p, v),
            _ => new Color(v, p, q),
        };
    }
}

/// <summary>The Sandbox panel's operations, called by its slider and button.</summary>
public sealed class SandboxPanel : Behaviour
{
    public SandboxOrbit? orbiter;
    public Text? speedLabel;

    /// <summary>
    /// Logs before looking for a sound source, so the line appears even without an orbiter. The
    /// click plays through the car's own AudioSource and is skipped if either is null.
    /// </summary>
    public void ButtonClicked()
    {
        Log.Info(SandboxScene.clickLogLine);
        var source = orbiter?.GetComponent<AudioSource>();
        source?.PlayOneShot(SoundBank.Click);
    }

    public void SetSpeed(float radiansPerSecond)
    {
        if (orbiter is not null) orbiter.speed = radiansPerSecond;
        // The invariant culture keeps the decimal point whatever the system's language, so 1.2
        // reads 1.20.
        if (speedLabel is not null) speedLabel.text = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Orbit speed: {radiansPerSecond:0.00} rad/s");
    }
}

/// <summary>Drives its object round a circle on the ground, facing along the way.</summary>
public sealed class SandboxOrbit : Behaviour
{
    /// <summary>
    /// The y of 0.4 is half the car's 0.8 height, which rests the box on the ground.
    /// </summary>
    public Vector3 centre = new(6f, 0.4f, 4f);
    public float radius = 7f;
    /// <summary>Radians a second.</summary>
    public float speed = 1.2f;
    /// <summary>
    /// Summed frame by frame, not taken as time × speed, so a new speed changes the pace without
    /// making the car jump.
    /// </summary>
    float angle;

    /// <summary>
    /// The facing is the derivative of (cos, sin), which is (-sin, cos): at angle 0 the car is 7
    /// units out on +x and faces +z. This suits speeds of zero or more, as the slider's range
    /// gives; a negative one would drive it backwards.
    /// </summary>
    public override void Update()
    {
        angle += speed * Time.deltaTime;
        var (s, c) = MathF.SinCos(angle);
        transform.position = centre + new Vector3(c * radius, 0f, s * radius);
        transform.forward = new Vector3(-s, 0f, c);
    }
}
