/*
 * Assembles the store booth: model, panel, two-row list, action button and the advert component,
 * all tied to one StoreUI. A change of row calls StoreUI.UIInteracted, and the button calls
 * UiSelectButton. StoreUI and the advert component share a single label widget, and UiSelectButton
 * decides what a press does by comparing that label's text. The label must therefore exist before
 * the advert component is added.
 */
using System.Numerics;
using CubeRally.Content;
using CubeRally.Platform.Audio;
using CubeRally.Platform.Rendering;
using CubeRally.Platform.Scene;
using CubeRally.Platform.UI;
using CubeRally.Services;

namespace CubeRally.Hub.Booths;

/// <summary>
/// The store booth west of the plaza with its panel, and the hub's one advert component, whose status
/// label is the store's action label: the store is where the hub offers a video for cubes.
/// </summary>
public static class StoreBooth
{
    /// <summary>Cubes one video pays in the hub.</summary>
    public const int VideoCubes = 20;

    /// <summary>
    /// Sets the row height and also the layout around it: the picture's side is 150 - 24 = 126, and
    /// the hint and button below the list are placed from it.
    /// </summary>
    public const float RowHeight = 150f;

    private static readonly Color BoothColor = new(0.98f, 0.84f, 0.16f);

    public static StoreUI AddTo(World world)
    {
        var parts = BoothModel.Build(world, world.Create("Store").Transform, "Store Booth", HubLayout.StoreBooth, "STORE", BoothColor);

        var screen = BoothScreen.Create(world, "Store Booth", "Store", 432f, BoothColor);
        screen.Label("Store Booth Intro", "Cubes for the tracks, cars and paint", new Vector2(0f, screen.Top + 82f), 22f, Palette.Cream.WithAlpha(0.85f));
        const float listTop = 104f;
        var list = screen.ScrollList("Store Booth", 2, RowHeight, screen.Top + listTop, 1);
        // The row index is also the item number StoreUI switches on: 0 checks for an advert, 1
        // shows the not-available label. Reordering the rows means changing that switch too. The
        // reward text uses the same constant that is passed to the advert component, so the two
        // agree.
        Item(world, list, 0, StorePictures.Video, "Watch a video", "+" + VideoCubes.ToString(System.Globalization.CultureInfo.InvariantCulture) + " cubes");
        Item(world, list, 1, StorePictures.Crate, "Cube crate", "+100 cubes");
        screen.Label("Store Booth More", "Up/Down for the other offer", new Vector2(0f, screen.Top + listTop + RowHeight + 22f), 20f, Palette.Cream.WithAlpha(0.7f));

        // With two rows the step between items is the bar's whole 0 to 1 range, so Divident is 1:
        // value 0 gives item 0 and value 1 gives item 1. Another row would need a smaller step.
        var booth = parts.Volume.AddComponent(new StoreUI
        {
            Divident = 1f,
            ContentPanel = list.ContentPanel,
            CanvasButton = screen.CanvasObject,
            TitleText = parts.Title,
            Scroll = parts.Scroll,
        });
        booth.Ting = parts.Volume.AddComponent(new AudioSource { Clip = GameSounds.Click, Volume = 0.8f });
        list.List.RowChanged = booth.UIInteracted;

        // One row's height below the list top, plus a gap that leaves room for the "Up/Down" line:
        // 104 + 150 + 84 = 338 below screen.Top.
        float buttonY = screen.Top + listTop + RowHeight + 84f;
        var button = screen.Button("Store Booth Action", "", new Vector2(0f, buttonY), new Vector2(340f, 64f), booth.UiSelectButton);
        // The label is a widget of its own: the advert component writes its state into it.
        booth.SelectText = world.Create("Store Booth Action Label", button.Transform).AddComponent(new UIText
        {
            Stretch = true, FontSize = 32f, Bold = true, Color = Palette.Cream, Text = RewardedVideoAdScene.LoadLabel,
        });
        // Lets the list submit through the same button, so both routes run UiSelectButton.
        list.List.SubmitButton = button;
        screen.Hint("Up/Down: offer    Enter: press");
        AdvertLayout.AddTo(world, booth.SelectText, VideoCubes);
        return booth;
    }

    private static void Item(World world, BoothList list, int k, Texture picture, string title, string reward)
    {
        var row = list.Rows[k];
        world.Create("Store Item Picture " + k, row).AddComponent(new UIImage
        {
            Anchor = new Vector2(0f, 0.5f), Pivot = new Vector2(0f, 0.5f), Position = new Vector2(12f, 0f),
            Size = new Vector2(RowHeight - 24f, RowHeight - 24f), Texture = picture, PreserveAspect = true,
        });
        // Text starts at 150 + 4 = 154, clear of the picture, which ends at 12 + 126 = 138; the
        // width keeps 8 free at the right edge.
        float left = RowHeight + 4f, width = list.RowWidth - left - 8f;
        world.Create("Store Item Title " + k, row).AddComponent(new UIText
        {
            Anchor = new Vector2(0f, 0.5f), Pivot = new Vector2(0f, 0.5f), Position = new Vector2(left, -20f),
            Size = new Vector2(width, 40f), FontSize = 30f, Bold = true, Color = Palette.Cream, Text = title, Align = TextAlign.Left,
        });
        world.Create("Store Item Reward " + k, row).AddComponent(new UIText
        {
            Anchor = new Vector2(0f, 0.5f), Pivot = new Vector2(0f, 0.5f), Position = new Vector2(left, 22f),
            Size = new Vector2(width, 34f), FontSize = 26f, Color = Palette.Orange, Text = reward, Align = TextAlign.Left,
        });
    }
}
