using System.Collections.Generic;

namespace Redline.Desktop.Tests;

/// <summary>Every picture quality draws the race over the whole window: shadows, scaling and smoothing included.</summary>
[Trait("Category", "Window")]
public class RenderQualityTests
{
    /// <summary>
    /// Each quarter of the picture holds a scene (many colours), not one flat colour: a pass that leaves the
    /// window's viewport wrong squeezes the world into a corner and leaves the rest to the clear colour. A small
    /// window shows that as well as a large one, at a quarter of the pixels to fill.
    /// </summary>
    [DisplayTheory]
    [InlineData("low")]
    [InlineData("medium")]
    [InlineData("high")]
    public void Window_EveryQuality_DrawsTheRaceOverTheWholeWindow(string quality)
    {
        using var run = new DesktopRun();
        var png = run.Path_("race.png");
        run.Start("--scene", "TestTrack", "--quality", quality, "--size", "640x360", "--mute", "--frames", "90", "--screenshot", png);
        Assert.True(run.exitCode == 0, run.Describe());
        var (width, height, rgba) = PngReader.Read(png);
        Assert.Equal((640, 360), (width, height));
        for (var qy = 0; qy < 2; qy++)
        for (var qx = 0; qx < 2; qx++)
        {
            var colours = new HashSet<int>();
            for (var y = qy * height / 2; y < (qy + 1) * height / 2; y += 2)
            for (var x = qx * width / 2; x < (qx + 1) * width / 2; x += 2)
            {
                var i = (y * width + x) * 4;
                colours.Add(rgba[i] << 16 | rgba[i + 1] << 8 | rgba[i + 2]);
            }
            Assert.True(colours.Count > 100, $"{quality}: the quarter at ({qx}, {qy}) holds only {colours.Count} colours");
        }
    }
}

