using System.Numerics;
using Redline.Engine;
using Redline.Game;

namespace Redline.Content;

/// <summary>
/// The race HUD of the gameplay scene, laid out on a 1920×1080 reference canvas so it reads at 1280×720: the
/// place top left, the speed in km/h bottom centre, the count-down big in the centre, the pause button top right,
/// the chosen touch-control layout in the bottom corners, and after the finish
/// the standings (leader on top) on a backdrop with the win or fail banner above it.
/// </summary>
public static class Hud
{
    public const string canvasName = "HUD";
    public const string readoutsName = "race readouts";
    public const string controlName = "touch controls";
    public const string pauseButtonName = "pause button";
    public const string resumeName = "resume";
    public const string restartName = "restart";
    public const string nextName = "next";
    public const string menuName = "main menu";
    public const string skipName = "skip level";
    public const string rateName = "rate us";

    // Opaque enough that barriers and kerbs do not show through the readouts.
    static readonly Color panel = new(0.04f, 0.05f, 0.08f, 0.8f);
    static readonly Color ink = Color.white;
    static readonly Color accent = new(1f, 0.78f, 0.18f, 1f);
    static readonly Color dim = new(0.75f, 0.78f, 0.85f, 1f);
    static readonly Color win = new(0.16f, 0.62f, 0.3f, 0.92f);
    static readonly Color fail = new(0.72f, 0.16f, 0.14f, 0.92f);

    /// <summary>Builds the canvas with its UIManager_ and every object the race manager writes.</summary>
    public static UIManager_ Build()
    {
        var canvasObject = new GameObject(canvasName);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.referenceResolution = new Vector2(1920f, 1080f);
        canvas.matchWidthOrHeight = 0.5f;
        canvasObject.AddComponent<RectTransform>().Stretch();
        var ui = canvasObject.AddComponent<UIManager_>();
        var root = canvasObject.transform;

        var readouts = Group(readoutsName, root).transform;

        // Place, top left.
        var placeBox = Box("place panel", readouts, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(40f, -40f), new Vector2(300f, 170f), panel).transform;
        Label("place caption", placeBox, "POSITION", 30, dim, TextAnchor.UpperLeft, new Vector2(24f, -14f), new Vector2(260f, 40f), new Vector2(0f, 1f));
        ui.curretPosition = Label("place", placeBox, "-", 88, ink, TextAnchor.LowerLeft, new Vector2(24f, 8f), new Vector2(260f, 110f), new Vector2(0f, 0f), bold: true);

        // Speed, bottom centre: the corners belong to the touch controls.
        var speedBox = Box("speed panel", readouts, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(340f, 170f), panel).transform;
        ui.kph = Label("speed", speedBox, "0", 96, ink, TextAnchor.LowerRight, new Vector2(-24f, 40f), new Vector2(300f, 120f), new Vector2(1f, 0f), bold: true);
        Label("speed unit", speedBox, "km/h", 32, dim, TextAnchor.LowerRight, new Vector2(-24f, 10f), new Vector2(200f, 40f), new Vector2(1f, 0f));

        // Count-down, centre.
        ui.timeLeftText = Label("count-down", readouts, "", 240, accent, TextAnchor.MiddleCenter, new Vector2(0f, 80f), new Vector2(900f, 320f), new Vector2(0.5f, 0.5f), bold: true);
        ui.timeLeftText.gameObject.AddComponent<Outline>().effectDistance = new Vector2(4f, -4f);

        // Standings: backdrop first so the rows draw over it.
        var backdrop = Box("standings backdrop", root, Half, Half, Half, Vector2.Zero, new Vector2(820f, 520f), panel);
        Label("standings title", backdrop.transform, "STANDINGS", 40, accent, TextAnchor.UpperCenter, new Vector2(0f, -18f), new Vector2(700f, 56f), new Vector2(0.5f, 1f), bold: true);
        backdrop.SetActive(false);
        ui.backImage = backdrop;

        var folder = new GameObject("standings", root);
        var folderRect = folder.AddComponent<RectTransform>();
        // Rows stand from y = -112 upwards (50 apart): up to six cars fit under the title.
        folderRect.anchoredPosition = new Vector2(0f, 20f);
        folderRect.sizeDelta = new Vector2(760f, 400f);
        ui.uiListFolder = folder;

        // The row template waits under a switched-off holder: showing it shows its copies, not itself.
        var templates = new GameObject("templates", root);
        templates.SetActive(false);
        var row = Box("standings row", templates.transform, Half, Half, Half, Vector2.Zero, new Vector2(740f, 44f), new Color(1f, 1f, 1f, 0.1f));
        Label("vehicle name", row.transform, "", 32, ink, TextAnchor.MiddleLeft, new Vector2(placeColumn, 0f), new Vector2(420f, 44f), new Vector2(0f, 0.5f), anchor: new Vector2(0f, 0.5f));
        Label("vehicle node", row.transform, "", 28, accent, TextAnchor.MiddleRight, new Vector2(-20f, 0f), new Vector2(240f, 44f), new Vector2(1f, 0.5f), anchor: new Vector2(1f, 0.5f));
        row.SetActive(false);
        ui.uiList = row;

        ui.raceWinPanel = ResultPanel("race win panel", root, "YOU WIN!", "First over the line", win, out var winButtons);
        ui.raceFailedPanel = ResultPanel("race failed panel", root, "RACE LOST", "Another car crossed the line first", fail, out var failButtons);
        var winPanel = ui.raceWinPanel;
        var failPanel = ui.raceFailedPanel;
        PanelButton(winButtons, nextName, "NEXT RACE", 0, MenuUi.accent, MenuUi.panelSolid).onClick.Add(ui, static x => x.Next());
        PanelButton(winButtons, restartName, "RESTART", 1).onClick.Add(ui, static x => x.Restart());
        PanelButton(winButtons, menuName, "MAIN MENU", 2).onClick.Add(ui, static x => x.MainMenu());
        PanelButton(failButtons, restartName, "RESTART", 0, MenuUi.accent, MenuUi.panelSolid).onClick.Add(ui, static x => x.Restart());
        var skip = PanelButton(failButtons, skipName, "SKIP LEVEL", 1);
        // The fail panel makes way for the win panel the skip shows.
        skip.onClick.Add(failPanel, static p => p.SetActive(false));
        skip.onClick.Add(ui, static x => x.SkipLevel());
        PanelButton(failButtons, menuName, "MAIN MENU", 2).onClick.Add(ui, static x => x.MainMenu());

        // Pause: a button top right while racing (it goes with the readouts at the finish), the panel over all.
        var pauseButton = MenuUi.Button(pauseButtonName, readouts, "II", new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-40f, -40f), new Vector2(150f, 130f), panel, fontSize: 64);
        pauseButton.onClick.Add(ui, static x => x.Paused());
        pauseButton.onClick.Add(ui, static x => x.TimeScale(0f));

