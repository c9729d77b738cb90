using System.Numerics;
using CubeRally.Platform.Physics;
using CubeRally.Platform.Scene;

namespace CubeRally.Car;

/// <summary>
/// The follow camera: high above the car, looking down at where the car will be in 1.1 s,
/// with a world-fixed heading. It climbs with speed so a fast car sees further ahead.
/// Runs on the physics step, and only while <see cref="CameraController.CamState"/> is Car.
/// </summary>
public sealed class CarCam : Behaviour
{
    public enum CamAngle { Bottom = 0, Middle = 1, Top = 2 }

    /// <summary>The follow camera's tilt; set by tilt volumes and kept across scene changes.</summary>
    public static CamAngle CamMode = CamAngle.Bottom;

    /// <summary>The main camera's transform, found on the first step.</summary>
    public Transform? Cam;

    public Rigidbody rigi = null!;

    // Seconds ahead of the car that the camera looks at.
    private const float LeadTime = 1.1f;
    private const float BaseHeight = 10f;
    // Share of the remaining way the camera closes per second.
    private const float Closing = 2f;

    // tan 15 degrees: with the car at rest the view axis passes through the followed point.
    private const float Tan15 = 0.2679f;

    private static readonly Quaternion BottomView = Mathx.Euler(75f, 0f, 0f);
    private static readonly Quaternion MiddleView = Mathx.Euler(90f, 0f, 0f);
    private static readonly Quaternion TopView = Mathx.Euler(105f, 0f, 0f);

    internal static void ResetStatics() => CamMode = CamAngle.Bottom;

    protected override void FixedUpdate()
    {
        if (Cam is null || Cam.GameObject.IsRemoved) Cam = World.MainCamera?.Transform;
        if (Cam is null) return;
        if (CameraController.CamState != CameraController.Following.Car) return;
        FollowPlayer();
    }

    private void FollowPlayer()
    {
        var velocity = rigi is null ? Vector3.Zero : rigi.Velocity;
        float t = Closing * Time.DeltaTime;
        Cam!.Position = Mathx.Lerp(Cam.Position, TargetPosition(Transform.Position, velocity, CamMode), t);
        Cam.Rotation = Nlerp(Cam.Rotation, ViewRotation(CamMode), t);
    }

    /// <summary>Where the camera heads for a car at <paramref name="position"/> moving at <paramref name="velocity"/>.</summary>
    public static Vector3 TargetPosition(Vector3 position, Vector3 velocity, CamAngle mode)
    {
        var followed = position + LeadTime * velocity;
        float height = BaseHeight + velocity.Length();
        return followed + new Vector3(0f, height, OffsetFactor(mode) * height);
    }

    /// <summary>Horizontal offset along world Z per unit of height.</summary>
    public static float OffsetFactor(CamAngle mode) => mode switch
    {
        CamAngle.Middle => 0f,
        CamAngle.Top => Tan15,
        _ => -Tan15,
    };

    public static float Pitch(CamAngle mode) => mode switch
    {
        CamAngle.Middle => 90f,
        CamAngle.Top => 105f,
        _ => 75f,
    };

    public static Quaternion ViewRotation(CamAngle mode) => mode switch
    {
        CamAngle.Middle => MiddleView,
        CamAngle.Top => TopView,
        _ => BottomView,
    };

    /// <summary>Normalised linear interpolation along the shorter way, factor clamped to [0, 1].</summary>
    internal static Quaternion Nlerp(Quaternion from, Quaternion to, float t) => Quaternion.Lerp(from, to, Mathx.Clamp01(t));
}
