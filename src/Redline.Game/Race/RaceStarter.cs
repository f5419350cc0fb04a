using System;
using Redline.Engine;

namespace Redline.Game.Race;

/// <summary>
/// The race script of an environment scene; the level's event lists call it. <see cref="StartRace"/> (a level's
/// start list) gives every race car a finish detector and starts the race manager's count-down, which releases
/// the cars at "GO!". When the race manager decides the result, a win calls <see cref="PlayerCrossed"/>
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

    /// <summary>What the scene gives each race car at the start, beside its finish detector (its surface effects).</summary>
    public Action<GameObject>? equipCar;
    /// <summary>Fits the HUD's standings board to the number of cars in the race.</summary>
    public Action<UIManager_, int>? fitStandings;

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
            equipCar?.Invoke(car);
            if (car.CompareTag(EndlineTrigger_.playerTag)) AddPlayerSensor(car);
        }
        var hud = UIManager_.Instance;
        if (hud is not null) fitStandings?.Invoke(hud, manager.fullArray.Length);
        manager.BeginCountdown(countdownSeconds);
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
