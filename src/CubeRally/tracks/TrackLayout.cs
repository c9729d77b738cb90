using System.Numerics;

namespace CubeRally.Tracks;

/// <summary>A point of a track's centre path in the world frame (the start marker at the origin facing +X).</summary>
/// <param name="Yaw">Heading there, in degrees (a positive yaw turns +Z towards +X).</param>
/// <param name="Pitch">Positive pitch looks downhill, as a pitch of p looks along (0, -sin p, cos p).</param>
/// <param name="Distance">Distance along the path from the first entry, in world units.</param>
public readonly record struct TrackPathPoint(Vector3 Position, float Yaw, float Pitch, float Distance)
{
    public Vector3 Forward
    {
        get
        {
            float yaw = Yaw * MathF.PI / 180f, pitch = Pitch * MathF.PI / 180f;
            return new Vector3(MathF.Sin(yaw) * MathF.Cos(pitch), -MathF.Sin(pitch), MathF.Cos(yaw) * MathF.Cos(pitch));
        }
    }
}

/// <summary>One placed piece: its position in the code, its number, its shape, and where it enters and leaves.</summary>
/// <param name="FirstPathPoint">Index in <see cref="TrackLayout.Path"/> of the piece's entry point.</param>
public sealed record LaidPiece(int Index, int Number, PieceKind Kind, GridPose Grid, TrackPathPoint Entry, TrackPathPoint Exit, int FirstPathPoint);

/// <summary>Two pieces (by position in the code) whose roads run through each other.</summary>
public readonly record struct PieceOverlap(int First, int Second);

/// <summary>Everything a track's code says about its shape, worked out without a scene.</summary>
public sealed class TrackLayout
{
    /// <summary>Spacing of the centre path's points, in world units (about).</summary>
    public const float PathSpacing = 1f;

    public required IReadOnlyList<LaidPiece> Pieces { get; init; }

    /// <summary>Points along the centre of the road, in driving order, from the first entry to the last exit.</summary>
    public required IReadOnlyList<TrackPathPoint> Path { get; init; }

    /// <summary>The last exit meets the first entry with the same heading and height.</summary>
    public required bool Closed { get; init; }

    public required IReadOnlyList<PieceOverlap> Overlaps { get; init; }

    /// <summary>Length of the centre path, in world units.</summary>
    public float Length => Path.Count == 0 ? 0f : Path[^1].Distance;

