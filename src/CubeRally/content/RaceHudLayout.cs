using System.Numerics;
using CubeRally.Platform.Rendering;
using CubeRally.Platform.Scene;
using CubeRally.Platform.UI;
using CubeRally.Stage;

namespace CubeRally.Content;

/// <summary>
/// What the player sees while racing, besides the clock: a card in the bottom left corner with the
/// passages so far over the track's map and the car's dot on it, and a light over the screen at each passage.
/// </summary>
public static class RaceHudLayout
{
    public static readonly Vector2 MapSize = new(176f, 176f);

    public static RaceProgress AddTo(World world, CheckpointManager checkpoints)
    {
        var canvasObj = world.Create("Race Canvas");
        canvasObj.AddComponent<Canvas>().SortOrder = 4;
        var canvas = canvasObj.Transform;

        // First, so it lies under the card.
        var flash = world.Create("Checkpoint Flash", canvas).AddComponent(new UIImage { Stretch = true, Color = Palette.Cream.WithAlpha(0f) });

        var card = world.Create("Race Card", canvas);
        card.AddComponent(new UIImage
        {
            Anchor = new Vector2(0f, 1f), Pivot = new Vector2(0f, 1f), Position = new Vector2(20f, -20f),
            Size = new Vector2(196f, 270f), Color = Palette.PanelDark, CornerRadius = 14f,
        });
        world.Create("Checkpoints Caption", card.Transform).AddComponent(new UIText
        {
            Anchor = new Vector2(0.5f, 0f), Pivot = new Vector2(0.5f, 0f), Position = new Vector2(0f, 6f),
            Size = new Vector2(190f, 26f), FontSize = 20f, Color = Palette.Cream.WithAlpha(0.8f), Text = "Checkpoints",
        });
        var counter = world.Create("Checkpoint Counter", card.Transform).AddComponent(new UIText
        {
            Anchor = new Vector2(0.5f, 0f), Pivot = new Vector2(0.5f, 0f), Position = new Vector2(0f, 30f),
            Size = new Vector2(190f, 52f), FontSize = 44f, Bold = true, Color = Palette.Orange, Text = RaceProgress.TextFor(0),
        });

        var map = world.Create("Minimap", card.Transform).AddComponent(new UIImage
        {
            Anchor = new Vector2(0.5f, 1f), Pivot = new Vector2(0.5f, 1f), Position = new Vector2(0f, -10f), Size = MapSize,
            Color = Color.White,
        });
        // A dark ring round a bright centre reads on the grey road and on the pale card alike.
        var dot = world.Create("Minimap Dot", map.Transform).AddComponent(new UIImage
        {
            Anchor = Vector2.Zero, Size = new Vector2(18f, 18f), Color = Palette.Ink, CornerRadius = 9f,
        });
        world.Create("Minimap Dot Centre", dot.Transform).AddComponent(new UIImage
        {
            Size = new Vector2(11f, 11f), Color = Palette.Orange, CornerRadius = 5.5f,
        });
        world.Create("StageMinimap").AddComponent(new StageMinimap { Map = map, Dot = dot });

        return world.Create("RaceProgress").AddComponent(new RaceProgress
        {
            Manager = checkpoints, Panel = card, Counter = counter, Flash = flash,
        });
    }
}
