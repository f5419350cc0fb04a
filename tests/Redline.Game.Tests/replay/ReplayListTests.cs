/*
 * Runs the replay list against real files in a temporary folder. The constructor installs the
 * replays into the host before any scene loads, so a race finished there is saved to the folder
 * and the list can read it back. OpenList, StepUntil and Tap move the game on frame by frame,
 * since scene loads, clicks and keys take effect only as the host steps.
 */
using System;
using System.IO;
using System.Linq;
using Redline.Content;
using Redline.Engine;
using Redline.Game;

namespace Redline.Game.Tests.Replay;

/// <summary>The replay list: its rows, its empty note, and a race played from it and back.</summary>
public sealed class ReplayListTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("redline-replays-").FullName;
    /// <summary>
    /// Preferences stay in memory, so the profile values compared below belong to this host alone.
    /// </summary>
    readonly EngineHost host = new(GameContent.CreateCatalog(), seed: 5) { preferences = new MemoryPreferenceStore() };
    readonly RaceReplays replays;

    public ReplayListTests()
    {
        // The instance is static and outlives a host, so it is cleared before and after each test.
        MusicManager.instance = null;
        replays = ReplayContent.Install(host, new ReplayStore(folder));
    }

    public void Dispose()
    {
        host.Dispose();
        MusicManager.instance = null;
        Directory.Delete(folder, true);
    }

    /// <summary>
    /// The condition is checked before each frame and once more at the end, so it must be free of
    /// side effects. The default limit is 14400 frames, or 240 s of game time.
    /// </summary>
    void StepUntil(Func<bool> done, int frames = 240 * 60)
    {
        for (var f = 0; f < frames && !done(); f++) host.Step(1f / 60f);
        Assert.True(done(), "ran out of frames");
    }

    ReplayList OpenList()
    {
        SceneManager.LoadScene(ReplayListScene.name);
        host.Step(1f / 60f);
        host.Step(1f / 60f);
        return EngineObject.FindFirstObjectByType<ReplayList>()!;
    }

    /// <summary>
    /// Leaves out the first cell and ends with the problem text, so a playable row ends in "|" and
    /// a damaged one starts with four bars for its four empty cells.
    /// </summary>
    static string Cells(ReplayList list, int row) => string.Join("|", list.cells[row].Select(c => c.text).Skip(1)) + "|" + list.problems[row].text;

    [Fact]
    public void EmptyFolder_SaysSo_AndShowsNoRows()
    {
        var list = OpenList();
        Assert.True(list.empty!.activeInHierarchy);
        Assert.All(list.rows, r => Assert.False(r.gameObject.activeInHierarchy));
        Assert.False(list.header!.activeSelf);
        Assert.Equal("", list.count!.text);
    }

    [Fact]
    public void ARace_PlaysFromTheList_AndComesBackToIt_WhileADamagedFileSaysWhyInItsRow()
    {
        SceneManager.LoadScene(TestTrackScene.name);
        host.Step(1f / 60f);
        new GameObject("DemoDriver").AddComponent<DemoDriver>();
        StepUntil(() => UIManager_.Instance?.raceWinPanel?.activeSelf == true);
        var race = Directory.GetFiles(folder, "race-*").Single();
        // The first 40 bytes of a real recording make a file that starts properly but is cut
        // short. Its name still holds Env1, and the row is still expected to show a track name.
        File.WriteAllBytes(Path.Combine(folder, "race-20200101-120000-000-Env1.rlreplay"), File.ReadAllBytes(race)[..40]);
        // Taken after the race has paid out and before the replay, so any reward given by the
        // replay would show as a difference.
        var profile = (Prefs.GetInt(PlayerProfile.storedPrice), Prefs.GetInt(PlayerProfile.UnlockLevel), Prefs.GetInt(PlayerProfile.Activity));

        var list = OpenList();
        Assert.Equal(2, list.entries.Count);
        Assert.Equal("TESTTRACK|PICO|RACE|WON " + RaceClock.Text(replays.lastRecording!.playerSeconds) + "  \u2605 BEST|", Cells(list, 0));
        Assert.Equal("||||DESERT DASH: " + SavedReplays.Reason(ReplayProblem.Damaged), Cells(list, 1));
        Assert.False(list.empty!.activeSelf);

        list.rows[1].Click();
        host.Step(1f / 60f);
        Assert.Equal(ReplayListScene.name, SceneManager.GetActiveScene().name);
        Assert.Contains("cannot be played", host.ui.notice);

        list.rows[0].Click();
        StepUntil(() => EngineObject.FindFirstObjectByType<ReplayBar>() is not null);
        var bar = EngineObject.FindFirstObjectByType<ReplayBar>()!;
        // Passing true includes inactive objects, so the button is found even while it is hidden.
        var back = bar.GetComponentsInChildren<Button>(true).First(b => b.gameObject.name == "results");
        Assert.Equal("REPLAYS", back.GetComponentInChildren<Text>()!.text);
        // Held here because the result is checked after the replay's scene has gone.
        var playback = replays.playback!;
        bar.SetSpeed(3);
        // The end of the race goes back to the list, and the replay left the profile as it was.
        StepUntil(() => SceneManager.GetActiveScene().name == ReplayListScene.name);
        Assert.True(playback.matches, playback.replayed.DescribeResult());
        Assert.Equal(profile, (Prefs.GetInt(PlayerProfile.storedPrice), Prefs.GetInt(PlayerProfile.UnlockLevel), Prefs.GetInt(PlayerProfile.Activity)));

        // Esc in a replay from the list goes straight back too; Esc on the list goes to the main menu.
        list = EngineObject.FindFirstObjectByType<ReplayList>()!;
        host.Step(1f / 60f);
        list.rows[0].Click();
        StepUntil(() => EngineObject.FindFirstObjectByType<ReplayBar>() is not null);
        host.Run(1f);
        Tap(KeyCode.Escape);
        // Ten frames are far too few for the race to finish, so only Esc can have caused the
        // return.
        StepUntil(() => SceneManager.GetActiveScene().name == ReplayListScene.name, 10);
        host.Step(1f / 60f);
        Tap(KeyCode.Escape);
        StepUntil(() => SceneManager.GetActiveScene().name == MainMenuScene.name, 10);
    }

    /// <summary>
    /// The release gets a frame of its own, so a second Tap of the same key is a new press.
    /// </summary>
    void Tap(KeyCode key)
    {
        VirtualInput.SetKey(key, true);
        host.Step(1f / 60f);
        VirtualInput.SetKey(key, false);
        host.Step(1f / 60f);
    }
}
