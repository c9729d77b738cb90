namespace CubeRally.Hub;

/// <summary>
/// Capital letters and arrows five blocks wide and seven high, for the hub's signposts.
/// A character it does not know shows as a blank.
/// </summary>
public static class BlockFont
{
    public const int Rows = 7;
    public const int Advance = 6;

    private static readonly string[] Blank = { ".....", ".....", ".....", ".....", ".....", ".....", "....." };

    private static readonly Dictionary<char, string[]> Glyphs = new()
    {
        ['B'] = new[] { "####.", "#...#", "#...#", "####.", "#...#", "#...#", "####." },
        ['D'] = new[] { "####.", "#...#", "#...#", "#...#", "#...#", "#...#", "####." },
        ['E'] = new[] { "#####", "#....", "#....", "####.", "#....", "#....", "#####" },
        ['G'] = new[] { ".###.", "#...#", "#....", "#.###", "#...#", "#...#", ".###." },
        ['I'] = new[] { "#####", "..#..", "..#..", "..#..", "..#..", "..#..", "#####" },
        ['K'] = new[] { "#...#", "#..#.", "#.#..", "##...", "#.#..", "#..#.", "#...#" },
        ['L'] = new[] { "#....", "#....", "#....", "#....", "#....", "#....", "#####" },
        ['O'] = new[] { ".###.", "#...#", "#...#", "#...#", "#...#", "#...#", ".###." },
        ['R'] = new[] { "####.", "#...#", "#...#", "####.", "#.#..", "#..#.", "#...#" },
        ['T'] = new[] { "#####", "..#..", "..#..", "..#..", "..#..", "..#..", "..#.." },
        ['U'] = new[] { "#...#", "#...#", "#...#", "#...#", "#...#", "#...#", ".###." },
        ['<'] = new[] { "..#..", ".#...", "#####", "#####", ".#...", "..#..", "....." },
        ['>'] = new[] { "..#..", "...#.", "#####", "#####", "...#.", "..#..", "....." },
        ['^'] = new[] { "..#..", ".###.", "#.#.#", "..#..", "..#..", "..#..", "..#.." },
    };

    public static string[] Glyph(char c) => Glyphs.TryGetValue(char.ToUpperInvariant(c), out var rows) ? rows : Blank;

    /// <summary>Columns the text takes, without the gap after its last character.</summary>
    public static int Width(string text) => text.Length == 0 ? 0 : text.Length * Advance - 1;
}
