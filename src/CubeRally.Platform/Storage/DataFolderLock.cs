namespace CubeRally.Platform.Storage;

/// <summary>
/// One copy of the game per data folder. Two copies on one folder would each write whole values
/// from their own memory and quietly undo each other's progress, so the first takes an exclusive
/// lock on a file in the folder and holds it for the whole run. The lock is the operating system's
/// own (a lock on the open file, not the file's existence): it goes with the process however the
/// process ends, so a crash or a kill never leaves the folder locked.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "cuberally.lock";

    private FileStream? stream;

    private DataFolderLock(string folder, FileStream? stream, string? problem)
    {
        Folder = folder;
        this.stream = stream;
        Problem = problem;
    }

    public string Folder { get; }

    /// <summary>True while this process holds the folder.</summary>
    public bool Held => stream is not null;

    /// <summary>Why the lock file could not be made or opened (not because another copy holds it), or null.</summary>
    public string? Problem { get; }

    /// <summary>
    /// Takes the folder for this process. Null when another process holds it. When the lock file
    /// cannot be made at all (a read-only folder, a full disk), the result is not held and says
    /// why; no other copy can write there either, so the game may go on.
    /// </summary>
    public static DataFolderLock? TryTake(string folder)
    {
        folder = Path.GetFullPath(folder);
        var opened = Take(folder, out bool taken, out string? problem);
        if (taken) return null;
        return new DataFolderLock(folder, opened, problem);
    }

    /// <summary>
    /// For a lock that could not be made at start: tries again, and holds the folder from now on
    /// if it can. False while the file still cannot be made, or when another copy has taken the
    /// folder meanwhile; either way this run must not write there.
    /// </summary>
    public bool TryTakeAgain()
    {
        if (stream is not null) return true;
        stream = Take(Folder, out _, out _);
        return stream is not null;
    }

    private static FileStream? Take(string folder, out bool taken, out string? problem)
    {
        taken = false;
        string path = Path.Combine(folder, FileName);
        try
        {
            PrivateFiles.CreateFolder(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }

        // FileShare.None is an exclusive lock on the open file on every system .NET runs on.
        var opened = TryOpen(path, PrivateFiles.Options(FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None), out taken, out problem);
        // In a folder that cannot be written, a lock file left by an earlier run still locks when opened to read.
        if (opened is null && !taken && File.Exists(path))
            opened = TryOpen(path, new FileStreamOptions { Mode = FileMode.Open, Access = FileAccess.Read, Share = FileShare.None }, out taken, out _);
        if (opened is not null) problem = null;
        return taken ? null : opened;
    }

    private static FileStream? TryOpen(string path, FileStreamOptions options, out bool takenByAnother, out string? problem)
    {
        takenByAnother = false;
        problem = null;
        try
        {
            return new FileStream(path, options);
        }
        catch (IOException e) when (IsSharingViolation(e))
        {
            takenByAnother = true;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    // How .NET reports a file locked elsewhere: the sharing or lock violation on Windows, the lock
    // call's "would block" (EWOULDBLOCK: 11 on Linux, 35 on macOS) elsewhere.
    private static bool IsSharingViolation(IOException e) =>
        OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) is 32 or 33 : e.HResult is 11 or 35;

    public void Dispose()
    {
        stream?.Dispose();
        stream = null;
    }
}
