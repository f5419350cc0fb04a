/*
 * Lays out the championship standings and connects the championship to the scenes that serve it.
 * Build creates a back, a name and a points text for each grid place, plus a hidden trophy, and
 * hands them to StandingsScreen with the row texts still blank. Wire runs separately and sets
 * static members of Championship; it has to run before the championship loads a race or shows its
 * standings. The showStandings delegate set there loads this scene by name, which leads back to
 * Build.
 */
using System.Numerics;
using Redline.Engine;

namespace Redline.Content.Scenes;

/// <summary>The championship's standings screen ("Standings"): a row per driver, the trophy at the cup's end, CONTINUE and MAIN MENU.</summary>
public static class StandingsScene
{
    /// <summary>
    /// Taken from StandingsScreen so that the scene's name and the one the screen knows cannot
    /// drift apart.
    /// </summary>
    public const string name = StandingsScreen.sceneName;
    public const string continueName = "continue", menuName = "main menu", trophyName = "trophy";
    static readonly Color gold = new(1f, 0.78f, 0.18f, 1f);
    static readonly Color shine = new(1f, 0.93f, 0.62f, 1f);

    public static void Build(Scene scene)
    {
        MusicBootstrap.Ensure();
        var canvas = MenuUi.Canvas("standings canvas");
        var root = canvas.transform;
        var screen = canvas.gameObject.AddComponent<StandingsScreen>();
        MenuUi.Backdrop(root);
        // Laid out for the smallest canvas the window sizes give (1663×882 reference units).
        screen.title = MenuUi.Label("title", root, "CHAMPIONSHIP STANDINGS", 64, MenuUi.accent, TextAnchor.MiddleCenter, MenuUi.top, MenuUi.top, new Vector2(0f, -24f), new Vector2(1500f, 84f), bold: true);
        screen.subtitle = MenuUi.Label("subtitle", root, "", 32, MenuUi.dim, TextAnchor.MiddleCenter, MenuUi.top, MenuUi.top, new Vector2(0f, -110f), new Vector2(1400f, 44f));

        const int rows = RaceSetup.gridPlaces;
        screen.names = new Text?[rows];
        screen.pointTexts = new Text?[rows];
        screen.rowBacks = new Image?[rows];
        // The table stands in the middle, and moves over for the trophy at the cup's end.
        var table = new GameObject("table", root);
        screen.table = MenuUi.Place(table, MenuUi.Half, MenuUi.Half, Vector2.Zero, new Vector2(760f, 8f * 58f));
        // The table is 760 wide and centred, so its right edge at 380 would cover the trophy,
        // which starts at 280. Moved by -180 it ends at 200, leaving 80 between them.
        screen.tableBesideTrophy = new Vector2(-180f, 0f);
        for (var i = 0; i < rows; i++)
        {
            // Row centres step down by 58 from 230, so the 50-high rows have gaps of 8; the eighth
            // sits at 230 - 7 * 58 = -176.
            var back = MenuUi.Box("standing " + (i + 1), table.transform, MenuUi.Half, MenuUi.Half, new Vector2(0f, 230f - i * 58f), new Vector2(760f, 50f), StandingsScreen.row);
            screen.rowBacks[i] = back;
            screen.names[i] = MenuUi.Label("driver", back.transform, "", 32, MenuUi.ink, TextAnchor.MiddleLeft, MenuUi.left, MenuUi.left, new Vector2(24f, 0f), new Vector2(520f, 48f), bold: true);
            screen.pointTexts[i] = MenuUi.Label("points", back.transform, "", 32, MenuUi.ink, TextAnchor.MiddleRight, MenuUi.right, MenuUi.right, new Vector2(-24f, 0f), new Vector2(200f, 48f), bold: true);
        }

        // The trophy: a bowl narrowing to its stem, handles either side, on a foot and a wooden plinth, beside the table.
        var trophy = new GameObject(trophyName, root);
        MenuUi.Place(trophy, MenuUi.Half, MenuUi.Half, new Vector2(460f, 40f), new Vector2(360f, 420f));
        var t = trophy.transform;
        // From the rim to the stem the pieces meet edge to edge: the rim's lower edge and the
        // bowl's top are both at 168, the bowl's lower edge and its base's top both at 68.
        // Changing one height means moving its neighbours.
        MenuUi.Box("rim", t, MenuUi.Half, MenuUi.Half, new Vector2(0f, 178f), new Vector2(250f, 20f), gold);
        MenuUi.Box("bowl", t, MenuUi.Half, MenuUi.Half, new Vector2(0f, 118f), new Vector2(216f, 100f), gold);
        MenuUi.Box("bowl shine", t, MenuUi.Half, MenuUi.Half, new Vector2(-62f, 124f), new Vector2(22f, 76f), shine);
        MenuUi.Box("bowl base", t, MenuUi.Half, MenuUi.Half, new Vector2(0f, 52f), new Vector2(160f, 32f), gold);
        MenuUi.Box("bowl foot", t, MenuUi.Half, MenuUi.Half, new Vector2(0f, 24f), new Vector2(96f, 24f), gold);
        // The sign mirrors the handle about the centre line. Its bars reach from 108, the edge of
        // the 216-wide bowl, out to 164, where the upright joins them.
        foreach (var side in new[] { -1f, 1f })
        {
            // Inside the loop this local hides the class's name constant.
            var name = side < 0f ? "left handle" : "right handle";
            MenuUi.Box(name + " top", t, MenuUi.Half, MenuUi.Half, new Vector2(side * 136f, 150f), new Vector2(56f, 18f), gold);
            MenuUi.Box(name, t, MenuUi.Half, MenuUi.Half, new Vector2(side * 156f, 118f), new Vector2(18f, 82f), gold);
            MenuUi.Box(name + " bottom", t, MenuUi.Half, MenuUi.Half, new Vector2(side * 136f, 86f), new Vector2(56f, 18f), gold);
        }
        MenuUi.Box("stem", t, MenuUi.Half, MenuUi.Half, new Vector2(0f, -16f), new Vector2(36f, 56f), gold);
        MenuUi.Box("foot", t, MenuUi.Half, MenuUi.Half, new Vector2(0f, -52f), new Vector2(130f, 18f), gold);
        MenuUi.Box("plinth", t, MenuUi.Half, MenuUi.Half, new Vector2(0f, -100f), new Vector2(210f, 76f), new Color(0.35f, 0.22f, 0.12f, 1f));
        MenuUi.Label("plate", t, "CHAMPION", 28, gold, TextAnchor.MiddleCenter, MenuUi.Half, MenuUi.Half, new Vector2(0f, -100f), new Vector2(200f, 50f), bold: true);
        trophy.SetActive(false);
        screen.trophy = trophy;

        var go = MenuUi.Button(continueName, root, "CONTINUE", MenuUi.bottom, MenuUi.bottom, new Vector2(-220f, 30f), new Vector2(400f, 100f), MenuUi.accent, MenuUi.panelSolid, 48);
        go.submitsOnEnter = true;
        go.onClick.Add(screen, static s => s.Continue());
        MenuUi.Button(menuName, root, "MAIN MENU", MenuUi.bottom, MenuUi.bottom, new Vector2(220f, 30f), new Vector2(400f, 100f), fontSize: 44)
            .onClick.Add(screen, static s => s.MainMenu());
        canvas.gameObject.AddComponent<FocusGroup>().firstSelected = new Selectable?[] { go };
    }

    /// <summary>The cup's tracks, its races and its screen: the levels' tracks, each raced as a quick race of the championship.</summary>
    public static void Wire()
    {
        // ConvertAll makes a new array in the levels' order, so a later change to the levels is
        // not seen until Wire runs again.
        Championship.tracks = System.Array.ConvertAll(ContentData.Levels, l => l.track);
        Championship.loadRace = static (track, direction, time, laps, rivals, difficulty) =>
        {
            var sceneName = TrackRaceScene.Name(track, direction, time);
            // One statement sets both the local and RaceSetup.requested, before the load so that
            // the request is in place when the new scene starts. If Make returns null, any earlier
            // request is cleared too, and the plain track scene is loaded instead of the race's
            // own.
            var setup = RaceSetup.requested = QuickRaceSetup.Make(sceneName, laps, rivals, difficulty, RaceMode.championship);
            SceneManager.LoadScene(setup is null ? sceneName : TrackRaceScene.RaceName(setup));
        };
        Championship.showStandings = static () => SceneManager.LoadScene(name);
    }
}
