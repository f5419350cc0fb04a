using Redline.Engine;

namespace Redline.Content;

/// <summary>A development scene for window tests: lit ground, many primitives, particles, a trail, UI and sound.</summary>
public static class SandboxScene
{
    public const string name = "Sandbox";

    public static void Build(Scene scene)
    {
        new GameObject("Sandbox");
    }
}
