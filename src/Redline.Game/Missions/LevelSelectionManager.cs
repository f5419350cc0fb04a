using System;
using System.Collections.Generic;
using System.Globalization;
using Redline.Engine;

namespace Redline.Game.Missions;

/// <summary>
/// The level screen between the main menu and a race: one button per level with a lock over the levels not
/// yet unlocked, the picture and name of the level last clicked, and the select button that loads the level's
/// environment scene ("Env" and the index) through a loading panel. On the desktop Enter races, Esc goes
/// back, the arrow keys and 1..5 pick a level.
/// </summary>
public class LevelSelectionManager : Behaviour
{
    public const string environmentPrefix = "Env";
    public const string mainMenuScene = "MainMenu";
    /// <summary>Levels above this index never show as unlocked here.</summary>
    public const int lastLevel = 4;

    /// <summary>The developer's store page (content sets it; https only).</summary>
    public static string storePageUrl = "";

    public List<Sprite?> trackSprite = new();
    public string[] trackName = Array.Empty<string>();
    public Text? trackNameText;
    public Image? trackImage;
    public GameObject? trackParent;
    public Button[] levelBtns = Array.Empty<Button>();
    public GameObject? selectBtn;
    public string sceneToLoad = "";
    public GameObject[] clickedEffectImage = Array.Empty<GameObject>();
    public GameObject[] lockImages = Array.Empty<GameObject>();
    public bool UseFade;
    public bool UseSlider;
    public bool UseText;
    public float Delay = 2f;
    public GameObject? Loading_Panel;
    public Slider? Loading_Slider;
    public Text? loading_text;
    public GameObject? Fadeimg;
    /// <summary>What a win of each level pays and how many computer cars it has, by level index.</summary>
    public int[] trackReward = Array.Empty<int>();
    public int[] trackOpponents = Array.Empty<int>();
    public Text? rewardText;
    public Text? opponentsText;
    /// <summary>On a locked level: what unlocks it. Empty on an unlocked one.</summary>
    public Text? unlockText;
    /// <summary>The loading panel's caption: it names what loads.</summary>
    public Text? loadingCaption;
    /// <summary>"Pick a level": shown until the chosen level's panel takes its place.</summary>
    public GameObject? pickHint;

    /// <summary>The level the select button loads (the last one clicked; 0 when the screen opens).</summary>
    public int selectedLevel { get; private set; }

    /// <summary>The loading sequence under way, if any; further clicks on select or back start no other load.</summary>
    public MenuLoading? loading { get; private set; }

    static readonly string[] sceneNames = BuildSceneNames();

    static string[] BuildSceneNames()
    {
        var names = new string[16];
        for (var i = 0; i < names.Length; i++) names[i] = SceneFor(i);
        return names;
    }

    /// <summary>"Env" followed by the level index in decimal.</summary>
    public static string SceneFor(int index)
        => index >= 0 && index < sceneNames?.Length ? sceneNames[index] : environmentPrefix + index.ToString(CultureInfo.InvariantCulture);

    public override void Start()
    {
        SetHighlight(0, true);
        Unlock_Levels();
        // The level with the highlight shows its details at once.
        ShowLevel(0);
    }

    public override void Update()
    {
        if (loading is { busy: true }) return;
        if (VirtualInput.GetKeyDown(KeyCode.Return) || VirtualInput.GetKeyDown(KeyCode.KeypadEnter))
        {
            if (SelectInteractable()) Select();
            // A locked level says what unlocks it.
            else if (UnlockHint(selectedLevel) is { Length: > 0 } hint) EngineHost.Current?.ui.ShowNotice(hint);
            return;
        }
        if (VirtualInput.GetKeyDown(KeyCode.Escape))
        {
            Back();
            return;
        }
        var pick = -1;
        if (VirtualInput.GetKeyDown(KeyCode.RightArrow)) pick = selectedLevel + 1;
        else if (VirtualInput.GetKeyDown(KeyCode.LeftArrow)) pick = selectedLevel - 1;
        for (var k = 0; k < levelBtns.Length && k < 9; k++)
            if (VirtualInput.GetKeyDown(KeyCode.Alpha1 + k)) pick = k;
        if (pick >= 0 && pick < levelBtns.Length) Pick(pick);
    }

    /// <summary>What a click on level button <paramref name="index"/> does.</summary>
    public void Pick(int index)
    {
        ChangeTrackImage(index);
        ClickedEffectImageChange(index);
    }

    bool SelectInteractable() => selectBtn?.GetComponent<Button>() is { interactable: true };

    void SetSelectInteractable(bool on)
    {
        var button = selectBtn?.GetComponent<Button>();
        if (button is not null) button.interactable = on;
    }