        var pause = Box("pause panel", root, Vector2.Zero, Vector2.One, Half, Vector2.Zero, Vector2.Zero, new Color(0f, 0f, 0f, 0.6f));
        // The panel takes the pointer, so nothing under it (touch buttons, the pause button) can be pressed.
        pause.GetComponent<Image>()!.raycastTarget = true;
        Label("pause title", pause.transform, "PAUSED", 110, ink, TextAnchor.MiddleCenter, new Vector2(0f, 340f), new Vector2(800f, 150f), Half, bold: true);
        var pauseButtons = pause.transform;
        var resume = MenuUi.Button(resumeName, pauseButtons, "RESUME", Half, Half, new Vector2(0f, 150f), new Vector2(560f, 120f), MenuUi.accent, MenuUi.panelSolid, fontSize: 48);
        resume.onClick.Add(pause, static p => p.SetActive(false));
        resume.onClick.Add(ui, static x => x.TimeScale(1f));
        resume.onClick.Add(ui, static x => x.Resume());
        MenuUi.Button(restartName, pauseButtons, "RESTART", Half, Half, new Vector2(0f, 10f), new Vector2(560f, 120f), fontSize: 48)
            .onClick.Add(ui, static x => x.Restart());
        MenuUi.Button(menuName, pauseButtons, "MAIN MENU", Half, Half, new Vector2(0f, -130f), new Vector2(560f, 120f), fontSize: 48)
            .onClick.Add(ui, static x => x.MainMenu());
        MenuUi.Button(rateName, pauseButtons, "RATE US", Half, Half, new Vector2(0f, -250f), new Vector2(300f, 80f), fontSize: 32)
            .onClick.Add(ui, static x => x.RateUs());
        Label("pause hint", pause.transform, "Esc to resume", 30, dim, TextAnchor.MiddleCenter, new Vector2(0f, 255f), new Vector2(800f, 50f), Half);
        pause.SetActive(false);
        ui.pausePanel = pause;
        UIManager_.storePageUrl = FrontendLinks.storePage;

        var loading = Box("loading", root, Vector2.Zero, Vector2.One, Half, Vector2.Zero, Vector2.Zero, new Color(0.02f, 0.02f, 0.04f, 0.94f));
        // Takes every press while the next scene loads.
        loading.GetComponent<Image>()!.raycastTarget = true;
        ui.LoadingText = Label("loading text", loading.transform, "LOADING", 56, ink, TextAnchor.MiddleCenter, new Vector2(0f, 40f), new Vector2(800f, 80f), Half, bold: true);
        ui.LoadingSlider = MenuUi.Bar("loading bar", loading.transform, Half, new Vector2(0f, -40f), new Vector2(900f, 26f));
        loading.SetActive(false);
        ui.Loading = loading;

        var keys = canvasObject.AddComponent<PauseKey>();
        keys.pauseButton = pauseButton;
        keys.resumeButton = resume;
        keys.blockers = new[] { loading, winPanel, failPanel };

