using System;
using System.Collections.Generic;
using System.Globalization;
using Redline.Engine;

namespace Redline.Game.Frontend;

/// <summary>A track the set-up screen offers: its name in tracks.json or a generated track's code, and what it is called on screen.</summary>
public readonly record struct TrackChoice(string track, string title, bool generated = false);

/// <summary>
/// The race set-up screen ("RaceSetup", RACE in the main menu): a quick race, a time trial or a championship, and for it the
/// track (any of a won or open level, and whatever tracks the screen is handed), which way round, the light, the
/// laps, how many computer cars, how hard they drive and the player's car (any unlocked one). Each row steps
/// through its choices with its buttons, or with ← and → while one of them has the focus; START races them, Esc
/// goes back to the main menu (or to the track screen, when that handed it a generated track). A time trial drives the chosen track, way round, light and laps alone against the
/// best run there, as the level screen's TIME TRIAL does a level.
/// </summary>
public class RaceSetupScreen : Behaviour
{
    public const string sceneName = "RaceSetup";

    /// <summary>The rows, top to bottom.</summary>
    public enum Row
    {
        mode,
        track,
        direction,
        time,
        laps,
        rivals,
        difficulty,
        car,
    }

    public static readonly Row[] rows = Enum.GetValues<Row>();

    /// <summary>The tracks the screen offers, in order; the scene fills it, and may add generated tracks to it.</summary>
    public List<TrackChoice> tracks = new();
    /// <summary>Numbers and names of the cars the player may race: the unlocked ones.</summary>
    public List<(int number, string name)> cars = new();
    /// <summary>The value text of each row, by row.</summary>
    public Text?[] values = new Text?[rows.Length];
    /// <summary>Shown under the rows: what the chosen race is.</summary>
    public Text? summary;
    /// <summary>The row each of the rows' buttons belongs to: ← and → step the row of the focused button.</summary>
    public List<(Selectable button, Row row)> rowButtons = new();

    /// <summary>Makes a quick race's scene name and set-up of the choices, and loads it (the content sets it).</summary>
    public Action<RaceSetupScreen>? start;
    /// <summary>Starts the time trial of the choices (the content sets it).</summary>
    public Action<RaceSetupScreen>? startTrial;

    /// <summary>A car races here when it is free or the player has bought it.</summary>
    public static bool MayRace(int carNumber, int carPrice) => carPrice == 0 || PlayerProfile.IsCarUnlocked(carNumber);

    /// <summary>How many of the career's levels offer their tracks here: the won ones and the highest open one.</summary>
    public static int OpenLevels(int levelCount) => Math.Clamp(Prefs.GetInt(PlayerProfile.UnlockLevel), 0, levelCount - 1) + 1;

    public RaceMode mode = RaceMode.quick;
    /// <summary>The quick race's track driven alone against the clock: no computer cars, no difficulty.</summary>
    public bool timeTrial;
    public int trackIndex;
    public RaceDirection direction = RaceDirection.forward;
    public TimeOfDay time = TimeOfDay.day;
    public int laps = 3;
    public int rivals = 5;
    public RaceDifficulty difficulty = RaceDifficulty.normal;
    public int carIndex;

    // The choices of the last set-up in this run of the game, so coming back offers the same race again.
    static RaceSetupScreen? remembered { get => rememberedOn.value; set => rememberedOn.value = value; }
    // One per game: two hosts side by side (the tests') never see each other's choices.
    static readonly HostLocal<RaceSetupScreen> rememberedOn = new();

    /// <summary>
    /// A generated track the track screen handed over to race: offered after the career's tracks until the player
    /// goes back, which is to the screen it came from.
    /// </summary>
    public sealed class HandedTrack(string code, RaceDirection direction, TimeOfDay time, string backScene)
    {
        public readonly string code = code;
        public readonly RaceDirection direction = direction;
        public readonly TimeOfDay time = time;
        public readonly string backScene = backScene;
        /// <summary>Not yet shown: the next set-up screen opens on it, its way round and hour.</summary>
        public bool fresh = true;
    }

