using System.Numerics;
using CubeRally.Content;
using CubeRally.Platform.Rendering;
using CubeRally.Platform.Scene;
using CubeRally.Tracks;

namespace CubeRally.Scenes;

/// <summary>Scene 2: one track assembled from its code, raced against the clock.</summary>
public static class StageScene
{
    public static void Build(World world)
    {
        SceneBasics.AddKeysManager(world);
        SceneBasics.AddMainCamera(world, new Vector3(0f, 30f, -14f), new Vector3(65f, 0f, 0f));
        SceneBasics.AddSun(world, new Vector3(50f, 30f, 0f));
        FadeLayer.AddTo(world);
        StageTrack.AddTo(world);
        StageRaceLayout.AddTo(world, TrackPictures.ForEveryIndex());
        WalletLayout.AddTo(world);
    }
}
