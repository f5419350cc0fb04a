using System.Numerics;
using Redline.Engine;

namespace Redline.Content;

/// <summary>
/// What replays and time trials put on screen: WATCH REPLAY on the result panels; during a replay its bar
/// (pause, 0.25× to 4×, the camera choice, back to the results) and the replay camera, with the race's
/// own pause and touch controls out of the way; in a time trial its name, the splits against the best run and
/// the result with RETRY and LEVELS.
/// </summary>
public static class ReplayScreens
{
    public const string watchName = "watch replay";
    public const string barName = "replay bar";
    public const string trialName = "time trial";
    public const string trialResultName = "time trial result";
    public static readonly Color ahead = new(0.25f, 0.85f, 0.35f, 1f);
    public static readonly Color behind = new(0.95f, 0.3f, 0.25f, 1f);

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

    /// <summary>The texts of the result panels when WATCH REPLAY was pressed, by their path under the HUD.</summary>
    internal static System.Collections.Generic.Dictionary<string, string>? resultTexts { get => keptTexts.value; set => keptTexts.value = value; }
    static readonly HostLocal<System.Collections.Generic.Dictionary<string, string>> keptTexts = new();

    static System.Collections.Generic.Dictionary<string, string> PanelTexts(UIManager_ ui)
    {
        var texts = new System.Collections.Generic.Dictionary<string, string>(System.StringComparer.Ordinal);
        foreach (var panel in new[] { ui.raceWinPanel, ui.raceFailedPanel })
        {
            if (panel is null) continue;
            foreach (var label in panel.GetComponentsInChildren<Text>(true)) texts[PathOf(label.transform, ui.transform)] = label.text;
        }
        return texts;
    }

    /// <summary>Puts the kept result texts back on the panels of <paramref name="ui"/>.</summary>
    internal static void RestoreResultTexts(UIManager_ ui)
    {
        if (resultTexts is not { } kept) return;
        foreach (var panel in new[] { ui.raceWinPanel, ui.raceFailedPanel })
        {
            if (panel is null) continue;
            foreach (var label in panel.GetComponentsInChildren<Text>(true))
                if (kept.TryGetValue(PathOf(label.transform, ui.transform), out var text)) label.text = text;
        }
    }

    static string PathOf(Transform t, Transform root)
    {
        var path = t.gameObject.name;
        for (var p = t.parent; p is not null && p != root; p = p.parent) path = p.gameObject.name + "/" + path;
        return path;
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
            if (UIManager_.Instance is { } shown) resultTexts = PanelTexts(shown);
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
        var root = canvas.transform;
        // Under the race HUD's clock, which goes on telling the race time.
        var top = MenuUi.Box("replay title", root, MenuUi.top, MenuUi.top, new Vector2(0f, -226f), new Vector2(460f, 80f), MenuUi.panel).transform;
        MenuUi.Label("replay caption", top, "REPLAY", 44, MenuUi.accent, TextAnchor.MiddleLeft, MenuUi.left, MenuUi.left, new Vector2(28f, 0f), new Vector2(260f, 70f), bold: true);
        bar.speedLabel = MenuUi.Label("replay speed", top, "1x", 40, MenuUi.ink, TextAnchor.MiddleRight, MenuUi.right, MenuUi.right, new Vector2(-28f, 0f), new Vector2(150f, 70f), bold: true);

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
        var root = canvas.transform;
        // The race HUD's own clock and best time stand at the top; the trial adds its name and the splits under them.
        MenuUi.Label("trial caption", root, "TIME TRIAL", 34, MenuUi.accent, TextAnchor.MiddleLeft, MenuUi.topLeft, MenuUi.topLeft, new Vector2(44f, -226f), new Vector2(400f, 50f), bold: true)
            .gameObject.AddComponent<Outline>().effectDistance = new Vector2(2f, -2f);
        hud.split = MenuUi.Label("split", root, "", 48, ahead, TextAnchor.MiddleCenter, MenuUi.top, MenuUi.top, new Vector2(0f, -236f), new Vector2(900f, 70f), bold: true);
        hud.split.gameObject.AddComponent<Outline>().effectDistance = new Vector2(3f, -3f);

        var panel = MenuUi.Fill(trialResultName, root, new Color(0f, 0f, 0f, 0.55f), blocks: true);
        var banner = MenuUi.Box("banner", panel.transform, MenuUi.top, MenuUi.top, new Vector2(0f, -60f), new Vector2(820f, 170f), MenuUi.win).transform;
        MenuUi.Label("title", banner, "TIME TRIAL", 96, MenuUi.ink, TextAnchor.MiddleCenter, MenuUi.Half, MenuUi.Half, new Vector2(0f, 22f), new Vector2(800f, 110f), bold: true);
        hud.resultLine = MenuUi.Label("subtitle", banner, "", 34, MenuUi.ink, TextAnchor.MiddleCenter, MenuUi.Half, MenuUi.Half, new Vector2(0f, -52f), new Vector2(800f, 44f));
        hud.resultTime = MenuUi.Label("time", panel.transform, "", 120, MenuUi.ink, TextAnchor.MiddleCenter, MenuUi.Half, MenuUi.Half, new Vector2(0f, 60f), new Vector2(900f, 150f), bold: true);
        hud.resultSplits = MenuUi.Label("splits", panel.transform, "", 36, MenuUi.dim, TextAnchor.MiddleCenter, MenuUi.Half, MenuUi.Half, new Vector2(0f, -60f), new Vector2(1200f, 60f));
        MenuUi.Button("retry", panel.transform, "RETRY", MenuUi.bottom, MenuUi.bottom, new Vector2(-220f, 70f), new Vector2(400f, 120f), MenuUi.accent, MenuUi.panelSolid, fontSize: 44)
            .onClick.Add(hud, static h => h.Retry());
        MenuUi.Button("levels", panel.transform, "LEVELS", MenuUi.bottom, MenuUi.bottom, new Vector2(220f, 70f), new Vector2(400f, 120f), fontSize: 44)
            .onClick.Add(hud, static h => h.Levels());
        panel.SetActive(false);
        hud.resultPanel = panel;
        hud.levelScene = EngineHost.Current?.catalog.Contains(LevelSelectionScene.name) == true ? LevelSelectionScene.name : "";
    }
}

