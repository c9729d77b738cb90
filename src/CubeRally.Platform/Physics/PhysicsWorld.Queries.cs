using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CubeRally.Platform.Physics;

/// <summary>Ray queries against solid colliders (triggers are not solid and are never hit).</summary>
public sealed partial class PhysicsWorld
{
    private Rigidbody? _rayIgnore;
    private DynamicTree.RayCastFilterPre? _skipIgnored;

    /// <summary>The nearest solid collider along the ray within <paramref name="maxDistance"/>, as of the last step.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit) =>
        Raycast(origin, direction, maxDistance, null, out hit);

    private const float RayNudgeDistance = 1e-3f;

    /// <summary>A tiny offset across the ray, off both diagonals of an axis-aligned face.</summary>
    private static JVector RayNudge(Vector3 dir)
    {
        var across = Vector3.Cross(dir, Vector3.Normalize(new Vector3(0.31f, 0.17f, 0.93f)));
        if (across.LengthSquared() < 1e-6f) across = Vector3.Cross(dir, Vector3.UnitX);
        return Vector3.Normalize(across) * RayNudgeDistance;
    }

    /// <summary>As <see cref="Raycast(Vector3, Vector3, float, out RaycastHit)"/>, passing through the colliders of <paramref name="ignore"/> (a car looking at the ground under itself).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, Rigidbody? ignore, out RaycastHit hit)
    {
        hit = default;
        if (direction.LengthSquared() < 1e-12f || maxDistance <= 0f) return false;
        var dir = Vector3.Normalize(direction);
        JVector o = origin, d = dir;
        DynamicTree.RayCastFilterPre? pre = null;
        if (ignore?.Entry is not null)
        {
            _rayIgnore = ignore;
            // One cached delegate: a query every frame must not allocate.
            pre = _skipIgnored ??= proxy => proxy is not RigidBodyShape { RigidBody.Tag: BodyEntry entry } || entry.Rb != _rayIgnore;
        }
        bool found = Engine.DynamicTree.RayCast(o, d, maxDistance, pre, null, out var hitProxy, out var normal, out float lambda);
        if (!found)
        {
            // A ray exactly along the edge two mesh triangles share is rejected by both of them, so a ray
            // straight down a diagonal of the welded ground falls through it. Try again a hair to each side
            // of the ray; a real gap is far wider than that.
            var side = RayNudge(dir);
            found = Engine.DynamicTree.RayCast(o + side, d, maxDistance, pre, null, out hitProxy, out normal, out lambda)
                || Engine.DynamicTree.RayCast(o - side, d, maxDistance, pre, null, out hitProxy, out normal, out lambda);
        }
        _rayIgnore = null;
        if (!found) return false;
        if (hitProxy is not RigidBodyShape shape || !_shapeOwner.TryGetValue(shape.ShapeId, out var collider)) return false;
        hit.Collider = collider;
        hit.Distance = lambda;
        hit.Point = origin + dir * lambda;
        hit.Normal = normal;
        return true;
    }
}
