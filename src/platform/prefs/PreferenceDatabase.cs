using Microsoft.Data.Sqlite;

namespace Velora.Platform.Prefs;

/// <summary>
/// The preference file on disk: one table of entries in WAL mode with full sync, so a commit either happened
/// or did not even if the process dies mid-way. Each call opens its own connection: another process may
/// write in between, and a file or folder removed meanwhile shows up as a failure instead of a write into
/// an unlinked file.
/// </summary>
internal sealed record StoredRows(List<KeyValuePair<string, object>> Entries, IReadOnlyList<string> Skipped);

/// <summary>The file is a store of a later schema than this program knows; it must not be changed or moved.</summary>
internal sealed class NewerStoreException(string message) : IOException(message);

internal sealed class PreferenceDatabase(string path)
{
    private const long SchemaVersion = 1;
    private const long TextKind = 0;
    private const long IntKind = 1;
    private const int BusyTimeoutSeconds = 5;

    private static readonly string CreateSchema = $"""
        CREATE TABLE prefs(
            key TEXT PRIMARY KEY NOT NULL,
            kind INTEGER NOT NULL,
            text_value TEXT,
            int_value INTEGER);
        PRAGMA user_version = {SchemaVersion};
        """;

    private const string Upsert = """
        INSERT INTO prefs(key, kind, text_value, int_value) VALUES ($key, $kind, $text, $int)
        ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, text_value = excluded.text_value, int_value = excluded.int_value
        """;

    /// <summary>
    /// Reads every saved entry, creating the schema in a new or empty file. Rows that hold no usable entry are
    /// left out and described in <see cref="StoredRows.Skipped"/>. Throws <see cref="NewerStoreException"/> for a
    /// store of a later schema, and <see cref="InvalidDataException"/> or a <see cref="SqliteException"/> that
    /// <see cref="MeansUnusable"/> recognises when the file is not a valid store.
    /// </summary>
    public StoredRows ReadAll()
    {
        using var connection = Open(SqliteOpenMode.ReadWriteCreate);
        var entries = ReadValidated(connection);
        // Only once the file proved to be ours: a file about to be moved aside stays byte for byte as found.
        // The mode is kept in the file, so this is a no-op after the first time.
        Execute(connection, "PRAGMA journal_mode = WAL");
        return entries;
    }

    /// <summary>Upserts <paramref name="entries"/> in one transaction; other keys in the file stay as they are.</summary>
    public void Write(IReadOnlyCollection<KeyValuePair<string, object>> entries)
    {
        // Never create the file here: if it vanished, writing only the pending keys would silently drop the rest.
        using var connection = Open(SqliteOpenMode.ReadWrite);
        using var transaction = connection.BeginTransaction();
        using var command = connection.CreateCommand();
        command.CommandText = Upsert;
        var key = command.Parameters.Add("$key", SqliteType.Text);
        var kind = command.Parameters.Add("$kind", SqliteType.Integer);
        var text = command.Parameters.Add("$text", SqliteType.Text);
        var number = command.Parameters.Add("$int", SqliteType.Integer);
        foreach (var (name, value) in entries)
        {
            key.Value = name;
            kind.Value = value is int ? IntKind : TextKind;
            text.Value = value as string ?? (object)DBNull.Value;
            number.Value = value is int n ? n : DBNull.Value;
            command.ExecuteNonQuery();
        }
        transaction.Commit();
    }

    /// <summary>Whether <paramref name="error"/> from <see cref="ReadAll"/> means the file itself is unusable (as opposed to busy, full or unreachable).</summary>
    public static bool MeansUnusable(Exception error) => error switch
    {
        InvalidDataException => true,
        // ERROR: our fixed queries failed against a foreign schema; CANTOPEN: the file exists but will not open.
        SqliteException sqlite => sqlite.SqliteErrorCode is SQLitePCL.raw.SQLITE_ERROR or SQLitePCL.raw.SQLITE_CORRUPT
            or SQLitePCL.raw.SQLITE_NOTADB or SQLitePCL.raw.SQLITE_CANTOPEN or SQLitePCL.raw.SQLITE_FORMAT,
        _ => false,
    };

    private static StoredRows ReadValidated(SqliteConnection connection)
    {
        // Immediate, so two processes opening a new file do not both create the schema.
        using var transaction = connection.BeginTransaction();
        var version = Scalar<long>(connection, "PRAGMA user_version");
        if (version == 0 && Scalar<long>(connection, "SELECT count(*) FROM sqlite_master") == 0)
            Execute(connection, CreateSchema);
        else if (version > SchemaVersion)
            throw new NewerStoreException($"it was written by a newer version of the program (schema {version}; this one knows {SchemaVersion}), so it is left as it is");
        else if (version != SchemaVersion)
            throw new InvalidDataException($"schema version {version}, expected {SchemaVersion}");

        var check = Scalar<string>(connection, "PRAGMA quick_check");
        if (check != "ok") throw new InvalidDataException($"integrity check failed: {check}");

        var entries = ReadRows(connection);
        transaction.Commit();
        return entries;
    }

    private SqliteConnection Open(SqliteOpenMode mode)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = mode,
            // Pooled connections would keep the file open after a call, defeating the reasons above.
            Pooling = false,
            DefaultTimeout = BusyTimeoutSeconds,
        }.ToString());
        try
        {
            connection.Open();
            Execute(connection, $"PRAGMA busy_timeout = {BusyTimeoutSeconds * 1000}; PRAGMA synchronous = FULL;");
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>Every row that holds a valid entry; the others (no key, an unknown kind, a missing value, an integer past 32 bits) are described instead.</summary>
    private static StoredRows ReadRows(SqliteConnection connection)
    {
        var entries = new List<KeyValuePair<string, object>>();
        var skipped = new List<string>();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, kind, text_value, int_value, typeof(int_value) FROM prefs";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            if (reader.IsDBNull(0))
            {
                skipped.Add("an entry without a key");
                continue;
            }
            var key = reader.GetString(0);
            var kind = reader.IsDBNull(1) ? -1 : reader.GetInt64(1);
            object? value = kind switch
            {
                TextKind when !reader.IsDBNull(2) => reader.GetString(2),
                IntKind when reader.GetString(4) == "integer" && reader.GetInt64(3) is >= int.MinValue and <= int.MaxValue and var n => (int)n,
                _ => null,
            };
            if (value is null)
                skipped.Add(kind switch
                {
                    TextKind => $"entry '{key}' is a text entry without a text",
                    IntKind => $"entry '{key}' is an integer entry without a 32-bit integer",
                    _ => $"entry '{key}' is of an unknown kind ({kind})",
                });
            else entries.Add(new(key, value));
        }
        return new StoredRows(entries, skipped);
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static T Scalar<T>(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return (T)command.ExecuteScalar()!;
    }
}
