/*
 * Starts the executable twice on one data folder, first with slot 35 empty and then with a track
 * code in it. The test writes the code into the store between the runs, so the second run can
 * learn of it only from the save file.
 */
using CubeRally.Platform.Storage;
using CubeRally.Shell;
using CubeRally.Tests.Storage;
using Xunit;

namespace CubeRally.Tests.App;

/// <summary>`--track` on the player's slots, run as the real executable against a real save.</summary>
public sealed class CustomTrackCommandLineTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void An_empty_slot_is_refused_in_one_line_and_a_saved_one_opens()
    {
        string data = Path.Combine(folder.Path, "data");
        var empty = GameProcess.Run(folder.Path, "--headless", "--seconds", "1", "--track", "35", "--data-dir", data);
        Assert.Equal(1, empty.ExitCode);
        var lines = empty.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains("--track 35: this slot has no track yet", lines[0]);
        Assert.Contains("editor", lines[0]);

        // Nine semicolons separate ten entries, for slots 30 to 39; five of them stand before the
        // code, which puts it at 30 + 5 = 35.
        using (var store = (SqliteKeyValueStore)SqliteKeyValueStore.Open(StoragePaths.StoreFile(data)).Store)
            store.SetString(KeysManager.CustomTracksKey, ";;;;;6-6-6-6;;;;");
        var saved = GameProcess.Run(folder.Path, "--headless", "--seconds", "2", "--track", "35", "--log-scenes", "--data-dir", data);
        Assert.True(saved.ExitCode == 0, saved.Error);
        Assert.Equal("", saved.Error.Trim());
        Assert.Contains("scene 2", saved.Output);
    }
}
