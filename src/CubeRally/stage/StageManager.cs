using CubeRally.Car;
using CubeRally.Platform.Tweens;
using CubeRally.Platform.Scene;
using CubeRally.Shell;

namespace CubeRally.Stage;

/// <summary>
/// Opens the stage: fades in, holds the car, flies the camera to its start view and then waits
/// for a key or a touch before handing the camera to the car.
/// </summary>
public sealed class StageManager : Behaviour
{
    public bool WaitOver;

    /// <summary>Where the intro flight ends (local x and z; the camera keeps its height and tilt).</summary>
    public float StartViewX = -5f;
    public float StartViewZ = 15f;
    public float FlightSeconds = 2f;

    private Action? _gogo;

    protected override void Awake() => _gogo = Gogo;

    protected override void Start()
    {
        World.FindObjectOfType<Fade>()?.FadeDisappear();
        CarMove.MovePlayer = false;
        CameraController.CamState = CameraController.Following.Idle;
        var cam = World.MainCamera;
        if (CameraController.CamState == CameraController.Following.Idle && cam is not null)
        {
            World.Tweens.MoveLocalXZ(cam.GameObject, StartViewX, StartViewZ, FlightSeconds).SetEase(Ease.InOutQuad).OnComplete(_gogo!);
        }
        else
        {
            // No camera to fly: the wait for the player starts at once.
            Gogo();
        }
    }

    protected override void Update()
    {
        if (!WaitOver) return;
        var input = World.Input;
        if (input.AnyKey || input.TouchCount > 0)
        {
            CameraController.CamState = CameraController.Following.Car;
            WaitOver = false;
        }
    }

    private void Gogo() => WaitOver = true;
}
