using System;

namespace Redline.Engine;

/// <summary>One key of a <see cref="Curve"/>: a value at a time with the slopes arriving and leaving it.</summary>
[Serializable]
public struct Keyframe
{
    public float time;
    public float value;
    /// <summary>Slope (value per unit of time) arriving at the key.</summary>
    public float inTangent;
    /// <summary>Slope leaving the key; an infinite slope holds the key's value until the next key.</summary>
    public float outTangent;

    public Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }
}

/// <summary>
/// A designer-edited curve: keys joined by cubic Hermite segments, constant before the first key and
/// after the last. An empty curve reads 0 everywhere; a single key reads its value everywhere.
/// </summary>
[Serializable]
public sealed class Curve
{
    // Sorted by time, no two keys at one time. An array so Instantiate gives a copy its own keys.
    Keyframe[] keyArray;

    public Curve() => keyArray = Array.Empty<Keyframe>();

    public Curve(params Keyframe[] keys)
    {
        keyArray = Array.Empty<Keyframe>();
        this.keys = keys;
    }

    /// <summary>A copy of the keys; setting sorts them by time and drops later keys at a time already taken.</summary>
    public Keyframe[] keys
    {
        get => (Keyframe[])keyArray.Clone();
        set
        {
            keyArray = Array.Empty<Keyframe>();
            foreach (var key in value) AddKey(key);
        }
    }

    public int length => keyArray.Length;

    public Keyframe this[int index] => keyArray[index];

    /// <summary>Adds a key in time order and returns its index, or -1 if a key already sits at that time.</summary>
    public int AddKey(Keyframe key)
    {
        if (!float.IsFinite(key.time)) throw new ArgumentException("A key's time must be a finite number", nameof(key));
        var index = 0;
        while (index < keyArray.Length && keyArray[index].time < key.time) index++;
        if (index < keyArray.Length && keyArray[index].time == key.time) return -1;
        var grown = new Keyframe[keyArray.Length + 1];
        Array.Copy(keyArray, grown, index);
        grown[index] = key;
        Array.Copy(keyArray, index, grown, index + 1, keyArray.Length - index);
        keyArray = grown;
        return index;
    }

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public void RemoveKey(int index)
    {
        var shrunk = new Keyframe[keyArray.Length - 1];
        Array.Copy(keyArray, shrunk, index);
        Array.Copy(keyArray, index + 1, shrunk, index, keyArray.Length - index - 1);
        keyArray = shrunk;
    }

    /// <summary>The curve's value at time <paramref name="t"/>.</summary>
    public float Evaluate(float t)
    {
        var k = keyArray;
        if (k.Length == 0) return 0f;
        if (!(t > k[0].time)) return k[0].value; // also catches NaN
        var last = k.Length - 1;
        if (t >= k[last].time) return k[last].value;

        // First key after t, by bisection: lo.time < t < hi.time.
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (k[mid].time <= t) lo = mid;
            else hi = mid;
        }
        var a = k[lo];
        var b = k[hi];
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return a.value;

        var span = b.time - a.time;
        var s = (t - a.time) / span;
        var s2 = s * s;
        var s3 = s2 * s;
        // Hermite basis: positions weighted by h00/h01, slopes (scaled to the segment) by h10/h11.
        var h00 = 2f * s3 - 3f * s2 + 1f;
        var h10 = s3 - 2f * s2 + s;
        var h01 = -2f * s3 + 3f * s2;
        var h11 = s3 - s2;
        return h00 * a.value + h10 * span * a.outTangent + h01 * b.value + h11 * span * b.inTangent;
    }

    /// <summary>A straight line between two points, constant outside them.</summary>
    public static Curve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new Curve(new Keyframe(timeStart, valueEnd));
        var slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new Curve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>
    /// A smooth curve through the points, with each key's slope taken from its neighbours. Slopes follow
    /// Fritsch and Butland's monotone rule, so the curve never overshoots: it rises only where the
    /// points rise and is flat at every peak and dip.
    /// </summary>
    public static Curve Smooth(params (float time, float value)[] points)
    {
        var sorted = new Curve();
        foreach (var (time, value) in points) sorted.AddKey(time, value);
        var k = sorted.keyArray;
        var n = k.Length;
        if (n < 2) return sorted;

        for (var i = 0; i < n; i++)
        {
            float slope;
            if (i == 0) slope = Secant(k[0], k[1]);
            else if (i == n - 1) slope = Secant(k[n - 2], k[n - 1]);
            else
            {
                var left = Secant(k[i - 1], k[i]);
                var right = Secant(k[i], k[i + 1]);
                if (left * right <= 0f) slope = 0f;
                else
                {
                    var h0 = k[i].time - k[i - 1].time;
                    var h1 = k[i + 1].time - k[i].time;
                    var w1 = 2f * h1 + h0;
                    var w2 = h1 + 2f * h0;
                    slope = (w1 + w2) / (w1 / left + w2 / right);
                }
            }
            k[i].inTangent = slope;
            k[i].outTangent = slope;
        }
        return sorted;
    }

    static float Secant(Keyframe a, Keyframe b) => (b.value - a.value) / (b.time - a.time);
}
