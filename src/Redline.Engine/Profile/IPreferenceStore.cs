namespace Redline.Engine.Profile;

/// <summary>
/// The player's persistent integers and texts by key. Integers and texts live in separate key spaces:
/// an integer and a text may share a key name without touching each other.
/// A write is visible to the next read at once.
/// </summary>
public interface IPreferenceStore
{
    /// <summary>The stored integer, or <paramref name="defaultValue"/> when absent.</summary>
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);

    /// <summary>The stored text, or <paramref name="defaultValue"/> when absent.</summary>
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);

    /// <summary>Whether an integer or a text is stored under the key.</summary>
    bool HasKey(string key);

    /// <summary>Removes the integer and the text stored under the key.</summary>
    void DeleteKey(string key);

    void DeleteAll();
}
