using System.Runtime;

namespace CubeRally.App;

/// <summary>
/// The runtime's start-up profile, kept in the data folder. A release build is compiled ahead of
/// time, but generic collections over the game's own types belong to the runtime's library and are
/// still compiled on first use, some of them in a stage's first frames. The runtime records which
/// methods it compiled and writes them when the process ends; the next launch compiles them on a
/// background thread from the start, long before a stage opens. A profile from another build is
/// ignored method by method, and a missing or unwritable folder only means nothing is replayed.
/// </summary>
public static class JitProfile
{
    public const string FileName = "startup.jitprofile";

    private static int _started;

    /// <summary>
    /// Starts recording into <paramref name="folder"/>, replaying what an earlier run left there.
    /// True when there was a profile to replay. Only the first call in a process does anything.
    /// </summary>
    public static bool Start(string folder)
    {
        if (Interlocked.Exchange(ref _started, 1) != 0) return false;
        bool earlier = Exists(folder);
        ProfileOptimization.SetProfileRoot(folder);
        ProfileOptimization.StartProfile(FileName);
        return earlier;
    }

    /// <summary>True when <paramref name="folder"/> holds a profile that <see cref="Start"/> would replay.</summary>
    public static bool Exists(string folder)
    {
        try
        {
            return new FileInfo(Path.Combine(folder, FileName)).Length > 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
