using System.Collections.Generic;
using Redline.Engine;
using Redline.Game;

namespace Redline.Content;

/// <summary>
/// Scene wiring of a stand-alone race track: adds the gameplay scene, waits for its race manager and half a
/// second more, hands it the HUD, gives every race car a finish detector, then runs the count-down step every
/// frame. The finish line's event lists call <see cref="AnnounceWin"/> and <see cref="AnnounceFail"/>, which
/// play the result sound and announce the result a moment later.
/// </summary>
public class RaceStarter : Behaviour
{
    /// <summary>Seconds between the finish and the result panel.</summary>
    public float announceDelay = 1.5f;
    /// <summary>Seconds after the race manager appears before it gets the HUD.</summary>
    public float hudDelay = 0.5f;
    /// <summary>Whether to add the gameplay scene; off when the test or caller loads it.</summary>
    public bool addGameplay = true;

    public GameManager? manager;
    public bool hudReady;
    public bool announced;

    public override void Start()
    {
        if (addGameplay && SceneManager.GetSceneByName(GameplayScene.name) is null)
            SceneManager.LoadScene(GameplayScene.name, LoadSceneMode.Additive);
        StartSequence(WaitForRace());
    }

    IEnumerator<Wait?> WaitForRace()
    {
        yield return Wait.Until(static () => GameManager.Instance is not null);
        manager = GameManager.Instance;
        yield return Wait.Seconds(hudDelay);
        if (!IsAlive(manager)) yield break;
        manager!.Ref();
        var hud = UIManager_.Instance;
        if (hud is not null) Hud.FitStandings(hud, manager.fullArray.Length);
        foreach (var car in manager.fullArray)
        {
            if (!IsAlive(car)) continue;
            if (car.GetComponent<finishTrigger>() is null) car.AddComponent<finishTrigger>().Controller = car.GetComponent<controller>();
            if (car.CompareTag(EndlineTrigger_.playerTag)) AddPlayerSensor(car);
        }
        hudReady = true;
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
        if (hudReady && IsAlive(manager)) manager!.coundDownTimer();
    }

    /// <summary>The player crossed the line first: the win sound, then the result.</summary>
    public void AnnounceWin() => Announce(true);

    /// <summary>A computer car crossed the line first: the fail sound, then the result.</summary>
    public void AnnounceFail() => Announce(false);

    void Announce(bool playerFirst)
    {
        // Only the first car over the line counts; the cars are frozen by then anyway.
        if (announced) return;
        announced = true;
        Invoke(() => AnnounceNow(playerFirst), announceDelay);
    }

    void AnnounceNow(bool playerFirst)
    {
        if (playerFirst) MusicManager.Win();
        else MusicManager.Fail();
        var race = GameManager.Instance;
        if (race is null)
        {
            Log.Error("RaceStarter: no race manager to announce the result");
            return;
        }
        race.AnnounceResult();
    }

    /// <summary>
    /// Wires a finish volume: tagged "Finish", with the finish-line events for the player and the numbered
    /// opponents calling this starter.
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
        line.playerTriggerEvents.Add(this, static s => s.AnnounceWin());
        line.opponentTriggerEvents = new EventList();
        line.opponentTriggerEvents.Add(this, static s => s.AnnounceFail());
        return line;
    }
}
