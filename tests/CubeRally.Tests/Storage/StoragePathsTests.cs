/*
 * Pins down how the data folder and the settings file are chosen from an option, the XDG variables
 * and HOME. The environment is passed in as a lookup function, so the cases neither read nor
 * change the real one.
 */
using CubeRally.Platform.Storage;
using Xunit;

namespace CubeRally.Tests.Storage;

public sealed class StoragePathsTests
{
    private static Func<string, string?> Env(string? xdgData, string? xdgConfig, string? home = "/home/player") =>
        name => name switch
        {
            "XDG_DATA_HOME" => xdgData,
            "XDG_CONFIG_HOME" => xdgConfig,
            "HOME" => home,
            _ => null,
        };

    /// <summary>
    /// The option wins, then an absolute XDG_DATA_HOME, then HOME. The game's folder name is added
    /// to the last two only: "/srv/data" becomes "/srv/data/cuberally", while "/saves/here" stays
    /// as given.
    /// </summary>
    [Theory]
    [InlineData(null, null, "/home/player/.local/share/cuberally")]
    [InlineData("", null, "/home/player/.local/share/cuberally")]
    [InlineData("relative/data", null, "/home/player/.local/share/cuberally")] // not absolute: ignored
    [InlineData("/srv/data", null, "/srv/data/cuberally")]
    [InlineData("/srv/data", "/saves/here", "/saves/here")]
    public void Data_folder(string? xdgData, string? dataDirOption, string expected) =>
        Assert.Equal(expected, StoragePaths.DataDirectory(dataDirOption, Env(xdgData, null)));

    /// <summary>
    /// A relative option counts, unlike a relative XDG variable, which is ignored.
    /// </summary>
    [Fact]
    public void A_relative_data_dir_option_is_taken_from_the_working_directory() =>
        Assert.Equal(Path.GetFullPath("saves"), StoragePaths.DataDirectory("saves", Env(null, null)));

    [Theory]
    [InlineData(null, "/home/player/.config/cuberally/settings.json")]
    [InlineData("", "/home/player/.config/cuberally/settings.json")]
    [InlineData("conf", "/home/player/.config/cuberally/settings.json")]
    [InlineData("/etc/xdg-user", "/etc/xdg-user/cuberally/settings.json")]
    public void Settings_file(string? xdgConfig, string expected) =>
        Assert.Equal(expected, StoragePaths.SettingsFile(Env(null, xdgConfig)));
}
