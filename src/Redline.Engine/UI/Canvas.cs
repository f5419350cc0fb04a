using System;
using System.Collections.Generic;
using System.Numerics;

namespace Redline.Engine.UI;

/// <summary>
/// A screen-space UI root. Its layout happens in reference units (1920×1080 by default) scaled to the window:
/// the scale is log-interpolated between width ratio and height ratio by <see cref="matchWidthOrHeight"/>
/// (0 follows the width, 1 the height), as the phone engine's "scale with screen size" did.
/// </summary>
public sealed class Canvas : SwitchableComponent
{
    public Vector2 referenceResolution = new(1920f, 1080f);
    public float matchWidthOrHeight = 0.5f;
    /// <summary>Canvases draw in increasing order; later ones on top and hit first.</summary>
    public int sortingOrder;

    /// <summary>Screen pixels per reference unit for the current window size.</summary>
    public float scaleFactor
    {
        get
        {
            var host = this.host ?? EngineHost.Current;
            float w = host?.screenWidth ?? 1920, h = host?.screenHeight ?? 1080;
            return ScaleFor(w, h, referenceResolution, matchWidthOrHeight);
        }
    }

    public static float ScaleFor(float screenWidth, float screenHeight, Vector2 reference, float match)
    {
        if (reference.X <= 0f || reference.Y <= 0f || screenWidth <= 0f || screenHeight <= 0f) return 1f;
        var logW = MathF.Log2(screenWidth / reference.X);
        var logH = MathF.Log2(screenHeight / reference.Y);
        return MathF.Pow(2f, logW + (logH - logW) * Mathf.Clamp01(match));
    }

    /// <summary>The canvas's own rectangle in reference units (origin bottom-left, y up).</summary>
    public Rect canvasRect
    {
        get
        {
            var host = this.host ?? EngineHost.Current;
            float w = host?.screenWidth ?? 1920, h = host?.screenHeight ?? 1080;
            var s = scaleFactor;
            return new Rect(0f, 0f, w / s, h / s);
        }
    }

    /// <summary>The graphics of every enabled canvas in draw order (later entries on top).</summary>
    public static void CollectGraphics(List<Graphic> into) => EngineHost.Require().ui.CollectGraphics(into);

    protected internal override void OnEngineEnable() => host?.ui.canvases.Add(this);
    protected internal override void OnEngineDisable() => host?.ui.canvases.Remove(this);
}
