/*
 * Has the game's own classes create each kind of file in a folder that does not exist yet, then
 * compares the Unix permission bits of the file and its folders. Make does the creating for one
 * kind and returns the path, and the theory checks the result.
 */
using CubeRally.Platform.Services;
using CubeRally.Platform.Storage;
using CubeRally.Shell;
using Xunit;

namespace CubeRally.Tests.Storage;

/// <summary>What the game keeps about the player is readable by the player alone, whatever the umask.</summary>
public sealed class PrivateFilesTests : IDisposable
{
    private const UnixFileMode OwnerOnlyFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    /// <summary>
    /// Octal 700, against 600 for the file: a folder needs the execute bit before its owner can
    /// enter it.
    /// </summary>
    private const UnixFileMode OwnerOnlyFolder = OwnerOnlyFile | UnixFileMode.UserExecute;
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    public static TheoryData<string> Kinds => new() { "saved progress", "settings", "event log", "folder lock" };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_file_is_made_owner_only_in_an_owner_only_folder(string kind)
    {
        // Windows has no Unix modes and GetUnixFileMode throws there, so the case ends without
        // checking.
        if (OperatingSystem.IsWindows()) return;
        // Neither level exists, so the code under test must create both, and both are checked
        // below.
        string dir = Path.Combine(folder.Path, "made", "here");
        string file = Make(kind, dir);

        Assert.Equal(OwnerOnlyFile, File.GetUnixFileMode(file));
        Assert.Equal(OwnerOnlyFolder, File.GetUnixFileMode(dir));
        Assert.Equal(OwnerOnlyFolder, File.GetUnixFileMode(Path.GetDirectoryName(dir)!));
    }

    private static string Make(string kind, string dir)
    {
        switch (kind)
        {
            case "saved progress":
            {
                string path = Path.Combine(dir, "progress.db");
                using (var store = (SqliteKeyValueStore)SqliteKeyValueStore.Open(path).Store) store.SetInt("Coins", 1);
                return path;
            }
            case "settings":
            {
                string path = Path.Combine(dir, "settings.json");
                // Loading alone must create the missing file, since reading the mode of an absent
                // one throws.
                GameSettings.Load(path, TextWriter.Null);
                return path;
            }
            case "event log":
            {
                string path = Path.Combine(dir, "events.jsonl");
                var service = new LocalAnalyticsService(path);
                Assert.Equal(AnalyticsDependencyStatus.Available, service.CheckAndFixDependenciesAsync().Result);
                // Collection is switched on before the event is logged, and the file must exist
                // once LogEvent returns.
                service.SetCollectionEnabled(true);
                service.LogEvent("Format_1");
                return path;
            }
            case "folder lock":
            {
                // The lock is released on return, yet its file must remain for the caller to
                // inspect.
                using var held = DataFolderLock.TryTake(dir);
                return Path.Combine(dir, DataFolderLock.FileName);
            }
            default:
                throw new ArgumentOutOfRangeException(nameof(kind));
        }
    }
}
