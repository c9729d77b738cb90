namespace CubeRally.Tracks;

/// <summary>One piece of the catalogue: its number, its shape and how it is dressed.</summary>
/// <param name="EntryLevel">The level the piece's entry usually stands at in the built-in tracks, so its pillars reach the ground.</param>
/// <param name="Stripes">Kerb stripes of this piece begin with the second colour, so neighbouring families read apart.</param>
public sealed record PieceDesign(int Number, PieceKind Kind, int EntryLevel, bool Stripes)
{
    /// <summary>The editor's letter row that places this piece ('a' to 'r').</summary>
    public char EditorRow => PieceCatalogue.EditorKey(Number).Letter;

    /// <summary>Raised road stands on pillars above the ground and has coloured walls.</summary>
    public bool Raised => EntryLevel > 0 || EntryLevel + Kind.Climb > 0;
}
