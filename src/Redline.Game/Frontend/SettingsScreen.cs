using System;
using System.Collections.Generic;
using System.Globalization;
using Redline.Engine;

namespace Redline.Game.Frontend;

/// <summary>
/// The settings panel of the main menu: volumes, window, vsync, frame counter, picture quality, the ghost, and
/// the key of every action with rebinding. Every change goes into <see cref="GameSettings.current"/> and is
/// applied at once (the window, the mixer and the keys follow; the file is written). The sound switch and the
/// control layouts stay the main menu's own.
/// </summary>
public class SettingsScreen : Behaviour
{
    public const string listenPrompt = "Press a key for ";
    public const string cancelHint = " (Esc cancels)";

    public GameObject? generalPage;
    public GameObject? controlsPage;
    public Button? generalTab;
    public Button? controlsTab;
    public Slider? masterSlider, musicSlider, effectsSlider;
    public Text? masterValue, musicValue, effectsValue;
    public Text? fullscreenValue, windowSizeValue, vsyncValue, frameCounterValue, ghostValue;
    /// <summary>One highlight per entry of <see cref="PictureQualities.all"/>.</summary>
    public GameObject[] qualitySelected = Array.Empty<GameObject>();
    /// <summary>The key labels, two per action in the order of <see cref="InputActions.all"/>.</summary>
    public Text?[] bindingTexts = Array.Empty<Text?>();
    /// <summary>What the last rebinding did, or the prompt while a key is awaited.</summary>
    public Text? message;

    /// <summary>The action and slot waiting for a key, or null.</summary>
    public string? listeningAction { get; private set; }
    public int listeningSlot { get; private set; }
    public bool listening => listeningAction is not null;
    int listenFrame = -1;

    static readonly KeyCode[] allKeys = Enum.GetValues<KeyCode>();
    static readonly string[] onOff = { "OFF", "ON" };
    bool pendingApply;
    int shownWidth, shownHeight;

    static GameSettings settings => GameSettings.current;

    public override void Awake()
    {
        masterSlider?.onValueChanged.AddListener(v => Volume(ref settings.masterVolume, v, masterValue));
        musicSlider?.onValueChanged.AddListener(v => Volume(ref settings.musicVolume, v, musicValue));
        effectsSlider?.onValueChanged.AddListener(v => Volume(ref settings.effectsVolume, v, effectsValue));
    }

    public override void OnEnable()
    {
        Refresh();
        ShowGeneral();
    }

    public override void OnDisable()
    {
        StopListening();
        if (pendingApply) Apply();
    }

    void Volume(ref float field, float value, Text? label)
    {
        field = Mathf.Clamp01(value);
        if (label is not null) label.text = MenuLoading.PercentText(field);
        // The mixer hears it at once; the file is written when the slider is let go.
        var mixer = EngineHost.Current?.mixer;
        if (mixer is not null)
        {
            mixer.masterVolume = settings.masterVolume;
            mixer.musicVolume = settings.musicVolume;
            mixer.effectsVolume = settings.effectsVolume;
        }
        pendingApply = true;
    }

    public override void Update()
    {
        var (w, h) = WindowSize();
        if (w != shownWidth || h != shownHeight) ShowWindowSize();
        if (pendingApply && !(masterSlider?.isPressed ?? false) && !(musicSlider?.isPressed ?? false) && !(effectsSlider?.isPressed ?? false))
            Apply();
        // The press that opened the wait (Enter on the slot) is not the key it waits for.
        if (!listening || Time.frameCount == listenFrame) return;
        var input = EngineHost.Current!.input;
        if (input.GetPhysicalKeyDown(KeyCode.Escape))
        {
            input.UseKeyDown(KeyCode.Escape);
            StopListening();
            Say("");
            return;
        }
        foreach (var key in allKeys)
        {
            if (key is KeyCode.None or KeyCode.Mouse0 or KeyCode.Mouse1 or KeyCode.Mouse2 || !input.GetPhysicalKeyDown(key)) continue;
            // The key that answered must not also press a button or go back.
            input.UseKeyDown(key);
            Bind(listeningAction!, listeningSlot, key);
            return;
        }
    }

    void Apply()
    {
        pendingApply = false;
        settings.Apply();
    }

    void Say(string text)
    {
        if (message is not null) message.text = text;
    }

    /// <summary>Puts <paramref name="key"/> on the action's slot (swapping or refusing a key in use) and says what happened.</summary>
    public RebindResult Bind(string action, int slot, KeyCode key)
    {
        StopListening();
        var result = settings.Rebind(action, slot, key, out var text);
        Say(text);
        if (result != RebindResult.Refused) settings.Apply();
        Refresh();
        return result;
    }

    /// <summary>Waits for the key of binding <paramref name="index"/> (action index × 2 + slot).</summary>
    public void Listen(int index)
    {
        MusicManager.Click();
        var action = index / GameSettings.keySlots;
        if (action < 0 || action >= InputActions.all.Length) return;
        listeningAction = InputActions.all[action];
        listeningSlot = index % GameSettings.keySlots;
        listenFrame = Time.frameCount;
        if (EngineHost.Current is { } h) h.ui.keysCaptured = true;
        Say(listenPrompt + InputActions.Caption(listeningAction) + cancelHint);
        if (bindingTexts.Length > index && bindingTexts[index] is { } label) label.text = "...";
    }

