/*
 * Checks what the SQLite store adds to the shared contract: saving to a file, reopening it,
 * sharing it between stores, and failing or waiting when the file is not available. Most tests
 * write through one store, save, and then compare the Snapshot of a newly opened one, which can
 * only know what reached the file. Writes stay in memory until Save, and several tests depend on
 * that order.
 */
using Velora.Platform.Prefs;

namespace Velora.Tests.Platform.Prefs;

public sealed class SqlitePreferenceStoreTests : IDisposable
{
    private readonly PrefsFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Texts_and_integers_come_back_exactly_after_reopening()
    {
        // Values likely to be bent on the way: an empty text, a NUL inside a text, characters
        // outside ASCII, 100,000 characters, and both ends of the int range.
        var written = new Dictionary<string, object>
        {
            ["empty"] = "",
            ["plain"] = "hello",
            ["unicode"] = "ünïcødé ♪ 🎵 \u200d",
            ["control"] = "tab\tline\nnul\0end",
            ["long"] = new string('x', 100_000),
            ["min"] = int.MinValue,
            ["max"] = int.MaxValue,
            ["zero"] = 0,
            ["key with spaces and 'quotes'"] = -1,
        };
        using (var store = folder.Open())
        {
            foreach (var (key, value) in written)
            {
                // The value's runtime type picks the setter, so the stored kind must match for the
                // snapshots to be equal.
                if (value is int number) store.SetInt(key, number);
                else store.SetString(key, (string)value);
            }
            store.Save();
        }

        using var reopened = folder.Open();

        Assert.Equal(written, reopened.Snapshot());
        Assert.Empty(folder.Log.Entries);
    }

    [Fact]
    public void Writes_after_the_last_save_are_lost_on_reopen_and_saved_ones_kept()
    {
        using (var store = folder.Open())
        {
            store.SetString("kept", "a");
            store.SetInt("overwritten", 1);
            store.Save();
            // Disposing the store does not save, so neither this new key nor the second value of
            // "overwritten" may reach the file.
            store.SetString("lost", "b");
            store.SetInt("overwritten", 2);
        }

        using var reopened = folder.Open();

        Assert.Equal(new Dictionary<string, object> { ["kept"] = "a", ["overwritten"] = 1 }, reopened.Snapshot());
    }

    [Fact]
    public void Two_stores_on_one_file_keep_each_others_saved_keys()
    {
        using (var seed = folder.Open())
        {
            seed.SetString("shared", "old");
            seed.Save();
        }
        // Both stores are opened before either saves, so both have loaded "shared" as "old".
        using var first = folder.Open();
        using var second = folder.Open();

        second.SetString("shared", "from second");
        second.SetInt("second", 2);
        second.Save();
        first.SetInt("first", 1);
        first.Save();

        // The first store loaded "shared" but never wrote it, so its save must not have put "old" back.
        using var reopened = folder.Open();
        Assert.Equal(new Dictionary<string, object> { ["shared"] = "from second", ["first"] = 1, ["second"] = 2 }, reopened.Snapshot());
    }

    [Fact]
    public void Reload_picks_up_other_saves_and_keeps_unsaved_writes_on_top()
    {
        using var mine = folder.Open();
        using var other = folder.Open();
        // Left unsaved on purpose, so that Reload meets a conflict: the file will say "other" and
        // this store "mine, unsaved".
        mine.SetString("both", "mine, unsaved");

        other.SetString("both", "other");
        other.SetInt("theirs", 5);
        other.Save();
        mine.Reload();

        Assert.Equal(new Dictionary<string, object> { ["both"] = "mine, unsaved", ["theirs"] = 5 }, mine.Snapshot());
        // The kept write is still pending after Reload, so this save carries it over the other
        // store's value.
        mine.Save();
        using var reopened = folder.Open();
        Assert.Equal("mine, unsaved", reopened.GetString("both"));
    }

    [Fact]
    public void A_save_that_cannot_reach_the_file_throws_and_the_writes_stay_readable()
    {
        using var store = folder.Open();
        store.SetString("a", "1");
        store.Save();
        store.SetString("b", "2");
        // Removes the file's folder under the open store, so the next save has nowhere to go.
        Directory.Delete(folder.Folder, recursive: true);

        var error = Assert.Throws<IOException>(store.Save);

        Assert.Contains(folder.DatabasePath, error.Message);
        // Both the saved "a" and the unsaved "b" survive the failed save in memory.
        Assert.Equal(new Dictionary<string, object> { ["a"] = "1", ["b"] = "2" }, store.Snapshot());
    }

    [Fact]
    public void A_disposed_store_refuses_to_save()
    {
        var store = folder.Open();
        store.SetInt("a", 1);
        store.Dispose();

        // Both saving and writing are refused once the store is disposed.
        Assert.Throws<ObjectDisposedException>(store.Save);
        Assert.Throws<ObjectDisposedException>(() => store.SetInt("a", 2));
    }

    [Fact]
    public void A_save_waits_for_another_writer_to_finish_instead_of_failing()
    {
        using (var seed = folder.Open())
        {
            seed.SetInt("n", 0);
            seed.Save();
        }
        using var store = folder.Open();
        store.SetInt("n", 2);
        // The raw connection's uncommitted UPDATE holds SQLite's write lock, so the store cannot
        // write until the commit.
        var other = folder.Connect();
        var transaction = other.BeginTransaction();
        using (var command = other.CreateCommand())
        {
            command.Transaction = transaction;
            command.CommandText = "UPDATE prefs SET int_value = 1 WHERE key = 'n'";
            command.ExecuteNonQuery();
        }
        // The commit has to come from another thread, because Save below blocks this one. Were the
        // thread started after Save, nothing would release the lock during the wait.
        var release = new Thread(() =>
        {
            Thread.Sleep(300);
            transaction.Commit();
            other.Dispose();
        });
        release.Start();

        store.Save();

        release.Join();
        using var reopened = folder.Open();
        // 2 shows that the waiting save went in after the other writer's 1.
        Assert.Equal(2, reopened.GetInt("n"));
    }
}
