using System.Numerics;
using CubeRally.Car;
using CubeRally.Content;
using CubeRally.Content.Cars;
using CubeRally.Hub;
using CubeRally.Hub.Booths;
using CubeRally.Hub.Garage;
using CubeRally.Hub.Tutorial;
using CubeRally.Platform.Scene;
using CubeRally.Shell;

namespace CubeRally.Scenes;

/// <summary>Scene 1: the hub world the player drives around between booths.</summary>
public static class HubScene
{
    public static void Build(World world)
    {
        SceneBasics.AddKeysManager(world);
        // Whatever way a test drive was left, the hub is not part of it.
        Tracks.TestDrive.End();
        SceneBasics.AddMainCamera(world, new Vector3(0f, 30f, -14f), new Vector3(65f, 0f, 0f));
        SceneBasics.AddSun(world, new Vector3(50f, 30f, 0f));
        FadeLayer.AddTo(world);
        // Before the opening: the key that ends the opening must not also open the menu.
        PauseMenu.AddTo(world, inHub: true);
        WalletLayout.AddTo(world);
        world.Create("MenuManager").AddComponent<MenuManager>();
        PressPromptLayout.AddTo(world, () => CameraController.CamState == CameraController.Following.Idle, high: true);
        KeysHintLayout.AddTo(world);
        FallCoverLayout.AddTo(world);
        HubGround.AddTo(world, CarTemplates.All);
        TrackBooths.AddTo(world);
        GarageRow.AddTo(world);
        TutorialCourse.AddTo(world);
        StoreBooth.AddTo(world);
        HubGates.AddTo(world);
        BonusPark.AddTo(world);
        CarEffects.AddSkidmarks(world);
        EditorBoothLayout.AddTo(world);
        CustomTrackBooth.AddTo(world);
        DayNightLayout.AddToHub(world);
    }
}