    void SetHighlight(int index, bool on)
    {
        if (index < 0 || index >= levelBtns.Length || levelBtns[index] is null) return;
        var outline = levelBtns[index].GetComponent<Outline>();
        if (outline is not null) outline.enabled = on;
    }

    public void Unlock_Levels()
    {
        for (var i = 0; i < levelBtns.Length; i++)
        {
            lockImages[i].SetActive(true);
            SetSelectInteractable(false);
        }
        // Bounded by the last level, so a huge stored value cannot run the loop for ever.
        var unlocked = Math.Min(Prefs.GetInt(PlayerProfile.UnlockLevel), lastLevel);
        for (var i = 0; i <= unlocked; i++)
        {
            if (i < lockImages.Length) lockImages[i].SetActive(false);
            SetSelectInteractable(true);
        }
    }

    public void ChangeTrackImage(int index)
    {
        Music();
        ShowLevel(index);
        Log.Info("Level Name " + sceneToLoad);
    }

    void ShowLevel(int index)
    {
        if (trackParent is not null) trackParent.SetActive(true);
        if (pickHint is not null) pickHint.SetActive(false);
        if (trackImage is not null && index < trackSprite.Count) trackImage.sprite = trackSprite[index];
        if (trackNameText is not null && index < trackName.Length) trackNameText.text = trackName[index];
        sceneToLoad = SceneFor(index);
        selectedLevel = index;
        ShowFacts(index);
    }

    public void ClickedEffectImageChange(int index)
    {
        for (var i = 0; i < levelBtns.Length; i++) SetHighlight(i, false);
        var outline = levelBtns[index].GetComponent<Outline>();
        if (outline is not null) outline.enabled = true;
        Prefs.SetInt(PlayerProfile.Activity, index);
        selectedLevel = index;
        var unlocked = index >= 0 && index <= Prefs.GetInt(PlayerProfile.UnlockLevel);
        SetSelectInteractable(unlocked);
        if (unlocked) return;
        // The stored level goes to the log for a locked level only.
        Log.Info("Activity" + Prefs.GetInt(PlayerProfile.Activity).ToString(CultureInfo.InvariantCulture));
    }

    public void Music() => MusicManager.Click();

    static string Name(string[] names, int index) => index >= 0 && index < names.Length ? names[index] : "LEVEL " + (index + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>The chosen level's reward, opponents and, when it is locked, what unlocks it.</summary>
    void ShowFacts(int index)
    {
        if (rewardText is not null && index < trackReward.Length)
            rewardText.text = "REWARD  $" + trackReward[index].ToString(CultureInfo.InvariantCulture);
        if (opponentsText is not null && index < trackOpponents.Length)
            opponentsText.text = "OPPONENTS  " + trackOpponents[index].ToString(CultureInfo.InvariantCulture) + (trackOpponents[index] == 1 ? " car" : " cars");
        if (unlockText is not null) unlockText.text = UnlockHint(index);
    }

    /// <summary>"" for an unlocked level; otherwise which win unlocks it (levels unlock one after the other).</summary>
    public string UnlockHint(int index)
    {
        var unlocked = Math.Min(Prefs.GetInt(PlayerProfile.UnlockLevel), lastLevel);
        if (index <= unlocked) return "";
        var previous = Name(trackName, index - 1);
        return index - 1 <= unlocked
            ? "LOCKED: win " + previous + " to unlock it"
            : "LOCKED: win the levels before it, up to " + previous;
    }

    /// <summary>What the loading panel says while <paramref name="scene"/> loads.</summary>
    public string LoadingCaption(string scene)
    {
        if (scene == mainMenuScene) return "LOADING MAIN MENU";
        for (var i = 0; i < trackName.Length; i++)
            if (scene == SceneFor(i)) return "LOADING " + trackName[i].ToUpperInvariant();
        return "LOADING";
    }

    public void RateUs()
    {
        Music();
        Log.Info("Rate Us");
        Application.OpenURL(storePageUrl);
    }

    public void Back()
    {
        Music();
        if (loading is { busy: true }) return;
        StartSequence(LoadNewScene(mainMenuScene));
    }

    public void Select()
    {
        Music();
        if (loading is { busy: true }) return;
        // The level that loads is the level that plays, even when no level was clicked on this visit.
        Prefs.SetInt(PlayerProfile.Activity, selectedLevel);
        StartSequence(LoadNewScene(sceneToLoad));
    }

    public IEnumerator<Wait?> LoadNewScene(string sceneName)
    {
        loading = new MenuLoading
        {
            sceneName = sceneName,
            delay = Delay,
            panel = Loading_Panel,
            useSlider = UseSlider,
            slider = Loading_Slider,
            useText = UseText,
            text = loading_text,
            caption = loadingCaption,
            captionText = LoadingCaption(sceneName),
        };
        return loading.Run();
    }
}
