using System.Numerics;

namespace CubeRally.Platform.Physics;

/// <summary>
/// Faces of the welded ground that lie flat against another piece's face, back to back, are inside
/// solid ground: the touching ends of two slabs, the underside of a deck that stands on the island.
/// Left in, such a face sits exactly in the plane the car drives on, facing the wrong way, and at
/// its edge it drags a car that brushes past down through the floor. Only faces covered all over
/// are dropped; a face that also reaches past the other one is part of a wall and stays. The two
/// faces under a piece that stands flush beside another, meeting it only along an edge, go too.
/// </summary>
public sealed partial class PhysicsWorld
{
    // Planes count as one when their normals agree to about 0.2 degrees and their offsets to 1/64 unit.
    private const float NormalBuckets = 256f;
    private const float OffsetBuckets = 64f;
    private const float InsideSlack = 1e-4f;

    private readonly record struct PlaneKey(int X, int Y, int Z, int D)
    {
        public PlaneKey Opposite => new(-X, -Y, -Z, -D);
    }

    private readonly Dictionary<PlaneKey, List<int>> _byPlane = new();
    private readonly Dictionary<(long, long), List<int>> _byEdge = new();
    private readonly Stack<List<int>> _idLists = new();
    private readonly List<int> _drop = new();

    /// <summary>Sets <paramref name="keep"/>[t] for every triangle of the weld that is not buried.</summary>
    private void MarkBuriedFaces(bool[] keep)
    {
        int count = _gOwner.Count;
        Recycle(_byPlane);
        for (int t = 0; t < count; t++)
        {
            keep[t] = true;
            var key = PlaneOf(t);
            if (!_byPlane.TryGetValue(key, out var list)) _byPlane[key] = list = RentIds();
            list.Add(t);
        }
        Span<Vector3> probes = stackalloc Vector3[7];
        for (int t = 0; t < count; t++)
        {
            if (!_byPlane.TryGetValue(PlaneOf(t).Opposite, out var facing)) continue;
            Corners(t, out var a, out var b, out var c);
            probes[0] = a; probes[1] = b; probes[2] = c;
            probes[3] = (a + b) * 0.5f; probes[4] = (b + c) * 0.5f; probes[5] = (c + a) * 0.5f;
            probes[6] = (a + b + c) / 3f;
            bool covered = true;
            for (int p = 0; p < probes.Length && covered; p++) covered = CoveredByAnother(probes[p], t, facing);
            if (covered) keep[t] = false;
        }
    }

    private List<int> RentIds() => _idLists.Count > 0 ? _idLists.Pop() : new List<int>(2);

    private void Recycle<TKey>(Dictionary<TKey, List<int>> map) where TKey : notnull
    {
        foreach (var list in map.Values)
        {
            list.Clear();
            _idLists.Push(list);
        }
        map.Clear();
    }

    /// <summary>
    /// Where a piece stands just beside another, its underside flush with the other's top and
    /// meeting it only along an edge (a wall beside the road, nothing under it), four faces share
    /// that edge: the road's top and the wall's face bound the space a car drives in; the wall's
    /// underside and the road's side face bound the space under the wall. The last two lie in the
    /// planes of the first two, facing the other way, so a car pressed a hair into the wall touches
    /// them as well and is pushed down through the road or into the wall. Nothing on the road can
    /// reach the space under the wall, so both of its faces go, whole, as buried faces do.
    /// </summary>
    /// <remarks>Leaves every edge of a triangle not buried, with the triangles on it, in <see cref="_byEdge"/>.</remarks>
    private void DropFlushUndersides(bool[] keep)
    {
        var byEdge = _byEdge;
        Recycle(byEdge);
        for (int t = 0; t < _gOwner.Count; t++)
        {
            if (!keep[t]) continue;
            for (int e = 0; e < 3; e++)
            {
                var key = EdgeKey(t, e);
                if (!byEdge.TryGetValue(key, out var list)) byEdge[key] = list = RentIds();
                list.Add(t);
            }
        }
        var drop = _drop;
        drop.Clear();
        for (int t = 0; t < _gOwner.Count; t++)
        {
            if (!keep[t]) continue;
            var n = Normal(t);
            if (n.Y > -FacesDown) continue;
            for (int e = 0; e < 3; e++)
            {
                var sharing = byEdge[EdgeKey(t, e)];
                int top = OppositeOnEdge(t, n, sharing, _gOwner[t]);
                if (top < 0) continue;
                AddFace(t, byEdge, drop);
                // The standing piece's side on this edge, and the face of the other piece that
                // lies flat against its plane from below: the other wall of the space under it.
                for (int i = 0; i < sharing.Count; i++)
                {
                    int side = sharing[i];
                    if (_gOwner[side] != _gOwner[t] || side == t) continue;
                    int under = OppositeOnEdge(side, Normal(side), sharing, _gOwner[t]);
                    if (under >= 0 && _gOwner[under] == _gOwner[top]) AddFace(under, byEdge, drop);
                }
                break;
            }
        }
        for (int i = 0; i < drop.Count; i++) keep[drop[i]] = false;
    }

