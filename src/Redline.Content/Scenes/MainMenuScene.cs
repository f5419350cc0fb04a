using System.Numerics;
using Redline.Engine;

namespace Redline.Content.Scenes;

/// <summary>
/// The main menu ("Main_Menu", also reachable as "MainMenu"): title, balance, the column of menu buttons, the
/// chosen car sliding in, a promotion card, and the settings, language, quit and loading panels.
/// </summary>
public static class MainMenuScene
{
    public const string name = "Main_Menu";
    public const string otherName = "MainMenu";
    // Menu to menu: nothing slow loads, so the press answers at once and only the loading hold remains.
    public const float loadingDelay = 0f;

    /// <summary>Captions of the three HUD control layouts, by scheme number.</summary>
    public static readonly string[] controlSchemes = { "STEER LEFT", "STEER RIGHT", "KEYS ONLY" };
    /// <summary>
    /// Runs parallel to controlSchemes, so both need an entry for each scheme number: scheme 1 is
    /// "STEER RIGHT" with the hint "pedals left, wheel buttons right".
    /// </summary>
    static readonly string[] schemeHints = { "wheel buttons left, pedals right", "pedals left, wheel buttons right", "no on-screen buttons" };

    public static void Build(Scene scene)
    {
        MusicBootstrap.Ensure();
        MainMenu_Manager.storePageUrl = FrontendLinks.storePage;
        MainMenu_Manager.privacyPolicyUrl = FrontendLinks.privacyPolicy;

        var canvas = MenuUi.Canvas("menu canvas");
        var root = canvas.transform;
        var menu = canvas.gameObject.AddComponent<MainMenu_Manager>();
        var half = MenuUi.Half;
        var topLeft = new Vector2(0f, 1f);
        var topRight = new Vector2(1f, 1f);

        var (stage, view) = Showroom();
        var main = MenuUi.Fill("main menu panel", root);
        menu.MainMenuPanel = main;
        var m = main.transform;
        // No backdrop: the 3D showroom is the menu's background, with the chosen car turning beside the column.
        // Laid out for the smallest canvas the window sizes give (1663×882 reference units at 4:3 and at 1600×600).
        MenuUi.Label("title", m, "REDLINE", 120, MenuUi.accent, TextAnchor.MiddleLeft, topLeft, topLeft, new Vector2(60f, -30f), new Vector2(700f, 140f), bold: true)
            .gameObject.AddComponent<Outline>().effectDistance = new Vector2(4f, -4f);

        // Balance and the sound toggle, top right.
        var cash = MenuUi.Box("balance panel", m, topRight, topRight, new Vector2(-190f, -40f), new Vector2(380f, 120f), MenuUi.panel).transform;
        MenuUi.Label("balance caption", cash, "CASH", 28, MenuUi.dim, TextAnchor.UpperLeft, topLeft, topLeft, new Vector2(24f, -10f), new Vector2(300f, 40f));
        menu.storedPrice = MenuUi.Label("balance", cash, "0", 60, MenuUi.ink, TextAnchor.LowerRight, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-24f, 6f), new Vector2(340f, 76f), bold: true);
        var soundToggle = MenuUi.Button("sound toggle", m, "", topRight, topRight, new Vector2(-40f, -40f), new Vector2(120f, 120f));
        menu.Sound_btn = soundToggle.GetComponent<Image>();
        menu.Sound_btn!.sprite = MenuPictures.Speaker(true);
        menu.Selected_img = new Sprite?[] { MenuPictures.Speaker(true), MenuPictures.Speaker(false) };
        soundToggle.onClick.Add(menu, static x => x.Sound_On_OFF());

