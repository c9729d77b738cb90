using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace CubeRally.Platform.Physics;

/// <summary>
/// Static scenery. Every static solid collider is welded into one triangle mesh on one static body:
/// a body sliding over separate pieces snags on the tiny steps at their seams, while a single mesh
/// whose shared edges are truly shared rides clean. Vertices are snapped to a 1/1024 grid so that
/// edges of neighbouring pieces coincide exactly; faces that meet back to back (the touching ends of
/// two slabs) cancel out, so nothing inside the road can catch a car.
/// A piece that game code moves after it was welded leaves the weld and gets its own static body.
/// </summary>
public sealed partial class PhysicsWorld
{
    private const float Snap = 1024f;

    private readonly List<Collider> _ground = new();
    private readonly List<Collider> _separate = new();
    private JBody? _groundBody;
    private bool _groundDirty;

    /// <summary>Triangles in the welded ground (for tests and the benchmark).</summary>
    public int GroundTriangleCount { get; private set; }

    /// <summary>Number of times the welded ground was rebuilt.</summary>
    public int GroundBuilds { get; private set; }

    private void ProcessDirtyColliders()
    {
        for (int i = 0; i < _dirtyColliders.Count; i++)
        {
            var c = _dirtyColliders[i];
            c.QueuedDirty = false;
            Detach(c);
            if (c.Physics == this && c.IsLive) Attach(c);
        }
        _dirtyColliders.Clear();
    }

    private void Detach(Collider c)
    {
        switch (c.Role)
        {
            case ColliderRole.Ground:
                _ground.Remove(c);
                _groundDirty = true;
                break;
            case ColliderRole.Separate:
                _separate.Remove(c);
                if (c.SeparateBody is { } sb)
                {
                    foreach (var s in sb.Shapes) _shapeOwner.Remove(s.ShapeId);
                    _world.Remove(sb);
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
        c.Owner = null;
    }

    private void Attach(Collider c)
    {
        var owner = FindOwner(c);
        if (c.IsTrigger)
        {
            c.Role = ColliderRole.Trigger;
            c.Owner = owner;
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
            _ground.Add(c);
            _groundDirty = true;
        }
    }

    /// <summary>The nearest live rigid body on the collider's object or above it.</summary>
    private static Rigidbody? FindOwner(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb?.Entry is not null) return rb;
        }
        return null;
    }

    private void TrackMovedStatics()
    {
        for (int i = _ground.Count - 1; i >= 0; i--)
        {
            var c = _ground[i];
            if (c.Transform.Version == c.PlacedVersion) continue;
            c.EverMoved = true;
            Detach(c);
            Attach(c);
        }
        for (int i = 0; i < _separate.Count; i++)
        {
            var c = _separate[i];
            if (c.Transform.Version == c.PlacedVersion || c.SeparateBody is not { } body) continue;
            body.Position = c.Transform.Position;
            body.Orientation = c.Transform.Rotation;
            c.PlacedVersion = c.Transform.Version;
        }
    }

