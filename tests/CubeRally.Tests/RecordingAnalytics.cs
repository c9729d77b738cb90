using CubeRally.Platform.Services;

namespace CubeRally.Tests;

/// <summary>Keeps the names of the events logged, in order; collection starts on so stage tests see every event.</summary>
public sealed class RecordingAnalytics : IAnalyticsService
{
    public List<string> Events { get; } = new();

    public bool CollectionEnabled { get; private set; } = true;

    public Task<AnalyticsDependencyStatus> CheckAndFixDependenciesAsync() =>
        Task.FromResult(AnalyticsDependencyStatus.Available);

    public void SetCollectionEnabled(bool enabled) => CollectionEnabled = enabled;

    public void LogEvent(string eventName)
    {
        if (CollectionEnabled) Events.Add(eventName);
    }
}
