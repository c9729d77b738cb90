namespace CubeRally.Platform.Services;

/// <summary>Analytics service contract; members are defined with the service.</summary>
public interface IAnalyticsService
{
    /// <summary>Records one event by name; nothing is read back.</summary>
    void LogEvent(string eventName);
}
