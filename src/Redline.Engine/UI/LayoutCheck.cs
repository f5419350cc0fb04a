using System;
using System.Collections.Generic;
using System.Globalization;

namespace Redline.Engine.UI;

/// <summary>
/// Checks what a player sees of the UI at the host's current screen size: every control and every text on the
/// top layer (what a modal panel leaves reachable) lies inside the window, no two of them overlap (a caption
/// inside its own button is fine), and every text's ink fits its box. Texts are measured by the caller, who has
/// the font.
/// </summary>
public static class LayoutCheck
{
    /// <summary>Measures a text laid out in its screen rectangle: the size of its ink in pixels.</summary>
    public delegate System.Numerics.Vector2 TextMeasure(Text text, Rect screenRect);

    /// <summary>Measures the notice strip's text as it is drawn at the host's size: the size of its ink in pixels.</summary>
    public delegate System.Numerics.Vector2 NoticeMeasure(string notice);

    sealed class Box
    {
        public required Graphic graphic;
        public required Rect rect;
        public required string kind;
    }

    /// <summary>One line per fault found; none when the screen is laid out well.</summary>
    /// <param name="measureNotice">when given, a notice on show is checked too: it must hide no text, control or small panel</param>
    public static List<string> Find(EngineHost host, TextMeasure measure, float tolerancePixels = 1f, NoticeMeasure? measureNotice = null)
    {
        var problems = new List<string>();
        var graphics = new List<Graphic>(256);
        host.ui.CollectGraphics(graphics);
        var w = host.screenWidth;
        var h = host.screenHeight;

        var first = TopLayer(graphics, w, h);

        var boxes = new List<Box>();
        for (var i = first; i < graphics.Count; i++)
        {
            var g = graphics[i];
            if (g is Text text)
            {
                if (string.IsNullOrWhiteSpace(text.text) || text.GetDrawColor().a <= 0.02f) continue;
                var r = text.GetScreenRect();
                var ink = measure(text, r);
                if (ink.X > r.width + tolerancePixels || ink.Y > r.height + tolerancePixels)
                    problems.Add($"{Name(g)}: the text \"{text.text}\" ({ink.X:0}×{ink.Y:0} px) does not fit its box ({r.width:0}×{r.height:0} px)");
                boxes.Add(new Box { graphic = g, rect = InkRect(text, r, ink), kind = "text" });
            }
            else
            {
                var s = g.gameObject.GetComponent<Selectable>();
                if (s is null || s is TouchButton || (s.targetGraphic is not null && s.targetGraphic != g)) continue;
                boxes.Add(new Box { graphic = g, rect = g.GetScreenRect(), kind = "control" });
            }
        }

        foreach (var b in boxes)
        {
            var r = b.rect;
            if (r.xMin < -tolerancePixels || r.yMin < -tolerancePixels || r.xMax > w + tolerancePixels || r.yMax > h + tolerancePixels)
                problems.Add($"{Name(b.graphic)} ({b.kind}) leaves the {w}×{h} window: {r}");
        }
        for (var i = 0; i < boxes.Count; i++)
            for (var j = i + 1; j < boxes.Count; j++)
            {
                var a = boxes[i];
                var b = boxes[j];
                if (Related(a.graphic, b.graphic)) continue;
                var dx = MathF.Min(a.rect.xMax, b.rect.xMax) - MathF.Max(a.rect.xMin, b.rect.xMin);
                var dy = MathF.Min(a.rect.yMax, b.rect.yMax) - MathF.Max(a.rect.yMin, b.rect.yMin);
                if (dx > tolerancePixels && dy > tolerancePixels)
                    problems.Add($"{Name(a.graphic)} ({a.kind}) and {Name(b.graphic)} ({b.kind}) overlap by {dx:0}×{dy:0} px at {w}×{h}");
            }
        // Behind a modal panel (a blocker over the whole window) the object on show is covered on purpose.
        if (first == 0)
            foreach (var shown in host.FindAll<KeepInView>(false))
                if (shown.isActiveAndEnabled && shown.ScreenRect() is { } seen)
                    CheckInView(host, graphics, first, boxes, shown, seen, problems, tolerancePixels);
        CheckReadouts(host, graphics, first, boxes, problems, tolerancePixels);
        if (measureNotice is not null && host.ui.notice is { Length: > 0 } notice)
            CheckNotice(host, graphics, first, boxes, host.ui.NoticeBox(measureNotice(notice)), notice, problems, tolerancePixels);
        return problems;
    }

