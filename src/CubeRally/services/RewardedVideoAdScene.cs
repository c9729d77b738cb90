using CubeRally.Hub;
using CubeRally.Platform.Scene;
using CubeRally.Platform.Services;
using CubeRally.Platform.UI;

namespace CubeRally.Services;

/// <summary>
/// Requests, shows and pays for rewarded adverts in a scene that offers them. Its state is the text
/// of <see cref="statusLabel"/>, which the store booth and the reward panel read to decide what a
/// press does: "Load" requests, "Wait" does nothing, "Watch" shows.
/// </summary>
public sealed class RewardedVideoAdScene : Behaviour
{
    public const string LoadLabel = "Load";
    public const string WaitLabel = "Wait";
    public const string WatchLabel = "Watch";

    public IRewardedAdvert? rewardedVideoAd;
    public bool isLoaded;
    public bool didClose;
    public UIText statusLabel = null!;
    public int AddCoins;

    /// <summary>The placement requested; the game sets it from its settings.</summary>
    public string PlacementId = "";

    // Made once so a request builds no delegates.
    private Action? _onLoaded;
    private Action<string>? _onFailedToLoad;
    private Action? _onImpression;
    private Action? _onClicked;
    private Action? _onValidated;
    private Action? _onNotValidated;
    private Action? _onClosed;
    private Action? _onScreenDestroyed;

    private bool Dev => World.IsDevelopmentBuild;

    protected override void Awake()
    {
        _onLoaded = HandleLoaded;
        _onFailedToLoad = HandleFailedToLoad;
        _onImpression = HandleImpression;
        _onClicked = HandleClicked;
        _onValidated = HandleValidated;
        _onNotValidated = HandleNotValidated;
        _onClosed = HandleClosed;
        _onScreenDestroyed = HandleScreenDestroyed;
        if (!Dev && World.Adverts is { IsStarted: false } service) service.Start();
    }

    public void CheckAd() => statusLabel.Text = isLoaded ? WatchLabel : LoadLabel;

    public void LoadRewardedVideo()
    {
        if (Dev)
        {
            Pay();
            return;
        }
        statusLabel.Text = WaitLabel;
        var service = World.Adverts;
        if (service is null)
        {
            // No service in this run: answer as a load that found nothing, so the player can try again.
            HandleFailedToLoad("no advertising service");
            return;
        }
        // One advert at a time. One that never got shown (the label was reset while it loaded) would
        // otherwise live on and call back into the new request; one on screen goes with its closed callback.
        if (rewardedVideoAd is { State: not AdvertState.Showing } previous)
        {
            previous.Dispose();
            isLoaded = false;
        }
        var advert = service.CreateRewardedAdvert(PlacementId);
        rewardedVideoAd = advert;
        advert.Register(GameObject);
        advert.Loaded = _onLoaded;
        advert.FailedToLoad = _onFailedToLoad;
        advert.ImpressionLogged = _onImpression;
        advert.Clicked = _onClicked;
        advert.RewardValidated = _onValidated;
        advert.RewardNotValidated = _onNotValidated;
        advert.Closed = _onClosed;
        advert.ScreenDestroyed = _onScreenDestroyed;
        advert.Load();
    }

    public void ShowRewardedVideo()
    {
        if (isLoaded)
        {
            rewardedVideoAd?.Show();
            isLoaded = false;
        }
        statusLabel.Text = LoadLabel;
    }

    protected override void OnDestroy()
    {
        rewardedVideoAd?.Dispose();
        rewardedVideoAd = null;
        DevLog("RewardedVideoAdTest was destroyed!");
    }

    private void HandleLoaded()
    {
        World.Log.Log("RewardedVideo ad loaded.");
        isLoaded = true;
        didClose = false;
        statusLabel.Text = WatchLabel;
    }

    private void HandleFailedToLoad(string error)
    {
        if (Dev) World.Log.Log("RewardedVideo ad failed to load with error: " + error);
        statusLabel.Text = LoadLabel;
    }

    private void HandleImpression() => DevLog("RewardedVideo ad logged impression.");

    private void HandleClicked() => DevLog("RewardedVideo ad clicked.");

    private void HandleValidated() => DevLog("Rewarded video ad validated by server");

    private void HandleNotValidated() => DevLog("Rewarded video ad not validated, or no response from server");

    private void HandleClosed()
    {
        DevLog("Rewarded video ad did close.");
        didClose = true;
        rewardedVideoAd?.Dispose();
        rewardedVideoAd = null;
        Pay();
    }

    private void HandleScreenDestroyed()
    {
        if (didClose) return;
        DevLog("Rewarded video activity destroyed without being closed first.");
        DevLog("Game should resume. User should not get a reward.");
    }

    private void Pay() => World.FindObjectOfType<CoinsManager>()?.AddCoins(AddCoins);

    private void DevLog(string line)
    {
        if (Dev) World.Log.Log(line);
    }
}
