using System.Globalization;
using Microsoft.Data.Sqlite;
using Velora.Platform.Logging;

namespace Velora.Platform.Prefs;

/// <summary>
/// The real backend: entries live in memory and <see cref="Save"/> upserts the keys written since the last
/// save into a SQLite file in one transaction, so several processes on one file keep each other's keys and
/// a killed process leaves exactly its last completed save. A file that is not a valid store is renamed
/// aside to "&lt;path&gt;.corrupt-&lt;UTC time&gt;", logged as an error, and a fresh store begins; a row that
/// holds no usable entry is logged and left out, the other entries kept. A store of a later schema version is
/// not touched: opening it fails.
/// Main thread only; another process mid-save is waited for (about 5 s) rather than failed.
/// </summary>
public sealed class SqlitePreferenceStore : IPreferenceStore, ISaveBatching, IDisposable
{
    private static readonly string[] SideFileSuffixes = ["-wal", "-shm", "-journal"];

    private readonly PreferenceEntries entries = new();
    private readonly PreferenceDatabase database;
    private readonly ILog log;
    private readonly TimeProvider wallClock;
    private bool disposed;
    private int batchDepth;
    private bool saveDue;

    /// <exception cref="IOException">Neither the file nor a fresh store in its place could be opened.</exception>
    public SqlitePreferenceStore(string databasePath, ILog log, TimeProvider wallClock)
    {
        ArgumentException.ThrowIfNullOrEmpty(databasePath);
        DatabasePath = Path.GetFullPath(databasePath);
        database = new PreferenceDatabase(DatabasePath);
        this.log = log;
        this.wallClock = wallClock;
        Reload();
    }

    public string DatabasePath { get; }

    /// <inheritdoc/>
    /// <exception cref="ArgumentException">The key is null or empty, or the value is null or not valid Unicode.</exception>
    public void SetString(string key, string value)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        entries.SetString(key, value);
    }

    /// <inheritdoc/>
    /// <exception cref="ArgumentException">The key is null or empty.</exception>
    public void SetInt(string key, int value)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        entries.SetInt(key, value);
    }

    public string? GetString(string key, string? fallback = null) => entries.GetString(key, fallback);
    public int GetInt(string key, int fallback = 0) => entries.GetInt(key, fallback);
    public bool HasKey(string key) => entries.HasKey(key);
    public IReadOnlyDictionary<string, object> Snapshot() => entries.Snapshot();

    /// <inheritdoc/>
    /// <exception cref="IOException">The file could not be written; the writes stay pending and readable.</exception>
    public void Save()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (batchDepth > 0)
        {
            saveDue = true;
            return;
        }
        if (entries.Pending.Count == 0) return;
        try
        {
            database.Write(entries.Pending);
        }
        catch (SqliteException error)
        {
            throw new IOException($"Could not save preferences to {DatabasePath}: {error.Message}", error);
        }
        entries.MarkSaved();
    }

    /// <inheritdoc/>
    public IDisposable BatchSaves()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        batchDepth++;
        return new Batch(this);
    }

    private void EndBatch()
    {
        if (--batchDepth > 0 || !saveDue || disposed) return;
        saveDue = false;
        try
        {
            Save();
        }
        catch (IOException error)
        {
            log.Error($"The composition could not be saved; the changes are kept and saved with the next change: {error.Message}");
        }
    }

    private sealed class Batch(SqlitePreferenceStore store) : IDisposable
    {
        private bool ended;

        public void Dispose()
        {
            if (ended) return;
            ended = true;
            store.EndBatch();
        }
    }

    /// <summary>Re-reads the file, picking up what other processes saved; this store's unsaved writes stay on top.</summary>
    /// <exception cref="IOException">Neither the file nor a fresh store in its place could be opened.</exception>
    public void Reload()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        entries.ReplaceSaved(ReadOrStartFresh());
    }

    /// <summary>Only marks the store closed (each call opens and closes its own connection); unsaved writes are dropped.</summary>
    public void Dispose() => disposed = true;

    private List<KeyValuePair<string, object>> ReadOrStartFresh()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(DatabasePath)!);
            StoredRows rows;
            try
            {
                rows = database.ReadAll();
            }
            catch (Exception error) when (PreferenceDatabase.MeansUnusable(error) && File.Exists(DatabasePath))
            {
                var aside = MoveAside();
                log.Error($"Preference store {DatabasePath} is not usable ({error.Message}); moved it to {aside} and started a fresh one.");
                rows = database.ReadAll();
            }
            foreach (var problem in rows.Skipped)
                log.Error($"Preference store {DatabasePath}: skipped a row that cannot be read ({problem}); the other entries are kept.");
            return rows.Entries;
        }
        catch (Exception error) when (error is SqliteException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            throw new IOException($"Could not open preferences at {DatabasePath}: {error.Message}", error);
        }
    }

    /// <summary>Renames the file and its journal files together, so a stale journal is never replayed into the fresh store.</summary>
    private string MoveAside()
    {
        var stamp = wallClock.GetUtcNow().UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = $"{DatabasePath}.corrupt-{stamp}";
        for (var n = 2; File.Exists(aside); n++) aside = $"{DatabasePath}.corrupt-{stamp}-{n}";
        File.Move(DatabasePath, aside);
        foreach (var suffix in SideFileSuffixes)
        {
            if (File.Exists(DatabasePath + suffix)) File.Move(DatabasePath + suffix, aside + suffix);
        }
        return aside;
    }
}
