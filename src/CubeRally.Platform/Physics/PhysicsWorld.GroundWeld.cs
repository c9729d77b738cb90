using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace CubeRally.Platform.Physics;

/// <summary>
/// The welded ground. A body sliding over separate pieces snags on the tiny steps at their seams,
/// while triangles whose shared edges are truly shared ride clean: every static solid collider's
/// surface is snapped to a 1/1024 grid, so that edges of neighbouring pieces coincide exactly, and
/// faces that meet back to back (the touching ends of two slabs) cancel out, so nothing inside the
/// road can catch a car. The engine's edge filter smooths a contact on an edge by the triangle
/// across it, looked up in the triangle's own mesh; so each piece's body holds a mesh of its kept
/// triangles plus, as shapeless neighbours, the kept triangles of other pieces on its edges. To the
/// filter every seam then looks exactly as it would in one mesh of everything, and a piece laid
/// later rebuilds only its own body and the bodies of the pieces whose faces or edges it changed.
/// </summary>
public sealed partial class PhysicsWorld
{
    private const float Snap = 1024f;

    private readonly List<GroundPiece> _ground = new();
    private bool _groundDirty;

    // The weld being built: every piece's triangles one after another, in the order pieces came.
    private readonly List<Vector3> _gv = new();
    private readonly List<Vector3> _gn = new();
    private readonly List<Collider> _gOwner = new();
    private readonly List<GroundPiece> _gPiece = new();
    private bool[] _keep = Array.Empty<bool>();
    private readonly List<int> _scratchIds = new();
    private readonly List<GroundTriangle> _scratchNeighbours = new();

    /// <summary>Triangles in the welded ground (for tests and the benchmark).</summary>
    public int GroundTriangleCount { get; private set; }

    /// <summary>Number of times the welded ground was brought up to date.</summary>
    public int GroundBuilds { get; private set; }

    /// <summary>Static bodies built for the welded ground so far (for tests and the benchmark).</summary>
    public int GroundBodiesBuilt { get; private set; }

    /// <summary>Tag of the welded ground's bodies.</summary>
    internal static readonly object GroundTag = new();

    // A face's fate depends only on pieces it touches: faces lying against it, edges it shares.
    // Whether a face stays thus changes only on pieces within two touches of one that came or
    // went (its own contacts, and whether those were buried), and deciding it needs the pieces
    // two touches further; bodies whose neighbour triangles may change lie one touch beyond.
    private const int DecidedHops = 2;
    private const int NeighbourHops = DecidedHops + 1;
    private const int ContextHops = 2 * DecidedHops;
    // Pieces count as touching when their bounds come this close (well beyond the weld's plane tolerance).
    private const float TouchSlack = 0.05f;

    private readonly List<(Vector3 Min, Vector3 Max)> _goneBounds = new();
    private readonly List<GroundPiece> _frontier = new();
    private readonly List<GroundPiece> _nextFrontier = new();
    private int _groundTriangles;

    private void UpdateGround()
    {
        _groundDirty = false;
        GroundBuilds++;
        MeasureHops();
        GatherGround();
        _goneBounds.Clear();
        int count = _gOwner.Count;
        if (_keep.Length < count) _keep = new bool[Math.Max(count, _keep.Length * 2)];
        MarkBuriedFaces(_keep);
        DropFlushUndersides(_keep);

        for (int i = 0; i < _ground.Count; i++)
        {
            var p = _ground[i];
            if (p.Hops < 0 || p.Hops > DecidedHops) continue;
            _groundTriangles -= p.KeptCount;
            if (TakeKept(p)) p.Stale = true;
            _groundTriangles += p.KeptCount;
        }
        for (int i = 0; i < _ground.Count; i++)
        {
            var p = _ground[i];
            if (p.Hops >= 0 && p.Hops <= NeighbourHops && FindNeighbours(p)) p.Stale = true;
        }
        for (int i = 0; i < _ground.Count; i++)
        {
            var p = _ground[i];
            if (p.Stale) BuildPieceBody(p);
        }
        GroundTriangleCount = _groundTriangles;
    }

