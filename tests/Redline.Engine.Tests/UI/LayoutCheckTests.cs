using System.Linq;
using System.Numerics;
using Redline.Engine;

namespace Redline.Engine.Tests.UI;

/// <summary>The layout check's rule for readouts: nothing from elsewhere lies over one.</summary>
public class LayoutCheckTests
{
    static Vector2 NoInk(Text text, Rect rect) => Vector2.Zero;

    [Theory]
    // where the other panel stands (from the canvas centre), whether it is the readout's own child, faults found
    [InlineData(150f, false, 1)] // a pad half over the readout
    [InlineData(600f, false, 0)] // clear of it
    [InlineData(20f, true, 0)]   // the readout's own bar
    public void APanelOverAReadout_IsNamed_UnlessItIsPartOfIt(float x, bool child, int faults)
    {
        using var host = new EngineHost();
        var canvas = UiFixture.Canvas();
        var readout = UiFixture.Box(canvas.transform, "speed panel", Vector2.Zero, new Vector2(400f, 200f));
        readout.gameObject.AddComponent<Image>();
        readout.gameObject.AddComponent<Readout>();
        var pad = UiFixture.Box(child ? readout.transform : canvas.transform, "pad", new Vector2(x, 0f), new Vector2(200f, 200f));
        pad.gameObject.AddComponent<Image>();
        host.Step(0.02f);
        var problems = LayoutCheck.Find(host, NoInk).Where(p => p.Contains("readout")).ToList();
        Assert.Equal(faults, problems.Count);
        if (faults > 0) Assert.Contains("pad (panel) lies over the readout speed panel", problems[0]);
    }

    [Fact]
    public void AReadoutBehindAModalPanel_IsCoveredOnPurpose()
    {
        using var host = new EngineHost();
        var canvas = UiFixture.Canvas();
        var readout = UiFixture.Box(canvas.transform, "speed panel", Vector2.Zero, new Vector2(400f, 200f));
        readout.gameObject.AddComponent<Image>();
        readout.gameObject.AddComponent<Readout>();
        var blocker = UiFixture.Rect(canvas.transform, "pause", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        blocker.gameObject.AddComponent<Image>();
        UiFixture.Box(blocker.transform, "pause card", Vector2.Zero, new Vector2(600f, 400f)).gameObject.AddComponent<Image>();
        host.Step(0.02f);
        Assert.DoesNotContain(LayoutCheck.Find(host, NoInk), p => p.Contains("readout"));
    }
}
