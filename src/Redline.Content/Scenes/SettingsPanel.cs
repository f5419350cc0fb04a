/*
 * Builds the settings modal and connects its controls to two receivers: MainMenu_Manager for the
 * sound switch, the on-screen layouts and closing, and SettingsScreen for the rest. Build creates
 * the modal and the screen behaviour, then General and Controls fill one page each and store the
 * widgets to be reached later in fields of the screen or the menu. Nothing here reads a setting's
 * current value, so captions such as ON or 100% are only starting text. On the general page
 * positions run from the top-left corner, y negative downwards, in rows given by Row.
 */
using System.Numerics;
using Redline.Engine;

namespace Redline.Content.Scenes;

/// <summary>
/// The main menu's settings panel: a modal with two pages. GENERAL: the three volumes, the sound switch, the
/// window (fullscreen and size), vsync and the frame counter, picture quality, the ghost, reset all. CONTROLS:
/// the three on-screen control layouts and the keys of every action, two each, with reset.
/// </summary>
public static class SettingsPanel
{
    public const float width = 1500f, height = 780f;
    /// <summary>
    /// A row starts 74 below the one before and is 58 high, leaving a gap of 16. Row 7, the last in
    /// use, runs from -668 to -726 inside the 780-high box.
    /// </summary>
    const float rowTop = -150f, rowStep = 74f, rowHeight = 58f, labelX = 60f, controlX = 520f;

    static readonly Vector2 topLeft = MenuUi.topLeft;

    /// <summary>
    /// Order matters: General and Controls write into the screen's fields, so it has to exist
    /// before them, and the focus list at the end reads masterSlider, which General sets.
    /// </summary>
    public static GameObject Build(Transform root, MainMenu_Manager menu)
    {
        var overlay = MenuUi.Modal(root, "settings panel", "", new Vector2(width, height), out var box);
        var screen = overlay.AddComponent<SettingsScreen>();
        menu.settingsScreen = screen;
        // The modal's centred title gives way to a title on the left and the page tabs beside it.
        box.Find("title")!.gameObject.SetActive(false);
        MenuUi.Label("settings title", box, "SETTINGS", 56, MenuUi.accent, TextAnchor.MiddleLeft, topLeft, topLeft, new Vector2(50f, -26f), new Vector2(400f, 80f), bold: true);
        screen.generalTab = Tab(box, "general tab", "GENERAL", 500f);
        screen.generalTab.onClick.Add(screen, static s => s.ShowGeneral());
        screen.controlsTab = Tab(box, "controls tab", "CONTROLS", 830f);
        screen.controlsTab.onClick.Add(screen, static s => s.ShowControls());
        var close = MenuUi.Button("settings close", box, "CLOSE", MenuUi.topRight, MenuUi.topRight, new Vector2(-40f, -28f), new Vector2(240f, 76f), MenuUi.accent, MenuUi.panelSolid, 36);
        close.onClick.Add(menu, static x => x.CloseSettings());

        var general = Page(box, "general page");
        screen.generalPage = general;
        General(general.transform, screen, menu);
        var controls = Page(box, "controls page");
        screen.controlsPage = controls;
        Controls(controls.transform, screen, menu);
        // Both pages cover the same area; hiding this one once it is filled leaves GENERAL showing
        // first.
        controls.SetActive(false);

        var group = overlay.GetComponent<FocusGroup>()!;
        // The slider belongs to the general page and is hidden with it, while the tab button sits
        // on the box itself and stays visible with either page.
        group.firstSelected = new Selectable?[] { screen.masterSlider, screen.controlsTab };
        return overlay;
    }

