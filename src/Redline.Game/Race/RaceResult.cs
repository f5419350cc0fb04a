using System;

namespace Redline.Game.Race;

/// <summary>How a race ended for the player.</summary>
public enum RaceOutcome
{
    won,
    lost,
    skipped,
}

/// <summary>One car of a race's result, in finishing order.</summary>
public struct RaceResultEntry
{
    /// <summary>The car's index in the race manager's fullArray (the player's is the last).</summary>
    public int car;
    public string name;
    /// <summary>1 for the winner; cars that did not finish follow the finishers in the order they ran.</summary>
    public int place;
    /// <summary>Race seconds from "GO!" to the line; negative for a car that did not finish.</summary>
    public float seconds;
    public bool isPlayer;
    public bool finished => seconds > 0f;
}

/// <summary>
/// What came of one race, made once by the race manager when the finish is decided: the outcome, the places and
/// times, and, once the rewards step has run, what it paid. The panels show it; the desktop and the demo driver
/// read it.
/// </summary>
public sealed class RaceResult
{
    public RaceOutcome outcome;
    public RaceMode mode;
    /// <summary>The track raced (its name in tracks.json or a generated track's code).</summary>
    public string track = "";
    /// <summary>The career's level, or −1.</summary>
    public int level = -1;
    /// <summary>The name best times are kept under: the level's scene for the career.</summary>
    public string recordKey = "";
    /// <summary>The player's place, 1 for the winner; 0 when the player gave up.</summary>
    public int playerPlace;
    /// <summary>The player's race time, negative when the player did not finish.</summary>
    public float playerSeconds = -1f;
    /// <summary>The player's fastest lap, negative when no lap was completed.</summary>
    public float playerBestLap = -1f;
    public RaceResultEntry[] standings = Array.Empty<RaceResultEntry>();

    /// <summary>Cash the rewards step paid into "storedPrice", and the balance after it.</summary>
    public int cashPaid;
    public int balance;
    /// <summary>The rewards step found a new best time (and, outside the career, a new best lap).</summary>
    public bool newBest;
    public bool newBestLap;
    /// <summary>The rewards step has run on this result; it runs once.</summary>
    public bool rewarded;
    /// <summary>The result panel shows this result.</summary>
    public bool announced;
    /// <summary>Every car's place and time is final: the career's at once, the other modes' once the last car is in or out.</summary>
    public bool final;

    public bool won => outcome == RaceOutcome.won;
    /// <summary>The player gave the race up from the pause.</summary>
    public bool gaveUp;

    /// <summary>The race is over for the desktop and the demo driver: its result shows and every car's place is final.</summary>
    public bool over => announced && final;

    /// <summary>The car that won, if any car finished.</summary>
    /// <summary>"1ST", "2ND", "3RD", "4TH" ... "11TH", "21ST".</summary>
    public static string PlaceText(int place) => Ordinal(place).ToUpperInvariant();

    public RaceResultEntry? winner => standings.Length > 0 && standings[0].finished ? standings[0] : null;

    /// <summary>"win" or "fail", as the desktop's end-of-race line reads.</summary>
    public string shortText => outcome == RaceOutcome.lost ? "fail" : "win";

    /// <summary>Who won and in what time, and where the player came: "Rossi (Pico) won in 1:01.2; you came 3rd of 5".</summary>
    public string WinnerLine()
    {
        var you = playerPlace > 0 ? $"; you came {Ordinal(playerPlace)} of {standings.Length}" : "";
        if (winner is not { } w) return "Another car crossed the line first" + you;
        return $"{w.name} won in {RaceClock.Text(w.seconds)}{you}";
    }

    public static string Ordinal(int n) => n + (n % 100 is 11 or 12 or 13 ? "th" : (n % 10) switch { 1 => "st", 2 => "nd", 3 => "rd", _ => "th" });
}
