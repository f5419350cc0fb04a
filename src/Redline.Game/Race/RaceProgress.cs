using System;
using System.Collections.Generic;
using System.Numerics;
using Redline.Engine;

namespace Redline.Game.Race;

/// <summary>
/// How far a race car has come along the track's node path, every physics step: the last node it passed in
/// driving order, the metres covered, its share of the way to the finish, how far it strays from the line, and
/// whether it is driving nose first against the node order. Nodes are passed one at a time, so a car cannot jump ahead
/// to a stretch of track that only lies close to it.
/// </summary>
/// <remarks>
/// The path's node 0 stands on the finish line (the grid lies just past it), so a car's metres count from the
/// line: the grid is a few metres in, and the next crossing of node 0 is the finish at one track length.
/// </remarks>
public class RaceProgress : Behaviour
{
    /// <summary>A node counts as passed only by a car within this many metres of it.</summary>
    public float captureMetres = 30f;
    /// <summary>Speed against the node order, m/s, from which the car counts as driving the wrong way.</summary>
    public float wrongWaySpeed = 2f;
    /// <summary>Seconds against the node order before the wrong-way warning shows.</summary>
    public float wrongWayDelay = 2f;
    /// <summary>Metres below the track's line at which a car counts as fallen off it.</summary>
    public float belowMetres = 6f;
    /// <summary>Metres from the track's line at which a car counts as far outside the track.</summary>
    public float outsideMetres = 30f;

    /// <summary>Index of the last node the car passed in driving order.</summary>
    public int lastNode;
    /// <summary>Metres along the path from the finish line, counting on past it: one track length is a lap.</summary>
    public float metres;
    /// <summary>Where the car started and where its finish lies, in the same metres.</summary>
    public float startMetres, finishMetres;
    /// <summary>Metres from the line between the last node and the next, on the ground plane.</summary>
    public float lateralMetres;
    /// <summary>Metres the car is below that line (negative above it).</summary>
    public float dropMetres;
    public float wrongWaySeconds;
    /// <summary>The car has driven against the node order for longer than <see cref="wrongWayDelay"/>.</summary>
    public bool wrongWay;

    List<Transform> nodes = new();
    // Metres from node 0 to each node along the path, and the whole loop's length.
    float[] nodeMetres = Array.Empty<float>();
    float trackLength;
    int laps;
    Rigidbody? body;
    bool ready;

    /// <summary>The car's share of the way from its start to its finish, 0 to 1.</summary>
    public float share => finishMetres > startMetres ? Mathf.Clamp01((metres - startMetres) / (finishMetres - startMetres)) : 0f;
    /// <summary>Metres left to the finish.</summary>
    public float metresToGo => MathF.Max(finishMetres - metres, 0f);
    public bool hasPath => ready;
    public int nodeCount => nodes.Count;
    public float length => trackLength;

    public override void Start()
    {
        body = GetComponent<Rigidbody>();
        SetPath(inputManager.FindPath(ref nodes)?.nodes);
    }

    /// <summary>Takes the path's nodes (none idles the component) and places the car on it where it stands.</summary>
    public void SetPath(List<Transform>? pathNodes)
    {
        ready = false;
        if (pathNodes is null || pathNodes.Count < 2) return;
        nodes = pathNodes;
        var n = nodes.Count;
        nodeMetres = new float[n];
        var total = 0f;
        for (var i = 1; i < n; i++)
        {
            total += Flat(nodes[i].position - nodes[i - 1].position).Length();
            nodeMetres[i] = total;
        }
        trackLength = total + Flat(nodes[0].position - nodes[n - 1].position).Length();
        ready = trackLength > 0f;
        if (!ready) return;

        var position = transform.position;
        var nearest = inputManager.NearestNode(nodes, position, 0, ref m_unused);
        lastNode = Ahead(position, nearest) ? nearest : (nearest + n - 1) % n;
        laps = 0;
        Measure(position);
        startMetres = metres;
        finishMetres = trackLength * (MathF.Floor(startMetres / trackLength) + 1f);
        wrongWaySeconds = 0f;
        wrongWay = false;
    }

    Transform? m_unused;

    /// <summary>Puts the car's progress back to a node it was just placed at (a recovery).</summary>
    public void PlacedAt(int node)
    {
        if (!ready) return;
        var n = nodes.Count;
        node = ((node % n) + n) % n;
        // Stepping back over the finish line takes a lap off again.
        if (node > lastNode && node - lastNode > n / 2) laps--;
        else if (node < lastNode && lastNode - node > n / 2) laps++;
        lastNode = node;
        wrongWaySeconds = 0f;
        wrongWay = false;
        Measure(nodes[node].position);
    }

    public override void FixedUpdate()
    {
        if (!ready) return;
        var position = transform.position;
        var n = nodes.Count;
        // Forward over every node the car has passed, or back over the last one when it reversed past it.
        for (var guard = 0; guard < 8; guard++)
        {
            var next = (lastNode + 1) % n;
            if (!Ahead(position, next) || !Near(position, next)) break;
            lastNode = next;
            if (next == 0) laps++;
        }
        for (var guard = 0; guard < 8; guard++)
        {
            if (Ahead(position, lastNode) || !Near(position, lastNode)) break;
            if (lastNode == 0) laps--;
            lastNode = (lastNode + n - 1) % n;
        }
        Measure(position);

        var velocity = body is not null && !body.isKinematic ? body.velocity : Vector3.Zero;
        var direction = Direction(lastNode);
        var along = Vector3.Dot(Flat(velocity), direction);
        // Nose first against the order: backing out of a barrier is not driving the wrong way.
        var facingBack = Vector3.Dot(Flat(transform.forward), direction) < 0f;
        var dt = Time.fixedDeltaTime;
        if (along < -wrongWaySpeed && facingBack) wrongWaySeconds += dt;
        else if (along > 0f) wrongWaySeconds = 0f;
        wrongWay = wrongWaySeconds > wrongWayDelay;
    }

    /// <summary>The car is below the track or far off to its side.</summary>
    public bool offTrack => ready && (dropMetres > belowMetres || lateralMetres > outsideMetres);

    /// <summary>The node's place on the path.</summary>
    public Vector3 NodePosition(int node) => nodes[((node % nodes.Count) + nodes.Count) % nodes.Count].position;

    /// <summary>The driving direction at a node, on the ground plane: from the node before it to the node after.</summary>
    public Vector3 Direction(int node)
    {
        var n = nodes.Count;
        var before = nodes[((node - 1) % n + n) % n].position;
        var after = nodes[(node + 1) % n].position;
        var d = Flat(after - before);
        return d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : Vector3.UnitZ;
    }

    /// <summary>The point is at or past the node in driving order.</summary>
    bool Ahead(Vector3 position, int node) => Vector3.Dot(Flat(position - nodes[node].position), Direction(node)) >= 0f;

    bool Near(Vector3 position, int node) => Flat(position - nodes[node].position).LengthSquared() <= captureMetres * captureMetres;

    void Measure(Vector3 position)
    {
        var n = nodes.Count;
        var a = nodes[lastNode].position;
        var b = nodes[(lastNode + 1) % n].position;
        var segment = Flat(b - a);
        var segmentLength = segment.Length();
        var t = segmentLength > 1e-4f ? Mathf.Clamp01(Vector3.Dot(Flat(position - a), segment) / (segmentLength * segmentLength)) : 0f;
        var onLine = a + (b - a) * t;
        lateralMetres = Flat(position - onLine).Length();
        dropMetres = onLine.Y - position.Y;
        metres = laps * trackLength + nodeMetres[lastNode] + t * segmentLength;
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
