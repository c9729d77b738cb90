using Microsoft.Data.Sqlite;

namespace CubeRally.Platform.Storage;

/// <summary>Why a save file could not be used, sorted by what may be done about it.</summary>
internal enum SaveFileFault
{
    /// <summary>The file is not a save of ours (not SQLite, damaged, another program's, another format): it may be moved aside.</summary>
    NotASave,

    /// <summary>Another program holds the file's lock: the file is fine and is left alone.</summary>
    InUse,

    /// <summary>The disk or folder refused (full, read-only, no permission, an I/O error): the file is kept where it is.</summary>
    CannotWrite,
}

internal static class SaveFileFaults
{
    /// <summary>
    /// Only a verdict about the file's contents may move it aside. Anything the disk or the system
    /// says (and anything unforeseen) keeps it, because a good save on a full disk looks the same
    /// to a failed write as a damaged one.
    /// </summary>
    public static SaveFileFault Of(SqliteException e) => Of(e.SqliteErrorCode);

    public static SaveFileFault Of(int sqliteErrorCode) => (sqliteErrorCode & 0xFF) switch
    {
        11 or 26 => SaveFileFault.NotASave, // SQLITE_CORRUPT, SQLITE_NOTADB
        5 or 6 => SaveFileFault.InUse,      // SQLITE_BUSY, SQLITE_LOCKED
        _ => SaveFileFault.CannotWrite,
    };

    /// <summary>Words for the player, after the message SQLite gave.</summary>
    public static string Explain(int sqliteErrorCode) => (sqliteErrorCode & 0xFF) switch
    {
        13 => "the disk is full",
        8 => "the file or its folder is read-only",
        3 or 23 => "permission denied",
        10 => "an input/output error",
        14 => "the file cannot be opened",
        5 or 6 => "another program holds the file",
        _ => "",
    };
}
