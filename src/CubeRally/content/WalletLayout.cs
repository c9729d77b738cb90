using System.Numerics;
using CubeRally.Hub;
using CubeRally.Platform.Audio;
using CubeRally.Platform.Rendering;
using CubeRally.Platform.Scene;
using CubeRally.Platform.UI;

namespace CubeRally.Content;

/// <summary>The wallet of a scene: the "Cubes" panel in the top right corner and its coins manager.</summary>
public static class WalletLayout
{
    /// <summary>
    /// Adds the wallet. Paid-out cubes appear at <paramref name="storeLocation"/>; without one they
    /// appear a little in front of the main camera, so they are always seen flying down to the car.
    /// </summary>
    public static CoinsManager AddTo(World world, Transform? storeLocation = null)
    {
        var canvasObj = world.Create("Wallet Canvas");
        canvasObj.AddComponent<Canvas>().SortOrder = 10;

        var panel = world.Create("CoinPanel", canvasObj.Transform);
        panel.AddComponent(new UIImage
        {
            Anchor = new Vector2(1f, 0f), Pivot = new Vector2(1f, 0f), Position = new Vector2(-24f, 20f),
            Size = new Vector2(250f, 64f), Color = Palette.PanelDark, CornerRadius = 14f,
        });
        var textObj = world.Create("CoinText", panel.Transform);
        var text = textObj.AddComponent(new UIText { Stretch = true, FontSize = 38f, Color = Palette.Orange, Text = "Cubes 0" });

        if (storeLocation is null)
        {
            var camera = world.MainCamera?.Transform;
            var spot = world.Create("StoreLocation", camera);
            spot.Transform.LocalPosition = new Vector3(0f, 0f, 4f);
            storeLocation = spot.Transform;
        }

        var managerObj = world.Create("CoinsManager");
        var ting = managerObj.AddComponent(new AudioSource { Volume = 0.7f });
        var manager = managerObj.AddComponent(new CoinsManager
        {
            CoinText = text,
            CoinPanel = panel,
            StoreLocation = storeLocation,
            Ting = ting,
            AddCoin = WalletSounds.AddCoin,
            SubCoin = WalletSounds.SubCoin,
            AddCoinCube = CoinCubes.AddCoin(new Material("Coin", Color.White) { Emission = 0.25f }),
            SubCoinCube = CoinCubes.SubCoin(new Material("Spent Coin", Color.White)),
        });
        return manager;
    }
}