    private void BuildSeparateBody(Collider c)
    {
        var t = c.Transform;
        var body = _world.CreateRigidBody();
        body.Tag = c;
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
            RigidBodyShape shape = new BoxShape(Vector3.Max(size * scale, new Vector3(0.01f)));
            Vector3 offset = center * scale;
            if (offset.LengthSquared() > 1e-10f) shape = new TransformedShape(shape, offset);
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            _shapeOwner[shape.ShapeId] = c;
        }
        body.Position = t.Position;
        body.Orientation = t.Rotation;
        body.MotionType = MotionType.Static;
        c.SeparateBody = body;
        c.PlacedVersion = t.Version;
    }

    // ---- the welded ground ----

    private readonly List<JVector> _gv = new();
    private readonly List<int> _gi = new();
    private readonly List<Collider> _gOwner = new();

    private void RebuildGround()
    {
        _groundDirty = false;
        GroundBuilds++;
        if (_groundBody is not null)
        {
            foreach (var s in _groundBody.Shapes) _shapeOwner.Remove(s.ShapeId);
            _world.Remove(_groundBody);
            _groundBody = null;
        }
        _gv.Clear();
        _gi.Clear();
        _gOwner.Clear();
        for (int i = 0; i < _ground.Count; i++)
        {
            var c = _ground[i];
            c.PlacedVersion = c.Transform.Version;
            switch (c)
            {
                case BoxCollider box: AddBoxTriangles(box); break;
                case MeshCollider mc: AddMeshTriangles(mc); break;
            }
        }
        var keep = new bool[_gOwner.Count];
        MarkBuriedFaces(keep);
        DropFlushUndersides(keep);
        var indices = new List<int>(_gi.Count);
        var owners = new Dictionary<TriangleKey, Collider>();
        for (int t = 0; t < _gOwner.Count; t++)
        {
            if (!keep[t]) continue;
            indices.Add(_gi[3 * t]);
            indices.Add(_gi[3 * t + 1]);
            indices.Add(_gi[3 * t + 2]);
            owners[TriangleKey.Of(_gv[_gi[3 * t]], _gv[_gi[3 * t + 1]], _gv[_gi[3 * t + 2]])] = _gOwner[t];
        }
        GroundTriangleCount = indices.Count / 3;
        if (indices.Count == 0) return;

        var mesh = new TriangleMesh(_gv.ToArray(), indices.ToArray(), ignoreDegenerated: true);
        var body = _world.CreateRigidBody();
        body.Tag = GroundTag;
        body.Friction = 0f;
        var shapes = new List<RigidBodyShape>(GroundTriangleCount);
        foreach (var s in TriangleShape.CreateAllShapes(mesh))
        {
            var tri = mesh.Indices[s.Index];
            var key = TriangleKey.Of(mesh.Vertices[tri.IndexA], mesh.Vertices[tri.IndexB], mesh.Vertices[tri.IndexC]);
            if (owners.TryGetValue(key, out var owner)) _shapeOwner[s.ShapeId] = owner;
            shapes.Add(s);
        }
        body.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
        body.MotionType = MotionType.Static;
        _groundBody = body;
    }

    /// <summary>Tag of the welded ground body.</summary>
    internal static readonly object GroundTag = new();

    private void AddBoxTriangles(BoxCollider box)
    {
        var t = box.Transform;
        Vector3 c = box.Center, h = box.Size * 0.5f;
        Span<Vector3> p = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            var local = c + new Vector3((i & 1) != 0 ? h.X : -h.X, (i & 2) != 0 ? h.Y : -h.Y, (i & 4) != 0 ? h.Z : -h.Z);
            p[i] = SnapPoint(t.TransformPoint(local));
        }
        // Corner i has x from bit 0, y from bit 1, z from bit 2. Quads wind outwards.
        AddQuad(p[2], p[6], p[7], p[3], box); // +Y
        AddQuad(p[0], p[1], p[5], p[4], box); // -Y
        AddQuad(p[4], p[5], p[7], p[6], box); // +Z
        AddQuad(p[1], p[0], p[2], p[3], box); // -Z
        AddQuad(p[5], p[1], p[3], p[7], box); // +X
        AddQuad(p[0], p[4], p[6], p[2], box); // -X
    }

    private void AddMeshTriangles(MeshCollider mc)
    {
        if (mc.Mesh is not { } mesh) return;
        var t = mc.Transform;
        int count = Math.Min(mesh.IndexCount, mesh.Indices.Length);
        for (int i = 0; i + 2 < count; i += 3)
        {
            int a = mesh.Indices[i], b = mesh.Indices[i + 1], d = mesh.Indices[i + 2];
            if ((uint)a >= mesh.Vertices.Length || (uint)b >= mesh.Vertices.Length || (uint)d >= mesh.Vertices.Length) continue;
            AddTriangle(SnapPoint(t.TransformPoint(mesh.Vertices[a])), SnapPoint(t.TransformPoint(mesh.Vertices[b])),
                SnapPoint(t.TransformPoint(mesh.Vertices[d])), mc);
        }
    }

    /// <summary>Split along the diagonal through the smallest corner, so twin faces split alike.</summary>
    private void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Collider owner)
    {
        int min = 0;
        Span<Vector3> q = stackalloc Vector3[] { a, b, c, d };
        for (int i = 1; i < 4; i++) if (Less(q[i], q[min])) min = i;
        if (min % 2 == 0)
        {
            AddTriangle(a, b, c, owner);
            AddTriangle(a, c, d, owner);
        }
        else
        {
            AddTriangle(b, c, d, owner);
            AddTriangle(b, d, a, owner);
        }
    }

    private void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Collider owner)
    {
        // Slivers left by snapping have no surface to stand on.
        if (Vector3.Cross(b - a, c - a).LengthSquared() < 1e-10f) return;
        int start = _gv.Count;
        _gv.Add(a); _gv.Add(b); _gv.Add(c);
        _gi.Add(start); _gi.Add(start + 1); _gi.Add(start + 2);
        _gOwner.Add(owner);
    }

    private static Vector3 SnapPoint(Vector3 v) =>
        new(MathF.Round(v.X * Snap) / Snap, MathF.Round(v.Y * Snap) / Snap, MathF.Round(v.Z * Snap) / Snap);

    private static bool Less(Vector3 a, Vector3 b) =>
        a.X != b.X ? a.X < b.X : a.Y != b.Y ? a.Y < b.Y : a.Z < b.Z;

    /// <summary>A triangle's corners on the snap grid, in a fixed order whatever the winding.</summary>
    private readonly record struct TriangleKey(long A, long B, long C)
    {
        public static TriangleKey Of(JVector a, JVector b, JVector c)
        {
            long ka = Pack(a), kb = Pack(b), kc = Pack(c);
            if (ka > kb) (ka, kb) = (kb, ka);
            if (kb > kc) (kb, kc) = (kc, kb);
            if (ka > kb) (ka, kb) = (kb, ka);
            return new TriangleKey(ka, kb, kc);
        }

        // 21 bits per axis: +-1024 units at 1/1024 steps is ample for one scene.
        public static long Pack(JVector v)
        {
            long x = (long)MathF.Round(v.X * Snap) & 0x1FFFFF;
            long y = (long)MathF.Round(v.Y * Snap) & 0x1FFFFF;
            long z = (long)MathF.Round(v.Z * Snap) & 0x1FFFFF;
            return (x << 42) | (y << 21) | z;
        }
    }
}
