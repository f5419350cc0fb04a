/*
 * Paints the UI once per frame through Draw, which walks the collected graphics in order and then
 * adds the focus frame, the notices and the frame counter, so that these lie on top. Images go
 * through the shared texture cache, texts through the layouts kept in the other half of this
 * class. The frame counter advances at the start of Draw, because layouts are stamped with it and
 * swept by it. The notices and the frame rate keep their text as ready UTF-8 bytes, which saves
 * encoding them again in each frame.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Raylib_cs;
using Redline.Engine;
using Color = Redline.Engine.Rendering.Color;
using Image = Redline.Engine.UI.Image;
using Rectangle = Raylib_cs.Rectangle;
using RlColor = Raylib_cs.Color;

namespace Redline.Desktop;

/// <summary>
/// Draws every enabled canvas on top of the scene, in the engine's draw order, at the canvas scale:
/// images as textured or flat rectangles (with fills), texts laid out in their rectangles with the UI
/// font, and outline effects behind their graphic.
/// </summary>
public sealed partial class UiRenderer : IDisposable
{
    /// <summary>
    /// The font and the texture cache are handed in and are not released by Dispose.
    /// </summary>
    readonly UiFont font;
    readonly TextureCache textures;
    /// <summary>
    /// Reused from frame to frame to avoid a new list each time.
    /// </summary>
    readonly List<Graphic> graphics = new(256);
    int frame;

    public UiRenderer(UiFont font, TextureCache textures)
    {
        this.font = font;
        this.textures = textures;
    }

    public void Draw(EngineHost host)
    {
        frame++;
        host.ui.CollectGraphics(graphics);
        // List order is paint order: a later graphic covers an earlier one. A graphic that is
        // neither a text nor an image draws nothing here.
        for (var i = 0; i < graphics.Count; i++)
        {
            var g = graphics[i];
            var canvas = g.canvas;
            var scale = canvas?.scaleFactor ?? 1f;
            if (g is Text text) DrawText(text, scale);
            else if (g is Image image) DrawImage(image, scale);
        }
        var ui = host.ui;
        if (ui.focusVisible && ui.selected is { } focused) DrawFocus(focused);
        // The save notice and the frame counter belong to no canvas, so their scale comes from the
        // window, measured against 1920 by 1080.
        var screenScale = Canvas.ScaleFor(host.screenWidth, host.screenHeight, new Vector2(1920f, 1080f), 0.5f);
        var notice = ui.notice;
        if (notice.Length > 0) DrawNotice(ui, notice, host.screenWidth);
        if (ui.saveNotice.Length > 0) DrawSaveNotice(ui.saveNotice, host.screenWidth, host.screenHeight, screenScale);
        if (host.settings.showFrameCounter) DrawFrameCounter(host.screenWidth, screenScale);
        // Together with the 600-frame age limit, an unused layout lives 601 to 1200 frames: last
        // used in frame 599 it goes at 1200, last used in frame 600 it goes at 1800.
        if (frame % 600 == 0) SweepLayouts();
    }

    // White: amber frames mark chosen options (a tab, a quality, a control layout), the focus must read apart.
    static readonly RlColor focusColour = new(255, 255, 255, 255);
    static readonly RlColor noticeEdge = new(255, 199, 46, 255);
    static readonly RlColor noticePanel = new(10, 12, 20, 240);
    static readonly RlColor noticeInk = new(255, 255, 255, 255);

    /// <summary>An amber frame just outside the focused control.</summary>
    static void DrawFocus(Selectable control)
    {
        // A control without a target graphic is framed by the graphic on its own object; with
        // neither there is no rectangle to frame.
        var graphic = control.targetGraphic ?? control.gameObject.GetComponent<Graphic>();
        if (graphic is null) return;
        var scale = graphic.canvas?.scaleFactor ?? 1f;
        var r = graphic.GetScreenRect();
        // raylib draws the line inwards from the given rectangle, so at scale 1 a gap of 6 and a
        // thickness of 5 leave one clear pixel around the control. The minimum of 2 keeps the
        // frame visible at small scales.
        var gap = MathF.Max(2f, 6f * scale);
        var thick = MathF.Max(2f, 5f * scale);
        Raylib.DrawRectangleLinesEx(new Rectangle(r.x - gap, r.y - gap, r.width + 2 * gap, r.height + 2 * gap), thick, focusColour);
    }

    /// <summary>
    /// The string that noticeUtf8 was encoded from; the two must change together. The starting pair
    /// is an empty text and its lone terminator.
    /// </summary>
    string noticeShown = "";
    byte[] noticeUtf8 = { 0 };

    /// <summary>The notice in a dark strip where the screen wants it (the bottom centre by default), over everything.</summary>
    unsafe void DrawNotice(UIState ui, string notice, int width)
    {
        // Must come before the drawing below, as it also brings noticeUtf8 up to date with this
        // notice.
        var (size, spacing, extent) = NoticeText(ui, notice, width);
        var box = ui.NoticeBox(extent);
        var pad = ui.noticePadding;
        var rectangle = new Rectangle(box.x, box.y, box.width, box.height);
        Raylib.DrawRectangleRec(rectangle, noticePanel);
        Raylib.DrawRectangleLinesEx(rectangle, MathF.Max(1f, 3f * ui.noticeScale), noticeEdge);
        fixed (byte* p = noticeUtf8)
            Raylib.DrawTextEx(font.font, (sbyte*)p, new Vector2(MathF.Round(box.x + pad), MathF.Round(box.y + pad)), size, spacing, noticeInk);
    }

    /// <summary>The ink of a notice as it is drawn in a window <paramref name="width"/> pixels wide.</summary>
    public Vector2 MeasureNotice(UIState ui, string notice, int width) => NoticeText(ui, notice, width).extent;

    /// <summary>
    /// Shared by measuring and drawing, so both get the same size and the box fits the ink.
    /// </summary>
    unsafe (float size, float spacing, Vector2 extent) NoticeText(UIState ui, string notice, int width)
    {
        // Comparing references is enough, because strings are immutable; an equal text in a new
        // string only costs one more encoding.
        if (!ReferenceEquals(notice, noticeShown))
        {
            noticeShown = notice;
            noticeUtf8 = Utf8(notice);
        }
        var size = ui.noticeFontPixels;
        var spacing = Spacing(size);
        Vector2 extent;
        fixed (byte* p = noticeUtf8) extent = Raylib.MeasureTextEx(font.font, (sbyte*)p, size, spacing);
        // Long addresses shrink to fit the window.
        var room = width * 0.94f;
        if (extent.X > room)
        {
            // Spacing is proportional to size, so the whole extent scales by one factor: in a
            // window 1000 wide the room is 940, and an extent of 1175 turns size 30 into 24. The
            // extent itself must be scaled last, since the factor is computed from it.
            size *= room / extent.X;
            spacing = Spacing(size);
            extent *= room / extent.X;
        }
        return (size, spacing, extent);
    }

    /// <summary>
    /// Kept apart from the other notice's pair: both can show in the same frame, and one shared
    /// pair would be encoded again at each switch.
    /// </summary>
    string saveNoticeShown = "";
    byte[] saveNoticeUtf8 = { 0 };
    static readonly RlColor saveNoticeEdge = new(235, 60, 50, 255);

    /// <summary>That the player's files cannot be saved: a red-edged strip at the foot of the screen, below the buttons.</summary>
    unsafe void DrawSaveNotice(string line, int width, int height, float scale)
    {
        if (!ReferenceEquals(line, saveNoticeShown))
        {
            saveNoticeShown = line;
            saveNoticeUtf8 = Utf8(line);
        }
        var size = MathF.Max(11f, 22f * scale);
        var spacing = Spacing(size);
        Vector2 extent;
        fixed (byte* p = saveNoticeUtf8) extent = Raylib.MeasureTextEx(font.font, (sbyte*)p, size, spacing);
        var room = width * 0.9f;
        if (extent.X > room)
        {
            size *= room / extent.X;
            spacing = Spacing(size);
            extent *= room / extent.X;
        }
        var pad = 8f * scale;
        // Centred, with its lower edge 4 scaled pixels above the window's: at scale 1 and height
        // 1080, ink 22 high gives a box from 1038 to 1076.
        var box = new Rectangle(MathF.Round((width - extent.X) * 0.5f - pad), MathF.Round(height - extent.Y - 2 * pad - 4f * scale), extent.X + 2 * pad, extent.Y + 2 * pad);
        Raylib.DrawRectangleRec(box, noticePanel);
        Raylib.DrawRectangleLinesEx(box, MathF.Max(1f, 3f * scale), saveNoticeEdge);
        fixed (byte* p = saveNoticeUtf8)
            Raylib.DrawTextEx(font.font, (sbyte*)p, new Vector2(MathF.Round(box.X + pad), MathF.Round(box.Y + pad)), size, spacing, noticeInk);
    }

    /// <summary>
    /// Encoded once for 0 to 999, so the counter allocates no strings while it measures the frame
    /// rate.
    /// </summary>
    static readonly byte[][] fpsTexts = BuildFpsTexts();

    static byte[][] BuildFpsTexts()
    {
        var texts = new byte[1000][];
        for (var i = 0; i < texts.Length; i++) texts[i] = Utf8(i.ToString(System.Globalization.CultureInfo.InvariantCulture) + " FPS");
        return texts;
    }

    /// <summary>Frames per second, small, at the top centre (clear of the race readouts in the corners).</summary>
    // The frames drawn over the last half second: the desktop ends its frames itself, so raylib's own count stays 0.
    readonly System.Diagnostics.Stopwatch fpsClock = System.Diagnostics.Stopwatch.StartNew();
    int fpsFrames, fps;

    unsafe void DrawFrameCounter(int width, float scale)
    {
        fpsFrames++;
        var seconds = fpsClock.Elapsed.TotalSeconds;
        // The shown value changes at most twice a second, which keeps it readable; until the first
        // half second has passed it is 0.
        if (seconds >= 0.5)
        {
            // Divides by the time really elapsed, which is usually a little over the half second:
            // 31 frames in 0.517 seconds give 60.
            fps = (int)Math.Round(fpsFrames / seconds);
            fpsFrames = 0;
            fpsClock.Restart();
        }
        // Rates of 1000 and more show as 999, the last prepared text.
        var text = fpsTexts[Math.Clamp(fps, 0, fpsTexts.Length - 1)];
        var size = MathF.Max(12f, 28f * scale);
        var spacing = Spacing(size);
        Vector2 extent;
        fixed (byte* p = text) extent = Raylib.MeasureTextEx(font.font, (sbyte*)p, size, spacing);
        var at = new Vector2(MathF.Round((width - extent.X) * 0.5f), MathF.Round(8f * scale));
        Raylib.DrawRectangleRec(new Rectangle(at.X - 8f * scale, at.Y - 4f * scale, extent.X + 16f * scale, extent.Y + 8f * scale), noticePanel);
        fixed (byte* p = text) Raylib.DrawTextEx(font.font, (sbyte*)p, at, size, spacing, noticeInk);
    }

    static RlColor ToRl(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    static Rectangle ToRl(Rect r) => new(r.x, r.y, r.width, r.height);

    void DrawImage(Image image, float scale)
    {
        var colour = image.GetDrawColor();
        var rect = image.GetDrawRect();
        if (image.outline is { } outline)
        {
            var d = outline.effectDistance * scale;
            // The outline is a solid rectangle beneath the image, grown on all sides. Absolute
            // values are needed because a negative distance would shrink it.
            var grown = new Rect(rect.x - MathF.Abs(d.X), rect.y - MathF.Abs(d.Y), rect.width + 2 * MathF.Abs(d.X), rect.height + 2 * MathF.Abs(d.Y));
            var effect = outline.effectColor;
            if (outline.useGraphicAlpha) effect.a *= colour.a;
            Raylib.DrawRectangleRec(ToRl(grown), ToRl(effect));
        }
        // Tested after the outline, so an outline that ignores the graphic's alpha still shows
        // around a fully transparent image.
        if (colour.a <= 0f) return;
        var sprite = image.sprite;
        var source = sprite?.rect ?? default;
        var dest = rect;
        // Destination and source are cut by the same fraction, so a partly filled sprite is
        // cropped rather than squeezed.
        if (image.type == ImageType.Filled)
        {
            var fill = Mathf.Clamp01(image.fillAmount);
            if (fill <= 0f) return;
            switch (image.fillMethod)
            {
                case FillMethod.Horizontal:
                    // Keeps the left part: 200 pixels at a fill of 0.25 become 50.
                    dest.width *= fill;
                    source.width *= fill;
                    break;
                case FillMethod.Vertical:
                    // Fills from the bottom up.
                    var cut = dest.height * (1f - fill);
                    // At a height of 100 and a fill of 0.25 the cut is 75: the top moves down by
                    // 75 and 25 pixels remain, so the lower edge stays put.
                    dest.y += cut;
                    dest.height -= cut;
                    source.y += source.height * (1f - fill);
                    source.height *= fill;
                    break;
                case FillMethod.Radial360:
                    // The circle fits the shorter side and is drawn in flat colour, without the
                    // sprite. A fill of 0.25 runs from -90 to 0 degrees, from the top to the
                    // right.
                    var radius = MathF.Min(dest.width, dest.height) * 0.5f;
                    // raylib's angles run clockwise on screen from +x; the fill starts at the top.
                    Raylib.DrawCircleSector(dest.center, radius, -90f, -90f + 360f * fill, 48, ToRl(colour));
                    return;
            }
        }
        if (sprite is null)
        {
            Raylib.DrawRectangleRec(ToRl(dest), ToRl(colour));
            return;
        }
        // Uploads the texture on its first use or after its version changed, and marks it as used
        // in the cache.
        var texture = textures.Get(sprite.texture);
        Raylib.DrawTexturePro(texture, ToRl(source), ToRl(dest), Vector2.Zero, 0f, ToRl(colour));
    }

    unsafe void DrawText(Text text, float scale)
    {
        if (string.IsNullOrEmpty(text.text)) return;
        var colour = text.GetDrawColor();
        // Unlike an image, a fully transparent text loses its outline too.
        if (colour.a <= 0f) return;
        var rect = text.GetScreenRect();
        var layout = LayoutFor(text, rect, scale);
        // The copies cover each combination of signs, so the sign of the effect distance does not
        // matter. They share the text's layout and are drawn first, leaving the text itself on
        // top.
        if (text.outline is { } outline)
        {
            var d = outline.effectDistance * scale;
            var effect = outline.effectColor;
            if (outline.useGraphicAlpha) effect.a *= colour.a;
            var rl = ToRl(effect);
            // Four copies around the text, as the outline effect draws them.
            DrawLayout(layout, rect, new Vector2(d.X, -d.Y), rl);
            DrawLayout(layout, rect, new Vector2(-d.X, -d.Y), rl);
            DrawLayout(layout, rect, new Vector2(d.X, d.Y), rl);
            DrawLayout(layout, rect, new Vector2(-d.X, d.Y), rl);
        }
        DrawLayout(layout, rect, Vector2.Zero, ToRl(colour));
    }

    unsafe void DrawLayout(TextLayout layout, Rect rect, Vector2 offset, RlColor colour)
    {
        for (var i = 0; i < layout.lines.Count; i++)
        {
            var line = layout.lines[i];
            // Rounded to whole pixels after the offset is added, as glyphs placed between pixels
            // would be blurred by the font's bilinear filter.
            var position = new Vector2(MathF.Round(rect.x + line.x + offset.X), MathF.Round(rect.y + line.y + offset.Y));
            fixed (byte* p = line.utf8)
                Raylib.DrawTextEx(font.font, (sbyte*)p, position, layout.size, layout.spacing, colour);
        }
    }

    public void Dispose() => layouts.Clear();
}