/// <summary>The replay's bar: its speed, and the buttons' work.</summary>
public sealed class ReplayBar : Behaviour
{
    public RacePlayback? playback;
    public ReplayCamera? replayCamera;
    public UIManager_? ui;
    public Text? speedLabel, pauseCaption, cameraCaption;
    /// <summary>The scene the replay came from (the replay list), which its end and Esc go back to; "" for the result panel.</summary>
    public string returnScene = "";
    static readonly string[] speedTexts = { "0.25x", "1x", "2x", "4x" };
    static readonly string[] viewTexts = { "CAMERA: AUTO", "CAMERA: CHASE", "CAMERA: TRACKSIDE" };

    public void TogglePause()
    {
        if (playback is null) return;
        playback.paused = !playback.paused;
        if (pauseCaption is not null) pauseCaption.text = playback.paused ? "PLAY" : "PAUSE";
    }

    public void SetSpeed(int index)
    {
        if (playback is null) return;
        playback.SetSpeed(RacePlayback.speeds[index]);
        if (speedLabel is not null) speedLabel.text = speedTexts[index];
    }

    public void NextView()
    {
        if (replayCamera is null) return;
        var next = (ReplayCamera.View)(((int)replayCamera.view + 1) % 3);
        replayCamera.SetView(next);
        if (cameraCaption is not null) cameraCaption.text = viewTexts[(int)next];
    }

    public override void Update()
    {
        if (returnScene.Length > 0 && VirtualInput.GetKeyDown(KeyCode.Escape)) SceneManager.LoadScene(returnScene);
    }

    /// <summary>Runs the rest of the race unseen; the results follow when it ends. From the replay list: back to the list.</summary>
    public void BackToResults()
    {
        if (playback is null) return;
        if (returnScene.Length > 0)
        {
            SceneManager.LoadScene(returnScene);
            return;
        }
        if (playback.done)
        {
            ShowResults();
            return;
        }
        playback.paused = false;
        playback.skipToEnd = true;
    }

    /// <summary>Who won the replayed race, when it came out otherwise than the race it was recorded from.</summary>
    internal static string ReplayedLine(RaceRecording replayed)
    {
        var first = replayed.standings.Count > 0 ? replayed.standings[0] : null;
        var winner = first is { finished: true } ? $"{first.name} won in {RaceClock.Text(first.finishSeconds)}" : "Nobody finished";
        return $"This replay came out otherwise: {winner}";
    }

