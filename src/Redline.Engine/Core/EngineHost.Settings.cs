namespace Redline.Engine;

public sealed partial class EngineHost
{
    /// <summary>The desktop settings; defaults in memory unless the desktop loads them from a file.</summary>
    public GameSettings settings { get; set; } = new GameSettings();
}