    /// <summary>Sets every piece's <see cref="GroundPiece.Hops"/> from the pieces that came (not read yet) and went.</summary>
    private void MeasureHops()
    {
        _frontier.Clear();
        for (int i = 0; i < _ground.Count; i++)
        {
            var p = _ground[i];
            p.Hops = -1;
            if (p.Read) continue;
            ReadPiece(p);
            p.Hops = 0;
            _frontier.Add(p);
        }
        for (int i = 0; i < _ground.Count; i++)
        {
            var p = _ground[i];
            if (p.Hops >= 0) continue;
            for (int k = 0; k < _goneBounds.Count; k++)
            {
                if (!Touch(p.Min, p.Max, _goneBounds[k].Min, _goneBounds[k].Max)) continue;
                p.Hops = 1;
                break;
            }
        }
        for (int hops = 1; hops <= ContextHops; hops++)
        {
            _nextFrontier.Clear();
            for (int i = 0; i < _ground.Count; i++)
            {
                var p = _ground[i];
                if (p.Hops == hops) { _nextFrontier.Add(p); continue; }
                if (p.Hops >= 0) continue;
                for (int k = 0; k < _frontier.Count; k++)
                {
                    if (!Touch(p.Min, p.Max, _frontier[k].Min, _frontier[k].Max)) continue;
                    p.Hops = hops;
                    _nextFrontier.Add(p);
                    break;
                }
            }
            _frontier.Clear();
            _frontier.AddRange(_nextFrontier);
        }
        _frontier.Clear();
        _nextFrontier.Clear();
    }

    private static bool Touch(Vector3 minA, Vector3 maxA, Vector3 minB, Vector3 maxB) =>
        minA.X <= maxB.X + TouchSlack && minB.X <= maxA.X + TouchSlack &&
        minA.Y <= maxB.Y + TouchSlack && minB.Y <= maxA.Y + TouchSlack &&
        minA.Z <= maxB.Z + TouchSlack && minB.Z <= maxA.Z + TouchSlack;

    private void ForgetPiece(GroundPiece p)
    {
        _ground.Remove(p);
        RemovePieceBody(p);
        if (!p.Read) return;
        _groundTriangles -= p.KeptCount;
        _goneBounds.Add((p.Min, p.Max));
    }

    private void ClearGround()
    {
        for (int i = 0; i < _ground.Count; i++) _ground[i].Collider.GroundPiece = null;
        _ground.Clear();
        _gv.Clear();
        _gn.Clear();
        _gOwner.Clear();
        _gPiece.Clear();
        _scratchNeighbours.Clear();
        _frontier.Clear();
        _nextFrontier.Clear();
        _goneBounds.Clear();
        _groundDirty = false;
        _groundTriangles = 0;
        GroundTriangleCount = 0;
    }

    /// <summary>The weld of the pieces near a change, in the order pieces came.</summary>
    private void GatherGround()
    {
        _gv.Clear();
        _gn.Clear();
        _gOwner.Clear();
        _gPiece.Clear();
        for (int i = 0; i < _ground.Count; i++)
        {
            var p = _ground[i];
            if (p.Hops < 0) continue;
            p.First = _gOwner.Count;
            for (int t = 0; t < p.TriangleCount; t++)
            {
                _gv.Add(p.Corners[3 * t]);
                _gv.Add(p.Corners[3 * t + 1]);
                _gv.Add(p.Corners[3 * t + 2]);
                _gn.Add(p.Normals[t]);
                _gOwner.Add(p.Collider);
                _gPiece.Add(p);
            }
        }
    }

    /// <summary>Copies this weld's verdict on the piece's triangles; true if it changed.</summary>
    private bool TakeKept(GroundPiece p)
    {
        bool changed = false;
        int kept = 0;
        for (int t = 0; t < p.TriangleCount; t++)
        {
            bool keep = _keep[p.First + t];
            if (p.Kept[t] != keep) changed = true;
            p.Kept[t] = keep;
            if (keep) kept++;
        }
        p.KeptCount = kept;
        return changed;
    }

