using System.Numerics;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace CubeRally.Platform.Physics;

/// <summary>The engine-side body of one <see cref="Rigidbody"/> and what the physics world knows about it.</summary>
internal sealed class BodyEntry
{
    public BodyEntry(PhysicsWorld world, Rigidbody rb, JBody body)
    {
        World = world;
        Rb = rb;
        Body = body;
    }

    public PhysicsWorld World { get; }
    public Rigidbody Rb { get; }
    public JBody Body { get; }
    /// <summary>Transform version right after the last pose write; anything else means game code moved it.</summary>
    public int WrittenVersion = int.MinValue;
    public bool ShapesDirty = true;
    public readonly List<Collider> Parts = new(2);

    public bool IsDynamic => !Rb.IsKinematic;

    public Vector3 Velocity
    {
        get => Body.Velocity;
        set => Body.Velocity = value;
    }

    public Vector3 AngularVelocity
    {
        get => Body.AngularVelocity;
        set => Body.AngularVelocity = value;
    }

    public Vector3 Position => Body.Position;

    /// <summary>Drops the velocity change the engine still holds from last step's forces and gravity (it applies them one step late).</summary>
    public void ClearPendingChange()
    {
        ref var data = ref Body.Data;
        data.DeltaVelocity = Jitter2.LinearMath.JVector.Zero;
        data.DeltaAngularVelocity = Jitter2.LinearMath.JVector.Zero;
    }

    /// <summary>Copies the component's settings onto the engine body (cheap; called on every change).</summary>
    public void ApplySettings()
    {
        var rb = Rb;
        var wantType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (Body.MotionType != wantType)
        {
            Body.MotionType = wantType;
            if (wantType == MotionType.Kinematic)
            {
                Body.Velocity = Jitter2.LinearMath.JVector.Zero;
                Body.AngularVelocity = Jitter2.LinearMath.JVector.Zero;
            }
        }
        Body.AffectedByGravity = rb.UseGravity;
        float dt = World.StepLength;
        // A rate per second becomes a per-step factor, so the decay does not depend on the step length.
        Body.Damping = (1f - MathF.Exp(-rb.Drag * dt), 1f - MathF.Exp(-rb.AngularDrag * dt));
        var motion = MotionAxes.Linear;
        if ((rb.Constraints & FreezeRotation.X) == 0) motion |= MotionAxes.AngularX;
        if ((rb.Constraints & FreezeRotation.Y) == 0) motion |= MotionAxes.AngularY;
        if ((rb.Constraints & FreezeRotation.Z) == 0) motion |= MotionAxes.AngularZ;
        if (Body.AllowedMotion != motion) Body.AllowedMotion = motion;
        Body.DeactivationTime = rb.NeverSleep ? TimeSpan.MaxValue : TimeSpan.FromSeconds(1);
        if (MathF.Abs(Body.Mass - rb.Mass) > 1e-6f * rb.Mass) Body.SetMassInertia(rb.Mass);
    }
}
