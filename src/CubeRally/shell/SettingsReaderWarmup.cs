namespace CubeRally.Shell;

/// <summary>
/// The settings reader's first use costs a launch 10-15 ms: loading the JSON library and compiling
/// the parts of it that precompiled code does not cover (its vector searches among them). A player's
/// launch reads its settings soon after it starts, so a thread of its own reads a sample the same way
/// meanwhile, while the console and the command line get ready; the real read then finds that done.
/// </summary>
internal static class SettingsReaderWarmup
{
    // Every kind of value a settings file holds, a comment and trailing commas included.
    private const string Sample = """
        {
          // a sample
          "advertPlacement": "sample", "volume": 0.5, "windowWidth": 1280, "windowX": null,
          "fullscreen": false, "vsync": true,
          "keys": { "accelerate": ["w", "up"], "pause": "escape", },
        }
        """;

    public static void Start() =>
        new Thread(() => GameSettings.TryParse(Sample, out _, out _, out _)) { IsBackground = true }.Start();

    /// <summary>Reads the sample as <see cref="Start"/>'s thread does: the problem or the ignored keys, if any (for tests).</summary>
    internal static string? SampleFault() =>
        GameSettings.TryParse(Sample, out _, out string? problem, out string? ignored) ? ignored : problem ?? "not read";
}
