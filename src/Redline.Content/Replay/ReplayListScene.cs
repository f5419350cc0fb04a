using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Redline.Engine;

namespace Redline.Content.Replay;

/// <summary>
/// The replay list ("Replays", REPLAYS in the main menu): the saved races and best runs, newest first, with
/// their date, level, car, kind and result, a page of rows at a time. A row plays its race in the replay
/// viewer, which comes back here; a file that cannot be played says why in its row.
/// </summary>
public static class ReplayListScene
{
    public const string name = "Replays";
    /// <summary>Rows the tallest window has room for; a window shows as many as fit between the title and the key hints.</summary>
    public const int maxRows = 14, minRows = 6;
    const float tableTop = 172f, roomBelow = 100f;
    public const float rowHeight = 64f;
    public const float listWidth = 1440f;
    public static readonly Color problemInk = new(1f, 0.5f, 0.42f, 1f);

    // Columns of a row: their left edges and widths in reference units, date first.
    static readonly float[] columnLeft = { 24f, 322f, 702f, 932f, 1126f };
    static readonly float[] columnWidth = { 290f, 370f, 220f, 186f, 300f };
    /// <summary>The table's frame around the rows: the header above them, a margin below and at the sides.</summary>
    public const float headerHeight = 52f, margin = 8f, pageColumn = 64f;
    static readonly string[] columnTitles = { "DATE", "LEVEL", "CAR", "RUN", "RESULT" };
    internal static readonly string[] columnNames = { "date", "level", "car", "run", "result" };

    public static void Build(Scene scene)
    {
        MusicBootstrap.Ensure();
        var canvas = MenuUi.Canvas("replays canvas");
        var root = canvas.transform;
        var list = canvas.gameObject.AddComponent<ReplayList>();
        MenuUi.Backdrop(root);
        MenuUi.Label("title", root, "REPLAYS", 80, MenuUi.accent, TextAnchor.MiddleCenter, MenuUi.top, MenuUi.top, new Vector2(0f, -30f), new Vector2(800f, 100f), bold: true)
            .gameObject.AddComponent<Outline>().effectDistance = new Vector2(3f, -3f);
        var back = MenuUi.Button("back", root, "BACK", MenuUi.topLeft, MenuUi.topLeft, new Vector2(40f, -40f), new Vector2(220f, 90f));
        back.onClick.Add(list, static x => x.Back());
        list.back = back;

        // The table under the title: a header, a page of rows, and the way up and down the list on its right.
        var tableBox = MenuUi.Box("replay table", root, MenuUi.top, MenuUi.top, new Vector2(0f, -tableTop), new Vector2(listWidth + 2f * margin, TableHeight(minRows)), MenuUi.panelSolid);
        list.table = tableBox.GetComponent<RectTransform>();
        var table = tableBox.transform;
        list.count = MenuUi.Label("count", table, "", 28, MenuUi.dim, TextAnchor.LowerRight, MenuUi.topRight, MenuUi.bottomRight, new Vector2(0f, 6f), new Vector2(700f, 40f));
        var tableLeft = new Vector2(0f, 1f);
        var header = MenuUi.Fill("header", table);
        list.header = header;
        for (var c = 0; c < columnTitles.Length; c++)
            MenuUi.Label(columnNames[c], header.transform, columnTitles[c], 26, MenuUi.muted, TextAnchor.MiddleLeft, tableLeft, tableLeft,
                new Vector2(margin + columnLeft[c], -8f), new Vector2(columnWidth[c], 40f), bold: true);

        list.rows = new Button[maxRows];
        list.cells = new Text[maxRows][];
        list.problems = new Text[maxRows];
        for (var i = 0; i < maxRows; i++)
        {
            var row = MenuUi.Button("row " + i, table, "", tableLeft, tableLeft, new Vector2(margin, -headerHeight - i * rowHeight), new Vector2(listWidth, rowHeight - 6f), MenuUi.button);
            var cells = new Text[columnNames.Length];
            for (var c = 0; c < columnNames.Length; c++)
            {
                var cell = MenuUi.Label(columnNames[c], row.transform, "", 30, c == 1 ? MenuUi.ink : MenuUi.dim, TextAnchor.MiddleLeft, MenuUi.left, MenuUi.left,
                    new Vector2(columnLeft[c], 0f), new Vector2(columnWidth[c], rowHeight - 6f), bold: c == 1);
                cell.resizeTextForBestFit = true;
                cell.resizeTextMinSize = 20;
                cells[c] = cell;
            }
            var problem = MenuUi.Label("problem", row.transform, "", 28, problemInk, TextAnchor.MiddleLeft, MenuUi.left, MenuUi.left,
                new Vector2(columnLeft[1], 0f), new Vector2(columnLeft[4] + columnWidth[4] - columnLeft[1], rowHeight - 6f));
            problem.resizeTextForBestFit = true;
            problem.resizeTextMinSize = 18;
            var index = i;
            row.onClick.Add(list, x => x.Press(index), "x => x.Press(" + index + ")");
            list.rows[i] = row;
            list.cells[i] = cells;
            list.problems[i] = problem;
        }

        var right = new Vector2(1f, 1f);
        list.up = MenuUi.Button("page up", table, "\u2191", right, right, new Vector2(-margin, -headerHeight), new Vector2(pageColumn - margin, 3f * rowHeight - 6f), fontSize: 40);
        list.up.onClick.Add(list, static x => x.Page(-1));
        list.down = MenuUi.Button("page down", table, "\u2193", new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-margin, 2f * margin), new Vector2(pageColumn - margin, 3f * rowHeight - 6f), fontSize: 40);
        list.down.onClick.Add(list, static x => x.Page(1));
        // Only the keys walk the rows; the page buttons are for the pointer.
        list.up.navigation = Navigation.None;
        list.down.navigation = Navigation.None;

