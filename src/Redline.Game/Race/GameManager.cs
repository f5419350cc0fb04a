using System;
using System.Collections.Generic;
using Redline.Engine;

namespace Redline.Game.Race;

/// <summary>
/// The race manager of a gameplay scene: spawns the chosen car, holds the cars frozen until released, ranks them
/// by path progress every 0.7 s, writes speed, place and count-down to the HUD, builds the standings board
/// and announces the result.
/// </summary>
public partial class GameManager : Behaviour, IFixedStepSystem
{
    // One per game: each engine host keeps its own.
    static readonly HostLocal<GameManager> instances = new();
    static GameManager? _Instance { get => instances.value; set => instances.value = value; }

    /// <summary>The car catalogue.</summary>
    public vehicleList? list;
    /// <summary>The player car's controller.</summary>
    public controller? RR;
    /// <summary>Spawn point of the player's car.</summary>
    public GameObject? startPosition;
    /// <summary>Speed readout, km/h.</summary>
    public Text? kph;
    /// <summary>Place readout, such as 2/5.</summary>
    public Text? currentPosition;
    public float startPosiziton = 32f;
    public float endPosition = -211f;
    public float desiredPosition;
    /// <summary>The cars tagged "AI", as the tag search found them.</summary>
    public GameObject[] presentGameObjectVehicles = Array.Empty<GameObject>();
    /// <summary>Every car of the race: the "AI" cars, then the player's car last.</summary>
    public GameObject[] fullArray = Array.Empty<GameObject>();
    /// <summary>Count-down seconds left.</summary>
    public float timeLeft = 4f;
    public Text? timeLeftText;
    /// <summary>Row template of the standings board, with children "vehicle name" and "vehicle node".</summary>
    public GameObject? uiList;
    public GameObject? uiListFolder;
    public GameObject? backImage;
    /// <summary>The standings; entry k is refreshed from fullArray[k] by each ranking pass, then reordered.</summary>
    public List<vehicle> presentVehicles = new();
    public List<GameObject> temporaryList = new();
    /// <summary>The board rows, one per entry; empty until the board is built.</summary>
    public GameObject?[] temporaryArray = Array.Empty<GameObject?>();
    /// <summary>UI y of the next board row.</summary>
    public int startPositionXvalue = -112;
    public bool arrarDisplayed;
    /// <summary>The cars are frozen.</summary>
    public bool countdownFlag;
    /// <summary>Vertical spacing of the board rows, UI units.</summary>
    public int anchoredIncValue = 50;
    /// <summary>Every car controller loaded at set-up.</summary>
    public controller[] controller = Array.Empty<controller>();
    /// <summary>Switched off by the finish detector when a car finishes.</summary>
    public GameObject? finishGameObject;
    public bool sortStatus = true;
    /// <summary>Whether the cars turn their wheel models.</summary>
    public bool animateWheel;

    // Per car of fullArray, found once at set-up so ranking passes look nothing up.
    controller?[] m_controllers = Array.Empty<controller?>();
    inputManager?[] m_inputs = Array.Empty<inputManager?>();
    Rigidbody?[] m_bodies = Array.Empty<Rigidbody?>();
    RaceProgress?[] m_progress = Array.Empty<RaceProgress?>();
    // Per car of fullArray: its place over the line (0 while racing) and its race time there.
    int[] m_finishOrder = Array.Empty<int>();
    float[] m_finishTime = Array.Empty<float>();
    int m_finishers;
    // Place texts "k/n", made once.
    string[] m_placeTexts = Array.Empty<string>();
    string m_youText = youText;
    // What each board row shows in its time column, written only when it changes.
    float[] m_rowSeconds = Array.Empty<float>();
    static readonly Wait rankingWait = Wait.Seconds(0.7f);

    public const string finishedText = "finished";
    /// <summary>The time column of a car that was not over the line when its race was over.</summary>
    public const string dnfText = "DNF";
    /// <summary>The player's row of the standings reads this, with the car's name.</summary>
    public const string youText = "You";
    public const string rowTimeName = "vehicle time";

