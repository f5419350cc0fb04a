using System;

namespace Redline.Content.Meshes;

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
    /// A road's own surface, one texture across the whole width and 16 m along: asphalt in the road's colour,
    /// darker and smoother where tyres wear two lanes, patched here and there, with fine cracks and a pale dust
    /// along both edges, and the edge lines (0.3 to 0.5 m in from each side) and a centre dash (3 m of every 8)
    /// painted in. Painted into the mipmapped texture rather than laid as thin strips, far lines blend into the
    /// road instead of flickering between pixels.
    /// </summary>
    public static byte[] Road(int width, int length, int seed, System.Numerics.Vector4 road, System.Numerics.Vector4 line, float widthMetres)
    {
        const float lengthMetres = 16f;
        var grain = Asphalt(width, seed);
        var pixels = new byte[width * length * 4];
        var rng = new System.Random(seed + 1);
        var metresPerPixel = widthMetres / width;
        var alongPerPixel = lengthMetres / length;
        // Patches: a few rectangles of newer, darker asphalt.
        var patches = new (float x0, float x1, float y0, float y1, float tone)[3];
        for (var k = 0; k < patches.Length; k++)
        {
            var x0 = (float)rng.NextDouble() * (widthMetres - 3f) + 0.6f;
            var y0 = (float)rng.NextDouble() * (lengthMetres - 4f);
            patches[k] = (x0, x0 + 1f + (float)rng.NextDouble() * 2f, y0, y0 + 1.5f + (float)rng.NextDouble() * 2.5f, 0.82f + (float)rng.NextDouble() * 0.1f);
        }
        var crack = new bool[width * length];
        for (var k = 0; k < 5; k++)
        {
            // A crack wanders along for a metre or two.
            float cx = rng.Next(width), cy = rng.Next(length);
            var heading = (float)(rng.NextDouble() * Math.PI * 2);
            for (var step = 0; step < 90; step++)
            {
                heading += ((float)rng.NextDouble() - 0.5f) * 0.9f;
                cx += MathF.Cos(heading);
                cy += MathF.Sin(heading);
                var px = ((int)cx % width + width) % width;
                var py = ((int)cy % length + length) % length;
                crack[py * width + px] = true;
            }
        }
        for (var y = 0; y < length; y++)
        for (var x = 0; x < width; x++)
        {
            var i = (y * width + x) * 4;
            var across = (x + 0.5f) * metresPerPixel;
            var along = (y + 0.5f) * alongPerPixel;
            var fromEdge = MathF.Min(across, widthMetres - across);
            var fromMiddle = MathF.Abs(across - widthMetres * 0.5f);
            var painted = (fromEdge >= 0.3f && fromEdge <= 0.5f) || (fromMiddle <= 0.075f && along % 8f < 3f);
            var g = grain[((y % width) * width + x) * 4] / 96f;
            // Wear: the wheels of each lane run about 0.8 m either side of its middle.
            var lane = widthMetres * 0.25f;
            var wheel = MathF.Min(MathF.Abs(fromMiddle - lane - 0.8f), MathF.Abs(fromMiddle - lane + 0.8f));
            var worn = MathF.Max(0f, 1f - wheel / 0.45f);
            g = g * (1f - worn * 0.35f) + worn * 0.35f * 0.88f;
            foreach (var p in patches)
                if (across >= p.x0 && across <= p.x1 && along >= p.y0 && along <= p.y1) g *= p.tone;
            if (crack[y * width + x]) g *= 0.78f;
            var c = road * g;
            // Dust blown onto the road's edges.
            var dust = MathF.Max(0f, 1f - fromEdge / 0.9f);
            c = System.Numerics.Vector4.Lerp(c, new System.Numerics.Vector4(0.62f, 0.58f, 0.52f, 1f) * (0.85f + 0.3f * g), dust * 0.45f);
            if (painted) c = line * (0.86f + 0.14f * g) * (1f - worn * 0.15f);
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
