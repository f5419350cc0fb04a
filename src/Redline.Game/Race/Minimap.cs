using System;
using System.Collections.Generic;
using System.Numerics;
using Redline.Engine;

namespace Redline.Game.Race;

/// <summary>
/// A track's map from its node path: the loop drawn into a square picture, north up, and the mapping from a
/// world position to a point on that picture (0..1 from the left and from the bottom).
/// </summary>
public sealed class Minimap
{
    public readonly Texture texture;
    readonly Vector2 centre;
    readonly float metresPerUnit;

    /// <summary>Share of the picture kept free round the drawn loop.</summary>
    const float margin = 0.08f;

    public Minimap(List<Transform> nodes, int size = 256, float lineWidth = 7f)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var node in nodes)
        {
            var p = Flat(node.position);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        if (nodes.Count == 0) min = max = Vector2.Zero;
        centre = (min + max) * 0.5f;
        var span = MathF.Max(MathF.Max(max.X - min.X, max.Y - min.Y), 1f);
        metresPerUnit = span / (1f - 2f * margin);

        texture = new Texture(size, size) { name = "minimap", wrapMode = TextureWrapMode.Clamp };
        var outline = new Color(0.02f, 0.03f, 0.05f, 0.85f);
        var road = new Color(0.92f, 0.94f, 0.98f, 0.95f);
        DrawLoop(nodes, size, lineWidth + 4f, outline);
        DrawLoop(nodes, size, lineWidth, road);
        // The finish line: a short bar across node 0.
        if (nodes.Count >= 2)
        {
            var at = ToPixels(nodes[0].position, size);
            var along = ToPixels(nodes[1].position, size) - at;
            if (along.LengthSquared() > 1e-6f)
            {
                along = Vector2.Normalize(along);
                var across = new Vector2(-along.Y, along.X);
                Stroke(at - across * lineWidth * 1.3f, at + across * lineWidth * 1.3f, size, 2.5f, new Color(0.95f, 0.2f, 0.15f, 1f));
            }
        }
        texture.Apply();
    }

    /// <summary>Where a world position falls on the map: 0..1 from the left and from the bottom.</summary>
    public Vector2 MapPoint(Vector3 world)
    {
        var p = (Flat(world) - centre) / metresPerUnit;
        return new Vector2(0.5f + p.X, 0.5f + p.Y);
    }

    Vector2 ToPixels(Vector3 world, int size)
    {
        var m = MapPoint(world);
        return new Vector2(m.X * size, (1f - m.Y) * size);
    }

    void DrawLoop(List<Transform> nodes, int size, float width, Color color)
    {
        for (var i = 0; i < nodes.Count; i++)
            Stroke(ToPixels(nodes[i].position, size), ToPixels(nodes[(i + 1) % nodes.Count].position, size), size, width * 0.5f, color);
    }

    // Stamps discs along the segment; pixels already as opaque keep their colour, so the road covers its outline.
    void Stroke(Vector2 a, Vector2 b, int size, float radius, Color color)
    {
        var steps = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(a, b)));
        var r = (int)MathF.Ceiling(radius);
        for (var s = 0; s <= steps; s++)
        {
            var c = Vector2.Lerp(a, b, s / (float)steps);
            for (var y = (int)c.Y - r; y <= (int)c.Y + r; y++)
            {
                if ((uint)y >= (uint)size) continue;
                for (var x = (int)c.X - r; x <= (int)c.X + r; x++)
                {
                    if ((uint)x >= (uint)size) continue;
                    var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), c);
                    if (d <= radius) texture.SetPixel(x, y, color);
                }
            }
        }
    }

    /// <summary>A round dot, white on clear, to tint for the cars on the map.</summary>
    public static Texture Dot(int size = 32)
    {
        var dot = new Texture(size, size) { name = "map dot", wrapMode = TextureWrapMode.Clamp };
        var half = size * 0.5f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(half, half)) / half;
                // A dark rim round a white disc, soft at the edge.
                var alpha = Mathf.Clamp01((1f - d) * size * 0.25f);
                var shade = d < 0.72f ? 1f : 0.08f;
                dot.SetPixel(x, y, new Color(shade, shade, shade, alpha));
            }
        }
        dot.Apply();
        return dot;
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
