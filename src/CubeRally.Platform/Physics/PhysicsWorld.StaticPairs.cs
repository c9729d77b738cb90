using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace CubeRally.Platform.Physics;

/// <summary>
/// The engine files every pair of shapes whose bounds overlap, two pieces of ground included, and
/// walks them all each step only to find that neither can move. Laying a track files thousands of
/// such pairs between neighbouring triangles. Bodies that stay static as long as they exist (the
/// welded ground, static colliders moved by game code) are never paired with each other: the engine
/// makes no contact between two such bodies anyway, so nothing that moves is affected.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>The engine's rule (no pairs within one body), and no pairs between two bodies that never move.</summary>
    private static bool MayTouch(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return true;
        if (sa.RigidBody == sb.RigidBody) return false;
        return !(StaysStatic(sa.RigidBody) && StaysStatic(sb.RigidBody));
    }

    /// <summary>A ground body or a moved static collider's body: tagged so before its shapes go in, static until it is removed.</summary>
    private static bool StaysStatic(JBody body) => ReferenceEquals(body.Tag, GroundTag) || body.Tag is Collider;
}
