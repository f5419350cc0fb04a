using System;
using System.Runtime.CompilerServices;
using Redline.Engine;

namespace Redline.Game.Replay;

/// <summary>
/// Recording, replays, ghosts and time trials on one host. Every race scene (a scene with the track's "path")
/// that loads is recorded from its first frame, seeded afresh and with the physics clock restarted, so that
/// loading the same scene with the same seed and clock plays the same race. A requested replay takes the
/// next race scene over instead; a requested time trial races it alone. The ghost of the level's best run
/// drives beside the player when the settings say so.
/// </summary>
public sealed class RaceReplays
{
    static readonly ConditionalWeakTable<EngineHost, RaceReplays> installed = new();

    public readonly EngineHost host;
    public readonly ReplayStore? store;
    /// <summary>The designer data of this build (see <see cref="ReplayFile.CheckData"/>).</summary>
    public readonly ulong dataHash;
    /// <summary>The game's race scenes, cars and levels every recording read is checked against; none checks the file alone.</summary>
    public readonly ReplayRules? rules;

    /// <summary>The race that finished last, for WATCH REPLAY.</summary>
    public RaceRecording? lastRecording;
    /// <summary>Whether the last race became its level's best run.</summary>
    public bool lastWasBest;

    /// <summary>Where the replay being watched goes back to when it ends (the replay list); "" for its result panel.</summary>
    public string returnScene { get; private set; } = "";

    RaceRecording? pendingPlayback;
    bool pendingPaced = true;
    bool pendingTrial;
    SandboxPreferenceStore? sandbox;

    /// <summary>A race recorder was made for a scene that just loaded.</summary>
    public event Action<RaceRecorder>? recordingStarted;
    /// <summary>A race was recorded to its end (and saved when there is a store).</summary>
    public event Action<RaceRecording>? recorded;
    /// <summary>A replay took over a scene that just loaded.</summary>
    public event Action<RacePlayback>? playbackStarted;
    /// <summary>A time trial started in a scene that just loaded.</summary>
    public event Action<TimeTrial>? trialStarted;

    RaceReplays(EngineHost host, ReplayStore? store, ulong dataHash, ReplayRules? rules)
    {
        this.host = host;
        this.store = store;
        this.dataHash = dataHash;
        this.rules = rules;
        host.sceneLoaded += OnSceneLoaded;
    }

    /// <summary>
    /// Starts recording every race on the host; <paramref name="store"/> null keeps recordings in memory only.
    /// The store's folder is cleared of what a crash left half written.
    /// </summary>
    public static RaceReplays Install(EngineHost host, ReplayStore? store, ulong dataHash, ReplayRules? rules = null)
    {
        if (installed.TryGetValue(host, out var existing)) return existing;
        if (store is not null)
        {
            store.rules ??= rules;
            store.RemoveStaleTemporaries();
        }
        var replays = new RaceReplays(host, store, dataHash, rules);
        installed.Add(host, replays);
        return replays;
    }

    /// <summary>The replays of the host on this thread, if installed.</summary>
    public static RaceReplays? current => EngineHost.Current is { } h && installed.TryGetValue(h, out var r) ? r : null;

    /// <summary>The running replay, if one is playing.</summary>
    public RacePlayback? playback { get; private set; }
    public bool playing => playback is not null && Component.IsAlive(playback) && !playback.done;
    /// <summary>The running time trial, if any.</summary>
    public TimeTrial? trial { get; private set; }

    /// <summary>
    /// Plays <paramref name="recording"/>: its scene loads with the recorded car, upgrades and level over a sandbox
    /// of the profile (nothing the replay does reaches the profile), and its race drives again as recorded.
    /// </summary>
    public void Watch(RaceRecording recording, bool paced = true, string returnScene = "")
    {
        rules?.Check(recording);
        ReplayFile.CheckData(recording, dataHash);
        lastRecording = recording;
        this.returnScene = returnScene;
        pendingPlayback = recording;
        pendingPaced = paced;
        pendingTrial = false;
        EnterSandbox(recording);
        SceneManager.LoadScene(recording.sceneName, LoadSceneMode.Single);
    }

    /// <summary>WATCH REPLAY: the race that finished last (or was watched last) again.</summary>
    public void WatchLast()
    {
        if (lastRecording is { } r) Watch(r);
    }

    /// <summary>Drives level <paramref name="level"/> (scene <paramref name="sceneName"/>) alone against the clock and the best run.</summary>
    public void StartTimeTrial(int level, string sceneName)
    {
        LeaveSandbox();
        pendingPlayback = null;
        pendingTrial = true;
        Prefs.SetInt(PlayerProfile.Activity, level);
        SceneManager.LoadScene(sceneName, LoadSceneMode.Single);
    }

