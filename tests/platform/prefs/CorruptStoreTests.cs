/*
 * Checks how opening a preference store treats a file it cannot use. A file that is no valid store
 * is moved aside and replaced, an unreadable row is skipped, and a newer schema or an unusable
 * path makes Open throw. Each test first plants its file through PrefsFolder, as raw bytes or raw
 * SQL, and then opens the store, because the handling under test happens during Open. The folder's
 * stopped clock makes the name of a moved file predictable, and its MemoryLog shows what was
 * reported.
 */
using Velora.Platform.Logging;

namespace Velora.Tests.Platform.Prefs;

public sealed class CorruptStoreTests : IDisposable
{
    private readonly PrefsFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The delegates take the folder as an argument because this table is static while each test
    /// has its own folder.
    /// </summary>
    private static readonly Dictionary<string, Action<PrefsFolder>> BadFiles = new()
    {
        ["garbage bytes"] = f =>
        {
            var bytes = new byte[3000];
            // The fixed seed gives the same bytes on each run, so a failure can be repeated.
            new Random(7).NextBytes(bytes);
            File.WriteAllBytes(f.DatabasePath, bytes);
        },
        ["another program's database"] = f => f.Execute("CREATE TABLE songs(title TEXT)"),
        ["preference table of another shape"] = f => f.Execute("CREATE TABLE prefs(key TEXT PRIMARY KEY, value TEXT); PRAGMA user_version = 1;"),
        ["truncated database"] = f =>
        {
            // The store is closed before the cut. Its 300 values of 100 characters hold 30,000
            // characters, so halving the file takes real content away.
            using (var store = f.Open())
            {
                for (var i = 0; i < 300; i++) store.SetString($"key {i}", new string('v', 100));
                store.Save();
            }
            using var file = File.OpenWrite(f.DatabasePath);
            file.SetLength(file.Length / 2);
        },
    };

    private const string OurTable = "CREATE TABLE prefs(key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, text_value TEXT, int_value INTEGER);";

    public static TheoryData<string> BadFileNames => new(BadFiles.Keys);

    [Theory, MemberData(nameof(BadFileNames))]
    public void A_file_that_is_not_a_valid_store_is_moved_aside_logged_and_replaced_by_a_fresh_store(string badFile)
    {
        BadFiles[badFile](folder);
        // Read before Open, which moves this file to another name.
        var original = File.ReadAllBytes(folder.DatabasePath);
        // The suffix is PrefsFolder.Now, 2031-04-05 06:07:08 UTC.
        var aside = folder.DatabasePath + ".corrupt-20310405T060708Z";

        using (var store = folder.Open())
        {
            Assert.Empty(store.Snapshot());
            store.SetString("after", "fresh");
            store.Save();
        }

        Assert.Equal(original, File.ReadAllBytes(aside));
        var entry = Assert.Single(folder.Log.Entries);
        Assert.Equal(LogLevel.Error, entry.Level);
        Assert.Contains(aside, entry.Text);
        using var reopened = folder.Open();
        Assert.Equal("fresh", reopened.GetString("after"));
        // Still the one entry from the first Open: the replacement was accepted as a valid store.
        Assert.Single(folder.Log.Entries);
    }

    [Theory]
    [InlineData("'bad', 9, 'x', NULL")]                // an unknown kind
    [InlineData("'bad', 1, NULL, 1099511627776")]      // an integer past 32 bits
    [InlineData("'bad', 1, NULL, NULL")]               // an integer entry without its integer
    [InlineData("'bad', 0, NULL, NULL")]               // a text entry without its text
    [InlineData("'bad', 1, NULL, 'seven'")]            // a text where the integer belongs
    public void A_row_that_cannot_be_read_is_skipped_and_logged_and_the_rest_kept(string badRow)
    {
        // The bad row stands between two good ones, so a load that stopped at it would lose N.
        // Kind 0 marks a text and kind 1 an integer.
        folder.Execute(OurTable + $"PRAGMA user_version = 1; INSERT INTO prefs VALUES ('MP3_PATH', 0, '/a.mp3', NULL), ({badRow}), ('N', 1, NULL, -3);");

        using (var store = folder.Open())
        {
            Assert.Equal(new Dictionary<string, object> { ["MP3_PATH"] = "/a.mp3", ["N"] = -3 }, store.Snapshot());
            store.SetString("after", "kept");
            store.Save();
        }

        var entry = Assert.Single(folder.Log.Entries);
        Assert.Equal(LogLevel.Error, entry.Level);
        Assert.Contains("skipped a row", entry.Text);
        // One bad row must not condemn the whole file, so nothing was moved aside.
        Assert.Empty(Directory.GetFiles(folder.Folder, "*.corrupt-*"));
        using var reopened = folder.Open();
        Assert.Equal("kept", reopened.GetString("after"));
        Assert.Equal("/a.mp3", reopened.GetString("MP3_PATH"));
    }

    [Fact]
    public void A_store_of_a_newer_schema_is_left_untouched_and_refused_clearly()
    {
        // The table has the same shape as in version 1, so the version number alone has to cause
        // the refusal.
        folder.Execute(OurTable + "PRAGMA user_version = 2; INSERT INTO prefs VALUES ('MP3_PATH', 0, '/a.mp3', NULL);");
        var original = File.ReadAllBytes(folder.DatabasePath);

        var error = Assert.Throws<IOException>(() => folder.Open());

        Assert.Contains("newer version", error.Message);
        Assert.Equal(original, File.ReadAllBytes(folder.DatabasePath));
        Assert.Empty(Directory.GetFiles(folder.Folder, "*.corrupt-*"));
    }

    [Fact]
    public void A_second_bad_file_in_the_same_second_does_not_replace_the_first_one_moved_aside()
    {
        // Both opens see the same stopped second and so want the same name; the second file must
        // get "-2" instead of overwriting the first.
        File.WriteAllText(folder.DatabasePath, "first bad file, long enough to be no database at all");
        folder.Open().Dispose();
        File.WriteAllText(folder.DatabasePath, "second bad file, long enough to be no database at all");
        folder.Open().Dispose();

        var aside = folder.DatabasePath + ".corrupt-20310405T060708Z";
        Assert.StartsWith("first", File.ReadAllText(aside));
        Assert.StartsWith("second", File.ReadAllText(aside + "-2"));
    }

    [Fact]
    public void A_path_that_cannot_hold_a_store_throws_a_clear_error_and_moves_nothing()
    {
        // A directory in the file's place cannot be opened as a database, yet it is not a corrupt
        // store either: it stays put and nothing is logged.
        Directory.CreateDirectory(folder.DatabasePath);

        var error = Assert.Throws<IOException>(() => folder.Open());

        Assert.Contains(folder.DatabasePath, error.Message);
        Assert.True(Directory.Exists(folder.DatabasePath));
        Assert.Empty(folder.Log.Entries);
    }
}
