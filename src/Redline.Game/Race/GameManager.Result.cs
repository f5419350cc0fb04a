using System;
using Redline.Engine;

namespace Redline.Game.Race;

// The finish and the race's one result.
public partial class GameManager
{
    /// <summary>
    /// A car touched the finish volume: it is marked finished and takes its place over the line. In the career
    /// the first car over it ends the race for everyone: the board goes up, every car freezes and the finish
    /// object is switched off. In the other modes the rest race on.
    /// </summary>
    public void FinishContact(controller car)
    {
        // Outside the career the lap counters say when a car has finished.
        if (!setup.endsAtFirstFinish && m_laps.Length > 0) return;
        car.hasFinished = true;
        RecordFinish(car);
        if (!setup.endsAtFirstFinish) return;
        displayArray();
        freezePlayers();
        if (finishGameObject is null) Log.Warning("finishTrigger: the race manager has no finish object to switch off");
        else finishGameObject.SetActive(false);
    }

    /// <summary>
    /// Makes the race's result from the standings as they are now: a win when the player's car is first over the
    /// line. It is made once; later calls return the same value.
    /// </summary>
    public RaceResult Decide()
    {
        if (result is not null) return result;
        var r = new RaceResult
        {
            mode = setup.mode,
            track = setup.trackCode ?? setup.track,
            level = setup.level,
            recordKey = RaceRecords.Key(setup),
            final = setup.endsAtFirstFinish,
        };
        result = r;
        RefreshResult();
        var player = fullArray.Length - 1;
        r.outcome = RR is not null && RR.hasFinished && FinishPlace(player) == 1 ? RaceOutcome.won : RaceOutcome.lost;
        resultDecided?.Invoke(r);
        return r;
    }

    /// <summary>
    /// The player gave up a race that runs until the player is in: the result is decided as it stands, with the
    /// player's car not finished. The career has no giving up.
    /// </summary>
    public RaceResult? GiveUp()
    {
        if (setup.endsAtFirstFinish || result is not null) return result;
        gaveUp = true;
        Log.Info(gaveUpLine);
        var r = Decide();
        r.gaveUp = true;
        return r;
    }

    /// <summary>The player gave up the race.</summary>
    public bool gaveUp { get; private set; }

    /// <summary>The player skipped the level: the result reads skipped, whatever was decided before.</summary>
    public RaceResult Skip()
    {
        var r = Decide();
        r.outcome = RaceOutcome.skipped;
        return r;
    }

    /// <summary>Writes the places and times of the result from the standings as they are now.</summary>
    void RefreshResult()
    {
        if (result is not { } r) return;
        var n = fullArray.Length;
        if (r.standings.Length != n) r.standings = new RaceResultEntry[n];
        // Finishers in the order they crossed, then the cars still racing by their progress.
        var at = 0;
        for (var place = 1; place <= m_finishers; place++)
            for (var k = 0; k < n; k++)
                if (m_finishOrder[k] == place) r.standings[at] = Entry(k, at++);
        for (var i = 0; i < presentVehicles.Count && at < n; i++)
        {
            var k = presentVehicles[i].car;
            if (k >= 0 && k < n && m_finishOrder[k] == 0) r.standings[at] = Entry(k, at++);
        }
        for (var k = 0; k < n && at < n; k++)
        {
            var listed = false;
            for (var i = 0; i < at; i++) listed |= r.standings[i].car == k;
            if (!listed) r.standings[at] = Entry(k, at++);
        }
        var player = n - 1;
        r.playerSeconds = FinishTime(player);
        r.playerPlace = 0;
        for (var i = 0; i < n && !gaveUp; i++)
            if (r.standings[i].car == player) r.playerPlace = i + 1;
        r.playerBestLap = Laps(player)?.bestLap ?? -1f;
    }

    // The player's car is done once over the line: a driver takes it on round at an easy pace.
    void Park(int k)
    {
        var car = fullArray[k];
        var driver = car.GetComponent<RacingDriver>() ?? car.AddComponent<RacingDriver>();
        driver.For(RaceDifficulty.easy, k);
        driver.pace *= 0.8f;
        driver.mistakesPerSecond = 0f;
        var input = m_inputs[k];
        if (input is not null) input.racer = driver;
    }

    string CarName(int k) => m_controllers[k]?.carName ?? fullArray[k].name;

    // The log names the player's car as the board does, "You (Pico)", beside the rivals' "Rossi (Pico)".
    string LoggedName(int k) => k == fullArray.Length - 1 ? m_youText : CarName(k);

    /// <summary>Outside the career each car's crossing is logged: "Finish: 2. Rossi (Pico) 2:01.4"; at the end each car not in: "DNF: Novak (Pico)".</summary>
    public const string finishLine = "Finish: ", dnfLine = "DNF: ", gaveUpLine = "The player gave up the race";

    RaceResultEntry Entry(int k, int index) => new()
    {
        car = k,
        name = CarName(k),
        place = index + 1,
        seconds = FinishTime(k),
        isPlayer = k == fullArray.Length - 1,
    };

    /// <summary>
    /// Shows the race's result: the win panel when the player's car was first over the line, the fail panel
    /// otherwise; the rewards step pays a win first. The cars freeze.
    /// </summary>
    public void AnnounceResult()
    {
        // The result tells the standings as they are now, not as the last pass found them.
        sortArray();
        var r = Decide();
        RefreshResult();
        // Outside the career the rivals still racing race on behind the panel; the board fills in their times.
        // The readouts go, as at a career's finish: the panel's buttons stand where the speed is read.
        if (!r.final)
        {
            displayArray();
            finishGameObject?.SetActive(false);
        }
        RaceRewards.Apply(r);
        var ui = UIManager_.Instance;
        if (ui is null) Log.Error("GameManager.AnnounceResult: no UIManager_ in the loaded scenes");
        else ui.ShowResult(r);
        r.announced = true;
        if (r.final) Instance?.freezePlayers();
    }

    /// <summary>Seconds the rivals still racing have, once the player's result shows, to cross the line.</summary>
    public float runOnSeconds = 60f;
    float m_runOn;

    // Outside the career, after the result shows: the race is over once every car is in or the rivals' time is up.
    // A player who gave up is out and never comes in: the others are all there are to wait for.
    void RunOn()
    {
        if (result is not { announced: true, final: false } r) return;
        m_runOn += Time.fixedDeltaTime;
        var toComeIn = gaveUp ? fullArray.Length - 1 : fullArray.Length;
        if (m_finishers < toComeIn && m_runOn < runOnSeconds) return;
        RefreshResult();
        r.final = true;
        foreach (var entry in r.standings)
            if (!entry.finished) Log.Info(dnfLine + LoggedName(entry.car));
        // Every row writes again: a car still out reads "DNF".
        m_rowSeconds.AsSpan().Fill(float.NaN);
        sortArray();
        freezePlayers();
        RaceRewards.Final(r);
        // The panel's lines were written while the rivals raced on: they tell the final result now.
        UIManager_.Instance?.RefreshSummary(r);
        resultFinal?.Invoke(r);
    }

    /// <summary>The player leaves the result: the rivals still racing are out, and the result is final.</summary>
    public void EndRunOn()
    {
        m_runOn = runOnSeconds;
        RunOn();
    }

    /// <summary>Raised once every car's place and time is final: at once in the career, later in the other modes.</summary>
    public event Action<RaceResult>? resultFinal;
}
