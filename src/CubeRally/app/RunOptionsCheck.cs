namespace CubeRally.App;

/// <summary>
/// The run's options checked for what the command line's reading cannot know. Apart from the option
/// set, so a launch read without the command-line library does not load it for this.
/// </summary>
public static class RunOptionsCheck
{
    /// <summary>
    /// Checks what the parser cannot; prints one line naming the option at fault. Whether a track slot holds a
    /// track needs the save, so the session checks that once the store is open.
    /// </summary>
    public static bool Validate(RunOptions o, TextWriter error)
    {
        if (o.Track is { } t && (t < 0 || t >= Tracks.TrackSlots.Count)) { error.WriteLine($"--track {t}: a track index runs from 0 to {Tracks.TrackSlots.Count - 1}."); return false; }
        if (o.Car is { } c && (c < 0 || c > 8)) { error.WriteLine($"--car {c}: a car model runs from 0 to 8."); return false; }
        // Infinity would never end a run and NaN never compares: both are refused like any bad value.
        if (o.Seconds is { } s && !(s > 0 && double.IsFinite(s))) { error.WriteLine($"--seconds {s.ToString(System.Globalization.CultureInfo.InvariantCulture)}: give a time above 0, in seconds."); return false; }
        if (o.ScreenshotAt is { } at && !(at >= 0 && double.IsFinite(at))) { error.WriteLine($"--screenshot-at {at.ToString(System.Globalization.CultureInfo.InvariantCulture)}: give a time of 0 or more, in seconds."); return false; }
        // An empty folder name would quietly mean the default folder: the player's real save.
        if (o.DataDir is { } data && string.IsNullOrWhiteSpace(data)) { error.WriteLine("--data-dir: give a folder, not an empty name."); return false; }
        if (o.ConfigDir is { } config && string.IsNullOrWhiteSpace(config)) { error.WriteLine("--config-dir: give a folder, not an empty name."); return false; }
        if (o.Headless && o.Seconds is null)
        {
            error.WriteLine("--headless needs --seconds to know when to stop.");
            return false;
        }
        return true;
    }
}
