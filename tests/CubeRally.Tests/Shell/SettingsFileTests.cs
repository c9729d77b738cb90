using System.Diagnostics;
using CubeRally.Shell;
using CubeRally.Tests.Storage;
using Xunit;

namespace CubeRally.Tests.Shell;

/// <summary>Whatever stands where settings.json should be, the start goes on with the defaults and says why once.</summary>
public sealed class SettingsFileTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private string SettingsPath => folder.File("settings.json");

    [Fact]
    public async Task A_named_pipe_is_reported_and_the_defaults_used_without_waiting_for_a_writer()
    {
        if (!OperatingSystem.IsLinux()) return;
        using (var mkfifo = Process.Start("mkfifo", SettingsPath)) mkfifo.WaitForExit();
        var error = new StringWriter();

        // On a worker, so a start that blocks fails the test instead of hanging the run.
        var loaded = await Task.Run(() => GameSettings.Load(SettingsPath, error)).WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Equal(new GameSettings().ToJson(), loaded.ToJson());
        Assert.Contains("not a regular file", error.ToString());
        Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void A_device_that_never_ends_is_refused_and_the_defaults_used()
    {
        if (!File.Exists("/dev/zero")) return;
        var error = new StringWriter();
        var settings = GameSettings.Load("/dev/zero", error);
        Assert.Equal(new GameSettings().ToJson(), settings.ToJson());
        Assert.Contains("cannot read", error.ToString());
    }

    [Fact]
    public void A_write_that_fails_leaves_no_temporary_file_behind()
    {
        // A folder where the file should be: the copy beside it is written, the rename onto it fails.
        Directory.CreateDirectory(SettingsPath);
        Assert.False(new GameSettings().TrySave(SettingsPath, out string? why));
        Assert.NotNull(why);
        Assert.False(File.Exists(SettingsPath + ".tmp"));
        Assert.True(Directory.Exists(SettingsPath));
    }
}