    /// <summary>
    /// The index of the first graphic on the top layer: a raycast target over the whole window hides and
    /// blocks all drawn before it, so only what follows is seen.
    /// </summary>
    internal static int TopLayer(List<Graphic> graphics, int w, int h)
    {
        for (var i = graphics.Count - 1; i >= 0; i--)
        {
            var g = graphics[i];
            if (!g.raycastTarget || g.GetDrawColor().a < 0.5f) continue;
            var r = g.GetScreenRect();
            if (r.xMin <= 0.5f && r.yMin <= 0.5f && r.xMax >= w - 0.5f && r.yMax >= h - 0.5f) return i + 1;
        }
        return 0;
    }

    // A 3D object on show stays in view: no text, control or panel (short of a backdrop) lies over it.
    static void CheckInView(EngineHost host, List<Graphic> graphics, int first, List<Box> boxes, KeepInView shown, Rect seen, List<string> problems, float tolerance)
    {
        var w = host.screenWidth;
        var h = host.screenHeight;
        void Covers(Graphic g, Rect r, string kind)
        {
            var dx = MathF.Min(seen.xMax, r.xMax) - MathF.Max(seen.xMin, r.xMin);
            var dy = MathF.Min(seen.yMax, r.yMax) - MathF.Max(seen.yMin, r.yMin);
            if (dx > tolerance && dy > tolerance)
                problems.Add($"{Name(g)} ({kind}) covers {shown.gameObject.name} by {dx:0}×{dy:0} px at {w}×{h}");
        }
        foreach (var b in boxes) Covers(b.graphic, b.rect, b.kind);
        for (var i = first; i < graphics.Count; i++)
        {
            if (graphics[i] is not Image image || image.GetDrawColor().a <= 0.05f) continue;
            var r = image.GetScreenRect();
            if (r.width * r.height >= 0.25f * w * h) continue;
            Covers(image, r, "panel");
        }
    }

    // A readout stays readable: nothing from elsewhere (a text, a control, a touch pad, a panel short of a
    // backdrop) lies over it. Readouts behind a modal panel are covered on purpose.
    static void CheckReadouts(EngineHost host, List<Graphic> graphics, int first, List<Box> boxes, List<string> problems, float tolerance)
    {
        var w = host.screenWidth;
        var h = host.screenHeight;
        foreach (var readout in host.FindAll<Readout>(false))
        {
            if (!readout.isActiveAndEnabled || readout.GetComponent<RectTransform>() is not { } rect) continue;
            var own = readout.GetComponent<Graphic>();
            if (own is not null && graphics.IndexOf(own) is var at && at >= 0 && at < first) continue;
            var seen = rect.GetScreenRect();
            var root = readout.transform;
            void Covers(Graphic g, Rect r, string kind)
            {
                if (IsUnder(g.transform, root) || IsUnder(root, g.transform)) return;
                var dx = MathF.Min(seen.xMax, r.xMax) - MathF.Max(seen.xMin, r.xMin);
                var dy = MathF.Min(seen.yMax, r.yMax) - MathF.Max(seen.yMin, r.yMin);
                if (dx > tolerance && dy > tolerance)
                    problems.Add($"{Name(g)} ({kind}) lies over the readout {readout.gameObject.name} by {dx:0}×{dy:0} px at {w}×{h}");
            }
            foreach (var b in boxes) Covers(b.graphic, b.rect, b.kind);
            for (var i = first; i < graphics.Count; i++)
            {
                if (graphics[i] is not Image image || image.GetDrawColor().a <= 0.05f) continue;
                var r = image.GetScreenRect();
                if (r.width * r.height >= 0.25f * w * h) continue;
                Covers(image, r, image.gameObject.GetComponent<Selectable>() is not null ? "control" : "panel");
            }
        }
    }