    /// <summary>
    /// Tabs are 300 wide, so x = 500 and x = 830 leave 30 between them, and the second ends at
    /// 1130, short of the CLOSE button at 1220. The outline starts disabled, so neither tab is
    /// marked yet.
    /// </summary>
    static Button Tab(Transform box, string name, string caption, float x)
    {
        var tab = MenuUi.Button(name, box, caption, topLeft, topLeft, new Vector2(x, -28f), new Vector2(300f, 76f), MenuUi.button, fontSize: 34);
        var outline = tab.gameObject.AddComponent<Outline>();
        outline.effectColor = MenuUi.accent;
        outline.effectDistance = new Vector2(4f, -4f);
        outline.enabled = false;
        return tab;
    }

    /// <summary>
    /// The page stretches over the whole box, so coordinates inside it match the box's own.
    /// </summary>
    static GameObject Page(Transform box, string name)
    {
        var page = new GameObject(name, box);
        page.AddComponent<RectTransform>().Stretch();
        return page;
    }

    static float Row(int i) => rowTop - i * rowStep;

    static void Caption(Transform page, string text, int row, float x = labelX, float w = 440f)
        => MenuUi.Label(text.ToLowerInvariant() + " caption", page, text, 32, MenuUi.dim, TextAnchor.MiddleLeft, topLeft, topLeft, new Vector2(x, Row(row)), new Vector2(w, rowHeight));

    static Button Small(Transform page, string name, string caption, float x, int row, float w, int fontSize = 30)
        => MenuUi.Button(name, page, caption, topLeft, topLeft, new Vector2(x, Row(row)), new Vector2(w, rowHeight), fontSize: fontSize);

    /// <summary>
    /// Returns the button's first Text so that the screen can rewrite it, tinted to read as a
    /// value. A button without a Text below it would fail here on null.
    /// </summary>
    static Text ValueText(Button button)
    {
        var label = button.GetComponentInChildren<Text>()!;
        label.color = MenuUi.accent;
        return label;
    }

