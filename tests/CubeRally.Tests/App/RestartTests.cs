/*
 * Runs the real executable to check what lasts from one run to the next and how mistakes are
 * reported. The first test runs the game twice on one data folder, edits the store in between and
 * reads it again at the end. The theory starts one process per bad argument list and expects exit
 * code 1 with a single error line.
 */
using CubeRally.Platform.Storage;
using CubeRally.Shell;
using CubeRally.Tests.Storage;
using Xunit;

namespace CubeRally.Tests.App;

/// <summary>Saved progress outlives the program: two real runs of the executable on one data folder.</summary>
public sealed class RestartTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void A_second_run_finds_what_the_first_left_and_resets_nothing()
    {
        string data = Path.Combine(folder.Path, "data");

        var first = GameProcess.Run(folder.Path, "--headless", "--seconds", "3", "--log-scenes", "--data-dir", data);
        Assert.True(first.ExitCode == 0, first.Error);
        // Compares the whole output, so a further scene or a stray line fails as well.
        Assert.Equal(new[] { "scene 0", "scene 1" }, Lines(first.Output));

        // Progress made between the runs, as a later stage would leave it.
        string file = StoragePaths.StoreFile(data);
        using (var between = (SqliteKeyValueStore)SqliteKeyValueStore.Open(file).Store)
        {
            // Shows that the first run wrote its defaults; the edits below then differ from them,
            // so a reset by the second run would be noticed.
            Assert.Equal(KeysManager.DefaultCarBought, between.GetString(KeysManager.CarBoughtKey));
            between.SetInt(KeysManager.CoinsKey, 123);
            between.SetString(KeysManager.CarBoughtKey, "1-1-0-0-0-0-0-0-0");
        }

        var second = GameProcess.Run(folder.Path, "--headless", "--seconds", "3", "--dump-state", "--data-dir", data);
        Assert.True(second.ExitCode == 0, second.Error);
        Assert.Contains("Coins = 123", Lines(second.Output));
        Assert.Contains("CarBought = 1-1-0-0-0-0-0-0-0", Lines(second.Output));

        // The dump shows what the second run held in memory; this reads what it left on disk. The
        // best times were not edited, so they must still be the default.
        using var after = (SqliteKeyValueStore)SqliteKeyValueStore.Open(file).Store;
        Assert.Equal(123, after.GetInt(KeysManager.CoinsKey));
        Assert.Equal(KeysManager.DefaultBestTimes, after.GetString(KeysManager.BestTimesKey));
    }

    /// <summary>
    /// 40 is one past the last slot, while 30 and 39 are the first and last of the player's own
    /// slots, empty here because nothing has been saved. The row with --headless alone must be told
    /// that --seconds is missing.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--track", "40" }, "--track 40")]
    [InlineData(new[] { "--headless", "--seconds", "1", "--track", "30" }, "--track 30: this slot has no track")]
    [InlineData(new[] { "--headless", "--seconds", "1", "--track", "39" }, "--track 39: this slot has no track")]
    [InlineData(new[] { "--car", "-1" }, "--car -1")]
    [InlineData(new[] { "--headless" }, "--seconds")]
    [InlineData(new[] { "--headless", "--seconds", "1", "--input-script", "/nonexistent/script.txt" }, "/nonexistent/script.txt")]
    public void Bad_command_lines_say_what_is_wrong_and_exit_1(string[] args, string named)
    {
        var run = GameProcess.Run(folder.Path, args);
        Assert.Equal(1, run.ExitCode);
        Assert.Contains(named, run.Error);
        Assert.Single(Lines(run.Error));
    }

    private static string[] Lines(string text) =>
        text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
}
