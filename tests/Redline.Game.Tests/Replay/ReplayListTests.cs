/*
 * Drives the replay list scene as a player would, with clicks and key taps on a stepped host, and
 * reads back its rows, notices and active scene. Tests put recordings in the fixture's folder,
 * either by racing or by writing hand-made ones through ReplayFile, and then call OpenList to get
 * the live list. A few tests skip the scene and check the static text helpers of ReplayListScene
 * directly.
 */
using System;
using System.IO;
using System.Linq;
using Redline.Content;
using Redline.Engine;

namespace Redline.Game.Tests.Replay;

/// <summary>The replay list: its rows, its empty note, and a race played from it and back.</summary>
public sealed class ReplayListTests : ReplayHostFixture
{
    ReplayList OpenList()
    {
        SceneManager.LoadScene(ReplayListScene.name);
        host.Step(1f / 60f);
        host.Step(1f / 60f);
        return EngineObject.FindFirstObjectByType<ReplayList>()!;
    }

    /// <summary>
    /// Leaves out the date in the first cell and joins the other four with bars, then adds the
    /// row's problem. A row that shows only a problem therefore begins with four bars: three
    /// between the empty cells and one before the problem.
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
        // The win panel marks the end of the race, and the recording must be in the folder by
        // then, as the next line expects exactly one.
        StepUntil(() => UIManager_.Instance?.raceWinPanel?.activeSelf == true);
        var race = Directory.GetFiles(folder, "race-*").Single();
        // The first 40 bytes of the real race make a file that cannot be read whole. Its name
        // supplies what the row can still tell: Env1 is shown as DESERT DASH although the bytes
        // came from the test track, and the early date puts it below the new race.
        File.WriteAllBytes(Path.Combine(folder, "race-20200101-120000-000-Env1.rlreplay"), File.ReadAllBytes(race)[..40]);
        // Taken after the race has paid out and before any replay, so a difference later on can
        // only come from watching.
        var profile = (Prefs.GetInt(PlayerProfile.storedPrice), Prefs.GetInt(PlayerProfile.UnlockLevel), Prefs.GetInt(PlayerProfile.Activity));

        var list = OpenList();
        Assert.Equal(2, list.entries.Count);
        Assert.Equal("TESTTRACK|PICO|RACE|1ST  " + RaceClock.Text(replays.lastRecording!.playerSeconds) + "  \u2605 BEST|", Cells(list, 0));
        Assert.Equal("||||DESERT DASH: damaged: the recording is cut short or has bytes added", Cells(list, 1));
        Assert.False(list.empty!.activeSelf);

        // A row that cannot be played still takes the click, but it answers with a notice and
        // leaves the scene as it is.
        list.rows[1].Click();
        host.Step(1f / 60f);
        Assert.Equal(ReplayListScene.name, SceneManager.GetActiveScene().name);
        Assert.Contains("cannot be played", host.ui.notice);
        // The key hint in the corner, where the notice is drawn, gives way to it.
        Assert.False(list.hint!.activeSelf);

        list.rows[0].Click();
        // The notice was about the other row: it does not stay over the race.
        Assert.Equal("", host.ui.notice);
        // The bar's appearance is the sign that the replay scene is up, so nothing is read from
        // the playback before then.
        StepUntil(() => EngineObject.FindFirstObjectByType<ReplayBar>() is not null);
        var bar = EngineObject.FindFirstObjectByType<ReplayBar>()!;
        var back = bar.GetComponentsInChildren<Button>(true).First(b => b.gameObject.name == "results");
        Assert.Equal("REPLAYS", back.GetComponentInChildren<Text>()!.text);
        // Kept in a local because the result is checked after the game has gone back to the list.
        var playback = replays.playback!;
        bar.SetSpeed(3);
        // The end of the race goes back to the list, and the replay left the profile as it was.
        StepUntil(() => SceneManager.GetActiveScene().name == ReplayListScene.name);
        Assert.True(playback.matches, playback.replayed.DescribeResult());
        Assert.Equal(profile, (Prefs.GetInt(PlayerProfile.storedPrice), Prefs.GetInt(PlayerProfile.UnlockLevel), Prefs.GetInt(PlayerProfile.Activity)));

