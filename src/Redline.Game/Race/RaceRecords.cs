using Redline.Engine;

namespace Redline.Game.Race;

/// <summary>The race's side of the best times: which level is running and how its best reads.</summary>
public static class RaceRecords
{
    public const string bestCaption = "BEST ";

    /// <summary>The running level's name: the current activity's scene, else the active scene.</summary>
    public static string CurrentLevel()
    {
        var activity = ActivityManager.Instance?.currentActivity;
        if (IsAliveActivity(activity) && !string.IsNullOrEmpty(activity!.sceneName)) return activity.sceneName!;
        return SceneManager.GetActiveScene().name ?? "";
    }

    /// <summary>
    /// The name a race's best time is kept under in records.json: a career level's scene name, as it always was;
    /// any other race its track, direction and laps, such as "Meadow reverse 3 laps".
    /// </summary>
    public static string Key(RaceSetup setup)
    {
        if (setup.isCareer) return CurrentLevel();
        var track = setup.trackCode ?? setup.track;
        return $"{track} {setup.direction} {setup.laps} {(setup.laps == 1 ? "lap" : "laps")}";
    }

    /// <summary>The name the best lap of the races under <paramref name="key"/> is kept under.</summary>
    public static string LapKey(string key) => key + " best lap";

    static bool IsAliveActivity(Activity? activity) => activity is not null && EngineObject.IsAlive(activity);

    /// <summary>"BEST LAP 0:31.4", or "BEST LAP -:--.-" before any lap of these races.</summary>
    public static string BestLapText(string key)
        => "BEST LAP " + (RecordsFile.current.TryGetBest(LapKey(key), out var lap) ? RaceClock.Text(lap) : RaceClock.noTime);

    /// <summary>"BEST 1:02.3", or "BEST -:--.-" for a level with no time yet.</summary>
    public static string BestText(string level)
        => bestCaption + (RecordsFile.current.TryGetBest(level, out var seconds) ? RaceClock.Text(seconds) : RaceClock.noTime);
}
