using CubeRally.Platform.Physics;
using CubeRally.Platform.Scene;

namespace CubeRally.Car;

/// <summary>A tilt volume: inside it the follow camera looks straight down; leaving it always restores the default tilt.</summary>
public sealed class CamMode : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (PlayerBody.Is(other)) CarCam.CamMode = CarCam.CamAngle.Middle;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (PlayerBody.Is(other)) CarCam.CamMode = CarCam.CamAngle.Bottom;
    }
}
