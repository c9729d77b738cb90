namespace CubeRally.Platform.Services;

/// <summary>
/// Analytics service: check its dependencies (asynchronously), enable collection, log named events.
/// Events logged while collection is off are dropped, not kept for later.
/// </summary>
public interface IAnalyticsService
{
    /// <summary>
    /// Checks, and fixes where it can, what the service needs to work. The task may complete on a
    /// worker thread; it never faults for a failed check, the status says how it went.
    /// </summary>
    Task<AnalyticsDependencyStatus> CheckAndFixDependenciesAsync();

    /// <summary>Safe to call from any thread.</summary>
    void SetCollectionEnabled(bool enabled);

    bool CollectionEnabled { get; }

    /// <summary>Logs one event by name; called on the game thread, never throws.</summary>
    void LogEvent(string name);
}

public enum AnalyticsDependencyStatus
{
    Available,
    Unavailable,
}
