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
        Assert.Equal(200f + 2f * pad, fallback.width, 2);

        var place = UiFixture.Box(canvas.transform, "notice place", new Vector2(0f, 300f), new Vector2(900f, 90f));
        place.gameObject.AddComponent<NoticePlace>();
        host.Step(0.02f);
        Assert.Equal(UiFixture.Screen(new Vector2(0f, 300f)), host.ui.NoticeBox(ink).center);

        place.gameObject.SetActive(false);
        host.Step(0.02f);
        Assert.Equal(fallback, host.ui.NoticeBox(ink));
    }
}
