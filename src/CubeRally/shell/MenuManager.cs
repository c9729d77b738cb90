/*
 * Start locks the car and idles the camera through static fields, and Update then drifts the
 * camera along its own z axis at -0.4 units a second until a press hands both back.
 */
using System.Numerics;
using CubeRally.Car;
using CubeRally.Platform.Scene;

namespace CubeRally.Shell;

/// <summary>Opens the hub: fades in, holds the car and lets the camera drift until a key or touch.</summary>
public sealed class MenuManager : Behaviour
{
    protected override void Start()
    {
        CallFaeDisapdpear();
        CarMove.MovePlayer = false;
        CameraController.CamState = CameraController.Following.Idle;
    }

    protected override void Update()
    {
        if (CameraController.CamState != CameraController.Following.Idle) return;
        var cam = World.MainCamera;
        cam?.Transform.Translate(new Vector3(0f, 0f, -0.4f * Time.DeltaTime), Space.Self);
        var input = World.Input;
        if (input.AnyKey || input.TouchCount > 0)
        {
            CarMove.MovePlayer = true;
            CameraController.CamState = CameraController.Following.Car;
        }
    }

    /// <summary>
    /// Without a Fade in the scene the call is skipped and the hub opens unfaded.
    /// </summary>
    private void CallFaeDisapdpear() => World.FindObjectOfType<Fade>()?.FadeDisappear();
}
