using System;
using System.Collections.Generic;
using System.Numerics;
using Redline.Engine;

namespace Redline.Game;

/// <summary>
/// The race manager of a gameplay scene: spawns the chosen car, holds the cars frozen until released, ranks them
/// by path progress every 0.7 s, writes speed, place and count-down to the HUD, builds the standings board
/// and announces the result.
/// </summary>
public class GameManager : Behaviour
{
    static GameManager? _Instance;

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
    // Place texts "k/n", made once.
    string[] m_placeTexts = Array.Empty<string>();
    static readonly Wait rankingWait = Wait.Seconds(0.7f);

    public const string finishedText = "finished";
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

    public override void Awake()
    {
        if (!IsAlive(_Instance)) _Instance = this;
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
        presentVehicles.Clear();
        for (var k = 0; k < n; k++)
        {
            var car = fullArray[k];
            m_controllers[k] = car.GetComponent<controller>();
            m_inputs[k] = car.GetComponent<inputManager>();
            m_bodies[k] = car.GetComponent<Rigidbody>();
            if (m_controllers[k] is null || m_inputs[k] is null)
                Log.Error($"GameManager: race car '{car.name}' lacks a controller or driver input");
            presentVehicles.Add(new vehicle(m_inputs[k]?.currentNode ?? 0, m_controllers[k]?.carName ?? "", m_controllers[k]?.hasFinished ?? false));
        }
        temporaryArray = new GameObject?[n];
        m_placeTexts = new string[n + 1];
        for (var i = 1; i <= n; i++) m_placeTexts[i] = $"{i}/{n}";

        StartSequence(timedLoop());
    }

    public override void Start() => freezePlayers();

    public override void FixedUpdate()
    {
        desiredPosition = startPosiziton - endPosition;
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
        }

        if (RR is not null && !RR.hasFinished)
        {
            // Exchange sort, ascending by progress; equal keys never swap, so the order is not stable.
            for (var i = 0; i < n; i++)
            {
                for (var j = i + 1; j < n; j++)
                {
                    if (Behind(presentVehicles[j], presentVehicles[i]))
                        (presentVehicles[i], presentVehicles[j]) = (presentVehicles[j], presentVehicles[i]);
                }
            }
        }

        if (arrarDisplayed)
        {
            for (var k = 0; k < n && k < temporaryArray.Length; k++)
                WriteRow(temporaryArray[k], presentVehicles[k].hasFinished, presentVehicles[k].name);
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
    // grid stands just past the line, so a finisher's nearest node is often one of the first.
    static bool Behind(vehicle a, vehicle b)
        => a.hasFinished != b.hasFinished ? !a.hasFinished : a.node < b.node;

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
        }
        arrarDisplayed = true;
        backImage?.SetActive(true);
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
        foreach (var c in controller)
            if (IsAlive(c)) c.hasFinished = true;
        displayArray();
    }

    /// <summary>Shows the win panel when the player's car has finished, the fail panel otherwise, and freezes the cars.</summary>
    public void AnnounceResult()
    {
        var ui = UIManager_.Instance;
        if (ui is null)
        {
            Log.Error("GameManager.AnnounceResult: no UIManager_ in the loaded scenes");
        }
        else if (RR is not null && RR.hasFinished)
        {
            ui.raceWinPanel?.SetActive(true);
            ui.NextActivityUnlocked();
        }
        else
        {
            ui.raceFailedPanel?.SetActive(true);
        }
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
