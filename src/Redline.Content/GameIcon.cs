using System;
using System.Numerics;
using Redline.Engine;

namespace Redline.Content;

/// <summary>
/// The game's icon: the first car of the catalogue, in its menu picture, on a rounded dark badge crossed by
/// the menus' red stripe. The window shows it, and the published builds carry it as a PNG.
/// </summary>
public static class GameIcon
{
    const int samplesPerSide = 4;
    static readonly Vector3 badgeTop = new(0.15f, 0.17f, 0.25f);
    static readonly Vector3 badgeBottom = new(0.03f, 0.03f, 0.05f);
    static readonly Vector3 stripe = new(0.78f, 0.1f, 0.08f);
    static readonly Vector3 stripeLine = new(1f, 0.78f, 0.18f);
    static readonly Vector3 rim = new(1f, 0.78f, 0.18f);

    /// <summary>A square icon of <paramref name="size"/> pixels, rows from the top.</summary>
    public static Texture Draw(int size)
    {
        if (size < 16) throw new ArgumentOutOfRangeException(nameof(size), "an icon needs at least 16 pixels");
        var icon = new Texture(size, size) { name = "icon" };
        var px = new Vector4[size * size];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
                px[y * size + x] = Badge(x, y, size);
        var cars = ContentData.Cars;
        if (cars.Length > 0) PlaceCar(px, size, MenuPictures.Car(cars[0]).texture);
        for (var i = 0; i < px.Length; i++)
        {
            var v = Vector4.Clamp(px[i], Vector4.Zero, Vector4.One);
            icon.pixels[i * 4] = (byte)(v.X * 255f + 0.5f);
            icon.pixels[i * 4 + 1] = (byte)(v.Y * 255f + 0.5f);
            icon.pixels[i * 4 + 2] = (byte)(v.Z * 255f + 0.5f);
            icon.pixels[i * 4 + 3] = (byte)(v.W * 255f + 0.5f);
        }
        icon.Apply();
        return icon;
    }

    // One pixel of the badge, supersampled: colour (straight alpha) and coverage.
    static Vector4 Badge(int x, int y, int size)
    {
        var colour = Vector3.Zero;
        var covered = 0;
        for (var sy = 0; sy < samplesPerSide; sy++)
            for (var sx = 0; sx < samplesPerSide; sx++)
            {
                // Sample point in badge units: 0..1 across the icon.
                var u = (x + (sx + 0.5f) / samplesPerSide) / size;
                var v = (y + (sy + 0.5f) / samplesPerSide) / size;
                var edge = RoundedSquareDistance(u, v, inset: 0.03f, radius: 0.22f);
                if (edge > 0f) continue;
                covered++;
                var c = Vector3.Lerp(badgeTop, badgeBottom, v);
                // The stripe runs low across the badge and rises to the right, as on the menus' backdrop.
                var stripeCentre = 0.80f - 0.24f * u;
                if (MathF.Abs(v - stripeCentre) < 0.055f) c = stripe;
                else if (MathF.Abs(v - (stripeCentre + 0.085f)) < 0.012f) c = stripeLine;
                if (edge > -0.028f) c = rim;
                colour += c;
            }
        if (covered == 0) return Vector4.Zero;
        return new Vector4(colour / covered, covered / (float)(samplesPerSide * samplesPerSide));
    }

    // Signed distance to a rounded square filling the unit square less an inset: negative inside.
    static float RoundedSquareDistance(float u, float v, float inset, float radius)
    {
        var half = 0.5f - inset - radius;
        var dx = MathF.Max(MathF.Abs(u - 0.5f) - half, 0f);
        var dy = MathF.Max(MathF.Abs(v - 0.5f) - half, 0f);
        var outside = MathF.Sqrt(dx * dx + dy * dy);
        var inside = MathF.Min(MathF.Max(MathF.Abs(u - 0.5f) - half, MathF.Abs(v - 0.5f) - half), 0f);
        return outside + inside - radius;
    }

    // Lays the car picture over the badge, box-filtered down to the icon's size.
    static void PlaceCar(Vector4[] px, int size, Texture car)
    {
        var width = size * 0.90f;
        var scale = car.width / width;
        var height = car.height / scale;
        var left = (size - width) * 0.5f;
        var top = size * 0.60f - height * 0.5f;
        for (var y = (int)MathF.Floor(top); y < (int)MathF.Ceiling(top + height); y++)
        {
            if (y < 0 || y >= size) continue;
            for (var x = (int)MathF.Floor(left); x < (int)MathF.Ceiling(left + width); x++)
            {
                if (x < 0 || x >= size) continue;
                var s = Average(car, (x - left) * scale, (y - top) * scale, scale);
                if (s.W <= 0f) continue;
                ref var d = ref px[y * size + x];
                // s holds premultiplied colour; d is straight alpha.
                var outA = s.W + d.W * (1f - s.W);
                var rgb = (new Vector3(s.X, s.Y, s.Z) + new Vector3(d.X, d.Y, d.Z) * d.W * (1f - s.W)) / outA;
                d = new Vector4(rgb, outA);
            }
        }
    }

    // Mean of the source pixels under a square of side `extent` at (sx, sy), colour premultiplied by alpha.
    static Vector4 Average(Texture t, float sx, float sy, float extent)
    {
        var x0 = Math.Max(0, (int)sx);
        var y0 = Math.Max(0, (int)sy);
        var x1 = Math.Min(t.width, (int)MathF.Ceiling(sx + extent));
        var y1 = Math.Min(t.height, (int)MathF.Ceiling(sy + extent));
        var sum = Vector4.Zero;
        var n = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                var i = (y * t.width + x) * 4;
                var a = t.pixels[i + 3] / 255f;
                sum += new Vector4(t.pixels[i] / 255f * a, t.pixels[i + 1] / 255f * a, t.pixels[i + 2] / 255f * a, a);
                n++;
            }
        return n == 0 ? Vector4.Zero : sum / n;
    }
}
