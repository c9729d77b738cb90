/*
 * Covers the saved colour list from text to painted car: one dash-separated number per car,
 * choosing that car's colour pair. The first two tests work on the list alone, reading one entry
 * and writing one; the others open a scene on an in-memory store and compare the templates' paints
 * with the saved or default colours.
 */
using CubeRally.Car;
using CubeRally.Content.Cars;
using CubeRally.Hub;
using CubeRally.Platform.Storage;
using CubeRally.Scenes;
using CubeRally.Shell;
using Xunit;

namespace CubeRally.Tests.Hub;

/// <summary>The saved colour list: read leniently, mended when written, and worn by every car made.</summary>
public class SavedPaintTests
{
    /// <summary>
    /// The list is split at the dashes, so "0-0--0" has an empty entry for car 2, which reads as 0.
    /// "+1" reads as 0 too, although ordinary integer parsing would accept the sign.
    /// </summary>
    [Theory]
    [InlineData("0-0-3-0-0-0-0-0-0", 2, 3)]
    [InlineData("0-0-3", 2, 3)]          // short: the cars after it are at 0
    [InlineData("0-0-3", 5, 0)]
    [InlineData("0-0-7-0-0-0-0-0-0", 2, 0)] // no such pair
    [InlineData("0-0--0", 2, 0)]
    [InlineData("0-0-+1-0", 2, 0)]
    [InlineData("garbage", 0, 0)]
    [InlineData("", 0, 0)]
    public void A_saved_colour_number_that_is_not_a_pair_reads_as_the_first_pair(string list, int car, int expected)
    {
        KeysManager.CarColor = list;
        Assert.Equal(expected, CarPaint.SavedNumber(car));
    }

    /// <summary>
    /// A short list is filled with zeros to nine entries and unusable ones become 0: in "x-9-2",
    /// car 0 takes the new 3, the 9 turns to 0 and the 2 stays. A tenth entry is kept, not cut off.
    /// </summary>
    [Theory]
    [InlineData("0-0-0-0-0-0-0-0-0", 4, 2, "0-0-0-0-2-0-0-0-0")]
    [InlineData("1-3", 8, 1, "1-3-0-0-0-0-0-0-1")]
    [InlineData("x-9-2-0-0-0-0-0-0", 0, 3, "3-0-2-0-0-0-0-0-0")]
    [InlineData("", 1, 1, "0-1-0-0-0-0-0-0-0")]
    [InlineData("1-1-1-1-1-1-1-1-1-2", 0, 0, "0-1-1-1-1-1-1-1-1-2")]
    public void Writing_a_colour_number_mends_the_rest_of_the_list(string list, int car, int number, string expected)
    {
        Assert.Equal(expected, CarPaint.WithNumber(list, car, number));
    }

    [Theory]
    [InlineData(SceneIndex.Hub)]
    [InlineData(SceneIndex.Stage)]
    public void The_car_made_at_the_start_of_a_scene_wears_its_saved_pair(int scene)
    {
        // The store must be filled before the game opens, since the car is made and painted as the
        // scene starts.
        var store = new MemoryKeyValueStore();
        store.SetInt(KeysManager.CarIndexKey, 2);
        store.SetString(KeysManager.CarBoughtKey, "1-0-1-0-0-0-0-0-0");
        store.SetString(KeysManager.CarColorKey, "0-0-3-0-0-0-0-0-0");
        store.SetInt(KeysManager.TutorialKey, 1);
        KeysManager.TrackIndex = 0;
        using var game = new TestGame(store).Open(scene);
        game.Frames(2);
        Assert.True(CarColors.TryParse(CarColors.Pair(2, 3), out var first, out var second));
        Assert.Equal(first, CarTemplates.FirstPaint(2).Color);
        Assert.Equal(second, CarTemplates.SecondPaint(2).Color);
        // The paints above are looked up by car number, so the name is what shows that car 2 is
        // the one in play.
        Assert.Equal(CarTemplates.Look(2).Name + "(Clone)", game.World.FindWithTag(PlayerBody.Tag)!.Name);
    }

    [Fact]
    public void A_fresh_save_holds_the_colour_list_at_the_first_pairs_and_keeps_the_other_entries_as_they_were()
    {
        var store = new MemoryKeyValueStore();
        using var game = new TestGame(store).Open(SceneIndex.Hub);
        Assert.Equal(KeysManager.DefaultCarColor, store.GetString(KeysManager.CarColorKey));
        Assert.Equal(KeysManager.DefaultCarBought, store.GetString(KeysManager.CarBoughtKey));
        Assert.Equal(KeysManager.DefaultCarPrice, store.GetString(KeysManager.CarPriceKey));
        for (int car = 0; car < CarTemplates.Count; car++)
            Assert.Equal(CarTemplates.Look(car).FirstColor.ToHex(), CarTemplates.FirstPaint(car).Color.ToHex());
    }
}