        list.empty = MenuUi.Label("empty", table, "NO SAVED REPLAYS YET", 48, MenuUi.ink, TextAnchor.MiddleCenter, MenuUi.Half, MenuUi.Half, new Vector2(0f, 40f), new Vector2(1300f, 70f), bold: true).gameObject;
        MenuUi.Label("empty hint", list.empty.transform, "Every race you drive is kept here: the last " + ReplayStore.keepRaces + " races and each level's best run.", 30, MenuUi.dim,
            TextAnchor.MiddleCenter, MenuUi.bottom, MenuUi.top, new Vector2(0f, -20f), new Vector2(1300f, 50f));

        list.hint = MenuUi.KeyHint(root, "\u2191 \u2193  choose   ENTER  watch   ESC  back", TextAnchor.LowerRight, MenuUi.bottomRight, MenuUi.bottomRight, new Vector2(-40f, 40f), 760f).gameObject;
        var focus = root.gameObject.AddComponent<FocusGroup>();
        // The list walks its rows itself, so the focus can run past the page.
        focus.upDown = false;
        focus.firstSelected = new Selectable?[] { list.rows[0], back };
    }

    /// <summary>How many rows fit on a canvas <paramref name="canvasHeight"/> reference units tall.</summary>
    public static int RowsFor(float canvasHeight)
        => Math.Clamp((int)((canvasHeight - tableTop - headerHeight - 2f * margin - roomBelow) / rowHeight), minRows, maxRows);

    /// <summary>The table's height for <paramref name="rows"/> rows.</summary>
    public static float TableHeight(int rows) => headerHeight + rows * rowHeight + 2f * margin;

    /// <summary>The shown name of the level raced in <paramref name="sceneName"/>.</summary>
    public static string LevelNameOf(string sceneName)
    {
        var level = LevelScene.IndexOf(sceneName);
        if (level >= 0) return LevelSelectionScene.LevelName(level);
        // A race scene named after what it races: "MEADOW REVERSED AT NIGHT, 3 LAPS" rather than its scene name.
        if (TrackRaceScene.TryParse(sceneName, out var race))
            return (TrackRaceScene.Title(race) + (race.chosen ? $", {race.laps} {(race.laps == 1 ? "LAP" : "LAPS")}" : "")).ToUpperInvariant();
        return sceneName.ToUpperInvariant();
    }

    /// <summary>The date of a race as the list shows it, in the player's own time zone: "24 DEC 2026  18:05".</summary>
    public static string DateText(long unixMs)
        => unixMs <= 0 || unixMs > ReplayReader.maxUnixMs ? "" : DateTimeOffset.FromUnixTimeMilliseconds(unixMs).ToLocalTime().ToString("d MMM yyyy  HH:mm", CultureInfo.InvariantCulture).ToUpperInvariant();

    /// <summary>
    /// A race's result in a few words: the player's place and time ("1ST  0:35.1", "3RD  0:41.2"), the place of a
    /// race not finished ("4TH  LOST"), a time trial's time or "NOT FINISHED".
    /// </summary>
    public static string ResultText(RaceRecording r, bool best)
    {
        string text;
        if (r.kind == RaceKind.TimeTrial) text = r.finished ? RaceClock.Text(r.playerSeconds) : "NOT FINISHED";
        else if (PlaceOf(r) is { } place) text = RaceResult.PlaceText(place) + "  " + (r.finished ? RaceClock.Text(r.playerSeconds) : "LOST");
        else text = r.won ? "WON " + RaceClock.Text(r.playerSeconds) : r.finished ? "FINISHED " + RaceClock.Text(r.playerSeconds) : "LOST";
        return best ? text + "  \u2605 BEST" : text;
    }

    /// <summary>The player's place in the race's standings (1 for the winner), or null when they do not name the player's car.</summary>
    public static int? PlaceOf(RaceRecording r)
    {
        for (var i = 0; i < r.standings.Count; i++)
            if (string.Equals(r.standings[i].name, r.carName, StringComparison.Ordinal)) return i + 1;
        return null;
    }

    const int fileNameShown = 40;
    /// <summary>The longest car name a row shows whole; the game's own are ten letters at most, a recording's may be longer.</summary>
    const int carNameShown = 12;

    /// <summary>The file's name as a row shows it: at most <see cref="fileNameShown"/> characters, a longer one cut in the middle.</summary>
    public static string FileNameShown(string path)
    {
        var name = System.IO.Path.GetFileName(path);
        return name.Length <= fileNameShown ? name : name[..(fileNameShown / 2)] + "\u2026" + name[^(fileNameShown / 2 - 1)..];
    }

    static string Cut(string text, int most) => text.Length <= most ? text : text[..(most - 1)] + "\u2026";


    /// <summary>
    /// The cells of one row: date, level, car, kind and result. A file that cannot be played gives its reason
    /// instead, after its level or, when nothing tells the level (a file put there under a name of its own), after
    /// the file's name, so two damaged files never read alike.
    /// </summary>
    public static void Describe(SavedReplay entry, string[] cells, out string problem)
    {
        cells[0] = DateText(entry.recordedAtUnixMs);
        problem = "";
        if (entry.recording is not { } r)
        {
            for (var c = 1; c < cells.Length; c++) cells[c] = "";
            var which = entry.sceneName.Length > 0 ? LevelNameOf(entry.sceneName) : FileNameShown(entry.path);
            problem = which + ": " + entry.problem;
            return;
        }
        cells[1] = LevelNameOf(r.sceneName);
        cells[2] = Cut(r.carName.ToUpperInvariant(), carNameShown);
        cells[3] = r.kind == RaceKind.TimeTrial ? "TIME TRIAL" : r.cupRound > 0 ? "CUP RACE " + r.cupRound.ToString(CultureInfo.InvariantCulture) : "RACE";
        cells[4] = ResultText(r, entry.best);
    }
}

