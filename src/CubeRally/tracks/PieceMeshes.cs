using System.Numerics;
using CubeRally.Content;
using CubeRally.Platform.Rendering;

namespace CubeRally.Tracks;

/// <summary>
/// Builds a piece's meshes from its centre line: a road with striped kerbs, a low wall on each side and a deck
/// beneath, swept along the line. Every piece has the same cross-section at its ends and its ends lie exactly on
/// grid nodes, so neighbouring pieces share their end vertices and the car rides over the seam without a bump.
/// The visual mesh is coloured per vertex; the collider mesh holds only what the car drives on or hits.
/// </summary>
public static class PieceMeshes
{
    // Cross-section, in multiples of 1/16 so piece vertices land exactly on the 1/1024 snapping grid.
    public const float HalfWidth = 2.5f;      // kerb edge to kerb edge is the 5-unit road
    public const float KerbWidth = 0.5f;
    public const float WallHeight = 0.625f;
    public const float WallThickness = 0.375f;
    public const float DeckDepth = 0.3125f;
    public const float PillarHalf = 0.3125f;

    /// <summary>Grid step every vertex is snapped to, so the shared edges of joining pieces weld exactly.</summary>
    public const float Snap = 1f / 1024f;

    public static readonly Color Road = Palette.Asphalt;
    public static readonly Color KerbRed = Palette.Red;
    public static readonly Color KerbWhite = Palette.White;
    public static readonly Color GroundWall = Palette.Cream;
    public static readonly Color RaisedWall = Palette.Orange;
    public static readonly Color Deck = new(0.32f, 0.30f, 0.30f);
    public static readonly Color Support = new(0.62f, 0.62f, 0.60f);
    public static readonly Color Chequer = new(0.08f, 0.08f, 0.09f);

    private enum Part : byte { Road, Kerb, Wall, Deck }

    /// <summary>The cross-section, wound so every face's outward side is to the left of its run (seen looking forward).</summary>
    private static readonly (float Side, float Height, Part Part)[] Profile =
    {
        (-HalfWidth - WallThickness, -DeckDepth, Part.Wall),
        (-HalfWidth - WallThickness, WallHeight, Part.Wall),
        (-HalfWidth, WallHeight, Part.Wall),
        (-HalfWidth, 0f, Part.Kerb),
        (-HalfWidth + KerbWidth, 0f, Part.Road),
        (HalfWidth - KerbWidth, 0f, Part.Kerb),
        (HalfWidth, 0f, Part.Wall),
        (HalfWidth, WallHeight, Part.Wall),
        (HalfWidth + WallThickness, WallHeight, Part.Wall),
        (HalfWidth + WallThickness, -DeckDepth, Part.Deck),
        // closes back to the first point along the underside
    };

    private static readonly Dictionary<int, (Mesh Visual, Mesh Collider, Mesh Walls)> Cache = new();

