using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using System.Text;
using Redline.Engine;

namespace Redline.Content.Scenes;

/// <summary>
/// The track screen ("Tracks"): a generated track's code to type or paste, or a new one rolled; its map, length,
/// corners and theme; which way round and at what hour; the favourite codes with their best times and best runs;
/// and the race button, which sets the race up on the race set-up screen.
/// </summary>
public static class TrackScreenScene
{
    public const string name = "Tracks";
    public const int favouriteRows = 4;

    public static void Build(Scene scene)
    {
        MusicBootstrap.Ensure();
        var canvas = MenuUi.Canvas("tracks canvas");
        var root = canvas.transform;
        var screen = canvas.gameObject.AddComponent<TrackScreen>();
        var half = MenuUi.Half;
        MenuUi.Backdrop(root);

        // Laid out for the smallest canvas the window sizes give (1663×882 reference units).
        MenuUi.Label("title", root, "TRACKS", 80, MenuUi.accent, TextAnchor.MiddleCenter, MenuUi.top, MenuUi.top, new Vector2(0f, -30f), new Vector2(800f, 100f), bold: true)
            .gameObject.AddComponent<Outline>().effectDistance = new Vector2(3f, -3f);
        var back = MenuUi.Button("back", root, "BACK", MenuUi.topLeft, MenuUi.topLeft, new Vector2(40f, -40f), new Vector2(220f, 90f));
        back.onClick.Add(screen, static x => x.Back());

        // The map and the track's facts, left.
        var frame = MenuUi.Box("map frame", root, half, half, new Vector2(-400f, 70f), new Vector2(700f, 450f), MenuUi.panel);
        screen.map = MenuUi.Box("map", frame.transform, half, half, Vector2.Zero, new Vector2(672f, 420f), Color.white);
        screen.map.preserveAspect = true;
        screen.facts = MenuUi.Label("facts", root, "", 34, MenuUi.ink, TextAnchor.MiddleCenter, half, half, new Vector2(-400f, -195f), new Vector2(700f, 50f), bold: true);
        var race = MenuUi.Button("race", root, "RACE", half, half, new Vector2(-400f, -300f), new Vector2(380f, 110f), MenuUi.accent, MenuUi.panelSolid, 60);
        race.onClick.Add(screen, static x => x.Race());
        race.submitsOnEnter = true;
        screen.raceButton = race;

        // The code, the choices and the favourites, right.
        const float x0 = 450f, w = 600f;
        MenuUi.Label("code caption", root, "TRACK CODE", 28, MenuUi.dim, TextAnchor.MiddleLeft, half, half, new Vector2(x0, 320f), new Vector2(w, 40f));
        var field = MenuUi.Box("code field", root, half, half, new Vector2(x0, 255f), new Vector2(w, 90f), MenuUi.panelSolid);
        field.gameObject.AddComponent<Outline>().effectColor = MenuUi.accent.WithAlpha(0.6f);
        screen.code = MenuUi.Label("code", field.transform, "", 64, MenuUi.accent, TextAnchor.MiddleCenter, half, half, Vector2.Zero, new Vector2(w, 90f), bold: true);
        screen.message = MenuUi.Label("code message", root, "", 24, MenuUi.dim, TextAnchor.MiddleCenter, half, half, new Vector2(x0, 190f), new Vector2(w, 36f));
        screen.message.resizeTextForBestFit = true;
        screen.message.resizeTextMinSize = 16;

        var roll = MenuUi.Button("new track", root, "NEW TRACK", half, half, new Vector2(x0 - w * 0.25f - 5f, 125f), new Vector2(w * 0.5f - 10f, 70f), fontSize: 32);
        roll.onClick.Add(screen, static x => x.Roll());
        var favourite = MenuUi.Button("favourite", root, "", half, half, new Vector2(x0 + w * 0.25f + 5f, 125f), new Vector2(w * 0.5f - 10f, 70f), fontSize: 32);
        favourite.onClick.Add(screen, static x => x.ToggleFavourite());
        screen.favouriteCaption = favourite.transform.Find("caption")?.GetComponent<Text>() ?? MenuUi.Label("caption", favourite.transform, "", 32, MenuUi.ink, TextAnchor.MiddleCenter, half, half, Vector2.Zero, new Vector2(w * 0.5f - 10f, 70f), bold: true);
        var direction = MenuUi.Button("direction", root, "", half, half, new Vector2(x0 - w * 0.25f - 5f, 45f), new Vector2(w * 0.5f - 10f, 70f), fontSize: 30);
        direction.onClick.Add(screen, static x => x.ToggleDirection());
        screen.directionCaption = MenuUi.Label("caption", direction.transform, "", 30, MenuUi.ink, TextAnchor.MiddleCenter, half, half, Vector2.Zero, new Vector2(w * 0.5f - 10f, 70f), bold: true);
        var time = MenuUi.Button("time of day", root, "", half, half, new Vector2(x0 + w * 0.25f + 5f, 45f), new Vector2(w * 0.5f - 10f, 70f), fontSize: 30);
        time.onClick.Add(screen, static x => x.NextTimeOfDay());
        screen.timeCaption = MenuUi.Label("caption", time.transform, "", 30, MenuUi.ink, TextAnchor.MiddleCenter, half, half, Vector2.Zero, new Vector2(w * 0.5f - 10f, 70f), bold: true);

        MenuUi.Label("favourites caption", root, "FAVOURITES", 28, MenuUi.dim, TextAnchor.MiddleLeft, half, half, new Vector2(x0, -25f), new Vector2(w, 40f));
        screen.rows = new Button[favouriteRows];
        screen.rowCaptions = new Text[favouriteRows];
        for (var i = 0; i < favouriteRows; i++)
        {
            var row = MenuUi.Button("favourite " + i, root, "", half, half, new Vector2(x0, -80f - i * 62f), new Vector2(w, 56f));
            var index = i;
            row.onClick.Add(screen, x => x.PickFavourite(index), "x => x.PickFavourite(" + index + ")");
            screen.rowCaptions[i] = MenuUi.Label("caption", row.transform, "", 26, MenuUi.ink, TextAnchor.MiddleLeft, half, half, new Vector2(14f, 0f), new Vector2(w - 28f, 56f));
            screen.rows[i] = row;
        }
        var best = MenuUi.Button("watch best", root, "WATCH BEST RUN", half, half, new Vector2(x0, -340f), new Vector2(w, 56f), fontSize: 28);
        best.onClick.Add(screen, static x => x.WatchBest());
        screen.watchBest = best;

        MenuUi.Label("keys", root, "TYPE or CTRL+V  code      ENTER  race      ESC  back", 24, MenuUi.muted, TextAnchor.LowerLeft, MenuUi.bottomLeft, MenuUi.bottomLeft, new Vector2(40f, 20f), new Vector2(900f, 36f));
        var focus = root.gameObject.AddComponent<FocusGroup>();
        focus.firstSelected = new Selectable?[] { race, back };
    }
}

