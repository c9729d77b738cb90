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
