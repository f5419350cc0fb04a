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

    /// <summary>Builds the canvas with its UIManager_ and every object the race manager writes.</summary>
    public static UIManager_ Build()
    {
        var canvasObject = MenuUi.Screen(canvasName);
        var ui = canvasObject.AddComponent<UIManager_>();
        var root = canvasObject.transform;

        var readouts = MenuUi.Fill(readoutsName, root).transform;

        // Place, top left.
        var placeBox = MenuUi.Box("place panel", readouts, MenuUi.topLeft, MenuUi.topLeft, new Vector2(40f, -40f), new Vector2(300f, 170f), MenuUi.panel).transform;
        MenuUi.Label("place caption", placeBox, "POSITION", 30, MenuUi.dim, TextAnchor.UpperLeft, MenuUi.topLeft, MenuUi.topLeft, new Vector2(24f, -14f), new Vector2(260f, 40f));
        ui.curretPosition = MenuUi.Label("place", placeBox, "-", 88, MenuUi.ink, TextAnchor.LowerLeft, MenuUi.bottomLeft, MenuUi.bottomLeft, new Vector2(24f, 8f), new Vector2(260f, 110f), bold: true);

        // Speed, bottom centre: the corners belong to the touch controls.
        var speedBox = MenuUi.Box("speed panel", readouts, MenuUi.bottom, MenuUi.bottom, new Vector2(0f, 40f), new Vector2(340f, 170f), MenuUi.panel).transform;
        ui.kph = MenuUi.Label("speed", speedBox, "0", 96, MenuUi.ink, TextAnchor.LowerRight, MenuUi.bottomRight, MenuUi.bottomRight, new Vector2(-24f, 40f), new Vector2(300f, 120f), bold: true);
        MenuUi.Label("speed unit", speedBox, "km/h", 32, MenuUi.dim, TextAnchor.LowerRight, MenuUi.bottomRight, MenuUi.bottomRight, new Vector2(-24f, 10f), new Vector2(200f, 40f));

        // Count-down, centre.
        ui.timeLeftText = MenuUi.Label("count-down", readouts, "", 240, MenuUi.accent, TextAnchor.MiddleCenter, MenuUi.Half, MenuUi.Half, new Vector2(0f, 80f), new Vector2(900f, 320f), bold: true);
        ui.timeLeftText.gameObject.AddComponent<Outline>().effectDistance = new Vector2(4f, -4f);

        // Standings: backdrop first so the rows draw over it.
        var backdrop = MenuUi.Box("standings backdrop", root, MenuUi.Half, MenuUi.Half, Vector2.Zero, new Vector2(820f, 520f), MenuUi.panel).gameObject;
        MenuUi.Label("standings title", backdrop.transform, "STANDINGS", 40, MenuUi.accent, TextAnchor.UpperCenter, MenuUi.top, MenuUi.top, new Vector2(0f, -18f), new Vector2(700f, 56f), bold: true);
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
        var row = MenuUi.Box("standings row", templates.transform, MenuUi.Half, MenuUi.Half, Vector2.Zero, new Vector2(740f, 44f), new Color(1f, 1f, 1f, 0.1f)).gameObject;
        MenuUi.Label("vehicle name", row.transform, "", 32, MenuUi.ink, TextAnchor.MiddleLeft, MenuUi.left, MenuUi.left, new Vector2(placeColumn, 0f), new Vector2(420f, 44f));
        MenuUi.Label("vehicle node", row.transform, "", 28, MenuUi.accent, TextAnchor.MiddleRight, MenuUi.right, MenuUi.right, new Vector2(-20f, 0f), new Vector2(240f, 44f));
        row.SetActive(false);
        ui.uiList = row;

        ui.raceWinPanel = ResultPanel("race win panel", root, "YOU WIN!", "First over the line", MenuUi.win, out var winButtons);
        ui.raceFailedPanel = ResultPanel("race failed panel", root, "RACE LOST", "Another car crossed the line first", MenuUi.fail, out var failButtons);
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
        var pauseButton = MenuUi.Button(pauseButtonName, readouts, "II", MenuUi.topRight, MenuUi.topRight, new Vector2(-40f, -40f), new Vector2(150f, 130f), MenuUi.panel, fontSize: 64);
        // The arrow keys drive while racing: they must not bring the focus to this button.
        pauseButton.navigation = Navigation.None;
        pauseButton.onClick.Add(ui, static x => x.Paused());
        pauseButton.onClick.Add(ui, static x => x.TimeScale(0f));

        // The panel takes the pointer, so nothing under it (touch buttons, the pause button) can be pressed.
        var pause = MenuUi.Fill("pause panel", root, new Color(0f, 0f, 0f, 0.6f), blocks: true);
        MenuUi.Label("pause title", pause.transform, "PAUSED", 110, MenuUi.ink, TextAnchor.MiddleCenter, MenuUi.Half, MenuUi.Half, new Vector2(0f, 340f), new Vector2(800f, 150f), bold: true);
        var pauseButtons = pause.transform;
        var resume = MenuUi.Button(resumeName, pauseButtons, "RESUME", MenuUi.Half, MenuUi.Half, new Vector2(0f, 150f), new Vector2(560f, 120f), MenuUi.accent, MenuUi.panelSolid, fontSize: 48);
        resume.onClick.Add(pause, static p => p.SetActive(false));
        resume.onClick.Add(ui, static x => x.TimeScale(1f));
        resume.onClick.Add(ui, static x => x.Resume());
        MenuUi.Button(restartName, pauseButtons, "RESTART", MenuUi.Half, MenuUi.Half, new Vector2(0f, 10f), new Vector2(560f, 120f), fontSize: 48)
            .onClick.Add(ui, static x => x.Restart());
        MenuUi.Button(menuName, pauseButtons, "MAIN MENU", MenuUi.Half, MenuUi.Half, new Vector2(0f, -130f), new Vector2(560f, 120f), fontSize: 48)
            .onClick.Add(ui, static x => x.MainMenu());
        MenuUi.Button(rateName, pauseButtons, "RATE US", MenuUi.Half, MenuUi.Half, new Vector2(0f, -250f), new Vector2(300f, 80f), fontSize: 32)
            .onClick.Add(ui, static x => x.RateUs());
        MenuUi.Label("pause hint", pause.transform, "Esc to resume", 30, MenuUi.dim, TextAnchor.MiddleCenter, MenuUi.Half, MenuUi.Half, new Vector2(0f, 255f), new Vector2(800f, 50f));
        pause.SetActive(false);
        ui.pausePanel = pause;
        UIManager_.storePageUrl = FrontendLinks.storePage;

        // Takes every press while the next scene loads.
        var loading = MenuUi.Fill("loading", root, new Color(0.02f, 0.02f, 0.04f, 0.94f), blocks: true);
        ui.LoadingText = MenuUi.Label("loading text", loading.transform, "LOADING", 56, MenuUi.ink, TextAnchor.MiddleCenter, MenuUi.Half, MenuUi.Half, new Vector2(0f, 40f), new Vector2(800f, 80f), bold: true);
        ui.LoadingSlider = MenuUi.Bar("loading bar", loading.transform, MenuUi.Half, new Vector2(0f, -40f), new Vector2(900f, 26f));
        loading.SetActive(false);
        ui.Loading = loading;

        var keys = canvasObject.AddComponent<PauseKey>();
        keys.pauseButton = pauseButton;
        keys.resumeButton = resume;
        keys.blockers = new[] { loading, winPanel, failPanel };

        // The touch controls go with the readouts at the finish; the layout the menu chose shows on the first frame.
        ui.control = MenuUi.Fill(controlName, readouts);
        ui.control.AddComponent<TouchControlRig>();
        ui.controls = TouchLayouts.Build(ui.control.transform);
        return ui;
    }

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
        backdrop.pivot = MenuUi.top;
        backdrop.anchoredPosition = new Vector2(0f, backdropTop);
        backdrop.sizeDelta = new Vector2(backdrop.sizeDelta.X, titleBand + rowPitch * cars + bottomPad);
        // The top row (the leader) is the last one built: its centre half a pitch under the title band.
        var leaderY = backdropTop - titleBand - rowPitch * 0.5f;
        folder.anchoredPosition = new Vector2(0f, leaderY - firstRowY - rowPitch * (cars - 1));
        var places = ui.backImage.transform.Find(placesName);
        if (places is not null) EngineObject.Destroy(places.gameObject);
        var column = MenuUi.Fill(placesName, ui.backImage.transform).transform;
        var rowLeft = (backdrop.sizeDelta.X - RowWidth(ui)) * 0.5f;
        for (var place = 1; place <= cars; place++)
        {
            MenuUi.Label("place " + place, column, place.ToString(System.Globalization.CultureInfo.InvariantCulture), 32, MenuUi.accent, TextAnchor.MiddleLeft, MenuUi.topLeft, MenuUi.left, new Vector2(rowLeft + 20f, -(titleBand + rowPitch * (place - 0.5f))), new Vector2(placeColumn - 24f, 44f));
        }
    }

    public const string placesName = "places";

    static float RowWidth(UIManager_ ui) => ui.uiList?.GetComponent<RectTransform>()?.sizeDelta.X ?? 740f;

    /// <summary>A full-screen result panel: its banner at the top, a row of three buttons at the bottom.</summary>
    static GameObject ResultPanel(string name, Transform parent, string title, string subtitle, Color color, out Transform buttons)
    {
        var panelObject = MenuUi.Fill(name, parent);
        var banner = MenuUi.Box("banner", panelObject.transform, MenuUi.top, MenuUi.top, new Vector2(0f, -60f), new Vector2(820f, 170f), color).gameObject;
        MenuUi.Label("title", banner.transform, title, 96, MenuUi.ink, TextAnchor.MiddleCenter, MenuUi.Half, MenuUi.Half, new Vector2(0f, 22f), new Vector2(800f, 110f), bold: true);
        MenuUi.Label("subtitle", banner.transform, subtitle, 32, MenuUi.ink, TextAnchor.MiddleCenter, MenuUi.Half, MenuUi.Half, new Vector2(0f, -52f), new Vector2(800f, 44f));
        buttons = MenuUi.Fill("buttons", panelObject.transform).transform;
        panelObject.SetActive(false);
        return panelObject;
    }

    // Three buttons side by side, centred at the bottom of the screen.
    static Button PanelButton(Transform row, string name, string caption, int slot, Color? fill = null, Color? text = null)
        => MenuUi.Button(name, row, caption, MenuUi.bottom, MenuUi.bottom, new Vector2((slot - 1) * 440f, 70f), new Vector2(400f, 120f), fill, text, fontSize: 44);
}
