using System.Numerics;
using Redline.Engine;

namespace Redline.Content.Replay;

/// <summary>
/// What replays and time trials put on screen: WATCH REPLAY on the result panels; during a replay its bar
/// (pause, 0.25× to 4×, the camera choice, back to the results) and the replay camera, with the race's
/// own pause and touch controls out of the way; in a time trial its name, the splits against the best run and
/// the result with RETRY and LEVELS (RACE for a quick race's track).
/// </summary>
public static class ReplayScreens
{
    public const string watchName = "watch replay";
    public const string barName = "replay bar";
    public const string trialName = "time trial";
    public const string trialResultName = "time trial result";

    public static void Wire(EngineHost host, RaceReplays replays)
    {
        // Neither a replay nor a time trial runs the level's result flow: no reward, no unlock, no panel.
        replays.playbackStarted += _ => SkipResultFlow();
        replays.trialStarted += _ => SkipResultFlow();
        host.sceneLoaded += scene =>
        {
            if (scene.name != GameplayScene.name) return;
            var ui = UIManager_.Instance;
            if (ui is null) return;
            AddWatchButton(ui.raceWinPanel, replays);
            AddWatchButton(ui.raceFailedPanel, replays);
            if (replays.playing) BuildReplayBar(ui, replays.playback!, replays.returnScene);
            else if (replays.trial is { } trial) BuildTrialHud(ui, trial);
        };
    }