    /// <summary>Seconds of racing since the cars were let go at "GO!": the clock stands while they are frozen.</summary>
    public float raceTime;
    /// <summary>Highlight of the player's row on the standings board.</summary>
    public static readonly Color playerRowColor = new(1f, 0.78f, 0.2f, 0.32f);
    public static readonly Color rowColor = new(1f, 1f, 1f, 0.1f);
    public const string goText = "GO!";

    /// <summary>The recorded instance, or the first one in the loaded scenes when none is alive; null when there is none.</summary>
    public static GameManager? Instance
    {
        get
        {
            if (!IsAlive(_Instance)) _Instance = FindFirstObjectByType<GameManager>();
            return _Instance;
        }
    }

    public bool AnimateWheels => animateWheel;

    public void AnimateWheelStatus(bool status) => animateWheel = status;

    /// <summary>The race's set-up, as its environment carries it.</summary>
    public RaceSetup setup = new();
    /// <summary>The race's result: null until the finish is decided, then one value for the rest of the race.</summary>
    public RaceResult? result;
    /// <summary>Raised once, when the finish is decided.</summary>
    public event Action<RaceResult>? resultDecided;

    public override void Awake()
    {
        if (!IsAlive(_Instance)) _Instance = this;
        setup = RaceDefinition.Current();
        countdownHost = EngineHost.Current;
        countdownHost?.AddFixedSystem(this);
        SetUp();
    }

    public override void OnDestroy() => countdownHost?.RemoveFixedSystem(this);

    // The count-down steps after each physics step, so every car is released between two steps.
    EngineHost? countdownHost;

    void IFixedStepSystem.FixedStep(float deltaTime)
    {
        if (countingDown && IsAlive(this)) coundDownTimer();
    }

    void SetUp()
    {
        if (list is null || startPosition is null)
        {
            Log.Error("GameManager: no car catalogue or start point; the race cannot be set up");
            return;
        }
        var s = Prefs.GetInt(PlayerProfile.selectedCar);
        if (s < 0 || s >= list.vehicles.Length)
        {
            Log.Error($"GameManager: \"selectedCar\" is {s} but the catalogue holds {list.vehicles.Length} cars; the race cannot be set up");
            return;
        }
        var start = startPosition.transform;
        Instantiate(list.vehicles[s], start.position, start.rotation);

        var player = GameObject.FindWithTag("Player");
        RR = player?.GetComponent<controller>();
        if (player is null || RR is null)
        {
            Log.Error("GameManager: no car tagged \"Player\" with a controller after the spawn; the race cannot be set up");
            return;
        }
        presentGameObjectVehicles = GameObject.FindGameObjectsWithTag("AI");
        controller = FindObjectsByType<controller>();

        var n = presentGameObjectVehicles.Length + 1;
        temporaryList.Clear();
        temporaryList.AddRange(presentGameObjectVehicles);
        temporaryList.Add(player);
        fullArray = temporaryList.ToArray();

        m_controllers = new controller?[n];
        m_inputs = new inputManager?[n];
        m_bodies = new Rigidbody?[n];
        m_progress = new RaceProgress?[n];
        m_finishOrder = new int[n];
        m_finishTime = new float[n];
        m_finishers = 0;
        presentVehicles.Clear();
        for (var k = 0; k < n; k++)
        {
            var car = fullArray[k];
            m_controllers[k] = car.GetComponent<controller>();
            m_inputs[k] = car.GetComponent<inputManager>();
            m_bodies[k] = car.GetComponent<Rigidbody>();
            // Every race car knows how far along the track it is and is put back on the road when it is stuck.
            m_progress[k] = car.GetComponent<RaceProgress>() ?? car.AddComponent<RaceProgress>();
            // Outside the career the computer cars race with drivers of their own.
            if (!setup.isCareer && car.CompareTag("AI") && car.GetComponent<RacingDriver>() is null)
                car.AddComponent<RacingDriver>().For(setup.difficulty, k);
            if (car.GetComponent<CarRecovery>() is null) car.AddComponent<CarRecovery>();
            if (m_controllers[k] is null || m_inputs[k] is null)
                Log.Error($"GameManager: race car '{car.name}' lacks a controller or driver input");
            presentVehicles.Add(new vehicle(m_inputs[k]?.currentNode ?? 0, m_controllers[k]?.carName ?? "", m_controllers[k]?.hasFinished ?? false) { car = k });
        }
        temporaryArray = new GameObject?[n];
        m_rowSeconds = new float[n];
        m_youText = $"{youText} ({RR.carName})";
        m_placeTexts = new string[n + 1];
        for (var i = 1; i <= n; i++) m_placeTexts[i] = $"{i}/{n}";

        StartSequence(timedLoop());
    }

