/*
 * Runs every damaged save entry through two end-to-end checks, one in the hub and one in a raced
 * stage. Each case starts from a store that holds only the one bad entry, so a failure points
 * straight at that key. The hub check measures how far the car moves under a held key. The stage
 * check races to a result and then compares the saved lists and the in-memory best time with it.
 */
using CubeRally.Autopilot;
using CubeRally.Platform.Input;
using CubeRally.Platform.Storage;
using CubeRally.Scenes;
using CubeRally.Shell;
using CubeRally.Stage;
using Xunit;
using static CubeRally.Tests.Car.CarTestKit;

namespace CubeRally.Tests.Shell;

/// <summary>
/// A save file edited by hand, written by an older build or half damaged: whatever an entry holds,
/// the hub opens with a car that drives, and a stage is raced to its result and saved.
/// </summary>
public class DamagedSaveTests
{
    /// <summary>
    /// Serves both as the stage to open and as the slot read from the saved lists, so the two
    /// cannot drift apart.
    /// </summary>
    private const int Track = 2;

    /// <summary>
    /// The value's type matters as much as its content: 5 under the best times key is a number
    /// where the game reads a dash-joined text, while "garbage" has the right type but no usable
    /// slots.
    /// </summary>
    public static TheoryData<string, object> Entries => new()
    {
        { KeysManager.CarIndexKey, 99 },
        { KeysManager.CarIndexKey, -3 },
        { KeysManager.SpawnLocationKey, 99 },
        { KeysManager.SpawnLocationKey, -1 },
        { KeysManager.CoinsKey, "lots" },
        { KeysManager.BestTimesKey, "garbage" },
        { KeysManager.BestTimesKey, "" },
        { KeysManager.BestTimesKey, 5 },
        { KeysManager.CompletedTracksKey, "x-y" },
        { KeysManager.CarBoughtKey, "" },
        { KeysManager.CarPriceKey, "abc" },
        { KeysManager.CarColorKey, "9-x--3" },
        { KeysManager.CarColorKey, 2 },
        { KeysManager.CustomTracksKey, "x;;0--1;00-99" },
        { KeysManager.CustomTracksKey, 7 },
    };

    private static MemoryKeyValueStore SaveWith(string key, object value)
    {
        var store = new MemoryKeyValueStore();
        // An int is stored as a number and anything else is cast to string, so a case of a third
        // type would throw here instead of being tested.
        if (value is int number) store.SetInt(key, number);
        else store.SetString(key, (string)value);
        return store;
    }

    [Theory]
    [MemberData(nameof(Entries))]
    public void The_hub_opens_with_a_car_that_drives(string key, object value)
    {
        using var game = new TestGame(SaveWith(key, value)).Open(SceneIndex.Hub);
        game.Seconds(0.5);
        // Taken after half a second, so that settling after the scene opens is not counted as
        // driving.
        var start = TheCar(game).Transform.Position;
        game.Input.Press(Key.W);
        game.Input.Hold(Key.W);
        game.Seconds(2.0);
        Assert.True((TheCar(game).Transform.Position - start).Length() > 1f, "the car did not drive");
    }

    [Theory]
    [MemberData(nameof(Entries))]
    public void A_stage_is_raced_to_its_result_and_a_win_is_saved_in_the_tracks_slot(string key, object value)
    {
        using var session = new RaceSession(SaveWith(key, value));
        session.OpenStage(Track);
        var result = session.Race(120);
        // Keeps the game running past the result, so that errors raised in that time also reach
        // the check below.
        session.Host.RunSeconds(1.5);

        Assert.Empty(session.Host.Errors);
        Assert.Equal("You Win", result.Outcome);
        Assert.Equal(result.Time, DashList.ElementAt(session.Store.GetString(KeysManager.BestTimesKey), Track));
        Assert.Equal("1", DashList.ElementAt(session.Store.GetString(KeysManager.CompletedTracksKey), Track));
        Assert.Equal(result.Time, StageTimer.CurrentBest());
    }
}
