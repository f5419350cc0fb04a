/*
 * Builds the garage in code, and also the two races it leads to. Build sets the render settings,
 * puts up the room, turntable and camera viewpoints, and then makes one "garage" object whose
 * components run the screens. Each screen builder makes its own canvas, stores the parts that
 * change in the manager or the shop, and binds its buttons to methods there, so those components
 * must exist before the screens are built. The default screen stays on; the car browser, map
 * selection and upgrade shop are switched off once they are wired. The map builders take another
 * path: they limit a saved level number to the existing levels, store it and hand over to
 * LevelScene.
 */
using System.Numerics;
using Redline.Engine;

namespace Redline.Content.Scenes;

/// <summary>
/// The garage "awakeScene": a lit showroom with a turntable carrying the catalogue's cars one at a time, the
/// default screen, the car browser, the map selection and the upgrade shop. The two maps it leaves for are real
/// levels: "superMarioMap" races the level last picked on the level screen, "ComunityMap" the newest unlocked
/// one; each stores its level under "Activity", so the race pays that level's cash and its result panel
/// restarts or moves on through the level scenes.
/// </summary>
public static class GarageScene
{
    public const string name = "awakeScene";
    public const string turntableName = "turntable";

    /// <summary>Canvas centres (1920×1080, y down) of the buttons, for input scripts and window tests.</summary>
    public static readonly (float x, float y) carsButton = (760f, 960f), raceButton = (1160f, 960f),
        rightArrow = (1820f, 540f), leftArrow = (100f, 540f), buyButton = (960f, 990f), upgradesButton = (1340f, 990f),
        browserBack = (150f, 990f), firstUpgrade = (440f, 850f);

    /// <summary>
    /// Both names are taken from awakeManager's own constants, so the scene names used here cannot
    /// drift from the ones declared there.
    /// </summary>
    public const string marioMap = awakeManager.marioMapScene;
    public const string comunityMap = awakeManager.comunityMapScene;
    public static void BuildMarioMap(Scene scene) => BuildLevel(MarioMapLevel());

    public static void BuildComunityMap(Scene scene) => BuildLevel(ComunityMapLevel());

    /// <summary>The level "superMarioMap" races: the one last picked on the level screen.</summary>
    public static int MarioMapLevel() => ClampLevel(PlayerProfile.ActivityIndex);

    /// <summary>The level "ComunityMap" races: the highest one unlocked.</summary>
    public static int ComunityMapLevel() => ClampLevel(PlayerProfile.UnlockedLevel);

    /// <summary>
    /// Keeps a saved number inside the level list: with 10 levels, 12 becomes 9 and -1 becomes 0.
    /// There must be at least one level, because Math.Clamp throws when the upper bound falls below
    /// the lower.
    /// </summary>
    static int ClampLevel(int level) => System.Math.Clamp(level, 0, ContentData.levelCount - 1);

    /// <summary>
    /// Stores the clamped level before building it, so the race reads the same number that was
    /// built. MarioMapLevel reads this value too: after a race on the newest level, that level is
    /// also the "last picked" one.
    /// </summary>
    static void BuildLevel(int level)
    {
        PlayerProfile.ActivityIndex = level;
        LevelScene.Build(level);
    }

    // Below the car's middle: the car stands in the upper part of the picture, clear of the rows of buttons.
    static readonly Vector3 lookTarget = new(0f, 0.2f, 0f);
    /// <summary>How far right of and behind the start the upgrade screen's camera stands, metres.</summary>
    const float upgradesViewSideways = 2.4f, upgradesViewBack = 1.6f;

