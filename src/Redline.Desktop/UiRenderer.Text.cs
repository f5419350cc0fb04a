/*
 * Turns a UI text into positioned, zero-terminated UTF-8 lines that raylib can draw, and remembers
 * the result between frames. LayoutFor serves the drawing path: it hands back the remembered
 * layout while Matches holds, else has Build wrap, shrink and align the text anew. MeasureInk goes
 * through the same Build but leaves the remembered layouts alone. Each use stamps a layout with
 * the renderer's frame counter, and SweepLayouts reads that stamp to decide what to drop.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Redline.Desktop;

/// <summary>
/// Laying out texts: lines wrapped at the rectangle's width, a best-fit size shrunk until the text fits, each line
/// placed by the alignment; a text's layout is kept until the text, its rectangle or the scale changes.
/// </summary>
public sealed partial class UiRenderer
{
    /// <summary>
    /// Keyed by object identity, so two texts with equal content keep separate layouts.
    /// </summary>
    readonly Dictionary<Text, TextLayout> layouts = new(ReferenceEqualityComparer.Instance);
    readonly List<Text> staleLayouts = new();

    TextLayout LayoutFor(Text text, Rect rect, float scale)
    {
        if (layouts.TryGetValue(text, out var cached) && cached.Matches(text, rect, scale))
        {
            // Without this stamp a text drawn from the cache in every frame would still be swept
            // as unused.
            cached.lastFrame = frame;
            return cached;
        }
        var layout = Build(text, rect, scale);
        layout.lastFrame = frame;
        layouts[text] = layout;
        return layout;
    }

    unsafe Vector2 Measure(string s, float size, float spacing)
    {
        var bytes = Utf8(s);
        fixed (byte* p = bytes) return Raylib.MeasureTextEx(font.font, (sbyte*)p, size, spacing);
    }

    static byte[] Utf8(string s)
    {
        // The extra last byte stays zero, because raylib reads the text up to a terminator: "é"
        // takes 2 bytes and gets an array of 3.
        var bytes = new byte[Encoding.UTF8.GetByteCount(s) + 1];
        Encoding.UTF8.GetBytes(s, 0, s.Length, bytes, 0);
        return bytes;
    }

    TextLayout Build(Text text, Rect rect, float scale)
    {
        var size = Math.Max(1f, text.fontSize * scale);
        List<string> lines;
        while (true)
        {
            // Wrapping is redone at each size, since smaller glyphs let more words onto a line and
            // so change the line count.
            lines = Wrap(text.text, text.wrap ? rect.width : float.PositiveInfinity, size);
            // At the minimum size the text is accepted even if it still overflows.
            if (!text.resizeTextForBestFit || size <= text.resizeTextMinSize * scale) break;
            var tall = lines.Count * size * text.lineSpacing > rect.height + 0.5f;
            var wide = false;
            foreach (var l in lines) wide |= Measure(l, size, Spacing(size)).X > rect.width + 0.5f;
            if (!tall && !wide) break;
            // Shrinks by 8% but at least one pixel: 40 goes to 36.8, while 10 goes to 9. Clamping
            // to the minimum lets the check above end the loop.
            size = Math.Max(text.resizeTextMinSize * scale, size - Math.Max(1f, size * 0.08f));
        }
        var spacing = Spacing(size);
        var lineHeight = size * text.lineSpacing;
        // The last line counts only its glyph height: three lines of size 20 with spacing 1.2 take
        // 2 * 24 + 20 = 68 pixels.
        var blockHeight = lineHeight * (lines.Count - 1) + size;
        var column = (int)text.alignment % 3; // 0 left, 1 centre, 2 right
        var row = (int)text.alignment / 3; // 0 upper, 1 middle, 2 lower
        // The offset turns negative when the block is taller than the rectangle: middle text then
        // spills over both edges, lower text over the top.
        var top = row switch { 0 => 0f, 1 => (rect.height - blockHeight) * 0.5f, _ => rect.height - blockHeight };
        // Stores the requested font size beside the fitted one, as Matches must compare what was
        // asked for, not what best fit made of it.
        var layout = new TextLayout(text.text, text.fontSize, text.alignment, text.wrap, text.resizeTextForBestFit, text.lineSpacing, rect.width, rect.height, scale, size, spacing);
        for (var i = 0; i < lines.Count; i++)
        {
            var width = Measure(lines[i], size, spacing).X;
            var x = column switch { 0 => 0f, 1 => (rect.width - width) * 0.5f, _ => rect.width - width };
            layout.lines.Add(new TextLine(Utf8(lines[i]), x, top + i * lineHeight));
            layout.inkWidth = MathF.Max(layout.inkWidth, width);
        }
        layout.inkHeight = blockHeight;
        return layout;
    }

    /// <summary>
    /// One pixel at the atlas size, in proportion elsewhere: size 32 gets 0.5.
    /// </summary>
    static float Spacing(float size) => size / UiFont.atlasPixels;

    /// <summary>The size in pixels of a text's ink laid out in <paramref name="rect"/> as it is drawn (wrapping and best fit included).</summary>
    public Vector2 MeasureInk(Text text, Rect rect)
    {
        var layout = Build(text, rect, text.canvas?.scaleFactor ?? 1f);
        return new Vector2(layout.inkWidth, layout.inkHeight);
    }

    List<string> Wrap(string s, float width, float size)
    {
        var result = new List<string>();
        foreach (var paragraph in s.Replace("\r", "").Split('\n'))
        {
            // An empty paragraph still adds a line, so blank lines keep their height.
            if (float.IsInfinity(width) || paragraph.Length == 0)
            {
                result.Add(paragraph);
                continue;
            }
            var words = paragraph.Split(' ');
            var line = new StringBuilder();
            foreach (var word in words)
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                // A line breaks only before a word, and only if it already holds something; a
                // single word wider than the rectangle stays whole and sticks out.
                if (line.Length > 0 && Measure(candidate, size, Spacing(size)).X > width)
                {
                    result.Add(line.ToString());
                    line.Clear().Append(word);
                }
                else
                {
                    line.Clear().Append(candidate);
                }
            }
            result.Add(line.ToString());
        }
        return result;
    }

    void SweepLayouts()
    {
        staleLayouts.Clear();
        foreach (var (text, layout) in layouts)
            if (frame - layout.lastFrame > 600 || text.isDestroyed) staleLayouts.Add(text);
        foreach (var text in staleLayouts) layouts.Remove(text);
    }

    /// <summary>
    /// Positions are relative to the rectangle's top left corner; the bytes include the terminating
    /// zero.
    /// </summary>
    readonly record struct TextLine(byte[] utf8, float x, float y);

    sealed class TextLayout
    {
        readonly string source;
        readonly int fontSize;
        readonly TextAnchor alignment;
        readonly bool wrap, bestFit;
        readonly float lineSpacing, width, height, scale;
        public readonly float size, spacing;
        public readonly List<TextLine> lines = new(2);
        public int lastFrame;
        public float inkWidth, inkHeight;

        public TextLayout(string source, int fontSize, TextAnchor alignment, bool wrap, bool bestFit, float lineSpacing, float width, float height, float scale, float size, float spacing)
        {
            this.source = source;
            this.fontSize = fontSize;
            this.alignment = alignment;
            this.wrap = wrap;
            this.bestFit = bestFit;
            this.lineSpacing = lineSpacing;
            this.width = width;
            this.height = height;
            this.scale = scale;
            this.size = size;
            this.spacing = spacing;
        }

        /// <summary>
        /// Compares the rectangle's size but not its position, so a text that only moves keeps its
        /// layout.
        /// </summary>
        public bool Matches(Text t, Rect r, float s)
            => string.Equals(source, t.text, StringComparison.Ordinal) && fontSize == t.fontSize && alignment == t.alignment && wrap == t.wrap
               && bestFit == t.resizeTextForBestFit && lineSpacing == t.lineSpacing && width == r.width && height == r.height && scale == s;
    }
}
