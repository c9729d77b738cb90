using System.Numerics;

namespace CubeRally.Tracks;

/// <summary>
/// Builds a piece's triangles from its centre line: a road with kerb bands, a low wall on each side and a deck
/// beneath, swept along the line. Every piece has the same cross-section at its ends and its ends lie exactly on
/// grid nodes, so neighbouring pieces share their end vertices and the car rides over the seam without a bump.
/// </summary>
public static class PieceGeometry
{
    // Cross-section, in multiples of 1/16 so world vertices land exactly on the 1/1024 snapping grid.
    public const float HalfWidth = 2.5f;      // kerb edge to kerb edge is the 5-unit road
    public const float KerbWidth = 0.5f;
    public const float WallHeight = 0.625f;
    public const float WallThickness = 0.375f;
    public const float DeckDepth = 0.3125f;
    public const float PillarHalf = 0.3125f;

    /// <summary>The cross-section, clockwise as seen looking forward, so every face's outward side is to the left of its run.</summary>
    private static readonly (float Side, float Height, SurfacePart Part)[] Profile =
    {
        (-HalfWidth - WallThickness, -DeckDepth, SurfacePart.Wall),
        (-HalfWidth - WallThickness, WallHeight, SurfacePart.Wall),
        (-HalfWidth, WallHeight, SurfacePart.Wall),
        (-HalfWidth, 0f, SurfacePart.Kerb),
        (-HalfWidth + KerbWidth, 0f, SurfacePart.Road),
        (HalfWidth - KerbWidth, 0f, SurfacePart.Kerb),
        (HalfWidth, 0f, SurfacePart.Wall),
        (HalfWidth, WallHeight, SurfacePart.Wall),
        (HalfWidth + WallThickness, WallHeight, SurfacePart.Wall),
        (HalfWidth + WallThickness, -DeckDepth, SurfacePart.Deck),
        // closes back to the first point along the underside
    };

    /// <summary>Number of sections a piece is cut into along its line: fine on curves and humps, coarser on straights.</summary>
    public static int Sections(PieceKind kind)
    {
        float step = kind.Form == PieceForm.Straight && !kind.Crest ? 2f : 1f;
        return Math.Max(2, (int)MathF.Ceiling(kind.PlanLength / step));
    }

    /// <summary>Offsets of the cross-section's corners at one point of the line, in the piece's frame.</summary>
    public static Vector3 At(PathPoint point, float side, float height)
    {
        float yaw = point.Yaw * MathF.PI / 180f;
        return point.Position + new Vector3(MathF.Cos(yaw) * side, height, -MathF.Sin(yaw) * side);
    }

    public static PieceSurface Build(PieceDesign design)
    {
        var kind = design.Kind;
        var tris = new List<SurfaceTriangle>();
        int sections = Sections(kind);
        var previous = kind.Sample(0f);
        for (int s = 1; s <= sections; s++)
        {
            var point = kind.Sample(s / (float)sections);
            bool stripe = ((s - 1) & 1) == 0 == design.Stripes;
            for (int k = 0; k < Profile.Length; k++)
            {
                var (u0, h0, part) = Profile[k];
                var (u1, h1, _) = Profile[(k + 1) % Profile.Length];
                if (part == SurfacePart.Kerb && stripe) part = SurfacePart.KerbStripe;
                AddStrip(tris, previous, point, u0, h0, u1, h1, part);
            }
            previous = point;
        }
        float below = design.Style == PieceStyle.Raised || kind.Climb != 0 ? design.EntryHeight : 0f;
        if (below > 0f || kind.Climb != 0)
            AddPillars(tris, kind, below);
        return new PieceSurface(tris);
    }

    /// <summary>The chequered start line, laid just above the road at a start marker (seen, not driven on).</summary>
    public static PieceSurface StartLine()
    {
        const int across = 10, rows = 2;
        const float lift = 1f / 32f, square = 2f * (HalfWidth) / across;
        var tris = new List<SurfaceTriangle>();
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < across; c++)
            {
                var part = ((r + c) & 1) == 0 ? SurfacePart.StartLine : SurfacePart.Road;
                float x0 = -HalfWidth + c * square, z0 = r * square;
                AddQuadUp(tris, x0, x0 + square, z0, z0 + square, lift, part);
            }
        return new PieceSurface(tris);
    }

    private static void AddStrip(List<SurfaceTriangle> tris, PathPoint from, PathPoint to, float u0, float h0, float u1, float h1, SurfacePart part)
    {
        Vector3 a = At(from, u0, h0), b = At(from, u1, h1), c = At(to, u1, h1), d = At(to, u0, h0);
        tris.Add(new SurfaceTriangle(a, d, b, part));
        tris.Add(new SurfaceTriangle(b, d, c, part));
    }

    private static void AddQuadUp(List<SurfaceTriangle> tris, float x0, float x1, float z0, float z1, float y, SurfacePart part)
    {
        Vector3 a = new(x0, y, z0), b = new(x1, y, z0), c = new(x1, y, z1), d = new(x0, y, z1);
        tris.Add(new SurfaceTriangle(a, d, b, part));
        tris.Add(new SurfaceTriangle(b, d, c, part));
    }

    /// <summary>
    /// Pillars under the wall line at the middle of each cell's run: there they stand clear of any road that crosses
    /// underneath, since crossings happen at grid nodes.
    /// </summary>
    private static void AddPillars(List<SurfaceTriangle> tris, PieceKind kind, float entryHeight)
    {
        int count = kind.Form == PieceForm.Straight ? kind.Length : 1;
        for (int i = 0; i < count; i++)
        {
            var point = kind.Sample((i + 0.5f) / count);
            float top = point.Position.Y - DeckDepth, bottom = -entryHeight;
            if (top - bottom < 0.25f) continue;
            foreach (float side in stackalloc[] { -HalfWidth - WallThickness / 2f, HalfWidth + WallThickness / 2f })
                AddBox(tris, At(point, side, 0f) with { Y = 0f }, PillarHalf, bottom, top, point.Yaw);
        }
    }

    private static void AddBox(List<SurfaceTriangle> tris, Vector3 centre, float half, float bottom, float top, float yawDegrees)
    {
        float yaw = yawDegrees * MathF.PI / 180f;
        var right = new Vector3(MathF.Cos(yaw), 0f, -MathF.Sin(yaw)) * half;
        var forward = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw)) * half;
        // Back-left, front-left, front-right, back-right: each side face then winds outward.
        Vector3[] ring = { centre - right - forward, centre - right + forward, centre + right + forward, centre + right - forward };
        for (int k = 0; k < 4; k++)
        {
            Vector3 p = ring[k], q = ring[(k + 1) % 4];
            Vector3 pb = p with { Y = bottom }, qb = q with { Y = bottom }, pt = p with { Y = top }, qt = q with { Y = top };
            tris.Add(new SurfaceTriangle(pb, qb, pt, SurfacePart.Support));
            tris.Add(new SurfaceTriangle(qb, qt, pt, SurfacePart.Support));
        }
    }
}
