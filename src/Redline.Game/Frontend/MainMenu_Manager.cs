using System;
using System.Collections.Generic;
using System.Globalization;
using Redline.Engine;

namespace Redline.Game.Frontend;

/// <summary>
/// The main menu: the balance, the camera view switched on after the start, and the operations behind the
/// buttons (play, control scheme, sound switch, language panel, promotion panel, store and privacy links,
/// quitting), and the car list panel. On the desktop Enter plays and Esc closes the open panel or asks whether to quit.
/// </summary>
public class MainMenu_Manager : Behaviour
{
    public const string levelSelectionScene = "LevelSelection";
    public const string garageScene = "awakeScene";
    public const string replaysScene = "Replays";
    public const string tracksScene = "Tracks";
    public const float cameraTransitionDelay = 0.5f;

    /// <summary>The developer's store page and the privacy-policy page (content sets them; https only).</summary>
    public static string storePageUrl = "";
    public static string privacyPolicyUrl = "";

    public string sceneName = "";
    public AudioSource? ButtonSound;
    public GameObject? Inhouse;
    public GameObject? Language_Panel;
    public GameObject? language_Tutorial;
    /// <summary>Labels of the two sound options: 0 off, 1 on.</summary>
    public Text[] Sound_btns = Array.Empty<Text>();
    /// <summary>0 colours the chosen sound option, 1 the other.</summary>
    public Color[] Selected_color = { Color.white, Color.gray };
    public bool UseFade;
    public bool UseSlider;
    public bool UseText;
    public float Delay = 2f;
    public GameObject? Loading_Panel;
    public Slider? Loading_Slider;
    public Text? loading_text;
    public GameObject? Fadeimg;
    /// <summary>Picture of the single sound toggle.</summary>
    public Image? Sound_btn;
    /// <summary>0 sound on, 1 sound off.</summary>
    public Sprite?[] Selected_img = new Sprite?[2];
    public EventList start_Event = new();
    public GameObject? carSelectionPanel;
    public GameObject? MainMenuPanel;
    public Text? storedPrice;
    public GameObject[] controlSelectedEffect = Array.Empty<GameObject>();
    public GameObject? transitionCam1;
    /// <summary>The settings panel (sound and controls); Esc closes it.</summary>
    public GameObject? settingsPanel;
    /// <summary>"Quit the game?" with yes and no; Esc opens it, Enter confirms, Esc again closes it.</summary>
    public GameObject? quitPrompt;
    /// <summary>The settings panel's own component: while it waits for a key to bind, Esc cancels that instead.</summary>
    public SettingsScreen? settingsScreen;
    /// <summary>The loading panel's caption: it names what loads.</summary>
    public Text? loadingCaption;

    /// <summary>The loading sequence under way, if any; a second Play does not start another load.</summary>
    public MenuLoading? loading { get; private set; }

    static readonly Wait cameraWait = Wait.Seconds(cameraTransitionDelay);

    public override void Start()
    {
        var c = Prefs.GetInt(PlayerProfile.controls);
        if (c >= 0 && c < controlSelectedEffect.Length && controlSelectedEffect[c] is not null)
            controlSelectedEffect[c].SetActive(true);
        else
            Log.Warning($"MainMenu_Manager: no highlight for control scheme {c}");
        start_Event.Invoke();
        StartSequence(CameraTransition());
        if (storedPrice is not null)
            storedPrice.text = Prefs.GetInt(PlayerProfile.storedPrice).ToString(CultureInfo.InvariantCulture);
    }

    IEnumerator<Wait?> CameraTransition()
    {
        yield return cameraWait;
        if (transitionCam1 is not null) transitionCam1.SetActive(true);
    }

    public override void Update()
    {
        if (loading is { busy: true }) return;
        var enter = VirtualInput.GetKeyDown(KeyCode.Return) || VirtualInput.GetKeyDown(KeyCode.KeypadEnter);
        var escape = VirtualInput.GetKeyDown(KeyCode.Escape);
        if (!enter && !escape) return;

        if (IsShown(language_Tutorial))
        {
            if (enter) Applied();
            return;
        }
        if (IsShown(quitPrompt))
        {
            if (enter) Quit();
            else quitPrompt!.SetActive(false);
            return;
        }
        if (IsShown(settingsPanel))
        {
            if (escape && !(settingsScreen?.listening ?? false)) settingsPanel!.SetActive(false);
            return;
        }
        if (IsShown(carSelectionPanel))
        {
            // The car list takes Enter itself.
            if (escape) CloseCarSelection();
            return;
        }
        if (enter) Play();
        else if (quitPrompt is not null) quitPrompt.SetActive(true);
        else Quit();
    }

    static bool IsShown(GameObject? go) => go is not null && !go.isDestroyed && go.activeInHierarchy;

    /// <summary>The click sound through the music manager.</summary>
    public void Music() => MusicManager.Click();

    public void ChangeBg(AudioClip clipp) => MusicManager.Change(clipp);

    public void Check_Language()
    {
        if (Prefs.GetInt(PlayerProfile.Language) != 0) return;
        if (language_Tutorial is not null) language_Tutorial.SetActive(true);
        if (Inhouse is not null) Inhouse.SetActive(false);
    }

    public void Show_Inhouse_Ads(bool isActive)
    {
        if (Inhouse is not null) Inhouse.SetActive(isActive);
    }

    public void Applied()
    {
        Prefs.SetInt(PlayerProfile.Language, 1);
        // The panel is confirmed: close it.
        if (language_Tutorial is not null) language_Tutorial.SetActive(false);
        Check_Language();
    }

