using System.Collections.Generic;
using Redline.Engine;

namespace Redline.Game.Missions;

/// <summary>
/// Entry points for the level's event lists. Only ControlsStatus does anything: it switches the on-screen touch
/// controls on or off.
/// </summary>
public class TaskManager_ : Behaviour
{
    // One per game: each engine host keeps its own.
    static readonly HostLocal<TaskManager_> instances = new();
    static TaskManager_? _Instance { get => instances.value; set => instances.value = value; }

    public List<Text> positionsText = new();
    public List<Text> playersNameText = new();
    public List<Image> occupied = new();
    public GameObject? summery;
    /// <summary>The level's opponent-cars marker; only its presence is checked.</summary>
    public OpponentCars_EachLevel_? opponentCars_EachLevel;
    public bool winner = true;
    /// <summary>The level's shown name, set by the level's content; empty in races outside the level table.</summary>
    public string levelName = "";

    public const string levelNameLine = "Level name is ";
    public const string noOpponentsLine = "as";

    /// <summary>The recorded instance, or the first one in the loaded scenes when none is alive; null when there is none.</summary>
    public static TaskManager_? Instance
    {
        get
        {
            if (!IsAlive(_Instance)) _Instance = FindFirstObjectByType<TaskManager_>();
            return _Instance;
        }
    }

    public override void Awake()
    {
        if (!IsAlive(_Instance)) _Instance = this;
    }

    public override void Start() => Log.Info(levelNameLine + levelName);

    public override void Update()
    {
        if (!IsAlive(opponentCars_EachLevel)) Log.Info(noOpponentsLine);
    }

    /// <summary>Enables or disables the touch-control rig of the loaded scenes.</summary>
    public void ControlsStatus(bool status)
    {
        var rig = FindFirstObjectByType<TouchControlRig>(true);
        if (rig is null)
        {
            Log.Error("TaskManager_.ControlsStatus: there is no touch-control rig in the loaded scenes");
            return;
        }
        rig.enabled = status;
    }

    public void SetPlayerPositionAndRotation(Transform placement)
    {
    }

    public void DoFadingDo()
    {
    }

    public void PlayerStatus(bool status)
    {
    }

    public void Cameras_Status(bool status)
    {
    }

    public void AssignTargetToCamera()
    {
    }
}

/// <summary>Marker component of a level's tasks.</summary>
public class Task_ : Behaviour
{
}

/// <summary>Marker component of the win statistics.</summary>
public class WinStats_ : Behaviour
{
}

/// <summary>Marker component of a level's opponent cars.</summary>
public class OpponentCars_EachLevel_ : Behaviour
{
}
