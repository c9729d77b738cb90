using CubeRally.Platform.Rendering;

namespace CubeRally.Tracks;

/// <summary>
/// A small top-down picture of every piece, all at one scale so a long straight looks longer than a short one:
/// the piece enters at the green dot heading right, raised road is drawn in the raised colour.
/// </summary>
public static class PieceIcons
{
    public const int Size = 96;

    /// <summary>World units across a picture: the longest pieces (two cells) fit with their walls.</summary>
    public const float Span = 2f * TrackGrid.Cell + 2f * PieceMeshes.HalfWidth + 2f;

    private static readonly Texture?[] Cache = new Texture?[PieceCatalogue.Count];

    public static Texture Get(int piece)
    {
        lock (Cache)
        {
            if (Cache[piece] is { } known) return known;
            var kind = PieceCatalogue.Kinds[piece];
            var layout = TrackLayout.FromPieces(new[] { piece }, PieceCatalogue.Kinds);
            // A piece that goes down starts high: its entry shows raised and its foot at ground level.
            float raisedFrom = kind.Climb < 0 ? kind.Rise + 0.5f : 0.5f;
            return Cache[piece] = TrackPictures.Draw(layout, Size, $"Piece {piece:00}", Span, raisedFrom, marks: false);
        }
    }

    /// <summary>What a piece is, in a word or two ("wide turn left", "ramp up 1").</summary>
    public static string Name(int piece) => PieceCatalogue.Kinds[piece].Name;
}
