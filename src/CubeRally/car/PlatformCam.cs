using System.Numerics;
using CubeRally.Platform.Physics;
using CubeRally.Platform.Scene;

namespace CubeRally.Car;

/// <summary>
/// A platform volume: while the car stands in it the camera glides to a fixed view over the platform.
/// Leaving any platform volume hands the camera back to the follow camera, even when another
/// volume still holds the car; the view returns only on the next entry. A volume never takes the
/// camera from a scene's opening, the result panels or the pause menu: a car placed in one at
/// the opening would otherwise end the opening before the player pressed anything.
/// </summary>
public sealed class PlatformCam : Behaviour
{
    /// <summary>Offset of the camera from the volume's position.</summary>
    public Vector3 Trans = new(0f, 10f, -3.5f);

    /// <summary>The camera's rotation over the platform.</summary>
    public Quaternion Quat = Mathx.Euler(75f, 0f, 0f);

    /// <summary>The volume's own transform while the car is inside it.</summary>
    public Transform? Myself;

    /// <summary>Computed once, when the car enters.</summary>
    public Vector3 targetPosition;

    // Share of the remaining way the camera closes per second.
    private const float Closing = 2f;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!PlayerBody.Is(other)) return;
        Myself = Transform;
        targetPosition = Transform.Position + Trans;
        if (CameraController.CamState is CameraController.Following.Car or CameraController.Following.Platform)
        {
            CameraController.CamState = CameraController.Following.Platform;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!PlayerBody.Is(other)) return;
        if (CameraController.CamState == CameraController.Following.Platform) CameraController.CamState = CameraController.Following.Car;
        Myself = null;
    }

    protected override void Update()
    {
        if (Myself is not null && CameraController.CamState == CameraController.Following.Platform) FollowMe();
    }

    private void FollowMe()
    {
        var cam = World.MainCamera?.Transform;
        if (cam is null) return;
        float t = Closing * Time.DeltaTime;
        cam.Position = Mathx.Lerp(cam.Position, targetPosition, t);
        cam.Rotation = CarCam.Nlerp(cam.Rotation, Quat, t);
    }
}
