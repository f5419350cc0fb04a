using Redline.Engine;

namespace Redline.Game.Replay;

/// <summary>The replay's bar: its speed, and the buttons' work.</summary>
public sealed class ReplayBar : Behaviour
{
    public RacePlayback? playback;
    public ReplayCamera? replayCamera;
    public UIManager_? ui;
    /// <summary>The race HUD's readouts (clock, speed, place), hidden under the result panel.</summary>
    public GameObject? readouts;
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

    /// <summary>
    /// What the recording tells beside the race: the championship race it was ("CHAMPIONSHIP, RACE 2 OF 5") and
    /// the player's laps ("LAPS 0:31.2  0:30.8  0:30.5"); "" for a one-lap race outside a cup.
    /// </summary>
    public static string DetailsOf(RaceRecording r)
    {
        var text = new System.Text.StringBuilder();
        if (r.cupRound > 0) text.Append(System.Globalization.CultureInfo.InvariantCulture, $"CHAMPIONSHIP, RACE {r.cupRound} OF {Championship.rounds}");
        if (r.lapSeconds.Length > 1)
        {
            if (text.Length > 0) text.Append("      ");
            text.Append("LAPS");
            foreach (var lap in r.lapSeconds) text.Append("  ").Append(RaceClock.Text(lap));
        }
        return text.ToString();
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
            // Back where the trial was chosen: the level screen, or the set-up screen for a quick race's track.
            SceneManager.LoadScene(RaceDefinition.Current().isCareer ? MainMenu_Manager.levelSelectionScene : RaceSetupScreen.sceneName);
            return;
        }
        readouts?.SetActive(false);
        ResultTexts.Restore(ui);
        // The panel of the race as it was replayed, whose standings the board shows.
        var replayed = playback.done ? playback.replayed : playback.recording;
        var panel = replayed.won ? ui.raceWinPanel : ui.raceFailedPanel;
        panel?.SetActive(true);
        if (playback.done && !playback.matches && panel?.GetComponent<ResultSummary>() is { subtitle: { } line }) line.text = ReplayedLine(replayed);
        if (ui.GetComponent<PauseKey>() is { } keys) keys.enabled = true;
    }
}
