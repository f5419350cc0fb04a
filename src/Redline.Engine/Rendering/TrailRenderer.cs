using System;
using System.Numerics;

namespace Redline.Engine.Rendering;

/// <summary>One point a trail laid: where, when (scaled game time) and whether it starts a new segment.</summary>
public struct TrailPoint
{
    public Vector3 position;
    public float time;
    /// <summary>True for the first point after emitting was switched on again: no strip joins it to the point before.</summary>
    public bool startsSegment;
}

/// <summary>
/// Lays world-space points behind its object while <see cref="emitting"/>, one each time it has moved
/// <see cref="minVertexDistance"/>. Points stay where they were laid (skid marks) until <see cref="time"/> seconds old.
/// Switching emitting off and on again starts a separate segment.
/// </summary>
public sealed class TrailRenderer : SwitchableComponent
{
    public bool emitting = true;
    /// <summary>Seconds a point lives before it disappears.</summary>
    public float time = 5f;
    /// <summary>Metres the object moves before the next point is laid.</summary>
    public float minVertexDistance = 0.1f;
    public float startWidth = 0.3f;
    public float endWidth = 0.3f;
    /// <summary>Colour at the newest point.</summary>
    public Color startColor = Color.black;
    /// <summary>Colour at the oldest point (alpha 0 fades the tail).</summary>
    public Color endColor = Color.black;
    /// <summary>Draw the strip flat on the ground (facing up) rather than facing the camera.</summary>
    public bool alignToGround = true;
    /// <summary>Ring size; read when the trail first comes alive. The oldest points are dropped first.</summary>
    public int maxPoints = 2048;
    public Material? material;

    TrailPoint[]? ring;
    int head;   // index of the oldest point
    int count;
    bool wasEmitting;

    public int pointCount => count;

    /// <summary>The i-th point, oldest first.</summary>
    public TrailPoint GetPoint(int index)
    {
        if ((uint)index >= (uint)count || ring is null) throw new ArgumentOutOfRangeException(nameof(index));
        return ring[(head + index) % ring.Length];
    }

    /// <summary>How much life the i-th point has left: 1 just laid, 0 about to disappear.</summary>
    public float GetPointLife(int index)
    {
        var age = Now() - GetPoint(index).time;
        return time > 0f ? Mathf.Clamp01(1f - age / time) : 0f;
    }

    /// <summary>Number of separate strips among the kept points.</summary>
    public int segmentCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < count; i++)
                if (i == 0 || GetPoint(i).startsSegment) n++;
            return n;
        }
    }

    /// <summary>Removes every point.</summary>
    public void Clear()
    {
        count = 0;
        head = 0;
        wasEmitting = false;
    }

    protected internal override void OnEngineEnable()
    {
        ring ??= new TrailPoint[Math.Max(2, maxPoints)];
        host?.render.trails.Add(this);
    }

    protected internal override void OnEngineDisable()
    {
        host?.render.trails.Remove(this);
        wasEmitting = false;
    }

    float Now() => EngineHost.Current is { } h ? (float)h.time.time : 0f;

    internal void Tick()
    {
        if (ring is null) return;
        var now = Now();
        while (count > 0 && now - ring[head].time >= time)
        {
            head = (head + 1) % ring.Length;
            count--;
        }
        if (count == 0) head = 0;

        if (!emitting)
        {
            wasEmitting = false;
            return;
        }
        var pos = transform.position;
        if (!wasEmitting)
        {
            Add(pos, now, true);
            wasEmitting = true;
            return;
        }
        var last = ring[(head + count - 1) % ring.Length];
        if (Vector3.DistanceSquared(last.position, pos) >= minVertexDistance * minVertexDistance)
            Add(pos, now, false);
    }

    void Add(Vector3 position, float now, bool startsSegment)
    {
        if (ring is null) return;
        if (count == ring.Length)
        {
            head = (head + 1) % ring.Length;
            count--;
        }
        ring[(head + count) % ring.Length] = new TrailPoint { position = position, time = now, startsSegment = startsSegment };
        count++;
    }
}
