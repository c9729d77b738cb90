using System.Numerics;
using CubeRally.Platform.Physics;
using CubeRally.Platform.Scene;
using CubeRally.Platform.UI;

namespace CubeRally.Car;

/// <summary>
/// Covers a hub fall with a quick fade: the screen darkens in 0.2 s as the car drops past the ground
/// with nothing under it, the car is put back while it is dark, the camera is placed over it at once,
/// and the screen clears in 0.3 s. Without it the camera whips across the map with no car in view.
/// </summary>
public sealed class FallCover : Behaviour
{
    public const float OutSeconds = 0.2f;
    public const float InSeconds = 0.3f;

    /// <summary>Below this height a car falling with no ground close under it is going over the edge.</summary>
    public const float WarnHeight = -0.8f;

    /// <summary>Dark this long with no return, the cover lifts anyway (a car that caught a ledge).</summary>
    public const float LongestDark = 0.8f;

    public UIImage Cover = null!;

    private enum Phase { Clear, Out, Dark, In }

    private Phase _phase = Phase.Clear;
    private float _alpha;
    private float _dark;
    private GameObject? _car;
    private Rigidbody? _body;

    public bool Covering => _phase != Phase.Clear;
    public float Alpha => _alpha;

    protected override void Awake() => Show(0f);

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        switch (_phase)
        {
            case Phase.Clear:
                if (GoingOver()) _phase = Phase.Out;
                break;
            case Phase.Out:
                Show(_alpha + dt / OutSeconds);
                if (_alpha >= 1f) { _phase = Phase.Dark; _dark = 0f; }
                break;
            case Phase.Dark:
                _dark += dt;
                if (_dark >= LongestDark) _phase = Phase.In;
                break;
            case Phase.In:
                Show(_alpha - dt / InSeconds);
                if (_alpha <= 0f) _phase = Phase.Clear;
                break;
        }
    }

    /// <summary>
    /// The car has just been put back at <paramref name="at"/>: the follow camera is placed over it while the
    /// screen is dark (or darkened at once, for a fall too quick to see coming), then the screen clears.
    /// </summary>
    public void Returned(Vector3 at)
    {
        if (CameraController.CamState == CameraController.Following.Car && World.MainCamera is { } cam)
        {
            cam.Transform.Position = CarCam.TargetPosition(at, Vector3.Zero, CarCam.CamMode);
            cam.Transform.Rotation = CarCam.ViewRotation(CarCam.CamMode);
        }
        Show(1f);
        _phase = Phase.In;
    }

    private bool GoingOver()
    {
        if (_car is null || _car.IsRemoved) { _car = World.FindWithTag(PlayerBody.Tag); _body = _car?.GetComponent<Rigidbody>(); }
        if (_car is null || _body is null) return false;
        var p = _car.Transform.Position;
        if (p.Y > WarnHeight || _body.Velocity.Y > -1f) return false;
        // Low ground the car is about to land on is no fall.
        return !World.Physics.Raycast(p + new Vector3(0f, 0.2f, 0f), -Vector3.UnitY, 2f, _body, out _);
    }

    private void Show(float alpha)
    {
        _alpha = Math.Clamp(alpha, 0f, 1f);
        Cover.Enabled = _alpha > 0f;
        Cover.Alpha = _alpha;
    }
}
