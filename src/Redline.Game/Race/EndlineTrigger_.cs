using System;
using System.Globalization;
using Redline.Engine;

namespace Redline.Game.Race;

/// <summary>
/// On a finish-line volume: fires the player's or the opponents' event list when a collider carrying one of
/// <see cref="TriggerTags"/> enters. The entry at index i counts as an opponent only as "opponent" + i.
/// </summary>
public class EndlineTrigger_ : Behaviour
{
    public EventList? playerTriggerEvents;
    public EventList? opponentTriggerEvents;
    public EventList? player_opponent_Event;
    /// <summary>Colliders that have entered, of any tag.</summary>
    public int positionCounter;
    public Collider? col;
    public string[] TriggerTags = { "Player" };
    public bool winner;
    public int count;

    public const string playerTag = "Player";
    public const string opponentPrefix = "opponent";

    /// <summary>The collider that entered last.</summary>
    public Collider? Col => col;

    public override void OnTriggerEnter(Collider other)
    {
        for (var i = 0; i < TriggerTags.Length; i++)
        {
            var tag = TriggerTags[i];
            if (!CheckTags(other, tag)) continue;
            if (tag == playerTag) playerTriggerEvents.Fire();
            if (IsOpponentTagAt(tag, i)) opponentTriggerEvents.Fire();
        }
        col = other;
        positionCounter++;
    }

    public static bool CheckTags(Collider other, string tag) => other.gameObject.tag == tag;

    // "opponent" followed by exactly the decimal digits of i; compared in place so a crossing allocates nothing.
    static bool IsOpponentTagAt(string tag, int i)
    {
        if (!tag.StartsWith(opponentPrefix, StringComparison.Ordinal)) return false;
        var digits = tag.AsSpan(opponentPrefix.Length);
        Span<char> expected = stackalloc char[11];
        return i.TryFormat(expected, out var written, default, CultureInfo.InvariantCulture)
            && digits.SequenceEqual(expected[..written]);
    }
}
