using CubeRally.Platform.Rendering;

namespace CubeRally.Tracks;

/// <summary>
/// Top-down pictures of tracks drawn from their layouts: the road on a clean background, north (+Z) up,
/// raised road in its own colour, the start marked green with a pointer along the driving direction and the
/// finish of a point-to-point stage marked red.
/// </summary>
public static class TrackPictures
{
    public const int Size = 256;

    public static readonly Color Background = new(0.93f, 0.95f, 0.91f);
    public static readonly Color Outline = new(0.20f, 0.23f, 0.26f);
    public static readonly Color Road = new(0.47f, 0.50f, 0.54f);
    public static readonly Color Raised = new(0.84f, 0.59f, 0.25f);
    public static readonly Color StartMark = new(0.18f, 0.66f, 0.32f);
    public static readonly Color FinishMark = new(0.82f, 0.24f, 0.23f);

    private static readonly Texture?[] Cache = new Texture?[BuiltInTrackCodes.Count];
    private static Texture? _blank;
    private static readonly Dictionary<string, Texture> ByCode = new();
    private const int MaxByCode = 24;

    /// <summary>One picture per track index of the saved lists (0 to 39); indexes without a code get the blank card.</summary>
    public static Texture?[] ForEveryIndex()
    {
        var all = new Texture?[TrackIndexes];
        for (int i = 0; i < all.Length; i++) all[i] = Get(i);
        return all;
    }

    /// <summary>Track indexes the saved best times and completion flags have slots for.</summary>
    public const int TrackIndexes = 40;

    /// <summary>
    /// The picture of track <paramref name="trackIndex"/>, drawn once: a built-in track by index, a player's track
    /// by its code (a slot saved over gets a new picture); a blank card for an index without a code.
    /// </summary>
    public static Texture Get(int trackIndex)
    {
        lock (Cache)
        {
            if ((uint)trackIndex < (uint)Cache.Length)
                return Cache[trackIndex] ??= Deferred($"Track {trackIndex}", () => TrackLayout.ForTrack(trackIndex));
            if (TrackCodes.Resolve(trackIndex) is { } code)
            {
                if (ByCode.TryGetValue(code, out var known)) return known;
                if (ByCode.Count >= MaxByCode) ByCode.Clear();
                return ByCode[code] = Deferred($"Track {trackIndex}", () => TrackLayout.ForCode(code));
            }
            if (_blank is null)
            {
                _blank = new Texture("Track none", Size, Size);
                _blank.Fill(Background);
            }
            return _blank;
        }
    }

    /// <summary>A picture painted when it is first shown: the hub holds dozens, and a headless run shows none.</summary>
    private static Texture Deferred(string name, Func<TrackLayout> layout) =>
        new(name, Size, Size, picture => Paint(picture, layout(), null, 0.5f, true));

    /// <summary>
    /// Paints <paramref name="pictures"/> on a worker, so a panel about to show them does not wait. Painting is
    /// safe beside the game: a picture asked for meanwhile is waited for, not painted twice.
    /// </summary>
    public static Task PaintSoon(Texture?[] pictures) => Task.Run(() =>
    {
        foreach (var picture in pictures) picture?.Paint();
    });

    /// <param name="span">World units the picture spans; null fits the track. A fixed span keeps pieces to one scale.</param>
    /// <param name="raisedFrom">Height from which road counts as raised (a piece that starts high passes a negative one).</param>
    /// <param name="marks">Start and finish marks; a piece's picture marks only its entry.</param>
    public static Texture Draw(TrackLayout layout, int size = Size, string name = "Track", float? span = null, float raisedFrom = 0.5f, bool marks = true)
    {
        var picture = new Texture(name, size, size);
        Paint(picture, layout, span, raisedFrom, marks);
        return picture;
    }