    /// <summary>The best run of the scene's level on this build's data, or none.</summary>
    public RaceRecording? Best(string sceneName) => store?.Best(sceneName, dataHash);

    /// <summary>
    /// Other scenes whose best runs a time trial of a scene races against too (the content sets it): a quick race's
    /// track and laps against any field.
    /// </summary>
    public Func<string, string[]>? trialAlsoAgainst;

    // A time trial's ghost: the fastest finished best run of its own scene and of those it races against too.
    RaceRecording? TrialBest(string sceneName)
    {
        var best = Best(sceneName);
        if (trialAlsoAgainst?.Invoke(sceneName) is not { } others) return best;
        foreach (var other in others)
            if (Best(other) is { finished: true } run && (best is not { finished: true } || run.playerSeconds < best.playerSeconds)) best = run;
        return best;
    }

    void EnterSandbox(RaceRecording r)
    {
        var profile = sandbox?.profile ?? host.preferences;
        sandbox = new SandboxPreferenceStore(profile);
        sandbox.SetInt(PlayerProfile.selectedCar, r.carNumber);
        sandbox.SetInt(PlayerProfile.Activity, r.level);
        if (r.carName.Length > 0)
        {
            var keys = PlayerProfile.UpgradeKeys(r.carName);
            var names = new[] { keys.engineUpgrade, keys.colorUpgrade, keys.handlingUpgrade, keys.nitrusUpgrade, keys.spoilerUpgrade, keys.wheelUpgrade };
            for (var i = 0; i < names.Length && i < r.upgrades.Length; i++) sandbox.SetInt(names[i], r.upgrades[i]);
        }
        host.preferences = sandbox;
    }

    /// <summary>The player's own profile again, after a replay.</summary>
    public void LeaveSandbox()
    {
        if (sandbox is null) return;
        if (ReferenceEquals(host.preferences, sandbox)) host.preferences = sandbox.profile;
        sandbox = null;
    }

    static bool IsRaceScene(Scene scene)
    {
        foreach (var root in scene.GetRootGameObjects())
            if (HasPath(root.transform)) return true;
        return false;
    }

    static bool HasPath(Transform t)
    {
        if (t.gameObject.CompareTag("path")) return true;
        foreach (var child in t.GetChildren())
            if (HasPath(child)) return true;
        return false;
    }

    void OnSceneLoaded(Scene scene)
    {
        if (!IsRaceScene(scene))
        {
            // A scene that is not a race (the menu, the garage) ends any replay's sandbox.
            if (scene.name != "Gameplay" && pendingPlayback is null) LeaveSandbox();
            return;
        }
        host.ResetFixedClock();
        Time.timeScale = 1f;
        if (pendingPlayback is { } r)
        {
            pendingPlayback = null;
            host.random = new System.Random(r.seed);
            // A time trial was driven alone: its replay is too.
            if (r.kind == RaceKind.TimeTrial) TimeTrial.ClearGrid();
            var p = new GameObject("race playback").AddComponent<RacePlayback>();
            p.paced = pendingPaced;
            p.Begin(host, r);
            p.ended += _ => LeaveSandbox();
            playback = p;
            trial = null;
            playbackStarted?.Invoke(p);
            return;
        }

        LeaveSandbox();
        playback = null;
        var seed = host.random.Next();
        host.random = new System.Random(seed);
        var kind = pendingTrial ? RaceKind.TimeTrial : RaceKind.Race;
        pendingTrial = false;

        var best = kind == RaceKind.TimeTrial ? TrialBest(scene.name) : Best(scene.name);
        var recorder = new GameObject("race recorder").AddComponent<RaceRecorder>();
        recorder.Prepare();
        var rec = recorder.recording;
        rec.dataHash = dataHash;
        rec.seed = seed;
        rec.sceneName = scene.name;
        rec.level = Prefs.GetInt(PlayerProfile.Activity);
        rec.kind = kind;
        recorder.finished = done => Finished(done, best);
        recordingStarted?.Invoke(recorder);

        if (best is not null && host.settings.ghost)
            new GameObject("ghost").AddComponent<GhostCar>().run = best;

        trial = null;
        if (kind == RaceKind.TimeTrial)
        {
            var t = new GameObject("time trial").AddComponent<TimeTrial>();
            t.Begin(best, recorder);
            trial = t;
            trialStarted?.Invoke(t);
        }
    }

    void Finished(RaceRecording r, RaceRecording? best)
    {
        lastRecording = r;
        lastWasBest = false;
        var beat = r.finished && (best is not { finished: true } || r.playerSeconds < best.playerSeconds);
        if (store is not null) lastWasBest = store.Save(r, dataHash, out _);
        else lastWasBest = beat;
        // A trial raced against another scene's run is the best only when it beat that run too.
        if (best is not null && best.sceneName != r.sceneName) lastWasBest &= beat;
        recorded?.Invoke(r);
    }
}
