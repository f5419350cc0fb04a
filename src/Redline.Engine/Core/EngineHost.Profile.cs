namespace Redline.Engine.Core;

public sealed partial class EngineHost
{
    /// <summary>The player's profile behind <see cref="Prefs"/>; in memory unless the desktop gives it a file.</summary>
    public IPreferenceStore preferences { get; set; } = new MemoryPreferenceStore();
}
