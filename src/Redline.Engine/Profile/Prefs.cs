using System;

namespace Redline.Engine.Profile;

/// <summary>The profile as the game reads and writes it: the preference store of the host running on this thread.</summary>
public static class Prefs
{
    // Used only when no host runs on the thread, so a stray call neither crashes nor leaks into another test.
    [ThreadStatic] static MemoryPreferenceStore? hostless;

    public static IPreferenceStore store => EngineHost.Current?.preferences ?? (hostless ??= new MemoryPreferenceStore());

    /// <summary>The stored integer, 0 when absent.</summary>
    public static int GetInt(string key) => store.GetInt(key, 0);
    public static int GetInt(string key, int defaultValue) => store.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => store.SetInt(key, value);

    /// <summary>The stored text, "" when absent.</summary>
    public static string GetString(string key) => store.GetString(key, "");
    public static string GetString(string key, string defaultValue) => store.GetString(key, defaultValue);
    public static void SetString(string key, string value) => store.SetString(key, value);

    public static bool HasKey(string key) => store.HasKey(key);
    public static void DeleteKey(string key) => store.DeleteKey(key);
    public static void DeleteAll() => store.DeleteAll();
}
