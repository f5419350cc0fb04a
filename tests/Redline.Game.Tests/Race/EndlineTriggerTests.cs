/*
 * Checks which event list a finish line fires when a tagged collider enters it. The fixture builds
 * a line with two counting lists, and Enter hands a new collider straight to OnTriggerEnter; the
 * last test goes through a real physics step instead. The rule under test goes through TriggerTags
 * by index: a "Player" entry fires the player list wherever it stands, while an opponent fires
 * only if the entry at index n is "opponent" followed by n. Entries are counted whether or not
 * anything fires.
 */
using Redline.Engine;

namespace Redline.Game.Tests.Race;

public class EndlineTriggerTests
{
    sealed class Fixture : System.IDisposable
    {
        public readonly EngineHost host = new();
        public readonly EndlineTrigger_ line;
        public int playerFired, opponentFired;

        /// <summary>
        /// A null array leaves the line's own default tags in place.
        /// </summary>
        public Fixture(params string[]? tags)
        {
            line = new GameObject("finish line").AddComponent<EndlineTrigger_>();
            if (tags is not null) line.TriggerTags = tags;
            line.playerTriggerEvents = new EventList();
            line.playerTriggerEvents.AddListener(() => playerFired++);
            line.opponentTriggerEvents = new EventList();
            line.opponentTriggerEvents.AddListener(() => opponentFired++);
        }

        public Collider Enter(string tag)
        {
            var go = new GameObject("car body " + tag) { tag = tag };
            var box = go.AddComponent<BoxCollider>();
            line.OnTriggerEnter(box);
            return box;
        }

        public void Dispose() => host.Dispose();
    }

    /// <summary>
    /// "opponent2" stands at index 2 and fires. Plain "opponent" and "AI" match no entry, yet the
    /// counter still goes up and Col still holds the collider.
    /// </summary>
    [Theory]
    [InlineData("opponent2", 0, 1)]
    [InlineData("Player", 1, 0)]
    [InlineData("opponent1", 0, 1)]
    [InlineData("opponent", 0, 0)]
    [InlineData("AI", 0, 0)]
    public void PlayerAndTwoOpponents(string tag, int player, int opponent)
    {
        using var f = new Fixture("Player", "opponent1", "opponent2");
        var entered = f.Enter(tag);
        Assert.Equal(player, f.playerFired);
        Assert.Equal(opponent, f.opponentFired);
        Assert.Equal(1, f.line.positionCounter);
        Assert.Same(entered, f.line.Col);
    }

    /// <summary>
    /// Here "opponent2" stands at index 1, where only "opponent1" would fit, so neither opponent
    /// fires.
    /// </summary>
    [Theory]
    [InlineData("opponent2", 0)]
    [InlineData("opponent1", 0)]
    [InlineData("Player", 1)]
    public void OpponentTagAtTheWrongIndex_FiresNothing(string tag, int player)
    {
        using var f = new Fixture("Player", "opponent2");
        f.Enter(tag);
        Assert.Equal(player, f.playerFired);
        Assert.Equal(0, f.opponentFired);
        Assert.Equal(1, f.line.positionCounter);
    }

    [Fact]
    public void DefaultTags_LetOnlyThePlayerFire()
    {
        // A bare null is passed as the array itself, not as an array holding one null, so the
        // fixture skips setting the tags.
        using var f = new Fixture(null);
        Assert.Equal(new[] { "Player" }, f.line.TriggerTags);
        f.Enter("opponent0");
        f.Enter("opponent1");
        Assert.Equal(0, f.playerFired + f.opponentFired);
        f.Enter("Player");
        Assert.Equal(1, f.playerFired);
        Assert.Equal(3, f.line.positionCounter);
    }

    /// <summary>
    /// The search does not stop at the first match: the two "Player" entries each fire the list,
    /// giving 2.
    /// </summary>
    [Fact]
    public void EntryListedTwice_FiresTwice_AndOpponentZeroNeedsIndexZero()
    {
        using var f = new Fixture("opponent0", "Player", "Player");
        f.Enter("Player");
        Assert.Equal(2, f.playerFired);
        f.Enter("opponent0");
        Assert.Equal(1, f.opponentFired);
    }

    /// <summary>
    /// A null list must not stop the entry from being counted.
    /// </summary>
    [Fact]
    public void MissingLists_AreSkipped()
    {
        using var f = new Fixture("Player", "opponent1");
        f.line.playerTriggerEvents = null;
        f.line.opponentTriggerEvents = null;
        f.Enter("Player");
        f.Enter("opponent1");
        Assert.Equal(2, f.line.positionCounter);
    }

    /// <summary>
    /// The hull's nose starts at z -3 and meets the volume's near face at -0.5 after 2.5 m, or 0.25
    /// s. Its tail is clear after 7.5 m, so the 1 s run holds the whole passage and must still give
    /// one entry.
    /// </summary>
    [Fact]
    public void ThroughThePhysicsStep_ABodyEnteringTheVolume_FiresOnce()
    {
        using var f = new Fixture("Player", "opponent1");
        var volume = f.line.gameObject.AddComponent<BoxCollider>();
        volume.size = new System.Numerics.Vector3(20f, 4f, 1f);
        volume.isTrigger = true;
        var car = new GameObject("car");
        car.transform.position = new System.Numerics.Vector3(0f, 0f, -5f);
        var body = car.AddComponent<Rigidbody>();
        body.useGravity = false;
        // The tag sits on the child with the collider, not on the parent with the Rigidbody,
        // because the line reads the tag of the collider's own object.
        var hull = new GameObject("hull", car.transform) { tag = "opponent1" };
        hull.AddComponent<BoxCollider>().size = new System.Numerics.Vector3(2f, 1f, 4f);
        body.velocity = new System.Numerics.Vector3(0f, 0f, 10f);
        f.host.Run(1f, 0.02f);
        Assert.Equal(1, f.opponentFired);
        Assert.Equal(0, f.playerFired);
        Assert.Equal(1, f.line.positionCounter);
        Assert.Equal("hull", f.line.Col!.gameObject.name);
    }
}
