using System.Numerics;
using CubeRally.Car;
using CubeRally.Content;
using CubeRally.Content.Cars;
using CubeRally.Shell;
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
        // Far enough along that the longest car stands clear of the wall behind a point-to-point start.
        new(1.4f, 0.05f, 0f),
    };

    public static readonly Vector3 IntroCameraStart = new(22f, 14f, 52f);
    public static readonly Vector3 IntroCameraAngles = new(40f, 165f, 0f);

    public static void Build(World world)
    {
        SceneBasics.AddKeysManager(world);
        // The intro flies this camera level to its start view at x -5, z 15, where it looks back
        // at the start of the track (tracks start at the origin heading +Z).
        SceneBasics.AddMainCamera(world, IntroCameraStart, IntroCameraAngles);
        SceneBasics.AddSun(world, new Vector3(50f, 30f, 0f));
        FadeLayer.AddTo(world);
        // Before the intro, so the key that ends the intro cannot also open the menu.
        PauseMenu.AddTo(world, inHub: false);
        StageTrack.AddTo(world);
        var timer = StageRaceLayout.AddTo(world, TrackPictureList.All);
        WalletLayout.AddTo(world);
        var checkpoints = CheckpointLayout.AddTo(world);
        RaceHudLayout.AddTo(world, checkpoints);
        var results = StageResultLayout.AddTo(world);
        RaceOutcomeLayout.AddTo(world, timer, results);
        CarSpawn.AddTo(world, CarTemplates.All, SpawnPoints);
        CarEffects.AddSkidmarks(world);
        DayNightLayout.AddToStage(world);
    }
}