/// <summary>The replay list's work: reading the folder, paging its rows, and playing the chosen race.</summary>
public sealed class ReplayList : Behaviour
{
    public Button[] rows = Array.Empty<Button>();
    public Text[][] cells = Array.Empty<Text[]>();
    public Text[] problems = Array.Empty<Text>();
    public Button? back, up, down;
    public Text? count;
    public RectTransform? table;
    public GameObject? header;
    public GameObject? empty;
    /// <summary>The key hint in the corner: it gives way to a notice, which is drawn where it stands.</summary>
    public GameObject? hint;
    public List<SavedReplay> entries = new();
    /// <summary>The entry in the top row.</summary>
    public int offset;
    /// <summary>The file last played from the list: the list opens on it again.</summary>
    static string lastWatched { get => lastWatchedPath.value ?? ""; set => lastWatchedPath.value = value; }
    static bool lastWatchedByKeys { get => lastWatchedWithKeys.value; set => lastWatchedWithKeys.value = value; }
    static readonly HostLocal<string> lastWatchedPath = new();
    static readonly HostLocal<bool> lastWatchedWithKeys = new();
    readonly string[] scratch = new string[5];

    public override void Awake()
    {
        var replays = RaceReplays.current;
        entries = replays?.store is { } store ? SavedReplays.List(store.directory, replays.dataHash, replays.rules) : new List<SavedReplay>();
    }