        // The menu column, below the title.
        var left = new Vector2(0f, 0.5f);
        var column = new (string name, string caption)[]
        {
            ("race", "RACE"), ("cars", "CARS"), ("tracks", "TRACKS"), ("garage", "GARAGE"), ("replays", "REPLAYS"), ("settings", "SETTINGS"), ("more games", "MORE GAMES"), ("privacy policy", "PRIVACY POLICY"), ("quit", "QUIT"),
        };
        var play = MenuUi.Button("play", m, "PLAY", left, left, new Vector2(60f, 200f), new Vector2(520f, 110f), MenuUi.accent, MenuUi.panelSolid, 64);
        play.onClick.Add(menu, static x => x.Play());
        var buttons = new Button[column.Length];
        for (var i = 0; i < column.Length; i++)
            buttons[i] = MenuUi.Button(column[i].name, m, column[i].caption, left, left, new Vector2(60f, 104f - i * 57f), new Vector2(520f, 52f), fontSize: 30);
        buttons[0].onClick.Add(menu, static x => x.OpenRace());
        var carsButton = buttons[1];
        buttons[2].onClick.Add(menu, static x => x.OpenTracks());
        buttons[3].onClick.Add(menu, static x => x.OpenGarage());
        buttons[4].onClick.Add(menu, static x => x.OpenReplays());
        var settings = buttons[5];
        buttons[6].onClick.Add(menu, static x => x.MoreGames());
        buttons[7].onClick.Add(menu, static x => x.Privacy_policy());
        var quit = buttons[8];
        MenuUi.KeyHint(m, "\u2191 \u2193  choose      ENTER  open      ESC  quit      F11  fullscreen", TextAnchor.LowerLeft, Vector2.Zero, Vector2.Zero, new Vector2(60f, 20f), 1100f);
        MenuUi.Label("version", m, "v" + Application.version, 24, MenuUi.muted, TextAnchor.LowerRight, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-24f, 14f), new Vector2(400f, 36f));
        var menuFocus = main.AddComponent<FocusGroup>();
        menuFocus.firstSelected = new Selectable?[] { play };

        // The chosen car turns on the stage (see MenuShowroom); its caption slides in shortly after the menu opens.
        var cars = ContentData.Cars;
        var carNumber = System.Math.Clamp(Prefs.GetInt(PlayerProfile.selectedCar), 0, cars.Length - 1);
        const float captionX = 370f;
        var showroom = MenuUi.Box("showroom", m, half, half, new Vector2(captionX, 40f), new Vector2(800f, 340f), new Color(0f, 0f, 0f, 0f));
        showroom.raycastTarget = false;
        MenuUi.Label("car caption", showroom.transform, "YOUR CAR", 28, MenuUi.dim, TextAnchor.MiddleCenter, new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(0f, -4f), new Vector2(600f, 40f));
        MenuUi.Label("car name", showroom.transform, cars[carNumber].carName.ToUpperInvariant(), 52, MenuUi.ink, TextAnchor.MiddleCenter, new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(0f, -44f), new Vector2(800f, 64f), bold: true);
        var slide = showroom.gameObject.AddComponent<TweenAnimation>();
        slide.kind = TweenKind.AnchoredPosition;
        slide.from = new Vector3(1400f, 40f, 0f);
        slide.to = new Vector3(captionX, 40f, 0f);
        slide.duration = 0.6f;
        slide.easing = Ease.OutCubic;
        showroom.gameObject.SetActive(false);
        menu.transitionCam1 = showroom.gameObject;
        var yourCar = showroom.gameObject.AddComponent<ChosenCarPicture>();
        yourCar.carName = showroom.transform.Find("car name")!.GetComponent<Text>();
        yourCar.shown = carNumber;

        // Promotion card, bottom right.
        var promo = MenuUi.Box("promotion", m, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-40f, 70f), new Vector2(540f, 130f), MenuUi.panel).transform;
        MenuUi.Label("promotion title", promo, "MORE FROM US", 32, MenuUi.accent, TextAnchor.UpperLeft, topLeft, topLeft, new Vector2(24f, -14f), new Vector2(340f, 44f), bold: true);
        MenuUi.Label("promotion text", promo, "Our other racing games", 26, MenuUi.dim, TextAnchor.UpperLeft, topLeft, topLeft, new Vector2(24f, -64f), new Vector2(340f, 40f));
        MenuUi.Button("promotion open", promo, "SEE", new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(140f, 80f), fontSize: 32)
            .onClick.Add(menu, static x => x.MoreGames());
        menu.Inhouse = promo.gameObject;

        // The car list, in place of the menu column; choosing a car goes back to the menu.
        var carList = MenuCarPanel.Build(root, stage);
        carList.mainMenu_Manager = menu;
        carList.selectBtn!.onClick.Add(menu, static x => x.CloseCarSelection());
        var showroomView = view.gameObject.AddComponent<MenuShowroom>();
        showroomView.carList = carList.gameObject;
        showroomView.selections = carList;
        showroomView.view = view;
        showroomView.canvas = canvas;
        showroomView.captionX = captionX;
        showroomView.menuFrom = menuCamera;
        showroomView.menuLook = menuLook;
        showroomView.listFrom = stageCamera;
        showroomView.listLook = stageLook;
        carList.GetComponent<MenuCarCaption>()!.back!.onClick.Add(menu, static x => x.CloseCarSelection());
        carList.gameObject.SetActive(false);
        menu.carSelectionPanel = carList.gameObject;
        carsButton.onClick.Add(menu, static x => x.OpenCarSelection());

        menu.settingsPanel = SettingsPanel.Build(root, menu);
        settings.onClick.Add(menu, static x => x.OpenSettings());

        // First-launch language panel.
        var language = MenuUi.Modal(root, "language panel", "CHOOSE YOUR LANGUAGE", new Vector2(900f, 480f), out var lbox);
        var english = MenuUi.Button("english", lbox, "ENGLISH", half, half, new Vector2(0f, 20f), new Vector2(460f, 100f), fill: MenuUi.button, ink: MenuUi.accent);
        english.gameObject.AddComponent<Outline>().effectDistance = new Vector2(4f, -4f);
        english.GetComponent<Outline>()!.effectColor = MenuUi.accent;
        MenuUi.Button("language ok", lbox, "OK", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(300f, 100f), MenuUi.accent, MenuUi.panelSolid, 48)
            .onClick.Add(menu, static x => x.Applied());
        menu.language_Tutorial = language;
        menu.Language_Panel = language;

        // Esc asks before the game closes: the title and the two buttons, close together.
        var prompt = MenuUi.Modal(root, "quit prompt", "QUIT REDLINE?", new Vector2(900f, 290f), out var qbox);
        MenuUi.Button("quit yes", qbox, "QUIT", new Vector2(0.5f, 0f), new Vector2(1f, 0f), new Vector2(-20f, 40f), new Vector2(300f, 100f), MenuUi.danger)
            .onClick.Add(menu, static x => x.Quit());
        MenuUi.Button("quit no", qbox, "STAY", new Vector2(0.5f, 0f), new Vector2(0f, 0f), new Vector2(20f, 40f), new Vector2(300f, 100f))
            .onClick.Add(menu, static x => x.CloseQuitPrompt());
        menu.quitPrompt = prompt;
        quit.onClick.Add(menu, static x => x.Quit());

        var (panel, bar, percent) = MenuUi.LoadingPanel(root, "LOADING", out var loadingCaption);
        menu.loadingCaption = loadingCaption;
        menu.Loading_Panel = panel;
        menu.Loading_Slider = bar;
        menu.loading_text = percent;
        menu.UseSlider = true;
        menu.UseText = true;
        menu.Delay = loadingDelay;

        var fade = MenuUi.Fill("fade", root, Color.black);
        var tween = fade.AddComponent<TweenAnimation>();
        tween.kind = TweenKind.Alpha;
        tween.from = Vector3.One;
        tween.to = Vector3.Zero;
        tween.duration = MenuLoading.holdSeconds;
        tween.playOnEnable = true;
        menu.Fadeimg = fade;
        menu.UseFade = true;

        menu.start_Event.Add(menu, static x => x.Show_Inhouse_Ads(true));
        menu.start_Event.Add(menu, static x => x.Check_Language());
        menu.start_Event.Add(menu, static x => x.Sound_Checker());
    }

    /// <summary>Where the menu and the car list show their cars: a lit turntable in a dark room, seen by the menu camera.</summary>
    static (Transform stage, Camera view) Showroom()
    {
        RenderSettings.ambientLight = new Color(0.42f, 0.43f, 0.48f);
        RenderSettings.skyColor = new Color(0.05f, 0.055f, 0.075f);
        RenderSettings.skyHorizonColor = new Color(0.08f, 0.085f, 0.1f);
        RenderSettings.fog = false;
        RenderSettings.grade = SceneLighting.menu;

        var sun = new GameObject("showroom light");
        sun.transform.rotation = Quat.LookRotation(Vector3.Normalize(new Vector3(0.4f, -1f, -0.5f)));
        var light = sun.AddComponent<Light>();
        light.type = LightType.Directional;
        light.color = new Color(1f, 0.97f, 0.92f);
        light.intensity = 1.1f;
        light.shadows = true;

        var view = SceneKit.MainCamera(menuCamera, menuLook, 38f, 0.1f, 80f, RenderSettings.skyColor);

        var table = new GameObject("car stage");
        table.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -0.6f);
        var disc = new GameObject("disc", table.transform);
        var renderer = disc.AddComponent<MeshRenderer>();
        renderer.mesh = new MeshBuilder()
            .AddCylinder(new Vector3(0f, -0.06f, 0f), 3f, 0.12f, 48, new Vector4(0.16f, 0.17f, 0.19f, 1f))
            .AddCylinder(new Vector3(0f, 0.005f, 0f), 2.75f, 0.01f, 48, new Vector4(0.3f, 0.31f, 0.34f, 1f))
            .ToMesh("menu stage");
        renderer.material = new Material("menu stage") { smoothness = 0.6f, metallic = 0.4f };
        var ring = new GameObject("ring");
        ring.AddComponent<MeshRenderer>().mesh = new MeshBuilder().AddCylinder(new Vector3(0f, -0.07f, 0f), 3.12f, 0.1f, 48, MeshBuilder.white).ToMesh("menu stage ring");
        ring.GetComponent<MeshRenderer>()!.material = new Material("menu stage ring") { color = MenuUi.accent, unlit = true };
        table.AddComponent<StageSpin>().degreesPerSecond = 12f;

        // The menu's red and amber bands, rising across the far wall behind the stage.
        var bands = new GameObject("bands");
        bands.transform.SetPositionAndRotation(new Vector3(0f, -5.5f, -16f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.2f));
        bands.AddComponent<MeshRenderer>().mesh = new MeshBuilder()
            .AddBox(new Vector3(0f, 0.4f, 0f), new Vector3(90f, 0.8f, 0.1f), new Vector4(0.45f, 0.06f, 0.05f, 1f))
            .AddBox(new Vector3(0f, -0.4f, 0f), new Vector3(90f, 0.2f, 0.1f), new Vector4(0.5f, 0.38f, 0.09f, 1f))
            .ToMesh("menu bands");
        bands.GetComponent<MeshRenderer>()!.material = new Material("menu bands") { smoothness = 0.1f };
        return (table.transform, view);
    }

    // The car list looks straight at the stage from near; the menu from further back and past the stage to the
    // left, so the stage stands to the right of the menu column, above the car's caption.
    static readonly Vector3 stageCamera = new(0f, 2.4f, 9.2f), stageLook = new(0f, -0.3f, 0f);
    static readonly Vector3 menuCamera = new(0f, 3.1f, 12.2f), menuLook = new(2.9f, -0.95f, 0f);

    /// <summary>What each control layout puts on screen, by scheme number.</summary>
    public static string SchemeHint(int scheme) => schemeHints[scheme];
}

