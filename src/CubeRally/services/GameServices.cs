using CubeRally.Platform.Services;
using CubeRally.Platform.Storage;
using CubeRally.Shell;

namespace CubeRally.Services;

/// <summary>
/// The game's own advert and analytics services, set up from the settings of the run. A session
/// loads the settings (<see cref="GameSettings.Load"/>), puts the command line over them
/// (<see cref="GameSettings.ApplyOverrides"/>), makes them <see cref="GameSettings.Current"/> after
/// the statics are reset, and hands these two services to the host.
/// </summary>
public static class GameServices
{
    public static LocalAdvertService CreateAdverts(GameSettings settings, int? seed = null) =>
        new(settings.ToAdvertOptions(seed));

    /// <summary>Events go to the event log beside the store in <paramref name="dataDirectory"/>; problems to <paramref name="error"/>.</summary>
    public static LocalAnalyticsService CreateAnalytics(GameSettings settings, string dataDirectory, TextWriter error) =>
        new(StoragePaths.EventLogFile(dataDirectory), settings.Analytics, problems: error);
}