    // The notice draws over everything: whatever it covers, the player cannot read. Panels as big as a quarter
    // of the window are backdrops the strip may stand on.
    static void CheckNotice(EngineHost host, List<Graphic> graphics, int first, List<Box> boxes, Rect box, string notice, List<string> problems, float tolerance)
    {
        var w = host.screenWidth;
        var h = host.screenHeight;
        if (box.xMin < -tolerance || box.yMin < -tolerance || box.xMax > w + tolerance || box.yMax > h + tolerance)
            problems.Add($"the notice \"{notice}\" leaves the {w}×{h} window: {box}");
        void Hides(Graphic g, Rect r, string kind)
        {
            var dx = MathF.Min(box.xMax, r.xMax) - MathF.Max(box.xMin, r.xMin);
            var dy = MathF.Min(box.yMax, r.yMax) - MathF.Max(box.yMin, r.yMin);
            if (dx > tolerance && dy > tolerance)
                problems.Add($"the notice \"{notice}\" hides {Name(g)} ({kind}) by {dx:0}×{dy:0} px at {w}×{h}");
        }
        foreach (var b in boxes) Hides(b.graphic, b.rect, b.kind);
        for (var i = first; i < graphics.Count; i++)
        {
            if (graphics[i] is not Image image || image.GetDrawColor().a <= 0.05f) continue;
            var r = image.GetScreenRect();
            if (r.width * r.height >= 0.25f * w * h) continue;
            Hides(image, r, "panel");
        }
    }

    /// <summary>Where the ink of a text lies in its rectangle, from its alignment.</summary>
    public static Rect InkRect(Text text, Rect r, System.Numerics.Vector2 ink)
    {
        var column = (int)text.alignment % 3;
        var row = (int)text.alignment / 3;
        var x = column switch { 0 => r.x, 1 => r.x + (r.width - ink.X) * 0.5f, _ => r.xMax - ink.X };
        var y = row switch { 0 => r.y, 1 => r.y + (r.height - ink.Y) * 0.5f, _ => r.yMax - ink.Y };
        return new Rect(x, y, ink.X, ink.Y);
    }

    // One inside the other (a caption in its button), or both inside the same control.
    static bool Related(Graphic a, Graphic b)
    {
        if (IsUnder(a.transform, b.transform) || IsUnder(b.transform, a.transform)) return true;
        var sa = a.GetComponentInParent<Selectable>();
        return sa is not null && sa == b.GetComponentInParent<Selectable>() && (a is not Text || b is not Text);
    }

    static bool IsUnder(Transform? t, Transform root)
    {
        for (; t is not null; t = t.parent)
            if (t == root) return true;
        return false;
    }

    static string Name(Graphic g)
    {
        var parts = new List<string>();
        for (var t = g.transform; t is not null && parts.Count < 3; t = t.parent) parts.Insert(0, t.gameObject.name);
        return string.Join("/", parts);
    }

    /// <summary>The window sizes every screen is laid out for.</summary>
    public static readonly (int width, int height)[] sizes =
    {
        (800, 600), (1024, 768), (1280, 720), (1600, 600), (1920, 1080), (2560, 1080), (3840, 2160),
    };

    public static string SizeName((int width, int height) s)
        => s.width.ToString(CultureInfo.InvariantCulture) + "x" + s.height.ToString(CultureInfo.InvariantCulture);
}
