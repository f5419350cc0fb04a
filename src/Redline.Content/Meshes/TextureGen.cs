using System;

namespace Redline.Content;

/// <summary>Small generated pictures as RGBA bytes, first row at the top; the same seed gives the same picture.</summary>
public static class TextureGen
{
    public static byte[] Checker(int size, int cells, (byte r, byte g, byte b) a, (byte r, byte g, byte b) b)
    {
        var pixels = new byte[size * size * 4];
        var cell = Math.Max(1, size / Math.Max(cells, 1));
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var c = ((x / cell) + (y / cell)) % 2 == 0 ? a : b;
            Put(pixels, (y * size + x) * 4, c.r, c.g, c.b);
        }
        return pixels;
    }

    /// <summary>Tileable value noise, grey between <paramref name="low"/> and <paramref name="high"/>.</summary>
    public static byte[] Noise(int size, int seed, int cells, byte low, byte high)
    {
        var pixels = new byte[size * size * 4];
        var rng = new System.Random(seed);
        var grid = new float[cells * cells];
        for (var i = 0; i < grid.Length; i++) grid[i] = (float)rng.NextDouble();
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var v = Sample(grid, cells, (float)x / size * cells, (float)y / size * cells);
            var g = (byte)(low + (high - low) * v);
            Put(pixels, (y * size + x) * 4, g, g, g);
        }
        return pixels;
    }

    /// <summary>Road surface: two octaves of noise with light and dark stones.</summary>
    public static byte[] Asphalt(int size, int seed)
    {
        var pixels = new byte[size * size * 4];
        var rng = new System.Random(seed);
        var coarse = new float[8 * 8];
        var fine = new float[32 * 32];
        for (var i = 0; i < coarse.Length; i++) coarse[i] = (float)rng.NextDouble();
        for (var i = 0; i < fine.Length; i++) fine[i] = (float)rng.NextDouble();
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var u = (float)x / size;
            var v = (float)y / size;
            var n = 0.6f * Sample(coarse, 8, u * 8, v * 8) + 0.4f * Sample(fine, 32, u * 32, v * 32);
            var grey = 62f + 34f * n;
            var stone = rng.NextDouble();
            if (stone < 0.04) grey += 38f;
            else if (stone < 0.08) grey -= 22f;
            var g = (byte)Math.Clamp((int)grey, 0, 255);
            Put(pixels, (y * size + x) * 4, g, g, (byte)Math.Min(255, g + 3));
        }
        return pixels;
    }

    static float Sample(float[] grid, int cells, float x, float y)
    {
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = x - x0;
        var fy = y - y0;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        float G(int i, int j) => grid[((j % cells + cells) % cells) * cells + (i % cells + cells) % cells];
        var top = G(x0, y0) + (G(x0 + 1, y0) - G(x0, y0)) * fx;
        var bottom = G(x0, y0 + 1) + (G(x0 + 1, y0 + 1) - G(x0, y0 + 1)) * fx;
        return top + (bottom - top) * fy;
    }

    static void Put(byte[] p, int i, byte r, byte g, byte b)
    {
        p[i] = r;
        p[i + 1] = g;
        p[i + 2] = b;
        p[i + 3] = 255;
    }
}
