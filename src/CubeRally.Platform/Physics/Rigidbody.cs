using System.Numerics;
using CubeRally.Platform.Scene;

namespace CubeRally.Platform.Physics;

/// <summary>Axes a body may not rotate about (world axes).</summary>
[Flags]
public enum FreezeRotation { None = 0, X = 1, Y = 2, Z = 4, XZ = X | Z, All = X | Y | Z }

/// <summary>
/// A body driven by the physics world, made of the colliders on its object and on children without
/// a body of their own. Velocities are world-frame; forces are continuous: the velocity change is
/// force x step / mass within the step they are added before. Values set before the first step
/// (the same frame the object was made) are kept and applied when the body is built.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private FreezeRotation _constraints;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private bool _neverSleep;

    public float Mass
    {
        get => _mass;
        set { _mass = MathF.Max(value, 1e-4f); Entry?.ApplySettings(); }
    }

    /// <summary>Linear drag rate per second: the velocity decays as exp(-drag x time) on top of everything else.</summary>
    public float Drag
    {
        get => _drag;
        set { _drag = MathF.Max(0f, value); Entry?.ApplySettings(); }
    }

    /// <summary>Angular drag rate per second.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set { _angularDrag = MathF.Max(0f, value); Entry?.ApplySettings(); }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; Entry?.ApplySettings(); }
    }

    /// <summary>Moved only by its transform; pushes dynamic bodies, is pushed by nothing.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set { _isKinematic = value; Entry?.ApplySettings(); }
    }

    public FreezeRotation Constraints
    {
        get => _constraints;
        set { _constraints = value; Entry?.ApplySettings(); }
    }

    /// <summary>Never falls asleep (the player's car: it must answer at once).</summary>
    public bool NeverSleep
    {
        get => _neverSleep;
        set { _neverSleep = value; Entry?.ApplySettings(); }
    }

    public Vector3 Velocity
    {
        get => Entry is { } e ? e.Velocity : _velocity;
        set
        {
            if (Entry is { } e) e.Velocity = value;
            else _velocity = value;
        }
    }

    public Vector3 AngularVelocity
    {
        get => Entry is { } e ? e.AngularVelocity : _angularVelocity;
        set
        {
            if (Entry is { } e) e.AngularVelocity = value;
            else _angularVelocity = value;
        }
    }

    /// <summary>Where the physics world has the body now (the transform follows after each step).</summary>
    public Vector3 Position => Entry is { } e ? e.Position : Transform.Position;

    /// <summary>A continuous force in the world frame, applied in the next step.</summary>
    public void AddForce(Vector3 force) => PendingForce += force;

    /// <summary>A continuous torque in the body's own frame, applied in the next step.</summary>
    public void AddRelativeTorque(Vector3 torque) => PendingTorque += Vector3.Transform(torque, Transform.Rotation);

    /// <summary>A continuous torque in the world frame, applied in the next step.</summary>
    public void AddTorque(Vector3 torque) => PendingTorque += torque;

    /// <summary>Stops the body dead: velocities and forces not yet applied are dropped.</summary>
    public void Stop()
    {
        PendingForce = Vector3.Zero;
        PendingTorque = Vector3.Zero;
        Velocity = Vector3.Zero;
        AngularVelocity = Vector3.Zero;
        Entry?.ClearPendingChange();
    }

    // ---- bookkeeping of the physics world ----

    internal BodyEntry? Entry;
    internal Vector3 PendingForce;
    internal Vector3 PendingTorque;
    internal Vector3 InitialVelocity => _velocity;
    internal Vector3 InitialAngularVelocity => _angularVelocity;
    internal PhysicsWorld? Physics;
    internal bool QueuedDirty;

    internal bool IsLive => !GameObject.IsRemoved && GameObject.ActiveInHierarchy;

    internal override void OnActiveChanged(bool active) => Physics?.MarkDirty(this);
}
