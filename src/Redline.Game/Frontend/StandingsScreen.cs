using System;
using System.Globalization;
using System.Numerics;
using Redline.Engine;

namespace Redline.Game.Frontend;

/// <summary>
/// The championship's standings ("Standings"), after each race: every driver's points, most first, the player's
/// row picked out, and the race to come. After the fifth race it is the cup's end: the winner and the trophy.
/// CONTINUE races the next round (or, at the end, closes the cup and goes to the main menu); MAIN MENU leaves the
/// cup to be resumed from RACE.
/// </summary>
public class StandingsScreen : Behaviour
{
    public const string sceneName = "Standings";

    /// <summary>Row texts, top to bottom: place, driver and points.</summary>
    public Text?[] names = Array.Empty<Text?>();
    public Text?[] pointTexts = Array.Empty<Text?>();
    public Image?[] rowBacks = Array.Empty<Image?>();
    public Text? title;
    public Text? subtitle;
    /// <summary>Shown at the cup's end only.</summary>
    public GameObject? trophy;
    /// <summary>The rows' table: in the middle, or beside the trophy at <see cref="tableBesideTrophy"/>.</summary>
    public RectTransform? table;
    public Vector2 tableBesideTrophy;

    // Solid rows: the backdrop's stripes never show through the table.
    public static readonly Color playerRow = new(0.45f, 0.35f, 0.1f, 0.97f);
    public static readonly Color row = new(0.15f, 0.16f, 0.2f, 0.97f);

    public override void Start() => Show();

    public override void Update()
    {
        if (VirtualInput.GetKeyDown(KeyCode.Escape)) MainMenu();
    }

    public void Show()
    {
        var standings = Championship.Standings();
        for (var i = 0; i < names.Length; i++)
        {
            var has = i < standings.Count;
            var isPlayer = has && standings[i].driver == Championship.playerName;
            if (names[i] is { } n) n.text = has ? string.Create(CultureInfo.InvariantCulture, $"{i + 1}.  {standings[i].driver}") : "";
            if (i < pointTexts.Length && pointTexts[i] is { } p) p.text = has ? standings[i].points.ToString(CultureInfo.InvariantCulture) + " pts" : "";
            if (i < rowBacks.Length && rowBacks[i] is { } back)
            {
                back.gameObject.SetActive(has);
                back.color = isPlayer ? playerRow : row;
            }
        }
        var over = Championship.finished;
        trophy?.SetActive(over);
        if (table is not null) table.anchoredPosition = over ? tableBesideTrophy : Vector2.Zero;
        if (title is not null) title.text = over ? "CHAMPIONSHIP WON BY " + Winner(standings).ToUpperInvariant() : "CHAMPIONSHIP STANDINGS";
        if (subtitle is null) return;
        if (over)
        {
            var place = standings.FindIndex(s => s.driver == Championship.playerName) + 1;
            subtitle.text = place == 1 ? "You win the cup!" : $"You finished the cup {RaceResult.Ordinal(place)} of {standings.Count}";
        }
        else if (Championship.underWay)
        {
            var next = Championship.TrackOf(Championship.round) is { Length: > 0 } track ? $"{track}, " : "";
            subtitle.text = $"After {Championship.round} of {Championship.rounds} races. Next: {next}{Championship.RoundText(Championship.round).ToLowerInvariant()}";
        }
        else subtitle.text = "No cup under way";
    }

    static string Winner(System.Collections.Generic.List<(string driver, int points)> standings)
        => standings.Count == 0 ? "-" : standings[0].driver == Championship.playerName ? "you" : standings[0].driver;

    /// <summary>The next race, or after the last one the main menu; the cup is closed then.</summary>
    public void Continue()
    {
        MusicManager.Click();
        if (Championship.finished)
        {
            Championship.Clear();
            SceneManager.LoadScene(UIManager_.mainMenuScene);
            return;
        }
        Championship.LoadNext();
    }

    public void MainMenu()
    {
        MusicManager.Click();
        SceneManager.LoadScene(UIManager_.mainMenuScene);
    }
}
