namespace CubeRally.Platform.Storage;

/// <summary>
/// The save file: one SQLite database holding a table of named integers and strings. Every set is
/// its own committed transaction before it returns, with a full sync, so a killed
/// process or a power cut loses at most the set that was under way. Values are also kept in
/// memory, so reads never touch the disk. A write that fails (disk full, read-only folder, I/O
/// error, a lock held too long by another program) is reported once and kept: every later set
/// tries again and, when one gets through, writes all the current values in one transaction.
/// A store that could not read an existing file never writes over it.
/// </summary>
public sealed partial class SqliteKeyValueStore : IKeyValueStore, IDisposable
{
    public const string DefaultFileName = "progress.db";

    // Waited for another program's lock when the game closes: no frame is waiting any more.
    private const int ClosingLockWaitMilliseconds = 1000;

    private readonly Dictionary<string, StoreEntry> entries;
    private readonly Action<string> report;
    private readonly bool fileExistedAtStart;
    private SaveFileWriter? writer;
    private bool unsaved;
    // Each said at most once a run: a disk on the edge of full can refuse and take writes by turns.
    private bool failureReported;
    private bool recoveryReported;
    private bool disposed;

    private SqliteKeyValueStore(string filePath, Dictionary<string, StoreEntry> entries, SaveFileWriter? writer,
        bool writesAllowed, bool fileExistedAtStart, Action<string> report)
    {
        FilePath = filePath;
        this.entries = entries;
        this.writer = writer;
        WritesAllowed = writesAllowed;
        this.fileExistedAtStart = fileExistedAtStart;
        this.report = report;
        // A store that starts without its file has values the file does not hold yet.
        unsaved = writer is null;
        failureReported = writer is null;
    }

    /// <summary>Opened, but its first write did not get through: the start-up notice says so, later writes try again.</summary>
    private SqliteKeyValueStore Refused()
    {
        unsaved = true;
        failureReported = true;
        if (writer is { LastFailureWasLock: false })
        {
            writer.Dispose();
            writer = null;
        }
        return this;
    }

    public string FilePath { get; }

    /// <summary>
    /// Asked before each write when set; false keeps the value in memory only. The game sets it
    /// when it could not lock the data folder at start (a folder it could not write then), so
    /// that a later write never lands in a folder that another copy of the game is using.
    /// </summary>
    public Func<bool>? WriteGate { get; set; }

    /// <summary>False when this run must not write at all: the file is there but its values could not be read.</summary>
    public bool WritesAllowed { get; }

    /// <summary>True when every value set so far is in the file.</summary>
    public bool IsSaved => WritesAllowed && !unsaved;

    public bool HasKey(string key) => entries.ContainsKey(key);

    public int GetInt(string key, int fallback = 0) =>
        entries.TryGetValue(key, out var entry) && !entry.IsText ? entry.Number : fallback;

    public string GetString(string key, string fallback = "") =>
        entries.TryGetValue(key, out var entry) && entry.IsText ? entry.Text! : fallback;

    public void SetInt(string key, int value) => Set(key, StoreEntry.Of(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, StoreEntry.Of(value));
    }

    private void Set(string key, StoreEntry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(disposed, this);
        entries[key] = entry;
        if (!WritesAllowed) return;
        if (WriteGate is { } gate && !gate())
        {
            unsaved = true;
            ReportFailure(0, "the data folder could not be locked for this copy of the game");
            return;
        }
        if (!unsaved && writer is not null)
        {
            if (writer.Write(key, entry)) return;
            unsaved = true;
            Failed(writer);
            return;
        }
        SaveAll();
    }

    private void Failed(SaveFileWriter failed)
    {
        ReportFailure(failed.LastErrorCode, failed.LastError);
        // A lock passes by itself; anything else (a file opened read-only by SQLite because its disk
        // was, a vanished mount) needs the file opened afresh once the disk allows it.
        if (failed.LastFailureWasLock) return;
        failed.Dispose();
        writer = null;
    }

    /// <summary>Writes everything that is not in the file yet; true when the file now holds all of it.</summary>
    private bool SaveAll()
    {
        if (writer is null)
        {
            var attempt = Reattach(FilePath, create: !fileExistedAtStart);
            if (attempt.Writer is null)
            {
                ReportFailure(attempt.ErrorCode, attempt.Reason);
                return false;
            }
            writer = attempt.Writer;
            // Rows that hold their values already are skipped by SQLite without touching the disk, so
            // only a real write proves the disk takes writes again.
            if (!writer.Probe())
            {
                Failed(writer);
                return false;
            }
        }
        if (!writer.WriteAll(entries))
        {
            Failed(writer);
            return false;
        }
        unsaved = false;
        if (failureReported && !recoveryReported)
        {
            recoveryReported = true;
            report($"Saved progress: {FilePath} can be written again; all progress is saved.");
        }
        return true;
    }

    private void ReportFailure(int code, string reason)
    {
        if (failureReported) return;
        failureReported = true;
        report($"Saved progress: writing {FilePath} failed ({Reason(code, reason)}); the game goes on and " +
            "tries again with each change, so nothing is lost if the problem goes away before it closes.");
    }

    public void Dispose()
    {
        if (disposed) return;
        // The last chance for values that did not get through during the run.
        if (WritesAllowed && unsaved && (WriteGate?.Invoke() ?? true))
        {
            writer?.SetLockWait(ClosingLockWaitMilliseconds);
            if (!SaveAll() && recoveryReported)
                report($"Saved progress: the last changes could not be written to {FilePath} before the game closed.");
        }
        disposed = true;
        writer?.Dispose();
        writer = null;
    }
}
