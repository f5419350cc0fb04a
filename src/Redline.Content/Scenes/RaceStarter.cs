using System.Numerics;
using Redline.Engine;

namespace Redline.Content;

/// <summary>
/// The race script of an environment scene; the level's event lists call it. <see cref="StartRace"/> (a level's
/// start list) gives every race car a finish detector and runs the race manager's count-down every frame, which
/// releases the cars at "GO!". When the race manager decides the result, a win calls <see cref="PlayerCrossed"/>
/// and a loss <see cref="OpponentCrossed"/>: the current activity completes, or fails through
/// <see cref="failDelay"/>, a moment later; the level's complete and fail lists call <see cref="ShowWin"/> and
/// <see cref="ShowFail"/>.
/// </summary>
public class RaceStarter : Behaviour
{
    /// <summary>Seconds between the finish and the result.</summary>
    public float announceDelay = 1.5f;
    /// <summary>Seconds the count-down runs before the cars are released.</summary>
    public float countdownSeconds = 4f;
    /// <summary>Fires the current activity's fail list; the opponents' crossing starts it.</summary>
    public DelayTriggerEvent? failDelay;

    public GameManager? manager;
    public bool counting;
    public bool announced;

    /// <summary>
    /// Starts the count-down. A second call before the release starts it again, as a restarted level does.
    /// </summary>
    public void StartRace()
    {
        manager = GameManager.Instance;
        // The level's first switch-on comes before the gameplay scene exists; the loader switches the level on
        // again once the race manager is there, and that call starts the race.
        if (manager is null) return;
        // The activity manager's own first-frame switch-on comes before the loader has handed the race manager
        // its HUD; the loader's switch-on half a second later starts the race.
        if (manager.timeLeftText is null && UIManager_.Instance?.timeLeftText is not null) return;
        manager.resultDecided -= OnResultDecided;
        manager.resultDecided += OnResultDecided;
        foreach (var car in manager.fullArray)
        {
            if (!IsAlive(car)) continue;
            var detector = car.GetComponent<finishTrigger>() ?? car.AddComponent<finishTrigger>();
            detector.Controller ??= car.GetComponent<controller>();
            SurfaceKit.Equip(car);
            if (car.CompareTag(EndlineTrigger_.playerTag)) AddPlayerSensor(car);
        }
        var hud = UIManager_.Instance;
        if (hud is not null) Hud.FitStandings(hud, manager.fullArray.Length);
        if (!counting || manager.timeLeft > 0f) manager.timeLeft = countdownSeconds;
        counting = true;
    }

    /// <summary>
    /// The finish line fires the player's list for a collider tagged "Player", but the player's body collider
    /// carries "playerCol" for the speed zones: a copy of the body box tagged "Player" is what the line sees.
    /// The copy has the body's shape and place, so the car's mass and handling stay as they were.
    /// </summary>
    static void AddPlayerSensor(GameObject car)
    {
        foreach (var box in car.GetComponentsInChildren<BoxCollider>())
            if (!box.isTrigger && box.CompareTag(EndlineTrigger_.playerTag)) return;
        BoxCollider? body = null;
        foreach (var box in car.GetComponentsInChildren<BoxCollider>())
            if (!box.isTrigger) { body = box; break; }
        if (body is null) return;
        var sensor = new GameObject("finish sensor", body.transform) { tag = EndlineTrigger_.playerTag };
        var copy = sensor.AddComponent<BoxCollider>();
        copy.center = body.center;
        copy.size = body.size;
    }

    public override void Update()
    {
        if (counting && IsAlive(manager)) manager!.coundDownTimer();
    }

    void OnResultDecided(RaceResult result)
    {
        if (result.won) PlayerCrossed();
        else OpponentCrossed();
    }

    /// <summary>The player crossed the line first: the level completes a moment later.</summary>
    public void PlayerCrossed()
    {
        if (announced) return;
        announced = true;
        var activity = ActivityManager.Instance?.currentActivity;
        if (!IsAlive(activity))
        {
            Log.Error("RaceStarter: the player finished but no level is running");
            return;
        }
        activity!.ActivityComplete(announceDelay);
    }

    /// <summary>A computer car crossed the line first: the level fails a moment later.</summary>
    public void OpponentCrossed()
    {
        // Only the first car over the line counts; the cars are frozen by then anyway.
        if (announced) return;
        announced = true;
        if (failDelay is null) FailLevel();
        else failDelay.TriggerEvent(announceDelay);
    }

    /// <summary>Fires the current activity's fail list.</summary>
    public void FailLevel()
    {
        var activity = ActivityManager.Instance?.currentActivity;
        if (!IsAlive(activity))
        {
            Log.Error("RaceStarter: the race was lost but no level is running");
            return;
        }
        activity!.ActivityFailed();
    }

    /// <summary>The win sound, then the race manager's result: the reward and the win panel.</summary>
    public void ShowWin()
    {
        MusicManager.Win();
        Announce();
    }

    /// <summary>The fail sound, then the race manager's result: the fail panel.</summary>
    public void ShowFail()
    {
        MusicManager.Fail();
        Announce();
    }

    void Announce()
    {
        QuietEngine();
        var race = GameManager.Instance;
        if (race is null)
        {
            Log.Error("RaceStarter: no race manager to announce the result");
            return;
        }
        race.AnnounceResult();
    }

    /// <summary>
    /// The race is over and the cars stand frozen: the player's engine, which plays right at the camera, goes
    /// quiet so the result sound carries.
    /// </summary>
    void QuietEngine()
    {
        var race = GameManager.Instance;
        var player = race?.RR;
        var engine = IsAlive(player) ? player!.GetComponent<audio>() : null;
        if (engine is not null) engine.enabled = false;
    }

    /// <summary>
    /// Wires a finish volume: tagged "Finish", with finish-line event lists for the player and the numbered
    /// opponents. The lists start empty: the cars' own finish detectors tell the race manager, which decides.
    /// </summary>
    public EndlineTrigger_ WireFinishLine(GameObject finishVolume, int opponents)
    {
        finishVolume.tag = finishTrigger.finishTag;
        var line = finishVolume.GetComponent<EndlineTrigger_>() ?? finishVolume.AddComponent<EndlineTrigger_>();
        var tags = new string[opponents + 1];
        tags[0] = EndlineTrigger_.playerTag;
        for (var i = 1; i <= opponents; i++) tags[i] = EndlineTrigger_.opponentPrefix + i;
        line.TriggerTags = tags;
        line.playerTriggerEvents = new EventList();
        line.opponentTriggerEvents = new EventList();
        return line;
    }
}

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
