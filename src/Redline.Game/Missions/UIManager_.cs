using System;
using System.Collections.Generic;
using Redline.Engine;

namespace Redline.Game.Missions;

/// <summary>
/// The race HUD of the gameplay scene: the readouts and standings objects the race manager writes, the touch
/// control layouts, the pause, win and fail panels and the loading overlay, and the operations behind the
/// panels' buttons. No operation here hides a panel: the buttons' own lists do.
/// </summary>
public partial class UIManager_ : Behaviour
{
    // One per game: each engine host keeps its own.
    static readonly HostLocal<UIManager_> instances = new();
    static UIManager_? _Instance { get => instances.value; set => instances.value = value; }

    /// <summary>The on-screen touch controls as a whole.</summary>
    public GameObject? control;
    public GameObject? pausePanel;
    public GameObject? raceFailedPanel;
    public GameObject? raceWinPanel;
    /// <summary>Panel shown when the player skips a lost level; the win panel stands in where there is none.</summary>
    public GameObject? raceSkippedPanel;
    /// <summary>The caption of the fail panel's skip button: outside the career it goes on to the next race.</summary>
    public Text? skipCaption;
    public const string skipLevelText = "SKIP LEVEL", continueText = "CONTINUE";
    /// <summary>Loading overlay.</summary>
    public GameObject? Loading;
    public Slider? LoadingSlider;
    public Text? LoadingText;
    /// <summary>The load started by the last loading sequence.</summary>
    public SceneLoad? operation;
    /// <summary>Speed readout.</summary>
    public Text? kph;
    /// <summary>Place readout.</summary>
    public Text? curretPosition;
    /// <summary>Count-down readout.</summary>
    public Text? timeLeftText;
    /// <summary>Row template of the standings board.</summary>
    public GameObject? uiList;
    public GameObject? uiListFolder;
    /// <summary>Backdrop of the standings board.</summary>
    public GameObject? backImage;
    /// <summary>The alternative control layouts, indexed by the "controls" setting.</summary>
    public GameObject[] controls = Array.Empty<GameObject>();

    /// <summary>The developer's store page that "rate us" opens.</summary>
    public static string storePageUrl = "";

    public const string rewardLine = "Given Reward Level End ";
    public const string rateUsLine = "Rate Us";
    public const string mainMenuScene = "MainMenu";
    /// <summary>Cash the bonus operation pays.</summary>
    public const int bonusCash = 1000;
    /// <summary>"Next" after the last level replays one of the levels below this one at random.</summary>
    public const int lastLevel = 4;

    /// <summary>Cash the last result paid into "storedPrice".</summary>
    public int lastPaid;
    /// <summary>The last result set a new best time for the level.</summary>
    public bool newBest;

    public const string skippedTitle = "LEVEL SKIPPED";
    public const string newBestText = "NEW BEST!";

    // The loading sequence's step and scene name, kept while it runs.
    int m_loadingStep;
    string? m_loadingScene;
    bool m_loading;

    /// <summary>The recorded instance, or the first one in the loaded scenes when none is alive; null when there is none.</summary>
    public static UIManager_? Instance
    {
        get
        {
            if (!IsAlive(_Instance)) _Instance = FindFirstObjectByType<UIManager_>();
            return _Instance;
        }
    }

    /// <summary>A loading sequence has started and its scene has not replaced this one yet.</summary>
    public bool isLoading => m_loading;
    /// <summary>The step the loading sequence has reached (1 to 4), and the scene it loads.</summary>
    public int loadingStep => m_loadingStep;
    public string? loadingScene => m_loadingScene;

    public override void Awake()
    {
        if (!IsAlive(_Instance)) _Instance = this;
    }

    /// <summary>The layout a player who never picked one sees: no pads, the names of the keys.</summary>
    public const int keysOnlyLayout = 2;

    /// <summary>
    /// The control layout to show: the one picked in the settings, else the one the main menu stored in the
    /// profile, else the keys only; a desktop player starts with the keyboard, not with pads over the road.
    /// </summary>
    public static int ChosenLayout()
    {
        var picked = GameSettings.current.controlLayout;
        if (picked >= 0) return picked;
        return Prefs.HasKey(PlayerProfile.controls) ? Prefs.GetInt(PlayerProfile.controls) : keysOnlyLayout;
    }