    public override void Start() => freezePlayers();

    /// <summary>The start count-down runs, one physics step at a time, from <see cref="BeginCountdown"/> on.</summary>
    public bool countingDown;

    /// <summary>
    /// Starts (or starts again) the count-down of <paramref name="seconds"/>; the race's physics runs from here.
    /// Steps of the count-down are physics steps, so the cars are released at the same step at any frame rate.
    /// </summary>
    public void BeginCountdown(float seconds)
    {
        if (!countingDown || timeLeft > 0f) timeLeft = seconds;
        countingDown = true;
        EngineHost.Current?.fixedStepsHeld = false;
    }

    public override void FixedUpdate()
    {
        desiredPosition = startPosiziton - endPosition;
        // The clock runs until the last car is over the line, so each car is timed by its own crossing.
        if (!countdownFlag && fullArray.Length > 0 && m_finishers < fullArray.Length) raceTime += Time.fixedDeltaTime;
        if (!countdownFlag) CountLaps();
        RunOn();
        if (kph is not null && RR is not null) kph.text = NumberText.Of(Mathf.RoundToInt(RR.KPH));
    }

    /// <summary>Freezes every car: their bodies become kinematic and hold their pose.</summary>
    public void freezePlayers()
    {
        if (countdownFlag) return;
        SetKinematic(true);
        countdownFlag = true;
        freezes++;
    }

    /// <summary>How often the cars were frozen from motion (the grid, a pause, the finish): a recorder sees a pause by it.</summary>
    public int freezes;

    /// <summary>Releases every car.</summary>
    public void unfreezePlayers()
    {
        if (!countdownFlag) return;
        SetKinematic(false);
        countdownFlag = false;
    }

    void SetKinematic(bool kinematic)
    {
        for (var k = 0; k < fullArray.Length; k++)
        {
            var body = k < m_bodies.Length ? m_bodies[k] : null;
            if (!IsAlive(body)) body = IsAlive(fullArray[k]) ? fullArray[k].GetComponent<Rigidbody>() : null;
            if (body is null)
            {
                Log.Error($"GameManager: race car '{fullArray[k]?.name}' has no rigid body to freeze or release");
                continue;
            }
            body.isKinematic = kinematic;
        }
    }

    /// <summary>One physics step of the start count-down, after the step (see <see cref="BeginCountdown"/>).</summary>
    public void coundDownTimer()
    {
        if (timeLeft <= -5f) return;
        timeLeft -= Time.deltaTime;
        if (timeLeft <= 0f) unfreezePlayers();
        else freezePlayers();
        if (timeLeftText is null) return;
        if (timeLeft > 1f) timeLeftText.text = NumberText.Of(Mathf.RoundToInt(timeLeft));
        else if (timeLeft >= -1f) timeLeftText.text = goText;
        else timeLeftText.text = "";
    }

    /// <summary>Opens the garage, replacing every loaded scene.</summary>
    public void loadAwakeScene() => SceneManager.LoadScene("awakeScene", LoadSceneMode.Single);
}
