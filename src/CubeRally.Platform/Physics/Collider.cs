using CubeRally.Platform.Scene;

namespace CubeRally.Platform.Physics;

/// <summary>
/// Base of every collider. A collider on an object without a rigid body is static;
/// a trigger reports enter and exit and never pushes anything.
/// </summary>
public abstract partial class Collider : Component
{
    public bool IsTrigger { get; set; }
    public bool Enabled { get; set; } = true;
    public PhysicsMaterial? Material { get; set; }
}
