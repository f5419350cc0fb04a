/*
 * Builds the level screen in code and leaves its behaviour to a LevelSelectionManager placed on
 * the canvas. Build creates the widgets, binds the buttons to that manager, then hands it the
 * widgets and the per-level data. A level's index ties everything together: the same number picks
 * its name, cash, opponent count, picture, card and lock, so these collections must stay in step.
 * PrepareInBackground asks for the same card pictures ahead of time, but Build requests them
 * itself and neither waits for that work nor needs it to have run.
 */
using System.Collections.Generic;
using System.Numerics;
using Redline.Engine;

namespace Redline.Content.Scenes;

/// <summary>
/// The level screen: five level cards with their track maps and locks, the chosen level's picture and name,
/// the race button, back and rate-us, and the loading panel.
/// </summary>
public static class LevelSelectionScene
{
    public const string name = "LevelSelection";
    /// <summary>
    /// The card layout in Build is worked out for five: the offsets start at -620 and the wide
    /// layout treats index 2 as the middle. Changing the count means changing those numbers too.
    /// </summary>
    public const int levelCount = 5;
    // Nothing waits before a load: the menu answers at once, the track builds behind the bar.
    public const float loadingDelay = 0f;

    /// <summary>
    /// Picked by level index modulo the array's length, so a sixth level would reuse the first
    /// colour instead of running off the end.
    /// </summary>
    static readonly Color[] fallbackGrounds =
    {
        new(0.31f, 0.48f, 0.21f, 1f), new(0.62f, 0.52f, 0.32f, 1f), new(0.36f, 0.42f, 0.5f, 1f),
        new(0.2f, 0.3f, 0.22f, 1f), new(0.55f, 0.58f, 0.62f, 1f),
    };

    /// <summary>The shown name of level <paramref name="index"/>.</summary>
    public static string LevelName(int index)
    {
        var levels = ContentData.Levels;
        // An index outside the data, or a level with an empty name, falls back to a number counted
        // from one: with two levels in the data, index 2 gives "LEVEL 3". The invariant
        // upper-casing keeps the result the same under every system language.
        return index >= 0 && index < levels.Length && levels[index].name.Length > 0 ? levels[index].name.ToUpperInvariant() : "LEVEL " + (index + 1);
    }

    /// <summary>
    /// Draws the level cards' track maps on another core while the main menu shows, so PLAY opens the level
    /// screen without waiting for them.
    /// </summary>
    public static void PrepareInBackground()
    {
        // The task is not kept, so nobody waits for it and an exception inside it does not reach
        // the caller. Build may ask for the same pictures while this loop is still running.
        System.Threading.Tasks.Task.Run(static () =>
        {
            for (var i = 0; i < levelCount; i++)
                MenuPictures.Level(i, LevelSelectionManager.SceneFor(i), fallbackGrounds[i % fallbackGrounds.Length]);
        });
    }

    /// <summary>
    /// The manager is added before the widgets because the button handlers need it as their target;
    /// its fields are filled at the end, once the widgets exist.
    /// </summary>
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
        // Laid out for the smallest canvas the window sizes give (1663×882 reference units).
        MenuUi.Label("title", root, "SELECT LEVEL", 80, MenuUi.accent, TextAnchor.MiddleCenter, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(800f, 100f), bold: true)
            .gameObject.AddComponent<Outline>().effectDistance = new Vector2(3f, -3f);
        var back = MenuUi.Button("back", root, "BACK", topLeft, topLeft, new Vector2(40f, -40f), new Vector2(220f, 90f));
        back.onClick.Add(levels, static x => x.Back());
        MenuUi.Button("rate us", root, "RATE US", topRight, topRight, new Vector2(-40f, -40f), new Vector2(240f, 90f), fontSize: 34)
            .onClick.Add(levels, static x => x.RateUs());