        // The touch controls go with the readouts at the finish; the layout the menu chose shows on the first frame.
        ui.control = Group(controlName, readouts);
        ui.control.AddComponent<TouchControlRig>();
        ui.controls = TouchLayouts.Build(ui.control.transform);
        return ui;
    }

    static Vector2 Half => new(0.5f, 0.5f);

    // Standings geometry, reference units: the backdrop hangs from just under the result banner, the title
    // takes its top, the rows follow one per 50 units (the race manager's spacing, from y = -112 in the folder).
    const float backdropTop = 280f;
    const float titleBand = 80f;
    const float rowPitch = 50f;
    const float bottomPad = 30f;
    const float firstRowY = -112f;
    const float placeColumn = 76f;

    /// <summary>
    /// Sizes the standings to the race's <paramref name="cars"/>: the backdrop closes round the rows, the leader
    /// sits under the title, and each row's place stands in a column on the backdrop, 1 at the top.
    /// </summary>
    public static void FitStandings(UIManager_ ui, int cars)
    {
        if (cars < 1 || ui.backImage is null || ui.uiListFolder is null) return;
        var backdrop = ui.backImage.GetComponent<RectTransform>();
        var folder = ui.uiListFolder.GetComponent<RectTransform>();
        if (backdrop is null || folder is null) return;
        backdrop.pivot = new Vector2(0.5f, 1f);
        backdrop.anchoredPosition = new Vector2(0f, backdropTop);
        backdrop.sizeDelta = new Vector2(backdrop.sizeDelta.X, titleBand + rowPitch * cars + bottomPad);
        // The top row (the leader) is the last one built: its centre half a pitch under the title band.
        var leaderY = backdropTop - titleBand - rowPitch * 0.5f;
        folder.anchoredPosition = new Vector2(0f, leaderY - firstRowY - rowPitch * (cars - 1));
        var places = ui.backImage.transform.Find(placesName);
        if (places is not null) EngineObject.Destroy(places.gameObject);
        var column = Group(placesName, ui.backImage.transform).transform;
        var rowLeft = (backdrop.sizeDelta.X - RowWidth(ui)) * 0.5f;
        for (var place = 1; place <= cars; place++)
        {
            Label("place " + place, column, place.ToString(System.Globalization.CultureInfo.InvariantCulture), 32, accent, TextAnchor.MiddleLeft,
                new Vector2(rowLeft + 20f, -(titleBand + rowPitch * (place - 0.5f))), new Vector2(placeColumn - 24f, 44f), new Vector2(0f, 0.5f), anchor: new Vector2(0f, 1f));
        }
    }

    public const string placesName = "places";

    static float RowWidth(UIManager_ ui) => ui.uiList?.GetComponent<RectTransform>()?.sizeDelta.X ?? 740f;

    static GameObject Group(string name, Transform parent)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>().Stretch();
        return go;
    }

    static GameObject Box(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size, Color color)
    {
        var go = new GameObject(name, parent);
        var rect = go.AddComponent<RectTransform>();
        rect.anchorMin = anchorMin;
        rect.anchorMax = anchorMax;
        rect.pivot = pivot;
        rect.anchoredPosition = position;
        rect.sizeDelta = size;
        var image = go.AddComponent<Image>();
        image.color = color;
        image.raycastTarget = false;
        return go;
    }

    static Text Label(string name, Transform parent, string text, int size, Color color, TextAnchor alignment,
        Vector2 position, Vector2 box, Vector2 pivot, bool bold = false, Vector2? anchor = null)
    {
        var go = new GameObject(name, parent);
        var rect = go.AddComponent<RectTransform>();
        rect.anchorMin = anchor ?? pivot;
        rect.anchorMax = anchor ?? pivot;
        rect.pivot = pivot;
        rect.anchoredPosition = position;
        rect.sizeDelta = box;
        var label = go.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.alignment = alignment;
        label.bold = bold;
        label.wrap = false;
        label.raycastTarget = false;
        return label;
    }

    /// <summary>A full-screen result panel: its banner at the top, a row of three buttons at the bottom.</summary>
    static GameObject ResultPanel(string name, Transform parent, string title, string subtitle, Color color, out Transform buttons)
    {
        var panelObject = Group(name, parent);
        var banner = Box("banner", panelObject.transform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(820f, 170f), color);
        Label("title", banner.transform, title, 96, ink, TextAnchor.MiddleCenter, new Vector2(0f, 22f), new Vector2(800f, 110f), Half, bold: true);
        Label("subtitle", banner.transform, subtitle, 32, ink, TextAnchor.MiddleCenter, new Vector2(0f, -52f), new Vector2(800f, 44f), Half);
        buttons = Group("buttons", panelObject.transform).transform;
        panelObject.SetActive(false);
        return panelObject;
    }

    // Three buttons side by side, centred at the bottom of the screen.
    static Button PanelButton(Transform row, string name, string caption, int slot, Color? fill = null, Color? text = null)
        => MenuUi.Button(name, row, caption, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2((slot - 1) * 440f, 70f), new Vector2(400f, 120f), fill, text, fontSize: 44);
}
