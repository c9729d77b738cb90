using System.Numerics;
using CubeRally.Platform.Scene;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace CubeRally.Platform.Physics;

/// <summary>
/// The rigid-body world of one scene. The host calls <see cref="Step"/> once per fixed step,
/// after every behaviour's physics hook; it pushes moved transforms to bodies, steps, writes
/// poses back and delivers trigger and collision hooks on the game thread.
/// </summary>
/// <remarks>
/// Order inside a step: bodies and colliders added, removed or switched since the last step are
/// sorted out; the welded ground is brought up to date around pieces that came or went; transforms moved by game code
/// teleport their bodies; queued forces become velocity changes; surface friction acts; the engine
/// steps; poses are written back; trigger and contact sets are diffed with the last step's and the
/// resulting hooks run. Contact friction inside the engine is off: friction is ours, per surface
/// material (the engine has one coefficient per body and spins locked boxes that stop on it).
/// </remarks>
public sealed partial class PhysicsWorld
{
    // Made on first use: a world cleared for the next scene, or for good when its host goes, makes
    // no engine world it may never need (each costs a reserve burst and a pair table).
    private JWorld? _engine;
    private readonly List<BodyEntry> _entries = new();
    private readonly List<Rigidbody> _pendingBodies = new();
    private readonly List<Collider> _dirtyColliders = new();
    private readonly List<Collider> _scratchColliders = new();
    private readonly Dictionary<ulong, Collider> _shapeOwner = new();
    private int _nextColliderId;
    private bool _stepping;

    internal PhysicsWorld(World world)
    {
        World = world;
    }

    public World World { get; }

    public Vector3 Gravity
    {
        get => Engine.Gravity;
        set => Engine.Gravity = value;
    }

    /// <summary>The engine's world of the scene now open.</summary>
    internal JWorld Engine => _engine ??= NewEngineWorld();

    /// <summary>Bodies of rigid bodies now in the world.</summary>
    public int BodyCount => _entries.Count;

    internal float StepLength => World.Time.FixedDeltaTime;

    internal void Step(float dt)
    {
        if (_stepping) return;
        _stepping = true;
        try
        {
            FileChanges();
            PushMovedTransforms();
            ApplyQueuedForces(dt);
            ApplySurfaceFriction(dt);
            Engine.Step(dt, multiThread: false);
            PairTableTrim.Trim(Engine);
            WritePosesBack();
            DetectTriggers();
            DetectContacts();
        }
        finally
        {
            _stepping = false;
        }
        DispatchEvents();
    }

    /// <summary>Files what changed since the last step (new bodies, colliders, the ground's weld) without stepping.</summary>
    internal void Settle()
    {
        if (_stepping) return;
        FileChanges();
    }

    private void FileChanges()
    {
        ProcessPendingBodies();
        ProcessDirtyColliders();
        RebuildDirtyBodies();
        TrackMovedStatics();
        if (_groundDirty) UpdateGround();
    }

    internal void Register(Component component)
    {
        switch (component)
        {
            case Rigidbody rb:
                rb.Physics = this;
                QueueBody(rb);
                break;
            case Collider c:
                c.Physics = this;
                c.Id = ++_nextColliderId;
                MarkDirty(c);
                break;
        }
    }

    internal void Unregister(Component component)
    {
        switch (component)
        {
            case Rigidbody rb:
                QueueBody(rb);
                break;
            case Collider c:
                MarkDirty(c);
                break;
        }
    }

    internal void MarkDirty(Collider c)
    {
        if (c.QueuedDirty) return;
        c.QueuedDirty = true;
        _dirtyColliders.Add(c);
    }

    internal void MarkDirty(Rigidbody rb) => QueueBody(rb);

    private void QueueBody(Rigidbody rb)
    {
        if (rb.QueuedDirty) return;
        rb.QueuedDirty = true;
        _pendingBodies.Add(rb);
    }

    /// <summary>Drops every body: the scene is being replaced. No exit hooks run.</summary>
    internal void Clear()
    {
        foreach (var e in _entries) e.Rb.Entry = null;
        _entries.Clear();
        _pendingBodies.Clear();
        _dirtyColliders.Clear();
        _shapeOwner.Clear();
        ClearGround();
        _separate.Clear();
        _triggers.Clear();
        _scratchColliders.Clear();
        ClearPairs();
        _engine?.Dispose();
        _engine = null;
    }

    /// <summary>See <see cref="Host.GameHost.PrepareEngine"/>.</summary>
    internal static void PrepareEngine() => NewEngineWorld().Dispose();

    private static JWorld NewEngineWorld()
    {
        var w = new JWorld();
        w.Gravity = new JVector(0f, -9.81f, 0f);
        // The solver's own order must not follow the pair table either (see OrderedContacts).
        w.SolveMode = Jitter2.SolveMode.Deterministic;
        // Set while the world is empty: a filter set later makes the engine file every pair again.
        w.DynamicTree.Filter = MayTouch;
        EngineReserve.Prepare(w);
        // The pair table starts small while the scene loads, not with the first step of play.
        PairTableTrim.Trim(w);
        return w;
    }

    // ---- bodies ----

