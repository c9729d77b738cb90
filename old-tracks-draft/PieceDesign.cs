namespace CubeRally.Tracks;

/// <summary>How a piece is dressed: ground road, or road raised on pillars.</summary>
public enum PieceStyle
{
    Ground,
    /// <summary>Raised road: its deck stands <see cref="PieceDesign.EntryHeight"/> above the ground on pillars.</summary>
    Raised,
}

/// <summary>One piece of the catalogue: its number, its shape and its dress.</summary>
/// <param name="EntryHeight">How far the entry stands above the ground where the piece is meant to be used, so its pillars reach down.</param>
/// <param name="Stripes">Kerb stripes of this piece begin with the second colour, so neighbouring families read apart.</param>
public sealed record PieceDesign(int Number, PieceKind Kind, PieceStyle Style, float EntryHeight = 0f, bool Stripes = false)
{
    /// <summary>The editor's letter row that places this piece ('a' to 'r').</summary>
    public char EditorRow => PieceCatalogue.EditorRow(Number);
}
