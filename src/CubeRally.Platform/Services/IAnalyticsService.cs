namespace CubeRally.Platform.Services;

/// <summary>Analytics service contract; members are defined with the service.</summary>
public interface IAnalyticsService
{
}