    /// <summary>The replayed race's result panel, as the race ended; the bar goes.</summary>
    public void ShowResults()
    {
        gameObject.SetActive(false);
        if (ui is null || playback is null) return;
        if (returnScene.Length > 0)
        {
            SceneManager.LoadScene(returnScene);
            return;
        }
        if (playback.recording.kind == RaceKind.TimeTrial)
        {
            SceneManager.LoadScene(LevelSelectionScene.name);
            return;
        }
        ui.transform.Find(Hud.readoutsName)?.gameObject.SetActive(false);
        ReplayScreens.RestoreResultTexts(ui);
        // The panel of the race as it was replayed, whose standings the board shows.
        var replayed = playback.done ? playback.replayed : playback.recording;
        var panel = replayed.won ? ui.raceWinPanel : ui.raceFailedPanel;
        panel?.SetActive(true);
        if (playback.done && !playback.matches && panel?.GetComponent<ResultSummary>() is { subtitle: { } line }) line.text = ReplayedLine(replayed);
        if (ui.GetComponent<PauseKey>() is { } keys) keys.enabled = true;
    }
}

/// <summary>The time trial's splits in green (ahead of the best run) or red (behind), and its result.</summary>
public sealed class TimeTrialHud : Behaviour
{
    public TimeTrial? trial;
    public Text? split, resultLine, resultTime, resultSplits;
    public GameObject? resultPanel;
    public string levelScene = "";
    bool shown;

    public override void LateUpdate()
    {
        if (trial is null || split is null) return;
        var showing = trial.splitShowing && !trial.finished;
        if (split.gameObject.activeSelf != showing) split.gameObject.SetActive(showing);
        if (showing)
        {
            split.text = trial.splitText;
            split.color = float.IsNaN(trial.lastSplitDelta) ? MenuUi.ink : trial.splitAhead ? ReplayScreens.ahead : ReplayScreens.behind;
        }
        if (trial.finished && !shown) ShowResult();
    }

    void ShowResult()
    {
        shown = true;
        var run = trial!.recorder!.recording;
        var best = trial.best;
        resultTime!.text = RaceClock.Text(run.playerSeconds);
        resultLine!.text = trial.newBest ? "NEW BEST!" : best is null ? "" : "BEST " + RaceClock.Text(best.playerSeconds);
        var splits = new System.Text.StringBuilder();
        for (var i = 0; i < run.splitSeconds.Length; i++)
        {
            var theirs = best is not null && i < best.splitSeconds.Length ? best.splitSeconds[i] : float.NaN;
            if (i > 0) splits.Append("    ");
            splits.Append("SPLIT ").Append(i + 1).Append(' ').Append(RaceClock.Text(run.splitSeconds[i])).Append(' ').Append(TimeTrial.Delta(run.splitSeconds[i] - theirs));
        }
        resultSplits!.text = splits.ToString();
        // A one-car standings board tells nothing the result does not.
        var hud = UIManager_.Instance;
        hud?.backImage?.SetActive(false);
        hud?.uiListFolder?.SetActive(false);
        resultPanel!.SetActive(true);
    }

    public void Retry()
    {
        var replays = RaceReplays.current;
        var run = trial?.recorder?.recording;
        if (replays is null || run is null) return;
        replays.StartTimeTrial(run.level, run.sceneName);
    }

    public void Levels()
    {
        if (levelScene.Length > 0) SceneManager.LoadScene(levelScene);
    }
}

/// <summary>The level screen's TIME TRIAL: open while RACE is, it drives the chosen level alone against its best run.</summary>
public sealed class TimeTrialButton : Behaviour
{
    public LevelSelectionManager? levels;
    public Button? race;
    public Button? button;

    public override void LateUpdate()
    {
        if (button is null || race is null) return;
        var open = race.interactable && race.gameObject.activeInHierarchy;
        if (button.interactable != open) button.interactable = open;
    }

    public void Go()
    {
        if (levels is null || button is null || !button.interactable) return;
        var replays = RaceReplays.current;
        if (replays is null)
        {
            Log.Warning("Time trial: this game records no races, so there is no time trial");
            return;
        }
        MusicManager.Click();
        var level = levels.selectedLevel;
        replays.StartTimeTrial(level, LevelSelectionManager.SceneFor(level));
    }
}
