using System;
using System.Numerics;
using Redline.Engine;

namespace Redline.Content.Scenes;

/// <summary>
/// The race HUD of the gameplay scene, laid out on a 1920×1080 reference canvas so it reads from 1024×768 to
/// 3840×2160: the place top left; the race clock, the best time, the way to go and a progress bar top centre;
/// the pause button and the track map with every car's dot top right; speed, gear, a rev bar and the nitro
/// reserve bottom centre; the count-down and the wrong-way warning in the middle; the chosen touch-control
/// layout in the bottom corners (the key names, for a player who never picked one). After the finish the
/// standings (leader on top, the player's row highlighted) stand on a backdrop between the win, fail or skip
/// banner and the line of cash, balance and best time, over the panel's row of buttons.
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
    public const string giveUpName = "give up";
    public const string lapPanelName = "lap panel";
    public const string fadeName = "recovery fade";
    /// <summary>Width of the speed cluster, reference units: it fits between the touch pads at 1024×768.</summary>
    const float clusterWidth = 560f;

    /// <summary>Builds the canvas with its UIManager_ and every object the race manager writes.</summary>
    public static UIManager_ Build()
    {
        var canvasObject = MenuUi.Screen(canvasName);
        var ui = canvasObject.AddComponent<UIManager_>();
        var root = canvasObject.transform;

        // The recovery's fade darkens the road under the readouts, which stay readable.
        var fade = MenuUi.Fill(fadeName, root, new Color(0f, 0f, 0f, 0f)).GetComponent<Image>()!;
        fade.enabled = false;

        var readouts = MenuUi.Fill(readoutsName, root).transform;
        var live = canvasObject.AddComponent<RaceHud>();
        live.fade = fade;

        // Place, top left.
        var placePanel = MenuUi.Box("place panel", readouts, MenuUi.topLeft, MenuUi.topLeft, new Vector2(40f, -40f), new Vector2(300f, 170f), MenuUi.panel);
        HudShapes.Slant(placePanel);
        placePanel.gameObject.AddComponent<Readout>();
        var placeBox = placePanel.transform;
        MenuUi.Label("place caption", placeBox, "POSITION", 30, MenuUi.dim, TextAnchor.UpperLeft, MenuUi.topLeft, MenuUi.topLeft, new Vector2(24f, -14f), new Vector2(260f, 40f));
        ui.curretPosition = MenuUi.Label("place", placeBox, "-", 88, MenuUi.ink, TextAnchor.LowerLeft, MenuUi.bottomLeft, MenuUi.bottomLeft, new Vector2(24f, 8f), new Vector2(260f, 110f), bold: true);

        // Laps, under the place: the lap under way and the lap times, outside the career's one-lap races.
        var lapBox = MenuUi.Box(lapPanelName, readouts, MenuUi.topLeft, MenuUi.topLeft, new Vector2(40f, -226f), new Vector2(300f, 170f), MenuUi.panel).gameObject;
        live.lap = MenuUi.Label("lap", lapBox.transform, "LAP 1/1", 44, MenuUi.ink, TextAnchor.UpperLeft, MenuUi.topLeft, MenuUi.topLeft, new Vector2(24f, -10f), new Vector2(260f, 56f), bold: true);
        live.lapTimes = MenuUi.Label("lap times", lapBox.transform, "", 26, MenuUi.dim, TextAnchor.UpperLeft, MenuUi.topLeft, MenuUi.topLeft, new Vector2(24f, -66f), new Vector2(260f, 100f));
        lapBox.AddComponent<Readout>();
        live.lapPanel = lapBox;
        lapBox.SetActive(false);

        // Clock, best time, the way to go and the progress bar, top centre.
        var timingPanel = MenuUi.Box("timing panel", readouts, MenuUi.top, MenuUi.top, new Vector2(0f, -40f), new Vector2(560f, 170f), MenuUi.panel);
        HudShapes.Slant(timingPanel);
        timingPanel.gameObject.AddComponent<Readout>();
        var timing = timingPanel.transform;
        live.clock = MenuUi.Label("race clock", timing, RaceClock.Text(0f), 72, MenuUi.ink, TextAnchor.MiddleCenter, MenuUi.top, MenuUi.top, new Vector2(0f, -8f), new Vector2(520f, 86f), bold: true);
        live.bestTime = MenuUi.Label("best time", timing, RaceRecords.bestCaption + RaceClock.noTime, 28, MenuUi.dim, TextAnchor.MiddleLeft, MenuUi.bottomLeft, MenuUi.bottomLeft, new Vector2(24f, 34f), new Vector2(260f, 40f));
        // The slant brings the panel's right edge in toward its foot: the way to go keeps clear of it.
        live.toGo = MenuUi.Label("to go", timing, "", 28, MenuUi.dim, TextAnchor.MiddleRight, MenuUi.bottomRight, MenuUi.bottomRight, new Vector2(-60f, 34f), new Vector2(260f, 40f));
        MenuUi.Box("progress track", timing, MenuUi.bottom, MenuUi.bottom, new Vector2(0f, 16f), new Vector2(512f, 14f), new Color(1f, 1f, 1f, 0.14f));
        live.progressBar = FillBar("progress", timing, MenuUi.bottom, new Vector2(0f, 23f), new Vector2(512f, 14f), MenuUi.accent, FillMethod.Horizontal);

        // The map of the track with the cars' dots, under the pause button: the outlined loop alone, no box round it.
        var mapBox = MenuUi.Box("map panel", readouts, MenuUi.topRight, MenuUi.topRight, new Vector2(-40f, -190f), new Vector2(320f, 320f), new Color(0f, 0f, 0f, 0f)).transform;
        // A wide, short window has no height for the map above the pedals: it stands beside the pause button.
        MenuUi.Wide(mapBox, MenuUi.topRight, MenuUi.topRight, new Vector2(-210f, -40f), new Vector2(320f, 320f));
        live.minimap = MenuUi.Box("minimap", mapBox, MenuUi.Half, MenuUi.Half, Vector2.Zero, new Vector2(296f, 296f), Color.white);
        live.minimap.gameObject.AddComponent<Readout>();

        // Speed, gear, revs and nitro, bottom centre: the corners belong to the touch controls.
        var speedPanel = MenuUi.Box("speed panel", readouts, MenuUi.bottom, MenuUi.bottom, new Vector2(0f, 40f), new Vector2(clusterWidth, 200f), MenuUi.panel);
        HudShapes.Slant(speedPanel);
        speedPanel.gameObject.AddComponent<Readout>();
        var speedBox = speedPanel.transform;
        MenuUi.Box("rev track", speedBox, MenuUi.top, MenuUi.top, new Vector2(-20f, -16f), new Vector2(clusterWidth - 88f, 16f), new Color(1f, 1f, 1f, 0.14f));
        live.revBar = FillBar("revs", speedBox, MenuUi.top, new Vector2(-20f, -24f), new Vector2(clusterWidth - 88f, 16f), RaceHud.revColor, FillMethod.Horizontal);
        ui.kph = MenuUi.Label("speed", speedBox, "0", 96, MenuUi.ink, TextAnchor.LowerRight, MenuUi.bottomLeft, MenuUi.bottomLeft, new Vector2(20f, 44f), new Vector2(270f, 120f), bold: true);
        MenuUi.Label("speed unit", speedBox, "km/h", 30, MenuUi.dim, TextAnchor.LowerRight, MenuUi.bottomLeft, MenuUi.bottomLeft, new Vector2(20f, 12f), new Vector2(270f, 40f));
        live.gear = MenuUi.Label("gear", speedBox, "1", 96, MenuUi.accent, TextAnchor.LowerCenter, MenuUi.bottomLeft, MenuUi.bottomLeft, new Vector2(310f, 44f), new Vector2(120f, 120f), bold: true);
        MenuUi.Label("gear caption", speedBox, "GEAR", 26, MenuUi.dim, TextAnchor.LowerCenter, MenuUi.bottomLeft, MenuUi.bottomLeft, new Vector2(310f, 12f), new Vector2(120f, 40f));
        MenuUi.Box("nitro track", speedBox, MenuUi.bottomRight, MenuUi.bottomRight, new Vector2(-28f, 52f), new Vector2(24f, 120f), new Color(1f, 1f, 1f, 0.14f));
        live.nitroBar = FillBar("nitro", speedBox, MenuUi.bottomRight, new Vector2(-40f, 112f), new Vector2(24f, 120f), new Color(0.3f, 0.62f, 1f, 1f), FillMethod.Vertical);
        MenuUi.Label("nitro caption", speedBox, "N2O", 24, MenuUi.dim, TextAnchor.LowerCenter, MenuUi.bottomRight, MenuUi.bottomRight, new Vector2(-8f, 12f), new Vector2(64f, 36f));

        // Notices (a saved screenshot) show over the road between the count-down and the speed: they hide no readout.
        var noticePlace = new GameObject("notice place", readouts);
        MenuUi.Place(noticePlace, MenuUi.bottom, MenuUi.Half, new Vector2(0f, 330f), new Vector2(900f, 90f));
        noticePlace.AddComponent<NoticePlace>();

        // Driving against the node order: a red banner over the road.
        var wrongWay = MenuUi.Box("wrong way", readouts, MenuUi.Half, MenuUi.Half, new Vector2(0f, 250f), new Vector2(640f, 120f), MenuUi.fail).gameObject;
        MenuUi.Label("wrong way text", wrongWay.transform, "WRONG WAY", 80, MenuUi.ink, TextAnchor.MiddleCenter, MenuUi.Half, MenuUi.Half, Vector2.Zero, new Vector2(620f, 110f), bold: true);
        wrongWay.SetActive(false);
        live.wrongWay = wrongWay;

        // Count-down, centre.
        ui.timeLeftText = MenuUi.Label("count-down", readouts, "", 240, MenuUi.accent, TextAnchor.MiddleCenter, MenuUi.Half, MenuUi.Half, new Vector2(0f, 80f), new Vector2(900f, 320f), bold: true);
        ui.timeLeftText.gameObject.AddComponent<Outline>().effectDistance = new Vector2(4f, -4f);

        // Standings: backdrop first so the rows draw over it.
        var backdrop = MenuUi.Box("standings backdrop", root, MenuUi.Half, MenuUi.Half, Vector2.Zero, new Vector2(820f, 520f), MenuUi.panel).gameObject;
        MenuUi.Label("standings title", backdrop.transform, "STANDINGS", 40, MenuUi.accent, TextAnchor.UpperCenter, MenuUi.top, MenuUi.top, new Vector2(0f, -14f), new Vector2(700f, 52f), bold: true);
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
        var row = MenuUi.Box("standings row", templates.transform, MenuUi.Half, MenuUi.Half, Vector2.Zero, new Vector2(740f, 44f), GameManager.rowColor).gameObject;
        MenuUi.Label("vehicle name", row.transform, "", 32, MenuUi.ink, TextAnchor.MiddleLeft, MenuUi.left, MenuUi.left, new Vector2(placeColumn, 0f), new Vector2(400f, 44f));
        MenuUi.Label("vehicle node", row.transform, "", 26, MenuUi.accent, TextAnchor.MiddleRight, MenuUi.right, MenuUi.right, new Vector2(-180f, 0f), new Vector2(120f, 44f));
        MenuUi.Label(GameManager.rowTimeName, row.transform, "", 30, MenuUi.ink, TextAnchor.MiddleRight, MenuUi.right, MenuUi.right, new Vector2(-20f, 0f), new Vector2(150f, 44f), bold: true);
        row.SetActive(false);
        ui.uiList = row;

        ui.raceWinPanel = ResultPanel("race win panel", root, "YOU WIN!", "First over the line", MenuUi.win);
        ui.raceFailedPanel = ResultPanel("race failed panel", root, "RACE LOST", "Another car crossed the line first", MenuUi.fail);
        ui.raceSkippedPanel = ResultPanel("race skipped panel", root, UIManager_.skippedTitle, "The next level is open", MenuUi.neutral);
        var winPanel = ui.raceWinPanel;
        var failPanel = ui.raceFailedPanel;
        var skippedPanel = ui.raceSkippedPanel;
        MainButton(AddResultButton(winPanel, nextName, "NEXT RACE", MenuUi.accent, MenuUi.panelSolid)).onClick.Add(ui, static x => x.Next());
        AddResultButton(winPanel, restartName, "RESTART").onClick.Add(ui, static x => x.Restart());
        AddResultButton(winPanel, menuName, "MAIN MENU").onClick.Add(ui, static x => x.MainMenu());
        MainButton(AddResultButton(failPanel, restartName, "RESTART", MenuUi.accent, MenuUi.panelSolid)).onClick.Add(ui, static x => x.Restart());
        var skip = AddResultButton(failPanel, skipName, UIManager_.skipLevelText);
        ui.skipCaption = skip.transform.Find("caption")?.GetComponent<Text>();
        // The fail panel makes way for the skip panel.
        skip.onClick.Add(failPanel, static p => p.SetActive(false));
        skip.onClick.Add(ui, static x => x.SkipLevel());
        AddResultButton(failPanel, menuName, "MAIN MENU").onClick.Add(ui, static x => x.MainMenu());
        MainButton(AddResultButton(skippedPanel, nextName, "NEXT RACE", MenuUi.accent, MenuUi.panelSolid)).onClick.Add(ui, static x => x.Next());
        AddResultButton(skippedPanel, restartName, "RESTART").onClick.Add(ui, static x => x.Restart());
        AddResultButton(skippedPanel, menuName, "MAIN MENU").onClick.Add(ui, static x => x.MainMenu());

        // Pause: a button top right while racing (it goes with the readouts at the finish), the panel over all.
        var pauseButton = MenuUi.Button(pauseButtonName, readouts, "II", MenuUi.topRight, MenuUi.topRight, new Vector2(-40f, -40f), new Vector2(150f, 130f), MenuUi.panel, fontSize: 64);
        // The arrow keys drive while racing: they must not bring the focus to this button.
        pauseButton.navigation = Navigation.None;
        // Lighter than the other panels, so it still shows against a night sky.
        if (pauseButton.GetComponent<Image>() is { } pauseShape)
        {
            pauseShape.color = MenuUi.button;
            HudShapes.Slant(pauseShape);
        }
        pauseButton.onClick.Add(ui, static x => x.Paused());
        pauseButton.onClick.Add(ui, static x => x.TimeScale(0f));

        // The panel takes the pointer, so nothing under it (touch buttons, the pause button) can be pressed.
        var pause = MenuUi.Fill("pause panel", root, new Color(0f, 0f, 0f, 0.6f), blocks: true);
        // A card under the title and buttons, so the race's readouts behind never show through the words.
        MenuUi.Box("pause card", pause.transform, MenuUi.Half, MenuUi.Half, new Vector2(0f, 85f), new Vector2(720f, 830f), MenuUi.panelSolid);
        MenuUi.Label("pause title", pause.transform, "PAUSED", 110, MenuUi.ink, TextAnchor.MiddleCenter, MenuUi.Half, MenuUi.Half, new Vector2(0f, 340f), new Vector2(800f, 150f), bold: true);
        var pauseButtons = pause.transform;
        var resume = MenuUi.Button(resumeName, pauseButtons, "RESUME", MenuUi.Half, MenuUi.Half, new Vector2(0f, 150f), new Vector2(560f, 120f), MenuUi.accent, MenuUi.panelSolid, fontSize: 48);
        resume.submitsOnEnter = true;
        resume.onClick.Add(pause, static p => p.SetActive(false));
        resume.onClick.Add(ui, static x => x.TimeScale(1f));
        resume.onClick.Add(ui, static x => x.Resume());
        MenuUi.Button(restartName, pauseButtons, "RESTART", MenuUi.Half, MenuUi.Half, new Vector2(0f, 10f), new Vector2(560f, 120f), fontSize: 48)
            .onClick.Add(ui, static x => x.Restart());
        MenuUi.Button(menuName, pauseButtons, "MAIN MENU", MenuUi.Half, MenuUi.Half, new Vector2(0f, -130f), new Vector2(560f, 120f), fontSize: 48)
            .onClick.Add(ui, static x => x.MainMenu());
        var rateUs = MenuUi.Button(rateName, pauseButtons, "RATE US", MenuUi.Half, MenuUi.Half, new Vector2(0f, -250f), new Vector2(300f, 80f), fontSize: 32);
        rateUs.onClick.Add(ui, static x => x.RateUs());
        live.rateUs = rateUs.GetComponent<RectTransform>();
        // Only a race that runs until the player is in can be given up; the race's HUD shows it there, beside
        // RATE US inside the card.
        live.giveUp = MenuUi.Button(giveUpName, pauseButtons, "GIVE UP", MenuUi.Half, MenuUi.Half, new Vector2(160f, -250f), new Vector2(300f, 80f), fontSize: 32).gameObject;
        live.giveUp.GetComponent<Button>()!.onClick.Add(ui, static x => x.GiveUp());
        live.giveUp.SetActive(false);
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
        keys.blockers = new[] { loading, winPanel, failPanel, skippedPanel };

        // The touch controls go with the readouts at the finish; the layout the menu chose shows on the first frame.
        ui.control = MenuUi.Fill(controlName, readouts);
        ui.control.AddComponent<TouchControlRig>();
        ui.controls = TouchLayouts.Build(ui.control.transform);
        return ui;
    }

    // Standings geometry, reference units: the backdrop hangs from the top of the screen just under the result
    // banner (so wide, short windows keep them apart), the title takes its top, the rows follow one per 50 units
    // (the race manager's spacing, from y = -112 in the folder).
    const float backdropTop = 190f;
    const float titleBand = 70f;
    const float rowPitch = 50f;
    const float bottomPad = 20f;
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
        backdrop.anchorMin = backdrop.anchorMax = MenuUi.top;
        backdrop.anchoredPosition = new Vector2(0f, -backdropTop);
        backdrop.sizeDelta = new Vector2(backdrop.sizeDelta.X, titleBand + rowPitch * cars + bottomPad);
        // The top row (the leader) is the last one built: its centre half a pitch under the title band.
        folder.anchorMin = folder.anchorMax = MenuUi.top;
        var leaderY = -backdropTop - titleBand - rowPitch * 0.5f;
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

    /// <summary>
    /// A full-screen result panel: its banner at the top, the line of cash, balance and best time above the
    /// buttons, and the row of buttons at the bottom (<see cref="AddResultButton"/> adds to it).
    /// </summary>
    static GameObject ResultPanel(string name, Transform parent, string title, string subtitle, Color color)
    {
        var panelObject = MenuUi.Fill(name, parent);
        var summary = panelObject.AddComponent<ResultSummary>();
        var banner = MenuUi.Box("banner", panelObject.transform, MenuUi.top, MenuUi.top, new Vector2(0f, -20f), new Vector2(1000f, 160f), color).gameObject;
        summary.title = MenuUi.Label("title", banner.transform, title, 96, MenuUi.ink, TextAnchor.MiddleCenter, MenuUi.Half, MenuUi.Half, new Vector2(0f, 20f), new Vector2(980f, 104f), bold: true);
        summary.subtitle = MenuUi.Label("subtitle", banner.transform, subtitle, 32, MenuUi.ink, TextAnchor.MiddleCenter, MenuUi.Half, MenuUi.Half, new Vector2(0f, -50f), new Vector2(980f, 44f));
        var strip = MenuUi.Box("details panel", panelObject.transform, MenuUi.bottom, MenuUi.bottom, new Vector2(0f, 214f), new Vector2(1180f, 70f), MenuUi.panel).transform;
        summary.details = MenuUi.Label("details", strip, "", 34, MenuUi.ink, TextAnchor.MiddleCenter, MenuUi.Half, MenuUi.Half, Vector2.Zero, new Vector2(1160f, 64f), bold: true);
        MenuUi.Fill(buttonsName, panelObject.transform);
        panelObject.SetActive(false);
        return panelObject;
    }

    public const string buttonsName = "buttons";
    const float buttonGap = 40f;
    // The row keeps inside the narrowest window's width (1024×768 is 1662 reference units wide).
    const float buttonRowWidth = 1560f;

    /// <summary>Marks the panel's amber button as the one Enter presses while no focus is shown.</summary>
    static Button MainButton(Button button)
    {
        button.submitsOnEnter = true;
        return button;
    }

    /// <summary>
    /// Adds a button to the end of a result panel's row and spaces the whole row again, centred at the bottom
    /// of the screen: up to three at full width, more share the row.
    /// </summary>
    public static Button AddResultButton(GameObject panel, string name, string caption, Color? fill = null, Color? text = null)
    {
        var row = panel.transform.Find(buttonsName) ?? MenuUi.Fill(buttonsName, panel.transform).transform;
        var button = MenuUi.Button(name, row, caption, MenuUi.bottom, MenuUi.bottom, Vector2.Zero, new Vector2(400f, 120f), fill, text, fontSize: 44);
        var count = row.childCount;
        var width = MathF.Min(400f, (buttonRowWidth - buttonGap * (count - 1)) / count);
        var start = -(width * count + buttonGap * (count - 1)) * 0.5f + width * 0.5f;
        for (var i = 0; i < count; i++)
        {
            var rect = row.GetChild(i).GetComponent<RectTransform>();
            if (rect is null) continue;
            rect.sizeDelta = new Vector2(width, 120f);
            rect.anchoredPosition = new Vector2(start + i * (width + buttonGap), 70f);
            var label = row.GetChild(i).Find("caption")?.GetComponent<RectTransform>();
            if (label is not null) label.sizeDelta = rect.sizeDelta;
        }
        return button;
    }

    /// <summary>A bar that fills from its start (left, or bottom) with the value the HUD sets.</summary>
    static Image FillBar(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color, FillMethod method)
    {
        var bar = MenuUi.Box(name, parent, anchor, MenuUi.Half, position, size, color);
        bar.type = ImageType.Filled;
        bar.fillMethod = method;
        bar.fillAmount = 0f;
        return bar;
    }
}
