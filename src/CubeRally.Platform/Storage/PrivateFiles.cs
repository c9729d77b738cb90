namespace CubeRally.Platform.Storage;

/// <summary>
/// Folders and files that only the player may read: a save, the settings and the event log are
/// nobody else's business on a shared machine, whatever the umask would give.
/// </summary>
public static class PrivateFiles
{
    public const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>Makes the folder, and each missing parent, readable by its owner only; an existing folder keeps its mode.</summary>
    public static void CreateFolder(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
            return;
        }
        // The mode given to CreateDirectory is the last folder's alone; parents it makes get the umask's.
        path = Path.GetFullPath(path);
        var missing = new Stack<string>();
        for (string? at = path; !string.IsNullOrEmpty(at) && !Directory.Exists(at); at = Path.GetDirectoryName(at))
            missing.Push(at);
        while (missing.Count > 0) Directory.CreateDirectory(missing.Pop(), FolderMode);
    }

    /// <summary>Makes an empty file readable by its owner only, unless there is one already. True when it made it.</summary>
    public static bool CreateFileIfMissing(string path)
    {
        try
        {
            using var stream = new FileStream(path, Options(System.IO.FileMode.CreateNew, FileAccess.Write));
            return true;
        }
        catch (IOException) when (File.Exists(path) || Directory.Exists(path))
        {
            return false;
        }
    }

    /// <summary>Options for opening a file that is made owner-only when it has to be created.</summary>
    public static FileStreamOptions Options(System.IO.FileMode mode, FileAccess access, FileShare share = FileShare.Read)
    {
        var options = new FileStreamOptions { Mode = mode, Access = access, Share = share };
        if (!OperatingSystem.IsWindows() && mode != System.IO.FileMode.Open && mode != System.IO.FileMode.Truncate)
            options.UnixCreateMode = FileMode;
        return options;
    }
}
