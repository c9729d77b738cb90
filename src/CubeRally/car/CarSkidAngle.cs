using System.Numerics;
using CubeRally.Platform.Physics;
using CubeRally.Platform.Scene;

namespace CubeRally.Car;

/// <summary>
/// The wheel pivot: turns to show where the car is really going relative to its nose, clamped to
/// ±<see cref="maxAngle"/>; rolling backwards it shows the reversed travel; nearly at rest it points straight.
/// </summary>
public sealed class CarSkidAngle : Behaviour
{
    public Rigidbody car = null!;
    public float maxAngle = 35f;

    /// <summary>Local yaw of the pivot in degrees, -180 to 180.</summary>
    public float LocalYaw => Mathx.WrapSigned(Mathx.ToEuler(Transform.LocalRotation).Y);

    protected override void Update()
    {
        if (car is null) return;
        var t = Transform;
        Vector3 v = car.Velocity;
        if (v.Length() <= 1f)
        {
            t.LocalRotation = Quaternion.Identity;
            return;
        }
        if (MathF.Abs(LocalYaw) <= maxAngle) t.Rotation = Mathx.LookRotation(v, Vector3.UnitY);
        if (MathF.Abs(LocalYaw) >= maxAngle + 90f) t.Rotation = Mathx.LookRotation(-v, Vector3.UnitY);
        if (LocalYaw < -maxAngle) t.LocalRotation = Mathx.Euler(0f, -maxAngle, 0f);
        if (LocalYaw > maxAngle) t.LocalRotation = Mathx.Euler(0f, maxAngle, 0f);
    }
}
