/*
 * Checks where the notice box lands on a 1920×1080 screen: on an active NoticePlace if there is
 * one, otherwise at the bottom centre, moved aside when a button stands there. Each test builds
 * its canvas with UiFixture, changes it, then calls host.Step before asking NoticeBox again, so
 * the answer reflects the new layout.
 */
using System;
using System.Numerics;
using Redline.Engine;

namespace Redline.Engine.Tests.UI;

public class NoticeTests : IDisposable
{
    readonly EngineHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void NoticeBox_StandsOnTheScreensNoticePlace_OrAtTheBottomCentre()
    {
        var canvas = UiFixture.Canvas();
        host.Step(0.02f);
        var ink = new Vector2(200f, 40f);
        var pad = host.ui.noticePadding;
        var fallback = host.ui.NoticeBox(ink);
        Assert.Equal(960f, fallback.center.X, 2);
        Assert.True(fallback.yMax < 1080f && fallback.yMin > 900f, fallback.ToString());
        // The ink size is the text alone. The box adds the padding on both sides, hence twice the
        // pad.
        Assert.Equal(200f + 2f * pad, fallback.width, 2);

        var place = UiFixture.Box(canvas.transform, "notice place", new Vector2(0f, 300f), new Vector2(900f, 90f));
        place.gameObject.AddComponent<NoticePlace>();
        host.Step(0.02f);
        // The place is 300 units above the centre, so y-down pixels put it at (960, 240).
        Assert.Equal(UiFixture.Screen(new Vector2(0f, 300f)), host.ui.NoticeBox(ink).center);

        place.gameObject.SetActive(false);
        host.Step(0.02f);
        Assert.Equal(fallback, host.ui.NoticeBox(ink));
    }

    [Fact]
    public void NoticeBox_WithoutAPlace_StandsWhereItHidesNoControl()
    {
        var canvas = UiFixture.Canvas();
        host.Step(0.02f);
        var ink = new Vector2(200f, 40f);
        var bottom = host.ui.NoticeBox(ink);
        // A row of buttons across the bottom centre, where the notice would go.
        var buy = UiFixture.Button(canvas.transform, "buy", new Vector2(bottom.center.X - 960f, 540f - bottom.center.Y), new Vector2(700f, 120f));
        host.Step(0.02f);
        var moved = host.ui.NoticeBox(ink);
        var button = buy.GetComponent<RectTransform>()!.GetScreenRect();
        Assert.True(moved.yMax <= button.yMin + 1f || moved.xMax <= button.xMin + 1f || moved.xMin >= button.xMax - 1f, $"{moved} over {button}");
        Assert.NotEqual(bottom, moved);
        Assert.Equal(bottom.size, moved.size);

        // Behind a modal panel the buttons are out of reach: the notice goes back to the bottom centre.
        var modal = UiFixture.Rect(canvas.transform, "modal", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        modal.gameObject.AddComponent<Image>();
        host.Step(0.02f);
        Assert.Equal(bottom, host.ui.NoticeBox(ink));
    }
}
