using System.Numerics;
using CubeRally.Platform.Scene;
using Jitter2.Collision.Shapes;

namespace CubeRally.Platform.Physics;

/// <summary>
/// Base of every collider. A collider on an object without a rigid body (on itself or an ancestor)
/// is static; a trigger reports enter and exit and never pushes anything. Triggers see the colliders
/// of rigid bodies (dynamic or kinematic), not static scenery.
/// </summary>
public abstract partial class Collider : Component
{
    private bool _isTrigger;
    private bool _enabled = true;

    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger != value) { _isTrigger = value; Changed(); } }
    }

    public bool Enabled
    {
        get => _enabled;
        set { if (_enabled != value) { _enabled = value; Changed(); } }
    }

    /// <summary>Friction of this surface; none means the physics world's default material.</summary>
    public PhysicsMaterial? Material { get; set; }

    /// <summary>The rigid body this collider moves with, or null for static scenery.</summary>
    public Rigidbody? AttachedRigidbody => Role is ColliderRole.BodyPart or ColliderRole.Trigger ? Owner : null;

    // ---- bookkeeping of the physics world ----

    internal PhysicsWorld? Physics;
    /// <summary>Order of registration; keys contact and trigger pairs.</summary>
    internal int Id;
    internal ColliderRole Role;
    internal Rigidbody? Owner;
    /// <summary>Transform version when the collider was last placed (ground welding, separate statics, trigger pose).</summary>
    internal int PlacedVersion;
    /// <summary>Own static body once game code moved this piece of scenery (it leaves the welded ground).</summary>
    internal Jitter2.Dynamics.RigidBody? SeparateBody;
    internal bool EverMoved;
    /// <summary>Its share of the welded ground while it is part of it.</summary>
    internal GroundPiece? GroundPiece;
    /// <summary>Trigger volume as a free shape, posed from the transform each step.</summary>
    internal BoxShape? TriggerShape;
    internal Vector3 TriggerPosition;
    internal Quaternion TriggerRotation = Quaternion.Identity;
    internal bool QueuedDirty;

    internal bool IsLive => _enabled && !GameObject.IsRemoved && GameObject.ActiveInHierarchy;

    /// <summary>Local box (centre and size, before the transform's scale) used for triggers and bodies.</summary>
    internal abstract void GetLocalBox(out Vector3 center, out Vector3 size);

    protected void Changed() => Physics?.MarkDirty(this);

    internal override void OnActiveChanged(bool active) => Changed();
}

internal enum ColliderRole
{
    None,
    /// <summary>Welded into the ground: one static body per piece, its seams shared with its neighbours.</summary>
    Ground,
    /// <summary>Static scenery that game code moved: its own static body.</summary>
    Separate,
    /// <summary>A solid shape of a rigid body.</summary>
    BodyPart,
    Trigger,
}
