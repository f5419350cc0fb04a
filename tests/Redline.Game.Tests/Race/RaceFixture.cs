/*
 * Builds the smallest scene the race manager can run in and reads its state back in forms that are
 * easy to compare. Tests may call AddAi or write preferences first; Start then adds missing
 * rivals, the templates, the HUD and the start point before it activates the manager, which finds
 * them during its set-up. The helpers after that go through manager.fullArray, presentVehicles or
 * temporaryArray, so they need Start to have run. Disposing the fixture disposes the host that
 * everything lives in.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Redline.Engine;

namespace Redline.Game.Tests.Race;

/// <summary>
/// A race without a track: "AI" cars standing in the scene, a catalogue of player-car templates, a race manager
/// and a HUD with the readouts and the board. Cars are bare bodies whose nodes the tests set by hand.
/// </summary>
sealed class RaceFixture : IDisposable
{
    public readonly EngineHost host = new();
    public readonly List<GameObject> aiCars = new();
    public GameObject[] templates = Array.Empty<GameObject>();
    public GameManager manager = null!;
    public UIManager_ hud = null!;
    public GameObject startPoint = null!;

    /// <summary>
    /// Preferences are kept in memory, so each fixture starts with none set and leaves nothing
    /// behind for the next test.
    /// </summary>
    public RaceFixture() => host.preferences = new MemoryPreferenceStore();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Searched for by tag on every access, so it yields null before Start and when no car was
    /// spawned; the "!" only quiets the compiler.
    /// </summary>
    public GameObject player => GameObject.FindWithTag("Player")!;
    public controller playerController => player.GetComponent<controller>()!;

    /// <summary>A race car: a kinematic-capable body with a box, a controller and a driver input.</summary>
    public static GameObject Car(GameObject go, string tag, string carName)
    {
        go.tag = tag;
        var body = go.AddComponent<Rigidbody>();
        body.mass = 1200f;
        body.useGravity = false;
        go.AddComponent<BoxCollider>().size = new Vector3(2f, 1.2f, 4f);
        var c = go.AddComponent<controller>();
        c.carName = carName;
        go.AddComponent<inputManager>();
        return go;
    }

    public GameObject AddAi(string carName, Vector3 position)
    {
        var go = Car(new GameObject(carName), "AI", carName);
        go.transform.position = position;
        aiCars.Add(go);
        return go;
    }

    /// <summary>Builds the HUD and the race manager; the manager sets up at once.</summary>
    public void Start(int aiCount = 3, int templateCount = 3, bool withHud = true, bool refHud = true)
    {
        // Counting starts at the cars already added, so aiCount is a total: with one car added by
        // hand and aiCount 3, AI2 and AI3 join it at x = -2 and 2.
        for (var i = aiCars.Count; i < aiCount; i++) AddAi($"AI{i + 1}", new Vector3(-6f + 4f * i, 0f, 0f));

        templates = new GameObject[templateCount];
        for (var i = 0; i < templateCount; i++)
            templates[i] = Car(GameObject.CreateTemplate($"Car{i}"), "Player", $"Car{i}");

        if (withHud) hud = BuildHud();

        startPoint = new GameObject("start point");
        startPoint.transform.position = new Vector3(10f, 0f, -8f);
        startPoint.transform.rotation = Quat.Euler(0f, 90f, 0f);

        var go = new GameObject("GameManager");
        // The object stays inactive while its components are added and filled in. Activating it is
        // what makes the manager set itself up, so the catalogue, start point and rivals must all
        // be in place before that line.
        go.SetActive(false);
        var catalogue = go.AddComponent<vehicleList>();
        catalogue.vehicles = templates;
        manager = go.AddComponent<GameManager>();
        manager.list = catalogue;
        manager.startPosition = startPoint;
        manager.finishGameObject = new GameObject("race readouts");
        go.SetActive(true);
        // Ref connects the manager to the HUD; refHud: false leaves it undone so that a test can
        // look at the time before.
        if (withHud && refHud) manager.Ref();
    }

    static Text Label(string name, Transform parent)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>();
        return go.AddComponent<Text>();
    }

    static UIManager_ BuildHud()
    {
        var canvas = new GameObject("HUD");
        canvas.AddComponent<Canvas>();
        var ui = canvas.AddComponent<UIManager_>();
        ui.kph = Label("speed", canvas.transform);
        ui.curretPosition = Label("place", canvas.transform);
        ui.timeLeftText = Label("count-down", canvas.transform);

        var templates = new GameObject("templates", canvas.transform);
        // The row model sits inactive under an inactive parent, so a board row becomes visible
        // only if its copy is moved to the folder and switched on.
        templates.SetActive(false);
        var row = new GameObject("row", templates.transform);
        row.AddComponent<RectTransform>();
        row.SetActive(false);
        // RowTexts finds the labels by these exact names, so a rename has to be made in both
        // places.
        Label("vehicle name", row.transform);
        Label("vehicle node", row.transform);
        ui.uiList = row;

        var folder = new GameObject("board", canvas.transform);
        folder.AddComponent<RectTransform>();
        ui.uiListFolder = folder;
        ui.backImage = new GameObject("backdrop", canvas.transform);
        // Hidden at first, like the two result panels below, so that a test can tell when the
        // manager shows it.
        ui.backImage.SetActive(false);
        ui.raceWinPanel = new GameObject("win panel", canvas.transform);
        ui.raceWinPanel.SetActive(false);
        ui.raceFailedPanel = new GameObject("fail panel", canvas.transform);
        ui.raceFailedPanel.SetActive(false);
        ui.control = new GameObject("touch controls", canvas.transform);
        return ui;
    }

    /// <summary>Sets each car's nearest node, in car order: the "AI" cars, then the player's car.</summary>
    public void SetNodes(params int[] nodes)
    {
        // Goes through fullArray, whose order ranking passes leave alone. Fewer values than cars
        // leave the remaining cars as they were; more values run off the end and throw.
        for (var k = 0; k < nodes.Length; k++) manager.fullArray[k].GetComponent<inputManager>()!.currentNode = nodes[k];
    }

    /// <summary>
    /// Car order until the first ranking pass, leader first after it.
    /// </summary>
    public string[] EntryNames()
    {
        var names = new string[manager.presentVehicles.Count];
        for (var i = 0; i < names.Length; i++) names[i] = manager.presentVehicles[i].name;
        return names;
    }

    public string[] RowNames() => RowTexts("vehicle name");
    public string[] RowNodes() => RowTexts("vehicle node");

    /// <summary>
    /// Index 0 is the bottom row. The board must have been built, since the slots are null before
    /// that and this would throw.
    /// </summary>
    string[] RowTexts(string child)
    {
        var rows = manager.temporaryArray;
        var texts = new string[rows.Length];
        for (var i = 0; i < rows.Length; i++) texts[i] = rows[i]!.transform.Find(child)!.GetComponent<Text>()!.text;
        return texts;
    }

    public bool AllFrozen()
    {
        foreach (var car in manager.fullArray)
            if (!car.GetComponent<Rigidbody>()!.isKinematic) return false;
        return true;
    }

    /// <summary>
    /// Not the opposite of AllFrozen: with some cars frozen and others free, both return false.
    /// </summary>
    public bool NoneFrozen()
    {
        foreach (var car in manager.fullArray)
            if (car.GetComponent<Rigidbody>()!.isKinematic) return false;
        return true;
    }
}
