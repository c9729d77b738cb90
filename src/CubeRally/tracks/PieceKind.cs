using System.Numerics;

namespace CubeRally.Tracks;

/// <summary>How a piece's centre line runs.</summary>
public enum PieceForm
{
    /// <summary>Runs straight ahead for <see cref="PieceKind.Length"/> cells, climbing <see cref="PieceKind.Climb"/> levels.</summary>
    Straight,

    /// <summary>A quarter turn to the <see cref="PieceKind.Side"/> with a radius of <see cref="PieceKind.Length"/> cells.</summary>
    Turn,

    /// <summary>Moves <see cref="PieceKind.Side"/> cells sideways over <see cref="PieceKind.Length"/> cells, leaving on its entry heading.</summary>
    Shift,
}

/// <summary>One point of a piece's centre line, in the piece's frame (entry at the origin, heading +Z).</summary>
/// <param name="Yaw">Heading of the road there, in degrees.</param>
/// <param name="Slope">Rise per unit run there (positive uphill).</param>
public readonly record struct PathPoint(Vector3 Position, float Yaw, float Slope);

/// <summary>
/// The shape of a piece: how its centre line runs from entry to exit, on the track grid and in world units.
/// </summary>
public sealed class PieceKind
{
    /// <summary>Height of a crest's top, in world units.</summary>
    public const float CrestHeight = 0.8f;

    /// <summary>Share of a ramp's length at each end over which the slope eases in from flat.</summary>
    public const float RampEase = 0.25f;

    /// <summary>Spacing of the samples the overlap test uses, in world units.</summary>
    private const float OverlapStep = 2f;

    private PathPoint[]? _overlapSamples;

    /// <param name="side">+1 right, -1 left (turns); cells to the right, negative to the left (shifts).</param>
    /// <param name="climb">Levels gained from entry to exit (straights only).</param>
    /// <param name="crest">A low hump in the middle of a straight: a small jump at speed, a bump when slow.</param>
    private PieceKind(PieceForm form, int length, int side, int climb, bool crest)
    {
        Form = form;
        Length = length;
        Side = side;
        Climb = climb;
        Crest = crest;
    }

    public PieceForm Form { get; }
    public int Length { get; }
    public int Side { get; }
    public int Climb { get; }
    public bool Crest { get; }

    public static PieceKind Straight(int cells = 1) => new(PieceForm.Straight, cells, 0, 0, false);
    public static PieceKind Ramp(int cells, int climb) => new(PieceForm.Straight, cells, 0, climb, false);
    public static PieceKind Jump(int cells) => new(PieceForm.Straight, cells, 0, 0, true);
    public static PieceKind Turn(int side, int radius = 1) => new(PieceForm.Turn, radius, Math.Sign(side), 0, false);
    public static PieceKind Shift(int side, int cells = 2) => new(PieceForm.Shift, cells, side, 0, false);

    public string Name => Form switch
    {
        PieceForm.Turn => $"{(Length == 1 ? "" : "wide ")}turn {(Side > 0 ? "right" : "left")}",
        PieceForm.Shift => $"lane shift {(Side > 0 ? "right" : "left")}",
        _ when Climb > 0 => $"ramp up {Climb}",
        _ when Climb < 0 => $"ramp down {-Climb}",
        _ when Crest => "jump",
        _ => "straight",
    };

    /// <summary>Change of heading from entry to exit, in quarter turns to the right.</summary>
    public int Turns => Form == PieceForm.Turn ? Side : 0;

    /// <summary>The node of the exit, in this piece's frame, in cells.</summary>
    public (int X, int Z) ExitNode => Form switch
    {
        PieceForm.Turn => (Side * Length, Length),
        PieceForm.Shift => (Side, Length),
        _ => (0, Length),
    };

    public float Rise => Climb * TrackGrid.Level;

    /// <summary>Where the next piece stands when this one is placed at <paramref name="entry"/>.</summary>
    public GridPose Exit(GridPose entry)
    {
        var (lx, lz) = ExitNode;
        var (dx, dz) = TrackGrid.Rotate(lx, lz, entry.Heading);
        return new GridPose(entry.X + dx, entry.Z + dz, (entry.Heading + Turns) & 3, entry.Level + Climb);
    }

