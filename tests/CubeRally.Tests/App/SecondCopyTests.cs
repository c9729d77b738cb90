/*
 * Covers the lock that keeps a data folder to one running copy, partly with child processes and
 * partly within the test process. TryTake has three outcomes here: a lock that is held, null when
 * someone else holds it, and an object with Held false and a Problem when the lock could not be
 * made. In the last case a store can use TryTakeAgain as its WriteGate, so saving waits until the
 * folder is won.
 */
using System.Diagnostics;
using CubeRally.Platform.Storage;
using CubeRally.Tests.Storage;
using Xunit;

namespace CubeRally.Tests.App;

/// <summary>One copy of the game per data folder: a second one says so, leaves with code 3 and touches nothing.</summary>
public sealed class SecondCopyTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void A_second_copy_on_a_held_folder_says_so_leaves_with_code_3_and_touches_nothing()
    {
        string data = Path.Combine(folder.Path, "data");
        // The test plays the first copy: it keeps the lock until the method ends, so the child
        // finds the folder taken for its whole run.
        using var held = DataFolderLock.TryTake(data);
        // The store is closed again before the first snapshot, so closing it cannot change the
        // files between the two snapshots.
        using (var store = (SqliteKeyValueStore)SqliteKeyValueStore.Open(StoragePaths.StoreFile(data)).Store)
            store.SetInt("Coins", 77);
        var before = Snapshot(data);

        // With --dump-state, a copy that carried on would print its state and fail the check for
        // empty output.
        var second = GameProcess.Run(folder.Path, "--headless", "--seconds", "1", "--data-dir", data, "--dump-state");

        Assert.Equal(3, second.ExitCode);
        Assert.Equal($"CubeRally is already running with the data folder {data}{Environment.NewLine}", second.Error);
        Assert.Equal("", second.Output);
        Assert.Equal(before, Snapshot(data));
    }

    [Fact]
    public void A_copy_killed_outright_leaves_the_folder_free()
    {
        string data = Path.Combine(folder.Path, "data");
        using var first = StartGame(data);
        try
        {
            // Killing the child before it has the lock would prove nothing. The kill stands in a
            // finally block so that a failed wait does not leave the game running.
            WaitUntilHeld(data, first);
        }
        finally
        {
            first.Kill(); // SIGKILL: no chance to let go of anything itself
            first.WaitForExit(30_000);
        }

        using var after = DataFolderLock.TryTake(data);
        // The pattern fails both for null, a folder still locked, and for a lock object that does
        // not hold the folder.
        Assert.True(after is { Held: true }, "the folder is still locked after its holder died");
        var next = GameProcess.Run(folder.Path, "--headless", "--seconds", "1", "--data-dir", Path.Combine(folder.Path, "other"));
        Assert.Equal(0, next.ExitCode);
    }

    [Fact]
    public void The_lock_is_exclusive_within_one_process_too_and_free_again_once_released()
    {
        string data = Path.Combine(folder.Path, "data");
        var held = DataFolderLock.TryTake(data);
        Assert.True(held!.Held);
        Assert.Null(DataFolderLock.TryTake(data));
        held.Dispose();
        using var again = DataFolderLock.TryTake(data);
        Assert.True(again!.Held);
    }

    [Fact]
    public void A_lock_that_could_not_be_made_at_start_is_taken_before_any_later_write()
    {
        // A folder where the lock file should be: the folder cannot be locked, as in a read-only folder.
        string data = Path.Combine(folder.Path, "data");
        Directory.CreateDirectory(Path.Combine(data, DataFolderLock.FileName));
        var unlocked = DataFolderLock.TryTake(data)!;
        Assert.False(unlocked.Held);
        Assert.NotNull(unlocked.Problem);

        var store = (SqliteKeyValueStore)SqliteKeyValueStore.Open(StoragePaths.StoreFile(data), _ => { }).Store;
        // Set before the first write, since without the gate the store would save to a folder it
        // has not locked.
        store.WriteGate = unlocked.TryTakeAgain;
        store.SetInt("Coins", 5);
        Assert.False(store.IsSaved);

        // The way is clear, but another copy takes the folder first: this one still writes nothing.
        Directory.Delete(Path.Combine(data, DataFolderLock.FileName));
        using (var other = DataFolderLock.TryTake(data))
        {
            Assert.True(other!.Held);
            // The value stays in the store's memory although it is not saved; the read at the end
            // expects this 6.
            store.SetInt("Coins", 6);
            Assert.False(store.IsSaved);
        }

        // Free at last: the next write takes the folder and saves everything.
        store.SetInt("Tutorial", 1);
        // Writing a different key is enough: the store takes the lock through its gate and saves
        // the waiting coins along with it.
        Assert.True(unlocked.Held);
        Assert.True(store.IsSaved);
        // The store is closed while the folder is still held, and only then is the lock given up.
        // The reopened store below can know the coins only from the file.
        store.Dispose();
        unlocked.Dispose();
        using var after = (SqliteKeyValueStore)SqliteKeyValueStore.Open(StoragePaths.StoreFile(data)).Store;
        Assert.Equal(6, after.GetInt("Coins"));
    }

    /// <summary>
    /// Starts a game that will not end by itself during the test, with 100000 seconds to run. Its
    /// output is read and dropped, so that a full pipe cannot block it.
    /// </summary>
    private Process StartGame(string data)
    {
        var start = new ProcessStartInfo(GameProcess.DotnetHost())
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "cuberally.dll"));
        foreach (string a in new[] { "--headless", "--seconds", "100000", "--data-dir", data }) start.ArgumentList.Add(a);
        start.Environment["XDG_CONFIG_HOME"] = folder.Path;
        start.Environment["XDG_DATA_HOME"] = folder.Path;
        var process = Process.Start(start)!;
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>
    /// Waits for the child to create the folder before probing. A null probe means that the child
    /// has the lock; a probe that gets the lock itself releases it on return, and the wait goes on.
    /// </summary>
    private static void WaitUntilHeld(string data, Process first) => WaitFor(() =>
    {
        if (!Directory.Exists(data)) return false;
        using var probe = DataFolderLock.TryTake(data);
        return probe is null;
    }, first, "the first copy never took the folder");

    private static void WaitFor(Func<bool> condition, Process first, string failure)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            // A child that has died can no longer meet the condition, so the test fails at once
            // instead of waiting out the 60 seconds.
            Assert.False(first.HasExited, "the first copy ended early");
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), failure);
            Thread.Sleep(20);
        }
    }

    /// <summary>
    /// One line per file with its name, hash and write time; the time reveals a rewrite with
    /// identical bytes. The names are sorted because GetFiles promises no order, and the lock file
    /// is left out as it holds no progress.
    /// </summary>
    private static string Snapshot(string data) => string.Join("\n", Directory.GetFiles(data).Where(f => Path.GetFileName(f) != DataFolderLock.FileName).Order().Select(f =>
        $"{Path.GetFileName(f)} {Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f)))} {File.GetLastWriteTimeUtc(f):O}"));
}
