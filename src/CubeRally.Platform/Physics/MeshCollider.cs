using System.Numerics;
using CubeRally.Platform.Rendering;

namespace CubeRally.Platform.Physics;

/// <summary>
/// Triangles in the object's frame. Static mesh colliders are welded with every other static
/// surface into one ground body, so a car rides smoothly across the seams between pieces.
/// On a rigid body, or as a trigger, the mesh stands in as its bounding box.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _mesh;

    public Mesh? Mesh
    {
        get => _mesh;
        set { if (_mesh != value) { _mesh = value; Changed(); } }
    }

    internal override void GetLocalBox(out Vector3 center, out Vector3 size)
    {
        if (_mesh is null || _mesh.Vertices.Length == 0)
        {
            center = Vector3.Zero;
            size = Vector3.Zero;
            return;
        }
        var (min, max) = _mesh.Bounds();
        center = (min + max) * 0.5f;
        size = max - min;
    }
}
