using System.Numerics;

namespace Redline.Engine.UI;

/// <summary>
/// UI placement beside the object's Transform, y up: anchors are shares of the parent rectangle, the pivot a
/// share of this one; <see cref="anchoredPosition"/> moves the pivot from the anchor point and
/// <see cref="sizeDelta"/> is the size beyond the anchors' span. Scale (the Transform's) applies about the pivot.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100f, 100f);

    /// <summary>Another placement the rectangle takes on a wide canvas; null keeps the one above at every size.</summary>
    public WidePlacement? wide;

    /// <summary>The object's transform scale; x and y scale the rectangle about its pivot.</summary>
    public Vector3 localScale
    {
        get => transform.localScale;
        set => transform.localScale = value;
    }

    /// <summary>Offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var offsetMaxValue = offsetMax;
            sizeDelta = offsetMaxValue - value;
            anchoredPosition = value + sizeDelta * pivot;
        }
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var offsetMinValue = offsetMin;
            sizeDelta = value - offsetMinValue;
            anchoredPosition = offsetMinValue + sizeDelta * pivot;
        }
    }

    /// <summary>Sets anchors to stretch over the whole parent with no offsets.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        anchoredPosition = Vector2.Zero;
        sizeDelta = Vector2.Zero;
    }

    /// <summary>The rectangle in its own space, relative to the pivot (reference units, y up).</summary>
    public Rect rect
    {
        get
        {
            Resolve(out var layout, out _, out _);
            var p = Placement().pivot;
            return new Rect(-p.X * layout.width, -p.Y * layout.height, layout.width, layout.height);
        }
    }

    /// <summary>The rectangle on its canvas in reference units, origin bottom-left, y up, scale applied.</summary>
    public Rect GetCanvasRect()
    {
        Resolve(out var layout, out var s, out var o);
        return Rect.MinMax(o.X + s.X * layout.xMin, o.Y + s.Y * layout.yMin, o.X + s.X * layout.xMax, o.Y + s.Y * layout.yMax);
    }

    /// <summary>The rectangle in screen pixels with the origin at the top-left and y down, as the window reports the pointer.</summary>
    public Rect GetScreenRect()
    {
        var r = GetCanvasRect();
        var canvas = FindCanvas();
        var k = canvas?.scaleFactor ?? 1f;
        var screenH = (canvas?.host ?? EngineHost.Current)?.screenHeight ?? 1080;
        var xMin = r.xMin * k;
        var xMax = r.xMax * k;
        return Rect.MinMax(xMin, screenH - r.yMax * k, xMax, screenH - r.yMin * k);
    }

    /// <summary>The canvas this rectangle lies on (the nearest one up the hierarchy).</summary>
    public Canvas? FindCanvas()
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<Canvas>();
            if (c is not null) return c;
        }
        return null;
    }

    // The placement in force: the wide one on a canvas wide enough for it.
    (Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta) Placement()
    {
        if (wide is { } w && FindCanvas()?.canvasRect is { height: > 0f } c && c.width / c.height >= w.minAspect)
            return (w.anchorMin, w.anchorMax, w.pivot, w.anchoredPosition, w.sizeDelta);
        return (anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta);
    }

    // Own layout rectangle in the parent's layout space, and the map from that space to canvas units: canvas = o + s * p.
    internal void Resolve(out Rect layout, out Vector2 scale, out Vector2 offset)
    {
        var canvas = gameObject.GetComponent<Canvas>();
        if (canvas is not null)
        {
            layout = canvas.canvasRect;
            scale = Vector2.One;
            offset = Vector2.Zero;
            return;
        }

        Rect parentRect;
        Vector2 ps, po;
        var parentRt = transform.parent?.gameObject.GetComponent<RectTransform>();
        if (parentRt is not null)
        {
            parentRt.Resolve(out parentRect, out ps, out po);
        }
        else
        {
            var found = FindCanvas();
            parentRect = found?.canvasRect ?? new Rect(0f, 0f, 1920f, 1080f);
            ps = Vector2.One;
            po = Vector2.Zero;
        }

        var (anchorLow, anchorHigh, pivotShare, position, delta) = Placement();
        var parentMin = parentRect.position;
        var parentSize = parentRect.size;
        var aMin = parentMin + anchorLow * parentSize;
        var aMax = parentMin + anchorHigh * parentSize;
        var size = aMax - aMin + delta;
        var pivotPoint = aMin + (aMax - aMin) * pivotShare + position;
        var min = pivotPoint - size * pivotShare;
        layout = new Rect(min.X, min.Y, size.X, size.Y);

        var ls = transform.localScale;
        var k = new Vector2(ls.X, ls.Y);
        // p_parent = pivot + k (p - pivot); canvas = po + ps p_parent.
        scale = ps * k;
        offset = po + ps * (pivotPoint - k * pivotPoint);
    }
}

/// <summary>
/// A rectangle's placement on canvases at least <see cref="minAspect"/> wide (width over height in reference
/// units): wide windows put side by side what narrower ones stack.
/// </summary>
public sealed class WidePlacement
{
    public float minAspect = 2f;
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100f, 100f);
}
