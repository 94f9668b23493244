/*
 * Checks that a burst of host commands is applied in order, spread over frames by a time budget,
 * and written to the preference store in batches. Commands are queued on the studio's world and
 * carried out by RunFrame of its host loop. Two tests use a real store in a temporary folder and
 * open it a second time to see what is on disk; the other counts saves with an in-memory store.
 */
using Velora.Authoring;
using Velora.Platform.Prefs;
using Velora.Tests.Platform.Prefs;
using Velora.Tests.Support;

namespace Velora.Tests.Hostile;

/// <summary>Many commands at once, through the studio's own routes and a real store.</summary>
[Collection(StudioCollection.Name)]
public sealed class CommandFloodTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test has its own folder.
    /// </summary>
    private readonly PrefsFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Ten_thousand_commands_are_all_applied_in_order_and_stored_over_several_frames()
    {
        using var store = folder.Open();
        // Declared after the store and so disposed before it: the studio never outlives the store
        // it writes to.
        using var studio = new Studio(prefs: store);
        var themes = new List<string>();
        // A budget far below what the flood costs on any machine, so the spreading shows however fast this one is.
        var loop = studio.HostLoop(TimeSpan.FromMicroseconds(50), c => themes.Add(c.Argument));
        // Taken in turn with the index appended, so each argument is unique and a lost, repeated
        // or swapped command shows. The last is 9999 % 4 = 3, "Solo Zoom 9999".
        string[] names = ["Solo", "Blinker", "BW Zoom", "Solo Zoom"];
        for (var i = 0; i < 10_000; i++)
            studio.World.Commands.Enqueue(new(SceneBuilder.BridgeObjectName, nameof(TalkToAndroid.SelectTheme), $"{names[i % 4]} {i}"));

        var frames = 0;
        // The frame limit ends the loop if commands stop being delivered; the comparison below
        // then fails.
        while (themes.Count < 10_000 && frames < 100_000)
        {
            loop.RunFrame();
            frames++;
        }

        Assert.Equal(Enumerable.Range(0, 10_000).Select(i => $"{names[i % 4]} {i}"), themes);
        Assert.True(frames > 1, "the commands were spread over frames");
        // Opened while the first store is still open, so the last theme was written by the frames
        // and not on disposal.
        using var reopened = folder.Open();
        Assert.Equal("Solo Zoom 9999", reopened.GetString(TalkToAndroid.themeKey));
    }

    [Fact]
    public void A_frames_commands_save_the_store_once_between_them()
    {
        var store = new CountingStore();
        using var studio = new Studio(prefs: store);
        var loop = studio.HostLoop();
        for (var i = 0; i < 50; i++) studio.World.Commands.Enqueue(new(SceneBuilder.BridgeObjectName, nameof(TalkToAndroid.SelectTheme), "Solo"));
        // Drops the saves made while the studio was built, leaving those of the frame.
        store.Saves = 0;

        loop.RunFrame();

        Assert.Equal(1, store.Saves);
    }

    [Fact]
    public void Saves_in_a_batch_are_one_write_at_its_end()
    {
        using var store = folder.Open();
        using (store.BatchSaves())
        {
            store.SetString("a", "1");
            store.Save();
            store.SetString("b", "2");
            store.Save();
            // A second store on the same folder sees just what is on disk: inside the batch,
            // neither Save has written yet.
            using (var other = folder.Open()) Assert.False(other.HasKey("a"));
        }

        using var reopened = folder.Open();
        Assert.Equal(("1", "2"), (reopened.GetString("a"), reopened.GetString("b")));
    }

    /// <summary>Counts the saves that would reach the disk.</summary>
    private sealed class CountingStore : IPreferenceStore, ISaveBatching
    {
        private readonly MemoryPreferenceStore inner = new();
        /// <summary>
        /// Batches now open; Save counts at once while this is zero.
        /// </summary>
        private int depth;
        /// <summary>
        /// Set when a save was asked for inside a batch, so that its end knows whether to count
        /// one.
        /// </summary>
        private bool due;

        public int Saves { get; set; }

        public void SetString(string key, string value) => inner.SetString(key, value);
        public void SetInt(string key, int value) => inner.SetInt(key, value);
        public string? GetString(string key, string? fallback = null) => inner.GetString(key, fallback);
        public int GetInt(string key, int fallback = 0) => inner.GetInt(key, fallback);
        public bool HasKey(string key) => inner.HasKey(key);
        public IReadOnlyDictionary<string, object> Snapshot() => inner.Snapshot();

        public void Save()
        {
            if (depth > 0) due = true;
            else Saves++;
        }

        public IDisposable BatchSaves()
        {
            depth++;
            return new End(this);
        }

        private sealed class End(CountingStore store) : IDisposable
        {
            public void Dispose()
            {
                // Fifty saves inside one batch add one here, and a batch without a save adds none.
                if (--store.depth == 0 && store.due) store.Saves++;
                store.due = false;
            }
        }
    }
}
