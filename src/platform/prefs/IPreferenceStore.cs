namespace Velora.Platform.Prefs;

/// <summary>
/// Persistent key-value store of texts and 32-bit integers. Writes take effect in memory at once;
/// <see cref="Save"/> makes every pending write persistent in one step.
/// </summary>
public interface IPreferenceStore
{
    /// <summary>Puts a text under <paramref name="key"/>, replacing an entry of either kind.</summary>
    /// <exception cref="ArgumentException">The key is null or empty, or the text is null or holds an unpaired surrogate.</exception>
    void SetString(string key, string value);

    /// <summary>Puts an integer under <paramref name="key"/>, replacing an entry of either kind.</summary>
    /// <exception cref="ArgumentException">The key is null or empty.</exception>
    void SetInt(string key, int value);

    /// <summary>The text under <paramref name="key"/>, or <paramref name="fallback"/> when there is none (an integer entry reads as absent).</summary>
    string? GetString(string key, string? fallback = null);

    /// <summary>The integer under <paramref name="key"/>, or <paramref name="fallback"/> when there is none.</summary>
    int GetInt(string key, int fallback = 0);

    /// <summary>Whether <paramref name="key"/> holds an entry of either kind (an empty text counts).</summary>
    bool HasKey(string key);

    /// <summary>Every entry, texts as strings and integers as ints.</summary>
    IReadOnlyDictionary<string, object> Snapshot();

    /// <summary>Makes the writes since the last save persistent, all or none; entries written by others meanwhile are kept.</summary>
    /// <exception cref="IOException">The backend could not write; the writes stay pending and readable.</exception>
    /// <exception cref="ObjectDisposedException">The store was disposed.</exception>
    void Save();
}