    void StopListening()
    {
        if (!listening) return;
        listeningAction = null;
        if (EngineHost.Current is { } h) h.ui.keysCaptured = false;
        RefreshBindings();
    }

    public void ShowGeneral() => Page(true);
    public void ShowControls() => Page(false);

    void Page(bool general)
    {
        StopListening();
        if (generalPage is not null) generalPage.SetActive(general);
        if (controlsPage is not null) controlsPage.SetActive(!general);
        Mark(generalTab, general);
        Mark(controlsTab, !general);
    }

    static void Mark(Button? tab, bool on)
    {
        var outline = tab?.GetComponent<Outline>();
        if (outline is not null) outline.enabled = on;
    }

    public void ToggleFullscreen() => Change(s => s.fullscreen = !s.fullscreen);
    public void ToggleVsync() => Change(s => s.vsync = !s.vsync);
    public void ToggleFrameCounter() => Change(s => s.showFrameCounter = !s.showFrameCounter);
    public void ToggleGhost() => Change(s => s.ghost = !s.ghost);
    public void NextWindowSize() => Change(s => StepSize(s, 1));
    public void PreviousWindowSize() => Change(s => StepSize(s, -1));

    public void SetQuality(int index)
    {
        if (index < 0 || index >= PictureQualities.all.Length) return;
        Change(s => s.quality = PictureQualities.all[index]);
    }

    /// <summary>Every setting back to its default; the sound switch and the menu's control layout are left as they are.</summary>
    public void ResetAll() => Change(s => s.ResetToDefaults(), "Every setting is back to its default");

    /// <summary>The keys of every action back to their defaults.</summary>
    public void ResetKeys() => Change(s => s.keyBindings = InputActions.DefaultBindings(), "The keys are back to their defaults");

    void Change(Action<GameSettings> change, string said = "")
    {
        MusicManager.Click();
        StopListening();
        change(settings);
        Apply();
        Refresh();
        Say(said);
    }

    /// <summary>
    /// The size the WINDOW row stands for: the window's own while windowed (started with another size, or
    /// dragged), the windowed size the game returns to while fullscreen.
    /// </summary>
    public static (int width, int height) WindowSize()
    {
        var host = EngineHost.Current;
        if (settings.fullscreen || host is null || host.screenWidth <= 0 || host.screenHeight <= 0)
            return (settings.windowWidth, settings.windowHeight);
        return (host.screenWidth, host.screenHeight);
    }

    static void StepSize(GameSettings s, int direction)
    {
        var (width, height) = WindowSize();
        var sizes = GameSettings.windowSizes;
        var at = Array.FindIndex(sizes, z => z.width == width && z.height == height);
        if (at < 0)
        {
            // A size of its own (a dragged window): step from the nearest listed one.
            at = 0;
            for (var i = 0; i < sizes.Length; i++)
                if (sizes[i].width <= width) at = i;
            if (direction > 0 && sizes[at].width < width) direction = 0;
        }
        at = Math.Clamp(at + direction, 0, sizes.Length - 1);
        (s.windowWidth, s.windowHeight) = sizes[at];
        s.windowSizeChosen = true;
    }

    void ShowWindowSize()
    {
        (shownWidth, shownHeight) = WindowSize();
        SetText(windowSizeValue, SizeText(shownWidth, shownHeight));
    }

    /// <summary>The window size as the screen shows it, "1280 × 720".</summary>
    public static string SizeText(int width, int height)
        => width.ToString(CultureInfo.InvariantCulture) + " \u00d7 " + height.ToString(CultureInfo.InvariantCulture);

    /// <summary>Every label and slider from the settings as they are now.</summary>
    public void Refresh()
    {
        var s = settings;
        masterSlider?.SetValueWithoutNotify(s.masterVolume);
        musicSlider?.SetValueWithoutNotify(s.musicVolume);
        effectsSlider?.SetValueWithoutNotify(s.effectsVolume);
        SetText(masterValue, MenuLoading.PercentText(s.masterVolume));
        SetText(musicValue, MenuLoading.PercentText(s.musicVolume));
        SetText(effectsValue, MenuLoading.PercentText(s.effectsVolume));
        SetText(fullscreenValue, onOff[s.fullscreen ? 1 : 0]);
        ShowWindowSize();
        SetText(vsyncValue, onOff[s.vsync ? 1 : 0]);
        SetText(frameCounterValue, onOff[s.showFrameCounter ? 1 : 0]);
        SetText(ghostValue, onOff[s.ghost ? 1 : 0]);
        var q = Array.IndexOf(PictureQualities.all, s.shownQuality);
        for (var i = 0; i < qualitySelected.Length; i++)
            if (qualitySelected[i] is not null) qualitySelected[i].SetActive(i == q);
        RefreshBindings();
    }

    void RefreshBindings()
    {
        var s = settings;
        for (var a = 0; a < InputActions.all.Length; a++)
            for (var k = 0; k < GameSettings.keySlots; k++)
            {
                var i = a * GameSettings.keySlots + k;
                if (i < bindingTexts.Length) SetText(bindingTexts[i], KeyNames.Of(s.BoundKey(InputActions.all[a], k)));
            }
    }

    static void SetText(Text? label, string text)
    {
        if (label is not null) label.text = text;
    }
}
