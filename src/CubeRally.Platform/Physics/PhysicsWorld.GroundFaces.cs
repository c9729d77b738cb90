using System.Numerics;

namespace CubeRally.Platform.Physics;

/// <summary>
/// Faces of the welded ground that lie flat against another piece's face, back to back, are inside
/// solid ground: the touching ends of two slabs, the underside of a deck that stands on the island.
/// Left in, such a face sits exactly in the plane the car drives on, facing the wrong way, and at
/// its edge it drags a car that brushes past down through the floor. Only faces covered all over
/// are dropped; a face that also reaches past the other one is part of a wall and stays.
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

    /// <summary>Sets <paramref name="keep"/>[t] for every triangle of the weld that is not buried.</summary>
    private void MarkBuriedFaces(bool[] keep)
    {
        int count = _gOwner.Count;
        var planes = new PlaneKey[count];
        var byPlane = new Dictionary<PlaneKey, List<int>>();
        for (int t = 0; t < count; t++)
        {
            keep[t] = true;
            Corners(t, out var a, out var b, out var c);
            var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            var key = new PlaneKey((int)MathF.Round(n.X * NormalBuckets), (int)MathF.Round(n.Y * NormalBuckets),
                (int)MathF.Round(n.Z * NormalBuckets), (int)MathF.Round(Vector3.Dot(n, a) * OffsetBuckets));
            planes[t] = key;
            if (!byPlane.TryGetValue(key, out var list)) byPlane[key] = list = new List<int>();
            list.Add(t);
        }
        Span<Vector3> probes = stackalloc Vector3[7];
        for (int t = 0; t < count; t++)
        {
            if (!byPlane.TryGetValue(planes[t].Opposite, out var facing)) continue;
            Corners(t, out var a, out var b, out var c);
            probes[0] = a; probes[1] = b; probes[2] = c;
            probes[3] = (a + b) * 0.5f; probes[4] = (b + c) * 0.5f; probes[5] = (c + a) * 0.5f;
            probes[6] = (a + b + c) / 3f;
            bool covered = true;
            for (int p = 0; p < probes.Length && covered; p++) covered = CoveredByAnother(probes[p], t, facing);
            if (covered) keep[t] = false;
        }
    }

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
        a = _gv[_gi[3 * t]];
        b = _gv[_gi[3 * t + 1]];
        c = _gv[_gi[3 * t + 2]];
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
