using System.Numerics;
using CubeRally.Car;
using CubeRally.Platform.Physics;
using CubeRally.Platform.Scene;
using CubeRally.Scenes;
using CubeRally.Shell;
using CubeRally.Stage;

namespace CubeRally.Tests.Stage;

/// <summary>A stage opened on a track with a car that hangs where a test puts it (no gravity, no drive).</summary>
internal static class StageKit
{
    public static TestGame OpenStage(int track, RecordingAnalytics? analytics = null)
    {
        var game = new TestGame(analytics: analytics);
        KeysManager.TrackIndex = track;
        KeysManager.SceneIndex = SceneIndex.Stage;
        game.Open(SceneIndex.Stage);
        return game;
    }

    /// <summary>The car in play, held still in the air; a bare tagged body when the scene has none yet.</summary>
    public static GameObject HeldCar(TestGame game)
    {
        var car = game.World.FindWithTag(PlayerBody.Tag);
        if (car is null)
        {
            car = game.World.Create("Test Car");
            car.Tag = PlayerBody.Tag;
            car.AddComponent(new Rigidbody { Mass = 1f, Constraints = FreezeRotation.XZ });
            car.AddComponent(new BoxCollider { Center = new Vector3(0f, 0.35f, 0f), Size = new Vector3(1f, 0.7f, 2f) });
        }
        var body = car.GetComponent<Rigidbody>()!;
        body.UseGravity = false;
        body.Velocity = Vector3.Zero;
        car.Transform.Position = new Vector3(0f, 60f, 0f);
        return car;
    }

    /// <summary>Puts the car into the waiting volume and out again: one passage, as the physics step sees it.</summary>
    public static void DriveThrough(TestGame game, GameObject car)
    {
        var next = game.World.Find(CheckpointManager.ObjectName)!;
        car.Transform.Position = next.Transform.Position;
        game.Frames(2);
        car.Transform.Position = new Vector3(0f, 60f, 0f);
        game.Frames(2);
    }

    public static CheckpointManager Manager(TestGame game) => game.World.FindObjectOfType<CheckpointManager>()!;
}
