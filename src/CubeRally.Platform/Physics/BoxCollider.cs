using System.Numerics;

namespace CubeRally.Platform.Physics;

/// <summary>An axis-aligned box in the object's frame, scaled by its transform.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;
}
