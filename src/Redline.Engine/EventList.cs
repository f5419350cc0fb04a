using System;
using System.Collections.Generic;
using System.Runtime.CompilerServices;

namespace Redline.Engine;

/// <summary>
/// A designer-configured list of calls, fired by the game at the moments it names. Content adds calls on
/// scene components with <see cref="Add{T}"/>: the target is stored beside the call and handed to it, so
/// Instantiate points a copied list at the copied components. The call itself should use only its
/// argument. Code adds listeners at run time. A call whose target was destroyed is skipped, and a call
/// that fails is logged while the rest still run.
/// </summary>
[Serializable]
public sealed class EventList
{
    [Serializable]
    sealed class Entry
    {
        public EngineObject? target;
        public Action<EngineObject>? call;
        public string name = "";
    }

    List<Entry> entries = new();
    // Copied by Instantiate along with the entries.
    // Run-time listeners belong to the object that added them: a copy starts without them.
    [NonSerialized] List<Action> listeners = new();
    [NonSerialized] Action[] listenerSnapshot = Array.Empty<Action>();
    [NonSerialized] bool listenersChanged;

    /// <summary>Adds a call on a scene component; <paramref name="call"/> receives the (possibly remapped) target.</summary>
    public void Add<T>(T target, Action<T> call, [CallerArgumentExpression(nameof(call))] string name = "") where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(call);
        entries.Add(new Entry { target = target, call = o => call((T)o), name = name });
    }

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
        listenersChanged = true;
    }

    public void RemoveListener(Action listener)
    {
        if (listeners.Remove(listener)) listenersChanged = true;
    }

    public void RemoveAllListeners()
    {
        if (listeners.Count == 0) return;
        listeners.Clear();
        listenersChanged = true;
    }

    /// <summary>Calls added by content (not run-time listeners).</summary>
    public int callCount => entries.Count;
    public int listenerCount => listeners.Count;
    public EngineObject? GetTarget(int index) => entries[index].target;
    /// <summary>The call as it was written in content, e.g. "m => m.StartRace()".</summary>
    public string GetCallName(int index) => entries[index].name;

    public void Invoke()
    {
        // Counts are fixed first: a call that adds to the list does not run the addition this time.
        var count = entries.Count;
        for (var i = 0; i < count && i < entries.Count; i++)
        {
            var entry = entries[i];
            var target = entry.target;
            if (target is null || target.isDestroyed || entry.call is null) continue;
            try { entry.call(target); }
            catch (Exception e) { EventCalls.Failed(target, entry.name, e); }
        }
        var snapshot = Listeners();
        for (var i = 0; i < snapshot.Length; i++)
        {
            try { snapshot[i](); }
            catch (Exception e) { EventCalls.Failed(snapshot[i], e); }
        }
    }

    Action[] Listeners()
    {
        if (listenersChanged)
        {
            listenerSnapshot = listeners.ToArray();
            listenersChanged = false;
        }
        else if (listenerSnapshot.Length != listeners.Count)
        {
            // A copy made by Instantiate starts with a stale snapshot.
            listenerSnapshot = listeners.ToArray();
        }
        return listenerSnapshot;
    }
}

/// <summary>An event list whose calls receive one value (a slider's new value, a toggle's state).</summary>
[Serializable]
public sealed class EventList<TValue>
{
    [Serializable]
    sealed class Entry
    {
        public EngineObject? target;
        public Action<EngineObject, TValue>? call;
        public string name = "";
    }

    List<Entry> entries = new();
    List<Action<TValue>> listeners = new();
    Action<TValue>[] listenerSnapshot = Array.Empty<Action<TValue>>();
    bool listenersChanged;

    public void Add<T>(T target, Action<T, TValue> call, [CallerArgumentExpression(nameof(call))] string name = "") where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(call);
        entries.Add(new Entry { target = target, call = (o, v) => call((T)o, v), name = name });
    }

    public void AddListener(Action<TValue> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
        listenersChanged = true;
    }

    public void RemoveListener(Action<TValue> listener)
    {
        if (listeners.Remove(listener)) listenersChanged = true;
    }

    public void RemoveAllListeners()
    {
        if (listeners.Count == 0) return;
        listeners.Clear();
        listenersChanged = true;
    }

    public int callCount => entries.Count;
    public int listenerCount => listeners.Count;
    public EngineObject? GetTarget(int index) => entries[index].target;
    public string GetCallName(int index) => entries[index].name;

    public void Invoke(TValue value)
    {
        var count = entries.Count;
        for (var i = 0; i < count && i < entries.Count; i++)
        {
            var entry = entries[i];
            var target = entry.target;
            if (target is null || target.isDestroyed || entry.call is null) continue;
            try { entry.call(target, value); }
            catch (Exception e) { EventCalls.Failed(target, entry.name, e); }
        }
        if (listenersChanged || listenerSnapshot.Length != listeners.Count)
        {
            listenerSnapshot = listeners.ToArray();
            listenersChanged = false;
        }
        var snapshot = listenerSnapshot;
        for (var i = 0; i < snapshot.Length; i++)
        {
            try { snapshot[i](value); }
            catch (Exception e) { EventCalls.Failed(snapshot[i], e); }
        }
    }
}

/// <summary>Firing lists that may be absent: <c>onFinish.Fire()</c> does nothing when no list was set.</summary>
public static class EventCalls
{
    public static void Fire(this EventList? list) => list?.Invoke();

    public static void Fire<TValue>(this EventList<TValue>? list, TValue value) => list?.Invoke(value);

    internal static void Failed(EngineObject target, string call, Exception e)
        => Log.Error($"Event call {call} on {target} failed: {Unwrap(e)}");

    internal static void Failed(Delegate listener, Exception e)
    {
        var method = listener.Method;
        var where = listener.Target is EngineObject owner ? $" on {owner}" : "";
        Log.Error($"Event listener {method.DeclaringType?.Name}.{method.Name}{where} failed: {Unwrap(e)}");
    }

    static Exception Unwrap(Exception e) => e is System.Reflection.TargetInvocationException { InnerException: { } inner } ? inner : e;
}
