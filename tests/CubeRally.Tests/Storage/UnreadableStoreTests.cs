/*
 * Checks what opening a save does when the file cannot be used. A file with bad content is moved
 * aside intact and replaced by a fresh store, while a locked file or a folder that cannot be made
 * leaves the run in memory. Later writes may create a save that never existed, but must not
 * replace one that was there and could not be read. MakeBadFile and RunSql prepare the broken
 * files, and most checks close the store and open the path again, so that they see the disk and
 * not memory.
 */
using CubeRally.Platform.Storage;
using Xunit;
using Microsoft.Data.Sqlite;

namespace CubeRally.Tests.Storage;

public sealed class UnreadableStoreTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private string StorePath => folder.File("progress.db");

    public static TheoryData<string> BadFiles => new()
    {
        "text",          // not a database at all
        "header only",   // starts like a database, then garbage
        "damaged page",  // a real save with a page overwritten
        "foreign",       // another program's database
        "newer format",  // ours, but a format this game does not read
        "wrong columns", // ours by its marks, but the table is not
        "directory",     // a folder where the file should be
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void An_unreadable_file_is_moved_aside_kept_and_replaced_by_a_fresh_store(string kind)
    {
        MakeBadFile(kind);
        // Null for the "directory" case, because File.Exists is false for a folder; the check
        // below then looks for a folder instead of comparing bytes.
        byte[]? original = File.Exists(StorePath) ? File.ReadAllBytes(StorePath) : null;

        var opened = SqliteKeyValueStore.Open(StorePath);

        Assert.False(opened.IsTemporary);
        Assert.NotNull(opened.MovedAsideTo);
        Assert.NotNull(opened.Notice);
        // The notice must name the new place, or the player could not find the old save.
        Assert.Contains(opened.MovedAsideTo!, opened.Notice!);
        Assert.DoesNotContain('\n', opened.Notice!);
        // Only a suffix is added to the full path, so the moved file stays beside the save.
        Assert.StartsWith(StorePath + ".unreadable-", opened.MovedAsideTo!);
        if (original is not null)
            Assert.Equal(original, File.ReadAllBytes(opened.MovedAsideTo!));
        else
            Assert.True(Directory.Exists(opened.MovedAsideTo!));

        // The fresh store starts empty, works, and opens cleanly next time.
        Assert.False(opened.Store.HasKey("Coins"));
        opened.Store.SetInt("Coins", 3);
        ((IDisposable)opened.Store).Dispose();
        var again = SqliteKeyValueStore.Open(StorePath);
        // A null notice here shows that the replacement is itself a valid save and that the
        // earlier move is not announced again.
        Assert.Null(again.Notice);
        Assert.Equal(3, again.Store.GetInt("Coins"));
        ((IDisposable)again.Store).Dispose();
    }

    [Fact]
    public void Each_bad_file_gets_its_own_name_and_none_is_lost()
    {
        var moved = new HashSet<string>();
        for (int i = 0; i < 3; i++)
        {
            // Overwrites the fresh store left by the round before, so each round starts from a bad
            // file. The rounds follow without a pause, so a name taken from a coarse clock alone
            // could repeat.
            File.WriteAllText(StorePath, $"not a database {i}");
            var opened = SqliteKeyValueStore.Open(StorePath);
            ((IDisposable)opened.Store).Dispose();
            // Add returns false for a name already in the set, so a reused name fails here.
            Assert.True(moved.Add(opened.MovedAsideTo!));
        }

        // A set promises no order, so the contents are sorted before they are compared.
        var contents = moved.Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(["not a database 0", "not a database 1", "not a database 2"], contents);
    }

    [Fact]
    public void A_file_locked_by_another_program_is_left_alone_and_the_run_uses_memory()
    {
        var first = SqliteKeyValueStore.Open(StorePath);
        first.Store.SetInt("Coins", 5);
        ((IDisposable)first.Store).Dispose();

        using var holder = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = StorePath, Pooling = false }.ToString());
        holder.Open();
        using (var lockIt = holder.CreateCommand())
        {
            // BEGIN EXCLUSIVE takes the lock at once, and the locking mode keeps it until the
            // connection closes.
            lockIt.CommandText = "PRAGMA locking_mode = EXCLUSIVE; BEGIN EXCLUSIVE;";
            lockIt.ExecuteNonQuery();
        }

        var opened = SqliteKeyValueStore.Open(StorePath);
        Assert.True(opened.IsTemporary);
        Assert.Null(opened.MovedAsideTo);
        Assert.Contains("in use", opened.Notice!);
        // Exactly one file matches, the save itself: nothing was moved aside and no second file
        // was left next to it.
        Assert.Single(Directory.GetFiles(folder.Path, "progress.db*"), StorePath);
    }

    [Fact]
    public void A_folder_that_cannot_be_made_keeps_the_run_in_memory_and_is_made_by_a_later_write()
    {
        // A file stands where a parent folder is needed, so creating the folder fails even for
        // root, whom permission bits would not stop.
        string blocker = folder.File("blocker");
        File.WriteAllText(blocker, "a file, not a folder");
        string path = Path.Combine(blocker, "sub", "progress.db");
        var reports = new List<string>();
        var opened = SqliteKeyValueStore.Open(path, reports.Add);

        Assert.True(opened.IsTemporary);
        Assert.Contains("cannot be saved for now", opened.Notice!);
        opened.Store.SetInt("Coins", 2);
        Assert.Equal(2, opened.Store.GetInt("Coins"));
        Assert.Equal("a file, not a folder", File.ReadAllText(blocker));
        // The notice at opening already told of the trouble, so the failed write adds no report.
        Assert.Empty(reports);

        File.Delete(blocker);
        // With the blocker gone, this write must create the folders and also save the Coins value
        // refused before it; both are read back below.
        opened.Store.SetString("Car Bought Key", "1-1");
        Assert.Single(reports, r => r.Contains("can be written again"));
        ((IDisposable)opened.Store).Dispose();

        var again = SqliteKeyValueStore.Open(path);
        Assert.Null(again.Notice);
        Assert.Equal(2, again.Store.GetInt("Coins"));
        Assert.Equal("1-1", again.Store.GetString("Car Bought Key"));
        ((IDisposable)again.Store).Dispose();
    }

    [Fact]
    public void A_file_that_could_not_be_read_is_never_written_over_in_that_run()
    {
        var first = SqliteKeyValueStore.Open(StorePath);
        first.Store.SetInt("Coins", 5000);
        ((IDisposable)first.Store).Dispose();

        // No using here: the holder must be let go in the middle of the test, not at its end.
        var holder = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = StorePath, Pooling = false }.ToString());
        holder.Open();
        using (var lockIt = holder.CreateCommand())
        {
            lockIt.CommandText = "PRAGMA locking_mode = EXCLUSIVE; BEGIN EXCLUSIVE;";
            lockIt.ExecuteNonQuery();
        }
        var opened = SqliteKeyValueStore.Open(StorePath);
        // Released before the write below, so the lock no longer protects the file; only the
        // store's own restraint does.
        holder.Dispose(); // the other program lets go; this run still knows nothing of the 5000 coins

        // Were this written, on the set or on closing, 1 would replace the 5000 the run never saw.
        opened.Store.SetInt("Coins", 1);
        ((IDisposable)opened.Store).Dispose();

        var after = SqliteKeyValueStore.Open(StorePath);
        Assert.Equal(5000, after.Store.GetInt("Coins"));
        ((IDisposable)after.Store).Dispose();
    }

    [Fact]
    public void A_fresh_save_beside_a_moved_aside_one_names_it_once()
    {
        // Carries the same ".unreadable-" mark that opening gives to files it moves, with no save
        // beside it yet.
        string earlier = StorePath + ".unreadable-20260101-101010";
        File.WriteAllText(earlier, "an old save");

        var opened = SqliteKeyValueStore.Open(StorePath);
        Assert.Contains(earlier, opened.Notice!);
        Assert.DoesNotContain('\n', opened.Notice!);
        opened.Store.SetInt("Coins", 1);
        ((IDisposable)opened.Store).Dispose();

        var next = SqliteKeyValueStore.Open(StorePath);
        // The save now exists, so the moved-aside file is not mentioned again although it is still
        // there.
        Assert.Null(next.Notice);
        ((IDisposable)next.Store).Dispose();
        Assert.Equal("an old save", File.ReadAllText(earlier));
    }

    [Fact]
    public void Two_starts_on_a_new_file_at_the_same_moment_both_get_the_one_save()
    {
        // A race shows itself only now and then, hence many rounds, each on a new path so that
        // both threads start without a file.
        for (int round = 0; round < 50; round++)
        {
            string path = folder.File($"race-{round}.db");
            // Holds each thread until the other is ready, so that the two opens overlap as closely
            // as possible.
            using var start = new Barrier(2);
            var results = new StoreOpenResult[2];
            var threads = Enumerable.Range(0, 2).Select(i => new Thread(() =>
            {
                start.SignalAndWait();
                results[i] = SqliteKeyValueStore.Open(path);
            })).ToArray();
            foreach (var t in threads) t.Start();
            // Each thread fills only its own slot, and joining both before the results are read
            // makes a lock needless.
            foreach (var t in threads) t.Join();

            foreach (var r in results)
            {
                // The slower start must not take the other's half-made file for a bad one, nor
                // fall back to memory because it is briefly locked.
                Assert.True(r.Notice is null, $"round {round}: {r.Notice}");
                Assert.False(r.IsTemporary);
            }
            results[0].Store.SetInt("Coins", 7);
            foreach (var r in results) ((IDisposable)r.Store).Dispose();
            Assert.Empty(Directory.GetFiles(folder.Path, "race-*unreadable*"));
        }
    }

    private void MakeBadFile(string kind)
    {
        switch (kind)
        {
            case "text":
                File.WriteAllText(StorePath, "Coins=250\n");
                break;
            case "header only":
                // The 16-byte SQLite signature is right, so a check of the opening bytes alone
                // would accept this file.
                File.WriteAllBytes(StorePath, [.. "SQLite format 3\0"u8, .. Enumerable.Repeat((byte)0xA5, 4000)]);
                break;
            case "damaged page":
                var good = SqliteKeyValueStore.Open(StorePath);
                for (int i = 0; i < 200; i++)
                    good.Store.SetString("Key " + i, new string('x', 100));
                ((IDisposable)good.Store).Dispose();
                using (var file = File.OpenWrite(StorePath))
                {
                    // With SQLite's default page of 4096 bytes this is 8 bytes into the second
                    // page, so the header on the first stays whole. The 200 values of 100
                    // characters come to 20,000, enough to make sure that page exists. OpenWrite
                    // does not truncate, so the rest of the save remains.
                    file.Position = 4096 + 8;
                    file.Write(Enumerable.Repeat((byte)0xFF, 600).ToArray());
                }
                break;
            case "foreign":
                RunSql("CREATE TABLE notes (id INTEGER PRIMARY KEY, body TEXT); INSERT INTO notes (body) VALUES ('hello');");
                break;
            case "newer format":
                ((IDisposable)SqliteKeyValueStore.Open(StorePath).Store).Dispose();
                // The store makes the file first, so the version number is the one thing that
                // differs from a good save.
                RunSql("PRAGMA user_version = 2;");
                break;
            case "wrong columns":
                ((IDisposable)SqliteKeyValueStore.Open(StorePath).Store).Dispose();
                // The table keeps its name and the file its marks, so only a look at the columns
                // can tell it from a real save.
                RunSql("DROP TABLE entries; CREATE TABLE entries (name TEXT, amount INTEGER);");
                break;
            case "directory":
                Directory.CreateDirectory(StorePath);
                File.WriteAllText(Path.Combine(StorePath, "inside.txt"), "kept");
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind));
        }
    }

    /// <summary>
    /// Runs SQL on the save file past the store, to create states the store would not. Pooling is
    /// off so that the file is really closed on return; a pooled connection could keep it open
    /// while the test opens or moves it.
    /// </summary>
    private void RunSql(string sql)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = StorePath, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
