/*
 * Takes an exclusive lock on the save through a second connection while a store has it open, then
 * writes to the store. Refused values must stay readable from the store, and the next write after
 * the lock is gone must carry them to the file. Reopening at the end reads them from disk, not
 * from the first store's memory.
 */
using CubeRally.Platform.Storage;
using Microsoft.Data.Sqlite;
using Xunit;

namespace CubeRally.Tests.Storage;

/// <summary>Another program holding the file's lock in the middle of a run costs a write, never a value.</summary>
public sealed class LockedWriteTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Writes_refused_by_a_held_lock_are_kept_and_saved_by_the_first_write_after_it()
    {
        string path = folder.File("progress.db");
        var reports = new List<string>();
        var store = (SqliteKeyValueStore)SqliteKeyValueStore.Open(path, reports.Add).Store;
        store.SetInt("Coins", 1);

        using (var holder = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            holder.Open();
            using (var take = holder.CreateCommand())
            {
                // Never committed: disposing the unpooled holder closes the connection, which ends
                // the transaction and frees the lock.
                take.CommandText = "BEGIN EXCLUSIVE";
                take.ExecuteNonQuery();
            }
            store.SetInt("Coins", 2);
            store.SetString("Car Bought Key", "1-1-0");
            Assert.False(store.IsSaved);
            Assert.Equal(2, store.GetInt("Coins"));
            // Two writes were refused but only one report was made.
            Assert.Single(reports);
        }

        // Sets a third key, so the 2 and "1-1-0" reach the file only if this write brings the held
        // ones along.
        store.SetInt("Tutorial", 1);
        Assert.True(store.IsSaved);
        Assert.Contains("can be written again", reports[^1]);
        store.Dispose();

        using var again = (SqliteKeyValueStore)SqliteKeyValueStore.Open(path).Store;
        Assert.Equal(2, again.GetInt("Coins"));
        Assert.Equal("1-1-0", again.GetString("Car Bought Key"));
        Assert.Equal(1, again.GetInt("Tutorial"));
    }
}
