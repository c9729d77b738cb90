using Microsoft.Data.Sqlite;

namespace CubeRally.Platform.Storage;

/// <summary>
/// The save file: one SQLite database holding a table of named integers and
/// strings. Every set is its own committed transaction before it returns, in
/// WAL mode with a full sync, so a killed process or a power cut loses at most
/// the set that was under way. Values are also kept in memory: reads never
/// touch the disk, and a write that fails (disk full, file taken away) is kept
/// for the rest of the run and reported once instead of stopping the game.
/// </summary>
public sealed class SqliteKeyValueStore : IKeyValueStore, IDisposable
{
    public const string DefaultFileName = "progress.db";

    // Marks the file as ours, so another program's database is not taken for a save.
    private const long ApplicationId = 0x43527931;
    private const long SchemaVersion = 1;

    private readonly SqliteConnection connection;
    private readonly SqliteCommand upsert;
    private readonly SqliteParameter keyParameter;
    private readonly SqliteParameter valueParameter;
    private readonly Dictionary<string, StoreEntry> entries;
    private readonly Action<string> reportWriteFailure;
    private bool writeFailureReported;
    private bool disposed;

    private SqliteKeyValueStore(string filePath, SqliteConnection connection,
        Dictionary<string, StoreEntry> entries, Action<string> reportWriteFailure)
    {
        FilePath = filePath;
        this.connection = connection;
        this.entries = entries;
        this.reportWriteFailure = reportWriteFailure;
        upsert = connection.CreateCommand();
        upsert.CommandText =
            "INSERT INTO entries (key, value) VALUES ($key, $value) " +
            "ON CONFLICT (key) DO UPDATE SET value = excluded.value";
        keyParameter = upsert.Parameters.Add("$key", SqliteType.Text);
        valueParameter = upsert.Parameters.Add("$value", SqliteType.Integer);
        upsert.Prepare();
    }

    public string FilePath { get; }

    /// <summary>
    /// Opens (or creates) the save file. Never throws for a bad file: one that
    /// cannot be opened or read is renamed with a time stamp beside itself and
    /// kept, and a fresh file takes its place; when even that fails the result
    /// holds a store in memory. <paramref name="reportWriteFailure"/> hears
    /// (once) about a later set that could not be written; standard error by default.
    /// </summary>
    public static StoreOpenResult Open(string filePath, Action<string>? reportWriteFailure = null)
    {
        var report = reportWriteFailure ?? (message => Console.Error.WriteLine(message));
        filePath = Path.GetFullPath(filePath);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(filePath)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Temporary($"Saved progress: the folder {Path.GetDirectoryName(filePath)} could not be made " +
                $"({FirstLine(e.Message)}); progress from this run will not be kept.");
        }

        var attempt = TryOpen(filePath, report);
        if (attempt.Store is not null)
            return new StoreOpenResult(attempt.Store, null, null);

        if (attempt.InUse)
            return Temporary($"Saved progress: {filePath} is in use by another program ({attempt.Reason}); " +
                "it was left as it is, and progress from this run will not be kept.");

        string movedTo;
        try
        {
            movedTo = MoveAside(filePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Temporary($"Saved progress: {filePath} could not be read ({attempt.Reason}) and could not be " +
                $"moved aside ({FirstLine(e.Message)}); it was left as it is, and progress from this run will not be kept.");
        }

        var fresh = TryOpen(filePath, report);
        if (fresh.Store is null)
            return Temporary($"Saved progress: {filePath} could not be read ({attempt.Reason}); it was moved to " +
                $"{movedTo} and kept, but a new save file could not be made ({fresh.Reason}); progress from this " +
                "run will not be kept.", movedTo);

        return new StoreOpenResult(fresh.Store,
            $"Saved progress: {filePath} could not be read ({attempt.Reason}); it was moved to {movedTo} " +
            "and kept there, and the game starts from a fresh save.", movedTo);
    }

    public bool HasKey(string key) => entries.ContainsKey(key);

    public int GetInt(string key, int fallback = 0) =>
        entries.TryGetValue(key, out var entry) && !entry.IsText ? entry.Number : fallback;

    public string GetString(string key, string fallback = "") =>
        entries.TryGetValue(key, out var entry) && entry.IsText ? entry.Text! : fallback;

    public void SetInt(string key, int value)
    {
        Write(key, value, SqliteType.Integer);
        entries[key] = StoreEntry.Of(value);
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Write(key, value, SqliteType.Text);
        entries[key] = StoreEntry.Of(value);
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        upsert.Dispose();
        connection.Dispose();
    }