        // Esc in a replay from the list goes straight back too; Esc on the list goes to the main menu.
        list = EngineObject.FindFirstObjectByType<ReplayList>()!;
        // Coming back loaded the scene again, so the list is looked up afresh and given a frame
        // before its row is clicked.
        host.Step(1f / 60f);
        list.rows[0].Click();
        StepUntil(() => EngineObject.FindFirstObjectByType<ReplayBar>() is not null);
        host.Run(1f);
        Tap(KeyCode.Escape);
        // Only ten frames are allowed, far fewer than the rest of the race needs, so it must be
        // Esc that ends the replay and not the finish.
        StepUntil(() => SceneManager.GetActiveScene().name == ReplayListScene.name, 10);
        host.Step(1f / 60f);
        Tap(KeyCode.Escape);
        StepUntil(() => SceneManager.GetActiveScene().name == MainMenuScene.name, 10);
    }

    /// <summary>
    /// The place counts from 0, and -1 leaves the player out of the standings. A time of NaN means
    /// the player never finished.
    /// </summary>
    [Theory]
    [InlineData(RaceKind.Race, 0, 35.1f, false, "1ST  0:35.1")]
    [InlineData(RaceKind.Race, 2, 41.2f, true, "3RD  0:41.2  \u2605 BEST")]
    [InlineData(RaceKind.Race, 3, float.NaN, false, "4TH  LOST")]
    [InlineData(RaceKind.Race, -1, float.NaN, false, "LOST")]
    [InlineData(RaceKind.TimeTrial, 0, 52f, false, "0:52.0")]
    public void ResultColumn_GivesThePlayersPlaceAndTime(RaceKind kind, int place, float seconds, bool best, string shown)
    {
        var r = new RaceRecording(0) { kind = kind, carName = "Pico", playerSeconds = seconds, won = place == 0 };
        string[] names = { "Rossi (Pico)", "Novak (Pico)", "Tanaka (Meridian)", "Ito (Pico)" };
        // With a time given, everyone finishes. With NaN only those ahead of the player do: place
        // 3 gives three finishers and a player in fourth who lost, and place -1 gives no finisher
        // at all.
        for (var i = 0; i < names.Length; i++)
            r.standings.Add(new RaceStanding { name = i == place ? "Pico" : names[i], finished = !float.IsNaN(seconds) || i < place });
        Assert.Equal(shown, ReplayListScene.ResultText(r, best));
    }

    [Fact]
    public void TheKeysWalkTheRows_ThePageFollowing_AndAboveTheFirstRowIsBack()
    {
        const int count = 15;
        for (var i = 0; i < count; i++)
        {
            // The files run from 10 to 24 January, one a day, with the same day in the name as in
            // the recording, so the last one written is the newest and belongs in row 0.
            var at = new DateTimeOffset(2026, 1, 10 + i, 12, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds();
            var race = new RaceRecording(0) { dataHash = ReplayContent.DesignerDataHash(), sceneName = "Env0", carName = "Pico", recordedAtUnixMs = at };
            File.WriteAllBytes(Path.Combine(folder, $"race-202601{10 + i}-120000-000-Env0.rlreplay"), ReplayFile.Write(race));
        }
        var list = OpenList();
        var shown = list.rowsShown;
        // The paging checks below mean something only if the page is smaller than the fifteen
        // races, so that is established first.
        Assert.InRange(shown, ReplayListScene.minRows, count - 1);
        Assert.False(list.up!.gameObject.activeSelf);
        Assert.True(list.down!.gameObject.activeSelf);
        // Gives an empty string while no focus is shown, even if something is selected.
        string Focused() => host.ui.focusVisible ? host.ui.selected?.gameObject.name ?? "" : "";

        // Sixteen presses for fifteen races: one to show the focus, fourteen to reach the oldest
        // race, and one more that must not move past it. If a page held ten rows, the focus would
        // end on row 9 with offset 5, and the count would read 6–15 of 15.
        for (var i = 0; i <= count; i++) Tap(KeyCode.DownArrow);
        // The first press shows the focus on the newest race; the last row is the oldest race, at the page's foot.
        Assert.Equal("row " + (shown - 1), Focused());
        Assert.Equal(count - shown, list.offset);
        Assert.Equal(ReplayListScene.DateText(list.entries[count - 1].recordedAtUnixMs), list.cells[shown - 1][0].text);
        Assert.Equal($"{count - shown + 1}\u2013{count} OF {count} REPLAYS", list.count!.text);

        // Fourteen presses undo the fourteen moves and bring the page back to offset 0. Only the
        // next press leaves the rows for the back button.
        for (var i = 0; i < count - 1; i++) Tap(KeyCode.UpArrow);
        Assert.Equal(("row 0", 0), (Focused(), list.offset));
        Tap(KeyCode.UpArrow);
        Assert.Equal("back", Focused());
        Tap(KeyCode.DownArrow);
        Assert.Equal("row 0", Focused());

        // The pointer pages with the buttons beside the rows.
        list.down.Click();
        // One page down stops where the last race sits at the foot of the page, so the last page
        // is a full one.
        Assert.Equal(count - shown, list.offset);
        list.up.Click();
        Assert.Equal(0, list.offset);
    }

    [Fact]
    public void OneHostileRecordingAmongGoodOnes_KeepsTheGoodRows_SaysWhyInItsOwn_AndNoKeyLogsAnError()
    {
        const int good = 6;
        // Makes a recording without steps or ghost, since the list needs only the fields that
        // describe the race.
        RaceRecording Race(long at, string scene) => new(0) { dataHash = ReplayContent.DesignerDataHash(), sceneName = scene, carName = "Pico", recordedAtUnixMs = at };
        for (var i = 0; i < good; i++)
        {
            var at = new DateTimeOffset(2026, 1, 10 + i, 12, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds();
            File.WriteAllBytes(Path.Combine(folder, $"race-202601{10 + i}-120000-000-Env0.rlreplay"), ReplayFile.Write(Race(at, "Env0")));
        }
        // A friend's run copied in under a name of the player's own is listed like the game's.
        File.WriteAllBytes(Path.Combine(folder, "from Sam.rlreplay"), ReplayFile.Write(Race(new DateTimeOffset(2026, 2, 1, 9, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds(), "Env1")));
        // Whole files with a true checksum: a date no calendar shows, and a scene that is no race.
        File.WriteAllBytes(Path.Combine(folder, "race-20260105-120000-000-Env0.rlreplay"), ReplayFile.Write(Race(long.MaxValue, "Env0")));
        File.WriteAllBytes(Path.Combine(folder, "menu.rlreplay"), ReplayFile.Write(Race(0, MainMenuScene.name)));

        // Capturing starts before the list opens, so errors logged while the files are read count
        // as well as those from the key presses.
        using var errors = Log.Capture(LogLevel.Error);
        var list = OpenList();
        // Six good races, the friend's and two spoiled ones make nine entries, of which seven can
        // be played.
        Assert.Equal(good + 3, list.entries.Count);
        Assert.False(list.empty!.activeSelf);
        Assert.Equal(good + 1, list.entries.Count(e => e.playable));
        Assert.True(list.entries.Single(e => e.path.EndsWith("from Sam.rlreplay", StringComparison.Ordinal)).playable);
        var reasons = list.entries.Where(e => !e.playable).Select(e => e.problem).ToList();
        Assert.Contains(reasons, r => r.StartsWith("damaged: its date", StringComparison.Ordinal));
        Assert.Contains(reasons, r => r.StartsWith("damaged: the recording names no race", StringComparison.Ordinal));
        // A file that does not tell its level is known by its name.
        var menuRow = list.entries.FindIndex(e => e.path.EndsWith("menu.rlreplay", StringComparison.Ordinal));
        var cells = new string[5];
        ReplayListScene.Describe(list.entries[menuRow], cells, out var problem);
        Assert.StartsWith("menu.rlreplay: damaged: the recording names no race", problem);

        // Two presses more than there are entries, so the focus passes over the unplayable rows
        // and pushes against both ends.
        for (var i = 0; i < list.entries.Count + 2; i++) Tap(KeyCode.DownArrow);
        for (var i = 0; i < list.entries.Count + 2; i++) Tap(KeyCode.UpArrow);
        Assert.Empty(errors.lines);
        // Every row the list shows carries either a race or its reason.
        for (var row = 0; row < Math.Min(list.rowsShown, list.entries.Count); row++)
            Assert.NotEqual("||||", Cells(list, row));
    }

    [Fact]
    public void TheListHoldsNoRacesStreams_AndAFileSpoiledSinceItWasRead_SaysWhyWhenPressed()
    {
        // The stream sizes are 100 steps and 21 ghost poses, so a list entry that kept them would
        // show it in the counts below.
        var race = new RaceRecording(100) { dataHash = ReplayContent.DesignerDataHash(), sceneName = "Env0", carName = "Pico", stepCount = 100, ghostCount = 21 };
        var path = Path.Combine(folder, "race-20260110-120000-000-Env0.rlreplay");
        File.WriteAllBytes(path, ReplayFile.Write(race));

        var list = OpenList();
        var entry = list.entries.Single();
        // Thousands of long races in the folder must not fill the memory: the list keeps headers.
        Assert.Equal((0, 0, 0), (entry.recording!.stepCount, entry.recording.steps.Length, entry.recording.ghostCount));
        // An empty recording may still hold one ghost slot, so the length is bounded and not
        // required to be 0.
        Assert.True(entry.recording.ghost.Length <= 1);
        // Load fetches the whole recording from the entry's file. The "is var" pattern always
        // matches and only names the result, so both counts come from a single load.
        Assert.Equal((100, 21), (entry.Load(replays.dataHash, replays.rules) is var whole ? (whole.stepCount, whole.ghostCount) : default));

        // The list has already read this file and holds it as playable. The damage can come to
        // light only when the click reads the file again.
        File.WriteAllBytes(path, File.ReadAllBytes(path)[..40]);
        using var errors = Log.Capture(LogLevel.Error);
        list.rows[0].Click();
        host.Step(1f / 60f);
        Assert.Equal(ReplayListScene.name, SceneManager.GetActiveScene().name);
        Assert.Equal("This replay cannot be played (damaged: the recording is cut short or has bytes added)", host.ui.notice);
        Assert.Empty(errors.lines);
    }

    /// <summary>
    /// The shown name is in capitals, and a cut one is eleven letters and an ellipsis, twelve
    /// characters in all.
    /// </summary>
    [Theory]
    [InlineData("Dustrunner", "DUSTRUNNER")]
    [InlineData("WWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWW", "WWWWWWWWWWW\u2026")]
    public void ACarNameLongerThanAnyOfTheGames_IsCut_SoItStaysInItsColumn(string carName, string shown)
    {
        var cells = new string[5];
        ReplayListScene.Describe(new SavedReplay { recording = new RaceRecording(0) { sceneName = "Env0", carName = carName } }, cells, out _);
        Assert.Equal(shown, cells[2]);
    }

    /// <summary>
    /// The long name has 56 characters. It keeps its first 20 and last 19 around the ellipsis,
    /// which makes exactly 40 and leaves the extension readable.
    /// </summary>
    [Theory]
    [InlineData("from Sam.rlreplay", "from Sam.rlreplay")]
    [InlineData("a-friend-sent-me-this-one-with-a-very-long-name.rlreplay", "a-friend-sent-me-thi\u2026-long-name.rlreplay")]
    public void AFileNameInARow_IsCutInTheMiddle_PastFortyCharacters(string name, string shown)
    {
        // The folder is part of the path passed in but must not appear in the row.
        Assert.Equal(shown, ReplayListScene.FileNameShown(Path.Combine("/replays", name)));
        Assert.True(shown.Length <= 40);
    }

    /// <summary>
    /// Holds the key for one frame and leaves it up for another, so that a second tap of the same
    /// key counts as a new press.
    /// </summary>
    void Tap(KeyCode key)
    {
        VirtualInput.SetKey(key, true);
        host.Step(1f / 60f);
        VirtualInput.SetKey(key, false);
        host.Step(1f / 60f);
    }
}
