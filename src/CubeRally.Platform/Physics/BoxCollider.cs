/*
 * Holds a box in unscaled local units, which GetLocalBox hands to the physics code; setting Center
 * or Size to a different value marks the collider dirty in its physics world, if it has one.
 */
using System.Numerics;

namespace CubeRally.Platform.Physics;

/// <summary>An axis-aligned box in the object's frame, scaled by its transform.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 Center
    {
        get => _center;
        set { if (_center != value) { _center = value; Changed(); } }
    }

    public Vector3 Size
    {
        get => _size;
        set { if (_size != value) { _size = value; Changed(); } }
    }

    internal override void GetLocalBox(out Vector3 center, out Vector3 size)
    {
        center = _center;
        size = _size;
    }
}
