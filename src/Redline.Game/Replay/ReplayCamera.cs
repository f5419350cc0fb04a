using System.Collections.Generic;
using System.Numerics;
using Redline.Engine;

namespace Redline.Game.Replay;

/// <summary>
/// The camera of a replay: its own main camera that either looks through the chase camera (which goes on
/// following the car unseen) or stands at one of the trackside cameras placed along the track's node path,
/// turning to follow the car past it. On its own it cuts between the two every <see cref="cutSeconds"/>; the
/// player can hold one view.
/// </summary>
public sealed class ReplayCamera : Behaviour
{
    public enum View { Auto, Chase, Trackside }

    /// <summary>Seconds between cuts in the automatic view.</summary>
    public float cutSeconds = 6f;
    /// <summary>Nodes between two trackside cameras.</summary>
    public int nodesApart = 12;
    /// <summary>Metres beside the road's centre line and above it.</summary>
    public float sideMetres = 14f, heightMetres = 4.5f;
    public float tracksideFOV = 40f;

    public View view = View.Auto;
    public bool showingTrackside;
    public Camera? chase;
    public Camera? own;
    public readonly List<Vector3> spots = new();
    public int spot = -1;
    float shownFor;
    Transform? car;
    inputManager? carInput;

    /// <summary>Takes over from <paramref name="chaseCamera"/>, keeping it running but not drawing.</summary>
    public void Begin(Camera chaseCamera)
    {
        chase = chaseCamera;
        own = gameObject.GetComponent<Camera>() ?? gameObject.AddComponent<Camera>();
        own.fieldOfView = chaseCamera.fieldOfView;
        own.nearClipPlane = chaseCamera.nearClipPlane;
        own.farClipPlane = chaseCamera.farClipPlane;
        own.backgroundColor = chaseCamera.backgroundColor;
        own.clearFlags = chaseCamera.clearFlags;
        gameObject.tag = Camera.mainCameraTag;
        chaseCamera.enabled = false;
        transform.SetPositionAndRotation(chaseCamera.transform.position, chaseCamera.transform.rotation);
    }

    /// <summary>Places the trackside cameras: every few nodes, beside the road on alternate sides.</summary>
    public void PlaceSpots(List<Transform> nodes)
    {
        spots.Clear();
        var n = nodes.Count;
        if (n < 3) return;
        for (var i = nodesApart / 2; i < n; i += nodesApart)
        {
            var here = nodes[i].position;
            var along = nodes[(i + 1) % n].position - nodes[(i + n - 1) % n].position;
            along.Y = 0f;
            if (along.LengthSquared() < 1e-6f) continue;
            var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, along));
            var sign = spots.Count % 2 == 0 ? 1f : -1f;
            spots.Add(here + side * (sideMetres * sign) + new Vector3(0f, heightMetres, 0f));
        }
    }

    public override void LateUpdate()
    {
        if (own is null || chase is null) return;
        if (car is null || !IsAlive(car.gameObject))
        {
            var player = GameManager.Instance?.RR;
            if (player is null || !IsAlive(player)) { Follow(); return; }
            car = player.transform;
            carInput = player.GetComponent<inputManager>();
            if (spots.Count == 0 && carInput is not null) PlaceSpots(carInput.nodes);
        }
        shownFor += Time.deltaTime;
        var wantTrackside = view switch
        {
            View.Chase => false,
            View.Trackside => true,
            _ => shownFor >= cutSeconds ? !showingTrackside : showingTrackside,
        };
        if (wantTrackside != showingTrackside || (wantTrackside && spot < 0))
        {
            showingTrackside = wantTrackside && spots.Count > 0;
            shownFor = 0f;
            spot = -1;
        }
        if (showingTrackside) Trackside();
        else Follow();
    }

    /// <summary>Cuts to the camera <paramref name="next"/> of the automatic, chase and trackside views.</summary>
    public void SetView(View next)
    {
        view = next;
        shownFor = cutSeconds;
    }

    void Follow()
    {
        if (chase is null || own is null) return;
        transform.SetPositionAndRotation(chase.transform.position, chase.transform.rotation);
        own.fieldOfView = chase.fieldOfView;
    }

    void Trackside()
    {
        var at = car!.position;
        // The nearest spot ahead of the car, kept until the car is well past it.
        if (spot < 0 || Vector3.Dot(at - spots[spot], car.forward) > 25f)
        {
            var best = -1;
            var bestDistance = float.MaxValue;
            for (var i = 0; i < spots.Count; i++)
            {
                var to = spots[i] - at;
                var ahead = Vector3.Dot(to, car.forward);
                if (ahead < 5f) continue;
                var d = to.LengthSquared();
                if (d < bestDistance) { bestDistance = d; best = i; }
            }
            if (best < 0) { Follow(); return; }
            spot = best;
        }
        transform.position = spots[spot];
        transform.LookAt(at + new Vector3(0f, 0.8f, 0f), Vector3.UnitY);
        own!.fieldOfView = tracksideFOV;
    }
}
