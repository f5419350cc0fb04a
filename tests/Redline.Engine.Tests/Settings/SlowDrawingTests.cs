using Redline.Engine;

namespace Redline.Engine.Tests.Settings;

/// <summary>When a software OpenGL driver gets a window too big to fill at a playable rate.</summary>
public class SlowDrawingTests
{
    [Theory]
    [InlineData(1280, 720, false)]
    [InlineData(2560, 1440, false)]
    [InlineData(3840, 2160, true)]
    [InlineData(5120, 1440, true)]
    public void TooBigForSoftwareDrawing_AboveTheLargestListedWindow(int width, int height, bool hinted)
        => Assert.Equal(hinted, GameSettings.TooBigForSoftwareDrawing(width, height));
}
