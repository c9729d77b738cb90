using CubeRally.Platform.Storage;
using Xunit;

namespace CubeRally.Tests.Storage;

/// <summary>
/// A full or read-only disk is no fault of the save: the file stays where it is, the run plays on
/// with what it held, and the first write that gets through once the disk allows it saves everything.
/// </summary>
public sealed class RefusingDiskTests : IDisposable
{
    private readonly List<string> reports = new();
    private SmallDisk? disk;

    public void Dispose() => disk?.Dispose();

    private SmallDisk Disk => disk ??= new SmallDisk();
    private string SavePath => Disk.File("progress.db");

    private void MakeSave(int coins)
    {
        using var store = (SqliteKeyValueStore)SqliteKeyValueStore.Open(SavePath).Store;
        store.SetInt("Coins", coins);
        store.SetString("Best Times Key", "00:31:10-59:59:99");
    }

    private StoreOpenResult OpenReporting() => SqliteKeyValueStore.Open(SavePath, reports.Add);

    private (int Coins, string Times) Reopen()
    {
        var opened = SqliteKeyValueStore.Open(SavePath);
        using var store = (SqliteKeyValueStore)opened.Store;
        Assert.True(opened.Notice is null, opened.Notice);
        return (store.GetInt("Coins"), store.GetString("Best Times Key"));
    }

    private string[] SaveFiles() => Directory.GetFiles(Disk.Path, "progress.db*").Select(Path.GetFileName).Order().ToArray()!;

    [SmallDiskFact]
    public void A_valid_save_on_a_full_disk_is_kept_read_and_saved_once_space_returns()
    {
        MakeSave(250);
        Disk.Fill();

        var opened = OpenReporting();
        var store = (SqliteKeyValueStore)opened.Store;
        Assert.Null(opened.MovedAsideTo);
        Assert.True(opened.Notice!.Contains("cannot be written"), opened.Notice);
        Assert.DoesNotContain('\n', opened.Notice!);
        Assert.Equal(250, store.GetInt("Coins"));
        Assert.DoesNotContain(SaveFiles(), name => name.Contains("unreadable"));

        // Rewriting a value the file already holds writes nothing, so it proves nothing about the disk.
        store.SetString("Best Times Key", "00:31:10-59:59:99");
        Assert.False(store.IsSaved);
        store.SetInt("Coins", 251);
        store.SetInt("Coins", 252);
        Assert.Empty(reports); // the notice at start said it; the failed retries say nothing more
        Assert.Equal(250, ReadOnDisk());

        Disk.Free();
        store.SetInt("Spawn Location", 1);
        Assert.Single(reports, r => r.Contains("can be written again"));
        store.Dispose();

        Assert.Equal((252, "00:31:10-59:59:99"), Reopen());
    }

    [SmallDiskFact]
    public void A_disk_that_fills_during_play_loses_none_of_the_writes_it_refused()
    {
        var opened = OpenReporting();
        var store = (SqliteKeyValueStore)opened.Store;
        store.SetInt("Coins", 10);
        Disk.Fill();
        // Enough writes that the log outgrows what little room is left.
        for (int i = 0; i < 200; i++) store.SetString("Best Times Key", new string('7', 300) + i);
        store.SetInt("Coins", 99);
        Assert.Single(reports, r => r.Contains("failed"));
        Assert.False(store.IsSaved);

        Disk.Free();
        store.SetInt("Tutorial", 1);
        Assert.True(store.IsSaved);
        store.Dispose();

        using var again = (SqliteKeyValueStore)SqliteKeyValueStore.Open(SavePath).Store;
        Assert.Equal(99, again.GetInt("Coins"));
        Assert.Equal(new string('7', 300) + 199, again.GetString("Best Times Key"));
        Assert.Equal(1, again.GetInt("Tutorial"));
    }

    [SmallDiskFact]
    public void Values_refused_to_the_end_get_one_last_try_when_the_store_closes()
    {
        MakeSave(5);
        Disk.Fill();
        var store = (SqliteKeyValueStore)OpenReporting().Store;
        store.SetInt("Coins", 6);
        Disk.Free();
        store.Dispose();
        Assert.Equal(6, Reopen().Coins);
    }

    [SmallDiskFact]
    public void A_save_in_a_read_only_folder_is_read_kept_and_written_when_the_folder_allows_it()
    {
        MakeSave(1234);
        Disk.MakeReadOnly();

        var opened = OpenReporting();
        var store = (SqliteKeyValueStore)opened.Store;
        Assert.Null(opened.MovedAsideTo);
        Assert.True(opened.Notice!.Contains("cannot be written"), opened.Notice);
        Assert.Equal(1234, store.GetInt("Coins"));
        // Rewriting a value the file already holds writes nothing, so it proves nothing about the disk.
        store.SetString("Best Times Key", "00:31:10-59:59:99");
        Assert.DoesNotContain(reports, r => r.Contains("can be written again"));
        Assert.False(store.IsSaved);
        store.SetInt("Coins", 1240);
        Assert.Equal(["progress.db"], SaveFiles());

        Disk.MakeWritable();
        store.SetInt("Car Index Key", 2);
        store.Dispose();
        Assert.Equal((1240, "00:31:10-59:59:99"), Reopen());
    }

    [SmallDiskFact]
    public void A_first_start_on_a_full_disk_makes_the_save_once_there_is_room()
    {
        Disk.Fill();
        var opened = OpenReporting();
        var store = (SqliteKeyValueStore)opened.Store;
        Assert.Contains("cannot be made", opened.Notice!);
        store.SetInt("Coins", 3);

        Disk.Free();
        store.SetInt("Tutorial", 1);
        store.Dispose();
        Assert.Equal(3, Reopen().Coins);
    }

    private int ReadOnDisk()
    {
        // What a reader finds in the file itself, without this run's memory.
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source=file:{SavePath}?immutable=1;Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var query = connection.CreateCommand();
        query.CommandText = "SELECT value FROM entries WHERE key = 'Coins'";
        return Convert.ToInt32(query.ExecuteScalar());
    }
}
