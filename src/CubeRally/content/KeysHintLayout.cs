using System.Numerics;
using CubeRally.Platform.Scene;
using CubeRally.Platform.UI;
using CubeRally.Shell;

namespace CubeRally.Content;

/// <summary>The driving keys' panel: a slim card at the top of the screen, between the corners' panels.</summary>
public static class KeysHintLayout
{
    public static KeysHint AddTo(World world)
    {
        var canvasObj = world.Create("Keys Hint Canvas");
        canvasObj.AddComponent<Canvas>().SortOrder = 7;
        var panel = world.Create("Keys Hint", canvasObj.Transform);
        panel.AddComponent(new UIImage
        {
            Anchor = new Vector2(0.5f, 0f), Pivot = new Vector2(0.5f, 0f), Position = new Vector2(0f, 22f),
            Size = new Vector2(720f, 62f), Color = Palette.PanelDark, CornerRadius = 16f,
        });
        var label = world.Create("Keys Hint Text", panel.Transform).AddComponent(new UIText
        {
            Stretch = true, FontSize = 21f, Color = Palette.Cream, Text = "",
        });
        return world.Create("KeysHint").AddComponent(new KeysHint { Panel = panel, Label = label });
    }
}
