using System.Numerics;
using CubeRally.Car;
using CubeRally.Platform.Input;
using CubeRally.Platform.Physics;
using CubeRally.Platform.Scene;
using CubeRally.Platform.Storage;
using Xunit;

namespace CubeRally.Tests.Car;

/// <summary>Shortcuts for tests that play in the hub with the car in play.</summary>
internal static class CarTestKit
{
    /// <summary>The hub, opened and started with a key press, so the follow camera has the camera.</summary>
    public static TestGame PlayingHub(IKeyValueStore? store = null)
    {
        var game = new TestGame(store);
        game.Open(1);
        game.Frames(2);
        game.Input.Press(Key.Space);
        game.Frames(2);
        Assert.Equal(CameraController.Following.Car, CameraController.CamState);
        return game;
    }

    public static GameObject TheCar(TestGame game) => game.World.FindWithTag("Player") ?? throw new InvalidOperationException("no car in play");

    public static Rigidbody Body(TestGame game) => TheCar(game).GetComponent<Rigidbody>()!;

    public static Transform Camera(TestGame game) => game.World.MainCamera!.Transform;

    /// <summary>Takes the car out of the world's way: no gravity, no motion, far from the island.</summary>
    public static void Park(TestGame game, Vector3 at)
    {
        var body = Body(game);
        body.UseGravity = false;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        TheCar(game).Transform.Position = at;
    }

    /// <summary>
    /// A stage's two checkpoint objects, as the checkpoint logic keeps them: a volume the car
    /// passes through and the marker where a fallen car comes back. Far from the island, so
    /// nothing else is in their way.
    /// </summary>
    public static (GameObject next, GameObject last) AddCheckpoints(TestGame game, Vector3 nextAt, Vector3 lastAt, float lastYaw)
    {
        var next = game.World.Create(CarDie.NextCheckpointName, nextAt);
        next.AddComponent(new BoxCollider { Size = new Vector3(6f, 4f, 2f), IsTrigger = true });
        var last = game.World.Create(CarDie.LastCheckpointName, lastAt);
        last.Transform.Rotation = Mathx.Euler(0f, lastYaw, 0f);
        return (next, last);
    }

    /// <summary>Holds the car still at <paramref name="at"/> for one physics step, so any volume there reports it.</summary>
    public static void PassThrough(TestGame game, Vector3 at)
    {
        Park(game, at);
        game.Frames(3);
    }

    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    public static void AssertNear(Quaternion expected, Quaternion actual, float degrees = 0.05f)
    {
        float angle = Mathx.Angle(expected, actual);
        Assert.True(angle <= degrees, $"rotations differ by {angle} degrees");
    }
}

/// <summary>Delivers a trigger overlap to both sides, as the physics step does.</summary>
internal static class Overlap
{
    public static void Enter(GameObject volume, GameObject car) => Deliver(volume, car, enter: true);

    public static void Exit(GameObject volume, GameObject car) => Deliver(volume, car, enter: false);

    private static void Deliver(GameObject volume, GameObject car, bool enter)
    {
        var volumeCollider = volume.GetComponent<Collider>()!;
        var carCollider = car.GetComponentInChildren<Collider>()!;
        Send(volume, carCollider, enter);
        Send(car, volumeCollider, enter);
    }

    private static void Send(GameObject target, Collider other, bool enter)
    {
        for (int i = 0; i < target.ComponentCount; i++)
        {
            if (target.GetComponentAt(i) is not Behaviour b) continue;
            if (enter) b.CallTriggerEnter(other);
            else b.CallTriggerExit(other);
        }
    }
}
