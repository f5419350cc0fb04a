/*
 * Checks the screen rectangles that RectTransform computes from anchors, pivot, offset, size,
 * scale and the optional wide placement. Expected values are worked out by hand in reference
 * units, multiplied by the canvas scale for the window size, and compared in y-down pixels. The
 * window size is set on the host before the canvas is built.
 */
using System;
using System.Numerics;
using Redline.Engine;

namespace Redline.Engine.Tests.UI;

public class RectTransformTests : IDisposable
{
    readonly EngineHost host = new();

    public void Dispose() => host.Dispose();

    static void Near(float expected, float actual) => Assert.InRange(actual, expected - 0.01f, expected + 0.01f);

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1440)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void Layout_PlacesRectsAsTheReferenceCanvas_AtOtherWindowSizes(int width, int height)
    {
        host.SetScreenSize(width, height);
        var canvas = UiFixture.Canvas();
        // Half-way (in log terms) between the width ratio and the height ratio.
        var s = MathF.Sqrt(width / 1920f * (height / 1080f));

        // Anchor and pivot are both the top right corner: the right edge sits 20 units in, so the
        // left edge is 220 units in, and the top is 30 units down.
        var corner = UiFixture.Rect(canvas.transform, "corner", new(1f, 1f), new(1f, 1f), new(1f, 1f), new(-20f, -30f), new(200f, 100f));
        var r = corner.GetScreenRect();
        Near(width - 220f * s, r.x);
        Near(30f * s, r.y);
        Near(200f * s, r.width);
        Near(100f * s, r.height);

        // The anchors span the full width, so a sizeDelta of -100 leaves 50 units free on each
        // side. The bottom edge is 10 units up and the bar 80 high, which puts its top 90 units
        // above the screen's bottom.
        var bar = UiFixture.Rect(canvas.transform, "bar", new(0f, 0f), new(1f, 0f), new(0.5f, 0f), new(0f, 10f), new(-100f, 80f));
        var b = bar.GetScreenRect();
        Near(50f * s, b.x);
        Near(width - 100f * s, b.width);
        Near(height - 90f * s, b.y);
        Near(80f * s, b.height);

        // A child centred in the bar follows it.
        var icon = UiFixture.Box(bar.transform, "icon", Vector2.Zero, new(40f, 40f));
        var c = icon.GetScreenRect();
        Near(b.center.X, c.center.X);
        Near(b.center.Y, c.center.Y);
        Near(40f * s, c.width);
    }

    [Fact]
    public void Scale_GrowsChildrenAboutThePivot()
    {
        var canvas = UiFixture.Canvas();
        var panel = UiFixture.Box(canvas.transform, "panel", new(100f, 0f), new(400f, 200f));
        var child = UiFixture.Rect(panel.transform, "child", new(0f, 0f), new(0f, 0f), new(0f, 0f), Vector2.Zero, new(50f, 50f));
        panel.localScale = new Vector3(2f, 2f, 1f);

        var p = panel.GetScreenRect();
        // The centre stays at (1060, 540) while 400×200 doubles to 800×400, giving a left edge of
        // 660 and a top of 340.
        Assert.Equal(new Rect(960f + 100f - 400f, 540f - 200f, 800f, 400f), p);
        var c = child.GetScreenRect();
        // The child sits at the panel's lower-left corner and is scaled with it.
        Assert.Equal(new Rect(p.xMin, p.yMax - 100f, 100f, 100f), c);
    }

    [Theory]
    [InlineData(1920, 1080, false)]
    [InlineData(1024, 768, false)]
    [InlineData(2560, 1080, true)]
    [InlineData(1600, 600, true)]
    public void WidePlacement_TakesOver_OnlyOnCanvasesWideEnough(int width, int height, bool wide)
    {
        host.SetScreenSize(width, height);
        var canvas = UiFixture.Canvas();
        var panel = UiFixture.Box(canvas.transform, "panel", new Vector2(0f, -300f), new Vector2(400f, 200f));
        // The aspects under test are 1.78 and 1.33, below the 2.1 limit, and 2.37 and 2.67, above
        // it.
        panel.wide = new WidePlacement { minAspect = 2.1f, anchorMin = new(0f, 0.5f), anchorMax = new(0f, 0.5f), pivot = new(0f, 0.5f), anchoredPosition = new(40f, 0f), sizeDelta = new(400f, 200f) };
        var s = MathF.Sqrt(width / 1920f * (height / 1080f));
        var r = panel.GetScreenRect();
        if (wide)
        {
            Near(40f * s, r.x);
            Near(height * 0.5f - 100f * s, r.y);
        }
        else
        {
            Near(width * 0.5f - 200f * s, r.x);
            // The centre is 300 units below the middle and the panel 200 high, so its top is 200
            // units below the middle.
            Near(height * 0.5f + 200f * s, r.y);
        }
        Near(400f * s, r.width);
        // The rectangle in its own space follows the pivot in force.
        Assert.Equal(wide ? 0f : -200f, panel.rect.x, 2);
    }
}