        var data = ContentData.Levels;
        var sprites = new List<Sprite?>();
        var names = new string[levelCount];
        var rewards = new int[levelCount];
        var opponents = new int[levelCount];
        var buttons = new Button[levelCount];
        var locks = new GameObject[levelCount];
        // The data may hold fewer levels than there are cards. With three entries, cards 3 and 4
        // still appear, named "LEVEL 4" and "LEVEL 5", with zero cash and zero opponents.
        for (var i = 0; i < levelCount; i++)
        {
            names[i] = LevelName(i);
            rewards[i] = i < data.Length ? data[i].cash : 0;
            opponents[i] = i < data.Length ? data[i].opponents.Length : 0;
            sprites.Add(MenuPictures.Level(i, LevelSelectionManager.SceneFor(i), fallbackGrounds[i % fallbackGrounds.Length]));
            // Centres fall at -620, -310, 0, 310 and 620; at 290 wide that leaves gaps of 20 and a
            // row 1530 across, inside the 1663 of the smallest canvas. The wide layout instead
            // anchors the centres at 0.12, 0.31, 0.5, 0.69 and 0.88 of the width.
            var card = MenuUi.Button("level " + i, root, "", half, half, new Vector2(-620f + i * 310f, 170f), new Vector2(290f, 230f), MenuUi.panelSolid);
            // A wide window spreads the cards over its width instead of bunching them in the middle.
            MenuUi.Wide(card, new Vector2(0.5f + (i - 2) * 0.19f, 0.5f), half, new Vector2(0f, 170f), new Vector2(290f, 230f));
            // The arrow keys pick levels on this screen; the focus goes between its buttons.
            card.navigation = Navigation.None;
            var outline = card.gameObject.AddComponent<Outline>();
            outline.effectColor = MenuUi.accent;
            outline.effectDistance = new Vector2(7f, -7f);
            outline.enabled = false;
            MenuUi.Box("map", card.transform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(270f, 160f), Color.white, sprites[i]);
            var cardName = MenuUi.Label("name", card.transform, names[i], 28, MenuUi.ink, TextAnchor.MiddleCenter, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 6f), new Vector2(276f, 50f), bold: true);
            cardName.resizeTextForBestFit = true;
            cardName.resizeTextMinSize = 18;
            // Each card gets a lock shade here, whatever the level's state; the manager receives
            // them through lockImages.
            var shade = MenuUi.Fill("lock", card.transform, new Color(0.02f, 0.02f, 0.04f, 0.72f));
            MenuUi.Box("padlock", shade.transform, half, half, new Vector2(0f, 10f), new Vector2(100f, 100f), Color.white, MenuPictures.Padlock());
            locks[i] = shade;
            buttons[i] = card;
            // The handlers run long after the loop, and a for loop has a single i that lambdas
            // would share: without this copy each card would pass 5.
            var index = i;
            card.onClick.Add(levels, x => x.ChangeTrackImage(index), "x => x.ChangeTrackImage(" + index + ")");
            card.onClick.Add(levels, x => x.ClickedEffectImageChange(index), "x => x.ClickedEffectImageChange(" + index + ")");
        }

        // Centred on the spot the detail panel covers: x is 40 plus half of 920, y is 40 plus half
        // of 380.
        levels.pickHint = MenuUi.Label("pick hint", root, "Pick a level to see its track", 36, MenuUi.dim, TextAnchor.MiddleCenter, Vector2.Zero, half, new Vector2(40f + 460f, 230f), new Vector2(900f, 60f)).gameObject;
        var detail = MenuUi.Box("level detail", root, Vector2.Zero, Vector2.Zero, new Vector2(40f, 40f), new Vector2(920f, 380f), MenuUi.modal);
        var d = detail.transform;
        var picture = MenuUi.Box("level picture", d, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(440f, 330f), Color.white, sprites[0]);
        picture.preserveAspect = true;
        var infoLeft = new Vector2(0f, 1f);
        // The text column starts 30 past the picture's right edge (20 + 440 + 30 = 490) and, at
        // 410 wide, ends 20 short of the panel's edge.
        var levelName = MenuUi.Label("level name", d, names[0], 52, MenuUi.ink, TextAnchor.MiddleLeft, infoLeft, infoLeft, new Vector2(490f, -24f), new Vector2(410f, 70f), bold: true);
        levelName.resizeTextForBestFit = true;
        levelName.resizeTextMinSize = 26;
        var reward = MenuUi.Label("level reward", d, "", 32, MenuUi.accent, TextAnchor.MiddleLeft, infoLeft, infoLeft, new Vector2(490f, -110f), new Vector2(410f, 50f), bold: true);
        var rivals = MenuUi.Label("level opponents", d, "", 30, MenuUi.ink, TextAnchor.MiddleLeft, infoLeft, infoLeft, new Vector2(490f, -170f), new Vector2(410f, 50f));
        MenuUi.Label("level hint", d, "One lap. First over the line wins.", 24, MenuUi.dim, TextAnchor.MiddleLeft, infoLeft, infoLeft, new Vector2(490f, -230f), new Vector2(410f, 40f));
        var unlock = MenuUi.Label("level unlock", d, "", 26, new Color(1f, 0.45f, 0.4f, 1f), TextAnchor.UpperLeft, infoLeft, infoLeft, new Vector2(490f, -280f), new Vector2(410f, 80f), bold: true);
        unlock.wrap = true;
        unlock.resizeTextForBestFit = true;
        unlock.resizeTextMinSize = 16;
        // Hidden at first, so level 0's picture and name serve only as starting values and the
        // pick hint has the space to itself.
        detail.gameObject.SetActive(false);

        var race = MenuUi.Button("race", root, "RACE", new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-40f, 130f), new Vector2(380f, 140f), MenuUi.accent, MenuUi.panelSolid, 64);
        race.onClick.Add(levels, static x => x.Select());
        ReplayScreens.AddTimeTrialButton(root, levels, race);
        MenuUi.KeyHint(root, "\u2190 \u2192  choose   ENTER  race   ESC  back", TextAnchor.LowerRight, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-40f, 40f), 720f);
        var focus = root.gameObject.AddComponent<FocusGroup>();
        focus.firstSelected = new Selectable?[] { race, back };
        // Left and right belong to choosing a level, as the key hint says, so the focus group must
        // not take them.
        focus.leftRight = false;

        var (panel, bar, percent) = MenuUi.LoadingPanel(root, "LOADING", out var loadingCaption);
        levels.loadingCaption = loadingCaption;
        levels.trackReward = rewards;
        levels.trackOpponents = opponents;
        levels.rewardText = reward;
        levels.opponentsText = rivals;
        levels.unlockText = unlock;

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
