namespace Velora.Platform.Prefs;

/// <summary>The null backend: keeps entries for the life of the process only (tests, or no data folder).</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly PreferenceEntries entries = new();

    public void SetString(string key, string value) => entries.SetString(key, value);
    public void SetInt(string key, int value) => entries.SetInt(key, value);
    public string? GetString(string key, string? fallback = null) => entries.GetString(key, fallback);
    public int GetInt(string key, int fallback = 0) => entries.GetInt(key, fallback);
    public bool HasKey(string key) => entries.HasKey(key);
    public IReadOnlyDictionary<string, object> Snapshot() => entries.Snapshot();

    /// <summary>Nothing to persist; the entries simply stay.</summary>
    public void Save() => entries.MarkSaved();
}