    /// <summary>Other pieces' kept triangles on the edges of this one's kept triangles; true if they changed.</summary>
    private bool FindNeighbours(GroundPiece p)
    {
        var ids = _scratchIds;
        ids.Clear();
        // Verdicts as the pieces hold them: fresh near the change, and still true farther out,
        // where the weld of nearby pieces alone may judge wrongly for want of their other contacts.
        for (int t = 0; t < p.TriangleCount; t++)
        {
            if (!p.Kept[t]) continue;
            for (int e = 0; e < 3; e++)
            {
                if (!_byEdge.TryGetValue(EdgeKey(p.First + t, e), out var sharing)) continue;
                for (int i = 0; i < sharing.Count; i++)
                {
                    int u = sharing[i];
                    var q = _gPiece[u];
                    if (q != p && q.Kept[u - q.First]) ids.Add(u);
                }
            }
        }
        ids.Sort();
        var found = _scratchNeighbours;
        found.Clear();
        for (int i = 0; i < ids.Count; i++)
        {
            if (i > 0 && ids[i] == ids[i - 1]) continue;
            var q = _gPiece[ids[i]];
            found.Add(new GroundTriangle(q, ids[i] - q.First));
        }
        bool same = found.Count == p.Neighbours.Count;
        for (int i = 0; same && i < found.Count; i++) same = found[i] == p.Neighbours[i];
        if (same) return false;
        p.Neighbours.Clear();
        p.Neighbours.AddRange(found);
        return true;
    }

    private void BuildPieceBody(GroundPiece p)
    {
        p.Stale = false;
        RemovePieceBody(p);
        if (p.KeptCount == 0) return;
        // The piece's triangles and its neighbours in the order of the whole weld, so that where
        // more than two triangles meet on an edge the engine pairs them as it would in one mesh.
        int total = p.KeptCount + p.Neighbours.Count;
        var vertices = new JVector[3 * total];
        var indices = new int[3 * total];
        var own = new bool[total];
        int n = 0, next = 0;
        for (; next < p.Neighbours.Count && p.Neighbours[next].Piece.First < p.First; next++)
            Put(p.Neighbours[next], false, vertices, own, ref n);
        for (int t = 0; t < p.TriangleCount; t++)
            if (p.Kept[t]) Put(new GroundTriangle(p, t), true, vertices, own, ref n);
        for (; next < p.Neighbours.Count; next++) Put(p.Neighbours[next], false, vertices, own, ref n);
        for (int i = 0; i < indices.Length; i++) indices[i] = i;

        var mesh = new TriangleMesh(vertices, indices, ignoreDegenerated: true);
        var body = Engine.CreateRigidBody();
        EngineReserve.Body(body);
        body.Tag = GroundTag;
        body.Friction = 0f;
        var shapes = new List<RigidBodyShape>(p.KeptCount);
        bool sameOrder = mesh.Indices.Length == total;
        for (int i = 0; i < mesh.Indices.Length; i++)
        {
            if (sameOrder ? !own[i] : !IsOwn(mesh, i, p)) continue;
            var shape = new TriangleShape(mesh, i);
            _shapeOwner[shape.ShapeId] = p.Collider;
            shapes.Add(shape);
        }
        body.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
        body.MotionType = MotionType.Static;
        p.Body = body;
        GroundBodiesBuilt++;
    }

    private static void Put(GroundTriangle tri, bool own, JVector[] vertices, bool[] isOwn, ref int n)
    {
        var c = tri.Piece.Corners;
        vertices[3 * n] = c[3 * tri.Index];
        vertices[3 * n + 1] = c[3 * tri.Index + 1];
        vertices[3 * n + 2] = c[3 * tri.Index + 2];
        isOwn[n] = own;
        n++;
    }

    /// <summary>Whether mesh triangle <paramref name="i"/> is one of the piece's own (when the engine dropped some and the order no longer tells).</summary>
    private static bool IsOwn(TriangleMesh mesh, int i, GroundPiece p)
    {
        var tri = mesh.Indices[i];
        var key = TriangleKey.Of(mesh.Vertices[tri.IndexA], mesh.Vertices[tri.IndexB], mesh.Vertices[tri.IndexC]);
        for (int t = 0; t < p.TriangleCount; t++)
            if (p.Kept[t] && TriangleKey.Of(p.Corners[3 * t], p.Corners[3 * t + 1], p.Corners[3 * t + 2]) == key) return true;
        return false;
    }

