namespace Redline.Engine.Core;

/// <summary>Uniform random numbers from the host's seeded generator.</summary>
public static class Random
{
    /// <summary>An integer from minInclusive up to but not including maxExclusive (minInclusive when the range is empty).</summary>
    public static int Range(int minInclusive, int maxExclusive)
        => maxExclusive <= minInclusive ? minInclusive : EngineHost.Require().random.Next(minInclusive, maxExclusive);

    /// <summary>A float between min and max, both included.</summary>
    public static float Range(float min, float max)
        => min + (max - min) * (float)EngineHost.Require().random.NextDouble();

    public static float value => (float)EngineHost.Require().random.NextDouble();
}
