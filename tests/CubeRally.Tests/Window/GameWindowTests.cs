/*
 * Runs the game as a child process through GameProcess and judges it from outside: by exit code,
 * printed text, screenshots and the settings file it leaves. Each test gets its own temporary
 * folder, which Environment hands to the child as its config and data home and Dispose gives up
 * afterwards. The window tests read the pictures back with PngFile, while the last test takes the
 * display away and expects a refusal.
 */
using CubeRally.Tests.Storage;
using Xunit;

namespace CubeRally.Tests.Window;

/// <summary>The game itself, started as a player would start it, with and without a display.</summary>
public sealed class GameWindowTests : IDisposable
{
    /// <summary>
    /// Holds for one child process, not one test: the fullscreen test starts two, each with its own
    /// 90 seconds.
    /// </summary>
    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(90);
    private readonly TempFolder _folder = new();

    /// <summary>Settings and saves of test runs stay out of the developer's own folders.</summary>
    private Dictionary<string, string?> Environment(params (string Name, string? Value)[] more)
    {
        var env = new Dictionary<string, string?> { ["XDG_CONFIG_HOME"] = _folder.Path, ["XDG_DATA_HOME"] = _folder.Path };
        // Set by index, so a later pair replaces an earlier one; a null value is kept here and
        // makes GameProcess remove the variable.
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
            // The top four bits of each channel make a 12-bit key, so near shades count as one
            // colour; alpha is left out. For example (200, 100, 50) gives 12, 6 and 3, which is
            // 0xC63.
            int key = (rgba[i] >> 4) << 8 | (rgba[i + 1] >> 4) << 4 | rgba[i + 2] >> 4;
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        // A colour is large above a fiftieth of the picture: 1280 x 720 / 50 = 18432 pixels.
        int large = counts.Values.Count(n => n > w * h / 50);
        Assert.True(large >= 2, $"the picture is nearly one colour ({counts.Count} colours, {large} large)");
    }

    [WindowFact]
    public void The_window_opens_at_the_size_asked_f11_makes_it_fullscreen_and_both_are_kept()
    {
        // Both runs share this folder. The second passes no window size, so the 900x650 checked at
        // the end has to survive in the settings the first run left.
        string config = _folder.File("config");
        string small = _folder.File("small.png");
        var first = GameProcess.Run(Environment(), Deadline, "--seconds", "2", "--data-dir", _folder.File("data"), "--config-dir", config,
            "--window-size", "900x650", "--screenshot", small);
        Assert.True(first.ExitCode == 0, $"exit {first.ExitCode}: {first.Error}");
        Assert.Equal((900, 650), PngSize(small));

        string script = _folder.File("f11.txt");
        // The key goes down at 1 and up at 1.1, well inside the second run's 3 seconds.
        File.WriteAllText(script, "1 key down f11\n1.1 key up f11\n");
        string full = _folder.File("full.png");
        var second = GameProcess.Run(Environment(), Deadline, "--seconds", "3", "--data-dir", _folder.File("data"), "--config-dir", config,
            "--input-script", script, "--screenshot", full);
        Assert.True(second.ExitCode == 0, $"exit {second.ExitCode}: {second.Error}");
        var (w, h) = PngSize(full);
        // The size of the screen is not known here, so the test asks only for more than the window
        // in both directions; it needs a display larger than 900x650.
        Assert.True(w > 900 && h > 650, $"the fullscreen picture is {w}x{h}");

        var kept = CubeRally.Shell.GameSettings.Load(Path.Combine(config, "settings.json"), TextWriter.Null);
        Assert.True(kept.Fullscreen);
        // The windowed size is what comes back when fullscreen is left.
        Assert.Equal((900, 650), (kept.WindowWidth, kept.WindowHeight));
    }

    private static (int W, int H) PngSize(string path)
    {
        var (w, h, _) = PngFile.Read(path);
        return (w, h);
    }

    /// <summary>
    /// A plain Theory, since no window is wanted. WAYLAND_DISPLAY is removed in both cases so that
    /// only DISPLAY decides: once unset, once naming a display that cannot be opened.
    /// </summary>
    [Theory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData(":4711", "':4711' cannot be opened")]
    public void Without_a_display_the_game_says_how_to_run_and_exits_with_2(string? display, string reason)
    {
        var run = GameProcess.Run(Environment(("DISPLAY", display), ("WAYLAND_DISPLAY", null)), Deadline, "--seconds", "1", "--data-dir", _folder.File("data"));
        Assert.Equal(2, run.ExitCode);
        string message = run.Error.Trim();
        // Checked after trimming, so the closing line break is allowed but the message itself must
        // be a single line.
        Assert.DoesNotContain('\n', message);
        Assert.Contains(reason, message);
        Assert.Contains("xvfb-run", message);
        Assert.Contains("--headless", message);
    }
}