    public static HandedTrack? handed { get => handedOn.value; set => handedOn.value = value; }
    static readonly HostLocal<HandedTrack> handedOn = new();

    /// <summary>What the TRACK row calls a generated track: its code.</summary>
    public static string TitleOf(string code) => "Track " + code;

    public TrackChoice track => tracks.Count == 0 ? default : tracks[Math.Clamp(trackIndex, 0, tracks.Count - 1)];
    public int carNumber => cars.Count == 0 ? 0 : cars[Math.Clamp(carIndex, 0, cars.Count - 1)].number;

    public override void Start()
    {
        var offered = handed;
        if (offered is not null && !tracks.Exists(t => t.track == offered.code)) tracks.Add(new TrackChoice(offered.code, TitleOf(offered.code), generated: true));
        if (remembered is { } r && !ReferenceEquals(r, this))
        {
            (mode, timeTrial) = (r.mode, r.timeTrial);
            trackIndex = r.track.track is { } name ? Math.Max(tracks.FindIndex(t => t.track == name), 0) : 0;
            (direction, time, laps, rivals, difficulty) = (r.direction, r.time, r.laps, r.rivals, r.difficulty);
        }
        if (offered is { fresh: true })
        {
            // Opened from the track screen: its track, way round and hour are chosen; a cup races only its own five.
            offered.fresh = false;
            trackIndex = tracks.FindIndex(t => t.track == offered.code);
            (direction, time) = (offered.direction, offered.time);
            if (mode == RaceMode.championship) mode = RaceMode.quick;
        }
        var selected = Prefs.GetInt(PlayerProfile.selectedCar);
        carIndex = Math.Max(cars.FindIndex(c => c.number == selected), 0);
        Show();
    }

    public override void Update()
    {
        if (VirtualInput.GetKeyDown(KeyCode.Escape))
        {
            // Taken, so the screen it goes back to does not read the same press as its own Esc.
            VirtualInput.UseKeyDown(KeyCode.Escape);
            Back();
            return;
        }
        var by = VirtualInput.GetKeyDown(KeyCode.LeftArrow) ? -1 : VirtualInput.GetKeyDown(KeyCode.RightArrow) ? 1 : 0;
        if (by != 0 && FocusedRow() is { } row) Step(row, by);
    }

    Row? FocusedRow()
    {
        var focused = EngineHost.Current?.ui.selected;
        if (focused is null) return null;
        foreach (var (button, row) in rowButtons)
            if (ReferenceEquals(button, focused)) return row;
        return null;
    }

    /// <summary>Steps a row one choice on (+1) or back (−1), wrapping round.</summary>
    public void Step(Row row, int by)
    {
        if (!Counts(row)) return;
        MusicManager.Click();
        switch (row)
        {
            case Row.mode: StepMode(by); break;
            case Row.track: trackIndex = Wrap(trackIndex + by, tracks.Count); break;
            case Row.direction: direction = direction == RaceDirection.forward ? RaceDirection.reverse : RaceDirection.forward; break;
            case Row.time: time = (TimeOfDay)Wrap((int)time + by, 3); break;
            case Row.laps: laps = 1 + Wrap(laps - 1 + by, RaceSetup.maxLaps); break;
            case Row.rivals: rivals = 1 + Wrap(rivals - 1 + by, RaceSetup.gridPlaces - 1); break;
            case Row.difficulty: difficulty = (RaceDifficulty)Wrap((int)difficulty + by, 3); break;
            case Row.car: carIndex = Wrap(carIndex + by, cars.Count); break;
        }
        Show();
    }

    // QUICK RACE, TIME TRIAL, CHAMPIONSHIP, round again.
    void StepMode(int by)
    {
        var at = Wrap((mode == RaceMode.championship ? 2 : timeTrial ? 1 : 0) + by, 3);
        mode = at == 2 ? RaceMode.championship : RaceMode.quick;
        timeTrial = at == 1;
    }

    static int Wrap(int value, int count) => count <= 0 ? 0 : ((value % count) + count) % count;