    private static void Paint(Texture picture, TrackLayout layout, float? span, float raisedFrom, bool marks)
    {
        int size = picture.Width;
        picture.Fill(Background);
        var path = layout.Path;
        if (path.Count < 2) return;

        var frame = TrackPictureFrame.For(layout, size, span);
        float scale = frame.Scale;
        (float X, float Y) Map(int i)
        {
            var at = frame.Map(path[i].Position);
            return (at.X, at.Y);
        }

        float road = MathF.Max(1.5f, PieceMeshes.HalfWidth * scale);
        float outline = road + MathF.Max(1f, PieceMeshes.WallThickness * 2f * scale);

        // Lower road first, a band of height at a time, so a bridge is drawn over the road it crosses.
        int lowest = int.MaxValue, highest = int.MinValue;
        var band = new int[path.Count];
        for (int i = 0; i < path.Count; i++)
        {
            band[i] = (int)MathF.Round(path[i].Position.Y / TrackGrid.Level);
            lowest = Math.Min(lowest, band[i]);
            highest = Math.Max(highest, band[i]);
        }
        // Discs closer than a third of the road's width add nothing to the stroke: skip them.
        float spacing = MathF.Max(0.75f, road / 3f);
        for (int b = lowest; b <= highest; b++)
        {
            for (int pass = 0; pass < 2; pass++)
            {
                float lastX = float.MaxValue, lastY = float.MaxValue;
                for (int i = 0; i < path.Count; i++)
                {
                    if (band[i] != b) { lastX = float.MaxValue; continue; }
                    var (x, y) = Map(i);
                    bool last = i + 1 == path.Count || band[i + 1] != b;
                    if (!last && (x - lastX) * (x - lastX) + (y - lastY) * (y - lastY) < spacing * spacing) continue;
                    lastX = x;
                    lastY = y;
                    if (pass == 0) Disc(picture, x, y, outline, Outline);
                    else Disc(picture, x, y, road, path[i].Position.Y > raisedFrom ? Raised : Road);
                }
            }
        }

        var start = Map(0);
        if (!marks)
        {
            picture.FillCircle(start.X, start.Y, road * 0.7f, StartMark);
            picture.MarkChanged();
            return;
        }
        var ahead = Map(Math.Min(path.Count - 1, (int)(2f * TrackGrid.Cell / TrackLayout.PathSpacing)));
        picture.DrawLine(start.X, start.Y, ahead.X, ahead.Y, MathF.Max(2f, road * 0.8f), StartMark);
        picture.FillCircle(start.X, start.Y, outline * 1.1f, StartMark);
        if (!layout.Closed)
        {
            var finish = Map(path.Count - 1);
            picture.FillCircle(finish.X, finish.Y, outline * 1.1f, FinishMark);
        }
        picture.MarkChanged();
    }

    /// <summary>
    /// An opaque disc: the inside written straight into the pixels, only the rim blended. The track's stroke is
    /// hundreds of overlapping discs, and blending every pixel of each made a picture cost milliseconds.
    /// </summary>
    private static void Disc(Texture picture, float cx, float cy, float r, Color c)
    {
        byte red = Byte(c.R), green = Byte(c.G), blue = Byte(c.B);
        float inner = MathF.Max(0f, r - 0.5f), outer = r + 0.5f;
        int x0 = Math.Max(0, (int)MathF.Floor(cx - outer)), x1 = Math.Min(picture.Width - 1, (int)MathF.Ceiling(cx + outer));
        int y0 = Math.Max(0, (int)MathF.Floor(cy - outer)), y1 = Math.Min(picture.Height - 1, (int)MathF.Ceiling(cy + outer));
        var pixels = picture.Pixels;
        for (int y = y0; y <= y1; y++)
        {
            float dy = y + 0.5f - cy;
            for (int x = x0; x <= x1; x++)
            {
                float dx = x + 0.5f - cx, d2 = dx * dx + dy * dy;
                if (d2 >= outer * outer) continue;
                if (d2 <= inner * inner)
                {
                    int i = (y * picture.Width + x) * 4;
                    pixels[i] = red;
                    pixels[i + 1] = green;
                    pixels[i + 2] = blue;
                    pixels[i + 3] = 255;
                }
                else
                {
                    picture.Blend(x, y, c.WithAlpha(Math.Clamp(r - MathF.Sqrt(d2) + 0.5f, 0f, 1f)));
                }
            }
        }
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
