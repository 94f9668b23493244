/*
 * Runs the same theories against the in-memory and the SQLite store through IPreferenceStore. The
 * backend's name travels as theory data and Create turns it into a store. The tests never call
 * Save, so they compare what the stores answer from unsaved writes.
 */
using Velora.Platform.Prefs;

namespace Velora.Tests.Platform.Prefs;

/// <summary>What every backend must do alike, in memory, before anything reaches a file.</summary>
public sealed class PreferenceStoreContractTests : IDisposable
{
    private readonly PrefsFolder folder = new();

    /// <summary>
    /// A name added here also needs a branch in Create, which opens the SQLite store for anything
    /// but "memory".
    /// </summary>
    private static readonly string[] BackendNames = ["memory", "sqlite"];

    public static TheoryData<string> Backends => new(BackendNames);

    public void Dispose() => folder.Dispose();

    [Theory, MemberData(nameof(Backends))]
    public void Entries_keep_their_kind_and_a_write_of_the_other_kind_replaces_the_entry(string backend)
    {
        var store = Create(backend);
        store.SetString("name", "7");
        store.SetInt("count", 7);

        Assert.Equal("7", store.GetString("name"));
        // The text "7" is not converted: asking for the wrong kind yields the fallback, as for an
        // absent key.
        Assert.Equal(-1, store.GetInt("name", -1));
        Assert.Equal(7, store.GetInt("count", -1));
        Assert.Null(store.GetString("count"));
        Assert.Equal("fallback", store.GetString("count", "fallback"));
        Assert.True(store.HasKey("name") && store.HasKey("count"));

        store.SetInt("name", 3);
        // A key holds one entry, so writing the integer removed the text instead of standing
        // beside it.
        Assert.Null(store.GetString("name"));
        Assert.Equal(new Dictionary<string, object> { ["name"] = 3, ["count"] = 7 }, store.Snapshot());
    }

    [Theory, MemberData(nameof(Backends))]
    public void An_empty_text_is_present_while_an_absent_key_yields_the_fallback(string backend)
    {
        var store = Create(backend);
        store.SetString("empty", "");

        Assert.True(store.HasKey("empty"));
        Assert.Equal("", store.GetString("empty", "fallback"));
        Assert.False(store.HasKey("missing"));
        Assert.Equal("fallback", store.GetString("missing", "fallback"));
        Assert.Null(store.GetString("missing"));
        Assert.Equal(42, store.GetInt("missing", 42));
    }

    /// <summary>
    /// Each entry makes one write that must be refused. A high surrogate without its low half, or a
    /// low one alone, has no valid UTF-8 form.
    /// </summary>
    private static readonly Dictionary<string, Action<IPreferenceStore>> Refusals = new()
    {
        ["null key"] = s => s.SetString(null!, "v"),
        ["empty key"] = s => s.SetInt("", 1),
        ["null text"] = s => s.SetString("k", null!),
        ["unpaired surrogate in text"] = s => s.SetString("k", "a\ud800b"),
        ["unpaired surrogate in key"] = s => s.SetInt("\udc00", 1),
    };

    /// <summary>
    /// Pairs each backend with each refusal, 2 × 5 = 10 cases, passing names that the test looks up
    /// again.
    /// </summary>
    public static TheoryData<string, string> RefusedWrites()
    {
        var cases = new TheoryData<string, string>();
        foreach (var backend in BackendNames) foreach (var refusal in Refusals.Keys) cases.Add(backend, refusal);
        return cases;
    }

    [Theory, MemberData(nameof(RefusedWrites))]
    public void Refused_writes_throw_a_clear_message_and_leave_the_store_as_it_was(string backend, string refusal)
    {
        var store = Create(backend);
        store.SetString("k", "before");

        // ThrowsAny also accepts subclasses such as ArgumentNullException.
        var error = Assert.ThrowsAny<ArgumentException>(() => Refusals[refusal](store));

        Assert.Matches("must not be|not valid Unicode", error.Message);
        // Some refusals write to "k" itself, so a write that took effect before the throw would
        // show up here.
        Assert.Equal(new Dictionary<string, object> { ["k"] = "before" }, store.Snapshot());
    }

    private IPreferenceStore Create(string backend) => backend == "memory" ? new MemoryPreferenceStore() : folder.Open();
}
