using System.Numerics;
using CubeRally.Platform.Scene;
using CubeRally.Platform.UI;
using CubeRally.Shell;

namespace CubeRally.Content;

/// <summary>The driving keys' panel: a small card in the bottom left corner, clear of the car and of the signs ahead of it.</summary>
public static class KeysHintLayout
{
    public static KeysHint AddTo(World world)
    {
        var canvasObj = world.Create("Keys Hint Canvas");
        canvasObj.AddComponent<Canvas>().SortOrder = 7;
        var panel = world.Create("Keys Hint", canvasObj.Transform);
        panel.AddComponent(new UIImage
        {
            Anchor = new Vector2(0f, 1f), Pivot = new Vector2(0f, 1f), Position = new Vector2(16f, -16f),
            Size = new Vector2(500f, 76f), Color = Palette.PanelDark, CornerRadius = 16f,
        });
        var label = world.Create("Keys Hint Text", panel.Transform).AddComponent(new UIText
        {
            Stretch = true, FontSize = 20f, Color = Palette.Cream, Text = "",
        });
        return world.Create("KeysHint").AddComponent(new KeysHint { Panel = panel, Label = label });
    }
}
