using System.Numerics;

namespace CubeRally.Tracks;

/// <summary>What a triangle of a piece is, so the engine can colour it and choose what the car collides with.</summary>
public enum SurfacePart : byte
{
    Road,
    /// <summary>The coloured bands at the road's edges, driven on like the road.</summary>
    Kerb,
    /// <summary>The second colour of the kerbs' stripes.</summary>
    KerbStripe,
    /// <summary>The low walls along both edges: they keep the car on and show the track's line from above.</summary>
    Wall,
    /// <summary>Underside and cut faces of the deck.</summary>
    Deck,
    /// <summary>Pillars under raised road.</summary>
    Support,
    /// <summary>The chequered line laid over the road at the start.</summary>
    StartLine,
}

/// <summary>One triangle in a piece's frame; (B - A) x (C - A) points out of the solid.</summary>
public readonly record struct SurfaceTriangle(Vector3 A, Vector3 B, Vector3 C, SurfacePart Part)
{
    public Vector3 Normal => Vector3.Normalize(Vector3.Cross(B - A, C - A));
}

/// <summary>The triangles of one piece, in its own frame (root at the entry, forward +Z, up +Y).</summary>
public sealed class PieceSurface
{
    /// <summary>Grid step that every vertex is snapped to, so the shared edges of joining pieces weld exactly.</summary>
    public const float Snap = 1f / 1024f;

    public PieceSurface(IReadOnlyList<SurfaceTriangle> triangles) => Triangles = triangles;

    public IReadOnlyList<SurfaceTriangle> Triangles { get; }

    /// <summary>Parts the car drives on or hits; the rest is only seen.</summary>
    public static bool IsSolid(SurfacePart part) =>
        part is SurfacePart.Road or SurfacePart.Kerb or SurfacePart.KerbStripe or SurfacePart.Wall;

    public static Vector3 SnapToGrid(Vector3 v) => new(
        MathF.Round(v.X / Snap) * Snap, MathF.Round(v.Y / Snap) * Snap, MathF.Round(v.Z / Snap) * Snap);
}