/// <summary>Turns the menu's car stage about its own up axis.</summary>
public sealed class StageSpin : Behaviour
{
    public float degreesPerSecond = 12f;

    /// <summary>
    /// Scaled by the frame time so the speed does not depend on the frame rate: at 12 degrees a
    /// second, a frame of 1/60 second turns the stage 0.2 degrees, and a full turn takes 30
    /// seconds.
    /// </summary>
    public override void Update() => transform.Rotate(0f, degreesPerSecond * Time.deltaTime, 0f);
}

/// <summary>The "your car" caption of the menu: follows the race car chosen in the car list.</summary>
public sealed class ChosenCarPicture : Behaviour
{
    public Text? carName;
    public int shown;

    public override void Update()
    {
        var cars = ContentData.Cars;
        var n = PlayerProfile.SelectedCar;
        if (n == shown || n < 0 || n >= cars.Length) return;
        shown = n;
        if (carName is not null) carName.text = cars[n].carName.ToUpperInvariant();
    }
}

/// <summary>
/// The menu camera over the car stage: beside the menu column the chosen race car stands on the stage, seen to the
/// right of the screen; with the car list open the camera swings to the stage's middle and the list shows its own
/// car (the one it was left on).
/// </summary>
public sealed class MenuShowroom : Behaviour
{
    public GameObject? carList;
    public CarSelections? selections;
    public Camera? view;
    /// <summary>The menu's canvas and the middle of the car's caption on it, right of the canvas' middle (reference units): beside the menu the stage stands above it.</summary>
    public Canvas? canvas;
    public float captionX;
    /// <summary>
    /// Where the camera stands and the world point it looks at, beside the menu (the stage is then shifted sideways
    /// under the caption) and with the car list open.
    /// </summary>
    public Vector3 menuFrom, menuLook, listFrom, listLook;
    /// <summary>Vertical field of view in degrees; beside the menu it widens on screens narrower than 16:9, so the stage keeps its share of the width.</summary>
    public float fieldOfView = 38f;
    /// <summary>How fast the view swings between the two (1/s: the gap left shrinks by e each 1/rate seconds).</summary>
    public float swingRate = 7f;

