/*
 * Checks how saved progress moves between the key-value store and the static fields that the game
 * reads. Opening a scene writes missing defaults and loads the fields, and the setters then update
 * both sides. The store is created by the test where its content matters, so it can be filled
 * before a scene opens and inspected afterwards. Because the fields are static, they outlive a
 * scene, and some tests rely on opening another one to show what is reloaded and what is left
 * alone.
 */
using CubeRally.Platform.Storage;
using CubeRally.Scenes;
using CubeRally.Shell;
using Xunit;

namespace CubeRally.Tests.Shell;

public class KeysManagerTests
{
    [Fact]
    public void First_start_writes_every_default_and_loads_it()
    {
        var store = new MemoryKeyValueStore();
        using var game = new TestGame(store).Open(SceneIndex.Hub);

        // The key names are spelled out because existing saves depend on them; checking through
        // the constants would not notice a renamed key.
        Assert.Equal(0, store.GetInt("Coins"));
        Assert.Equal(0, store.GetInt("Tutorial"));
        Assert.Equal(0, store.GetInt("Car Index Key"));
        Assert.Equal(0, store.GetInt("Spawn Location"));
        Assert.Equal("1-0-0-0-0-0-0-0-0", store.GetString("Car Bought Key"));
        Assert.Equal("50-50-100-100-200-200-200-200-400", store.GetString("Car Price Key"));
        foreach (var key in new[] { "Coins", "Tutorial", "Car Index Key", "Spawn Location", "Car Bought Key", "Car Price Key", "Best Times Key", "Completed Tracks Key" })
            Assert.True(store.HasKey(key), key);

        // Times use colons inside and dashes only between slots, so splitting on the dash gives
        // one piece per track.
        var times = KeysManager.BestTime.Split('-');
        Assert.Equal(40, times.Length);
        Assert.All(times, t => Assert.Equal("59:59:99", t));
        var done = KeysManager.CompletedTracks.Split('-');
        Assert.Equal(40, done.Length);
        Assert.All(done, d => Assert.Equal("0", d));
        Assert.Equal(store.GetString("Best Times Key"), KeysManager.BestTime);
    }

    [Fact]
    public void Stored_values_are_kept_not_refreshed_from_defaults()
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("Coins", 250);
        // Three prices are fewer than the nine defaults, and the list must still come back as it
        // was, neither padded nor replaced.
        store.SetString("Car Price Key", "1-2-3");
        using var game = new TestGame(store).Open(SceneIndex.Hub);

        Assert.Equal(250, KeysManager.Coins);
        Assert.Equal(250, store.GetInt("Coins"));
        Assert.Equal("1-2-3", KeysManager.CarPrice);
    }

    /// <summary>
    /// The rows sit on both sides of each switch: 6 is the first hour of day and 17 the last, so 5
    /// and 18 are already night.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(5, false)]
    [InlineData(6, true)]
    [InlineData(17, true)]
    [InlineData(18, false)]
    [InlineData(23, false)]
    public void Day_time_follows_the_local_hour(int hour, bool day)
    {
        using var game = new TestGame(hour: hour).Open(SceneIndex.Hub);
        Assert.Equal(day, KeysManager.DayTime);
    }

    [Fact]
    public void Setters_write_store_and_field_and_a_later_scene_loads_the_same()
    {
        var store = new MemoryKeyValueStore();
        using var game = new TestGame(store).Open(SceneIndex.Hub);
        var keys = game.World.FindObjectOfType<KeysManager>()!;

        keys.SetCoins(7);
        keys.SetCoins(7);
        // The setter replaces the amount: 7, 7 and -3 end at -3, where adding would give 11.
        // Negative amounts are stored unchanged.
        keys.SetCoins(-3);
        keys.SetCarBought("1-1-0-0-0-0-0-0-0");
        keys.SetSpawnLocation(1);
        keys.SetTutorial(1);
        // Index 4 is kept although only the first two bought flags are set, so neither the setter
        // nor the later load ties the choice to ownership.
        keys.SetCarIndex(4);
        Assert.Equal(-3, store.GetInt("Coins"));
        Assert.Equal(-3, KeysManager.Coins);

        KeysManager.Coins = 999; // a stray write to the field alone is not saved
        game.Open(SceneIndex.Stage);
        Assert.Equal(-3, KeysManager.Coins);
        Assert.Equal("1-1-0-0-0-0-0-0-0", KeysManager.CarBought);
        Assert.Equal(1, KeysManager.SpawnLocation);
        Assert.Equal(1, KeysManager.Tutorial);
        Assert.Equal(4, KeysManager.CarIndex);
    }

    [Fact]
    public void Reset_stage_complete_clears_every_flag()
    {
        var store = new MemoryKeyValueStore();
        using var game = new TestGame(store).Open(SceneIndex.Hub);
        var keys = game.World.FindObjectOfType<KeysManager>()!;
        // Sets all 40 flags first; on a fresh store they are already clear and the reset would
        // prove nothing.
        keys.SetStageComplete(string.Join("-", Enumerable.Repeat("1", 40)));

        keys.ResetStageComplete();

        Assert.Equal(KeysManager.DefaultCompletedTracks, KeysManager.CompletedTracks);
        Assert.Equal(KeysManager.DefaultCompletedTracks, store.GetString("Completed Tracks Key"));
    }

    [Fact]
    public void Scene_and_track_survive_a_reload_untouched()
    {
        using var game = new TestGame().Open(SceneIndex.Hub);
        // Assigned after the first opening, so that only the second one could overwrite them.
        KeysManager.SceneIndex = 2;
        KeysManager.TrackIndex = 17;
        game.Open(SceneIndex.Hub);
        Assert.Equal(2, KeysManager.SceneIndex);
        Assert.Equal(17, KeysManager.TrackIndex);
    }
}