    /// <summary>Length of the centre line seen from above, in world units.</summary>
    public float PlanLength => Form switch
    {
        PieceForm.Turn => MathF.PI / 2f * TurnRadius,
        PieceForm.Shift => 2f * ShiftArcAngle * ShiftArcRadius,
        _ => Length * TrackGrid.Cell,
    };

    public float TurnRadius => Length * TrackGrid.Cell;

    /// <summary>A shift is two equal arcs bending opposite ways; the angle of each, in radians.</summary>
    public float ShiftArcAngle => 2f * MathF.Atan2(MathF.Abs(Side), Length);

    public float ShiftArcRadius => Length * TrackGrid.Cell / (2f * MathF.Sin(ShiftArcAngle));

    /// <summary>Steepest slope along the piece, in degrees.</summary>
    public float MaxSlopeDegrees
    {
        get
        {
            float run = Length * TrackGrid.Cell;
            float slope = Crest ? CrestHeight * MathF.PI / run : MathF.Abs(Rise) / (run * (1f - RampEase));
            return MathF.Atan(slope) * 180f / MathF.PI;
        }
    }

    /// <summary>Points along the centre line about two units apart, entry and exit included (for the overlap test).</summary>
    public ReadOnlySpan<PathPoint> OverlapSamples
    {
        get
        {
            if (_overlapSamples is null)
            {
                int steps = Math.Max(2, (int)MathF.Ceiling(PlanLength / OverlapStep));
                var samples = new PathPoint[steps + 1];
                for (int s = 0; s <= steps; s++) samples[s] = Sample(s / (float)steps);
                _overlapSamples = samples;
            }
            return _overlapSamples;
        }
    }

    /// <summary>The centre line at fraction <paramref name="t"/> (0 entry, 1 exit) of its plan length.</summary>
    public PathPoint Sample(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        if (t >= 1f)
        {
            // The exit is given exactly, not by the curve's sines, so that joining pieces meet on the grid.
            var (ex, ez) = ExitNode;
            return new PathPoint(new Vector3(ex * TrackGrid.Cell, Rise, ez * TrackGrid.Cell), Turns * 90f, 0f);
        }
        float x, z, yaw;
        switch (Form)
        {
            case PieceForm.Turn:
            {
                float r = TurnRadius, a = t * MathF.PI / 2f;
                x = Side * (r - r * MathF.Cos(a));
                z = r * MathF.Sin(a);
                yaw = Side * a;
                break;
            }
            case PieceForm.Shift:
            {
                float th = ShiftArcAngle, r = ShiftArcRadius, s = MathF.Sign(Side);
                if (t <= 0.5f)
                {
                    float a = 2f * t * th;
                    x = s * (r - r * MathF.Cos(a));
                    z = r * MathF.Sin(a);
                    yaw = s * a;
                }
                else
                {
                    // The second arc is the first one turned half round about the piece's midpoint.
                    float a = 2f * (1f - t) * th;
                    x = Side * TrackGrid.Cell - s * (r - r * MathF.Cos(a));
                    z = Length * TrackGrid.Cell - r * MathF.Sin(a);
                    yaw = s * a;
                }
                break;
            }
            default:
                x = 0f;
                z = t * Length * TrackGrid.Cell;
                yaw = 0f;
                break;
        }
        var (y, dy) = Height(t);
        return new PathPoint(new Vector3(x, y, z), yaw * 180f / MathF.PI, dy / PlanLength);
    }

    /// <summary>Height above the entry, and its rate per unit of t.</summary>
    private (float Y, float Dy) Height(float t)
    {
        if (Crest)
            return (CrestHeight * 0.5f * (1f - MathF.Cos(2f * MathF.PI * t)), CrestHeight * MathF.PI * MathF.Sin(2f * MathF.PI * t));
        if (Climb == 0)
            return (0f, 0f);
        const float b = RampEase;
        float k = Rise / (1f - b);
        if (t < b) return (k * t * t / (2f * b), k * t / b);
        if (t > 1f - b) return (Rise - k * (1f - t) * (1f - t) / (2f * b), k * (1f - t) / b);
        return (k * (t - b / 2f), k);
    }
}
