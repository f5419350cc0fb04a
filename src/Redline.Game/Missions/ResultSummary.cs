using System.Globalization;
using Redline.Engine;

namespace Redline.Game.Missions;

/// <summary>The texts of a result panel that tell the race's story: its title, a line under it and the money and time line.</summary>
public class ResultSummary : Component
{
    /// <summary>The subtitle of a race given up while no car is in yet.</summary>
    public const string givenUpLine = "You gave up; the others race on";

    public Text? title;
    public Text? subtitle;
    /// <summary>Cash paid this race, the new balance and the level's best time.</summary>
    public Text? details;

    /// <summary>Tells <paramref name="result"/>'s story: how the race ended, the cash it paid and the new balance, and the best time.</summary>
    public void Show(RaceResult result)
    {
        var best = RaceRecords.BestText(result.recordKey);
        var money = string.Create(CultureInfo.InvariantCulture, $"CASH +{result.cashPaid:N0}      BALANCE {result.balance:N0}");
        if (result.mode != RaceMode.career)
        {
            // A race of laps pays nothing: its line is the best time and the best lap instead.
            money = RaceRecords.BestLapText(result.recordKey) + (result.newBestLap ? "  " + UIManager_.newBestText : "");
            if (result.gaveUp && subtitle is not null)
            {
                // Given up before anyone is in: the winner's line waits for the final result.
                subtitle.text = result.winner is null ? givenUpLine : "You gave up; " + result.WinnerLine();
                Set(details, money + "      " + best);
                return;
            }
        }
        var newBest = result.newBest ? "  " + UIManager_.newBestText : "";
        switch (result.outcome)
        {
            case RaceOutcome.won:
                Set(subtitle, "First over the line in " + RaceClock.Text(result.playerSeconds));
                Set(details, money + "      " + best + newBest);
                break;
            case RaceOutcome.lost:
                // A race of laps is run to the player's finish: its title is the place taken, which in a cup
                // still scores, where the career's one-lap race is simply lost.
                if (result.mode != RaceMode.career && result.playerPlace > 1) Set(title, PlacedTitle(result.playerPlace));
                Set(subtitle, result.WinnerLine());
                Set(details, money + "      " + best + newBest);
                break;
            default:
                Set(title, UIManager_.skippedTitle);
                Set(subtitle, "The next level is open; this race sets no time");
                Set(details, money);
                break;
        }
    }

    /// <summary>The title of a race of laps finished behind the winner, such as "FINISHED 2ND".</summary>
    public static string PlacedTitle(int place) => "FINISHED " + RaceResult.PlaceText(place);

    static void Set(Text? label, string text)
    {
        if (label is not null) label.text = text;
    }
}
