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

    /// <summary>
    /// A road's own surface, one texture across the whole width and 8 m along: asphalt in the road's colour
    /// with the edge lines (0.3 to 0.5 m in from each side) and a centre dash (3 m of every 8) painted in.
    /// Painted into the mipmapped texture rather than laid as thin strips, far lines blend into the road
    /// instead of flickering between pixels.
    /// </summary>
    public static byte[] Road(int size, int seed, System.Numerics.Vector4 road, System.Numerics.Vector4 line, float widthMetres)
    {
        var pixels = Asphalt(size, seed);
        var metresPerPixel = widthMetres / size;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var i = (y * size + x) * 4;
            var fromEdge = MathF.Min(x + 0.5f, size - x - 0.5f) * metresPerPixel;
            var fromMiddle = MathF.Abs(x + 0.5f - size * 0.5f) * metresPerPixel;
            var along = (y + 0.5f) / size * 8f;
            var painted = (fromEdge >= 0.3f && fromEdge <= 0.5f) || (fromMiddle <= 0.075f && along < 3f);
            var grain = pixels[i] / 96f;
            var c = painted ? line * (0.86f + 0.14f * grain) : road * grain;
            Put(pixels, i, ToByte(c.X), ToByte(c.Y), ToByte(c.Z));
        }
        return pixels;
    }

    /// <summary>
    /// Sixteen by sixteen windows in their frames. Lit (for the night): a dark frame round windows of which
    /// about half glow warm, some cooler, the rest dark glass. By day: a white frame (the wall's colour shows
    /// through it) round blue-grey glass with a lighter sky reflection at the top.
    /// </summary>
    public static byte[] Windows(int size, int seed, bool lit)
    {
        var pixels = new byte[size * size * 4];
        var rng = new System.Random(seed);
        var cell = size / 16;
        var glow = new (byte r, byte g, byte b)[256];
        for (var i = 0; i < glow.Length; i++)
        {
            var roll = rng.NextDouble();
            var v = 0.8 + rng.NextDouble() * 0.2;
            glow[i] = !lit ? ((byte)(96 * v), (byte)(112 * v), (byte)(130 * v))
                : roll < 0.42 ? ((byte)(255 * v), (byte)(200 * v), (byte)(130 * v))
                : roll < 0.55 ? ((byte)(200 * v), (byte)(225 * v), (byte)(255 * v))
                : ((byte)(22 * v), (byte)(27 * v), (byte)(38 * v));
        }
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var cx = x % cell;
            var cy = y % cell;
            // Each bay: a frame 3 px wide at the sides, a deeper sill below the glass.
            var glass = cx >= 3 && cx < cell - 3 && cy >= 3 && cy < cell - 5;
            var i = (y * size + x) * 4;
            if (!glass)
            {
                if (lit) Put(pixels, i, 18, 19, 24);
                else Put(pixels, i, 255, 255, 255);
                continue;
            }
            var c = glow[(y / cell) * 16 + x / cell];
            // By day the upper glass mirrors the sky.
            var sky = !lit && cy < cell / 2 ? 1.35f : 1f;
            Put(pixels, i, ToByte(c.r / 255f * sky), ToByte(c.g / 255f * sky), ToByte(c.b / 255f * sky));
        }
        return pixels;
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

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
