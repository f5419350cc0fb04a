using System;
using System.Numerics;
using Redline.Engine;

namespace Redline.Content.Scenes;

/// <summary>
/// The shared scene "Gameplay", added on top of a level's environment scene: the race manager with the car
/// catalogue and the start point, the main camera with the chase camera, and the HUD.
/// The environment marks where the player's car starts with an object named <see cref="startMarkerName"/>;
/// the start point takes its pose when the scene is built (the origin, facing +z, when there is none).
/// </summary>
public static class GameplayScene
{
    public const string name = "Gameplay";
    public const string startMarkerName = "player start";

    /// <summary>
    /// The car templates the race catalogue holds, in car-number order: the catalogue's, unless this game (its
    /// engine host) was given others, as tests give their own cars.
    /// </summary>
    public static Func<GameObject[]> carTemplates
    {
        get => templates.value ?? catalogueTemplates;
        set => templates.value = value;
    }

    static readonly HostLocal<Func<GameObject[]>> templates = new();
    static readonly Func<GameObject[]> catalogueTemplates = static () => CarCatalogue.Current.players;

    public static void Build(Scene scene)
    {
        MusicBootstrap.Ensure();

        var ui = Hud.Build();

        var start = new GameObject("start point");
        var marker = GameObject.Find(startMarkerName);
        if (marker is not null) start.transform.SetPositionAndRotation(marker.transform.position, marker.transform.rotation);
        else Log.Warning($"Gameplay: the environment has no '{startMarkerName}'; the player's car starts at the origin");

        var cameraObject = SceneKit.MainCamera(start.transform.TransformPoint(new Vector3(0f, 3f, -8f)), start.transform.rotation, 60f, 0.1f, 1500f).gameObject;
        cameraObject.AddComponent<cameraController>().smothTime = 8f;

        var managerObject = new GameObject("GameManager");
        var catalogue = managerObject.AddComponent<vehicleList>();
        catalogue.vehicles = carTemplates();
        var manager = managerObject.AddComponent<GameManager>();
        manager.list = catalogue;
        manager.startPosition = start;
        manager.timeLeft = 4f;
        manager.animateWheel = true;
        manager.finishGameObject = ui.transform.Find(Hud.readoutsName)?.gameObject;
    }
}
