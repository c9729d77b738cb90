/*
 * Runs the executable three times on one data folder. The first run creates the save, which the
 * test then edits to give coins and a start in the garage. The second plays a key script that buys
 * and paints car 4, and the third gets no input, so the car and paint it dumps must come from the
 * save.
 */
using CubeRally.Content.Cars;
using CubeRally.Hub;
using CubeRally.Platform.Storage;
using CubeRally.Shell;
using CubeRally.Tests.Storage;
using Xunit;

namespace CubeRally.Tests.App;

/// <summary>A car bought and painted in one run of the executable is the car driven, in its paint, in the next.</summary>
public sealed class PaintRestartTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void A_bought_and_painted_car_is_the_one_driven_after_a_restart()
    {
        string data = Path.Combine(folder.Path, "data");
        var first = GameProcess.Run(folder.Path, "--headless", "--seconds", "0.5", "--data-dir", data);
        Assert.True(first.ExitCode == 0, first.Error);
        string file = StoragePaths.StoreFile(data);
        using (var between = (SqliteKeyValueStore)SqliteKeyValueStore.Open(file).Store)
        {
            Assert.Equal(KeysManager.DefaultCarColor, between.GetString(KeysManager.CarColorKey));
            // Enough for the 200 and the 5 that the script spends, which leaves the 295 checked
            // below.
            between.SetInt(KeysManager.CoinsKey, 500);
            between.SetInt(KeysManager.TutorialKey, 1);
            between.SetInt(KeysManager.SpawnLocationKey, HubLayout.GarageSpawn);
        }

        // From the garage's spawn point straight up into car 4's booth: buy it, show the next pair, select it.
        string script = Path.Combine(folder.Path, "garage.txt");
        // Each line is a time, a key action and a key. The holds steer the player by duration,
        // with w down for 0.75 s, so a change to walking speed or garage layout can break this
        // script. The last event, at 4.05, falls inside the 5 second run.
        File.WriteAllText(script, string.Join('\n',
            "1.5 key down w", "2.25 key up w", "2.3 key down a", "2.3 key down d", "2.6 key up a", "2.6 key up d",
            "3.0 key down enter", "3.05 key up enter",
            "3.5 key down right", "3.55 key up right",
            "4.0 key down enter", "4.05 key up enter"));
        var played = GameProcess.Run(folder.Path, "--headless", "--seconds", "5", "--input-script", script, "--dump-state", "--data-dir", data);
        Assert.True(played.ExitCode == 0, played.Error);
        Assert.Contains("CarIndex = 4", Lines(played.Output));
        // Entry 4, counted from 0, is car 4's; its 1 is the pair reached by one press of right,
        // the same pair asked of CarColors.Pair(4, 1) below.
        Assert.Contains("CarColor = 0-0-0-0-1-0-0-0-0", Lines(played.Output));
        Assert.Contains($"Coins = {500 - 200 - 5}", Lines(played.Output));

        var again = GameProcess.Run(folder.Path, "--headless", "--seconds", "2", "--dump-state", "--data-dir", data);
        Assert.True(again.ExitCode == 0, again.Error);
        Assert.Contains("CarIndex = 4", Lines(again.Output));
        Assert.Contains("CarBought = 1-0-0-0-1-0-0-0-0", Lines(again.Output));
        Assert.Contains("CarPaint = " + CarColors.Pair(4, 1), Lines(again.Output));
    }

    /// <summary>
    /// Trimming drops a carriage return left by the split. The callers look for whole elements, so
    /// "Coins = 295" would not match a line reading "Coins = 2950".
    /// </summary>
    private static string[] Lines(string text) =>
        text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
}
