/*
 * Runs whole races on the test track and checks how they end, once with the demo driver winning
 * and once with the player's car left standing. Race loads the scene, steps it frame by frame and
 * notes in a Record what can only be seen along the way: movement or release before the go,
 * changes of place and the first car to finish. It leaves the scene loaded, so each test goes on
 * to read the panels, result rows and preferences from the live singletons. Those reads must come
 * before Dispose, which ends the host.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Redline.Content;
using Redline.Engine;

namespace Redline.Game.Tests.Content.Scenes;

/// <summary>A whole race on "TestTrack", from the load to the result panel, stepped at 60 frames a second.</summary>
public sealed class TestTrackRaceTests : IDisposable
{
    readonly EngineHost host = new(GameContent.CreateCatalog()) { preferences = new MemoryPreferenceStore() };

    public TestTrackRaceTests() => MusicManager.instance = null;

    public void Dispose()
    {
        host.Dispose();
        MusicManager.instance = null;
    }

    sealed class Record
    {
        public readonly List<string> places = new();
        public bool movedDuringCountdown;
        public bool releasedBeforeGo;
        public float finishedAt = -1f;
        /// <summary>
        /// Stays null when no car finishes within the time given to Race.
        /// </summary>
        public controller? firstOverTheLine;
        public int missingMusic;
    }

    Record Race(float seconds, bool demoDriver)
    {
        // Capture starts before the load, so missing-music lines logged while the scene loads are
        // counted too.
        using var log = Log.Capture();
        SceneManager.LoadScene(TestTrackScene.name);
        var record = new Record();
        Vector3? grid = null;
        var added = false;
        // The limit is in simulated seconds: 240 allows 14,400 steps, though a result panel ends
        // the loop sooner.
        for (var f = 0; f < seconds * 60f; f++)
        {
            host.Step(1f / 60f);
            var manager = GameManager.Instance;
            // The race manager spawns the car at the end of a frame and freezes everyone in its first frame.
            if (manager?.RR is null || !manager.countdownFlag && manager.timeLeft > 0f) continue;
            if (demoDriver && !added)
            {
                // Added by hand, once, only after the player's car exists; without it nothing
                // drives that car.
                new GameObject("DemoDriver").AddComponent<DemoDriver>();
                added = true;
            }
            var player = manager.RR.transform.position;
            // Set only on the first frame that gets this far, so later positions are measured
            // against the starting one.
            grid ??= player;
            if (manager.timeLeft > 0f)
            {
                // The 5 cm allowance keeps tiny shifts of position from counting as movement.
                if (Vector3.Distance(player, grid.Value) > 0.05f) record.movedDuringCountdown = true;
                foreach (var car in manager.fullArray)
                    if (!car.GetComponent<Rigidbody>()!.isKinematic) record.releasedBeforeGo = true;
            }
            var place = UIManager_.Instance!.curretPosition!.text;
            // Text without a slash is not a place yet, and repeats are dropped: "4/4", "4/4",
            // "3/4" leaves two entries. The first entry is thus the starting place and the last
            // the final one.
            if (place.Contains('/') && (record.places.Count == 0 || record.places[^1] != place)) record.places.Add(place);
            if (record.firstOverTheLine is null)
            {
                // If two cars finish in the same frame, the one earlier in the controller array is
                // taken.
                foreach (var c in manager.controller)
                {
                    if (!c.hasFinished) continue;
                    record.firstOverTheLine = c;
                    record.finishedAt = f / 60f;
                    break;
                }
            }
            var ui = UIManager_.Instance;
            if (ui.raceWinPanel!.activeSelf || ui.raceFailedPanel!.activeSelf) break;
        }
        // One more second passes after the panel opens, so the tests check that the cars are still
        // frozen and read the rows after that.
        host.Run(1f);
        record.missingMusic = log.Count(MusicManager.missingLine);
        return record;
    }

    static void AssertEveryoneFrozen()
    {
        foreach (var car in GameManager.Instance!.fullArray)
            Assert.True(car.GetComponent<Rigidbody>()!.isKinematic, car.name + " still moves");
    }

    [Fact]
    public void PlayerOnTheDemoDriver_PassesTheField_CrossesFirst_AndWins()
    {
        var record = Race(240f, demoDriver: true);
        var manager = GameManager.Instance!;
        var ui = UIManager_.Instance!;
        Assert.False(record.movedDuringCountdown);
        Assert.False(record.releasedBeforeGo);
        Assert.Same(manager.RR, record.firstOverTheLine);
        Assert.True(record.places.Count >= 2, "the place never changed: " + string.Join(" ", record.places));
        Assert.Equal("4/4", record.places[0]);
        Assert.Equal("1/4", record.places[^1]);
        AssertEveryoneFrozen();
        Assert.True(ui.raceWinPanel!.activeSelf);
        Assert.False(ui.raceFailedPanel!.activeSelf);
        Assert.True(ui.backImage!.activeSelf);
        // Row 3 belongs to the winner of this four-car race: the player here, marked "You", and
        // the first computer car in the lost race.
        Assert.Equal($"You ({manager.RR!.carName})", Row(manager, 3, "vehicle name"));
        Assert.Equal("finished", Row(manager, 3, "vehicle node"));
        // Preferences live in this test's own memory store, so the 1 was written by this win; the
        // lost race leaves 0.
        Assert.Equal(1, Prefs.GetInt("UnlockLevel"));
        Assert.Equal(0, record.missingMusic);
    }

    [Fact]
    public void PlayerLeftOnTheGrid_IsPassed_AComputerCarCrossesFirst_AndTheRaceIsLost()
    {
        var record = Race(300f, demoDriver: false);
        var manager = GameManager.Instance!;
        var ui = UIManager_.Instance!;
        Assert.NotNull(record.firstOverTheLine);
        Assert.True(record.firstOverTheLine!.CompareTag("AI"));
        Assert.False(manager.RR!.hasFinished);
        Assert.Equal("4/4", record.places[^1]);
        AssertEveryoneFrozen();
        Assert.True(ui.raceFailedPanel!.activeSelf);
        Assert.False(ui.raceWinPanel!.activeSelf);
        Assert.Equal(record.firstOverTheLine.carName, Row(manager, 3, "vehicle name"));
        Assert.Equal(0, Prefs.GetInt("UnlockLevel"));
        Assert.Equal(0, record.missingMusic);
    }

    static string Row(GameManager manager, int row, string child)
        => manager.temporaryArray[row]!.transform.Find(child)!.GetComponent<Text>()!.text;
}
