namespace Redline.Engine.Core;

public sealed partial class EngineHost
{
    /// <summary>The best race times; in memory unless the desktop opens the records file.</summary>
    public RecordsFile records { get; set; } = RecordsFile.InMemory();
}
