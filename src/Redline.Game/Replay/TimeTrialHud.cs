using Redline.Engine;

namespace Redline.Game.Replay;

/// <summary>The time trial's splits in green (ahead of the best run) or red (behind), and its result.</summary>
public sealed class TimeTrialHud : Behaviour
{
    public TimeTrial? trial;
    public Text? split, resultLine, resultTime, resultSplits;
    public GameObject? resultPanel;
    /// <summary>Where the result's second button goes: the level screen, or the race set-up screen for a trial outside the career.</summary>
    public string levelScene = "";
    public static readonly Color ahead = new(0.25f, 0.85f, 0.35f, 1f);
    public static readonly Color behind = new(0.95f, 0.3f, 0.25f, 1f);
    /// <summary>The split's colour before there is a best run to compare with.</summary>
    public Color even = Color.white;
    bool shown;

    public override void LateUpdate()
    {
        if (trial is null || split is null) return;
        var showing = trial.splitShowing && !trial.finished;
        if (split.gameObject.activeSelf != showing) split.gameObject.SetActive(showing);
        if (showing)
        {
            split.text = trial.splitText;
            split.color = float.IsNaN(trial.lastSplitDelta) ? even : trial.splitAhead ? ahead : behind;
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
        // Over laps, the lap times against the best run's go on a second line.
        if (TimeTrial.LapsText(run, best) is { Length: > 0 } laps) splits.Append('\n').Append(laps);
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
