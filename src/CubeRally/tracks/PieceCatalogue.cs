namespace CubeRally.Tracks;

/// <summary>
/// Every piece number's shape, designed together so that the built-in codes close into circuits where they can.
/// Rows follow the editor's keyboard families.
/// </summary>
public static class PieceCatalogue
{
    /// <summary>Pieces the editor can place (its key map reaches 87).</summary>
    public const int Count = 88;

    /// <summary>The editor's letter rows: which piece numbers each letter key reaches, from keypad 1 on.</summary>
    private static readonly (char Letter, int First, int Count)[] Rows =
    {
        ('a', 0, 2), ('b', 2, 4), ('c', 6, 4), ('d', 10, 4), ('e', 14, 4), ('f', 18, 2),
        ('g', 20, 8), ('h', 28, 8), ('i', 36, 8), ('j', 44, 2), ('k', 46, 2), ('l', 48, 4),
        ('m', 52, 4), ('n', 56, 4), ('o', 60, 4), ('p', 64, 8), ('q', 72, 8), ('r', 80, 8),
    };

    private static IReadOnlyList<PieceKind>? _kinds;

    /// <summary>The shape of every piece number, built on first use (after every table of this class is set).</summary>
    public static IReadOnlyList<PieceKind> Kinds => _kinds ??= BuildKinds();

    private static IReadOnlyList<PieceDesign>? _designs;

    /// <summary>The full design of every piece (shape plus dress); worked out from the built-in tracks on first use.</summary>
    public static IReadOnlyList<PieceDesign> Designs => _designs ??= BuildDesigns();

    /// <summary>The letter and keypad key (1 to 8) that place piece <paramref name="number"/> in the editor.</summary>
    public static (char Letter, int Key) EditorKey(int number)
    {
        foreach (var (letter, first, count) in Rows)
            if (number >= first && number < first + count) return (letter, number - first + 1);
        return ('?', 0);
    }

    /// <summary>The piece number a letter with keypad key 1 to 8 places, or -1 for a blank cell.</summary>
    public static int PieceFor(char letter, int key)
    {
        foreach (var (l, first, count) in Rows)
            if (l == letter) return key >= 1 && key <= count ? first + key - 1 : -1;
        return -1;
    }

    public static IEnumerable<char> Letters
    {
        get { foreach (var row in Rows) yield return row.Letter; }
    }

    private static IReadOnlyList<PieceKind> BuildKinds()
    {
        var kinds = new PieceKind[Count];
        for (int n = 0; n < Count; n++) kinds[n] = KindOf(Shapes[n]);
        return kinds;
    }

    /// <summary>The shape a short name in the table stands for.</summary>
    public static PieceKind KindOf(string shape) => shape switch
    {
        "S1" => PieceKind.Straight(1),
        "S2" => PieceKind.Straight(2),
        "S3" => PieceKind.Straight(3),
        "R1" => PieceKind.Turn(1),
        "L1" => PieceKind.Turn(-1),
        "R2" => PieceKind.Turn(1, 2),
        "L2" => PieceKind.Turn(-1, 2),
        "SR" => PieceKind.Shift(1),
        "SL" => PieceKind.Shift(-1),
        "U1" => PieceKind.Ramp(1, 1),
        "D1" => PieceKind.Ramp(1, -1),
        "U2" => PieceKind.Ramp(2, 2),
        "D2" => PieceKind.Ramp(2, -2),
        "U2g" => PieceKind.Ramp(2, 1),
        "D2g" => PieceKind.Ramp(2, -1),
        "J2" => PieceKind.Jump(2),
        "S4" => PieceKind.Straight(4),
        "R3" => PieceKind.Turn(1, 3),
        "L3" => PieceKind.Turn(-1, 3),
        "SR3" => PieceKind.Shift(1, 3),
        "SL3" => PieceKind.Shift(-1, 3),
        _ => throw new InvalidOperationException($"unknown piece shape {shape}"),
    };

    /// <summary>Shapes by piece number: S straight, R/L turn right/left (1 tight, 2 wide), SR/SL lane shift,
    /// U/D ramp up/down (U1 one cell up a level, U2 two cells up two levels, U2g two cells up one level), J2 jump.</summary>
    /// <summary>The short shape name of every piece number (see <see cref="KindOf"/>).</summary>
    public static IReadOnlyList<string> ShapeNames => Shapes;

    private static readonly string[] Shapes =
    {
        "S2", "S2", "R2", "R2", "L2", "L2", "R2", "S2",
        "R2", "D2g", "R2", "S2", "SL", "SR", "R1", "S1",
        "S1", "J2", "R1", "U1", "S1", "S1", "L1", "SL",
        "D2g", "U1", "S1", "S1", "S1", "SR", "D2g", "D2g",
        "U1", "S1", "SR", "R2", "S1", "D1", "SL", "SL",
        "U1", "R2", "J2", "SL", "U2", "D2", "S2", "S2",
        "R1", "S1", "L1", "SL", "L2", "L1", "L1", "R2",
        "R2", "S2", "S1", "S2", "R2", "SL", "S1", "SL",
        "S1", "R1", "S1", "R2", "SL", "S1", "S1", "S1",
        "R1", "S1", "S1", "S1", "S2", "S1", "S1", "S1",
        "S1", "S1", "S1", "R1", "S1", "SL", "S1", "S1",
    };

    private static IReadOnlyList<PieceDesign> BuildDesigns()
    {
        // The level each piece usually enters at in the built-in tracks decides how far its pillars reach down.
        var levels = new Dictionary<int, Dictionary<int, int>>();
        for (int t = 0; t < BuiltInTrackCodes.Count; t++)
        {
            foreach (var piece in TrackLayout.ForTrack(t).Pieces)
            {
                if (!levels.TryGetValue(piece.Number, out var counts)) levels[piece.Number] = counts = new Dictionary<int, int>();
                counts[piece.Grid.Level] = counts.GetValueOrDefault(piece.Grid.Level) + 1;
            }
        }
        var designs = new PieceDesign[Count];
        for (int n = 0; n < Count; n++)
        {
            int level = 0;
            if (levels.TryGetValue(n, out var counts))
            {
                int best = -1;
                foreach (var (l, c) in counts)
                    if (c > best || (c == best && l < level)) { best = c; level = l; }
            }
            else if (n >= 46 && Kinds[n].Climb >= 0)
            {
                // Unused raised families stand on the deck height the ramp up reaches.
                level = Kinds[44].Climb;
            }
            level = Math.Max(0, level);
            bool stripes = (EditorKey(n).Letter - 'a') % 2 == 1;
            designs[n] = new PieceDesign(n, Kinds[n], level, stripes);
        }
        return designs;
    }
}
