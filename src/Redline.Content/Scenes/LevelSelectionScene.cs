using System.Collections.Generic;
using System.Numerics;
using Redline.Engine;
using Redline.Game;

namespace Redline.Content;

/// <summary>
/// The level screen: five level cards with their track maps and locks, the chosen level's picture and name,
/// the race button, back and rate-us, and the loading panel.
/// </summary>
public static class LevelSelectionScene
{
    public const string name = "LevelSelection";
    public const int levelCount = 5;
    public const float loadingDelay = 1f;

    static readonly Color[] fallbackGrounds =
    {
        new(0.31f, 0.48f, 0.21f, 1f), new(0.62f, 0.52f, 0.32f, 1f), new(0.36f, 0.42f, 0.5f, 1f),
        new(0.2f, 0.3f, 0.22f, 1f), new(0.55f, 0.58f, 0.62f, 1f),
    };

    /// <summary>The shown name of level <paramref name="index"/>.</summary>
    public static string LevelName(int index) => "LEVEL " + (index + 1);

    public static void Build(Scene scene)
    {
        MusicBootstrap.Ensure();
        LevelSelectionManager.storePageUrl = FrontendLinks.storePage;

        var canvas = MenuUi.Canvas("level canvas");
        var root = canvas.transform;
        var levels = canvas.gameObject.AddComponent<LevelSelectionManager>();
        var half = MenuUi.Half;
        var topLeft = new Vector2(0f, 1f);
        var topRight = new Vector2(1f, 1f);

        MenuUi.Backdrop(root);
        MenuUi.Label("title", root, "SELECT LEVEL", 96, MenuUi.accent, TextAnchor.MiddleCenter, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(1000f, 120f), bold: true)
            .gameObject.AddComponent<Outline>().effectDistance = new Vector2(3f, -3f);
        MenuUi.Button("back", root, "BACK", topLeft, topLeft, new Vector2(60f, -60f), new Vector2(260f, 100f))
            .onClick.Add(levels, static x => x.Back());
        MenuUi.Button("rate us", root, "RATE US", topRight, topRight, new Vector2(-60f, -60f), new Vector2(260f, 100f), fontSize: 34)
            .onClick.Add(levels, static x => x.RateUs());

        var sprites = new List<Sprite?>();
        var names = new string[levelCount];
        var buttons = new Button[levelCount];
        var locks = new GameObject[levelCount];
        for (var i = 0; i < levelCount; i++)
        {
            names[i] = LevelName(i);
            sprites.Add(MenuPictures.Level(i, LevelSelectionManager.SceneFor(i), fallbackGrounds[i % fallbackGrounds.Length]));
            var card = MenuUi.Button("level " + i, root, "", half, half, new Vector2(-720f + i * 360f, 170f), new Vector2(320f, 260f), MenuUi.panelSolid);
            var outline = card.gameObject.AddComponent<Outline>();
            outline.effectColor = MenuUi.accent;
            outline.effectDistance = new Vector2(7f, -7f);
            outline.enabled = false;
            MenuUi.Box("map", card.transform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -12f), new Vector2(296f, 185f), Color.white, sprites[i]);
            MenuUi.Label("name", card.transform, names[i], 36, MenuUi.ink, TextAnchor.MiddleCenter, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 6f), new Vector2(300f, 54f), bold: true);
            var shade = MenuUi.Fill("lock", card.transform, new Color(0.02f, 0.02f, 0.04f, 0.72f));
            MenuUi.Box("padlock", shade.transform, half, half, new Vector2(0f, 10f), new Vector2(110f, 110f), Color.white, MenuPictures.Padlock());
            locks[i] = shade;
            buttons[i] = card;
            var index = i;
            card.onClick.Add(levels, x => x.ChangeTrackImage(index), "x => x.ChangeTrackImage(" + index + ")");
            card.onClick.Add(levels, x => x.ClickedEffectImageChange(index), "x => x.ClickedEffectImageChange(" + index + ")");
        }

        MenuUi.Label("pick hint", root, "Pick a level to see its track", 40, MenuUi.dim, TextAnchor.MiddleCenter, Vector2.Zero, half, new Vector2(80f + 640f, 270f), new Vector2(1200f, 60f));
        var detail = MenuUi.Box("level detail", root, Vector2.Zero, Vector2.Zero, new Vector2(80f, 70f), new Vector2(1280f, 400f), MenuUi.panelSolid.WithAlpha(1f));
        var picture = MenuUi.Box("level picture", detail.transform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(560f, 350f), Color.white, sprites[0]);
        var levelName = MenuUi.Label("level name", detail.transform, names[0], 80, MenuUi.ink, TextAnchor.MiddleLeft, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(630f, 60f), new Vector2(620f, 110f), bold: true);
        MenuUi.Label("level hint", detail.transform, "One lap. First over the line wins.", 30, MenuUi.dim, TextAnchor.MiddleLeft, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(630f, -30f), new Vector2(620f, 50f));
        detail.gameObject.SetActive(false);

        var race = MenuUi.Button("race", root, "RACE", new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-80f, 140f), new Vector2(400f, 160f), MenuUi.accent, MenuUi.panelSolid, 72);
        race.onClick.Add(levels, static x => x.Select());
        MenuUi.Label("keys", root, "\u2190 \u2192  choose      ENTER  race      ESC  back", 28, MenuUi.muted, TextAnchor.LowerRight, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-80f, 60f), new Vector2(900f, 40f));

        var (panel, bar, percent) = MenuUi.LoadingPanel(root, "LOADING TRACK");

        levels.trackSprite = sprites;
        levels.trackName = names;
        levels.trackNameText = levelName;
        levels.trackImage = picture;
        levels.trackParent = detail.gameObject;
        levels.levelBtns = buttons;
        levels.selectBtn = race.gameObject;
        levels.lockImages = locks;
        levels.UseSlider = true;
        levels.UseText = true;
        levels.Delay = loadingDelay;
        levels.Loading_Panel = panel;
        levels.Loading_Slider = bar;
        levels.loading_text = percent;
    }
}
