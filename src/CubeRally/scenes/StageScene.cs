using System.Numerics;
using CubeRally.Car;
using CubeRally.Content;
using CubeRally.Shell;
using CubeRally.Platform.Rendering;
using CubeRally.Platform.Scene;
using CubeRally.Tracks;

namespace CubeRally.Scenes;

/// <summary>Scene 2: one track assembled from its code, raced against the clock.</summary>
public static class StageScene
{
    /// <summary>The stage places its car at entry 4 only: on the first piece, just past the start marker.</summary>
    public static readonly Vector3[] SpawnPoints =
    {
        Vector3.Zero, Vector3.Zero, Vector3.Zero, Vector3.Zero,
        new(0f, 0.05f, 1f),
    };

    public static void Build(World world)
    {
        SceneBasics.AddKeysManager(world);
        SceneBasics.AddMainCamera(world, new Vector3(0f, 30f, -14f), new Vector3(65f, 0f, 0f));
        SceneBasics.AddSun(world, new Vector3(50f, 30f, 0f));
        FadeLayer.AddTo(world);
        // Before the intro, so the key that ends the intro cannot also open the menu.
        PauseMenu.AddTo(world, inHub: false);
        StageTrack.AddTo(world);
        StageRaceLayout.AddTo(world, Array.Empty<Texture?>());
        WalletLayout.AddTo(world);
        CarSpawn.AddTo(world, StandInCar.All, SpawnPoints);
    }
}