    public override void Start()
    {
        rowsShown = RowsNow();
        var at = lastWatched.Length > 0 ? entries.FindIndex(e => e.path == lastWatched) : -1;
        if (at >= 0) offset = Math.Clamp(at - rowsShown / 2, 0, Math.Max(0, entries.Count - rowsShown));
        Show();
        if (at >= 0 && lastWatchedByKeys) EngineHost.Current?.ui.Select(rows[at - offset]);
        lastWatched = "";
    }

    /// <summary>Rows this window shows.</summary>
    public int rowsShown { get; private set; } = ReplayListScene.minRows;

    static int RowsNow()
    {
        // The canvas matches width and height half and half (see MenuUi.Screen).
        var host = EngineHost.Current;
        if (host is null) return ReplayListScene.minRows;
        var scale = MathF.Sqrt(host.screenWidth / 1920f * (host.screenHeight / 1080f));
        return ReplayListScene.RowsFor(host.screenHeight / Math.Max(scale, 1e-3f));
    }

    /// <summary>Fills the rows from <see cref="offset"/>; rows past the end hide.</summary>
    public void Show()
    {
        offset = Math.Clamp(offset, 0, Math.Max(0, entries.Count - rowsShown));
        for (var i = 0; i < rows.Length; i++)
        {
            var k = offset + i;
            var on = i < rowsShown && k < entries.Count;
            if (rows[i].gameObject.activeSelf != on) rows[i].gameObject.SetActive(on);
            if (!on) continue;
            ReplayListScene.Describe(entries[k], scratch, out var problem);
            for (var c = 0; c < cells[i].Length; c++) cells[i][c].text = scratch[c];
            problems[i].text = problem;
        }
        empty?.SetActive(entries.Count == 0);
        header?.SetActive(entries.Count > 0);
        // The table is as tall as its rows (three rows' room for the empty note), and wider by the page buttons when it pages.
        var paging = entries.Count > rowsShown;
        if (table is not null)
            table.sizeDelta = new Vector2(ReplayListScene.listWidth + 2f * ReplayListScene.margin + (paging ? ReplayListScene.pageColumn : 0f),
                ReplayListScene.TableHeight(Math.Clamp(entries.Count, 3, rowsShown)));
        up?.gameObject.SetActive(offset > 0);
        down?.gameObject.SetActive(offset + rowsShown < entries.Count);
        if (count is not null)
            count.text = entries.Count == 0 ? "" : entries.Count <= rowsShown
                ? entries.Count + (entries.Count == 1 ? " REPLAY" : " REPLAYS")
                : (offset + 1) + "\u2013" + Math.Min(entries.Count, offset + rowsShown) + " OF " + entries.Count + " REPLAYS";
    }

