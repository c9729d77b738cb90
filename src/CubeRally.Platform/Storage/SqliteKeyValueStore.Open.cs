using System.Globalization;
using Microsoft.Data.Sqlite;

namespace CubeRally.Platform.Storage;

public sealed partial class SqliteKeyValueStore
{
    /// <summary>
    /// Opens (or creates) the save file. Never throws for a bad file or a bad disk. A file that is
    /// not a save (not SQLite, damaged, another program's, another format) is renamed with a time
    /// stamp beside itself and kept, and a fresh file takes its place. A file that the disk or the
    /// system will not let us write (full, read-only, no permission, I/O error) stays where it is:
    /// the run goes on with the values read from it, and writes are tried again later. A file that
    /// cannot even be read is never written over. <paramref name="reportWriteFailure"/> hears about
    /// later writes that fail (once) and then succeed; standard error by default.
    /// </summary>
    public static StoreOpenResult Open(string filePath, Action<string>? reportWriteFailure = null)
    {
        var report = reportWriteFailure ?? (message => Console.Error.WriteLine(message));
        filePath = Path.GetFullPath(filePath);
        string folder = Path.GetDirectoryName(filePath)!;
        try
        {
            PrivateFiles.CreateFolder(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Detached(filePath, new(), writesAllowed: true, existed: false, report,
                $"Saved progress: the folder {folder} could not be made ({FirstLine(e.Message)}); progress " +
                "cannot be saved for now, and the game tries again with each change.");
        }

        bool existed = HoldsSomething(filePath);
        var attempt = Directory.Exists(filePath)
            ? new Attempt(null, null, "a folder stands where the file should be", SaveFileFault.NotASave, 0)
            : TryOpen(filePath, create: true);
        if (attempt.Writer is not null)
        {
            var store = new SqliteKeyValueStore(filePath, attempt.Entries!, attempt.Writer, true, true, report);
            if (!attempt.Writer.Probe())
            {
                string notice = $"Saved progress: {filePath} cannot be written ({Reason(attempt.Writer.LastErrorCode, attempt.Writer.LastError)}); " +
                    "the game goes on with the progress read from it and tries to save again with each change.";
                return new StoreOpenResult(store.Refused(), notice, null);
            }
            return new StoreOpenResult(store, existed && attempt.Entries!.Count > 0 ? null : EarlierSaveNotice(filePath), null);
        }

        switch (attempt.Fault)
        {
            case SaveFileFault.InUse:
                return Detached(filePath, new(), writesAllowed: false, existed: true, report,
                    $"Saved progress: {filePath} is in use by another program ({attempt.Reason}); it was left as it is, " +
                    "and progress from this run will not be kept.");
            case SaveFileFault.CannotWrite:
                return KeepInPlace(filePath, existed, attempt, report);
        }

        string movedTo;
        try
        {
            movedTo = MoveAside(filePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Detached(filePath, new(), writesAllowed: false, existed: true, report,
                $"Saved progress: {filePath} could not be read ({attempt.Reason}) and could not be moved aside " +
                $"({FirstLine(e.Message)}); it was left as it is, and progress from this run will not be kept.");
        }

        var fresh = TryOpen(filePath, create: true);
        if (fresh.Writer is null)
            return Detached(filePath, new(), writesAllowed: true, existed: false, report,
                $"Saved progress: {filePath} could not be read ({attempt.Reason}); it was moved to {movedTo} and kept, " +
                $"but a new save file could not be made yet ({Reason(fresh.ErrorCode, fresh.Reason)}); the game tries " +
                "again with each change.", movedTo);

        return new StoreOpenResult(new SqliteKeyValueStore(filePath, fresh.Entries!, fresh.Writer, true, true, report),
            $"Saved progress: {filePath} could not be read ({attempt.Reason}); it was moved to {movedTo} " +
            "and kept there, and the game starts from a fresh save.", movedTo);
    }

    /// <summary>The disk said no, not the file: read what can be read, write nothing over it, try again later.</summary>
    private static StoreOpenResult KeepInPlace(string filePath, bool existed, Attempt attempt, Action<string> report)
    {
        string why = Reason(attempt.ErrorCode, attempt.Reason);
        if (!existed)
            return Detached(filePath, new(), writesAllowed: true, existed: false, report,
                $"Saved progress: {filePath} cannot be made ({why}); progress cannot be saved for now, and the game " +
                "tries again with each change.");

        var read = TryRead(filePath);
        if (read is null)
            return Detached(filePath, new(), writesAllowed: false, existed: true, report,
                $"Saved progress: {filePath} cannot be used ({why}) nor read; it is left as it is, the game starts " +
                "from the defaults, and progress from this run will not be kept.");
        return Detached(filePath, read, writesAllowed: true, existed: true, report,
            $"Saved progress: {filePath} cannot be written ({why}); the game goes on with the progress read from it " +
            "and tries to save again with each change.");
    }

    private static StoreOpenResult Detached(string filePath, Dictionary<string, StoreEntry> entries, bool writesAllowed,
        bool existed, Action<string> report, string notice, string? movedTo = null) =>
        new(new SqliteKeyValueStore(filePath, entries, null, writesAllowed, existed, report), notice, movedTo);

    private readonly record struct Attempt(SaveFileWriter? Writer, Dictionary<string, StoreEntry>? Entries,
        string Reason, SaveFileFault Fault, int ErrorCode);

    /// <summary>Opens the file for writing, lays out a new one, checks an old one, and reads it.</summary>
    private static Attempt TryOpen(string filePath, bool create)
    {
        if (create) MakePrivate(filePath);
        var connection = new SqliteConnection(ConnectionString(filePath, create ? SqliteOpenMode.ReadWriteCreate : SqliteOpenMode.ReadWrite));
        try
        {
            connection.Open();
            if (SaveFileSchema.Prepare(connection) is { } problem)
            {
                connection.Dispose();
                return new Attempt(null, null, problem, SaveFileFault.NotASave, 0);
            }
            SaveFileSchema.MakeDurable(connection);
            var entries = SaveFileSchema.ReadAll(connection);
            return new Attempt(new SaveFileWriter(connection), entries, "", default, 0);
        }
        catch (SqliteException e)
        {
            connection.Dispose();
            return new Attempt(null, null, FirstLine(e.Message), SaveFileFaults.Of(e), e.SqliteExtendedErrorCode);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            connection.Dispose();
            return new Attempt(null, null, FirstLine(e.Message), SaveFileFault.CannotWrite, 0);
        }
    }

    /// <summary>A later try at a file that could not be written at start; it must still be a save of ours.</summary>
    private static Attempt Reattach(string filePath, bool create)
    {
        try
        {
            PrivateFiles.CreateFolder(Path.GetDirectoryName(filePath)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new Attempt(null, null, FirstLine(e.Message), SaveFileFault.CannotWrite, 0);
        }
        if (!create && !File.Exists(filePath))
            return new Attempt(null, null, "the file is gone", SaveFileFault.CannotWrite, 0);
        return TryOpen(filePath, create);
    }

    /// <summary>Reads a save that cannot be written, without changing anything in its folder; null when it cannot.</summary>
    // An empty file is what a first start cut short leaves behind: nothing in it to keep.
    private static bool HoldsSomething(string filePath) =>
        Directory.Exists(filePath) || (File.Exists(filePath) && new FileInfo(filePath).Length > 0);

    private static Dictionary<string, StoreEntry>? TryRead(string filePath) =>
        ReadWith(ConnectionString(filePath, SqliteOpenMode.ReadOnly)) ??
        // A save from an older build may still be in write-ahead-log mode, whose reading needs a
        // shared-memory file beside it; where none can be made, the file is read as it stands.
        ReadWith(ConnectionString("file:" + Uri.EscapeDataString(filePath).Replace("%2F", "/") + "?immutable=1", SqliteOpenMode.ReadOnly));

    private static Dictionary<string, StoreEntry>? ReadWith(string connectionString)
    {
        using var connection = new SqliteConnection(connectionString);
        try
        {
            connection.Open();
            return SaveFileSchema.Check(connection) is null ? SaveFileSchema.ReadAll(connection) : null;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            return null;
        }
    }

    private static string ConnectionString(string filePath, SqliteOpenMode mode) => new SqliteConnectionStringBuilder
    {
        DataSource = filePath,
        Mode = mode,
        // A pooled connection would keep the file open after a failed attempt and stop the rename.
        Pooling = false,
        // The wait for another writer's lock while the file is opened; writes during play wait far less (SaveFileWriter).
        DefaultTimeout = 1,
    }.ToString();

    // SQLite would make the file readable by everyone; its side files take the file's own mode.
    private static void MakePrivate(string filePath)
    {
        try
        {
            PrivateFiles.CreateFileIfMissing(filePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // SQLite meets the same refusal and says why.
        }
    }

    /// <summary>Said once, when a fresh save starts while an earlier one lies moved aside beside it.</summary>
    private static string? EarlierSaveNotice(string filePath)
    {
        string? earlier = null;
        try
        {
            foreach (string candidate in Directory.EnumerateFiles(Path.GetDirectoryName(filePath)!, Path.GetFileName(filePath) + ".unreadable-*"))
            {
                if (candidate.EndsWith("-wal", StringComparison.Ordinal) || candidate.EndsWith("-shm", StringComparison.Ordinal) ||
                    candidate.EndsWith("-journal", StringComparison.Ordinal)) continue;
                if (earlier is null || string.CompareOrdinal(candidate, earlier) > 0) earlier = candidate;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        return earlier is null ? null :
            $"Saved progress: this save is new, and an earlier one that could not be read is kept at {earlier}.";
    }

    /// <summary>Renames the file (and SQLite's side files with it) to a free time-stamped name beside it.</summary>
    private static string MoveAside(string filePath)
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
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

    private static string Reason(int code, string message)
    {
        string words = SaveFileFaults.Explain(code);
        return words.Length == 0 || message.Contains(words, StringComparison.OrdinalIgnoreCase) ? message : $"{words}: {message}";
    }

    // The notice is one line; SQLite's reports can run to many.
    private static string FirstLine(string? text)
    {
        text = (text ?? "no reason given").Trim();
        int end = text.IndexOfAny(['\r', '\n']);
        return end < 0 ? text : text[..end].TrimEnd() + " ...";
    }
}
