/*
 * Keeps integers and strings in two separate in-memory dictionaries guarded by one lock, so calls
 * from several threads take turns. Reads fall back to the caller's default. Writes and deletes
 * call the Changed hook only when they altered something, which lets a subclass react to real
 * changes alone.
 */
using System;
using System.Collections.Generic;

namespace Redline.Engine.Profile;

/// <summary>A preference store that lives only as long as the process (tests, or a profile that cannot be saved).</summary>
public class MemoryPreferenceStore : IPreferenceStore
{
    /// <summary>
    /// Changed runs while this is held; the lock is re-entrant, so an override can call the getters
    /// on the same thread.
    /// </summary>
    protected readonly object gate = new();
    protected readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    protected readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return ints.TryGetValue(key, out var value) ? value : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            // Storing an equal value again is no change. A first write of 0 still goes through, so
            // HasKey becomes true.
            if (ints.TryGetValue(key, out var old) && old == value) return;
            ints[key] = value;
            Changed();
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return strings.TryGetValue(key, out var value) ? value : defaultValue;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Null is stored as an empty string, so the key then exists.
        value ??= "";
        lock (gate)
        {
            if (strings.TryGetValue(key, out var old) && old == value) return;
            strings[key] = value;
            Changed();
        }
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return ints.ContainsKey(key) || strings.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            var removed = ints.Remove(key);
            // The same key may sit in both dictionaries; |= always runs the second removal, where
            // || would skip it.
            removed |= strings.Remove(key);
            if (removed) Changed();
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            if (ints.Count == 0 && strings.Count == 0) return;
            ints.Clear();
            strings.Clear();
            Changed();
        }
    }

    /// <summary>Called under the lock after every change.</summary>
    protected virtual void Changed() { }
}
