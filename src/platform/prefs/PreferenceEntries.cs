using System.Text;

namespace Velora.Platform.Prefs;

/// <summary>
/// The in-memory side of a preference store: entries (a string or a boxed int each) and the writes made
/// since the last save. Both stores share it so they refuse and read exactly alike.
/// </summary>
internal sealed class PreferenceEntries
{
    // Throws on unpaired surrogates, which would otherwise come back as U+FFFD after a save.
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> pending = new(StringComparer.Ordinal);

    /// <summary>Writes made since the last <see cref="MarkSaved"/>, in no particular order.</summary>
    public IReadOnlyCollection<KeyValuePair<string, object>> Pending => pending;

    public void SetString(string key, string value)
    {
        CheckKey(key);
        if (value is null) throw new ArgumentNullException(nameof(value), $"The text for preference '{key}' must not be null.");
        CheckUnicode(value, $"The text for preference '{key}'");
        Set(key, value);
    }

    public void SetInt(string key, int value)
    {
        CheckKey(key);
        Set(key, value);
    }

    public string? GetString(string key, string? fallback)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.TryGetValue(key, out var value) && value is string text ? text : fallback;
    }

    public int GetInt(string key, int fallback)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.TryGetValue(key, out var value) && value is int number ? number : fallback;
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.ContainsKey(key);
    }

    public IReadOnlyDictionary<string, object> Snapshot() => new Dictionary<string, object>(values, StringComparer.Ordinal);

    public void MarkSaved() => pending.Clear();

    /// <summary>Replaces the entries with what was read from storage; writes not yet saved stay on top.</summary>
    public void ReplaceSaved(IEnumerable<KeyValuePair<string, object>> saved)
    {
        values.Clear();
        foreach (var (key, value) in saved) values[key] = value;
        foreach (var (key, value) in pending) values[key] = value;
    }

    private void Set(string key, object value)
    {
        values[key] = value;
        pending[key] = value;
    }

    private static void CheckKey(string key)
    {
        if (key is null) throw new ArgumentNullException(nameof(key), "A preference key must not be null.");
        if (key.Length == 0) throw new ArgumentException("A preference key must not be empty.", nameof(key));
        CheckUnicode(key, $"The preference key '{key}'");
    }

    private static void CheckUnicode(string text, string what)
    {
        try
        {
            StrictUtf8.GetByteCount(text);
        }
        catch (EncoderFallbackException)
        {
            throw new ArgumentException($"{what} is not valid Unicode (it holds an unpaired surrogate).");
        }
    }
}
