/*
 * Stores a corner and a size and derives the edges, centre and hit test from them on each call, so
 * changing x or y moves the whole rectangle. It fixes no direction for y: callers use it both for
 * canvas units with y up and for screen pixels with y down.
 */
using System;
using System.Globalization;
using System.Numerics;

namespace Redline.Engine.UI;

/// <summary>An axis-aligned rectangle: a corner (x, y) and a size.</summary>
public struct Rect : IEquatable<Rect>
{
    public float x, y, width, height;

    public Rect(float x, float y, float width, float height)
    {
        this.x = x;
        this.y = y;
        this.width = width;
        this.height = height;
    }

    /// <summary>
    /// Corners are not reordered: MinMax(10, 0, 4, 5) has width -6, so its xMin of 10 exceeds its
    /// xMax of 4.
    /// </summary>
    public static Rect MinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    public readonly float xMin => x;
    public readonly float yMin => y;
    public readonly float xMax => x + width;
    public readonly float yMax => y + height;
    public readonly Vector2 position => new(x, y);
    public readonly Vector2 size => new(width, height);
    public readonly Vector2 center => new(x + width * 0.5f, y + height * 0.5f);

    /// <summary>Inside or on the edge; works for negative sizes too.</summary>
    public readonly bool Contains(Vector2 point)
    {
        // Sorting the edges first lets x 10 with width -6 span 4 to 10.
        var x0 = MathF.Min(x, x + width);
        var x1 = MathF.Max(x, x + width);
        var y0 = MathF.Min(y, y + height);
        var y1 = MathF.Max(y, y + height);
        return point.X >= x0 && point.X <= x1 && point.Y >= y0 && point.Y <= y1;
    }

    /// <summary>
    /// Exact float comparison without tolerance, so rounding differences make rectangles unequal.
    /// </summary>
    public readonly bool Equals(Rect o) => x == o.x && y == o.y && width == o.width && height == o.height;
    public override readonly bool Equals(object? obj) => obj is Rect r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);
    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);
    public override readonly string ToString() => string.Create(CultureInfo.InvariantCulture, $"(x:{x:0.##}, y:{y:0.##}, w:{width:0.##}, h:{height:0.##})");
}
