namespace CubeRally.Platform.Services;

/// <summary>Rewarded-video advertising service contract; members are defined with the service.</summary>
public interface IAdvertService
{
    /// <summary>Called once a frame on the game thread: advances the service and delivers queued callbacks.</summary>
    void Pump(float deltaTime);
}