    /// <summary>What a row shows for the choices as they are.</summary>
    public string ValueOf(Row row) => row switch
    {
        Row.mode => mode == RaceMode.championship ? "CHAMPIONSHIP" : timeTrial ? "TIME TRIAL" : "QUICK RACE",
        Row.track => mode == RaceMode.championship ? "THE FIVE TRACKS" : track.title.ToUpperInvariant(),
        Row.direction => direction == RaceDirection.reverse && mode != RaceMode.championship ? "REVERSE" : "FORWARD",
        Row.time => mode == RaceMode.championship ? "DAY" : time.ToString().ToUpperInvariant(),
        Row.laps => laps.ToString(CultureInfo.InvariantCulture),
        Row.rivals => isTrial ? "NONE" : rivals.ToString(CultureInfo.InvariantCulture),
        Row.difficulty => isTrial ? "-" : difficulty.ToString().ToUpperInvariant(),
        Row.car => cars.Count == 0 ? "-" : cars[Math.Clamp(carIndex, 0, cars.Count - 1)].name.ToUpperInvariant(),
        _ => "",
    };

    /// <summary>The choices make a time trial.</summary>
    public bool isTrial => timeTrial && mode != RaceMode.championship;

    public static string CaptionOf(Row row) => row switch
    {
        Row.rivals => "RIVALS",
        Row.time => "TIME OF DAY",
        _ => row.ToString().ToUpperInvariant(),
    };

    /// <summary>Whether a row's choice counts for the mode: a time trial has no rivals to choose, a cup races its own tracks forward by day.</summary>
    public bool Counts(Row row) => row switch
    {
        Row.rivals or Row.difficulty => !isTrial,
        Row.track or Row.direction or Row.time => mode != RaceMode.championship,
        _ => true,
    };

    public void Show()
    {
        for (var i = 0; i < rows.Length && i < values.Length; i++)
            if (values[i] is { } text) text.text = ValueOf(rows[i]);
        // A row that does not count is shown greyed, and ↑ ↓ pass it by.
        foreach (var (button, row) in rowButtons)
        {
            var counts = Counts(row);
            button.interactable = counts;
            if (button.GetComponentInChildren<Text>() is { } arrow) arrow.color = arrow.color with { a = counts ? 1f : 0.3f };
        }
        if (summary is null) return;
        var lapWord = laps == 1 ? "lap" : "laps";
        var rivalWord = rivals == 1 ? "computer car" : "computer cars";
        summary.text = mode == RaceMode.championship && Championship.underWay && !Championship.finished
            ? $"A cup is under way: START resumes it at {Championship.RoundText(Championship.round)}."
            : isTrial
            ? $"{laps} {lapWord} alone against the clock and the best run's ghost, with splits. Pays nothing."
            : mode == RaceMode.championship
            ? $"Five races, {laps} {lapWord} each, against {rivals} {rivalWord}: points 10-8-6-5-4-3-2-1 by place. Pays nothing."
            : $"{laps} {lapWord} against {rivals} {rivalWord} on {difficulty}. Best times are kept per track, direction and laps. Pays nothing.";
    }

    /// <summary>Races the choices: the chosen car becomes the player's car, then the race (or the cup's next round) loads.</summary>
    public void StartRace()
    {
        MusicManager.Click();
        if (cars.Count > 0) Prefs.SetInt(PlayerProfile.selectedCar, carNumber);
        remembered = this;
        if (mode == RaceMode.championship)
        {
            // A cup under way resumes at its next race; otherwise a new one starts with these laps, rivals and difficulty.
            if (Championship.underWay && !Championship.finished) Championship.LoadNext();
            else Championship.Begin(laps, rivals, difficulty);
            return;
        }
        if (isTrial)
        {
            if (startTrial is null) Log.Error("RaceSetupScreen: nothing starts the time trial");
            else startTrial(this);
            return;
        }
        if (start is null) Log.Error("RaceSetupScreen: nothing starts the race");
        else start(this);
    }

    public void Back()
    {
        MusicManager.Click();
        remembered = this;
        var to = handed?.backScene ?? UIManager_.mainMenuScene;
        handed = null;
        SceneManager.LoadScene(to);
    }
}