    /// <summary>The meshes of piece <paramref name="number"/>, built once and shared by every copy.</summary>
    public static (Mesh Visual, Mesh Collider, Mesh Walls) For(int number)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(number, out var meshes))
                Cache[number] = meshes = Build(PieceCatalogue.Designs[number]);
            return meshes;
        }
    }

    /// <summary>Number of sections a piece is cut into along its line: fine on curves and humps, coarser on straights.</summary>
    public static int Sections(PieceKind kind)
    {
        float step = kind.Form == PieceForm.Straight && !kind.Crest && kind.Climb == 0 ? 2f : 1f;
        return Math.Max(2, (int)MathF.Ceiling(kind.PlanLength / step));
    }

    /// <summary>A corner of the cross-section at one point of the line, in the piece's frame.</summary>
    public static Vector3 At(PathPoint point, float side, float height)
    {
        float yaw = point.Yaw * MathF.PI / 180f;
        return SnapToGrid(point.Position + new Vector3(MathF.Cos(yaw) * side, height, -MathF.Sin(yaw) * side));
    }

    public static Vector3 SnapToGrid(Vector3 v) => new(
        MathF.Round(v.X / Snap) * Snap, MathF.Round(v.Y / Snap) * Snap, MathF.Round(v.Z / Snap) * Snap);

    public static (Mesh Visual, Mesh Collider, Mesh Walls) Build(PieceDesign design)
    {
        var kind = design.Kind;
        var visual = new MeshBuilder();
        Color wall = design.Raised ? RaisedWall : GroundWall;
        int sections = Sections(kind);
        var previous = kind.Sample(0f);
        for (int s = 1; s <= sections; s++)
        {
            var point = kind.Sample(s / (float)sections);
            bool red = ((s - 1) & 1) == 0 != design.Stripes;
            for (int k = 0; k < Profile.Length; k++)
            {
                var (u0, h0, part) = Profile[k];
                var (u1, h1, _) = Profile[(k + 1) % Profile.Length];
                Vector3 a = At(previous, u0, h0), b = At(previous, u1, h1), c = At(point, u1, h1), d = At(point, u0, h0);
                Color colour = part switch
                {
                    Part.Road => Road,
                    Part.Kerb => red ? KerbRed : KerbWhite,
                    Part.Wall => wall,
                    _ => Deck,
                };
                visual.Triangle(a, d, b, colour);
                visual.Triangle(b, d, c, colour);
            }
            previous = point;
        }
        if (design.Raised) AddPillars(visual, kind, design.EntryLevel * TrackGrid.Level);
        return (visual.Build($"Piece {design.Number:D2}"),
            ColliderMesh($"Piece {design.Number:D2} ground", Solid(kind, RoadProfile)),
            ColliderMesh($"Piece {design.Number:D2} walls", Solid(kind, WallProfile)));
    }

    /// <summary>
    /// What the car drives on and hits, from one of the profiles below: the road as one strip from wall to wall
    /// (kerbs lie flat in it), or each wall's inner face and top. Flat straights need no cuts along their length;
    /// curves and slopes are cut every <see cref="ColliderStep"/> units. The welded ground is rebuilt as pieces
    /// arrive, so fewer triangles here make every frame of a stage's build cheaper.
    /// </summary>
    private static List<Vector3> Solid(PieceKind kind, (float Side, float Height)[][] profile)
    {
        var solid = new List<Vector3>();
        bool flatStraight = kind.Form == PieceForm.Straight && !kind.Crest && kind.Climb == 0;
        int sections = flatStraight ? 1 : Math.Max(2, (int)MathF.Ceiling(kind.PlanLength / ColliderStep));
        var previous = kind.Sample(0f);
        for (int s = 1; s <= sections; s++)
        {
            var point = kind.Sample(s / (float)sections);
            foreach (var strip in profile)
            {
                for (int k = 0; k + 1 < strip.Length; k++)
                {
                    var (u0, h0) = strip[k];
                    var (u1, h1) = strip[k + 1];
                    Vector3 a = At(previous, u0, h0), b = At(previous, u1, h1), c = At(point, u1, h1), d = At(point, u0, h0);
                    solid.Add(a); solid.Add(d); solid.Add(b);
                    solid.Add(b); solid.Add(d); solid.Add(c);
                }
            }
            previous = point;
        }
        return solid;
    }

    /// <summary>Length of a collider section on curves and slopes, in world units.</summary>
    public const float ColliderStep = 2f;

    /// <summary>
    /// Height of the walls the car meets, above the road: twice the wall drawn. A car's low nose met the drawn
    /// wall's top edge and rode up onto it; a face taller than any car only ever pushes sideways.
    /// </summary>
    public const float WallColliderHeight = 2f * WallHeight;

    /// <summary>The road's strip across, wound like <see cref="Profile"/>.</summary>
    private static readonly (float Side, float Height)[][] RoadProfile =
    {
        new[] { (-HalfWidth, 0f), (HalfWidth, 0f) },
    };

    /// <summary>Each wall's top and inner face, wound like <see cref="Profile"/>: left top, down its face; up the right face, its top.</summary>
    private static readonly (float Side, float Height)[][] WallProfile =
    {
        new[] { (-HalfWidth - WallThickness, WallColliderHeight), (-HalfWidth, WallColliderHeight), (-HalfWidth, 0f) },
        new[] { (HalfWidth, 0f), (HalfWidth, WallColliderHeight), (HalfWidth + WallThickness, WallColliderHeight) },
    };

    private static Mesh ColliderMesh(string name, List<Vector3> vertices)
    {
        var indices = new int[vertices.Count];
        for (int i = 0; i < indices.Length; i++) indices[i] = i;
        return new Mesh(name) { Vertices = vertices.ToArray(), Indices = indices, IndexCount = indices.Length };
    }

    private static Mesh? _startLine;

    /// <summary>
    /// The chequered start and finish line across the road and a gantry over it, in the frame of the start marker,
    /// laid just above the road (seen, not driven on). It belongs to the start, not to a piece: piece numbers recur
    /// all along a track, and some tracks begin with a turn.
    /// </summary>
    public static Mesh StartLine
    {
        get
        {
            lock (Cache)
            {
                if (_startLine is null)
                {
                    var visual = new MeshBuilder();
                    AddStartLine(visual);
                    _startLine = visual.Build("Start line");
                }
                return _startLine;
            }
        }
    }

    private static void AddStartLine(MeshBuilder visual)
    {
        const int across = 10, rows = 2;
        const float lift = 1f / 32f, square = 2f * HalfWidth / across, z0 = 2f;
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < across; c++)
            {
                float x0 = -HalfWidth + c * square, zr = z0 + r * square;
                Color colour = ((r + c) & 1) == 0 ? Chequer : KerbWhite;
                visual.Quad(new Vector3(x0, lift, zr), new Vector3(x0, lift, zr + square),
                    new Vector3(x0 + square, lift, zr + square), new Vector3(x0 + square, lift, zr), colour);
            }
        const float post = 0.25f, height = 4.5f, side = HalfWidth + WallThickness + post;
        float mid = z0 + square;
        visual.Box(new Vector3(-side, height / 2f, mid), new Vector3(2f * post, height, 2f * post), KerbWhite);
        visual.Box(new Vector3(side, height / 2f, mid), new Vector3(2f * post, height, 2f * post), KerbWhite);
        for (int c = 0; c < 8; c++)
        {
            float w = 2f * side / 8f, x = -side + (c + 0.5f) * w;
            visual.Box(new Vector3(x, height, mid), new Vector3(w, 0.6f, 0.3f), (c & 1) == 0 ? Chequer : KerbWhite);
        }
    }

    /// <summary>
    /// Pillars under the walls at the middle of each cell's run: there they stand clear of any road that crosses
    /// underneath, since crossings happen at grid nodes.
    /// </summary>
    private static void AddPillars(MeshBuilder visual, PieceKind kind, float entryHeight)
    {
        int count = kind.Form == PieceForm.Straight ? kind.Length : 1;
        for (int i = 0; i < count; i++)
        {
            var point = kind.Sample((i + 0.5f) / count);
            float top = point.Position.Y - DeckDepth, bottom = -entryHeight;
            if (top - bottom < 0.25f) continue;
            for (int side = -1; side <= 1; side += 2)
            {
                var foot = At(point, side * (HalfWidth + WallThickness / 2f), 0f) with { Y = (top + bottom) / 2f };
                float yaw = point.Yaw * MathF.PI / 180f;
                visual.Matrix = Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(foot);
                visual.Box(Vector3.Zero, new Vector3(2f * PillarHalf, top - bottom, 2f * PillarHalf), Support);
                visual.Matrix = Matrix4x4.Identity;
            }
        }
    }
}