    private void Write(string key, object value, SqliteType type)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(disposed, this);
        keyParameter.Value = key;
        valueParameter.SqliteType = type;
        valueParameter.Value = value;
        try
        {
            upsert.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            // The value is still kept in memory, so the run goes on consistently.
            if (writeFailureReported)
                return;
            writeFailureReported = true;
            reportWriteFailure($"Saved progress: writing {FilePath} failed ({FirstLine(e.Message)}); " +
                "changes from now on may not be kept after the game closes.");
        }
    }

    private static StoreOpenResult Temporary(string notice, string? movedTo = null) =>
        new(new MemoryKeyValueStore(), notice, movedTo);

    private readonly record struct Attempt(SqliteKeyValueStore? Store, string Reason, bool InUse);

    private static Attempt TryOpen(string filePath, Action<string> report)
    {
        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = filePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // A pooled connection would keep the file open after a failed attempt and stop the rename.
            Pooling = false,
            // Also the wait for another writer's lock; a stuck lock must not freeze the game for long.
            DefaultTimeout = 3,
        }.ToString();

        var connection = new SqliteConnection(connectionString);
        try
        {
            connection.Open();
            // Checked before anything is changed, so a file that is not ours is moved aside untouched.
            var problem = CheckIntegrity(connection) ?? PrepareSchema(connection);
            if (problem is not null)
            {
                connection.Dispose();
                return new Attempt(null, problem, false);
            }

            Execute(connection, "PRAGMA journal_mode = WAL");
            Execute(connection, "PRAGMA synchronous = FULL");

            var entries = ReadAll(connection);
            return new Attempt(new SqliteKeyValueStore(filePath, connection, entries, report), "", false);
        }
        catch (SqliteException e)
        {
            connection.Dispose();
            bool inUse = e.SqliteErrorCode is 5 or 6; // SQLITE_BUSY, SQLITE_LOCKED: the file is fine, just taken
            return new Attempt(null, FirstLine(e.Message), inUse);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            connection.Dispose();
            return new Attempt(null, FirstLine(e.Message), false);
        }
    }

    private static string? CheckIntegrity(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA quick_check";
        var verdict = command.ExecuteScalar() as string;
        return verdict == "ok" ? null : "the database is damaged: its integrity check failed";
    }

    /// <summary>Creates the table in a new file; returns why an existing file is not a save of ours.</summary>
    private static string? PrepareSchema(SqliteConnection connection)
    {
        long applicationId = Scalar(connection, "PRAGMA application_id");
        long version = Scalar(connection, "PRAGMA user_version");
        long tables = Scalar(connection, "SELECT count(*) FROM sqlite_schema");
        if (tables == 0 && applicationId == 0 && version == 0)
        {
            using var transaction = connection.BeginTransaction();
            Execute(connection, "CREATE TABLE entries (key TEXT PRIMARY KEY NOT NULL, value) WITHOUT ROWID", transaction);
            Execute(connection, $"PRAGMA application_id = {ApplicationId}", transaction);
            Execute(connection, $"PRAGMA user_version = {SchemaVersion}", transaction);
            transaction.Commit();
            return null;
        }

        if (applicationId != ApplicationId)
            return "it is not a CubeRally save file";
        if (version != SchemaVersion)
            return $"it has save format {version}, this game reads format {SchemaVersion}";

        using var columns = connection.CreateCommand();
        columns.CommandText = "SELECT name FROM pragma_table_info('entries') ORDER BY cid";
        var names = new List<string>();
        using (var reader = columns.ExecuteReader())
        {
            while (reader.Read())
                names.Add(reader.GetString(0));
        }

        return names is ["key", "value"] ? null : "its table of entries is not the expected one";
    }

    private static Dictionary<string, StoreEntry> ReadAll(SqliteConnection connection)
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

    /// <summary>Renames the file (and SQLite's side files with it) to a free time-stamped name beside it.</summary>
    private static string MoveAside(string filePath)
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string target = $"{filePath}.unreadable-{stamp}";
        for (int n = 2; File.Exists(target) || Directory.Exists(target) || File.Exists(target + "-wal"); n++)
            target = $"{filePath}.unreadable-{stamp}-{n}";

        if (Directory.Exists(filePath))
            Directory.Move(filePath, target);
        else
            File.Move(filePath, target);

        // Moved under matching names, the log still belongs to its database and can be recovered with it.
        foreach (string suffix in SideFileSuffixes)
        {
            if (File.Exists(filePath + suffix))
                File.Move(filePath + suffix, target + suffix);
        }

        return target;
    }

    private static readonly string[] SideFileSuffixes = ["-wal", "-shm", "-journal"];

    // The notice is one line; SQLite's reports can run to many.
    private static string FirstLine(string? text)
    {
        text = (text ?? "no reason given").Trim();
        int end = text.IndexOfAny(['\r', '\n']);
        return end < 0 ? text : text[..end].TrimEnd() + " ...";
    }

    private static long Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToInt64(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    private static void Execute(SqliteConnection connection, string sql, SqliteTransaction? transaction = null)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        command.ExecuteNonQuery();
    }
}
