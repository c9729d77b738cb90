/*
 * Gives each collider one role at a time: trigger, part of a rigid body, static body of its own,
 * or piece of the ground. Queued colliders go through Detach, which undoes the old role, and then
 * Attach, which picks the new one from the collider's present state. TrackMovedStatics finds moved
 * statics by comparing the transform's version with the PlacedVersion stored at placing. Shapes
 * built here are entered in _shapeOwner, where the trigger, contact and friction passes look up
 * the collider behind a shape id.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace CubeRally.Platform.Physics;

/// <summary>
/// Static scenery. Every static solid collider is welded into the ground (see the weld's own file);
/// a piece that game code moves after it was welded leaves the weld and gets its own static body.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly List<Collider> _separate = new();

    private void ProcessDirtyColliders()
    {
        // Count is read again on each turn, so a collider queued while this runs is still handled
        // before the list is cleared.
        for (int i = 0; i < _dirtyColliders.Count; i++)
        {
            var c = _dirtyColliders[i];
            c.QueuedDirty = false;
            Detach(c);
            // A collider that was destroyed, switched off or moved to another world is only
            // detached.
            if (c.Physics == this && c.IsLive) Attach(c);
        }
        _dirtyColliders.Clear();
    }

    private void Detach(Collider c)
    {
        switch (c.Role)
        {
            case ColliderRole.Ground:
                if (c.GroundPiece is { } piece)
                {
                    ForgetPiece(piece);
                    c.GroundPiece = null;
                }
                _groundDirty = true;
                break;
            case ColliderRole.Separate:
                _separate.Remove(c);
                if (c.SeparateBody is { } sb)
                {
                    // The ids go while the body still lists its shapes, so no entry outlives its
                    // shape.
                    foreach (var s in sb.Shapes) _shapeOwner.Remove(s.ShapeId);
                    Engine.Remove(sb);
                    c.SeparateBody = null;
                }
                break;
            case ColliderRole.BodyPart:
                if (c.Owner?.Entry is { } e) e.ShapesDirty = true;
                break;
            case ColliderRole.Trigger:
                _triggers.Remove(c);
                break;
        }
        c.Role = ColliderRole.None;
        // Cleared last, because the BodyPart case reaches the body's entry through Owner.
        c.Owner = null;
    }

    private void Attach(Collider c)
    {
        var owner = FindOwner(c);
        // Tested before the owner, so a trigger under a rigid body never becomes one of its solid
        // shapes.
        if (c.IsTrigger)
        {
            c.Role = ColliderRole.Trigger;
            c.Owner = owner;
            // Matches no ordinary version, so PoseTrigger measures the box again even if the
            // transform stayed put.
            c.PlacedVersion = int.MinValue;
            _triggers.Add(c);
        }
        else if (owner is not null)
        {
            c.Role = ColliderRole.BodyPart;
            c.Owner = owner;
            owner.Entry!.ShapesDirty = true;
        }
        else if (c.EverMoved)
        {
            c.Role = ColliderRole.Separate;
            _separate.Add(c);
            BuildSeparateBody(c);
        }
        else
        {
            c.Role = ColliderRole.Ground;
            c.PlacedVersion = c.Transform.Version;
            c.GroundPiece = new GroundPiece(c);
            _ground.Add(c.GroundPiece);
            _groundDirty = true;
        }
    }

    /// <summary>The nearest live rigid body on the collider's object or above it.</summary>
    private static Rigidbody? FindOwner(Collider c)
    {
        // A rigid body without an entry is passed over and the search goes on upwards, so callers
        // may rely on Entry being set.
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb?.Entry is not null) return rb;
        }
        return null;
    }

    private void TrackMovedStatics()
    {
        // Runs backwards so that an entry may leave the list at the current index without another
        // being skipped.
        for (int i = _ground.Count - 1; i >= 0; i--)
        {
            var c = _ground[i].Collider;
            if (c.Transform.Version == c.PlacedVersion) continue;
            // Set before Attach, which would otherwise put the collider straight back into the
            // ground.
            c.EverMoved = true;
            Detach(c);
            Attach(c);
        }
        for (int i = 0; i < _separate.Count; i++)
        {
            var c = _separate[i];
            if (c.Transform.Version == c.PlacedVersion || c.SeparateBody is not { } body) continue;
            // Only the pose is carried over; scale is baked into the shapes when the body is
            // built.
            body.Position = c.Transform.Position;
            body.Orientation = c.Transform.Rotation;
            c.PlacedVersion = c.Transform.Version;
        }
    }

    private void BuildSeparateBody(Collider c)
    {
        var t = c.Transform;
        var body = Engine.CreateRigidBody();
        EngineReserve.Body(body);
        // The tag is the collider, not a BodyEntry, so triggers ignore this body and surface
        // friction treats it as standing still.
        body.Tag = c;
        // Grip comes from ApplySurfaceFriction, so engine friction here would count it twice.
        body.Friction = 0f;
        Vector3 scale = Abs(t.LossyScale);
        if (c is MeshCollider { Mesh: { } mesh } && mesh.IndexCount >= 3)
        {
            var verts = new JVector[mesh.Vertices.Length];
            for (int i = 0; i < verts.Length; i++) verts[i] = mesh.Vertices[i] * scale;
            var tris = new List<int>(mesh.IndexCount);
            for (int i = 0; i + 2 < mesh.IndexCount; i += 3)
            {
                int a = mesh.Indices[i], b = mesh.Indices[i + 1], d = mesh.Indices[i + 2];
                // Drops slivers: the cross product's length is twice the area, so legs of 0.001
                // and 0.0005 give 2.5e-13 and are skipped.
                if (Vector3.Cross((Vector3)verts[b] - verts[a], (Vector3)verts[d] - verts[a]).LengthSquared() < 1e-12f) continue;
                tris.Add(a); tris.Add(b); tris.Add(d);
            }
            if (tris.Count > 0)
            {
                var tm = new TriangleMesh(verts, tris.ToArray(), ignoreDegenerated: true);
                foreach (var s in TriangleShape.CreateAllShapes(tm))
                {
                    body.AddShape(s, MassInertiaUpdateMode.Preserve);
                    _shapeOwner[s.ShapeId] = c;
                }
            }
        }
        else
        {
            c.GetLocalBox(out var center, out var size);
            // A flat 10 x 0 x 10 box becomes 10 x 0.01 x 10, so no side has zero thickness.
            RigidBodyShape shape = new BoxShape(Vector3.Max(size * scale, new Vector3(0.01f)));
            Vector3 offset = center * scale;
            if (offset.LengthSquared() > 1e-10f) shape = new TransformedShape(shape, offset);
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            // Registered after any wrapping, since the outer shape is the one the body holds.
            _shapeOwner[shape.ShapeId] = c;
        }
        body.Position = t.Position;
        body.Orientation = t.Rotation;
        body.MotionType = MotionType.Static;
        c.SeparateBody = body;
        c.PlacedVersion = t.Version;
    }
}