    public void Play()
    {
        Music();
        if (loading is { busy: true }) return;
        StartSequence(LoadNewScene(levelSelectionScene));
    }

    /// <summary>Opens the race set-up screen: a quick race or a championship.</summary>
    public void OpenRace()
    {
        Music();
        if (loading is { busy: true }) return;
        // From the menu the screen offers the career's tracks; a generated one comes from the track screen.
        RaceSetupScreen.handed = null;
        StartSequence(LoadNewScene(RaceSetupScreen.sceneName));
    }

    /// <summary>Opens the garage ("awakeScene") through the loading panel; Esc there comes back.</summary>
    public void OpenGarage()
    {
        Music();
        if (loading is { busy: true }) return;
        StartSequence(LoadNewScene(garageScene));
    }

    /// <summary>REPLAYS: the list of saved races.</summary>
    public void OpenReplays()
    {
        Music();
        if (loading is { busy: true }) return;
        StartSequence(LoadNewScene(replaysScene));
    }

    /// <summary>Opens the track screen: generated tracks by their codes, any way round, at any hour.</summary>
    public void OpenTracks()
    {
        Music();
        if (loading is { busy: true }) return;
        StartSequence(LoadNewScene(tracksScene));
    }

    /// <summary>What the loading panel says while <paramref name="scene"/> loads.</summary>
    public static string LoadingCaption(string scene) => scene switch
    {
        levelSelectionScene => "LOADING LEVELS",
        garageScene => "LOADING GARAGE",
        replaysScene => "LOADING REPLAYS",
        tracksScene => "LOADING TRACKS",
        _ => "LOADING",
    };

    public void RateUs()
    {
        Music();
        Log.Info("Rate us");
    }

    public void MoreGames()
    {
        Music();
        Application.OpenURL(storePageUrl);
        Log.Info(" More Games");
    }

    public void Privacy_policy()
    {
        Music();
        Application.OpenURL(privacyPolicyUrl);
        Log.Info("Privacy Policy");
    }

    public void Sound_On()
    {
        Mixer.Paused = false;
        Sound_Checker();
    }

    public void Sound_OFF()
    {
        Mixer.Paused = true;
        Sound_Checker();
    }

    public void Sound_On_OFF()
    {
        Mixer.Paused = !Mixer.Paused;
        Sound_Checker();
    }

    /// <summary>Recolours the two sound labels and sets the toggle's picture from the current sound state.</summary>
    public void Sound_Checker()
    {
        var paused = Mixer.Paused;
        if (Sound_btns.Length >= 2 && Selected_color.Length >= 2)
        {
            if (Sound_btns[0] is not null) Sound_btns[0].color = paused ? Selected_color[0] : Selected_color[1];
            if (Sound_btns[1] is not null) Sound_btns[1].color = paused ? Selected_color[1] : Selected_color[0];
        }
        if (Sound_btn is not null && Selected_img.Length >= 2) Sound_btn.sprite = paused ? Selected_img[1] : Selected_img[0];
    }

    /// <summary>Chooses control scheme <paramref name="index"/>; an index with no scheme is refused, so the HUD never gets one.</summary>
    public void Controls(int index)
    {
        if (index < 0 || index >= controlSelectedEffect.Length)
        {
            Log.Warning($"MainMenu_Manager: there is no control scheme {index}");
            return;
        }
        for (var i = 0; i < controlSelectedEffect.Length; i++)
            if (controlSelectedEffect[i] is not null) controlSelectedEffect[i].SetActive(false);
        if (controlSelectedEffect[index] is not null) controlSelectedEffect[index].SetActive(true);
        Prefs.SetInt(PlayerProfile.controls, index);
        // The desktop settings keep the layout too, so the race shows the one picked here.
        var settings = GameSettings.current;
        if (settings.controlLayout != index)
        {
            settings.controlLayout = index;
            settings.Apply();
        }
    }

    public void Quit()
    {
        Music();
        Log.Info("App Quit");
        Application.Quit();
    }

    public void OpenSettings()
    {
        Music();
        if (settingsPanel is not null) settingsPanel.SetActive(true);
    }

    public void CloseSettings()
    {
        Music();
        if (settingsPanel is not null) settingsPanel.SetActive(false);
    }

    public void CloseQuitPrompt()
    {
        Music();
        if (quitPrompt is not null) quitPrompt.SetActive(false);
    }

    public void CarSelection() { }

    /// <summary>Shows the car list in place of the menu column.</summary>
    public void OpenCarSelection()
    {
        Music();
        if (carSelectionPanel is null) return;
        if (MainMenuPanel is not null) MainMenuPanel.SetActive(false);
        carSelectionPanel.SetActive(true);
    }

    /// <summary>Back from the car list to the menu, where the balance shows what buying left.</summary>
    public void CloseCarSelection()
    {
        Music();
        if (carSelectionPanel is not null) carSelectionPanel.SetActive(false);
        if (MainMenuPanel is not null) MainMenuPanel.SetActive(true);
        if (storedPrice is not null)
            storedPrice.text = Prefs.GetInt(PlayerProfile.storedPrice).ToString(CultureInfo.InvariantCulture);
    }

    public void SoundControl() { }

    /// <summary>The loading sequence for <paramref name="sceneName"/>; the caller starts it.</summary>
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
            onBuilt = UseFade ? FadeOut : null,
        };
        return loading.Run();
    }

    void FadeOut()
    {
        if (Fadeimg is null) return;
        var tween = Fadeimg.GetComponent<TweenAnimation>();
        if (tween is null) return;
        tween.startDelay = 0f;
        tween.PlayBackwards();
    }
}