    private void RemovePieceBody(GroundPiece p)
    {
        if (p.Body is not { } body) return;
        foreach (var s in body.Shapes) _shapeOwner.Remove(s.ShapeId);
        Engine.Remove(body);
        p.Body = null;
    }

    /// <summary>
    /// Every welded triangle, with its piece's name and the triangles its mesh puts across its three
    /// edges, in a fixed order: what the engine's edge filter sees. Welds built in different orders
    /// of the same pieces must read the same (for tests).
    /// </summary>
    internal List<string> DescribeGround()
    {
        var lines = new List<string>();
        var across = new List<string>(3);
        for (int i = 0; i < _ground.Count; i++)
        {
            var p = _ground[i];
            if (p.Body is null) continue;
            foreach (var shape in p.Body.Shapes)
            {
                if (shape is not TriangleShape ts) continue;
                var mesh = ts.Mesh;
                var tri = mesh.Indices[ts.Index];
                across.Clear();
                foreach (int n in new[] { tri.NeighborA, tri.NeighborB, tri.NeighborC })
                    across.Add(n < 0 ? "-" : KeyText(mesh, n));
                across.Sort(StringComparer.Ordinal);
                lines.Add($"{p.Collider.GameObject.Name} {KeyText(mesh, ts.Index)} | {string.Join(" ", across)}");
            }
        }
        lines.Sort(StringComparer.Ordinal);
        return lines;
    }

    private static string KeyText(TriangleMesh mesh, int i)
    {
        var tri = mesh.Indices[i];
        var key = TriangleKey.Of(mesh.Vertices[tri.IndexA], mesh.Vertices[tri.IndexB], mesh.Vertices[tri.IndexC]);
        return $"{key.A:x}/{key.B:x}/{key.C:x}";
    }

    // ---- reading a piece ----

    private readonly List<Vector3> _readCorners = new();

    private void ReadPiece(GroundPiece p)
    {
        _readCorners.Clear();
        switch (p.Collider)
        {
            case BoxCollider box: AddBoxTriangles(box); break;
            case MeshCollider mc: AddMeshTriangles(mc); break;
        }
        int count = _readCorners.Count / 3;
        p.Corners = _readCorners.ToArray();
        p.Normals = new Vector3[count];
        for (int t = 0; t < count; t++)
        {
            Vector3 a = p.Corners[3 * t], b = p.Corners[3 * t + 1], c = p.Corners[3 * t + 2];
            p.Normals[t] = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        }
        p.Kept = new bool[count];
        p.KeptCount = 0;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < p.Corners.Length; i++)
        {
            min = Vector3.Min(min, p.Corners[i]);
            max = Vector3.Max(max, p.Corners[i]);
        }
        p.Min = min;
        p.Max = max;
        p.Read = true;
    }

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
        AddQuad(p[2], p[6], p[7], p[3]); // +Y
        AddQuad(p[0], p[1], p[5], p[4]); // -Y
        AddQuad(p[4], p[5], p[7], p[6]); // +Z
        AddQuad(p[1], p[0], p[2], p[3]); // -Z
        AddQuad(p[5], p[1], p[3], p[7]); // +X
        AddQuad(p[0], p[4], p[6], p[2]); // -X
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
                SnapPoint(t.TransformPoint(mesh.Vertices[d])));
        }
    }

    /// <summary>Split along the diagonal through the smallest corner, so twin faces split alike.</summary>
    private void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        int min = 0;
        Span<Vector3> q = stackalloc Vector3[] { a, b, c, d };
        for (int i = 1; i < 4; i++) if (Less(q[i], q[min])) min = i;
        if (min % 2 == 0)
        {
            AddTriangle(a, b, c);
            AddTriangle(a, c, d);
        }
        else
        {
            AddTriangle(b, c, d);
            AddTriangle(b, d, a);
        }
    }

    private void AddTriangle(Vector3 a, Vector3 b, Vector3 c)
    {
        // Slivers left by snapping have no surface to stand on.
        if (Vector3.Cross(b - a, c - a).LengthSquared() < 1e-10f) return;
        _readCorners.Add(a);
        _readCorners.Add(b);
        _readCorners.Add(c);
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
