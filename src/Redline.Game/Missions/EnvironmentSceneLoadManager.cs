using System;
using System.Collections.Generic;
using Redline.Engine;

namespace Redline.Game.Missions;

/// <summary>
/// In every environment scene: adds the shared "Gameplay" scene on top of it the moment it is created, waits for
/// the race manager and half a second more, hands the race manager its HUD readouts and switches on the chosen
/// level's activity. The environment's physics stands still from its first frame until the race's count-down
/// begins (see <see cref="GameManager.BeginCountdown"/>), so a race's first physics step is the count-down's.
/// </summary>
public class EnvironmentSceneLoadManager : Behaviour
{
    /// <summary>Root of the environment's content; switched on when the loader starts.</summary>
    public GameObject? Env;
    // One per game: each engine host keeps its own.
    static readonly HostLocal<EnvironmentSceneLoadManager> instances = new();
    static EnvironmentSceneLoadManager? _Instance { get => instances.value; set => instances.value = value; }
    /// <summary>The HUD found when the loader started.</summary>
    public UIManager_? m_UIManager;
    /// <summary>The additive load under way.</summary>
    public SceneLoad? operation;

    public const string gameplaySceneName = "Gameplay";
    /// <summary>Game seconds between finding the race manager and wiring it.</summary>
    public const float settleSeconds = 0.5f;

    static readonly Func<bool> raceManagerPresent = static () => GameManager.Instance is not null;

    /// <summary>The recorded instance, or the first one in the loaded scenes when none is alive; null when there is none.</summary>
    public static EnvironmentSceneLoadManager? Instance
    {
        get
        {
            if (!IsAlive(_Instance)) _Instance = FindFirstObjectByType<EnvironmentSceneLoadManager>();
            return _Instance;
        }
    }

    public override void Awake()
    {
        if (!IsAlive(_Instance)) _Instance = this;
        Init();
    }

    public void Init()
    {
        m_UIManager = UIManager_.Instance;
        if (Env is null)
            throw new InvalidOperationException($"EnvironmentSceneLoadManager on '{gameObject.name}' has no Env; the gameplay scene is not added");
        Env.SetActive(true);
        EngineHost.Current?.fixedStepsHeld = true;
        StartSequence(LoadingScene(gameplaySceneName));
    }

    public void LoadScene(string str) => StartSequence(LoadingScene(str));

    public IEnumerator<Wait?> LoadingScene(string scene)
    {
        Time.timeScale = 1f;
        operation = SceneManager.LoadSceneAsync(scene, LoadSceneMode.Additive);
        var load = operation;
        if (load is null)
        {
            // An unknown scene stops here: the level is not wired or started again.
            Log.Error($"EnvironmentSceneLoadManager: the scene '{scene}' could not be added");
            yield break;
        }
        while (!load.isDone) yield return Wait.NextFrame;
        if (GameManager.Instance is null) yield return Wait.Until(raceManagerPresent);
        yield return Wait.Seconds(settleSeconds);
        var race = GameManager.Instance;
        if (race is null)
        {
            Log.Error("EnvironmentSceneLoadManager: the race manager went away before it could be wired");
            yield break;
        }
        race.Ref();
        var activities = ActivityManager.Instance
                         ?? throw new InvalidOperationException("EnvironmentSceneLoadManager: there is no ActivityManager in the environment scene; no level starts");
        activities.NextActivity();
    }
}
