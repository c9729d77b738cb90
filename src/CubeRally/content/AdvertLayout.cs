using System.Numerics;
using CubeRally.Platform.Audio;
using CubeRally.Platform.Scene;
using CubeRally.Platform.UI;
using CubeRally.Services;
using CubeRally.Shell;

namespace CubeRally.Content;

/// <summary>The advert component of a scene, and a corner button that offers an advert for cubes.</summary>
public static class AdvertLayout
{
    /// <summary>
    /// Adds the scene's one <see cref="RewardedVideoAdScene"/>, writing its state to <paramref name="statusLabel"/>
    /// (the label of whatever panel offers the advert) and paying <paramref name="addCoins"/> per advert.
    /// </summary>
    public static RewardedVideoAdScene AddTo(World world, UIText statusLabel, int addCoins)
    {
        var go = world.Create("RewardedVideoAdScene");
        return go.AddComponent(new RewardedVideoAdScene
        {
            statusLabel = statusLabel,
            AddCoins = addCoins,
            PlacementId = GameSettings.Current.AdvertPlacement,
        });
    }

    /// <summary>The advert component with its own offer: a button in the bottom-left corner showing the label.</summary>
    public static RewardedVideoAdScene AddWithOfferButton(World world, int addCoins, string? watchEvent = null)
    {
        var canvasObj = world.Create("Advert Offer Canvas");
        canvasObj.AddComponent<Canvas>().SortOrder = 12;

        var panel = world.Create("Advert Offer", canvasObj.Transform);
        var offer = panel.AddComponent(new AdvertOffer { WatchEvent = watchEvent });
        panel.AddComponent(new UIButton
        {
            Anchor = new Vector2(0f, 1f), Pivot = new Vector2(0f, 1f), Position = new Vector2(24f, -20f),
            Size = new Vector2(300f, 96f), Color = Palette.PanelDark, HighlightColor = Palette.Teal,
            OnClick = offer.Press,
        });
        var title = world.Create("Advert Offer Title", panel.Transform);
        title.AddComponent(new UIText
        {
            Anchor = new Vector2(0.5f, 0f), Pivot = new Vector2(0.5f, 0f), Position = new Vector2(0f, 8f),
            Size = new Vector2(290f, 36f), FontSize = 26f, Color = Palette.Cream,
            Text = "Video: +" + addCoins.ToString(System.Globalization.CultureInfo.InvariantCulture) + " cubes",
        });
        var labelObj = world.Create("Advert Status", panel.Transform);
        var label = labelObj.AddComponent(new UIText
        {
            Anchor = new Vector2(0.5f, 1f), Pivot = new Vector2(0.5f, 1f), Position = new Vector2(0f, -8f),
            Size = new Vector2(290f, 46f), FontSize = 38f, Color = Palette.Orange, Bold = true,
            Text = RewardedVideoAdScene.LoadLabel,
        });
        offer.StatusLabel = label;
        offer.Ting = panel.AddComponent(new AudioSource { Clip = GameSounds.Click, Volume = 0.8f });
        return AddTo(world, label, addCoins);
    }
}
