using System;
using System.Collections.Generic;
using System.Numerics;
using Redline.Engine;

namespace Redline.Game.Race;

/// <summary>
/// The race manager of a gameplay scene: spawns the chosen car, holds the cars frozen until released, ranks them
/// by path progress every 0.7 s, writes speed, place and count-down to the HUD, builds the standings board
/// and announces the result.
/// </summary>
public class GameManager : Behaviour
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
        SetUp();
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

    public override void FixedUpdate()
    {
        desiredPosition = startPosiziton - endPosition;
        // The clock runs until the last car is over the line, so each car is timed by its own crossing.
        if (!countdownFlag && fullArray.Length > 0 && m_finishers < fullArray.Length) raceTime += Time.fixedDeltaTime;
        if (kph is not null && RR is not null) kph.text = NumberText.Of(Mathf.RoundToInt(RR.KPH));
    }

    /// <summary>Copies the HUD's readouts and board objects from the HUD.</summary>
    public void Ref()
    {
        var ui = UIManager_.Instance;
        if (ui is null)
        {
            Log.Error("GameManager.Ref: no UIManager_ in the loaded scenes");
            return;
        }
        kph = ui.kph;
        currentPosition = ui.curretPosition;
        uiList = ui.uiList;
        uiListFolder = ui.uiListFolder;
        backImage = ui.backImage;
        timeLeftText = ui.timeLeftText;
    }

    /// <summary>Freezes every car: their bodies become kinematic and hold their pose.</summary>
    public void freezePlayers()
    {
        if (countdownFlag) return;
        SetKinematic(true);
        countdownFlag = true;
    }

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

    /// <summary>One frame of the start count-down; whoever drives it calls it once per frame.</summary>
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

    /// <summary>The ranking loop: a pass every 0.7 s of game time for as long as the race manager lives.</summary>
    public IEnumerator<Wait?> timedLoop()
    {
        while (true)
        {
            yield return rankingWait;
            sortArray();
        }
    }

    /// <summary>One ranking pass: refresh the entries, sort by progress, refresh the board, and write the place.</summary>
    public void sortArray()
    {
        var n = presentVehicles.Count;
        for (var k = 0; k < fullArray.Length && k < n; k++)
        {
            var entry = presentVehicles[k];
            var c = m_controllers[k];
            if (c is not null)
            {
                entry.hasFinished = c.hasFinished;
                entry.name = c.carName ?? "";
            }
            var input = m_inputs[k];
            if (input is not null) entry.node = input.currentNode;
            entry.car = k;
            // A car marked finished some other way than over the line takes the next place there and now.
            if (entry.hasFinished && m_finishOrder[k] == 0) RecordFinish(k);
            entry.finishOrder = m_finishOrder[k];
            var progress = m_progress[k];
            entry.metres = progress is not null && progress.hasPath ? progress.metres : -1f;
        }

        // Exchange sort, ascending by progress; equal keys never swap, so the order is not stable. It goes on
        // after the player's finish, so the rivals still racing stay in the order they run in.
        for (var i = 0; i < n; i++)
        {
            for (var j = i + 1; j < n; j++)
            {
                if (Behind(presentVehicles[j], presentVehicles[i]))
                    (presentVehicles[i], presentVehicles[j]) = (presentVehicles[j], presentVehicles[i]);
            }
        }

        if (arrarDisplayed)
        {
            for (var k = 0; k < n && k < temporaryArray.Length; k++)
                WriteRow(temporaryArray[k], presentVehicles[k]);
        }

        presentVehicles.Reverse();

        if (currentPosition is null || RR is null) return;
        var playerName = RR.carName ?? "";
        for (var i = 0; i < n; i++)
        {
            if (string.Equals(presentVehicles[i].name, playerName, StringComparison.Ordinal))
                currentPosition.text = i + 1 < m_placeTexts.Length ? m_placeTexts[i + 1] : $"{i + 1}/{n}";
        }
    }

    // A car that crossed the line is past every car still racing, whatever node it stopped nearest to: the
    // grid stands just past the line, so a finisher's nearest node is often one of the first. Finishers rank
    // in the order they crossed. Cars still racing rank by the metres they have covered where the track
    // measures them: the nearest node alone puts a car a few metres short of the line, nearest the line's own
    // node 0, last.
    static bool Behind(vehicle a, vehicle b)
    {
        if (a.hasFinished != b.hasFinished) return !a.hasFinished;
        if (a.hasFinished && a.finishOrder != b.finishOrder) return a.finishOrder == 0 || (b.finishOrder != 0 && a.finishOrder > b.finishOrder);
        if (a.metres >= 0f && b.metres >= 0f) return a.metres < b.metres;
        return a.node < b.node;
    }

    /// <summary>A car crossed the line: it takes the next place over it, at the race clock's time.</summary>
    public void RecordFinish(controller car)
    {
        for (var k = 0; k < m_controllers.Length; k++)
            if (m_controllers[k] == car) RecordFinish(k);
    }

    void RecordFinish(int k)
    {
        if (k < 0 || k >= m_finishOrder.Length || m_finishOrder[k] != 0) return;
        m_finishOrder[k] = ++m_finishers;
        m_finishTime[k] = raceTime;
        if (result is null && (setup.endsAtFirstFinish || k == fullArray.Length - 1)) Decide();
        else if (result is not null && !result.final) RefreshResult();
    }

    /// <summary>
    /// A car touched the finish volume: it is marked finished and takes its place over the line. In the career
    /// the first car over it ends the race for everyone: the board goes up, every car freezes and the finish
    /// object is switched off. In the other modes the rest race on.
    /// </summary>
    public void FinishContact(controller car)
    {
        car.hasFinished = true;
        RecordFinish(car);
        if (!setup.endsAtFirstFinish) return;
        displayArray();
        freezePlayers();
        if (finishGameObject is null) Log.Warning("finishTrigger: the race manager has no finish object to switch off");
        else finishGameObject.SetActive(false);
    }

    /// <summary>
    /// Makes the race's result from the standings as they are now: a win when the player's car is first over the
    /// line. It is made once; later calls return the same value.
    /// </summary>
    public RaceResult Decide()
    {
        if (result is not null) return result;
        var r = new RaceResult
        {
            mode = setup.mode,
            level = setup.level,
            recordKey = RaceRecords.Key(setup),
            final = setup.endsAtFirstFinish,
        };
        result = r;
        RefreshResult();
        var player = fullArray.Length - 1;
        r.outcome = RR is not null && RR.hasFinished && FinishPlace(player) == 1 ? RaceOutcome.won : RaceOutcome.lost;
        resultDecided?.Invoke(r);
        return r;
    }

    /// <summary>The player skipped the level: the result reads skipped, whatever was decided before.</summary>
    public RaceResult Skip()
    {
        var r = Decide();
        r.outcome = RaceOutcome.skipped;
        return r;
    }

    /// <summary>Writes the places and times of the result from the standings as they are now.</summary>
    void RefreshResult()
    {
        if (result is not { } r) return;
        var n = fullArray.Length;
        if (r.standings.Length != n) r.standings = new RaceResultEntry[n];
        // Finishers in the order they crossed, then the cars still racing by their progress.
        var at = 0;
        for (var place = 1; place <= m_finishers; place++)
            for (var k = 0; k < n; k++)
                if (m_finishOrder[k] == place) r.standings[at++] = Entry(k, at);
        for (var i = 0; i < presentVehicles.Count && at < n; i++)
        {
            var k = presentVehicles[i].car;
            if (k >= 0 && k < n && m_finishOrder[k] == 0) r.standings[at++] = Entry(k, at);
        }
        for (var k = 0; k < n && at < n; k++)
        {
            var listed = false;
            for (var i = 0; i < at; i++) listed |= r.standings[i].car == k;
            if (!listed) r.standings[at++] = Entry(k, at);
        }
        var player = n - 1;
        r.playerSeconds = FinishTime(player);
        r.playerPlace = 0;
        for (var i = 0; i < n; i++)
            if (r.standings[i].car == player) r.playerPlace = i + 1;
    }

    RaceResultEntry Entry(int k, int index) => new()
    {
        car = k,
        name = m_controllers[k]?.carName ?? fullArray[k].name,
        place = index + 1,
        seconds = FinishTime(k),
        isPlayer = k == fullArray.Length - 1,
    };

    /// <summary>The car's place over the line, 1 for the winner; 0 while it races.</summary>
    public int FinishPlace(int car) => car >= 0 && car < m_finishOrder.Length ? m_finishOrder[car] : 0;

    /// <summary>The car's race time over the line, or a negative number while it races.</summary>
    public float FinishTime(int car) => car >= 0 && car < m_finishOrder.Length && m_finishOrder[car] != 0 ? m_finishTime[car] : -1f;

    /// <summary>The player's place in the last ranking pass, 1 for the leader; 0 before any.</summary>
    public int playerPlace
    {
        get
        {
            for (var i = 0; i < presentVehicles.Count; i++)
                if (presentVehicles[i].car == fullArray.Length - 1) return i + 1;
            return 0;
        }
    }


    /// <summary>The player's race time over the line, or a negative number.</summary>
    public float playerFinishTime => FinishTime(fullArray.Length - 1);

    /// <summary>The progress of the car at this place of the car list, if the track measures it.</summary>
    public RaceProgress? Progress(int car) => car >= 0 && car < m_progress.Length ? m_progress[car] : null;

    /// <summary>
    /// How far behind the winner a car still racing is, in seconds: the metres it has to go at the winner's
    /// average speed. Negative when there is no winner yet or the track does not measure the car.
    /// </summary>
    public float GapSeconds(int car)
    {
        var p = Progress(car);
        if (p is null || !p.hasPath) return -1f;
        for (var k = 0; k < m_finishOrder.Length; k++)
        {
            if (m_finishOrder[k] != 1) continue;
            var winner = m_progress[k];
            var seconds = m_finishTime[k];
            if (winner is null || !winner.hasPath || seconds <= 0f) return -1f;
            var pace = (winner.finishMetres - winner.startMetres) / seconds;
            return pace > 0f ? p.metresToGo / pace : -1f;
        }
        return -1f;
    }

    /// <summary>Builds the standings board, once per race.</summary>
    public void displayArray()
    {
        if (arrarDisplayed) return;
        if (uiList is null || uiListFolder is null)
        {
            Log.Error("GameManager.displayArray: the board's row template or folder is not set (Ref has not run)");
            return;
        }
        uiList.SetActive(true);
        // Rows go up from the bottom least progress first, the order every later pass writes them in, so the
        // board does not flip at its first refresh.
        var n = presentVehicles.Count;
        for (var index = 0; index < n; index++)
        {
            var entry = presentVehicles[n - 1 - index];
            generateList(index, entry.hasFinished, entry.name);
            WriteRow(temporaryArray[index], entry);
        }
        arrarDisplayed = true;
        backImage?.SetActive(true);
        // The board goes up the moment a car crosses the line: a fresh pass shows it there, not as it ran 0.7 s ago.
        sortArray();
    }

    /// <summary>Builds board row <paramref name="index"/>.</summary>
    public void generateList(int index, bool num, string nameValue)
    {
        if (uiList is null || uiListFolder is null) return;
        var row = Instantiate(uiList);
        if (index >= 0 && index < temporaryArray.Length) temporaryArray[index] = row;
        row.transform.SetParent(uiListFolder.transform, true);
        row.transform.localScale = Vector3.One;
        var rect = row.GetComponent<RectTransform>();
        if (rect is not null)
        {
            rect.anchorMin = new Vector2(0.5f, 0.5f);
            rect.anchorMax = new Vector2(0.5f, 0.5f);
            rect.pivot = new Vector2(0.5f, 0.5f);
            rect.anchoredPosition = new Vector2(0f, startPositionXvalue);
        }
        WriteRow(row, num, nameValue);
        startPositionXvalue += anchoredIncValue;
    }

    /// <summary>A row from its entry: the player's reads "You" with the car's name and stands out, and its time column holds the finish time or the gap.</summary>
    void WriteRow(GameObject? row, vehicle entry)
    {
        if (row is null) return;
        var isPlayer = entry.car == fullArray.Length - 1;
        WriteRow(row, entry.hasFinished, isPlayer ? m_youText : entry.name);
        var back = row.GetComponent<Image>();
        if (back is not null) back.color = isPlayer ? playerRowColor : rowColor;
        var timeLabel = row.transform.Find(rowTimeName)?.GetComponent<Text>();
        if (timeLabel is null) return;
        var index = Array.IndexOf(temporaryArray, row);
        // Finish times are positive, gaps are written negative, so a car that finishes changes its text.
        var seconds = entry.hasFinished ? FinishTime(entry.car) : -GapSeconds(entry.car);
        if (index >= 0 && m_rowSeconds[index] == seconds && timeLabel.text.Length > 0) return;
        if (index >= 0) m_rowSeconds[index] = seconds;
        timeLabel.text = entry.hasFinished ? RaceClock.Text(seconds) : seconds < 0f ? RaceClock.Gap(-seconds) : "";
    }

    static void WriteRow(GameObject? row, bool finished, string nameValue)
    {
        if (row is null) return;
        var nameLabel = row.transform.Find("vehicle name")?.GetComponent<Text>();
        var nodeLabel = row.transform.Find("vehicle node")?.GetComponent<Text>();
        if (nameLabel is not null) nameLabel.text = nameValue;
        if (nodeLabel is not null) nodeLabel.text = finished ? finishedText : "";
    }

    /// <summary>Marks every car finished and builds the board.</summary>
    public void GetAllControllers()
    {
        // Marked at once, the cars take their places in the order they run in.
        for (var i = 0; i < presentVehicles.Count; i++) RecordFinish(presentVehicles[i].car);
        foreach (var c in controller)
            if (IsAlive(c)) c.hasFinished = true;
        displayArray();
    }

    /// <summary>
    /// Shows the race's result: the win panel when the player's car was first over the line, the fail panel
    /// otherwise; the rewards step pays a win first. The cars freeze.
    /// </summary>
    public void AnnounceResult()
    {
        // The result tells the standings as they are now, not as the last pass found them.
        sortArray();
        var r = Decide();
        RefreshResult();
        RaceRewards.Apply(r);
        var ui = UIManager_.Instance;
        if (ui is null) Log.Error("GameManager.AnnounceResult: no UIManager_ in the loaded scenes");
        else ui.ShowResult(r);
        r.announced = true;
        Instance?.freezePlayers();
    }

    /// <summary>Shows or hides the HUD's touch controls.</summary>
    public void Controls(bool status)
    {
        var control = UIManager_.Instance?.control;
        if (control is null)
        {
            Log.Error("GameManager.Controls: the HUD has no touch controls");
            return;
        }
        control.SetActive(status);
    }

    /// <summary>Opens the garage, replacing every loaded scene.</summary>
    public void loadAwakeScene() => SceneManager.LoadScene("awakeScene", LoadSceneMode.Single);

    /// <summary>Called by the cars on every gear change; it has no effect.</summary>
    public void changeGear()
    {
    }

    public void updateNeedle() => desiredPosition = startPosiziton - endPosition;

    public void nitrusUI()
    {
    }
}