    static void General(Transform page, SettingsScreen screen, MainMenu_Manager menu)
    {
        Caption(page, "MASTER VOLUME", 0);
        Caption(page, "MUSIC VOLUME", 1);
        Caption(page, "EFFECTS VOLUME", 2);
        (screen.masterSlider, screen.masterValue) = Volume(page, "master volume", 0);
        (screen.musicSlider, screen.musicValue) = Volume(page, "music volume", 1);
        (screen.effectsSlider, screen.effectsValue) = Volume(page, "effects volume", 2);

        // The sound switch keeps its own behaviour: the global pause, not stored.
        Caption(page, "SOUND", 3);
        var on = Small(page, "sound on", "ON", controlX, 3, 200f);
        var off = Small(page, "sound off", "OFF", controlX + 220f, 3, 200f);
        on.onClick.Add(menu, static x => x.Sound_On());
        off.onClick.Add(menu, static x => x.Sound_OFF());
        // OFF is at index 0 and ON at 1, the reverse of their order on screen. The menu receives
        // them by position, so the order has to stay.
        menu.Sound_btns = new[] { off.GetComponentInChildren<Text>()!, on.GetComponentInChildren<Text>()! };
        menu.Selected_color = new[] { MenuUi.accent, MenuUi.muted };

        Caption(page, "FULLSCREEN", 4);
        var fullscreen = Small(page, "fullscreen", "OFF", controlX, 4, 200f);
        fullscreen.onClick.Add(screen, static s => s.ToggleFullscreen());
        screen.fullscreenValue = ValueText(fullscreen);
        MenuUi.Label("window caption", page, "WINDOW", 32, MenuUi.dim, TextAnchor.MiddleRight, topLeft, topLeft, new Vector2(controlX + 220f, Row(4)), new Vector2(170f, rowHeight));
        Small(page, "smaller window", "<", controlX + 410f, 4, 70f, 40).onClick.Add(screen, static s => s.PreviousWindowSize());
        screen.windowSizeValue = MenuUi.Label("window size", page, "1280 \u00d7 720", 32, MenuUi.ink, TextAnchor.MiddleCenter, topLeft, topLeft, new Vector2(controlX + 490f, Row(4)), new Vector2(260f, rowHeight), bold: true);
        Small(page, "bigger window", ">", controlX + 760f, 4, 70f, 40).onClick.Add(screen, static s => s.NextWindowSize());

        Caption(page, "VSYNC", 5);
        var vsync = Small(page, "vsync", "ON", controlX, 5, 200f);
        vsync.onClick.Add(screen, static s => s.ToggleVsync());
        screen.vsyncValue = ValueText(vsync);
        MenuUi.Label("frame counter caption", page, "FRAME COUNTER", 32, MenuUi.dim, TextAnchor.MiddleRight, topLeft, topLeft, new Vector2(controlX + 220f, Row(5)), new Vector2(390f, rowHeight));
        var counter = Small(page, "frame counter", "OFF", controlX + 630f, 5, 200f);
        counter.onClick.Add(screen, static s => s.ToggleFrameCounter());
        screen.frameCounterValue = ValueText(counter);

        Caption(page, "PICTURE QUALITY", 6);
        var qualities = PictureQualities.all;
        screen.qualitySelected = new GameObject[qualities.Length];
        for (var i = 0; i < qualities.Length; i++)
        {
            var x = controlX + i * 230f;
            // The frame is 6 larger than the button on each side and is created first, so the
            // button covers its middle and a border remains when it is shown. With steps of 230
            // the fourth quality ends at 1420 of 1500; a fifth would run past the box.
            var frame = MenuUi.Box("quality " + i + " selected", page, topLeft, topLeft, new Vector2(x - 6f, Row(6) + 6f), new Vector2(222f, rowHeight + 12f), MenuUi.accent);
            frame.gameObject.SetActive(false);
            screen.qualitySelected[i] = frame.gameObject;
            // The loop variable is shared by the lambdas made in the loop, so without this copy a
            // click on any quality would pass the final value, qualities.Length.
            var index = i;
            Small(page, "quality " + qualities[i].Name(), qualities[i].Name().ToUpperInvariant(), x, 6, 210f)
                .onClick.Add(screen, s => s.SetQuality(index), "s => s.SetQuality(" + index + ")");
        }

        Caption(page, "GHOST CAR", 7);
        var ghost = Small(page, "ghost", "ON", controlX, 7, 200f);
        ghost.onClick.Add(screen, static s => s.ToggleGhost());
        screen.ghostValue = ValueText(ghost);
        MenuUi.Button("reset all", page, "RESET ALL", topLeft, topLeft, new Vector2(controlX + 630f, Row(7)), new Vector2(300f, rowHeight), MenuUi.danger, fontSize: 30)
            .onClick.Add(screen, static s => s.ResetAll());
    }

    /// <summary>
    /// The slider is placed by its vertical middle, so half a row height is subtracted to centre it
    /// in the row: for row 0, -150 - 29 = -179. The value text starts 40 past the slider's right
    /// end.
    /// </summary>
    static (Slider, Text) Volume(Transform page, string name, int row)
    {
        var slider = MenuUi.ValueSlider(name, page, topLeft, new Vector2(0f, 0.5f), new Vector2(controlX, Row(row) - rowHeight * 0.5f), new Vector2(640f, 34f));
        var value = MenuUi.Label(name + " value", page, "100%", 32, MenuUi.ink, TextAnchor.MiddleRight, topLeft, topLeft, new Vector2(controlX + 680f, Row(row)), new Vector2(150f, rowHeight), bold: true);
        return (slider, value);
    }

