using CubeRally.Platform.Audio;
using CubeRally.Platform.Scene;
using CubeRally.Platform.UI;

namespace CubeRally.Services;

/// <summary>
/// A button that offers an advert for cubes. It reads the shared label as the booth and the reward
/// panel do: "Load" requests an advert, "Watch" shows the loaded one, "Wait" ignores the press.
/// </summary>
public sealed class AdvertOffer : Behaviour
{
    public UIText StatusLabel = null!;
    public AudioSource? Ting;

    /// <summary>Logged when the player starts watching from this offer; none to log nothing.</summary>
    public string? WatchEvent;

    private RewardedVideoAdScene? _adverts;

    protected override void Start()
    {
        _adverts = World.FindObjectOfType<RewardedVideoAdScene>();
        _adverts?.CheckAd();
    }

    public void Press()
    {
        Ting?.Play();
        var adverts = _adverts ??= World.FindObjectOfType<RewardedVideoAdScene>();
        if (adverts is null) return;
        switch (StatusLabel.Text)
        {
            case RewardedVideoAdScene.LoadLabel: adverts.LoadRewardedVideo(); break;
            case RewardedVideoAdScene.WatchLabel:
                if (WatchEvent is not null) World.Analytics?.LogEvent(WatchEvent);
                adverts.ShowRewardedVideo();
                break;
        }
    }
}
