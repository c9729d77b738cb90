using CubeRally.Platform.Services;

namespace CubeRally.Tests;

/// <summary>Keeps the names of the events logged, in order.</summary>
public sealed class RecordingAnalytics : IAnalyticsService
{
    public List<string> Events { get; } = new();

    public void LogEvent(string eventName) => Events.Add(eventName);
}