/// <summary>
/// What the track screen does: the code typed so far, the track it names, the way round and the hour, the
/// favourites in the profile, and the race it starts.
/// </summary>
public sealed class TrackScreen : Behaviour
{
    /// <summary>Profile key of the favourite codes: up to <see cref="maxFavourites"/>, newest first, comma-separated.</summary>
    public const string favouritesKey = "favouriteTracks";
    /// <summary>Profile key of the code last shown, so the screen opens on it again.</summary>
    public const string lastCodeKey = "lastTrackCode";
    public const int maxFavourites = TrackScreenScene.favouriteRows;
    public const string backScene = "Main_Menu";

    public Image? map;
    public Text? facts, code, message, favouriteCaption, directionCaption, timeCaption;
    public Button[] rows = Array.Empty<Button>();
    public Text[] rowCaptions = Array.Empty<Text>();
    public Button? watchBest;
    public Button? raceButton;

    /// <summary>The characters typed so far, when they do not yet make a whole code.</summary>
    public string typed = "";
    public TrackCode? current;
    public RaceDirection direction = RaceDirection.forward;
    public TimeOfDay timeOfDay = TimeOfDay.day;
    bool loading;
    // The way round and hour last chosen in this run of the game, so the screen comes back from the set-up screen on them.
    static readonly HostLocal<(RaceDirection direction, TimeOfDay time)> wayOn = new();

    public override void Start()
    {
        (direction, timeOfDay) = wayOn.value;
        if (TrackCode.TryParse(Prefs.GetString(lastCodeKey), out var last, out _)) Show(last);
        else Show(new TrackCode(TrackGenerator.version, SceneryStyle.forest, 1));
        Refresh();
    }

    public override void Update()
    {
        if (loading) return;
        var input = EngineHost.Current?.input;
        if (input is null) return;
        if (input.GetKeyDown(KeyCode.Escape))
        {
            input.UseKeyDown(KeyCode.Escape);
            Back();
            return;
        }
        var control = input.GetKey(KeyCode.LeftControl) || input.GetKey(KeyCode.RightControl);
        if (control && input.GetKeyDown(KeyCode.V))
        {
            Paste(Application.clipboardReader());
            return;
        }
        if (input.GetKeyDown(KeyCode.Backspace))
        {
            Type(null);
            return;
        }
        for (var k = KeyCode.Alpha0; k <= KeyCode.Alpha9; k++)
            if (input.GetKeyDown(k)) Type((char)('0' + (k - KeyCode.Alpha0)));
        for (var k = KeyCode.A; k <= KeyCode.Z; k++)
            if (input.GetKeyDown(k)) Type((char)('A' + (k - KeyCode.A)));
    }