    /// <summary>
    /// The centre path at <paramref name="distance"/> along it, between its points; wraps round a circuit and is
    /// held at the ends of a point-to-point stage.
    /// </summary>
    public TrackPathPoint At(float distance)
    {
        if (Path.Count == 0) return default;
        float length = Length;
        if (Closed && length > 0f) distance = ((distance % length) + length) % length;
        if (distance <= 0f) return Path[0];
        if (distance >= length) return Path[^1];
        int lo = 0, hi = Path.Count - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (Path[mid].Distance <= distance) lo = mid; else hi = mid;
        }
        var a = Path[lo];
        var b = Path[hi];
        float t = b.Distance > a.Distance ? (distance - a.Distance) / (b.Distance - a.Distance) : 0f;
        float turn = ((b.Yaw - a.Yaw) % 360f + 540f) % 360f - 180f;
        return new TrackPathPoint(Vector3.Lerp(a.Position, b.Position, t), Wrap(a.Yaw + turn * t), a.Pitch + (b.Pitch - a.Pitch) * t, distance);
    }

    /// <summary>Where the first piece's root stands, facing along +X: the start marker's pose at the world origin.</summary>
    public TrackPathPoint Start => Path.Count > 0 ? Path[0] : default;

    /// <summary>Set when the code stopped at a bad token; the pieces before it are laid.</summary>
    public TrackCodeError? Error { get; init; }

    public bool Ok => Error is null && Overlaps.Count == 0;

    /// <summary>Lays a code with the game's own pieces.</summary>
    public static TrackLayout FromCode(string? code) => FromCode(code, PieceCatalogue.Kinds);

    public static TrackLayout FromCode(string? code, IReadOnlyList<PieceKind> kinds)
    {
        var parse = TrackCodeParser.Parse(code, kinds.Count);
        return FromPieces(parse.Pieces, kinds, parse.Error);
    }

    /// <summary>
    /// The layout of track <paramref name="trackIndex"/>, worked out once: a built-in track, or the player's track
    /// saved in slots 30 to 39 (or under test drive); empty for an index with no code.
    /// </summary>
    public static TrackLayout ForTrack(int trackIndex) => BuiltInLayouts.Get(trackIndex);

    /// <summary>The layout of <paramref name="code"/>, kept for the next ask of the same code.</summary>
    public static TrackLayout ForCode(string code) => BuiltInLayouts.ForCode(code);

    public static TrackLayout FromPieces(IReadOnlyList<int> numbers, IReadOnlyList<PieceKind> kinds, TrackCodeError? error = null)
    {
        var pieces = new List<LaidPiece>(numbers.Count);
        var path = new List<TrackPathPoint>(numbers.Count * 12);
        var grid = GridPose.Start;
        float distance = 0f;
        for (int i = 0; i < numbers.Count; i++)
        {
            var kind = kinds[numbers[i]];
            int steps = Math.Max(2, (int)MathF.Ceiling(kind.PlanLength / PathSpacing));
            int first = Math.Max(0, path.Count - 1);
            // Pieces share their joining point: each adds its own points after the first piece's entry.
            for (int s = i == 0 ? 0 : 1; s <= steps; s++)
            {
                var point = PoseOf(grid, kind.Sample(s / (float)steps), 0f);
                if (path.Count > 0) distance += Vector3.Distance(path[^1].Position, point.Position);
                path.Add(point with { Distance = distance });
            }
            pieces.Add(new LaidPiece(i, numbers[i], kind, grid, path[first], path[^1], first));
            grid = kind.Exit(grid);
        }
        bool closed = pieces.Count > 0 && grid == GridPose.Start;
        return new TrackLayout
        {
            Pieces = pieces,
            Path = path,
            Closed = closed,
            Overlaps = FindOverlaps(pieces, closed),
            Error = error,
        };
    }

    /// <summary>Whether a code's pieces close into a circuit, from the grid alone (cheap: no path, no overlaps).</summary>
    public static bool Closes(IReadOnlyList<int> numbers, IReadOnlyList<PieceKind> kinds)
    {
        var grid = GridPose.Start;
        for (int i = 0; i < numbers.Count; i++) grid = kinds[numbers[i]].Exit(grid);
        return numbers.Count > 0 && grid == GridPose.Start;
    }

    /// <summary>A point of a piece's frame, placed on the track.</summary>
    public static Vector3 ToWorld(GridPose grid, Vector3 local)
    {
        var (sin, cos) = SinCos(grid.Heading);
        return new Vector3(
            grid.X * TrackGrid.Cell + local.X * cos + local.Z * sin,
            grid.Height + local.Y,
            grid.Z * TrackGrid.Cell - local.X * sin + local.Z * cos);
    }

    private static (int Sin, int Cos) SinCos(int heading) => (heading & 3) switch
    {
        0 => (0, 1),
        1 => (1, 0),
        2 => (0, -1),
        _ => (-1, 0),
    };

    private static TrackPathPoint PoseOf(GridPose grid, PathPoint point, float distance) =>
        new(ToWorld(grid, point.Position), Wrap(TrackGrid.Yaw(grid.Heading) + point.Yaw), -MathF.Atan(point.Slope) * 180f / MathF.PI, distance);

    private static float Wrap(float degrees) => ((degrees % 360f) + 360f) % 360f;

    /// <summary>
    /// Pieces that come closer than the road's clearance without enough headroom between them. Pieces that follow
    /// each other meet by design, so only pieces further apart in the chain count (and the last and first of a circuit
    /// meet too).
    /// </summary>
    public static List<PieceOverlap> FindOverlaps(IReadOnlyList<LaidPiece> pieces, bool closed)
    {
        var found = new List<PieceOverlap>();
        if (pieces.Count < 3) return found;
        const float bin = TrackGrid.Clearance;
        var bins = new Dictionary<(int, int), List<(Vector3 P, int Piece)>>();
        var seen = new HashSet<(int, int)>();
        for (int i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            var samples = piece.Kind.OverlapSamples;
            for (int s = 0; s < samples.Length; s++)
            {
                var p = ToWorld(piece.Grid, samples[s].Position);
                int bx = (int)MathF.Floor(p.X / bin), bz = (int)MathF.Floor(p.Z / bin);
                for (int ox = -1; ox <= 1; ox++)
                    for (int oz = -1; oz <= 1; oz++)
                    {
                        if (!bins.TryGetValue((bx + ox, bz + oz), out var list)) continue;
                        foreach (var (q, j) in list)
                        {
                            if (i - j <= 1 || (closed && j == 0 && i == pieces.Count - 1)) continue;
                            float dx = p.X - q.X, dz = p.Z - q.Z;
                            if (dx * dx + dz * dz < TrackGrid.Clearance * TrackGrid.Clearance
                                && MathF.Abs(p.Y - q.Y) < TrackGrid.Headroom - 1e-3f && seen.Add((j, i)))
                                found.Add(new PieceOverlap(j, i));
                        }
                    }
                if (!bins.TryGetValue((bx, bz), out var own)) bins[(bx, bz)] = own = new List<(Vector3, int)>();
                own.Add((p, i));
            }
        }
        found.Sort((a, b) => a.First != b.First ? a.First.CompareTo(b.First) : a.Second.CompareTo(b.Second));
        return found;
    }
}
