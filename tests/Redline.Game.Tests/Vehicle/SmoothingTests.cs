/*
 * Checks Smoothing.Step by moving from 1 towards 0, where the result itself is the share of the
 * gap left, including zero smoothing time and zero frame time.
 */
namespace Redline.Game.Tests.Vehicle;

public class SmoothingTests
{
    [Theory]
    [InlineData(0.09f, 1f / 60f, 0.9463f)]
    [InlineData(0.05f, 1f / 60f, 0.8552f)]
    [InlineData(0.7f / 60f, 1f / 60f, 0.2910f)]
    [InlineData(0f, 0.02f, 0f)]
    public void Step_KeepsTheShareOfTheGap(float smoothTime, float dt, float share)
    {
        var result = Smoothing.Step(1f, 0f, smoothTime, dt);
        GameTestHost.AssertNear(share, result, 0.0005f);
    }

    [Fact]
    public void Step_ChangesNothing_InAFrameOfNoTime()
    {
        Assert.Equal(3f, Smoothing.Step(3f, 10f, 0.09f, 0f));
    }
}
