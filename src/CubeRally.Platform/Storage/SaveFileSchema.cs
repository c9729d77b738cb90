using System.Globalization;
using Microsoft.Data.Sqlite;

namespace CubeRally.Platform.Storage;

/// <summary>What makes a SQLite file a save of ours, how a new one is laid out, and how it is read.</summary>
internal static class SaveFileSchema
{
    // Marks the file as ours, so another program's database is not taken for a save.
    private const long ApplicationId = 0x43527931;
    private const long SchemaVersion = 1;

    /// <summary>Writes the format number the file already holds: a write that changes nothing.</summary>
    public static readonly string RewriteVersionSql = $"PRAGMA user_version = {SchemaVersion}";

    /// <summary>
    /// Lays out an empty file, or returns why an existing one is not a save of ours. The look and
    /// the layout are one immediate transaction, so two copies starting on a new file at the same
    /// moment see either nothing (and one of them lays it out) or a finished save.
    /// </summary>
    public static string? Prepare(SqliteConnection connection)
    {
        // Checked before anything is changed, so a file that is not ours is moved aside untouched.
        if (CheckIntegrity(connection) is { } damaged) return damaged;

        using (var transaction = connection.BeginTransaction(deferred: false))
        {
            long applicationId = Scalar(connection, "PRAGMA application_id", transaction);
            long version = Scalar(connection, "PRAGMA user_version", transaction);
            long tables = Scalar(connection, "SELECT count(*) FROM sqlite_schema", transaction);
            if (tables == 0 && applicationId == 0 && version == 0)
            {
                Execute(connection, "CREATE TABLE IF NOT EXISTS entries (key TEXT PRIMARY KEY NOT NULL, value) WITHOUT ROWID", transaction);
                Execute(connection, $"PRAGMA application_id = {ApplicationId}", transaction);
                Execute(connection, $"PRAGMA user_version = {SchemaVersion}", transaction);
                transaction.Commit();
                return null;
            }
            transaction.Rollback();
            if (applicationId != ApplicationId) return "it is not a CubeRally save file";
            if (version != SchemaVersion) return $"it has save format {version}, this game reads format {SchemaVersion}";
        }
        return CheckColumns(connection);
    }

    /// <summary>Null when the file is a save of ours that can be read as it is; otherwise why not. Changes nothing.</summary>
    public static string? Check(SqliteConnection connection)
    {
        if (CheckIntegrity(connection) is { } damaged) return damaged;
        if (Scalar(connection, "PRAGMA application_id") != ApplicationId) return "it is not a CubeRally save file";
        long version = Scalar(connection, "PRAGMA user_version");
        if (version != SchemaVersion) return $"it has save format {version}, this game reads format {SchemaVersion}";
        return CheckColumns(connection);
    }

    public static Dictionary<string, StoreEntry> ReadAll(SqliteConnection connection)
    {
        var entries = new Dictionary<string, StoreEntry>(StringComparer.Ordinal);
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, typeof(value), value FROM entries";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            string key = reader.GetString(0);
            switch (reader.GetString(1))
            {
                case "integer":
                    long number = reader.GetInt64(2);
                    if (number is >= int.MinValue and <= int.MaxValue)
                        entries[key] = StoreEntry.Of((int)number);
                    break;
                case "text":
                    entries[key] = StoreEntry.Of(reader.GetString(2));
                    break;
                // Anything else was not written by us; the key reads as missing and gets its default.
            }
        }
        return entries;
    }

    /// <summary>
    /// A full sync on every commit, so a set is on the disk when it returns. A write-ahead log needs
    /// one sync a commit where a rollback journal needs three and a file made and removed, which
    /// under a busy disk is the difference between a coin credited in 2 ms and in 10. The log is
    /// folded back into the file every few pages and cut back to size, so it never grows past a
    /// few pages: a nearly full disk has room for it, and a save never waits on it for space.
    /// </summary>
    public static void MakeDurable(SqliteConnection connection)
    {
        Execute(connection, "PRAGMA journal_mode = WAL");
        Execute(connection, "PRAGMA synchronous = FULL");
        Execute(connection, "PRAGMA wal_autocheckpoint = 4");
        Execute(connection, "PRAGMA journal_size_limit = 16384");
    }

    private static string? CheckIntegrity(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA quick_check";
        var verdict = command.ExecuteScalar() as string;
        return verdict == "ok" ? null : "the database is damaged: its integrity check failed";
    }

    private static string? CheckColumns(SqliteConnection connection)
    {
        using var columns = connection.CreateCommand();
        columns.CommandText = "SELECT name FROM pragma_table_info('entries') ORDER BY cid";
        var names = new List<string>();
        using (var reader = columns.ExecuteReader())
        {
            while (reader.Read()) names.Add(reader.GetString(0));
        }
        return names is ["key", "value"] ? null : "its table of entries is not the expected one";
    }

    private static long Scalar(SqliteConnection connection, string sql, SqliteTransaction? transaction = null)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        return Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    private static void Execute(SqliteConnection connection, string sql, SqliteTransaction? transaction = null)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        command.ExecuteNonQuery();
    }
}
