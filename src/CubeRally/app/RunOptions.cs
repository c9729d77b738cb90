using CubeRally.Shell;

namespace CubeRally.App;

/// <summary>Everything the command line can ask of one run of the game.</summary>
public sealed class RunOptions
{
    public bool Headless { get; set; }
    public double? Seconds { get; set; }
    public string? DataDir { get; set; }
    public string? ConfigDir { get; set; }
    public bool Dev { get; set; }
    public bool LogScenes { get; set; }
    public string? Screenshot { get; set; }
    public double? ScreenshotAt { get; set; }
    public string? InputScript { get; set; }
    public bool DumpState { get; set; }
    /// <summary>Write the player's input as an input script.</summary>
    public string? RecordInput { get; set; }
    /// <summary>Write the active scene as JSON at the end (or at the screenshot time).</summary>
    public string? DumpScene { get; set; }
    /// <summary>Write frame times and allocations once a second.</summary>
    public string? FpsLog { get; set; }
    public int? Track { get; set; }
    public int? Car { get; set; }
    public bool Touch { get; set; }
    public bool Autopilot { get; set; }
    public int? Seed { get; set; }
    public SettingsOverrides Settings { get; set; } = new();
    /// <summary>Open this scene first instead of the loader (the editor, a track).</summary>
    public int? StartScene { get; set; }
}
