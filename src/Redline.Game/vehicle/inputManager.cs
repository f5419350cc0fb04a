using System.Collections.Generic;
using Redline.Engine;

namespace Redline.Game;

/// <summary>A car's driver commands, from the player's controls ("Player") or the autopilot ("AI").</summary>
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
    public float wait;
}