    /// <summary>The triangle and its partner in the same quad (same piece and plane, across an edge): only one of them reaches the shared edge.</summary>
    private void AddFace(int t, Dictionary<(long, long), List<int>> byEdge, List<int> drop)
    {
        drop.Add(t);
        var plane = PlaneOf(t);
        for (int e = 0; e < 3; e++)
        {
            var sharing = byEdge[EdgeKey(t, e)];
            for (int i = 0; i < sharing.Count; i++)
            {
                int u = sharing[i];
                if (u != t && _gOwner[u] == _gOwner[t] && PlaneOf(u) == plane) drop.Add(u);
            }
        }
    }

    /// <summary>A triangle on the same edge, of another piece than <paramref name="owner"/>, facing opposite to <paramref name="n"/>; -1 if none.</summary>
    private int OppositeOnEdge(int t, Vector3 n, List<int> sharing, Collider owner)
    {
        for (int i = 0; i < sharing.Count; i++)
        {
            int u = sharing[i];
            if (u != t && _gOwner[u] != owner && Vector3.Dot(Normal(u), n) < -OppositeFaces) return u;
        }
        return -1;
    }

    // An underside faces down within about 45 degrees; faces count as back to back within about 2.5 degrees.
    private const float FacesDown = 0.7f;
    private const float OppositeFaces = 0.999f;

    private (long, long) EdgeKey(int t, int edge)
    {
        long a = TriangleKey.Pack(_gv[3 * t + edge]);
        long b = TriangleKey.Pack(_gv[3 * t + (edge + 1) % 3]);
        return a < b ? (a, b) : (b, a);
    }

    private PlaneKey PlaneOf(int t)
    {
        var n = _gn[t];
        var a = _gv[3 * t];
        return new PlaneKey((int)MathF.Round(n.X * NormalBuckets), (int)MathF.Round(n.Y * NormalBuckets),
            (int)MathF.Round(n.Z * NormalBuckets), (int)MathF.Round(Vector3.Dot(n, a) * OffsetBuckets));
    }

    private Vector3 Normal(int t) => _gn[t];

    private bool CoveredByAnother(Vector3 point, int self, List<int> facing)
    {
        var owner = _gOwner[self];
        for (int i = 0; i < facing.Count; i++)
        {
            int u = facing[i];
            if (_gOwner[u] == owner) continue;
            Corners(u, out var a, out var b, out var c);
            if (Inside(point, a, b, c)) return true;
        }
        return false;
    }

    private void Corners(int t, out Vector3 a, out Vector3 b, out Vector3 c)
    {
        a = _gv[3 * t];
        b = _gv[3 * t + 1];
        c = _gv[3 * t + 2];
    }

    /// <summary>Whether <paramref name="p"/>, taken as lying in the triangle's plane, is on the triangle (edges included).</summary>
    private static bool Inside(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        Vector3 e0 = b - a, e1 = c - a, q = p - a;
        float d00 = Vector3.Dot(e0, e0), d01 = Vector3.Dot(e0, e1), d11 = Vector3.Dot(e1, e1);
        float d20 = Vector3.Dot(q, e0), d21 = Vector3.Dot(q, e1);
        float denom = d00 * d11 - d01 * d01;
        if (denom <= 0f) return false;
        float v = (d11 * d20 - d01 * d21) / denom;
        float w = (d00 * d21 - d01 * d20) / denom;
        return v >= -InsideSlack && w >= -InsideSlack && v + w <= 1f + InsideSlack;
    }
}