    public override void Update()
    {
        if (RowsNow() is var fit && fit != rowsShown)
        {
            // The window changed size: keep the focused entry on the page.
            var ui0 = EngineHost.Current?.ui;
            var focused = ui0 is { focusVisible: true } ? Array.IndexOf(rows, ui0.selected as Button) : -1;
            rowsShown = fit;
            if (focused >= 0 && focused >= rowsShown) offset += focused - rowsShown + 1;
            Show();
            if (focused >= 0) ui0!.Select(rows[Math.Min(focused, rowsShown - 1)]);
        }
        var noticeUp = EngineHost.Current?.ui.notice.Length > 0;
        if (hint is not null && hint.activeSelf == noticeUp) hint.SetActive(!noticeUp);
        if (VirtualInput.GetKeyDown(KeyCode.Escape))
        {
            Back();
            return;
        }
        // With no focus shown, Enter plays the newest race, as Enter does each screen's main thing.
        var ui = EngineHost.Current?.ui;
        if ((VirtualInput.GetKeyDown(KeyCode.Return) || VirtualInput.GetKeyDown(KeyCode.KeypadEnter)) && ui is { focusVisible: false } && entries.Count > 0)
        {
            offset = 0;
            Show();
            Press(0);
            return;
        }
        var step = VirtualInput.GetKeyDown(KeyCode.DownArrow) ? 1 : VirtualInput.GetKeyDown(KeyCode.UpArrow) ? -1 : 0;
        if (step != 0) Walk(step);
    }

    /// <summary>The up and down keys: the focus goes row by row, the page following it; above the first row is BACK.</summary>
    public void Walk(int step)
    {
        var ui = EngineHost.Current?.ui;
        if (ui is null) return;
        var focused = ui.focusVisible ? Array.IndexOf(rows, ui.selected as Button) : -1;
        if (!ui.focusVisible || (focused < 0 && ui.selected != back))
        {
            ui.Select(entries.Count > 0 ? rows[0] : back);
            return;
        }
        if (focused < 0)
        {
            if (step > 0 && entries.Count > 0) ui.Select(rows[0]);
            return;
        }
        var next = offset + focused + step;
        if (next < 0)
        {
            ui.Select(back);
            return;
        }
        if (next >= entries.Count) return;
        if (next < offset) offset = next;
        else if (next >= offset + rowsShown) offset = next - rowsShown + 1;
        Show();
        ui.Select(rows[next - offset]);
    }

    /// <summary>The page buttons: a page up or down.</summary>
    public void Page(int direction)
    {
        MusicManager.Click();
        offset += direction * rowsShown;
        Show();
    }

    /// <summary>A row: plays its race, or says why it cannot.</summary>
    public void Press(int row)
    {
        var k = offset + row;
        if (k < 0 || k >= entries.Count) return;
        var entry = entries[k];
        var ui = EngineHost.Current?.ui;
        if (entry.recording is not { } r)
        {
            ui?.ShowNotice("This replay cannot be played (" + entry.problem + ")");
            return;
        }
        var replays = RaceReplays.current;
        if (replays is null) return;
        if (EngineHost.Current?.catalog.Contains(r.sceneName) != true)
        {
            // Watching would wait for a scene that never loads.
            ui?.ShowNotice("This replay cannot be played (its track " + r.sceneName + " is not in this game)");
            return;
        }
        RaceRecording race;
        try
        {
            // The list holds each race's header only; the whole race is read now, checked again.
            race = entry.Load(replays.dataHash, replays.rules);
        }
        catch (ReplayFileException e)
        {
            ui?.ShowNotice("This replay cannot be played (" + SavedReplays.Reason(e) + ")");
            return;
        }
        MusicManager.Click();
        lastWatched = entry.path;
        lastWatchedByKeys = ui?.focusVisible == true;
        // A notice about another row must not stay up over the race.
        ui?.ShowNotice("", 0f);
        try
        {
            replays.Watch(race, returnScene: ReplayListScene.name);
        }
        catch (ReplayFileException e)
        {
            ui?.ShowNotice("This replay cannot be played (" + e.Message + ")");
        }
    }

    public void Back()
    {
        MusicManager.Click();
        SceneManager.LoadScene(MainMenuScene.name);
    }
}
