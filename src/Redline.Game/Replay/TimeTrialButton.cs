using Redline.Engine;

namespace Redline.Game.Replay;

/// <summary>The level screen's TIME TRIAL: open while RACE is, it drives the chosen level alone against its best run.</summary>
public sealed class TimeTrialButton : Behaviour
{
    public LevelSelectionManager? levels;
    public Button? race;
    public Button? button;

    Text? caption;
    Color openInk;

    public override void Start()
    {
        caption = button?.transform.Find("caption")?.GetComponent<Text>();
        if (caption is not null) openInk = caption.color;
    }

    public override void LateUpdate()
    {
        if (button is null || race is null) return;
        var open = race.interactable && race.gameObject.activeInHierarchy;
        if (button.interactable == open) return;
        button.interactable = open;
        // The panel's tint alone leaves the white caption bright: a locked level's TIME TRIAL read as open.
        if (caption is not null) caption.color = open ? openInk : new Color(openInk.r, openInk.g, openInk.b, openInk.a * closedInkAlpha);
    }

    /// <summary>The caption's share of its opacity while the level is locked.</summary>
    public const float closedInkAlpha = 0.35f;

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
