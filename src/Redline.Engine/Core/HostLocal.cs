using System.Threading;

namespace Redline.Engine.Core;

/// <summary>
/// A class-wide value kept once per engine host: what "the one instance" of a manager means stays true within
/// a game, and two hosts in one process (parallel tests, a tool beside the game) never share one. Read on a
/// thread with no running host it is the default and writes go nowhere.
/// </summary>
public sealed class HostLocal<T>
{
    readonly int slot = EngineHost.NewLocalSlot();

    public T? value
    {
        get => EngineHost.Current is { } host ? host.ReadLocal<T>(slot) : default;
        set => EngineHost.Current?.WriteLocal(slot, value);
    }
}

public sealed partial class EngineHost
{
    static int lastLocalSlot = -1;
    object?[] locals = new object?[16];

    internal static int NewLocalSlot() => Interlocked.Increment(ref lastLocalSlot);

    internal T? ReadLocal<T>(int slot) => slot < locals.Length && locals[slot] is T found ? found : default;

    internal void WriteLocal<T>(int slot, T? value)
    {
        if (slot >= locals.Length) System.Array.Resize(ref locals, System.Math.Max(slot + 1, locals.Length * 2));
        locals[slot] = value;
    }
}
