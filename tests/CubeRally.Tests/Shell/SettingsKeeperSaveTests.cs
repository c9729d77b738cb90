/*
 * Checks when SettingsKeeper writes its file, by looking at whether the file exists after
 * SaveIfChanged. The keeper is given the settings it should take as already saved, Remember
 * changes the window place in memory, and SaveIfChanged writes only if the two differ.
 */
using CubeRally.Platform.Host;
using CubeRally.Shell;
using CubeRally.Tests.Storage;
using Xunit;

namespace CubeRally.Tests.Shell;

/// <summary>A window place remembered during play reaches the file at the end, and an end with nothing new writes nothing.</summary>
public class SettingsKeeperSaveTests
{
    public static TheoryData<string, int?, bool> Ends => new()
    {
        // what happened in play, the place remembered (width; none when nothing moved), whether the end writes the file
        { "nothing", null, false },
        { "the window was resized", 900, true },
        { "the window came back to the place the file holds", 1280, false },
    };

    [Theory]
    [MemberData(nameof(Ends))]
    public void The_end_of_a_run_writes_only_what_the_file_lacks(string what, int? rememberedWidth, bool written)
    {
        using var folder = new TempFolder();
        string path = folder.File("settings.json");
        // These values are only handed to the keeper and never written here, so a file found at
        // the end can only come from SaveIfChanged.
        var onFile = new GameSettings() with { WindowWidth = 1280, WindowHeight = 720, WindowX = 0, WindowY = 0 };
        var keeper = new SettingsKeeper(path, onFile, TextWriter.Null);
        // A null width means Remember is not called at all. With 1280 the place equals the saved
        // one in all four values, so nothing is left to write.
        if (rememberedWidth is { } w) keeper.Remember(new WindowPlacement(0, 0, w, 720));

        keeper.SaveIfChanged();

        Assert.True(File.Exists(path) == written, what);
        if (written) Assert.Equal(rememberedWidth, GameSettings.Load(path, TextWriter.Null).WindowWidth);
    }

    [Fact]
    public void A_place_remembered_after_a_saved_change_is_written_too_and_then_not_again()
    {
        using var folder = new TempFolder();
        string path = folder.File("settings.json");
        var keeper = new SettingsKeeper(path, new GameSettings(), TextWriter.Null);
        keeper.Remember(new WindowPlacement(10, 20, 900, 650));
        keeper.Save();
        // With the file gone, a needless second write would show as a new file. The keeper
        // compares with what it last saved, not with the disk.
        File.Delete(path);
        keeper.SaveIfChanged();
        Assert.False(File.Exists(path));

        keeper.Remember(new WindowPlacement(10, 20, 1000, 650));
        keeper.SaveIfChanged();
        var kept = GameSettings.Load(path, TextWriter.Null);
        Assert.Equal((1000, 650, 10, 20), (kept.WindowWidth, kept.WindowHeight, kept.WindowX, kept.WindowY));
    }
}
