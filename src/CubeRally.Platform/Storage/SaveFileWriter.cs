using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace CubeRally.Platform.Storage;

/// <summary>
/// The write side of an open save file. Writes go straight to SQLite rather than through the
/// data provider, whose own wait for a lock cannot be made shorter than a second: here a write
/// that finds the file locked gives up after <see cref="LockWaitMilliseconds"/>, so a frame never
/// stalls for long, and the caller keeps the value for the next write.
/// </summary>
internal sealed class SaveFileWriter : IDisposable
{
    public const int LockWaitMilliseconds = 25;

    private readonly SqliteConnection connection;
    private readonly sqlite3 db;
    private readonly sqlite3_stmt upsert;
    private bool disposed;

    public SaveFileWriter(SqliteConnection connection)
    {
        this.connection = connection;
        db = connection.Handle!;
        raw.sqlite3_busy_timeout(db, LockWaitMilliseconds);
        int rc = raw.sqlite3_prepare_v2(db,
            "INSERT INTO entries (key, value) VALUES (?1, ?2) ON CONFLICT (key) DO UPDATE SET value = excluded.value",
            out upsert);
        if (rc != raw.SQLITE_OK) throw Failure(rc);
    }

    /// <summary>The last failure's extended SQLite code and message, for the report.</summary>
    public int LastErrorCode { get; private set; }
    public string LastError { get; private set; } = "";

    /// <summary>Sets one entry, committed before it returns; false when it was not written.</summary>
    public bool Write(string key, StoreEntry entry) => Step(key, entry);

    /// <summary>Writes every entry in one transaction: all of them are saved, or none.</summary>
    public bool WriteAll(IReadOnlyDictionary<string, StoreEntry> entries)
    {
        if (!Exec("BEGIN IMMEDIATE")) return false;
        foreach (var (key, entry) in entries)
        {
            if (Step(key, entry)) continue;
            Exec("ROLLBACK");
            return false;
        }
        if (Exec("COMMIT")) return true;
        // A commit that failed may leave the transaction open; it must not swallow later writes.
        if (raw.sqlite3_get_autocommit(db) == 0) Exec("ROLLBACK");
        return false;
    }

    /// <summary>
    /// A write that changes nothing but goes through every step a real one takes (SQLite skips a
    /// row rewritten with its own value, not a header field): the player hears at start, not in
    /// the middle of a race, that progress cannot be saved. True when it got through.
    /// </summary>
    public bool Probe()
    {
        if (!Exec("BEGIN IMMEDIATE")) return false;
        if (Exec(SaveFileSchema.RewriteVersionSql) && Exec("COMMIT")) return true;
        if (raw.sqlite3_get_autocommit(db) == 0) Exec("ROLLBACK");
        return false;
    }

    /// <summary>True when the last failure was another program's lock, which goes away by itself.</summary>
    public bool LastFailureWasLock => SaveFileFaults.Of(LastErrorCode) == SaveFileFault.InUse;

    /// <summary>How long a write waits for another program's lock before it gives up.</summary>
    public void SetLockWait(int milliseconds) => raw.sqlite3_busy_timeout(db, milliseconds);

    private bool Step(string key, StoreEntry entry)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        raw.sqlite3_bind_text(upsert, 1, key);
        if (entry.IsText) raw.sqlite3_bind_text(upsert, 2, entry.Text!);
        else raw.sqlite3_bind_int(upsert, 2, entry.Number);
        int rc = raw.sqlite3_step(upsert);
        raw.sqlite3_reset(upsert);
        raw.sqlite3_clear_bindings(upsert);
        if (rc == raw.SQLITE_DONE) return true;
        Remember(rc);
        return false;
    }

    private bool Exec(string sql)
    {
        int rc = raw.sqlite3_exec(db, sql);
        if (rc == raw.SQLITE_OK) return true;
        Remember(rc);
        return false;
    }

    private void Remember(int rc)
    {
        int extended = raw.sqlite3_extended_errcode(db);
        LastErrorCode = extended != 0 ? extended : rc;
        LastError = raw.sqlite3_errmsg(db).utf8_to_string() ?? raw.sqlite3_errstr(rc).utf8_to_string() ?? $"error {rc}";
    }

    private SqliteException Failure(int rc) =>
        new(raw.sqlite3_errmsg(db).utf8_to_string() ?? $"error {rc}", rc, raw.sqlite3_extended_errcode(db));

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        upsert.Dispose();
        connection.Dispose();
    }
}
