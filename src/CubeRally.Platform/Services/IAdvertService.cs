namespace CubeRally.Platform.Services;

/// <summary>Rewarded-video advertising service contract; members are defined with the service.</summary>
public interface IAdvertService
{
}
