/*
 * Pins how a track code's text is read and what the built-in codes contain. Two theories feed
 * strings to TrackCodeParser.Parse and check either the piece numbers or the first error. The
 * other tests walk the built-in codes, through TrackCodes or straight from BuiltInTrackCodes, for
 * their counts, piece ranges and openings. Player slots depend on shared game state, so
 * GameStatics is reset before they are read.
 */
using CubeRally.Tracks;
using Xunit;

namespace CubeRally.Tests.Tracks;

public class TrackCodeTests
{
    [Theory]
    [InlineData("0-1", new[] { 0, 1 })]
    [InlineData("00-01", new[] { 0, 1 })]
    [InlineData("6-6-6-6", new[] { 6, 6, 6, 6 })]
    [InlineData("07", new[] { 7 })]
    [InlineData("01-1-40", new[] { 1, 1, 40 })]
    [InlineData("45-1-1-01", new[] { 45, 1, 1, 1 })]
    public void Codes_read_as_piece_numbers_whatever_the_token_width(string code, int[] pieces)
    {
        var parse = TrackCodeParser.Parse(code, PieceCatalogue.Count);
        Assert.True(parse.Ok);
        Assert.Equal(pieces, parse.Pieces);
    }

    [Theory]
    [InlineData("", 0, "")]
    [InlineData("0--1", 1, "")]
    [InlineData("-0", 0, "")]
    [InlineData("0-1-", 2, "")]
    [InlineData("0-x-1", 1, "x")]
    [InlineData("0- 1", 1, " 1")]
    [InlineData("0-+1", 1, "+1")]
    [InlineData("0-1-99", 2, "99")]
    [InlineData("3-88", 1, "88")]
    [InlineData("0-99999999999", 1, "99999999999")]
    public void A_bad_token_stops_reading_there_and_is_named_with_its_position(string code, int position, string token)
    {
        var parse = TrackCodeParser.Parse(code, PieceCatalogue.Count);
        Assert.False(parse.Ok);
        Assert.Equal(position, parse.Error!.TokenIndex);
        Assert.Equal(token, parse.Error.Token);
        // Pieces before the bad token are kept, so their count equals its zero-based index, while
        // the message counts from one: "0-1-99" keeps 0 and 1, has index 2 and says "token 3".
        Assert.Equal(position, parse.Pieces.Count);
        Assert.Contains($"token {position + 1}", parse.Error.Message);
    }

    [Fact]
    public void The_catalogue_holds_thirty_codes_that_all_parse_below_piece_86()
    {
        var codes = new TrackCodes().TrackCodeString;
        Assert.Equal(30, codes.Count);
        Assert.Equal("6-6-6-6", codes[3]);
        Assert.StartsWith("00-01-44-71", codes[29]);
        // Slot 30 and on are the player's own: empty while nothing is saved there.
        CubeRally.Shell.GameStatics.ResetAll();
        Assert.Null(new TrackCodes().CodeAt(30));
        Assert.Null(new TrackCodes().CodeAt(-1));
        var used = new HashSet<int>();
        foreach (string code in codes)
        {
            // The limit of 86 is tighter than the catalogue's own count, so this holds the
            // built-in codes to a smaller range than a player's code may use.
            var parse = TrackCodeParser.Parse(code, 86);
            Assert.True(parse.Ok, code);
            used.UnionWith(parse.Pieces);
        }
        // Distinct numbers over all thirty codes: editing a code so that a piece loses its last
        // use, or a new one appears, changes this total.
        Assert.Equal(70, used.Count);
        // Every catalogue object gets a list of its own.
        Assert.NotSame(codes, new TrackCodes().TrackCodeString);
    }

    [Fact]
    public void Piece_counts_match_the_catalogue_table()
    {
        int[] expected = { 16, 16, 12, 4, 8, 14, 18, 16, 14, 12, 28, 33, 28, 36, 33, 32, 41, 32, 53, 47, 14, 12, 14, 18, 18, 31, 35, 51, 36, 38 };
        for (int i = 0; i < expected.Length; i++)
            Assert.Equal(expected[i], BuiltInTrackCodes.All[i].Split('-').Length);
    }

    [Theory]
    [InlineData(0, 9, 8, "")]
    [InlineData(10, 19, 42, "")]
    [InlineData(20, 28, 85, "00-44-")]
    [InlineData(29, 29, 85, "00-01-44-")]
    public void Each_group_keeps_to_its_pieces_and_its_opening(int first, int last, int highest, string opening)
    {
        for (int t = first; t <= last; t++)
        {
            string code = BuiltInTrackCodes.All[t];
            var pieces = TrackCodeParser.Parse(code).Pieces;
            Assert.True(pieces.Max() <= highest, $"track {t}");
            // The parser reads "6" and "06" alike, so only this look at the raw text notices
            // padding in the first ten codes.
            if (t < 10) Assert.All(code.Split('-'), token => Assert.Single(token));
            // Only codes 3, 4 and 9 begin with a piece other than 0.
            if (t is 3 or 4 or 9) Assert.NotEqual(0, pieces[0]);
            else Assert.Equal(0, pieces[0]);
            Assert.StartsWith(opening, code);
        }
        Assert.EndsWith("-45-1-1-01", BuiltInTrackCodes.All[27]);
    }
}
