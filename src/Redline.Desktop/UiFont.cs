/*
 * Settles on one font when constructed: the constructor walks a fixed list of system font paths,
 * rasterises the first that can be read and loaded, and otherwise takes raylib's default font.
 * Codepoints decides which characters get glyphs. Loading creates a texture, so raylib's window
 * must be open before construction and still open at Dispose.
 */
using System;
using System.Collections.Generic;
using System.IO;
using Raylib_cs;
using RlFont = Raylib_cs.Font;

namespace Redline.Desktop;

/// <summary>The UI's font: a TrueType font from the system where there is one, raylib's own otherwise.</summary>
public sealed class UiFont : IDisposable
{
    /// <summary>Glyphs are rasterised at this size and scaled; large enough for 1080p headlines.</summary>
    public const int atlasPixels = 64;

    /// <summary>
    /// Tried from top to bottom and the first that loads wins, so the order is the order of
    /// preference.
    /// </summary>
    static readonly string[] candidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSansBold.ttf",
        "/usr/share/fonts/opentype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        @"C:\Windows\Fonts\arialbd.ttf",
        @"C:\Windows\Fonts\segoeuib.ttf",
    };

    // Latin-1 plus the symbols the game's screens use.
    const string symbols = "€•…–—‘’“”←→↑↓✓✗★☆°×÷♪▶■□●○";

    public readonly RlFont font;
    public readonly string source;
    readonly bool owned;

    public UiFont()
    {
        foreach (var path in candidates)
        {
            if (!File.Exists(path)) continue;
            byte[] bytes;
            // A font that exists but cannot be read only moves the search on to the next path.
            try { bytes = File.ReadAllBytes(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
            var codepoints = Codepoints();
            var loaded = Raylib.LoadFontFromMemory(".ttf", bytes, atlasPixels, codepoints, codepoints.Length);
            if (loaded.GlyphCount > 0 && loaded.Texture.Id != 0)
            {
                // Text is drawn at many sizes from one atlas, so the glyphs need smoothing when
                // scaled.
                Raylib.SetTextureFilter(loaded.Texture, TextureFilter.Bilinear);
                font = loaded;
                source = path;
                // Marks the font as ours to unload; the default font belongs to raylib.
                owned = true;
                return;
            }
        }
        font = Raylib.GetFontDefault();
        source = "raylib's built-in font";
    }

    public static int[] Codepoints()
    {
        // Printable ASCII gives 95 entries and the upper half of Latin-1 gives 96; the control
        // codes from 127 to 159 are left out. The symbols ° × ÷ are already in Latin-1, hence the
        // duplicate check.
        var list = new List<int>(256);
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 256; c++) list.Add(c);
        foreach (var rune in symbols.EnumerateRunes())
            if (!list.Contains(rune.Value)) list.Add(rune.Value);
        return list.ToArray();
    }

    public void Dispose()
    {
        if (owned) Raylib.UnloadFont(font);
    }
}
