using System.Numerics;
using CubeRally.Platform.Audio;
using CubeRally.Platform.Scene;
using CubeRally.Platform.UI;
using CubeRally.Services;
using CubeRally.Shell;

namespace CubeRally.Content;

/// <summary>The advert component of a scene; the panel that offers the advert owns the label it writes to.</summary>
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
}