    Vector3 from, look;
    float fov;
    bool listWasShown;
    int carShown = -1;

    public override void Start()
    {
        var listShown = ListShown();
        var (menuLookNow, menuFov) = MenuView();
        (from, look, fov) = listShown ? (listFrom, listLook, fieldOfView) : (menuFrom, menuLookNow, menuFov);
        Apply();
    }

    void Apply()
    {
        transform.position = from;
        transform.LookAt(look);
        if (view is not null) view.fieldOfView = fov;
    }

    /// <summary>The menu's look point and field of view for the screen as it is now.</summary>
    (Vector3 look, float fieldOfView) MenuView()
    {
        var aspect = view?.aspect ?? 16f / 9f;
        var tanHalf = System.MathF.Tan(fieldOfView * System.MathF.PI / 360f) * System.MathF.Max(1f, 16f / 9f / aspect);
        var menuFov = 2f * System.MathF.Atan(tanHalf) * 180f / System.MathF.PI;
        var host = EngineHost.Current;
        if (canvas is null || host is null || host.screenWidth <= 0) return (menuLook, menuFov);
        // The stage (at the origin) lands where the caption's middle is across the screen.
        var across = captionX * canvas.scaleFactor * 2f / host.screenWidth;
        var distance = new Vector2(menuFrom.X, menuFrom.Z).Length();
        return (new Vector3(across * tanHalf * aspect * distance, menuLook.Y, menuLook.Z), menuFov);
    }

    public override void Update()
    {
        var listShown = ListShown();
        if (!listShown && (listWasShown || PlayerProfile.SelectedCar != carShown)) Show(PlayerProfile.SelectedCar);
        else if (listShown && !listWasShown && selections is not null) Show(selections.shownCar);
        listWasShown = listShown;
        var k = 1f - System.MathF.Exp(-swingRate * Time.unscaledDeltaTime);
        var (menuLookNow, menuFov) = MenuView();
        from = Vector3.Lerp(from, listShown ? listFrom : menuFrom, k);
        look = Vector3.Lerp(look, listShown ? listLook : menuLookNow, k);
        fov += ((listShown ? fieldOfView : menuFov) - fov) * k;
        Apply();
    }

    bool ListShown() => carList is { isDestroyed: false, activeInHierarchy: true };

    void Show(int n)
    {
        carShown = n;
        if (selections is null) return;
        for (var i = 0; i < selections.carData.Count; i++)
        {
            var car = selections.carData[i]?.car;
            if (car is not null && car.activeSelf != (i == n)) car.SetActive(i == n);
        }
    }
}
