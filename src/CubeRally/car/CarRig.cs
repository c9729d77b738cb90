using CubeRally.Platform.Physics;
using CubeRally.Platform.Scene;

namespace CubeRally.Car;

/// <summary>
/// What every car template carries besides its model and driving: the follow camera, the fall
/// check and the pause freeze, all bound to the car's one body. The root is tagged as the player.
/// </summary>
public static class CarRig
{
    public static void AddTo(GameObject root, Rigidbody body)
    {
        root.Tag = PlayerBody.Tag;
        root.AddComponent(new CarCam { rigi = body });
        root.AddComponent(new CarDie { rb = body });
        root.AddComponent(new CarPause { rbb = body });
    }
}
