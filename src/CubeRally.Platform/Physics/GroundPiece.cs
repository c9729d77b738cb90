using System.Numerics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace CubeRally.Platform.Physics;

/// <summary>
/// One static collider's share of the welded ground: its triangles on the weld grid (read once,
/// since a piece that moves leaves the weld), which of them survive the weld, and the static body
/// that holds the survivors. The body's mesh also carries, without shapes, the surviving triangles
/// of other pieces that share an edge with them, so every seam looks welded to the engine's edge
/// filter; a new piece then rebuilds its own body and those of the pieces it touches, not all of them.
/// </summary>
internal sealed class GroundPiece
{
    public GroundPiece(Collider collider) => Collider = collider;

    public readonly Collider Collider;

    /// <summary>Whether the geometry below was read from the collider.</summary>
    public bool Read;

    /// <summary>Snapped world corners, three per triangle, wound outwards.</summary>
    public Vector3[] Corners = Array.Empty<Vector3>();

    /// <summary>Unit normal of each triangle.</summary>
    public Vector3[] Normals = Array.Empty<Vector3>();

    public int TriangleCount => Normals.Length;

    /// <summary>World bounds of the corners.</summary>
    public Vector3 Min, Max;

    /// <summary>Steps of touching pieces from a piece that came or went, in the weld being built (-1: farther).</summary>
    public int Hops = -1;

    /// <summary>Which triangles the last weld kept.</summary>
    public bool[] Kept = Array.Empty<bool>();

    public int KeptCount;

    /// <summary>Index of the first triangle in the weld being built.</summary>
    public int First;

    /// <summary>Other pieces' triangles on this one's edges when its body was built, in weld order.</summary>
    public readonly List<GroundTriangle> Neighbours = new();

    /// <summary>The body must be rebuilt in this weld.</summary>
    public bool Stale = true;

    public JBody? Body;
}

/// <summary>A triangle of a ground piece.</summary>
internal readonly record struct GroundTriangle(GroundPiece Piece, int Index);