    /// <summary>Under a code being typed: RACE waits for the whole of it.</summary>
    public const string halfTyped = "Type all six letters and digits, then RACE";

    /// <summary>One key of the code: a character added, or with null the last one taken back.</summary>
    public void Type(char? c)
    {
        if (c is null)
        {
            if (typed.Length > 0) typed = typed[..^1];
            else if (current is { } shown) typed = shown.ToString()[..^1];
            SetMessage(typed.Length == 0 ? "Type a code of six letters and digits" : halfTyped);
            Refresh();
            return;
        }
        if (typed.Length >= TrackCode.length) typed = "";
        typed += char.ToUpperInvariant(c.Value);
        if (typed.Length < TrackCode.length)
        {
            SetMessage(halfTyped);
            Refresh();
            return;
        }
        Enter(typed);
    }

    /// <summary>Text from the clipboard: a code among it is shown, anything else is refused saying why.</summary>
    public void Paste(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            SetMessage("Nothing to paste: copy a track code first");
            return;
        }
        Enter(text.Trim());
    }

    void Enter(string text)
    {
        if (TrackCode.TryParse(text, out var parsed, out var why))
        {
            Show(parsed);
            SetMessage("");
        }
        else
        {
            SetMessage(why);
            typed = "";
        }
        Refresh();
    }

    /// <summary>NEW TRACK: a code of a seed drawn at random, its theme drawn with it.</summary>
    public void Roll()
    {
        var seed = Redline.Engine.Core.Random.Range(0, TrackCode.maxSeed + 1);
        var theme = (SceneryStyle)Redline.Engine.Core.Random.Range(0, TrackCode.themeCount);
        Show(new TrackCode(TrackGenerator.version, theme, seed));
        SetMessage("");
        Refresh();
    }

    public void Show(TrackCode shown)
    {
        current = shown;
        typed = "";
        Prefs.SetString(lastCodeKey, shown.ToString());
        var data = TrackCache.Generate(shown);
        var line = new TrackLine(data.points, start: data.startOffset);
        if (map is not null)
        {
            var outline = line.Sample(8f);
            map.sprite = MenuPictures.TrackMap(shown.ToString(), outline, ToColor(data.ground), ToColor(data.road) * 0.6f + Color.white * 0.4f);
        }
        if (facts is not null)
            facts.text = string.Create(CultureInfo.InvariantCulture, $"{line.length / 1000f:0.0} km   {TrackRules.Corners(line)} corners   {shown.theme.ToString().ToUpperInvariant()}");
    }

    static Color ToColor(Vector4 v) => new(v.X, v.Y, v.Z, 1f);

    public void ToggleDirection()
    {
        direction = direction == RaceDirection.forward ? RaceDirection.reverse : RaceDirection.forward;
        wayOn.value = (direction, timeOfDay);
        Refresh();
    }

    public void NextTimeOfDay()
    {
        timeOfDay = timeOfDay switch { TimeOfDay.day => TimeOfDay.dusk, TimeOfDay.dusk => TimeOfDay.night, _ => TimeOfDay.day };
        wayOn.value = (direction, timeOfDay);
        Refresh();
    }

    /// <summary>The favourite codes in the profile, newest first.</summary>
    public static List<string> Favourites()
    {
        var list = new List<string>();
        foreach (var part in Prefs.GetString(favouritesKey).Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            if (TrackCode.TryParse(part, out var c, out _) && !list.Contains(c.ToString()) && list.Count < maxFavourites) list.Add(c.ToString());
        return list;
    }

    static void SaveFavourites(List<string> list) => Prefs.SetString(favouritesKey, string.Join(",", list));

    public bool isFavourite => current is { } c && Favourites().Contains(c.ToString());

    /// <summary>Adds the shown code to the favourites (the oldest falls off a full list) or takes it off.</summary>
    public void ToggleFavourite()
    {
        if (current is not { } c) return;
        var list = Favourites();
        var text = c.ToString();
        if (!list.Remove(text))
        {
            list.Insert(0, text);
            if (list.Count > maxFavourites) list.RemoveAt(list.Count - 1);
        }
        SaveFavourites(list);
        Refresh();
    }

    public void PickFavourite(int row)
    {
        var list = Favourites();
        if (row < 0 || row >= list.Count || !TrackCode.TryParse(list[row], out var c, out _)) return;
        Show(c);
        SetMessage("");
        Refresh();
    }

    /// <summary>RACE: the race set-up screen opens with the shown code, way round and hour as its track; ESC there comes back here.</summary>
    public void Race()
    {
        // A half-typed code is not the shown track's: RACE waits for the sixth character (or Backspace).
        if (loading || typed.Length > 0 || current is not { } shown) return;
        loading = true;
        RaceSetupScreen.handed = new RaceSetupScreen.HandedTrack(shown.ToString(), direction, timeOfDay, TrackScreenScene.name);
        SceneManager.LoadScene(RaceSetupScreen.sceneName);
    }

    /// <summary>
    /// The races of a code this way round at this hour that keep a best run and a best lap: the race of the code on
    /// its own field, then for each count of laps its time trial and its quick races against every field.
    /// </summary>
    List<(int laps, string scene)> RacesOf(string codeText)
    {
        var plain = TrackRaceScene.Name(codeText, direction, timeOfDay);
        var list = new List<(int, string)> { (1, plain) };
        for (var laps = 1; laps <= RaceSetup.maxLaps; laps++)
        {
            var trial = string.Create(CultureInfo.InvariantCulture, $"{plain}-{laps}{(laps == 1 ? "lap" : "laps")}");
            list.Add((laps, trial));
            foreach (var race in Replay.ReplayContent.QuickRacesOf(trial)) list.Add((laps, race));
        }
        return list;
    }

    /// <summary>The best run of the shown code this way round at this hour: the fastest finished one of the fewest laps raced.</summary>
    public RaceRecording? BestRun()
    {
        if (current is not { } c || RaceReplays.current is not { } replays) return null;
        RaceRecording? best = null;
        var bestLaps = 0;
        foreach (var (laps, scene) in RacesOf(c.ToString()))
        {
            if (best is not null && laps > bestLaps) break;
            if (replays.Best(scene) is { finished: true } run && (best is null || run.playerSeconds < best.playerSeconds)) (best, bestLaps) = (run, laps);
        }
        return best;
    }

    /// <summary>The best run of the shown race, played back; the screen comes back after it.</summary>
    public void WatchBest()
    {
        if (loading || BestRun() is not { } best || RaceReplays.current is not { } replays) return;
        loading = true;
        replays.Watch(best, returnScene: TrackScreenScene.name);
    }

    public void Back()
    {
        if (loading) return;
        loading = true;
        SceneManager.LoadScene(backScene);
    }

    void SetMessage(string text)
    {
        if (message is not null) message.text = text.Length > 0 ? text : "Type or paste a code, or roll a new track";
    }

    /// <summary>The best lap of a code this way round in any of its races, whatever their laps, as the HUD shows it.</summary>
    string Best(string codeText)
    {
        var best = float.PositiveInfinity;
        for (var laps = 1; laps <= RaceSetup.maxLaps; laps++)
        {
            var key = RaceRecords.Key(new RaceSetup { mode = RaceMode.quick, trackCode = codeText, direction = direction, laps = laps });
            if (RecordsFile.current.TryGetBest(RaceRecords.LapKey(key), out var lap) && lap < best) best = lap;
        }
        return "BEST LAP " + (float.IsFinite(best) ? RaceClock.Text(best) : RaceClock.noTime);
    }

    public void Refresh()
    {
        if (raceButton is not null) raceButton.interactable = typed.Length == 0 && current is not null;
        if (code is not null) code.text = typed.Length > 0 ? typed.PadRight(TrackCode.length, '_') : current?.ToString() ?? "______";
        if (message is not null && message.text.Length == 0) SetMessage("");
        if (favouriteCaption is not null) favouriteCaption.text = isFavourite ? "IN FAVOURITES" : "ADD FAVOURITE";
        if (directionCaption is not null) directionCaption.text = direction == RaceDirection.forward ? "FORWARD" : "REVERSED";
        if (timeCaption is not null) timeCaption.text = timeOfDay.ToString().ToUpperInvariant();
        var list = Favourites();
        for (var i = 0; i < rows.Length; i++)
        {
            var has = i < list.Count;
            rows[i].interactable = has;
            if (i < rowCaptions.Length)
            {
                var theme = has && TrackCode.TryParse(list[i], out var c, out _) ? c.theme.ToString() : "";
                rowCaptions[i].text = has ? $"{list[i]}   {theme,-7}   {Best(list[i])}" : "";
            }
        }
        if (watchBest is not null) Open(watchBest, BestRun() is not null);
    }

    // The button's tint leaves a white caption bright: with no best run WATCH BEST RUN read as open.
    static void Open(Button button, bool open)
    {
        button.interactable = open;
        if (button.transform.Find("caption")?.GetComponent<Text>() is { } caption)
            caption.color = caption.color.WithAlpha(open ? 1f : closedCaptionAlpha);
    }

    /// <summary>The caption's opacity on a button that cannot be pressed now.</summary>
    public const float closedCaptionAlpha = 0.35f;
}
