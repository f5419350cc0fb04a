using Redline.Engine;

namespace Redline.Game.Replay;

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
