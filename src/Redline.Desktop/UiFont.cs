using System;
using System.Collections.Generic;
using System.IO;
using Raylib_cs;
using RlFont = Raylib_cs.Font;

namespace Redline.Desktop;

/// <summary>The UI's font: Inter Bold, carried inside the game, so every system draws the same UI.</summary>
public sealed class UiFont : IDisposable
{
    /// <summary>Glyphs are rasterised at this size and scaled; large enough for 1080p headlines.</summary>
    public const int atlasPixels = 64;

    public const string resourceName = "Redline.Desktop.Fonts.Inter-Bold.otf";

    // Latin-1 plus the symbols the game's screens use.
    const string symbols = "€•…–—−‘’“”←→↑↓✓✗★☆°×÷▶■□●○";

    public readonly RlFont font;
    public readonly string source;
    readonly bool owned;
    readonly HashSet<int> drawable = new();

    public UiFont()
    {
        var bytes = FontBytes();
        var codepoints = Codepoints();
        var loaded = Raylib.LoadFontFromMemory(".otf", bytes, atlasPixels, codepoints, codepoints.Length);
        if (loaded.GlyphCount > 0 && loaded.Texture.Id != 0)
        {
            Raylib.SetTextureFilter(loaded.Texture, TextureFilter.Bilinear);
            font = loaded;
            source = "Inter Bold";
            owned = true;
            Drawable(loaded, drawable);
            return;
        }
        font = Raylib.GetFontDefault();
        source = "raylib's built-in font (Inter could not be loaded)";
        Drawable(font, drawable);
    }

    /// <summary>The first character of the text that the font has no glyph for (raylib would draw "?"), or null.</summary>
    public int? Missing(string text)
    {
        foreach (var rune in text.EnumerateRunes())
            if (!System.Text.Rune.IsWhiteSpace(rune) && !drawable.Contains(rune.Value)) return rune.Value;
        return null;
    }

    static unsafe void Drawable(RlFont font, HashSet<int> into)
    {
        // A codepoint asked for but missing from the face gets an empty glyph.
        for (var i = 0; i < font.GlyphCount; i++)
            if (font.Recs[i].Width > 0 && font.Recs[i].Height > 0) into.Add(font.Glyphs[i].Value);
    }

    /// <summary>The font file as the game carries it.</summary>
    public static byte[] FontBytes()
    {
        using var stream = typeof(UiFont).Assembly.GetManifestResourceStream(resourceName)
            ?? throw new InvalidOperationException($"the game carries no {resourceName}");
        using var copy = new MemoryStream((int)stream.Length);
        stream.CopyTo(copy);
        return copy.ToArray();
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
