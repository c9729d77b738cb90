using CubeRally.Platform.Scene;

namespace CubeRally.Car;

/// <summary>A front wheel that shows the wheel pivot's angle about its own centre.</summary>
public sealed class SteeredWheel : Behaviour
{
    public Transform Pivot = null!;

    protected override void LateUpdate()
    {
        // The wheel's turn is only ever drawn.
        if (Pivot is null || World.Unwatched) return;
        float yaw = Mathx.WrapSigned(Mathx.ToEuler(Pivot.LocalRotation).Y);
        Transform.LocalRotation = Mathx.Euler(0f, yaw, 0f);
    }
}
