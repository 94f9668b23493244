using Microsoft.Data.Sqlite;
using Velora.Platform.Logging;
using Velora.Platform.Prefs;

namespace Velora.Tests.Platform.Prefs;

/// <summary>A temp folder holding one preference file, with a log and a wall clock stopped at a known time.</summary>
internal sealed class PrefsFolder : IDisposable
{
    public static readonly DateTimeOffset Now = new(2031, 4, 5, 6, 7, 8, TimeSpan.Zero);

    public string Folder { get; } = Directory.CreateTempSubdirectory("velora-prefs-").FullName;
    public string DatabasePath => Path.Combine(Folder, "prefs.db");
    public MemoryLog Log { get; } = new();

    public SqlitePreferenceStore Open() => new(DatabasePath, Log, new FixedClock(Now));

    /// <summary>A raw connection to the file, for building fixtures and holding locks the store must respect.</summary>
    public SqliteConnection Connect()
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DatabasePath, Pooling = false }.ToString());
        connection.Open();
        return connection;
    }

    public void Execute(string sql)
    {
        using var connection = Connect();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    public void Dispose()
    {
        if (Directory.Exists(Folder)) Directory.Delete(Folder, recursive: true);
    }

    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }
}