    /// <summary>
    /// The order matters here: the sky colour is read again for the camera, the viewpoints feed one
    /// another, and the screen builders write into a manager that must already be on its object.
    /// </summary>
    public static void Build(Scene scene)
    {
        MusicBootstrap.Ensure();
        RenderSettings.ambientLight = new Color(0.42f, 0.43f, 0.48f);
        RenderSettings.skyColor = new Color(0.06f, 0.065f, 0.08f);
        RenderSettings.skyHorizonColor = new Color(0.1f, 0.1f, 0.12f);
        RenderSettings.fog = false;
        RenderSettings.grade = SceneLighting.garage;

        Room();
        var turntable = Turntable();

        var start = Viewpoint("start camera position", new Vector3(-4.6f, 2.5f, 6.2f));
        // Lies 30% of the way from the start to the target, at about (-3.22, 1.81, 4.34). Both
        // viewpoints are on one line through the target, so moving between them brings the camera
        // from about 8.1 to 5.6 metres away without turning it.
        var final = Viewpoint("final camera position", Vector3.Lerp(start.transform.position, lookTarget, 0.3f));
        // The upgrade screen: the camera steps back and to its right, the car stands left of the figures.
        var ahead = Vector3.Normalize(lookTarget - start.transform.position);
        // Up crossed with forward gives right in this engine's axes (+y with +z gives +x). The
        // result is level even though the view tilts down, so the sideways step does not change
        // the camera's height.
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, ahead));
        var upgradesView = new GameObject("upgrades camera position");
        // Comes to about (-7.4, 2.96, 6.0), still inside the left wall. Stepping back along a view
        // that points down also lifts the camera, here by about 0.46. Only the position is set;
        // unlike the other two viewpoints, this one is not turned to the target.
        upgradesView.transform.position = start.transform.position + right * upgradesViewSideways - ahead * upgradesViewBack;
        var cameraObject = SceneKit.MainCamera(start.transform.position, lookTarget, 50f, 0.1f, 120f, RenderSettings.skyColor).gameObject;

        var managerObject = new GameObject("garage");
        // One catalogue component serves the manager, the shop and the figures panel, so all three
        // index the same array of cars.
        var catalogue = managerObject.AddComponent<vehicleList>();
        catalogue.vehicles = CarCatalogue.Current.players;
        var manager = managerObject.AddComponent<awakeManager>();
        manager.lerpTime = 2.5f;
        manager.rotateSpeed = 10f;
        manager.CameraObject = cameraObject;
        manager.startCameraPosition = start;
        manager.finalCameraPosition = final;
        manager.upgradesCameraPosition = upgradesView;
        manager.listOfVehicles = catalogue;
        manager.toRotate = turntable;

        var keys = managerObject.AddComponent<GarageKeys>();
        // Set before the screens are built, because the default screen binds its main menu button
        // to this component.
        keys.manager = manager;
        DefaultScreen(manager, keys);
        CarBrowser(manager);
        MapSelection(manager);
        // The shop is made by the last screen builder, so the keys can only receive it here.
        keys.shop = UpgradeShop(manager, catalogue);
    }

    /// <summary>
    /// An empty object that serves as a camera pose. The position has to come first, because LookAt
    /// works out the rotation from where the object stands.
    /// </summary>
    static GameObject Viewpoint(string label, Vector3 at)
    {
        var go = new GameObject(label);
        go.transform.position = at;
        go.transform.LookAt(lookTarget);
        return go;
    }

    /// <summary>
    /// The floor's top is at y = -0.05 and the ceiling's underside at 8. The walls run from -1 to
    /// 9, past both, so no gap opens at the edges. Their inner faces are 11.75 from the middle,
    /// which bounds where a camera can stand.
    /// </summary>
    static void Room()
    {
        var sun = new GameObject("ceiling light");
        // A directional light needs only a rotation. It shines down and toward +x and -z, away
        // from the start camera's corner, so it falls on the side of the car that the camera sees.
        sun.transform.rotation = Quat.LookRotation(Vector3.Normalize(new Vector3(0.35f, -1f, -0.45f)));
        var light = sun.AddComponent<Light>();
        light.type = LightType.Directional;
        light.color = new Color(1f, 0.97f, 0.92f);
        light.intensity = 1.1f;
        light.shadows = true;

        var concrete = new Material("garage floor") { color = new Color(0.3f, 0.31f, 0.33f), mainTexture = Textures.Noise, smoothness = 0.35f };
        // One material object is shared by the four walls and the ceiling, so a change to it shows
        // on all five.
        var wall = new Material("garage wall") { color = new Color(0.2f, 0.21f, 0.25f), smoothness = 0.1f };
        var stripe = new Material("garage stripe") { color = new Color(0.9f, 0.12f, 0.1f), emissionColor = new Color(0.5f, 0.05f, 0.04f) };
        var lamp = new Material("garage lamp") { color = Color.white, unlit = true, emissionColor = Color.white };

        Block("floor", new Vector3(0f, -0.55f, 0f), new Vector3(40f, 1f, 40f), concrete);
        Block("back wall", new Vector3(0f, 4f, -12f), new Vector3(40f, 10f, 0.5f), wall);
        Block("left wall", new Vector3(-12f, 4f, 0f), new Vector3(0.5f, 10f, 40f), wall);
        Block("right wall", new Vector3(12f, 4f, 0f), new Vector3(0.5f, 10f, 40f), wall);
        Block("front wall", new Vector3(0f, 4f, 12f), new Vector3(40f, 10f, 0.5f), wall);
        Block("ceiling", new Vector3(0f, 8.2f, 0f), new Vector3(40f, 0.4f, 40f), wall);
        // A red band along the walls at waist height, and strip lamps overhead.
        Block("back stripe", new Vector3(0f, 1.2f, -11.7f), new Vector3(24f, 0.25f, 0.1f), stripe);
        // The stripes are 0.1 thick and centred 11.7 out, so their backs meet the walls' inner
        // faces at 11.75 and their fronts stand proud of them.
        Block("left stripe", new Vector3(-11.7f, 1.2f, 0f), new Vector3(0.1f, 0.25f, 24f), stripe);
        Block("right stripe", new Vector3(11.7f, 1.2f, 0f), new Vector3(0.1f, 0.25f, 24f), stripe);
        // Gives lamps 0 to 2 at x = -3.2, 0 and 3.2. Their tops are at 7.99, just under the
        // ceiling at 8, so the two surfaces do not coincide and flicker.
        for (var i = -1; i <= 1; i++)
            Block("strip lamp " + (i + 1), new Vector3(i * 3.2f, 7.95f, 0f), new Vector3(0.5f, 0.08f, 9f), lamp);
        // Tool cabinets against the back wall.
        var cabinet = new Material("cabinet") { color = new Color(0.72f, 0.1f, 0.09f), smoothness = 0.6f, metallic = 0.3f };
        // The cabinets stand at x = -6 to -0.8 in steps of 1.3; at 1.2 wide, that leaves 0.1
        // between neighbours. Their backs, at z = -11.55, clear the front of the red stripe at
        // -11.65.
        for (var i = 0; i < 5; i++)
            Block("cabinet " + i, new Vector3(-6f + i * 1.3f, 0.55f, -11.2f), new Vector3(1.2f, 1.1f, 0.7f), cabinet);
    }

    /// <summary>
    /// Returns the root that the manager gets as toRotate. The disc is its child and turns with it,
    /// while the ring has no parent and stays still.
    /// </summary>
    static GameObject Turntable()
    {
        var table = new GameObject(turntableName);
        var disc = new GameObject("disc", table.transform);
        var renderer = disc.AddComponent<MeshRenderer>();
        // The two cylinders carry their own colours in the mesh, so one material serves both. The
        // thin upper one starts at y = 0, exactly where the lower one ends.
        renderer.mesh = new MeshBuilder()
            .AddCylinder(new Vector3(0f, -0.06f, 0f), 3.4f, 0.12f, 48, new Vector4(0.16f, 0.17f, 0.19f, 1f))
            .AddCylinder(new Vector3(0f, 0.005f, 0f), 3.1f, 0.01f, 48, new Vector4(0.3f, 0.31f, 0.34f, 1f))
            .ToMesh("turntable");
        renderer.material = new Material("turntable") { smoothness = 0.6f, metallic = 0.4f };
        // A glowing ring around the disc so the platform reads in the dark room.
        var ring = new GameObject("ring");
        // The ring is 0.15 wider than the disc. Its top, at -0.02, is below the disc's top and
        // above the floor's at -0.05, so only a narrow rim shows.
        ring.AddComponent<MeshRenderer>().mesh = new MeshBuilder().AddCylinder(new Vector3(0f, -0.07f, 0f), 3.55f, 0.1f, 48, MeshBuilder.white).ToMesh("turntable ring");
        ring.GetComponent<MeshRenderer>()!.material = new Material("turntable ring") { color = new Color(1f, 0.55f, 0.2f), unlit = true };
        return table;
    }

    /// <summary>
    /// Scales the shared box mesh to the wanted size, so the blocks need no mesh of their own. A
    /// block is only drawn: no collider is added.
    /// </summary>
    static void Block(string label, Vector3 centre, Vector3 size, Material material)
    {
        var go = new GameObject(label);
        go.transform.position = centre;
        go.transform.localScale = size;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.mesh = Primitives.Box;
        renderer.material = material;
    }

    public const string balanceExplained = "The garage pays from a balance of its own. The cash you win in races is the menu's CASH and never comes here.";

    /// <summary>The garage's own balance, top right: it is not the race cash, which stays in the menu.</summary>
    static Text Balance(Transform screen)
    {
        // Offsets run from the top right corner with y up, so negative values move inward. In the
        // 150-high panel the caption takes 10 to 44 from the top, the amount 44 to 108 and the
        // note 110 to 142, so a larger font or box soon overlaps its neighbour.
        var box = GarageUi.Box("balance panel", screen, MenuUi.topRight, new Vector2(-40f, -40f), new Vector2(400f, 150f), MenuUi.panel).transform;
        GarageUi.Label("balance caption", box, "GARAGE BALANCE", 26, MenuUi.dim, TextAnchor.UpperRight, MenuUi.topRight, new Vector2(-20f, -10f), new Vector2(360f, 34f));
        GarageUi.Label("balance note", box, "its own, apart from race cash", 24, MenuUi.dim, TextAnchor.LowerRight, MenuUi.bottomRight, new Vector2(-20f, 8f), new Vector2(360f, 32f));
        // Only the amount is returned. Each screen has its own copy, and the caller must store it
        // in the field through which it will be updated.
        return GarageUi.Label("balance", box, "$0", 52, MenuUi.accent, TextAnchor.MiddleRight, MenuUi.topRight, new Vector2(-20f, -44f), new Vector2(360f, 64f), bold: true);
    }

    static void Focus(GameObject screen, params Selectable?[] first) => screen.AddComponent<FocusGroup>().firstSelected = first;

    /// <summary>The screen's message, top right under the balance, on a backing of its own: clear of the car.</summary>
    static Text Message(Transform screen)
    {
        // Starts 210 below the top, 20 under the balance panel, which ends at 190.
        var box = GarageUi.Box("message backing", screen, MenuUi.topRight, new Vector2(-40f, -210f), new Vector2(760f, 96f), MenuUi.panelSolid);
        var backing = box.GetComponent<Image>()!;
        // Only the image is switched off, not the object: MessageBacking sits on the same object,
        // and its LateUpdate must keep running to show the backing once there are words. Code that
        // wants to show a message just sets the text.
        backing.enabled = false;
        var message = GarageUi.Label("message", box.transform, "", 30, new Color(1f, 0.45f, 0.4f, 1f), TextAnchor.MiddleCenter, MenuUi.Half, Vector2.Zero, new Vector2(720f, 84f), bold: true);
        message.wrap = true;
        // A long message wraps and then shrinks from size 30 to no less than 18 to fit the 720 by
        // 84 box.
        message.resizeTextForBestFit = true;
        message.resizeTextMinSize = 18;
        var keeper = box.AddComponent<MessageBacking>();
        keeper.text = message;
        keeper.backing = backing;
        return message;
    }

    /// <summary>
    /// The two lines end 172 below the top. The default screen and the shop each put a further line
    /// at 184, so a taller title would run into it.
    /// </summary>
    static void Title(Transform screen, string title, string subtitle)
    {
        GarageUi.Label("title", screen, title, 84, MenuUi.ink, TextAnchor.UpperLeft, MenuUi.topLeft, new Vector2(50f, -30f), new Vector2(900f, 100f), bold: true);
        GarageUi.Label("subtitle", screen, subtitle, 32, MenuUi.dim, TextAnchor.UpperLeft, MenuUi.topLeft, new Vector2(54f, -128f), new Vector2(900f, 44f));
    }

    static void DefaultScreen(awakeManager manager, GarageKeys keys)
    {
        var screen = GarageUi.Screen("default screen");
        manager.DeafaultCanvas = screen;
        var t = screen.transform;
        Title(t, "GARAGE", "Buy cars and tune them for the road");
        manager.DeafaultCanvasCurrency = Balance(t);
        // What the balance is: a new player wonders why it reads $0.
        var about = GarageUi.Label("balance explained", t, balanceExplained, 28, MenuUi.dim, TextAnchor.UpperLeft, MenuUi.topLeft, new Vector2(54f, -184f), new Vector2(900f, 80f));
        about.wrap = true;
        // The button constants count x from the left of a 1920-wide canvas, but this anchor is the
        // bottom middle, so 960 is taken off: 760 becomes -200 and RACE's 1160 becomes +200.
        GarageUi.Button("cars button", t, "CARS", MenuUi.bottom, new Vector2(carsButton.x - 960f, 1080f - carsButton.y), new Vector2(340f, 110f), MenuUi.neutral)
            .onClick.Add(manager, m => m.DeafaultCanvasStartButton());
        var race = GarageUi.Button("race button", t, "RACE", MenuUi.bottom, new Vector2(raceButton.x - 960f, 1080f - raceButton.y), new Vector2(340f, 110f), MenuUi.go);
        race.onClick.Add(manager, m => m.startGameButton());
        var menu = GarageUi.Button("main menu button", t, "MAIN MENU", MenuUi.bottomLeft, new Vector2(40f, 40f), new Vector2(300f, 100f), MenuUi.neutral, 34);
        menu.onClick.Add(keys, k => k.MainMenu());
        // The menus' grey hint is lost on the showroom's light floor: here it is light, edged in black.
        var hint = MenuUi.KeyHint(t, "ESC  main menu", TextAnchor.LowerRight, MenuUi.bottomRight, MenuUi.bottomRight, new Vector2(-40f, 40f), 400f);
        hint.color = MenuUi.dim;
        var edge = hint.gameObject.AddComponent<Outline>();
        edge.effectColor = new Color(0f, 0f, 0f, 0.85f);
        edge.effectDistance = new Vector2(2f, -2f);
        // Finds the button by the name given above. The two strings must match, or Find returns
        // null and building the scene throws.
        Focus(screen, t.Find("cars button")!.GetComponent<Button>(), race);
    }

    static void CarBrowser(awakeManager manager)
    {
        var screen = GarageUi.Screen("car browser");
        manager.vehicleSelectCanvas = screen;
        var t = screen.transform;
        Title(t, "CARS", "Pick a car to buy or upgrade");
        manager.currency = Balance(t);

        GarageUi.Button("left button", t, "<", MenuUi.left, new Vector2(40f, 0f), new Vector2(120f, 160f), MenuUi.neutral, 80)
            .onClick.Add(manager, m => m.leftButton());
        GarageUi.Button("right button", t, ">", MenuUi.right, new Vector2(-40f, 0f), new Vector2(120f, 160f), MenuUi.neutral, 80)
            .onClick.Add(manager, m => m.rightButton());

        var info = GarageUi.Box("car info panel", t, MenuUi.bottom, new Vector2(0f, 150f), new Vector2(760f, 90f), MenuUi.panel).transform;
        manager.carInfo = GarageUi.Label("car info", info, "", 52, MenuUi.ink, TextAnchor.MiddleCenter, MenuUi.Half, Vector2.Zero, new Vector2(740f, 90f), bold: true);

        var size = new Vector2(320f, 100f);
        // Turns the constant's y, counted down from the top, into a height above the bottom: 1080
        // - 990 = 90. The buttons hang from their bottom edge, so half their height of 100 is
        // taken off below, leaving 40.
        var y = 1080f - buyButton.y;
        var buy = GarageUi.Button("buy button", t, "BUY", MenuUi.bottom, new Vector2(0f, y - 50f), size, MenuUi.action);
        buy.onClick.Add(manager, m => m.BuyButton());
        manager.buyButton = buy.gameObject;
        // RACE has exactly the place and size of BUY, so the pair works only while one of them is
        // hidden. The manager receives both objects.
        var race = GarageUi.Button("start button", t, "RACE", MenuUi.bottom, new Vector2(0f, y - 50f), size, MenuUi.go);
        race.onClick.Add(manager, m => m.startGameButton());
        manager.startButton = race.gameObject;
        manager.message = Message(t);
        Focus(screen, buy, race);
        // The centre is 1340 - 960 = 380 right of the middle. Two half widths of 160 leave a gap
        // of 60 beside BUY and RACE.
        GarageUi.Button("upgrades button", t, "UPGRADES", MenuUi.bottom, new Vector2(upgradesButton.x - 960f, y - 50f), size, MenuUi.neutral)
            .onClick.Add(manager, m => m.upgradesCanvasButton());
        GarageUi.Button("back button", t, "BACK", MenuUi.bottomLeft, new Vector2(browserBack.x - 110f, y - 50f), new Vector2(220f, 100f), MenuUi.neutral)
            .onClick.Add(manager, m => m.vehicleSelectCanvasStartButton());
        screen.SetActive(false);
    }

    static void MapSelection(awakeManager manager)
    {
        var screen = GarageUi.Screen("map selection");
        manager.mapSelectorCanvas = screen;
        var t = screen.transform;
        // A choice over the garage: the room dims behind it and takes no press.
        MenuUi.Fill("dimmer", t, MenuUi.dimmer, blocks: true);
        // Made after the dimmer and before the words and buttons, because later siblings draw over
        // earlier ones.
        GarageUi.Box("shade", t, MenuUi.Half, Vector2.Zero, new Vector2(1000f, 560f), MenuUi.modal);
        GarageUi.Label("title", t, "CHOOSE A MAP", 72, MenuUi.accent, TextAnchor.MiddleCenter, MenuUi.Half, new Vector2(0f, 190f), new Vector2(900f, 100f), bold: true);
        // The caption comes from the same function that picks the level when the map is built, so
        // both go through the same clamp. It is worked out once, when the garage is built, and
        // does not follow later changes to the profile.
        GarageUi.Button("mario map button", t, "LAST PICKED: " + LevelSelectionScene.LevelName(MarioMapLevel()), MenuUi.Half, new Vector2(0f, 50f), new Vector2(640f, 110f), MenuUi.go)
            .onClick.Add(manager, m => m.loadMarioMap());
        GarageUi.Button("community map button", t, "NEWEST: " + LevelSelectionScene.LevelName(ComunityMapLevel()), MenuUi.Half, new Vector2(0f, -90f), new Vector2(640f, 110f), MenuUi.go)
            .onClick.Add(manager, m => m.loadComunityMap());
        // Runs the same manager method as the car browser's BACK, so a change to that method
        // affects both screens.
        GarageUi.Button("back button", t, "BACK", MenuUi.Half, new Vector2(0f, -215f), new Vector2(300f, 80f), MenuUi.neutral, 34)
            .onClick.Add(manager, m => m.vehicleSelectCanvasStartButton());
        Focus(screen, t.Find("mario map button")!.GetComponent<Button>());
        screen.SetActive(false);
    }

    /// <summary>
    /// Builds the shop's canvas and fills the CarUpgrades component on it. The component is
    /// returned so that Build can give it to the keys.
    /// </summary>
    static CarUpgrades UpgradeShop(awakeManager manager, vehicleList catalogue)
    {
        var screen = GarageUi.Screen("upgrade shop");
        manager.upgradesCanvas = screen;
        var t = screen.transform;
        Title(t, "UPGRADES", "Engine, handling, nitro, wheels, spoiler and paint");
        manager.upgradesCurrency = Balance(t);

        var shop = screen.AddComponent<CarUpgrades>();
        shop.list = catalogue;
        var row = GarageUi.Rect("upgrade row", t, MenuUi.bottom, new Vector2(0f, 150f), new Vector2(1300f, 160f));
        // Has the same rectangle as the upgrade row and starts empty: the shop gets it as the
        // parent for level buttons, which then appear where the upgrade buttons were. Move one row
        // and the other must follow, in the wide layout too.
        var levels = GarageUi.Rect("level row", t, MenuUi.bottom, new Vector2(0f, 150f), new Vector2(1300f, 160f));
        // A wide, short window is lower than the car is long: the rows go down beside the back button.
        MenuUi.Wide(row.transform, MenuUi.bottomLeft, MenuUi.bottomLeft, new Vector2(300f, 20f), new Vector2(1300f, 160f));
        MenuUi.Wide(levels.transform, MenuUi.bottomLeft, MenuUi.bottomLeft, new Vector2(300f, 20f), new Vector2(1300f, 160f));
        shop.chilldObject = levels;

        (shop.engineUpgrade, shop.enginePrice) = UpgradeButton(row.transform, "ENGINE", shop, s => s.engineUpgradeButton());
        (shop.handlingUpgrade, shop.handlingPrice) = UpgradeButton(row.transform, "HANDLING", shop, s => s.handlingUpgradeButton());
        (shop.nitrusUpgrade, shop.nitrusPrice) = UpgradeButton(row.transform, "NITRO", shop, s => s.nitrusUpgradeButton());
        (shop.wheelUpgrade, shop.wheelPrice) = UpgradeButton(row.transform, "WHEELS", shop, s => s.wheelUpgradeButton());
        (shop.spoilerUpgrade, shop.spoilerPrice) = UpgradeButton(row.transform, "SPOILER", shop, s => s.spoilerUpgradeButton());
        (shop.colorUpgrade, shop.colorPrice) = UpgradeButton(row.transform, "PAINT", shop, s => s.colorUpgradeButton());

        var exit = GarageUi.Button("exit button", t, "BACK", MenuUi.bottomLeft, new Vector2(40f, 40f), new Vector2(220f, 100f), MenuUi.neutral);
        exit.onClick.Add(manager, m => m.DeafaultCanvasStartButton());
        shop.exitPanelButton = exit.gameObject;
        // Shares the exit button's place, so only one may show. Exit leaves the shop through the
        // manager, while this one calls the shop itself and starts hidden.
        var back = GarageUi.Button("level back button", t, "BACK", MenuUi.bottomLeft, new Vector2(40f, 40f), new Vector2(220f, 100f), MenuUi.neutral);
        back.onClick.Add(shop, s => s.backButton());
        back.gameObject.SetActive(false);
        shop.levelBackButton = back.gameObject;
        shop.carLabel = GarageUi.Label("car label", t, "", 34, MenuUi.accent, TextAnchor.UpperLeft, MenuUi.topLeft, new Vector2(54f, -184f), new Vector2(900f, 48f), bold: true);
        shop.message = Message(t);
        // Here the figures stand under the balance: the message goes above the rows, clear of the car on its left.
        var backing = shop.message.transform.parent!.GetComponent<RectTransform>()!;
        // The rows fill 150 to 310 above the bottom, so 330 leaves a gap of 20. In the wide layout
        // the rows drop to 20, and the message drops with them.
        MenuUi.Place(backing.gameObject, MenuUi.bottomRight, MenuUi.bottomRight, new Vector2(-40f, 330f), new Vector2(700f, 96f));
        MenuUi.Wide(backing, MenuUi.bottomRight, MenuUi.bottomRight, new Vector2(-40f, 20f), new Vector2(700f, 96f));
        // The backing is now 700 wide instead of 760, so the text narrows to 660 to keep its
        // margin of 20 on each side.
        shop.message.GetComponent<RectTransform>()!.sizeDelta = new Vector2(660f, 84f);
        Figures(t, shop, catalogue);
        // Has to follow the UpgradeButton calls, which set engineUpgrade.
        Focus(screen, shop.engineUpgrade!.GetComponent<Button>(), exit);
        screen.SetActive(false);
        return shop;
    }

    /// <summary>The car's figures beside it, now and with the level in focus.</summary>
    static void Figures(Transform screen, CarUpgrades shop, vehicleList catalogue)
    {
        // The panel is 90 + 4 × 86 = 434 high and ends 639 below the top. On a 1080-high canvas,
        // that is 15 above the message. The 4 stands for the number of captions below, so a new
        // figure needs both changed and room found for it.
        const float width = 520f, bar = 440f, rowHeight = 86f;
        // Under the balance, above the message: the car stands left of it.
        var panel = MenuUi.Box("figures", screen, MenuUi.topRight, MenuUi.topRight, new Vector2(-40f, -205f), new Vector2(width, 90f + 4 * rowHeight), MenuUi.panel).transform;
        var figures = panel.gameObject.AddComponent<UpgradeFigures>();
        figures.shop = shop;
        figures.list = catalogue;
        figures.barLength = bar;
        GarageUi.Label("figures title", panel, "ON THE ROAD", 30, MenuUi.accent, TextAnchor.MiddleLeft, MenuUi.topLeft, new Vector2(40f, -12f), new Vector2(440f, 44f), bold: true);
        GarageUi.Label("figures legend", panel, "now → with the level in focus", 24, MenuUi.dim, TextAnchor.MiddleLeft, MenuUi.topLeft, new Vector2(40f, -50f), new Vector2(440f, 34f));
        // The order must match the UpgradeFigures.Figure enum, because the loop casts its index to
        // that type to get the full scale.
        var captions = new[] { "POWER", "TOP SPEED", "GRIP", "NITRO PUSH" };
        figures.rows = new UpgradeFigures.Row[captions.Length];
        for (var i = 0; i < captions.Length; i++)
        {
            // Gives -90, -176, -262 and -348. The last bar ends at -348 - 48 - 20 = -416, inside
            // the panel's 434.
            var top = -90f - i * rowHeight;
            GarageUi.Label("figure " + i, panel, captions[i], 26, MenuUi.dim, TextAnchor.MiddleLeft, MenuUi.topLeft, new Vector2(40f, top - 4f), new Vector2(200f, 40f), bold: true);
            var value = GarageUi.Label("figure value " + i, panel, "", 30, MenuUi.ink, TextAnchor.MiddleRight, MenuUi.topRight, new Vector2(-40f, top - 4f), new Vector2(240f, 40f), bold: true);
            var track = MenuUi.Box("figure bar " + i, panel, MenuUi.topLeft, MenuUi.topLeft, new Vector2(40f, top - 48f), new Vector2(bar, 20f), new Color(1f, 1f, 1f, 0.12f)).transform;
            // Both bars start with no width and are held at the track's left edge, so widening
            // them makes them grow to the right. The change bar is made second and draws over the
            // fill.
            var fill = MenuUi.Box("fill", track, MenuUi.left, MenuUi.left, Vector2.Zero, new Vector2(0f, 20f), MenuUi.accent);
            var gain = MenuUi.Box("change", track, MenuUi.left, MenuUi.left, Vector2.Zero, new Vector2(0f, 20f), UpgradeFigures.gainColour);
            // The full scale is taken from the whole catalogue rather than from one car, so bar
            // lengths can be compared between cars.
            figures.rows[i] = new UpgradeFigures.Row { value = value, fill = fill, gain = gain, fullScale = UpgradeFigures.FullScale(catalogue, (UpgradeFigures.Figure)i) };
        }
    }

    /// <summary>
    /// Makes one button and returns it with its price text, which the caller stores as a pair in
    /// the shop. Each button is made at the row's centre and switched off, so the six lie on top of
    /// one another until they are placed and shown. At 200 wide they take 1200 of the row's 1300.
    /// </summary>
    static (GameObject button, Text price) UpgradeButton(Transform row, string caption, CarUpgrades shop, System.Action<CarUpgrades> open)
    {
        var button = GarageUi.Button(caption.ToLowerInvariant() + " upgrade", row, caption, MenuUi.Half, Vector2.Zero, new Vector2(200f, 150f), MenuUi.neutral, 30);
        var captionRect = button.transform.Find("caption")!.GetComponent<RectTransform>()!;
        // The caption was stretched over the whole button. Raising its lower anchor to the middle,
        // with no offset, keeps it in the top half (75 to 150) and leaves the lower half to the
        // price, which takes 14 to 64.
        captionRect.anchorMin = new Vector2(0f, 0.5f);
        captionRect.offsetMin = new Vector2(0f, 0f);
        button.onClick.Add(shop, open);
        var price = GarageUi.Label("price", button.transform, "", 32, MenuUi.accent, TextAnchor.MiddleCenter, MenuUi.bottom, new Vector2(0f, 14f), new Vector2(190f, 50f), bold: true);
        // Paint levels show their colour here (the shop fills it in on each level's button).
        var swatch = GarageUi.Box(CarUpgrades.swatchName, button.transform, MenuUi.top, new Vector2(0f, -12f), new Vector2(176f, 64f), Color.white);
        // The swatch covers the half where the caption stands, so it stays off unless a button has
        // a colour to show.
        swatch.SetActive(false);
        button.gameObject.SetActive(false);
        return (button.gameObject, price);
    }
}
