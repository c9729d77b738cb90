using CubeRally.Car;
using CubeRally.Platform.Scene;
using CubeRally.Platform.UI;

namespace CubeRally.Content;

/// <summary>The hub fall's cover: the whole screen in the night colour, over the world and the panels, under the menus.</summary>
public static class FallCoverLayout
{
    public static FallCover AddTo(World world)
    {
        var canvasObj = world.Create("Fall Cover Canvas");
        canvasObj.AddComponent<Canvas>().SortOrder = 15;
        var cover = world.Create("Fall Cover", canvasObj.Transform).AddComponent(new UIImage { Stretch = true, Color = Palette.Night });
        return world.Create("FallCover").AddComponent(new FallCover { Cover = cover });
    }
}
