using System.Globalization;
using Redline.Engine;

namespace Redline.Game.Missions;

/// <summary>
/// What a decided race gives the player, applied once per result: a career win or skip opens the next level when
/// the highest open one was played and pays the level's cash; a finished race offers its time to the records.
/// A quick race or a championship round pays nothing and opens nothing.
/// </summary>
public static class RaceRewards
{
    public const string unlockedLine = "Unlocked";

    public static void Apply(RaceResult result)
    {
        if (result.rewarded) return;
        result.rewarded = true;
        if (result.mode == RaceMode.career && result.outcome != RaceOutcome.lost) PayLevel(result);
        result.balance = Prefs.GetInt(PlayerProfile.storedPrice);
        OfferTimes(result);
    }

    /// <summary>Once every car's place is final: a championship round scores its points.</summary>
    public static void Final(RaceResult result)
    {
        if (result.mode == RaceMode.championship) Championship.Score(result);
    }

    /// <summary>The career's bookkeeping of a won (or skipped) level: the unlock rule, then the level's cash.</summary>
    public static void PayLevel(RaceResult result)
    {
        result.cashPaid = 0;
        if (Prefs.GetInt(PlayerProfile.UnlockLevel) == Prefs.GetInt(PlayerProfile.Activity))
        {
            Log.Info(unlockedLine);
            PlayerProfile.ApplyUnlockRule();
        }
        var activity = ActivityManager.Instance?.currentActivity;
        if (!EngineObject.IsAlive(activity))
        {
            // An unlock made above stays stored.
            Log.Error("UIManager_.NextActivityUnlocked: there is no current activity; the level reward was not paid");
            return;
        }
        var balance = PlayerProfile.Credit(PlayerProfile.storedPrice, activity!.Cash);
        result.cashPaid = activity.Cash;
        Log.Info(UIManager_.rewardLine + balance.ToString(CultureInfo.InvariantCulture));
    }

    static void OfferTimes(RaceResult result)
    {
        // The career keeps a best time for a won level; the other modes for every finish, and a best lap too.
        var offered = result.mode == RaceMode.career ? result.won : result.playerSeconds > 0f;
        if (!offered || result.playerSeconds <= 0f || result.recordKey.Length == 0) return;
        result.newBest = RecordsFile.current.Offer(result.recordKey, result.playerSeconds);
        if (result.newBest) Log.Info($"New best time for {result.recordKey}: {RaceClock.Text(result.playerSeconds)}");
        if (result.mode != RaceMode.career && result.playerBestLap > 0f)
            result.newBestLap = RecordsFile.current.Offer(RaceRecords.LapKey(result.recordKey), result.playerBestLap);
    }
}
