using CubeRally.Tests.Storage;
using Xunit;

namespace CubeRally.Tests.Window;

/// <summary>The game itself, started as a player would start it, with and without a display.</summary>
public sealed class GameWindowTests : IDisposable
{
    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(90);
    private readonly TempFolder _folder = new();

    /// <summary>Settings and saves of test runs stay out of the developer's own folders.</summary>
    private Dictionary<string, string?> Environment(params (string Name, string? Value)[] more)
    {
        var env = new Dictionary<string, string?> { ["XDG_CONFIG_HOME"] = _folder.Path, ["XDG_DATA_HOME"] = _folder.Path };
        foreach (var (name, value) in more) env[name] = value;
        return env;
    }

    public void Dispose() => _folder.Dispose();

    [WindowTheory]
    [InlineData("hub.png", null)]
    [InlineData("not/yet/there/hub.png", "3.5")]
    public void The_hub_renders_in_the_window_and_the_screenshot_is_written(string name, string? at)
    {
        string shot = _folder.File(name);
        var args = new List<string> { "--seconds", "4", "--log-scenes", "--data-dir", _folder.File("data"), "--screenshot", shot };
        if (at is not null) args.AddRange(new[] { "--screenshot-at", at });
        var run = GameProcess.Run(Environment(), Deadline, args.ToArray());

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        Assert.Contains("scene 1", run.Output);
        Assert.True(File.Exists(shot), "no screenshot was written");
        var (w, h, rgba) = PngFile.Read(shot);
        Assert.Equal((1280, 720), (w, h));

        // Not one flat colour: at least two colours each cover a good part of the picture (ground and the rest).
        var counts = new Dictionary<int, int>();
        for (int i = 0; i < rgba.Length; i += 4)
        {
            int key = (rgba[i] >> 4) << 8 | (rgba[i + 1] >> 4) << 4 | rgba[i + 2] >> 4;
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        int large = counts.Values.Count(n => n > w * h / 50);
        Assert.True(large >= 2, $"the picture is nearly one colour ({counts.Count} colours, {large} large)");
    }

    [Theory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData(":4711", "':4711' cannot be opened")]
    public void Without_a_display_the_game_says_how_to_run_and_exits_with_2(string? display, string reason)
    {
        var run = GameProcess.Run(Environment(("DISPLAY", display), ("WAYLAND_DISPLAY", null)), Deadline, "--seconds", "1", "--data-dir", _folder.File("data"));
        Assert.Equal(2, run.ExitCode);
        string message = run.Error.Trim();
        Assert.DoesNotContain('\n', message);
        Assert.Contains(reason, message);
        Assert.Contains("xvfb-run", message);
        Assert.Contains("--headless", message);
    }
}
