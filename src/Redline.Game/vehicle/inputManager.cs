using System.Collections.Generic;
using Redline.Engine;

namespace Redline.Game;

/// <summary>
/// A car's driver commands, every physics step: from the player's controls on a car tagged "Player", from the
/// autopilot on one tagged "AI". Also keeps the index of the track node nearest to the car, which ranks it.
/// </summary>
public class inputManager : Behaviour
{
    public float vertical;
    public float horizontal;
    public bool handbrake;
    public bool boosting;
    public trackWaypoints? waypoints;
    public Transform? currentWaypoint;
    public List<Transform> nodes = new();
    public int distanceOffset = 5;
    public float sterrForce = 1f;
    public float acceleration = 0.5f;
    public int currentNode;
    /// <summary>Delay of each step of the throttle ramp, seconds.</summary>
    public float wait;

    Wait? rampWait;

    public override void Start()
    {
        // Without a path (the garage) the node list stays empty and the autopilot steers straight.
        var path = GameObject.FindWithTag("path");
        waypoints = path?.GetComponent<trackWaypoints>();
        currentWaypoint = transform;
        if (waypoints is not null) nodes = waypoints.nodes;
    }

    public override void FixedUpdate()
    {
        if (CompareTag("AI"))
        {
            AIDrive();
        }
        else if (CompareTag("Player"))
        {
            calculateDistanceOfWaypoints();
            keyboard();
        }
    }

    /// <summary>The autopilot's step: nearest node, steering toward the node ahead, constant throttle.</summary>
    public void AIDrive()
    {
        calculateDistanceOfWaypoints();
        AISteer();
        vertical = acceleration;
    }

    public void keyboard()
    {
    }

    /// <summary>
    /// Nearest node by straight-line distance over the whole list (the first of equals wins), and the steering
    /// target distanceOffset nodes beyond it, or node 1 when that runs past the end of the list.
    /// </summary>
    public void calculateDistanceOfWaypoints()
    {
        var position = transform.position;
        var best = float.PositiveInfinity;
        var count = nodes.Count;
        for (var i = 0; i < count; i++)
        {
            var d = System.Numerics.Vector3.Distance(position, nodes[i].position);
            if (d < best)
            {
                best = d;
                currentNode = i;
                var ahead = i + distanceOffset;
                // A one-node list has no node 1: keep aiming at the only node.
                currentWaypoint = nodes[ahead < count ? ahead : count > 1 ? 1 : 0];
            }
        }
    }

    /// <summary>Steering toward currentWaypoint: the sine of its angle off the car's forward axis, times sterrForce.</summary>
    public void AISteer()
    {
        if (currentWaypoint is null) return;
        var local = transform.InverseTransformPoint(currentWaypoint.position);
        var length = local.Length();
        // A target at the car's own position (the set-up value) gives no direction.
        horizontal = length > 0f ? local.X / length * sterrForce : 0f;
    }

    public void SpeedDecrease() => acceleration = 0.05f;

    /// <summary>Sets the autopilot throttle to 0.35; the ramp is not started.</summary>
    public void StartIncreamentSpeed() => acceleration = 0.35f;

    /// <summary>Throttle ramp: every wait seconds raises acceleration by 0.03 × frame time while it is below 0.5.</summary>
    public IEnumerator<Wait?> SpeedIncreament()
    {
        do
        {
            if (rampWait is null || rampWait.durationSeconds != wait) rampWait = Wait.Seconds(wait);
            yield return rampWait;
            acceleration += 0.03f * Time.deltaTime;
        }
        while (acceleration < 0.5f);
    }
}
