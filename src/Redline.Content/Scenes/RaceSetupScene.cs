using System;
using System.Numerics;
using Redline.Engine;

namespace Redline.Content.Scenes;

/// <summary>
/// The race set-up screen ("RaceSetup"): a row per choice (mode: a quick race, a time trial or a championship; track, direction, time of day, laps, rivals,
/// difficulty, car) with a button either side of its value, a line saying what the race is, START and BACK.
/// </summary>
public static class RaceSetupScene
{
    public const string name = RaceSetupScreen.sceneName;
    public const string startName = "start race";
    public const string backName = "back";
    public const string previousName = "previous", nextName = "next";

    /// <summary>
    /// More tracks for the screen after the career's: generated tracks add themselves here. Each is called as the
    /// screen builds and its tracks are offered after the open levels' tracks.
    /// </summary>
    public static Func<TrackChoice[]>? moreTracks;

    public static void Build(Scene scene)
    {
        MusicBootstrap.Ensure();
        var canvas = MenuUi.Canvas("race setup canvas");
        var root = canvas.transform;
        var screen = canvas.gameObject.AddComponent<RaceSetupScreen>();
        MenuUi.Backdrop(root);
        // Laid out for the smallest canvas the window sizes give (1663×882 reference units).
        MenuUi.Label("title", root, "RACE", 80, MenuUi.accent, TextAnchor.MiddleCenter, MenuUi.top, MenuUi.top, new Vector2(0f, -24f), new Vector2(800f, 96f), bold: true)
            .gameObject.AddComponent<Outline>().effectDistance = new Vector2(3f, -3f);
        var back = MenuUi.Button(backName, root, "BACK", MenuUi.topLeft, MenuUi.topLeft, new Vector2(40f, -40f), new Vector2(220f, 90f));
        back.onClick.Add(screen, static s => s.Back());

        foreach (var track in Tracks()) screen.tracks.Add(track);
        if (moreTracks is { } more) screen.tracks.AddRange(more());
        var cars = ContentData.Cars;
        for (var n = 0; n < cars.Length; n++)
            if (RaceSetupScreen.MayRace(n, cars[n].carPrice)) screen.cars.Add((n, cars[n].carName));

        var rows = RaceSetupScreen.rows;
        Selectable? first = null;
        for (var i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            var y = 250f - i * 64f;
            var line = MenuUi.Box("row " + row, root, MenuUi.Half, MenuUi.Half, new Vector2(0f, y), new Vector2(1100f, 56f), MenuUi.panelSolid).transform;
            MenuUi.Label("caption", line, RaceSetupScreen.CaptionOf(row), 30, MenuUi.dim, TextAnchor.MiddleLeft, MenuUi.left, MenuUi.left, new Vector2(24f, 0f), new Vector2(320f, 56f));
            var previous = MenuUi.Button(previousName, line, "<", MenuUi.left, MenuUi.left, new Vector2(370f, 0f), new Vector2(80f, 48f), fontSize: 36);
            previous.onClick.AddListener(() => screen.Step(row, -1));
            screen.values[i] = MenuUi.Label("value", line, "", 32, MenuUi.ink, TextAnchor.MiddleCenter, MenuUi.left, MenuUi.left, new Vector2(460f, 0f), new Vector2(520f, 56f), bold: true);
            var next = MenuUi.Button(nextName, line, ">", MenuUi.left, MenuUi.left, new Vector2(990f, 0f), new Vector2(80f, 48f), fontSize: 36);
            next.onClick.AddListener(() => screen.Step(row, 1));
            screen.rowButtons.Add((previous, row));
            screen.rowButtons.Add((next, row));
            first ??= previous;
        }
        screen.summary = MenuUi.Label("summary", root, "", 26, MenuUi.dim, TextAnchor.MiddleCenter, MenuUi.Half, MenuUi.Half, new Vector2(0f, -262f), new Vector2(1400f, 44f));
        var start = MenuUi.Button(startName, root, "START", MenuUi.bottom, MenuUi.bottom, new Vector2(0f, 30f), new Vector2(520f, 100f), MenuUi.accent, MenuUi.panelSolid, 56);
        start.submitsOnEnter = true;
        start.onClick.Add(screen, static s => s.StartRace());
        // Two short lines: beside START they must fit left of it on the narrowest canvas.
        MenuUi.Label("keys", root, "\u2191 \u2193  choose      \u2190 \u2192  change\nENTER  press / start      ESC  back", 24, MenuUi.muted, TextAnchor.LowerLeft, Vector2.Zero, Vector2.Zero, new Vector2(40f, 16f), new Vector2(480f, 70f));
        var focus = canvas.gameObject.AddComponent<FocusGroup>();
        focus.firstSelected = new Selectable?[] { start };
        // ← and → change the focused row's choice; ↑ and ↓ move between the rows.
        focus.leftRight = false;
        screen.start = Start;
        screen.startTrial = StartTrial;
    }

    /// <summary>The career tracks of the levels that are won or open, in level order.</summary>
    public static TrackChoice[] Tracks()
    {
        var levels = ContentData.Levels;
        var list = new System.Collections.Generic.List<TrackChoice>();
        for (var i = 0; i < RaceSetupScreen.OpenLevels(levels.Length); i++)
            if (!list.Exists(t => t.track == levels[i].track)) list.Add(new TrackChoice(levels[i].track, levels[i].track));
        return list.ToArray();
    }

    /// <summary>A quick race of the screen's choices: its track's scene loads with the set-up asked for.</summary>
    public static void Start(RaceSetupScreen s)
    {
        var scene = TrackRaceScene.Name(s.track.track, s.direction, s.time);
        RaceSetup.requested = QuickRaceSetup.Make(scene, s.laps, s.rivals, s.difficulty);
        if (RaceSetup.requested is null)
        {
            Log.Error($"RaceSetupScreen: '{scene}' races nothing");
            return;
        }
        SceneManager.LoadScene(TrackRaceScene.RaceName(RaceSetup.requested));
    }

    /// <summary>
    /// A time trial of the screen's track, way round, light and laps: its scene ("Track-Meadow-3laps") has no
    /// computer cars, and races against the best run of its track and laps, its own or a quick race's.
    /// </summary>
    public static void StartTrial(RaceSetupScreen s)
    {
        var scene = TrackRaceScene.Name(s.track.track, s.direction, s.time);
        var setup = QuickRaceSetup.Make(scene, s.laps, 0, RaceDifficulty.normal);
        if (setup is null)
        {
            Log.Error($"RaceSetupScreen: '{scene}' races nothing");
            return;
        }
        if (RaceReplays.current is not { } replays)
        {
            Log.Warning("Time trial: this game records no races, so there is no time trial");
            return;
        }
        // The scene's name says all the trial races, so nothing is asked of the next race scene; the career's level
        // stays as it is: the trial races outside it.
        replays.StartTimeTrial(Prefs.GetInt(PlayerProfile.Activity), TrackRaceScene.RaceName(setup));
    }
}
