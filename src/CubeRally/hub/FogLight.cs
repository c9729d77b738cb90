using CubeRally.Platform.Rendering;
using CubeRally.Platform.Scene;
using CubeRally.Shell;

namespace CubeRally.Hub;

/// <summary>The fog's colour: the hub's outside a stage, the night's on a night stage, left alone on a day stage.</summary>
public sealed class FogLight : Behaviour
{
    public Material Fogg = null!;
    public Material Main2 = null!;
    public Material Main2b = null!;

    protected override void Start()
    {
        if (Fogg is null) return;
        if (World.ActiveSceneIndex == Scenes.SceneIndex.Stage)
        {
            if (!KeysManager.DayTime && Main2b is not null) Fogg.Color = Main2b.Color;
        }
        else if (Main2 is not null) Fogg.Color = Main2.Color;
    }
}
