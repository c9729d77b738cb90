using System.Numerics;

namespace CubeRally.Platform.Physics;

/// <summary>Where a ray met a solid collider.</summary>
public struct RaycastHit
{
    public Collider Collider;
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
}
