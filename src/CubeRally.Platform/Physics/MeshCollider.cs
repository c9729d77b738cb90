using CubeRally.Platform.Rendering;

namespace CubeRally.Platform.Physics;

/// <summary>
/// Triangles in the object's frame. Static mesh colliders are welded with every other static
/// surface into one ground body, so a car rides smoothly across the seams between pieces.
/// </summary>
public sealed class MeshCollider : Collider
{
    public Mesh? Mesh { get; set; }
}
