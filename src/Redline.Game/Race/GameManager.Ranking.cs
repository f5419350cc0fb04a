using System;
using System.Collections.Generic;
using Redline.Engine;

namespace Redline.Game.Race;

// The ranking loop: places by progress, each car's crossing of the line, and the gaps behind the winner.
public partial class GameManager
{
    /// <summary>The ranking loop: a pass every 0.7 s of game time for as long as the race manager lives.</summary>
    public IEnumerator<Wait?> timedLoop()
    {
        while (true)
        {
            yield return rankingWait;
            sortArray();
        }
    }

    /// <summary>One ranking pass: refresh the entries, sort by progress, refresh the board, and write the place.</summary>
    public void sortArray()
    {
        var n = presentVehicles.Count;
        for (var k = 0; k < fullArray.Length && k < n; k++)
        {
            var entry = presentVehicles[k];
            var c = m_controllers[k];
            if (c is not null)
            {
                entry.hasFinished = c.hasFinished;
                entry.name = c.carName ?? "";
            }
            var input = m_inputs[k];
            if (input is not null) entry.node = input.currentNode;
            entry.car = k;
            // A car marked finished some other way than over the line takes the next place there and now.
            if (entry.hasFinished && m_finishOrder[k] == 0) RecordFinish(k);
            entry.finishOrder = m_finishOrder[k];
            var progress = m_progress[k];
            entry.metres = progress is not null && progress.hasPath ? progress.metres : -1f;
        }

        // Exchange sort, ascending by progress; equal keys never swap, so the order is not stable. It goes on
        // after the player's finish, so the rivals still racing stay in the order they run in.
        for (var i = 0; i < n; i++)
        {
            for (var j = i + 1; j < n; j++)
            {
                if (Behind(presentVehicles[j], presentVehicles[i]))
                    (presentVehicles[i], presentVehicles[j]) = (presentVehicles[j], presentVehicles[i]);
            }
        }

        if (arrarDisplayed)
        {
            for (var k = 0; k < n && k < temporaryArray.Length; k++)
                WriteRow(temporaryArray[k], presentVehicles[k]);
        }

        presentVehicles.Reverse();

        if (currentPosition is null || RR is null) return;
        var playerName = RR.carName ?? "";
        for (var i = 0; i < n; i++)
        {
            if (string.Equals(presentVehicles[i].name, playerName, StringComparison.Ordinal))
                currentPosition.text = i + 1 < m_placeTexts.Length ? m_placeTexts[i + 1] : $"{i + 1}/{n}";
        }
    }

    // A car that crossed the line is past every car still racing, whatever node it stopped nearest to: the
    // grid stands just past the line, so a finisher's nearest node is often one of the first. Finishers rank
    // in the order they crossed. Cars still racing rank by the metres they have covered where the track
    // measures them: the nearest node alone puts a car a few metres short of the line, nearest the line's own
    // node 0, last.
    static bool Behind(vehicle a, vehicle b)
    {
        if (a.hasFinished != b.hasFinished) return !a.hasFinished;
        if (a.hasFinished && a.finishOrder != b.finishOrder) return a.finishOrder == 0 || (b.finishOrder != 0 && a.finishOrder > b.finishOrder);
        if (a.metres >= 0f && b.metres >= 0f) return a.metres < b.metres;
        return a.node < b.node;
    }

    /// <summary>A car crossed the line: it takes the next place over it, at the race clock's time.</summary>
    public void RecordFinish(controller car)
    {
        for (var k = 0; k < m_controllers.Length; k++)
            if (m_controllers[k] == car) RecordFinish(k);
    }

    void RecordFinish(int k)
    {
        if (k < 0 || k >= m_finishOrder.Length || m_finishOrder[k] != 0) return;
        // A player who gave up is out: driving on over the line afterwards takes no place.
        if (gaveUp && k == fullArray.Length - 1) return;
        m_finishOrder[k] = ++m_finishers;
        m_finishTime[k] = raceTime;
        if (!setup.endsAtFirstFinish)
        {
            Log.Info($"{finishLine}{m_finishers}. {LoggedName(k)} {RaceClock.Text(raceTime)}");
            if (k == fullArray.Length - 1) Park(k);
        }
        if (result is null && (setup.endsAtFirstFinish || k == fullArray.Length - 1)) Decide();
        else if (result is not null && !result.final) RefreshResult();
    }

    /// <summary>The car's place over the line, 1 for the winner; 0 while it races.</summary>
    public int FinishPlace(int car) => car >= 0 && car < m_finishOrder.Length ? m_finishOrder[car] : 0;

    /// <summary>The car's race time over the line, or a negative number while it races.</summary>
    public float FinishTime(int car) => car >= 0 && car < m_finishOrder.Length && m_finishOrder[car] != 0 ? m_finishTime[car] : -1f;

    /// <summary>The player's place in the last ranking pass, 1 for the leader; 0 before any.</summary>
    public int playerPlace
    {
        get
        {
            for (var i = 0; i < presentVehicles.Count; i++)
                if (presentVehicles[i].car == fullArray.Length - 1) return i + 1;
            return 0;
        }
    }


    /// <summary>The player's race time over the line, or a negative number.</summary>
    public float playerFinishTime => FinishTime(fullArray.Length - 1);

    /// <summary>The progress of the car at this place of the car list, if the track measures it.</summary>
    public RaceProgress? Progress(int car) => car >= 0 && car < m_progress.Length ? m_progress[car] : null;

    /// <summary>
    /// How far behind the winner a car still racing is, in seconds: the metres it has to go at the winner's
    /// average speed. Negative when there is no winner yet or the track does not measure the car.
    /// </summary>
    public float GapSeconds(int car)
    {
        var p = Progress(car);
        if (p is null || !p.hasPath) return -1f;
        for (var k = 0; k < m_finishOrder.Length; k++)
        {
            if (m_finishOrder[k] != 1) continue;
            var winner = m_progress[k];
            var seconds = m_finishTime[k];
            if (winner is null || !winner.hasPath || seconds <= 0f) return -1f;
            var pace = (winner.finishMetres - winner.startMetres) / seconds;
            return pace > 0f ? p.metresToGo / pace : -1f;
        }
        return -1f;
    }
}