    /// <summary>Shows the chosen control layout; the others stay as the scene has them.</summary>
    public override void Start()
    {
        var k = ChosenLayout();
        if (k < 0 || k >= controls.Length || controls[k] is null)
        {
            Log.Error($"UIManager_: \"controls\" is {k} but the HUD has {controls.Length} control layouts; none is shown");
            return;
        }
        controls[k].SetActive(true);
    }

    /// <summary>The win sound, then the win panel. <paramref name="Coins"/> changes nothing.</summary>
    public void MissionComplete(int Coins)
    {
        WinMusic();
        raceWinPanel?.SetActive(true);
    }

    /// <summary>The fail sound, then the fail panel.</summary>
    public void MissionFailed()
    {
        FailedMusic();
        raceFailedPanel?.SetActive(true);
    }

    /// <summary>Reloads the current level's environment scene.</summary>
    public void Restart()
    {
        Music();
        var activity = ActivityManager.Instance?.currentActivity;
        if (!IsAlive(activity))
        {
            Log.Error("UIManager_.Restart: there is no current activity to restart");
            return;
        }
        LoadScene(activity!.sceneName ?? "");
    }

    public void MainMenu()
    {
        Music();
        LoadScene(mainMenuScene);
    }

    public void RateUs()
    {
        Music();
        Log.Info(rateUsLine);
        Application.OpenURL(storePageUrl);
    }

    /// <summary>
    /// Moves "Activity" on by one and loads that row's level; after the last level one of the first four at
    /// random. It does not ask whether the next level is unlocked.
    /// </summary>
    public void Next()
    {
        Music();
        if (GameManager.Instance is { setup.isCareer: false } race)
        {
            // Outside the career the next race is the cup's next round or a new set-up.
            race.EndRunOn();
            if (race.setup.mode == RaceMode.championship) Championship.AfterRace();
            else LoadScene(RaceSetupScreen.sceneName);
            return;
        }
        var a = Prefs.GetInt(PlayerProfile.Activity);
        var next = a < lastLevel ? a + 1 : Redline.Engine.Core.Random.Range(0, lastLevel);
        Prefs.SetInt(PlayerProfile.Activity, next);
        var b = Prefs.GetInt(PlayerProfile.Activity);
        var table = ActivityManager.Instance?.Activity;
        if (table is null || b < 0 || b >= table.Length || !IsAlive(table[b]?.m_Activity))
        {
            Log.Error($"UIManager_.Next: the level table has no row {b}; nothing loads");
            return;
        }
        LoadScene(table[b].m_Activity!.sceneName ?? "");
    }

    /// <summary>Counts the level as won: the unlock and the reward, then its own panel; the cars freeze. No win sound.</summary>
    public void SkipLevel()
    {
        // Outside the career the fail panel's second button goes on instead: there is no level to skip.
        if (GameManager.Instance is { setup.isCareer: false })
        {
            Next();
            return;
        }
        Music();
        var race = GameManager.Instance;
        if (race is null)
        {
            Log.Error("UIManager_.SkipLevel: there is no race manager to freeze the cars");
            return;
        }
        var result = race.Skip();
        RaceRewards.Apply(result);
        ShowResult(result);
        result.announced = true;
        race.freezePlayers();
    }

    /// <summary>
    /// The bookkeeping of a won level: the next level unlocks when the highest unlocked one was played, then the
    /// level's cash reward is paid into "storedPrice".
    /// </summary>
    public void NextActivityUnlocked()
    {
        var paid = new RaceResult { mode = RaceMode.career };
        RaceRewards.PayLevel(paid);
        lastPaid = paid.cashPaid;
    }

    public void LoadScene(string sceneName) => StartSequence(LoadingScene(sceneName));