    private void ProcessPendingBodies()
    {
        for (int i = 0; i < _pendingBodies.Count; i++)
        {
            var rb = _pendingBodies[i];
            rb.QueuedDirty = false;
            bool live = rb.IsLive && rb.Physics == this;
            if (live && rb.Entry is null) CreateEntry(rb);
            else if (!live && rb.Entry is not null) DestroyEntry(rb.Entry);
            else continue;
            // Colliders below it change hands (static scenery <-> part of this body).
            _scratchColliders.Clear();
            rb.GameObject.GetComponentsInChildren(_scratchColliders);
            for (int k = 0; k < _scratchColliders.Count; k++) MarkDirty(_scratchColliders[k]);
        }
        _pendingBodies.Clear();
    }

    private void CreateEntry(Rigidbody rb)
    {
        var body = Engine.CreateRigidBody();
        EngineReserve.Body(body);
        var entry = new BodyEntry(this, rb, body);
        body.Tag = entry;
        body.Friction = 0f;
        body.Position = rb.Transform.Position;
        body.Orientation = rb.Transform.Rotation;
        rb.Entry = entry;
        entry.ApplySettings();
        body.SetMassInertia(rb.Mass);
        if (!rb.IsKinematic)
        {
            body.Velocity = rb.InitialVelocity;
            body.AngularVelocity = rb.InitialAngularVelocity;
        }
        entry.WrittenVersion = rb.Transform.Version;
        _entries.Add(entry);
    }

    private void DestroyEntry(BodyEntry entry)
    {
        var body = entry.Body;
        foreach (var s in body.Shapes) _shapeOwner.Remove(s.ShapeId);
        Engine.Remove(body);
        entry.Rb.Entry = null;
        _entries.Remove(entry);
    }

    private void RebuildDirtyBodies()
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.ShapesDirty) RebuildShapes(e);
        }
    }

    private void RebuildShapes(BodyEntry e)
    {
        e.ShapesDirty = false;
        var body = e.Body;
        foreach (var s in body.Shapes) _shapeOwner.Remove(s.ShapeId);
        body.ClearShapes(MassInertiaUpdateMode.Preserve);
        e.Parts.Clear();
        var root = e.Rb.Transform;
        Quaternion inv = Quaternion.Inverse(root.Rotation);
        Vector3 rootPos = root.Position;
        _scratchColliders.Clear();
        e.Rb.GameObject.GetComponentsInChildren(_scratchColliders);
        for (int i = 0; i < _scratchColliders.Count; i++)
        {
            var c = _scratchColliders[i];
            if (c.Role != ColliderRole.BodyPart || c.Owner != e.Rb) continue;
            c.GetLocalBox(out var center, out var size);
            var t = c.Transform;
            Vector3 scale = Abs(t.LossyScale);
            Vector3 worldSize = Vector3.Max(size * scale, new Vector3(0.01f));
            Vector3 relPos = Vector3.Transform(t.TransformPoint(center) - rootPos, inv);
            Quaternion relRot = Quaternion.Normalize(inv * t.Rotation);
            RigidBodyShape shape = new BoxShape(worldSize);
            bool turned = MathF.Abs(relRot.W) < 0.99999f;
            if (relPos.LengthSquared() > 1e-10f || turned)
            {
                shape = new TransformedShape(shape, relPos, JMatrix.CreateFromQuaternion(relRot));
            }
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            _shapeOwner[shape.ShapeId] = c;
            e.Parts.Add(c);
        }
        body.SetMassInertia(e.Rb.Mass);
    }

    private void PushMovedTransforms()
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            var t = e.Rb.Transform;
            if (t.Version == e.WrittenVersion) continue;
            // Game code moved it (a respawn, a moving trigger): the body jumps there, and last
            // step's pending velocity changes must not follow it into the new place.
            var body = e.Body;
            body.Position = t.Position;
            body.Orientation = t.Rotation;
            ref var data = ref body.Data;
            data.DeltaVelocity = JVector.Zero;
            data.DeltaAngularVelocity = JVector.Zero;
            e.WrittenVersion = t.Version;
        }
    }

    private void ApplyQueuedForces(float dt)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            var rb = e.Rb;
            if (rb.PendingForce == Vector3.Zero && rb.PendingTorque == Vector3.Zero) continue;
            Vector3 force = rb.PendingForce, torque = rb.PendingTorque;
            rb.PendingForce = Vector3.Zero;
            rb.PendingTorque = Vector3.Zero;
            if (!e.IsDynamic) continue;
            var body = e.Body;
            // The engine would apply a force only in the step after next; a continuous force must
            // change the velocity by force x dt / mass in this very step.
            if (force != Vector3.Zero)
            {
                JVector impulse = force * dt;
                body.ApplyImpulse(impulse, wakeup: true);
            }
            if (torque != Vector3.Zero)
            {
                if (!body.IsActive) body.SetActivationState(true);
                JVector angularImpulse = torque * dt;
                ref var data = ref body.Data;
                JVector dw = JVector.Transform(angularImpulse, data.InverseInertiaWorld);
                body.AngularVelocity = (Vector3)body.AngularVelocity + (Vector3)dw;
            }
        }
    }

    private void WritePosesBack()
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (!e.IsDynamic || !e.Body.IsActive) continue;
            var t = e.Rb.Transform;
            t.Position = e.Body.Position;
            t.Rotation = e.Body.Orientation;
            e.WrittenVersion = t.Version;
        }
    }

    private static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
}
