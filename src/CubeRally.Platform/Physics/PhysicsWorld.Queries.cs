using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CubeRally.Platform.Physics;

/// <summary>Ray queries against solid colliders (triggers are not solid and are never hit).</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>The nearest solid collider along the ray within <paramref name="maxDistance"/>, as of the last step.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (direction.LengthSquared() < 1e-12f || maxDistance <= 0f) return false;
        var dir = Vector3.Normalize(direction);
        JVector o = origin, d = dir;
        if (!_world.DynamicTree.RayCast(o, d, maxDistance, null, null, out var proxy, out var normal, out float lambda)) return false;
        if (proxy is not RigidBodyShape shape || !_shapeOwner.TryGetValue(shape.ShapeId, out var collider)) return false;
        hit.Collider = collider;
        hit.Distance = lambda;
        hit.Point = origin + dir * lambda;
        hit.Normal = normal;
        return true;
    }
}
