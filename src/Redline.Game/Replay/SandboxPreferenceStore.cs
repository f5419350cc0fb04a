using System;
using System.Collections.Generic;
using Redline.Engine;

namespace Redline.Game.Replay;

/// <summary>
/// The profile as a replay sees it: reads fall through to the player's profile, writes stay in memory and die
/// with the replay. The recorded car, upgrades and level are written over it before the race loads, so the
/// replay drives the recorded car, and nothing the replayed race does (a reward, an unlock) reaches the profile.
/// </summary>
public sealed class SandboxPreferenceStore : IPreferenceStore
{
    readonly IPreferenceStore below;
    readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    readonly HashSet<string> deleted = new(StringComparer.Ordinal);
    bool allDeleted;

    public SandboxPreferenceStore(IPreferenceStore below) => this.below = below;

    /// <summary>The profile under the sandbox.</summary>
    public IPreferenceStore profile => below;

    bool Hidden(string key) => allDeleted || deleted.Contains(key);

    public int GetInt(string key, int defaultValue = 0)
        => ints.TryGetValue(key, out var v) ? v : Hidden(key) ? defaultValue : below.GetInt(key, defaultValue);

    public void SetInt(string key, int value) => ints[key] = value;

    public string GetString(string key, string defaultValue = "")
        => strings.TryGetValue(key, out var v) ? v : Hidden(key) ? defaultValue : below.GetString(key, defaultValue);

    public void SetString(string key, string value) => strings[key] = value ?? "";

    public bool HasKey(string key) => ints.ContainsKey(key) || strings.ContainsKey(key) || (!Hidden(key) && below.HasKey(key));

    public void DeleteKey(string key)
    {
        ints.Remove(key);
        strings.Remove(key);
        deleted.Add(key);
    }

    public void DeleteAll()
    {
        ints.Clear();
        strings.Clear();
        allDeleted = true;
    }
}
