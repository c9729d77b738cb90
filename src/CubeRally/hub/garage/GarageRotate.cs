using System.Numerics;
using CubeRally.Platform.Scene;

namespace CubeRally.Hub.Garage;

/// <summary>A garage booth's turntable: turns about its own up axis, one turn in 36 s at the default speed.</summary>
public sealed class GarageRotate : Behaviour
{
    /// <summary>Degrees per second.</summary>
    public float rotateSpeed = 10f;

    protected override void FixedUpdate()
    {
        Transform.Rotate(new Vector3(0f, rotateSpeed * Time.DeltaTime, 0f), Space.Self);
    }
}
