namespace Velora.Platform.Prefs;

/// <summary>
/// Persistent key-value store of texts and 32-bit integers. Writes take effect in memory at once;
/// <see cref="Save"/> makes every pending write persistent in one step.
/// </summary>
public interface IPreferenceStore
{
    void SetString(string key, string value);
    void SetInt(string key, int value);

    /// <summary>The text under <paramref name="key"/>, or <paramref name="fallback"/> when there is none (an integer entry reads as absent).</summary>
    string? GetString(string key, string? fallback = null);

    /// <summary>The integer under <paramref name="key"/>, or <paramref name="fallback"/> when there is none.</summary>
    int GetInt(string key, int fallback = 0);

    bool HasKey(string key);

    /// <summary>Every entry, texts as strings and integers as ints.</summary>
    IReadOnlyDictionary<string, object> Snapshot();

    void Save();
}
