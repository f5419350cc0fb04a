using System;
using Redline.Engine;

namespace Redline.Content.Cars;

/// <summary>
/// Every car on a grid wears its own paint, never the player's: a rival keeps its model's own colour while no
/// car before it on the grid (the player first) wears one like it, and otherwise takes the next free colour of
/// the rivals' palette.
/// </summary>
public static class RivalPaints
{
    /// <summary>Colours a rival may be given, far enough apart to tell at a glance.</summary>
    public static readonly Color[] palette =
    {
        Color.FromHex("#c8102e"), // red
        Color.FromHex("#1d4ed8"), // blue
        Color.FromHex("#f2f2f2"), // white
        Color.FromHex("#16a34a"), // green
        Color.FromHex("#ff6a00"), // orange
        Color.FromHex("#7c3aed"), // purple
        Color.FromHex("#0e9fa6"), // teal
        Color.FromHex("#ec4899"), // pink
        Color.FromHex("#1a1a1c"), // black
        Color.FromHex("#f5c400"), // yellow
        Color.FromHex("#8a5a2b"), // brown
        Color.FromHex("#9ca3af"), // silver
    };

    /// <summary>Two paints closer than this (in RGB) read as the same car colour from the chase camera.</summary>
    public const float minimumDistance = 0.3f;

    public static float Distance(Color a, Color b)
    {
        float dr = a.r - b.r, dg = a.g - b.g, db = a.b - b.b;
        return MathF.Sqrt(dr * dr + dg * dg + db * db);
    }

    /// <summary>The paints of the rivals whose models wear <paramref name="own"/>, beside a player in <paramref name="player"/>.</summary>
    public static Color[] Choose(Color player, Color[] own)
    {
        var taken = new Color[own.Length + 1];
        taken[0] = player;
        var chosen = new Color[own.Length];
        for (var i = 0; i < own.Length; i++)
        {
            var paint = own[i];
            if (!Free(paint, taken, i + 1))
            {
                // The palette holds more colours than the grid has rivals, so one is always free.
                foreach (var candidate in palette)
                {
                    if (!Free(candidate, taken, i + 1)) continue;
                    paint = candidate;
                    break;
                }
            }
            chosen[i] = paint;
            taken[i + 1] = paint;
        }
        return chosen;
    }

    static bool Free(Color paint, Color[] taken, int count)
    {
        for (var k = 0; k < count; k++)
            if (Distance(paint, taken[k]) < minimumDistance) return false;
        return true;
    }

    /// <summary>The player's paint: the car's own colour, or the garage paint its profile has on.</summary>
    public static Color PlayerPaint(CarData car, int paintLevel)
        => paintLevel > 0 && paintLevel <= CarUpgradeParts.paints.Length ? CarUpgradeParts.paints[paintLevel - 1] : car.colour;

    /// <summary>Puts <paramref name="paint"/> on a car's body, on a material of its own.</summary>
    public static void Apply(GameObject car, Color paint)
    {
        var body = car.transform.Find("body")?.GetComponent<MeshRenderer>();
        if (body?.sharedMaterial is not { } stock) return;
        body.sharedMaterial = new Material(stock) { name = stock.name + " (rival)", color = paint };
    }
}
