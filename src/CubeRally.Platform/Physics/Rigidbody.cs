using System.Numerics;
using CubeRally.Platform.Scene;

namespace CubeRally.Platform.Physics;

/// <summary>Axes a body may not rotate about (world axes).</summary>
[Flags]
public enum FreezeRotation { None = 0, X = 1, Y = 2, Z = 4, XZ = X | Z, All = X | Y | Z }

/// <summary>
/// A dynamic body driven by the physics world. Velocities are world-frame; forces are continuous
/// (velocity change = force x step / mass within the step they are added in).
/// </summary>
public sealed class Rigidbody : Component
{
    public float Mass { get; set; } = 1f;
    /// <summary>Linear drag rate per second.</summary>
    public float Drag { get; set; }
    /// <summary>Angular drag rate per second.</summary>
    public float AngularDrag { get; set; } = 0.05f;
    public bool UseGravity { get; set; } = true;
    public bool IsKinematic { get; set; }
    public FreezeRotation Constraints { get; set; }
    public Vector3 Velocity { get; set; }
    public Vector3 AngularVelocity { get; set; }

    /// <summary>A continuous force in the world frame, applied in the next step.</summary>
    public void AddForce(Vector3 force) { }

    /// <summary>A continuous torque in the body's own frame, applied in the next step.</summary>
    public void AddRelativeTorque(Vector3 torque) { }
}
