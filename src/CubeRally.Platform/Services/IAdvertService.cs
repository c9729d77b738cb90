using CubeRally.Platform.Scene;

namespace CubeRally.Platform.Services;

/// <summary>
/// Rewarded-video advertising service. Everything is called on the game thread; callbacks of an
/// advert arrive only from <see cref="Pump"/>, and only for adverts registered with a live scene object.
/// </summary>
public interface IAdvertService
{
    /// <summary>The service was started; adverts can load from now on.</summary>
    bool IsStarted { get; }

    /// <summary>Starts the service. Loads asked before it are refused with an error text.</summary>
    void Start();

    /// <summary>A new advert for the placement; it does nothing until it is registered and loaded.</summary>
    IRewardedAdvert CreateRewardedAdvert(string placementId);

    /// <summary>Called once a frame on the game thread: advances the service and delivers queued callbacks.</summary>
    void Pump(float deltaTime);
}

/// <summary>
/// One rewarded advert: register it with a scene object, set its callbacks, load, show once, dispose.
/// After <see cref="Dispose"/> (or once its scene object is gone) no callback is called again.
/// </summary>
public interface IRewardedAdvert : IDisposable
{
    string PlacementId { get; }
    AdvertState State { get; }

    /// <summary>
    /// Ties the advert to a scene object: its callbacks are delivered in that object's frame loop,
    /// the advert shows on that object's screen, and the advert is released when the object goes.
    /// </summary>
    void Register(GameObject owner);

    /// <summary>Loaded and ready to show.</summary>
    Action? Loaded { get; set; }

    /// <summary>The load failed; the text says why.</summary>
    Action<string>? FailedToLoad { get; set; }

    /// <summary>The advert was seen on screen.</summary>
    Action? ImpressionLogged { get; set; }

    /// <summary>The player clicked the advert.</summary>
    Action? Clicked { get; set; }

    /// <summary>The service's server confirmed the reward (the advert was watched to the end).</summary>
    Action? RewardValidated { get; set; }

    /// <summary>The server did not confirm the reward (the advert was left early), or did not answer.</summary>
    Action? RewardNotValidated { get; set; }

    /// <summary>The player left the shown advert.</summary>
    Action? Closed { get; set; }

    /// <summary>The advert screen went away (after closing, or on its own).</summary>
    Action? ScreenDestroyed { get; set; }

    /// <summary>Fetch the advert; exactly one of <see cref="Loaded"/> and <see cref="FailedToLoad"/> follows.</summary>
    void Load();

    /// <summary>Show a loaded advert full screen; <see cref="Closed"/> follows when the player leaves it.</summary>
    void Show();
}

public enum AdvertState
{
    Created,
    Loading,
    Loaded,
    FailedToLoad,
    Showing,
    Closed,
    Disposed,
}
