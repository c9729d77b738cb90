using CubeRally.Content;
using CubeRally.Platform.Rendering;
using CubeRally.Platform.Scene;
using CubeRally.Services;
using CubeRally.Shell;

namespace CubeRally.Scenes;

/// <summary>Scene 0: a covered screen with the logo while the next scene is chosen.</summary>
public static class LoaderScene
{
    public static void Build(World world)
    {
        var cam = world.Create("Main Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent(new Camera { Background = Palette.Night });

        FadeLayer.AddStaticCover(world);
        world.Create("SceneLoader").AddComponent<SceneLoader>();
        // Every run opens here first, so collection is on long before the first event.
        var analytics = world.Create("Analytics");
        analytics.AddComponent<AnalyticsStartup>();
        analytics.AddComponent<AnalyticsEvent>();
    }
}
