using System;
using System.Collections.Generic;
using System.Numerics;
using Redline.Engine;

namespace Redline.Game.Race;

/// <summary>
/// The chase camera on the race's main camera: finds the player's car shortly after the start, then every
/// physics step closes on the car's "camera constraint" point, faster the faster the car goes, aims at its
/// "camera lookAt" point and widens the view a little with speed and more while nitro burns. Backing up, it
/// keeps to the mount point, so the car coming at it stays the size it is and clear of the readouts.
/// </summary>
public class cameraController : Behaviour
{
    public GameObject? Player;
    public controller? RR;
    public GameObject? cameralookAt;
    public GameObject? cameraPos;
    /// <summary>Follow rate of the current step, per second.</summary>
    public float speed;
    /// <summary>Field of view without nitro, degrees.</summary>
    public float defaltFOV;
    /// <summary>Field of view under nitro, degrees.</summary>
    public float desiredFOV;
    /// <summary>Divides the car's km/h into the follow rate.</summary>
    public float smothTime = 8f;

    public const float nitroExtraFOV = 15f;
    /// <summary>Degrees the view widens by at <see cref="fullWideningKPH"/> and above, nitro or not.</summary>
    public float speedExtraFOV = 8f;
    public float fullWideningKPH = 240f;
    public const float fovRate = 5f;
    static readonly Wait referenceDelay = Wait.Seconds(0.3f);
    CarRecovery? m_recovery;
    int m_seenRecoveries;

    public override void Start()
    {
        var main = Camera.main;
        if (main is null) Log.Error("cameraController: there is no main camera");
        else defaltFOV = main.fieldOfView;
        desiredFOV = defaltFOV + nitroExtraFOV;
        StartSequence(LoadRefrences());
    }

    IEnumerator<Wait?> LoadRefrences()
    {
        yield return referenceDelay;
        var player = GameObject.FindWithTag("Player");
        if (player is null)
        {
            Log.Error("cameraController: no car tagged \"Player\" to follow");
            yield break;
        }
        var lookAt = player.transform.Find("camera lookAt");
        var mount = player.transform.Find("camera constraint");
        var car = player.GetComponent<controller>();
        if (lookAt is null || mount is null || car is null)
        {
            Log.Error($"cameraController: '{player.name}' lacks a controller or its \"camera lookAt\" and \"camera constraint\" children");
            yield break;
        }
        Player = player;
        RR = car;
        m_recovery = player.GetComponent<CarRecovery>();
        m_seenRecoveries = m_recovery?.recoveries ?? 0;
        cameralookAt = lookAt.gameObject;
        cameraPos = mount.gameObject;
    }

    public override void FixedUpdate()
    {
        if (RR is null || cameralookAt is null || cameraPos is null) return;
        if (!IsAlive(RR) || !IsAlive(cameralookAt) || !IsAlive(cameraPos)) return;
        follow();
        boostFOV();
    }

    void follow()
    {
        speed = RR!.KPH / smothTime;
        var t = Time.deltaTime * speed;
        // A standing car with a zero divisor gives 0/0: keep the camera where it is.
        t = float.IsNaN(t) ? 0f : Mathf.Clamp01(t);
        var mount = cameraPos!.transform.position;
        // Lagging behind a car that reverses towards it would bring the camera ever closer, the car growing
        // under the speed readout: backing up, the camera keeps a little further back and higher than its
        // mount, so the whole car stays above the readouts.
        if (RR.reverse && RR.KPH > 1f)
        {
            mount = ClearView(mount);
            t = 1f;
        }
        // A recovered car stands somewhere else, at rest: the camera is there with it while the picture is dark.
        if (m_recovery is not null && m_recovery.recoveries != m_seenRecoveries)
        {
            m_seenRecoveries = m_recovery.recoveries;
            mount = ClearView(mount);
            t = 1f;
        }
        transform.position = Vector3.Lerp(transform.position, mount, t);
        transform.LookAt(cameralookAt!.transform.position, Vector3.UnitY);
    }

    /// <summary>Metres further back along the line from the look-at point, and higher, than the mount.</summary>
    public float clearBack = 2.5f, clearLift = 0.8f;

    Vector3 ClearView(Vector3 mount)
    {
        var away = mount - cameralookAt!.transform.position;
        away.Y = 0f;
        if (away.LengthSquared() > 1e-6f) away = Vector3.Normalize(away);
        return mount + away * clearBack + Vector3.UnitY * clearLift;
    }

    void boostFOV()
    {
        var main = Camera.main;
        if (main is null) return;
        var target = (RR!.nitrusFlag ? desiredFOV : defaltFOV) + speedExtraFOV * Mathf.Clamp01(RR.KPH / MathF.Max(fullWideningKPH, 1f));
        main.fieldOfView = Mathf.Lerp(main.fieldOfView, target, Time.deltaTime * fovRate);
    }
}
