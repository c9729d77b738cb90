using CubeRally.Platform.Audio;
using CubeRally.Platform.Scene;
using CubeRally.Platform.UI;
using CubeRally.Services;

namespace CubeRally.Hub.Booths;

/// <summary>
/// The store booth: a two-item list (item 0 a video for cubes, item 1 an offer not available) and one
/// action button. It keeps no advert state of its own: the action label is the advert component's
/// status label, so "Load" asks for an advert, "Watch" shows it and "Wait" does nothing.
/// </summary>
public sealed class StoreUI : BoothVolume
{
    public const string NotAvailableLabel = "Not Available";

    /// <summary>The scroll-bar value between two neighbouring items.</summary>
    public float Divident = 1f;

    public GameObject ContentPanel = null!;
    public GameObject CanvasButton = null!;
    public GameObject TitleText = null!;
    public GameObject Scroll = null!;

    /// <summary>The action button's label; the same widget as the advert component's status label.</summary>
    public UIText SelectText = null!;

    public AudioSource Ting = null!;

    private UIScrollbar? _bar;

    protected override void Awake() => _bar = ContentPanel.GetComponent<UIScrollbar>();

    protected override void OnPlayerEnter()
    {
        ShowOccupied(CanvasButton, TitleText, Scroll, inside: true);
        UIInteracted();
    }

    protected override void OnPlayerExit() => ShowOccupied(CanvasButton, TitleText, Scroll, inside: false);

    /// <summary>The item a scroll-bar value shows: half-way goes to the even neighbour.</summary>
    public int ItemOf(float value) => Divident > 0f ? (int)MathF.Round(value / Divident, MidpointRounding.ToEven) : 0;

    /// <summary>Reads which item the list shows and sets the action label; the list calls it when the item changes.</summary>
    public void UIInteracted()
    {
        switch (ItemOf(_bar?.Value ?? 0f))
        {
            case 0: World.FindObjectOfType<RewardedVideoAdScene>()?.CheckAd(); break;
            case 1: SelectText.Text = NotAvailableLabel; break;
        }
    }

    /// <summary>The action button. The second test reads the label after the first has run, so one press never both asks and shows.</summary>
    public void UiSelectButton()
    {
        var adverts = World.FindObjectOfType<RewardedVideoAdScene>();
        if (adverts is null) return;
        if (SelectText.Text == RewardedVideoAdScene.LoadLabel)
        {
            adverts.LoadRewardedVideo();
            Ting.Play();
        }
        if (SelectText.Text == RewardedVideoAdScene.WatchLabel)
        {
            adverts.ShowRewardedVideo();
            World.Analytics?.LogEvent(AnalyticsNames.MenuReward);
            Ting.Play();
        }
    }

    public void PlayTingButton() => Ting.Play();
}
