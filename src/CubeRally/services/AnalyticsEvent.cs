using CubeRally.Platform.Scene;

namespace CubeRally.Services;

/// <summary>Three fixed events for buttons to log.</summary>
public sealed class AnalyticsEvent : Behaviour
{
    public void Format_1() => World.Analytics?.LogEvent(AnalyticsNames.Format1);

    public void Format_2() => World.Analytics?.LogEvent(AnalyticsNames.Format2);

    public void Format_3() => World.Analytics?.LogEvent(AnalyticsNames.Format3);

    /// <summary>Kept for the buttons bound to it; there is nothing to fetch.</summary>
    public void RemoteConfigCode() { }
}
