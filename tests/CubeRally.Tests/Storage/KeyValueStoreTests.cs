/*
 * Holds the in-memory and the SQLite store to the same behaviour for ints and strings, then checks
 * what only a file can show: values outlive a close, and a set has reached the disk when it
 * returns. The shared theory gets its store from Make, while the two SQLite tests open the path
 * themselves. xUnit builds a new instance for each case, so no case sees a folder or value left by
 * another.
 */
using CubeRally.Platform.Storage;
using Xunit;
using Microsoft.Data.Sqlite;

namespace CubeRally.Tests.Storage;

public sealed class KeyValueStoreTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    public static TheoryData<string> Kinds => new() { "memory", "sqlite" };

    private IKeyValueStore Make(string kind)
    {
        if (kind == "memory")
            return new MemoryKeyValueStore();
        var opened = SqliteKeyValueStore.Open(folder.File("progress.db"));
        // A null notice means a clean open. Without this check a store that had fallen back to
        // memory could pass as the SQLite one.
        Assert.Null(opened.Notice);
        return opened.Store;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Values_round_trip_and_a_key_holds_one_kind(string kind)
    {
        var store = Make(kind);
        Assert.False(store.HasKey("Coins"));
        // The fallback is -4 and not 0, so a store that ignored it and returned a plain default
        // would fail.
        Assert.Equal(-4, store.GetInt("Coins", -4));
        Assert.Equal("none", store.GetString("Car Bought Key", "none"));

        store.SetInt("Coins", -12);
        store.SetString("Car Bought Key", "1-0-0");
        Assert.True(store.HasKey("Coins"));
        Assert.Equal(-12, store.GetInt("Coins"));
        Assert.Equal("1-0-0", store.GetString("Car Bought Key"));

        // Asking for the other kind gives the fallback, and a set of the other kind replaces the value.
        Assert.Equal("x", store.GetString("Coins", "x"));
        Assert.Equal(9, store.GetInt("Car Bought Key", 9));
        store.SetString("Coins", "250");
        // The text "250" is not parsed into a number: the int read gives the default fallback, 0.
        Assert.Equal(0, store.GetInt("Coins"));
        Assert.Equal("250", store.GetString("Coins"));
        (store as IDisposable)?.Dispose();
    }

    [Fact]
    public void Sqlite_store_survives_reopening()
    {
        string path = folder.File("progress.db");
        var first = SqliteKeyValueStore.Open(path);
        first.Store.SetInt("Coins", 7);
        // Replaces the 7, so the reopened store must show the last set and not the first.
        first.Store.SetInt("Coins", int.MinValue);
        first.Store.SetInt("Max", int.MaxValue);
        // An empty string is a stored value: after reopening, HasKey is true and the fallback is
        // not used.
        first.Store.SetString("Empty", "");
        first.Store.SetString("Text", "59:59:99-äé-'; DROP TABLE entries; --");
        ((IDisposable)first.Store).Dispose();

        var second = SqliteKeyValueStore.Open(path);
        Assert.Null(second.Notice);
        Assert.False(second.IsTemporary);
        Assert.Equal(int.MinValue, second.Store.GetInt("Coins"));
        Assert.Equal(int.MaxValue, second.Store.GetInt("Max"));
        Assert.True(second.Store.HasKey("Empty"));
        Assert.Equal("", second.Store.GetString("Empty", "fallback"));
        Assert.Equal("59:59:99-äé-'; DROP TABLE entries; --", second.Store.GetString("Text"));
        ((IDisposable)second.Store).Dispose();
    }

    [Fact]
    public void A_set_is_on_disk_when_it_returns()
    {
        string path = folder.File("progress.db");
        var opened = SqliteKeyValueStore.Open(path);
        opened.Store.SetInt("Coins", 41);

        // A second, independent connection sees it while the store is still open.
        using var other = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        other.Open();
        using var query = other.CreateCommand();
        query.CommandText = "SELECT value FROM entries WHERE key = 'Coins'";
        // SQLite integers arrive as long, and boxed values of different types are not equal, hence
        // 41L.
        Assert.Equal(41L, query.ExecuteScalar());
        ((IDisposable)opened.Store).Dispose();
    }
}
