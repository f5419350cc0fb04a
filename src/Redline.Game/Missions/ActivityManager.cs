using System;
using Redline.Engine;

namespace Redline.Game.Missions;

/// <summary>
/// The level table of an environment scene: switches on the activity of the level stored under "Activity" and
/// keeps it as the current activity, which the HUD restarts and pays the reward of.
/// </summary>
public class ActivityManager : Behaviour
{
    // One per game: each engine host keeps its own.
    static readonly HostLocal<ActivityManager> instances = new();
    static ActivityManager? _Instance { get => instances.value; set => instances.value = value; }

    /// <summary>The level table; row i should stand for level i, since the HUD's "next" goes by position.</summary>
    public ActivityData[] Activity = Array.Empty<ActivityData>();
    /// <summary>The activity the last matching NextActivity switched on.</summary>
    public global::Redline.Game.Missions.Activity? currentActivity;

    /// <summary>The recorded manager, without searching the scenes; null when none was recorded or it was destroyed.</summary>
    public static ActivityManager? Instance => IsAlive(_Instance) ? _Instance : null;

    public global::Redline.Game.Missions.Activity? CurrentActivity => currentActivity;

    public override void Awake()
    {
        if (!IsAlive(_Instance)) _Instance = this;
    }

    public override void Start() => NextActivity();

    public void Init() => NextActivity();

    /// <summary>
    /// Switches every activity off, then on the first whose level is the stored "Activity"; switching it off and
    /// on again restarts its start list.
    /// </summary>
    public void NextActivity()
    {
        for (var i = 0; i < Activity.Length; i++) RowActivity(i).gameObject.SetActive(false);
        var level = Prefs.GetInt(PlayerProfile.Activity);
        for (var i = 0; i < Activity.Length; i++)
        {
            if (Activity[i].LevelIndex != level) continue;
            var chosen = RowActivity(i);
            chosen.gameObject.SetActive(true);
            currentActivity = chosen;
            return;
        }
    }

    global::Redline.Game.Missions.Activity RowActivity(int row)
    {
        var activity = Activity[row]?.m_Activity;
        if (!IsAlive(activity))
            throw new InvalidOperationException($"ActivityManager on '{gameObject.name}': row {row} of the level table has no activity");
        return activity!;
    }

    /// <summary>Fires the current activity's complete list at once.</summary>
    public void CurrentActivityComplete()
    {
        if (!IsAlive(currentActivity))
            throw new InvalidOperationException($"ActivityManager on '{gameObject.name}': there is no current activity to complete");
        currentActivity!.ActivityComplete();
    }

    /// <summary>Unlocks the next level when the highest unlocked one is being played; pays nothing.</summary>
    public void NexActivityUnlock() => PlayerProfile.ApplyUnlockRule();
}
