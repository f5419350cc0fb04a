using Redline.Engine;

namespace Redline.Content.Scenes;

/// <summary>
/// The missions wiring every race environment carries: the loader that adds "Gameplay", the race script on the
/// finish line, and the activity manager with a level table of rows 0 to 4, each activity's start list starting
/// the race and its complete and fail lists announcing the result.
/// </summary>
public static class LevelWiring
{
    public const string objectName = "missions";
    /// <summary>Game seconds between the level switching on and its count-down.</summary>
    public const float startDelay = 0f;

    public sealed class Row
    {
        public required string sceneName;
        public required int cash;
    }

    /// <summary>A table whose every level races in one scene, for <paramref name="cash"/> a win: development races.</summary>
    public static Row[] SameScene(string sceneName, int cash = 100)
    {
        var rows = new Row[ContentData.levelCount];
        for (var i = 0; i < rows.Length; i++) rows[i] = new Row { sceneName = sceneName, cash = cash };
        return rows;
    }

    public sealed class Wired
    {
        public required EnvironmentSceneLoadManager loader;
        public required ActivityManager activities;
        public required RaceStarter starter;
        public required TaskManager_ tasks;
    }

    /// <summary>Builds the wiring; <paramref name="env"/> is the root of the environment's content.</summary>
    public static Wired Build(GameObject env, GameObject finishVolume, int opponents, Row[] rows, GameObject? opponentCars = null)
    {
        var root = new GameObject(objectName);
        var starter = new GameObject("race script", root.transform).AddComponent<RaceStarter>();
        starter.equipCar = static car => SurfaceKit.Equip(car);
        starter.fitStandings = Hud.FitStandings;
        starter.WireFinishLine(finishVolume, opponents);
        var fail = new GameObject("fail delay", root.transform).AddComponent<DelayTriggerEvent>();
        fail.Events!.Add(starter, static s => s.FailLevel());
        starter.failDelay = fail;

        var tasks = root.AddComponent<TaskManager_>();
        var marker = opponentCars ?? new GameObject("opponent cars", root.transform);
        tasks.opponentCars_EachLevel = marker.GetComponent<OpponentCars_EachLevel_>() ?? marker.AddComponent<OpponentCars_EachLevel_>();

        var table = new ActivityData[rows.Length];
        var start = GameObject.Find(GameplayScene.startMarkerName)?.transform;
        for (var i = 0; i < rows.Length; i++)
        {
            var activity = new GameObject("Activity " + i, root.transform).AddComponent<Activity>();
            activity.sceneName = rows[i].sceneName;
            activity.Cash = rows[i].cash;
            activity.OnInitDelayTimer = startDelay;
            activity.PlayerInitPosition = start;
            activity.OnInit!.Add(starter, static s => s.StartRace());
            activity.OnComplete!.Add(starter, static s => s.ShowWin());
            activity.OnFailed!.Add(starter, static s => s.ShowFail());
            table[i] = new ActivityData { LevelIndex = i, m_Activity = activity };
        }
        var activities = root.AddComponent<ActivityManager>();
        activities.Activity = table;

        // Last: the loader starts adding the gameplay scene the moment it is created.
        var loader = root.AddComponent<EnvironmentSceneLoadManager>();
        loader.Env = env;
        return new Wired { loader = loader, activities = activities, starter = starter, tasks = tasks };
    }
}
