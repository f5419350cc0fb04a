using System;
using Redline.Engine;

namespace Redline.Game;

/// <summary>
/// The race HUD of the gameplay scene: the readouts and standings objects the race manager writes, the touch
/// control layouts, the pause, win and fail panels and the loading overlay.
/// </summary>
public class UIManager_ : Behaviour
{
    static UIManager_? _Instance;

    /// <summary>The on-screen touch controls as a whole.</summary>
    public GameObject? control;
    public GameObject? pausePanel;
    public GameObject? raceFailedPanel;
    public GameObject? raceWinPanel;
    /// <summary>Loading overlay.</summary>
    public GameObject? Loading;
    public Slider? LoadingSlider;
    public Text? LoadingText;
    /// <summary>The load started by the last loading sequence.</summary>
    public SceneLoad? operation;
    /// <summary>Speed readout.</summary>
    public Text? kph;
    /// <summary>Place readout.</summary>
    public Text? curretPosition;
    /// <summary>Count-down readout.</summary>
    public Text? timeLeftText;
    /// <summary>Row template of the standings board.</summary>
    public GameObject? uiList;
    public GameObject? uiListFolder;
    /// <summary>Backdrop of the standings board.</summary>
    public GameObject? backImage;
    /// <summary>The alternative control layouts, indexed by the "controls" setting.</summary>
    public GameObject[] controls = Array.Empty<GameObject>();

    /// <summary>The recorded instance, or the first one in the loaded scenes when none is alive; null when there is none.</summary>
    public static UIManager_? Instance
    {
        get
        {
            if (!IsAlive(_Instance)) _Instance = FindFirstObjectByType<UIManager_>();
            return _Instance;
        }
    }

    public override void Awake()
    {
        if (!IsAlive(_Instance)) _Instance = this;
    }

    /// <summary>
    /// The bookkeeping of a won level: the next level unlocks when the highest unlocked one was played, then the
    /// level's cash reward is paid into "storedPrice".
    /// </summary>
    public void NextActivityUnlocked()
    {
        if (Prefs.GetInt(PlayerProfile.UnlockLevel) == Prefs.GetInt(PlayerProfile.Activity))
        {
            Log.Info("Unlocked");
            PlayerProfile.ApplyUnlockRule();
        }
        var activity = ActivityManager.Instance?.currentActivity;
        if (!IsAlive(activity))
        {
            // An unlock made above stays stored.
            Log.Error("UIManager_.NextActivityUnlocked: there is no current activity; the level reward was not paid");
            return;
        }
        var balance = PlayerProfile.Credit(PlayerProfile.storedPrice, activity!.Cash);
        Log.Info(rewardLine + balance.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public const string rewardLine = "Given Reward Level End ";
}