    /// <summary>
    /// Fills the second page: the layout buttons, whose highlight frames go to the menu, and the
    /// key grid, whose texts go to the screen. Both are indexed by position, so the order of
    /// controlSchemes and InputActions.all decides what a click refers to.
    /// </summary>
    static void Controls(Transform page, SettingsScreen screen, MainMenu_Manager menu)
    {
        MenuUi.Label("layout caption", page, "ON-SCREEN CONTROLS", 32, MenuUi.dim, TextAnchor.MiddleLeft, topLeft, topLeft, new Vector2(labelX, -140f), new Vector2(600f, 50f));
        var schemes = MainMenuScene.controlSchemes;
        var highlights = new GameObject[schemes.Length];
        for (var i = 0; i < schemes.Length; i++)
        {
            var x = labelX + i * 470f;
            var frame = MenuUi.Box("scheme " + i + " selected", page, topLeft, topLeft, new Vector2(x - 8f, -192f), new Vector2(456f, 116f), MenuUi.accent);
            frame.gameObject.SetActive(false);
            highlights[i] = frame.gameObject;
            var scheme = MenuUi.Button("scheme " + i, page, schemes[i], topLeft, topLeft, new Vector2(x, -200f), new Vector2(440f, 100f), fontSize: 34);
            var index = i;
            scheme.onClick.Add(menu, x2 => x2.Controls(index), "x => x.Controls(" + index + ")");
            MenuUi.Label("hint", scheme.transform, MainMenuScene.SchemeHint(i), 22, MenuUi.dim, TextAnchor.MiddleCenter, MenuUi.bottom, MenuUi.bottom, new Vector2(0f, 8f), new Vector2(430f, 32f));
            // The button now holds two Texts. The lookup takes the first in child order, the
            // button's own caption made before the hint, and lifts it by 14 to clear the hint
            // below.
            scheme.GetComponentInChildren<Text>()!.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0f, 14f);
        }
        menu.controlSelectedEffect = highlights;

        MenuUi.Label("keys caption", page, "KEYS   (click a key, then press the new one)", 32, MenuUi.dim, TextAnchor.MiddleLeft, topLeft, topLeft, new Vector2(labelX, -330f), new Vector2(1000f, 50f));
        var actions = InputActions.all;
        screen.bindingTexts = new Text?[actions.Length * GameSettings.keySlots];
        for (var a = 0; a < actions.Length; a++)
        {
            // Four actions to a column: action 5 gets column 1 and row 1, so x = 760 and y = -458.
            // The second column ends at 1410, so the box has room for eight actions.
            var column = a / 4;
            var y = -390f - (a % 4) * 68f;
            var x = labelX + column * 700f;
            MenuUi.Label("action " + a, page, InputActions.Caption(actions[a]), 28, MenuUi.ink, TextAnchor.MiddleLeft, topLeft, topLeft, new Vector2(x, y), new Vector2(310f, 56f));
            for (var k = 0; k < GameSettings.keySlots; k++)
            {
                // Flattens action and slot into the one index that bindingTexts and Listen share.
                // With two slots, the second key of action 3 is 3 * 2 + 1 = 7.
                var index = a * GameSettings.keySlots + k;
                var key = MenuUi.Button("key " + a + " " + k, page, "-", topLeft, topLeft, new Vector2(x + 320f + k * 170f, y), new Vector2(160f, 56f), fontSize: 26);
                key.onClick.Add(screen, s => s.Listen(index), "s => s.Listen(" + index + ")");
                screen.bindingTexts[index] = ValueText(key);
            }
        }
        screen.message = MenuUi.Label("keys message", page, "", 26, MenuUi.accent, TextAnchor.MiddleLeft, topLeft, topLeft, new Vector2(labelX, -670f), new Vector2(1000f, 44f));
        // A long message shrinks from 26 to no less than 16 to fit its 1000-wide line.
        screen.message.resizeTextForBestFit = true;
        screen.message.resizeTextMinSize = 16;
        MenuUi.Button("reset keys", page, "RESET KEYS", MenuUi.bottomRight, MenuUi.bottomRight, new Vector2(-40f, 30f), new Vector2(300f, 70f), MenuUi.danger, fontSize: 30)
            .onClick.Add(screen, static s => s.ResetKeys());
    }
}
