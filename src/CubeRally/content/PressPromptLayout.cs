using System.Numerics;
using CubeRally.Platform.Scene;
using CubeRally.Platform.UI;
using CubeRally.Shell;

namespace CubeRally.Content;

/// <summary>The "Press any key" prompt: a dark pill clear of the car, low on the screen or high.</summary>
public static class PressPromptLayout
{
    /// <param name="high">Near the top of the screen (the hub's opening view has the car low on the screen).</param>
    public static PressPrompt AddTo(World world, Func<bool> waiting, bool high = false)
    {
        var canvasObj = world.Create("Prompt Canvas");
        canvasObj.AddComponent<Canvas>().SortOrder = 8;
        var panel = world.Create("Prompt", canvasObj.Transform);
        panel.AddComponent(new UIImage
        {
            Anchor = new Vector2(0.5f, high ? 0f : 1f), Pivot = new Vector2(0.5f, high ? 0f : 1f), Position = new Vector2(0f, high ? 110f : -90f),
            Size = new Vector2(420f, 78f), Color = Palette.PanelDark, CornerRadius = 39f,
        });
        var label = world.Create("Prompt Text", panel.Transform).AddComponent(new UIText
        {
            Stretch = true, FontSize = 40f, Bold = true, Color = Palette.Cream, Text = PressPrompt.KeyText,
        });
        return world.Create("PressPrompt").AddComponent(new PressPrompt { Panel = panel, Label = label, Waiting = waiting });
    }
}