    /// <summary>TIME TRIAL above the level screen's RACE button, pressable whenever RACE is (an unlocked level).</summary>
    public static Button AddTimeTrialButton(Transform root, LevelSelectionManager levels, Button race)
    {
        var trial = MenuUi.Button(trialName, root, "TIME TRIAL", new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-40f, 290f), new Vector2(380f, 100f), MenuUi.neutral, fontSize: 42);
        var link = trial.gameObject.AddComponent<TimeTrialButton>();
        link.levels = levels;
        link.race = race;
        link.button = trial;
        trial.onClick.Add(link, static l => l.Go());
        return trial;
    }

    static void SkipResultFlow()
    {
        var starter = EngineObject.FindFirstObjectByType<RaceStarter>();
        if (starter is not null) starter.announced = true;
    }

    static void AddWatchButton(GameObject? panel, RaceReplays replays)
    {
        var row = panel?.transform.Find(Hud.buttonsName);
        if (panel is null || row is null || row.Find(watchName) is not null) return;
        // In the panel's own row, so it never meets the standings, however many cars raced.
        var button = Hud.AddResultButton(panel, watchName, "WATCH REPLAY", MenuUi.neutral);
        button.onClick.Add(button, static _ =>
        {
            // The replayed race runs no result flow, so the panels it ends on get the words this race's had.
            if (UIManager_.Instance is { } shown) ResultTexts.Keep(shown);
            RaceReplays.current?.WatchLast();
        });
    }

    static void BuildReplayBar(UIManager_ ui, RacePlayback playback, string returnScene)
    {
        // The race's own pause would freeze the replayed cars; a replay pauses with its bar.
        if (ui.GetComponent<PauseKey>() is { } keys) keys.enabled = false;
        ui.control?.SetActive(false);
        ui.transform.Find(Hud.readoutsName)?.Find(Hud.pauseButtonName)?.gameObject.SetActive(false);

        var chase = Camera.main;
        var cameraObject = new GameObject("replay camera");
        var replayCamera = cameraObject.AddComponent<ReplayCamera>();
        if (chase is not null) replayCamera.Begin(chase);

        var canvas = MenuUi.Screen(barName);
        var bar = canvas.AddComponent<ReplayBar>();
        bar.playback = playback;
        bar.replayCamera = replayCamera;
        bar.ui = ui;
        bar.returnScene = returnScene;
        bar.readouts = ui.transform.Find(Hud.readoutsName)?.gameObject;
        var root = canvas.transform;
        // Under the race HUD's clock, which goes on telling the race time.
        var top = MenuUi.Box("replay title", root, MenuUi.top, MenuUi.top, new Vector2(0f, -226f), new Vector2(460f, 80f), MenuUi.panel).transform;
        MenuUi.Label("replay caption", top, "REPLAY", 44, MenuUi.accent, TextAnchor.MiddleLeft, MenuUi.left, MenuUi.left, new Vector2(28f, 0f), new Vector2(260f, 70f), bold: true);
        bar.speedLabel = MenuUi.Label("replay speed", top, "1x", 40, MenuUi.ink, TextAnchor.MiddleRight, MenuUi.right, MenuUi.right, new Vector2(-28f, 0f), new Vector2(150f, 70f), bold: true);
        // Under the title: a cup's race says so, and a race of laps lists the player's.
        if (ReplayBar.DetailsOf(playback.recording) is { Length: > 0 } details)
            MenuUi.Label("replay details", root, details, 30, MenuUi.ink, TextAnchor.MiddleCenter, MenuUi.top, MenuUi.top, new Vector2(0f, -318f), new Vector2(1300f, 44f), bold: true)
                .gameObject.AddComponent<Outline>().effectDistance = new Vector2(2f, -2f);

        // Two groups in the bottom corners, which the touch controls leave free in a replay: the speed readout
        // keeps the middle.
        var buttons = MenuUi.Fill("replay buttons", root).transform;
        var x = 40f;
        Button Add(string name, string caption, float width, Vector2 corner)
        {
            var sign = corner.X > 0.5f ? -1f : 1f;
            var b = MenuUi.Button(name, buttons, caption, corner, corner, new Vector2(sign * x, 40f), new Vector2(width, 96f), fontSize: 34);
            x += width + 12f;
            return b;
        }
        var pause = Add("pause", "PAUSE", 180f, MenuUi.bottomLeft);
        bar.pauseCaption = pause.GetComponentInChildren<Text>();
        pause.onClick.Add(bar, static b => b.TogglePause());
        Add("slow", "0.25x", 140f, MenuUi.bottomLeft).onClick.Add(bar, static b => b.SetSpeed(0));
        Add("normal", "1x", 100f, MenuUi.bottomLeft).onClick.Add(bar, static b => b.SetSpeed(1));
        Add("double", "2x", 100f, MenuUi.bottomLeft).onClick.Add(bar, static b => b.SetSpeed(2));
        Add("fourfold", "4x", 100f, MenuUi.bottomLeft).onClick.Add(bar, static b => b.SetSpeed(3));
        x = 40f;
        // A replay chosen from the replay list goes back to the list, not to a result panel.
        Add("results", returnScene.Length > 0 ? "REPLAYS" : "RESULTS", 240f, MenuUi.bottomRight).onClick.Add(bar, static b => b.BackToResults());
        var view = Add("camera", "CAMERA: AUTO", 380f, MenuUi.bottomRight);
        bar.cameraCaption = view.GetComponentInChildren<Text>();
        view.onClick.Add(bar, static b => b.NextView());
        playback.ended += _ => bar.ShowResults();
    }

    static void BuildTrialHud(UIManager_ ui, TimeTrial trial)
    {
        var canvas = MenuUi.Screen(trialName);
        var hud = canvas.AddComponent<TimeTrialHud>();
        hud.trial = trial;
        hud.even = MenuUi.ink;
        var root = canvas.transform;
        // The race HUD's own clock and best time stand at the top; the trial adds its name and the splits under them.
        // A race of laps has its lap box under the place: the name goes under that.
        var captionY = RaceDefinition.Current().isCareer ? -226f : -400f;
        MenuUi.Label("trial caption", root, "TIME TRIAL", 34, MenuUi.accent, TextAnchor.MiddleLeft, MenuUi.topLeft, MenuUi.topLeft, new Vector2(44f, captionY), new Vector2(400f, 50f), bold: true)
            .gameObject.AddComponent<Outline>().effectDistance = new Vector2(2f, -2f);
        hud.split = MenuUi.Label("split", root, "", 48, TimeTrialHud.ahead, TextAnchor.MiddleCenter, MenuUi.top, MenuUi.top, new Vector2(0f, -236f), new Vector2(900f, 70f), bold: true);
        hud.split.gameObject.AddComponent<Outline>().effectDistance = new Vector2(3f, -3f);

        var panel = MenuUi.Fill(trialResultName, root, new Color(0f, 0f, 0f, 0.55f), blocks: true);
        var banner = MenuUi.Box("banner", panel.transform, MenuUi.top, MenuUi.top, new Vector2(0f, -60f), new Vector2(820f, 170f), MenuUi.win).transform;
        MenuUi.Label("title", banner, "TIME TRIAL", 96, MenuUi.ink, TextAnchor.MiddleCenter, MenuUi.Half, MenuUi.Half, new Vector2(0f, 22f), new Vector2(800f, 110f), bold: true);
        hud.resultLine = MenuUi.Label("subtitle", banner, "", 34, MenuUi.ink, TextAnchor.MiddleCenter, MenuUi.Half, MenuUi.Half, new Vector2(0f, -52f), new Vector2(800f, 44f));
        hud.resultTime = MenuUi.Label("time", panel.transform, "", 120, MenuUi.ink, TextAnchor.MiddleCenter, MenuUi.Half, MenuUi.Half, new Vector2(0f, 60f), new Vector2(900f, 150f), bold: true);
        // Two lines: the first lap's splits, and over laps each lap's time.
        hud.resultSplits = MenuUi.Label("splits", panel.transform, "", 32, MenuUi.dim, TextAnchor.UpperCenter, MenuUi.Half, MenuUi.Half, new Vector2(0f, -85f), new Vector2(1600f, 110f));
        MenuUi.Button("retry", panel.transform, "RETRY", MenuUi.bottom, MenuUi.bottom, new Vector2(-220f, 70f), new Vector2(400f, 120f), MenuUi.accent, MenuUi.panelSolid, fontSize: 44)
            .onClick.Add(hud, static h => h.Retry());
        // A trial of a quick race's track goes back to the set-up screen it came from.
        var career = RaceDefinition.Current().isCareer;
        var back = career ? LevelSelectionScene.name : RaceSetupScene.name;
        MenuUi.Button("levels", panel.transform, career ? "LEVELS" : "RACE", MenuUi.bottom, MenuUi.bottom, new Vector2(220f, 70f), new Vector2(400f, 120f), fontSize: 44)
            .onClick.Add(hud, static h => h.Levels());
        panel.SetActive(false);
        hud.resultPanel = panel;
        hud.levelScene = EngineHost.Current?.catalog.Contains(back) == true ? back : "";
    }
}