    /// <summary>
    /// The loading sequence: time runs again, the overlay shows, and the scene loads in single mode, replacing
    /// the level and the gameplay scene. A second load asked for while one runs is ignored.
    /// </summary>
    public IEnumerator<Wait?> LoadingScene(string scene)
    {
        m_loadingScene = scene;
        m_loadingStep = 1;
        Time.timeScale = 1f;
        if (m_loading) yield break;
        m_loadingStep = 2;
        var loading = new MenuLoading { sceneName = scene, panel = Loading, useSlider = true, slider = LoadingSlider, menuPacing = false };
        var run = loading.Run();
        m_loadingStep = 3;
        var running = run.MoveNext();
        operation = loading.load;
        if (operation is null)
        {
            // An unknown scene: the overlay went again so the panel's buttons stay usable.
            Log.Error($"UIManager_: the scene '{scene}' could not be loaded");
            yield break;
        }
        m_loading = true;
        m_loadingStep = 4;
        while (running)
        {
            yield return run.Current;
            running = run.MoveNext();
        }
    }

    /// <summary>Shows <paramref name="result"/> on the panel of its outcome, which tells the race's story.</summary>
    public void ShowResult(RaceResult result)
    {
        lastPaid = result.cashPaid;
        newBest = result.newBest;
        var panel = result.outcome switch
        {
            RaceOutcome.won => raceWinPanel,
            RaceOutcome.lost => raceFailedPanel,
            _ => raceSkippedPanel ?? raceWinPanel,
        };
        panel?.SetActive(true);
        if (skipCaption is not null) skipCaption.text = result.mode == RaceMode.career ? skipLevelText : continueText;
        if (result.mode == RaceMode.championship && panel == raceFailedPanel) ContinueFirst();
        panel?.GetComponent<ResultSummary>()?.Show(result);
    }

    /// <summary>The shown result panel's lines written again from <paramref name="result"/>, now final.</summary>
    public void RefreshSummary(RaceResult result)
    {
        foreach (var panel in new[] { raceWinPanel, raceFailedPanel, raceSkippedPanel })
            if (panel is { activeSelf: true }) panel.GetComponent<ResultSummary>()?.Show(result);
    }

    /// <summary>
    /// In a cup the round is scored once its race is over, so a restart races for nothing: CONTINUE (to the
    /// standings) takes RESTART's place as the fail panel's first, amber button, the one Enter presses.
    /// </summary>
    void ContinueFirst()
    {
        if (skipCaption?.transform.parent?.gameObject.GetComponent<Button>() is not { } next || next.submitsOnEnter) return;
        Button? restart = null;
        foreach (var child in next.transform.parent!.GetChildren())
            if (child.gameObject.GetComponent<Button>() is { submitsOnEnter: true } main) restart = main;
        if (restart is null) return;
        (restart.submitsOnEnter, next.submitsOnEnter) = (false, true);
        var (from, to) = (restart.GetComponent<RectTransform>(), next.GetComponent<RectTransform>());
        if (from is not null && to is not null) (from.anchoredPosition, to.anchoredPosition) = (to.anchoredPosition, from.anchoredPosition);
        if (restart.targetGraphic is { } a && next.targetGraphic is { } b) (a.color, b.color) = (b.color, a.color);
        var restartCaption = restart.transform.Find("caption")?.GetComponent<Text>();
        if (restartCaption is not null && skipCaption is not null) (restartCaption.color, skipCaption.color) = (skipCaption.color, restartCaption.color);
    }

    /// <summary>Sets the engine's global time scale.</summary>
    public void TimeScale(float timeValue) => Time.timeScale = timeValue;

    /// <summary>Forwards to the race manager, which shows the win or fail panel from the player car's finish.</summary>
    public void AnnounceResult()
    {
        RaceManager(nameof(AnnounceResult))?.AnnounceResult();
    }

    /// <summary>The race manager, or null with the fault in the log: the <paramref name="operation"/> needs one.</summary>
    static GameManager? RaceManager(string operation)
    {
        var race = GameManager.Instance;
        if (race is null) Log.Error($"UIManager_.{operation}: there is no race manager");
        return race;
    }

    public void Music() => MusicManager.Click();

    public void FailedMusic() => MusicManager.Fail();

    public void WinMusic() => MusicManager.Win();

    /// <summary>Adds the cash bonus to "storedPrice".</summary>
    public void Rewrad() => PlayerProfile.Credit(PlayerProfile.storedPrice, bonusCash);
}
