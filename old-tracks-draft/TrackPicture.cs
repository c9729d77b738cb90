/*
 * Rasterises a track layout into a top-down image held in one byte array. Draw scales the path to
 * a square canvas and paints each segment with Line, which stamps overlapping calls to Disc, which
 * writes pixels through the indexer. Nothing is blended: later paint replaces earlier paint, so
 * the order of calls decides what ends up on top.
 */
using System.Numerics;

namespace CubeRally.Tracks;

/// <summary>A plain RGBA picture (rows top to bottom, 4 bytes a pixel), drawn in code.</summary>
public sealed class TrackPicture
{
    public TrackPicture(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a picture needs at least one pixel");
        Width = width;
        Height = height;
        // The new array is all zeros, so pixels have zero alpha until Fill or a drawing call
        // writes them.
        Pixels = new byte[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    public static readonly Rgba Background = new(238, 241, 232);
    public static readonly Rgba Wall = new(52, 58, 66);
    public static readonly Rgba Road = new(120, 128, 138);
    public static readonly Rgba Raised = new(214, 150, 64);
    public static readonly Rgba StartMark = new(46, 168, 82);
    public static readonly Rgba EndMark = new(208, 62, 58);

    /// <summary>
    /// Callers keep x within the row: the index is computed without a check, so in a picture 4 wide
    /// (4, 0) addresses the same bytes as (0, 1).
    /// </summary>
    public Rgba this[int x, int y]
    {
        get
        {
            int i = (y * Width + x) * 4;
            return new Rgba(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
        }
        set
        {
            int i = (y * Width + x) * 4;
            Pixels[i] = value.R;
            Pixels[i + 1] = value.G;
            Pixels[i + 2] = value.B;
            Pixels[i + 3] = value.A;
        }
    }

    public void Fill(Rgba colour)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                this[x, y] = colour;
    }

    /// <summary>A filled disc, clipped to the picture.</summary>
    public void Disc(float cx, float cy, float radius, Rgba colour)
    {
        // Clamping both ends keeps the indexer in range; a disc wholly outside gets a last index
        // below its first, so the loops paint nothing.
        int x0 = Math.Max(0, (int)MathF.Floor(cx - radius)), x1 = Math.Min(Width - 1, (int)MathF.Ceiling(cx + radius));
        int y0 = Math.Max(0, (int)MathF.Floor(cy - radius)), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(cy + radius));
        float r2 = radius * radius;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                // Distance is measured from the pixel's centre, hence the half.
                float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                if (dx * dx + dy * dy <= r2) this[x, y] = colour;
            }
    }

    /// <summary>A thick line with round ends.</summary>
    public void Line(float ax, float ay, float bx, float by, float radius, Rgba colour)
    {
        float length = MathF.Sqrt((bx - ax) * (bx - ax) + (by - ay) * (by - ay));
        // Discs sit at most half a radius (or half a pixel) apart: length 10 with radius 4 gives 5
        // steps, 6 discs. At least one step keeps a zero-length line visible and the division
        // below valid.
        int steps = Math.Max(1, (int)MathF.Ceiling(length / Math.Max(0.5f, radius * 0.5f)));
        for (int i = 0; i <= steps; i++)
        {
            float t = i / (float)steps;
            Disc(ax + (bx - ax) * t, ay + (by - ay) * t, radius, colour);
        }
    }

    /// <summary>
    /// The track seen from above: its road on a clean background, fitted to the picture with north (+Z) up,
    /// raised road in its own colour, the start marked green with a pointer along the driving direction,
    /// and the finish of a point-to-point stage marked red.
    /// </summary>
    public static TrackPicture Draw(TrackLayout layout, int size = 256)
    {
        var picture = new TrackPicture(size, size);
        picture.Fill(Background);
        var path = layout.Path;
        if (path.Count < 2) return picture;

        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        foreach (var p in path)
        {
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minZ = MathF.Min(minZ, p.Z); maxZ = MathF.Max(maxZ, p.Z);
        }
        float margin = size * 0.08f;
        // The longer side sets one scale for both axes, so shapes keep their proportions; the
        // floor of one cell stops a tiny extent from blowing up the scale.
        float span = MathF.Max(MathF.Max(maxX - minX, maxZ - minZ), TrackGrid.Cell);
        float scale = (size - 2f * margin) / span;
        // Centres the shorter side too: at size 256 an extent of 100 by 50, scaled by 2.1504, gets
        // offsets of 20.48 and 74.24.
        float offX = (size - (maxX - minX) * scale) / 2f, offY = (size - (maxZ - minZ) * scale) / 2f;
        // Picture rows grow downwards, so Z is subtracted to put north at the top.
        Vector2 Map(Vector3 p) => new(offX + (p.X - minX) * scale, size - offY - (p.Z - minZ) * scale);

        // These are radii, with pixel minimums so that a large track's road and its wall rim stay
        // visible.
        float road = MathF.Max(1.5f, PieceGeometry.HalfWidth * scale);
        float wall = road + MathF.Max(1f, PieceGeometry.WallThickness * 2f * scale);
        // Lower road first, so a bridge is drawn over the road it crosses.
        var order = new int[path.Count - 1];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        Array.Sort(order, (a, b) => (path[a].Y + path[a + 1].Y).CompareTo(path[b].Y + path[b + 1].Y));
        // Walls get a pass of their own, because a segment's round wall end would otherwise cover
        // the road of its neighbour.
        foreach (int i in order)
        {
            Vector2 a = Map(path[i]), b = Map(path[i + 1]);
            picture.Line(a.X, a.Y, b.X, b.Y, wall, Wall);
        }
        foreach (int i in order)
        {
            Vector2 a = Map(path[i]), b = Map(path[i + 1]);
            // One end above the threshold is enough, so a ramp segment counts as raised.
            bool raised = path[i].Y > 0.5f || path[i + 1].Y > 0.5f;
            picture.Line(a.X, a.Y, b.X, b.Y, road, raised ? Raised : Road);
        }

        Vector2 start = Map(path[0]);
        // The pointer aims at the path point about three cells on, or the last point of a shorter
        // path.
        Vector2 ahead = Map(path[Math.Min(path.Count - 1, (int)(3f * TrackGrid.Cell / TrackLayout.PathSpacing))]);
        picture.Line(start.X, start.Y, ahead.X, ahead.Y, MathF.Max(1.5f, road * 0.45f), StartMark);
        picture.Disc(start.X, start.Y, wall * 1.15f, StartMark);
        if (!layout.Closed)
        {
            Vector2 end = Map(path[^1]);
            picture.Disc(end.X, end.Y, wall * 1.15f, EndMark);
        }
        return picture;
    }
}

/// <summary>
/// Alpha defaults to opaque, so the three-value palette colours cover fully.
/// </summary>
public readonly record struct Rgba(byte R, byte G, byte B, byte A = 255);
