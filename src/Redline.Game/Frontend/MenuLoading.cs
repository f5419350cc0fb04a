using System.Collections.Generic;
using System.Globalization;
using Redline.Engine;

namespace Redline.Game.Frontend;

/// <summary>
/// The loading screen shown before a scene change, the one every screen runs (the main menu, the level
/// screen, the race's HUD). In the menus the panel shows, after a pause the scene loads in the background
/// with its activation held, the bar and the percentage follow the load, and once it is built the screen
/// shows 100% and fades out before the new scene takes over. The fade counts from the moment the panel
/// showed, so a quick load is not kept waiting; a key or a click ends it. Without <see cref="menuPacing"/> (the race's
/// overlay) the load starts at once, the bar shows the load's own progress and the scene comes in as soon
/// as it is ready.
/// </summary>
public sealed class MenuLoading
{
    /// <summary>The least time the panel shows, its fade included: short enough that a menu answers within 0.3 s.</summary>
    public const float holdSeconds = 0.1f;

    static readonly string[] percentTexts = BuildPercents();

    public string sceneName = "";
    public float delay;
    public GameObject? panel;
    public bool useSlider;
    public Slider? slider;
    public bool useText;
    public Text? text;
    /// <summary>The panel's caption and what it says for this load ("LOADING GARAGE"); empty leaves it as it is.</summary>
    public Text? caption;
    public string captionText = "";
    /// <summary>Runs once the load is built, before the fade (the main menu's fade).</summary>
    public System.Action? onBuilt;
    /// <summary>The menus' pause before the load and fade at 100%; off, the scene loads and comes in straight away.</summary>
    public bool menuPacing = true;

    /// <summary>True once the scene turned out to be unknown: the panel is closed again and the screen takes clicks.</summary>
    public bool failed { get; private set; }

    /// <summary>True while this sequence holds the screen (from the click until the new scene takes over).</summary>
    public bool busy => !failed;

    /// <summary>The load this sequence started; null before the pause ends or when the scene is unknown.</summary>
    public SceneLoad? load { get; private set; }

    static string[] BuildPercents()
    {
        var texts = new string[101];
        for (var i = 0; i <= 100; i++) texts[i] = i.ToString(CultureInfo.InvariantCulture) + "%";
        return texts;
    }

    /// <summary>"0%".."100%" for a share 0..1, the fraction of a percent dropped.</summary>
    public static string PercentText(float share)
    {
        var p = (int)(Mathf.Clamp01(share) * 100f);
        return percentTexts[p];
    }

    public IEnumerator<Wait?> Run()
    {
        if (caption is not null && captionText.Length > 0) caption.text = captionText;
        if (panel is not null) panel.SetActive(true);
        // Any wait, even of no time, costs a frame: with no pause the load starts on the press's own frame.
        if (menuPacing && delay > 0f) yield return Wait.Seconds(delay);

        load = SceneManager.LoadSceneAsync(sceneName, LoadSceneMode.Single);
        // An unknown scene is in the log already; give the screen back rather than leave the player stuck.
        if (load is null)
        {
            failed = true;
            if (panel is not null) panel.SetActive(false);
            yield break;
        }
        if (!menuPacing)
        {
            while (!load.isDone)
            {
                if (useSlider && slider is not null) slider.value = load.progress;
                yield return Wait.NextFrame;
            }
            yield break;
        }
        load.allowSceneActivation = false;

        var firstPass = true;
        var shownSeconds = delay;
        while (true)
        {
            if (!firstPass && load.progress >= 0.9f)
            {
                onBuilt?.Invoke();
                if (useText && text is not null) text.text = percentTexts[100];
                if (useSlider && slider is not null) slider.value = slider.maxValue;
                for (var held = shownSeconds; held < holdSeconds; held += Time.deltaTime)
                {
                    if (held > shownSeconds && (VirtualInput.anyKeyDown || (EngineHost.Current?.ui.pointerDown ?? false))) break;
                    yield return Wait.NextFrame;
                }
                load.allowSceneActivation = true;
            }
            firstPass = false;
            if (load.isDone) yield break;
            var share = Mathf.Clamp01(load.progress / 0.9f);
            if (useSlider && slider is not null) slider.value = share;
            if (useText && text is not null) text.text = PercentText(share);
            yield return Wait.NextFrame;
            shownSeconds += Time.deltaTime;
        }
    }
}
