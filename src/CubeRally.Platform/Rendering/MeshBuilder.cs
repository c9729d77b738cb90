/*
 * Collects triangles in growing lists and copies them into a Mesh. The shape methods break their
 * forms into Quad and Triangle calls, so Triangle is where points get the builder's Matrix, a face
 * normal and a colour; Append bypasses it and writes the lists directly. Positions, normals and
 * colours grow together, one entry each per vertex, and the indices point into them. Set Matrix
 * before adding the shapes it should move.
 */
using System.Numerics;

namespace CubeRally.Platform.Rendering;

/// <summary>
/// Builds flat-shaded low-poly meshes from boxes, quads, prisms and cylinders.
/// Each face gets its own vertices so edges stay crisp under the light.
/// Triangles wind so that (v1 - v0) x (v2 - v0) points out of the face.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _v = new();
    private readonly List<Vector3> _n = new();
    private readonly List<Color> _c = new();
    private readonly List<int> _i = new();

    public int VertexCount => _v.Count;
    public int TriangleCount => _i.Count / 3;

    /// <summary>Applied to every point added after it is set.</summary>
    public Matrix4x4 Matrix { get; set; } = Matrix4x4.Identity;

    public MeshBuilder Triangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        // The points are moved before the cross product is taken, so the normal fits the final
        // face even under uneven scaling.
        a = Vector3.Transform(a, Matrix);
        b = Vector3.Transform(b, Matrix);
        c = Vector3.Transform(c, Matrix);
        var n = Vector3.Cross(b - a, c - a);
        // A triangle without area has a zero cross product, and normalizing that would give NaN;
        // it gets straight up instead.
        n = n.LengthSquared() > 0f ? Vector3.Normalize(n) : Vector3.UnitY;
        // Read before the vertices are added, so it is the index of a: after 6 vertices, the
        // triangle is 6, 7, 8.
        int start = _v.Count;
        _v.Add(a); _v.Add(b); _v.Add(c);
        _n.Add(n); _n.Add(n); _n.Add(n);
        _c.Add(color); _c.Add(color); _c.Add(color);
        _i.Add(start); _i.Add(start + 1); _i.Add(start + 2);
        return this;
    }

    /// <summary>A quad a-b-c-d, wound so its front faces where (b - a) x (c - a) points.</summary>
    public MeshBuilder Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        // The halves share the diagonal a-c but no vertices: a quad takes 6 vertices, and a bent
        // one gets two normals.
        Triangle(a, b, c, color);
        Triangle(a, c, d, color);
        return this;
    }

    /// <summary>An axis-aligned box (in the builder's frame) centred at <paramref name="center"/>.</summary>
    public MeshBuilder Box(Vector3 center, Vector3 size, Color color) => Box(center, size, color, color);

    /// <summary>A box whose top face has its own colour.</summary>
    public MeshBuilder Box(Vector3 center, Vector3 size, Color sides, Color top)
    {
        Vector3 h = size * 0.5f;
        Vector3 p(float x, float y, float z) => center + new Vector3(x * h.X, y * h.Y, z * h.Z);
        // Corner order decides which way a face looks: here b - a is +Z and c - a is +X+Z, whose
        // cross product points up. Swapping b and d would turn the face inward.
        Quad(p(-1, 1, -1), p(-1, 1, 1), p(1, 1, 1), p(1, 1, -1), top);      // +Y
        Quad(p(-1, -1, -1), p(1, -1, -1), p(1, -1, 1), p(-1, -1, 1), sides); // -Y
        Quad(p(-1, -1, 1), p(1, -1, 1), p(1, 1, 1), p(-1, 1, 1), sides);     // +Z
        Quad(p(1, -1, -1), p(-1, -1, -1), p(-1, 1, -1), p(1, 1, -1), sides); // -Z
        Quad(p(1, -1, 1), p(1, -1, -1), p(1, 1, -1), p(1, 1, 1), sides);     // +X
        Quad(p(-1, -1, -1), p(-1, -1, 1), p(-1, 1, 1), p(-1, 1, -1), sides); // -X
        return this;
    }

    /// <summary>A box whose top is narrower than its base (car cabins, roofs).</summary>
    public MeshBuilder Frustum(Vector3 center, Vector3 bottomSize, Vector2 topSize, float height, Color color)
    {
        // The height argument alone sets the vertical extent, half of it on each side of the
        // centre; bottomSize.Y is not read, and topSize.Y is the depth along Z.
        float y0 = center.Y - height * 0.5f, y1 = center.Y + height * 0.5f;
        float bx = bottomSize.X * 0.5f, bz = bottomSize.Z * 0.5f, tx = topSize.X * 0.5f, tz = topSize.Y * 0.5f;
        var b0 = new Vector3(center.X - bx, y0, center.Z - bz);
        var b1 = new Vector3(center.X + bx, y0, center.Z - bz);
        var b2 = new Vector3(center.X + bx, y0, center.Z + bz);
        var b3 = new Vector3(center.X - bx, y0, center.Z + bz);
        var t0 = new Vector3(center.X - tx, y1, center.Z - tz);
        var t1 = new Vector3(center.X + tx, y1, center.Z - tz);
        var t2 = new Vector3(center.X + tx, y1, center.Z + tz);
        var t3 = new Vector3(center.X - tx, y1, center.Z + tz);
        Quad(t0, t3, t2, t1, color);
        Quad(b0, b1, b2, b3, color);
        Quad(b3, b2, t2, t3, color);
        Quad(b1, b0, t0, t1, color);
        Quad(b2, b1, t1, t2, color);
        Quad(b0, b3, t3, t0, color);
        return this;
    }

    /// <summary>A cylinder along the builder's X axis (wheels), <paramref name="sides"/> facets.</summary>
    public MeshBuilder CylinderX(Vector3 center, float radius, float width, int sides, Color rim, Color cap)
    {
        float hx = width * 0.5f;
        for (int s = 0; s < sides; s++)
        {
            // With 8 sides the first facet spans 0 to 45 degrees, and the last ends at a full
            // turn, closing the ring.
            float a0 = s * MathF.Tau / sides, a1 = (s + 1) * MathF.Tau / sides;
            var p0 = new Vector3(0, MathF.Cos(a0) * radius, MathF.Sin(a0) * radius);
            var p1 = new Vector3(0, MathF.Cos(a1) * radius, MathF.Sin(a1) * radius);
            var l0 = center + p0 + new Vector3(-hx, 0, 0);
            var l1 = center + p1 + new Vector3(-hx, 0, 0);
            var r0 = center + p0 + new Vector3(hx, 0, 0);
            var r1 = center + p1 + new Vector3(hx, 0, 0);
            Quad(l0, l1, r1, r0, rim);
            Triangle(center + new Vector3(hx, 0, 0), r0, r1, cap);
            Triangle(center + new Vector3(-hx, 0, 0), l1, l0, cap);
        }
        return this;
    }

    /// <summary>A vertical cylinder (posts, trunks, towers).</summary>
    public MeshBuilder CylinderY(Vector3 baseCenter, float radius, float height, int sides, Color side, Color top)
    {
        // The shape stands on baseCenter rather than being centred on it. Each facet adds a side
        // quad and a top wedge, 3 triangles, and the underside stays open.
        for (int s = 0; s < sides; s++)
        {
            float a0 = s * MathF.Tau / sides, a1 = (s + 1) * MathF.Tau / sides;
            var d0 = new Vector3(MathF.Sin(a0) * radius, 0, MathF.Cos(a0) * radius);
            var d1 = new Vector3(MathF.Sin(a1) * radius, 0, MathF.Cos(a1) * radius);
            var up = new Vector3(0, height, 0);
            Quad(baseCenter + d0, baseCenter + d0 + up, baseCenter + d1 + up, baseCenter + d1, side);
            Triangle(baseCenter + up, baseCenter + d1 + up, baseCenter + d0 + up, top);
        }
        return this;
    }

    /// <summary>A cone standing on the XZ plane (trees, markers).</summary>
    public MeshBuilder Cone(Vector3 baseCenter, float radius, float height, int sides, Color color)
    {
        var tip = baseCenter + new Vector3(0, height, 0);
        for (int s = 0; s < sides; s++)
        {
            // Each facet adds a slope and a base wedge, so 6 sides make 12 triangles and 36
            // vertices.
            float a0 = s * MathF.Tau / sides, a1 = (s + 1) * MathF.Tau / sides;
            var d0 = baseCenter + new Vector3(MathF.Sin(a0) * radius, 0, MathF.Cos(a0) * radius);
            var d1 = baseCenter + new Vector3(MathF.Sin(a1) * radius, 0, MathF.Cos(a1) * radius);
            Triangle(d0, tip, d1, color);
            Triangle(baseCenter, d0, d1, color);
        }
        return this;
    }

    /// <summary>
    /// Places the mesh by the given transform alone, without Matrix, and drops its texture
    /// coordinates. Missing normals become up and missing colours white, which keeps the lists
    /// equally long.
    /// </summary>
    public MeshBuilder Append(Mesh mesh, Matrix4x4 transform)
    {
        int start = _v.Count;
        for (int k = 0; k < mesh.Vertices.Length; k++)
        {
            _v.Add(Vector3.Transform(mesh.Vertices[k], transform));
            _n.Add(Vector3.Normalize(Vector3.TransformNormal(k < mesh.Normals.Length ? mesh.Normals[k] : Vector3.UnitY, transform)));
            _c.Add(k < mesh.Colors.Length ? mesh.Colors[k] : Color.White);
        }
        // Indices shift by the vertices already present: after 24, index 5 becomes 29. IndexCount
        // is the limit because a dynamic mesh's array may have unused room.
        for (int k = 0; k < mesh.IndexCount; k++) _i.Add(start + mesh.Indices[k]);
        return this;
    }

    public Mesh Build(string name)
    {
        var m = new Mesh(name)
        {
            Vertices = _v.ToArray(),
            Normals = _n.ToArray(),
            Colors = _c.ToArray(),
            Indices = _i.ToArray(),
        };
        // Mesh does not derive this from Indices; left at 0, its TriangleCount would be 0 and
        // Append would copy no triangles.
        m.IndexCount = m.Indices.Length;
        return m;
    }

    /// <summary>
    /// Meshes already built keep their own arrays. Matrix is reset too, so the next shapes start
    /// unmoved.
    /// </summary>
    public void Clear()
    {
        _v.Clear(); _n.Clear(); _c.Clear(); _i.Clear();
        Matrix = Matrix4x4.Identity;
    }
}
