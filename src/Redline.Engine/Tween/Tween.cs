using System.Collections.Generic;

namespace Redline.Engine.Tween;

/// <summary>Tweens of the current host by id.</summary>
public static class Tween
{
    static TweenRegistry Registry => EngineHost.Require().tweens;

    /// <summary>Restarts every running-enabled tween with the id; returns how many.</summary>
    public static int Restart(string id) => Registry.Each(id, static t => t.Restart());
    public static int PlayBackwards(string id) => Registry.Each(id, static t => t.PlayBackwards());
    public static int PlayForward(string id) => Registry.Each(id, static t => t.PlayForward());
    public static int Pause(string id) => Registry.Each(id, static t => t.Pause());
    public static int Complete(string id) => Registry.Each(id, static t => t.Complete());
    public static int Rewind(string id) => Registry.Each(id, static t => t.Rewind());
}

/// <summary>The host's live tweens, stepped once per frame after LateUpdate.</summary>
public sealed class TweenRegistry
{
    readonly List<TweenAnimation> all = new(64);
    readonly List<TweenAnimation> snapshot = new(64);
    // Lists for Tween.* calls, which may nest through completion events.
    readonly Stack<List<TweenAnimation>> spare = new();

    public int count => all.Count;

    internal void Add(TweenAnimation t) => all.Add(t);

    internal void Remove(TweenAnimation t, string id) => all.Remove(t);

    internal int Each(string id, System.Action<TweenAnimation> action)
    {
        var matches = spare.Count > 0 ? spare.Pop() : new List<TweenAnimation>(8);
        for (var i = 0; i < all.Count; i++)
            if (all[i].id == id) matches.Add(all[i]);
        for (var i = 0; i < matches.Count; i++)
        {
            try { action(matches[i]); }
            catch (System.Exception e) { Lifecycle.ReportFault(matches[i], "tween", e); }
        }
        var n = matches.Count;
        matches.Clear();
        spare.Push(matches);
        return n;
    }

    internal void Frame(float deltaTime, float unscaledDeltaTime)
    {
        // A completion event may switch tweens on or off; step a snapshot.
        snapshot.Clear();
        snapshot.AddRange(all);
        for (var i = 0; i < snapshot.Count; i++)
        {
            var t = snapshot[i];
            if (t.isDestroyed || !t.isActiveAndEnabled) continue;
            try { t.Tick(deltaTime, unscaledDeltaTime); }
            catch (System.Exception e) { Lifecycle.ReportFault(t, "tween", e); }
        }
        snapshot.Clear();
    }
}
