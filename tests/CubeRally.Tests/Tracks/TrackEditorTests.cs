/*
 * Drives the track editor scene through simulated keys and checks what it lays, writes and shows.
 * The nested Editor opens the scene on a chosen track, and each test then presses keys and
 * compares three things that must agree: the working code in TrackStrings, the pieces in the world
 * and the log lines. TrackEditor, the edit list, is separate from the working code and may differ
 * from it. The chart tests at the end open the same scene to check the key help and compare piece
 * pictures by their pixels.
 */
using System.Numerics;
using CubeRally.Platform.Input;
using CubeRally.Platform.Scene;
using CubeRally.Scenes;
using CubeRally.Tracks;
using Xunit;

namespace CubeRally.Tests.Tracks;

public class TrackEditorTests
{
    /// <summary>
    /// Built-in code 0 as text, sixteen one-digit tokens, compared with the code that is rebuilt
    /// from the edit list.
    /// </summary>
    private const string Code0 = "0-1-1-1-3-0-1-3-0-1-1-1-3-0-1-3";

    private sealed class Editor : IDisposable
    {
        public readonly TestGame Game = new();
        public readonly StringWriter Echo = new();
        public TrackMaker Maker = null!;

        public Editor(int trackNumber)
        {
            // The handler has to be attached before Open, which loads the scene. It sets the track
            // number and the echo writer in time for the first laying, so the maker starts with
            // the requested code and Echo receives that code too.
            Game.Host.SceneLoaded += _ =>
            {
                Maker = Game.World.FindObjectOfType<TrackMaker>()!;
                Maker.TrackNumber = trackNumber;
                Maker.Echo = Echo;
            };
            Game.Open(SceneIndex.Editor);
            // Gives the first laying time to finish, so tests start from a complete track and a
            // log of one line.
            Game.Seconds(1.0);
        }

        public World World => Game.World;
        /// <summary>
        /// Searches the world on each read, so a test must read it again after a key press. The
        /// newest piece is last, which is why tests take Pieces[^1].
        /// </summary>
        public List<GameObject> Pieces => TrackAssemblyTests.Pieces(World);
        public List<GameObject> Markers(string name) => TrackAssemblyTests.Markers(World, name);
        public IReadOnlyList<string> Log => World.Log.Lines;

        /// <summary>
        /// Presses a key, with a letter held if one is given. The letter must already be down in
        /// the frame that sees the number key, because the two together choose the piece. It is let
        /// go before the second frame, so it does not carry over into the next press.
        /// </summary>
        public void Press(Key key, Key? held = null)
        {
            if (held is { } h) Game.Input.Hold(h);
            Game.Input.Press(key);
            Game.Frames(1);
            if (held is { } r) Game.Input.Release(r);
            Game.Frames(1);
        }

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void The_editor_lays_its_catalogue_code_at_start_and_writes_it_out()
    {
        using var editor = new Editor(3);
        Assert.Equal("6-6-6-6", editor.Maker.TrackStrings);
        Assert.Equal(new[] { "6", "6", "6", "6" }, editor.Maker.TrackEditor);
        Assert.Equal(4, editor.Pieces.Count);
        Assert.Equal(new[] { "6-6-6-6" }, editor.Log);
        Assert.Equal("6-6-6-6" + Environment.NewLine, editor.Echo.ToString());
    }

    /// <summary>
    /// Letter, number key and the piece expected, or null where nothing may be laid. The letter
    /// picks a row and the digit a place in it, counted from one: row B starts at piece 2, so B
    /// with 1 gives 2, and row C starts at 6, so C with 4 gives 9. Rows differ in length, which
    /// leaves blank cells. The keypad and the top row digits act alike, as both entries for 87
    /// show.
    /// </summary>
    public static IEnumerable<object?[]> KeyMap() => new[]
    {
        new object?[] { Key.A, Key.Keypad1, 0 },
        new object?[] { Key.A, Key.Alpha2, 1 },
        new object?[] { Key.B, Key.Keypad1, 2 },
        new object?[] { Key.C, Key.Keypad4, 9 },
        new object?[] { Key.F, Key.Alpha2, 19 },
        new object?[] { Key.G, Key.Keypad8, 27 },
        new object?[] { Key.I, Key.Alpha5, 40 },
        new object?[] { Key.J, Key.Keypad1, 44 },
        new object?[] { Key.K, Key.Keypad2, 47 },
        new object?[] { Key.O, Key.Keypad4, 63 },
        new object?[] { Key.Q, Key.Alpha5, 76 },
        new object?[] { Key.R, Key.Keypad8, 87 },
        new object?[] { Key.R, Key.Alpha8, 87 },
        new object?[] { Key.A, Key.Keypad3, null },   // blank cells of the short rows
        new object?[] { Key.F, Key.Alpha5, null },
        new object?[] { Key.J, Key.Keypad5, null },
        new object?[] { Key.O, Key.Keypad8, null },
        new object?[] { null, Key.Keypad1, null },     // no letter held
        new object?[] { Key.S, Key.Keypad1, null },     // past the last row
        new object?[] { Key.A, Key.Keypad9, null },
    };

    [Theory]
    [MemberData(nameof(KeyMap))]
    public void A_held_letter_and_a_number_key_place_the_piece_of_the_key_map(Key? letter, Key number, int? piece)
    {
        using var editor = new Editor(3);
        editor.Press(number, letter);
        if (piece is { } n)
        {
            // Pieces laid by key are written with two digits even after one-digit tokens, so piece
            // 2 makes "6-6-6-6-02". The parser accepts the mixed widths.
            Assert.Equal($"6-6-6-6-{n:D2}", editor.Maker.TrackStrings);
            Assert.Equal($"Piece {n:D2}(Clone)", editor.Pieces[^1].Name);
            Assert.Equal(5, editor.Pieces.Count);
            Assert.Equal(editor.Maker.TrackStrings, editor.Log[^1]);
        }
        else
        {
            Assert.Equal("6-6-6-6", editor.Maker.TrackStrings);
            Assert.Equal(4, editor.Pieces.Count);
            // The single line is the one written at the start, so a blank cell must not even write
            // the unchanged code again.
            Assert.Single(editor.Log);
        }
    }

    [Fact]
    public void Back_removes_the_last_piece_and_its_token_and_the_next_piece_goes_where_it_was()
    {
        using var editor = new Editor(3);
        editor.Press(Key.Keypad1, Key.B);
        Assert.Equal("6-6-6-6-02", editor.Maker.TrackStrings);
        // The fifth piece stands where the fourth one ended. Its position is kept now because the
        // piece is gone after Back.
        var entry = editor.Pieces[^1].Transform.Position;
        editor.Press(Key.Backspace);
        Assert.Equal("6-6-6-6", editor.Maker.TrackStrings);
        Assert.Equal("6-6-6-6", editor.Log[^1]);
        Assert.Equal(4, editor.Pieces.Count);
        // The removed piece takes its end marker with it, and the piece before it has none left.
        // The copy is then the only record of where the track ends, and laying the next piece uses
        // it up.
        Assert.Empty(editor.Markers(PieceTemplates.EndName));
        var copy = Assert.Single(editor.Markers(TrackMaker.MarkerCopyName));
        Assert.Equal(entry, copy.Transform.Position);
        editor.Press(Key.Keypad2, Key.A);
        Assert.Equal("6-6-6-6-01", editor.Maker.TrackStrings);
        Assert.Equal(entry, editor.Pieces[^1].Transform.Position);
        Assert.Empty(editor.Markers(TrackMaker.MarkerCopyName));
    }

    [Fact]
    public void Back_after_a_code_with_one_digit_tokens_takes_the_whole_last_token()
    {
        // Taking a fixed three characters would leave "...-0-" here: a code that no longer reads.
        using var editor = new Editor(0);
        editor.Press(Key.Backspace);
        Assert.Equal("0-1-1-1-3-0-1-3-0-1-1-1-3-0-1", editor.Maker.TrackStrings);
        Assert.Equal(15, editor.Pieces.Count);
        Assert.True(TrackCodeParser.Parse(editor.Maker.TrackStrings).Ok);
    }

    /// <summary>
    /// With no dash left the whole text goes, so "6" becomes empty, and an empty code stays empty.
    /// The dash before the token goes with it, since a trailing dash would read as an empty token.
    /// </summary>
    [Theory]
    [InlineData("6-6-6-6", "6-6-6")]
    [InlineData("6", "")]
    [InlineData("00-41-7", "00-41")]
    [InlineData("", "")]
    public void Removing_the_last_token_keeps_a_readable_code(string code, string left) =>
        Assert.Equal(left, TrackMaker.WithoutLastToken(code));

    [Fact]
    public void Back_with_nothing_placed_does_nothing()
    {
        using var editor = new Editor(3);
        editor.Press(Key.Delete);
        // Counted after Delete, because clearing writes a line of its own. An equal count later
        // shows that Back on an empty track wrote nothing.
        int lines = editor.Log.Count;
        editor.Press(Key.Backspace);
        Assert.Empty(editor.Pieces);
        Assert.Equal("", editor.Maker.TrackStrings);
        Assert.Equal(lines, editor.Log.Count);
        Assert.Single(editor.Markers(TrackMaker.MarkerCopyName));
    }

    [Fact]
    public void Clearing_really_clears_the_pieces_the_markers_and_the_code()
    {
        using var editor = new Editor(3);
        editor.Press(Key.Keypad1, Key.B);
        editor.Press(Key.Backspace);       // leaves a marker copy behind, where the removed piece stood
        editor.Press(Key.Delete);
        Assert.Empty(editor.Pieces);
        Assert.Equal("", editor.Maker.TrackStrings);
        Assert.Equal("", editor.Log[^1]);
        Assert.Empty(editor.Markers(PieceTemplates.EndName));
        // Only one copy may remain, at the origin. If the one left by Back survived as well, there
        // would be two places for the next piece to start.
        var marker = Assert.Single(editor.Markers(TrackMaker.MarkerCopyName));
        Assert.Equal(Vector3.Zero, marker.Transform.Position);

        // The next piece starts a new code at the origin; nothing of the old track is appended to.
        editor.Press(Key.Keypad1, Key.A);
        Assert.Equal("00", editor.Maker.TrackStrings);
        var piece = Assert.Single(editor.Pieces);
        Assert.Equal(Vector3.Zero, piece.Transform.Position);
        // A track starts facing +X, not +Z. A dot product above 0.9999 allows a deviation of about
        // 0.8 degrees.
        Assert.True(Vector3.Dot(Vector3.UnitX, piece.Transform.Forward) > 0.9999f);
    }

    [Fact]
    public void Escape_opens_the_menu_and_the_track_stays_as_it_was()
    {
        using var editor = new Editor(3);
        editor.Press(Key.Escape);
        Assert.True(editor.Maker.Menu!.IsOpen);
        Assert.Equal(4, editor.Pieces.Count);
        Assert.Equal("6-6-6-6", editor.Maker.TrackStrings);
        // While the menu is open the letter and number keys lay nothing.
        editor.Press(Key.Keypad1, Key.A);
        Assert.Equal("6-6-6-6", editor.Maker.TrackStrings);
        editor.Press(Key.Escape);
        Assert.False(editor.Maker.Menu.IsOpen);
        // The same pair of keys lays piece 0 once the menu is closed, which shows that the open
        // menu was what held it back.
        editor.Press(Key.Keypad1, Key.A);
        Assert.Equal("6-6-6-6-00", editor.Maker.TrackStrings);
    }

    [Fact]
    public void Clearing_then_laying_the_edit_list_again_starts_from_the_origin_turned_a_quarter()
    {
        using var editor = new Editor(0);
        editor.Press(Key.Delete);
        Assert.Empty(editor.Pieces);
        Assert.Equal("", editor.Maker.TrackStrings);
        var marker = Assert.Single(editor.Markers(TrackMaker.MarkerCopyName));
        Assert.Equal(Vector3.Zero, marker.Transform.Position);
        // Delete empties the working code but leaves the edit list alone, so this key can lay the
        // whole track again from it.
        editor.Press(Key.Backquote);
        Assert.Equal(Code0, editor.Maker.TrackStrings);
        Assert.Equal(Code0, editor.Log[^1]);
        // The code and the log are checked right after the key, but the pieces only after a
        // further second, since laying a list may take more than one frame.
        editor.Game.Seconds(1.0);
        var pieces = editor.Pieces;
        Assert.Equal(16, pieces.Count);
        Assert.Equal(Vector3.Zero, pieces[0].Transform.Position);
        Assert.True(Vector3.Dot(Vector3.UnitX, pieces[0].Transform.Forward) > 0.9999f);
        // Laying the edit list writes nothing more and leaves the rebuilt code alone.
        Assert.Equal(Code0, editor.Log[^1]);
    }

    [Fact]
    public void The_edit_list_comes_from_the_catalogue_when_it_is_empty()
    {
        using var editor = new Editor(3);
        // With the list empty, the key has to fill it from the catalogue by TrackNumber. Code 9
        // has twelve pieces, which follow the four already laid and make sixteen.
        editor.Maker.TrackEditor.Clear();
        editor.Maker.TrackNumber = 9;
        editor.Press(Key.Backquote);
        // Laid on from the end of what is there, so the working code goes on from it too.
        Assert.Equal("6-6-6-6-4-3-3-4-3-3-4-3-3-4-3-3", editor.Maker.TrackStrings);
        editor.Game.Seconds(1.0);
        Assert.Equal(16, editor.Pieces.Count);
    }

    [Theory]
    [InlineData(Key.Keypad0)]
    [InlineData(Key.Alpha0)]
    public void The_zero_key_lays_the_next_catalogue_code_after_the_current_end(Key zero)
    {
        using var editor = new Editor(2);
        // Read before the key is pressed, while the only end marker is that of track 2's last
        // piece. Track 3's first piece must start exactly there.
        var end = editor.Markers(PieceTemplates.EndName)[0].Transform.Position;
        editor.Press(zero);
        Assert.Equal(3, editor.Maker.TrackNumber);
        // The working code is the code of what is laid: track 2's pieces, then track 3's.
        Assert.Equal("0-1-3-0-1-3-0-1-3-0-1-3-6-6-6-6", editor.Maker.TrackStrings);
        // The edit list is replaced by the newest code alone, whereas the working code grows to
        // cover both tracks.
        Assert.Equal(new[] { "6", "6", "6", "6" }, editor.Maker.TrackEditor);
        editor.Game.Seconds(1.0);
        Assert.Equal(12 + 4, editor.Pieces.Count);
        // Track 2 has twelve pieces, at indexes 0 to 11, so index 12 is the first piece of track
        // 3.
        Assert.Equal(end, editor.Pieces[12].Transform.Position);
    }

    [Fact]
    public void Past_the_last_catalogue_code_the_zero_key_only_counts_up()
    {
        // Track 29 is the last built-in one. The number still moves on to 30, but the code, the
        // pieces and the log must stay as they were.
        using var editor = new Editor(29);
        int pieces = editor.Pieces.Count;
        string? code = editor.Maker.TrackStrings;
        editor.Press(Key.Keypad0);
        editor.Game.Seconds(0.5);
        Assert.Equal(30, editor.Maker.TrackNumber);
        Assert.Equal(code, editor.Maker.TrackStrings);
        Assert.Equal(pieces, editor.Pieces.Count);
        Assert.Single(editor.Log);
    }

    [Fact]
    public void The_screen_shows_the_working_code_and_the_keys()
    {
        using var editor = new Editor(3);
        editor.Press(Key.Keypad1, Key.B);
        var panel = editor.World.FindObjectOfType<TrackMakerPanel>()!;
        Assert.Contains("6-6-6-6-02", panel.CodeText!.Text);
        Assert.Contains("5 pieces", panel.InfoText!.Text);
        foreach (string key in new[] { "Backspace", "Delete", "Esc" })
            Assert.Contains(key, panel.KeysText!.Text);
    }
}

public class TrackEditorChartTests
{
    [Fact]
    public void Holding_a_letter_shows_its_row_large_with_the_key_and_name_of_each_piece()
    {
        using var game = new TestGame().Open(SceneIndex.Editor);
        game.Seconds(0.5);
        var help = game.World.FindObjectOfType<TrackMakerHelp>()!;
        // The zero character means that no row is picked, and the overview of all rows is visible
        // just then.
        Assert.Equal('\0', help.Shown);
        Assert.True(help.Overview.ActiveSelf);

        game.Input.Hold(Key.B);
        game.Frames(2);
        Assert.Equal('b', help.Shown);
        Assert.False(help.Overview.ActiveSelf);
        // Row b holds pieces 2 to 5; its last four cells are blank and hidden.
        for (int k = 0; k < 4; k++)
        {
            Assert.True(help.DetailIcons[k].GameObject.ActiveSelf);
            // Assert.Same compares references, so PieceIcons.Get must hand back one shared texture
            // per piece instead of drawing a new one on each call.
            Assert.Same(PieceIcons.Get(2 + k), help.DetailIcons[k].Texture);
            Assert.Equal($"{k + 1}: {PieceCatalogue.Kinds[2 + k].Name}", help.DetailLabels[k].Text);
        }
        for (int k = 4; k < 8; k++) Assert.False(help.DetailIcons[k].GameObject.ActiveSelf);

        game.Input.Release(Key.B);
        game.Frames(2);
        Assert.True(help.Overview.ActiveSelf);
    }

    [Fact]
    public void Piece_pictures_share_one_scale_so_a_long_straight_draws_longer_than_a_short_one()
    {
        // Counts the pixels that are not background. Pixels holds four bytes for each pixel, so
        // the step of four visits one channel, and a pixel counts when that byte differs from the
        // background's red.
        static int RoadPixels(int piece)
        {
            var picture = PieceIcons.Get(piece);
            int n = 0;
            for (int i = 0; i < picture.Pixels.Length; i += 4)
                if (picture.Pixels[i] != (byte)MathF.Round(TrackPictures.Background.R * 255f)) n++;
            return n;
        }
        // These two names tie the piece numbers to their lengths. If the catalogue were reordered,
        // they would fail first, before the pixel comparison lost its meaning.
        Assert.Equal("S1", PieceCatalogue.ShapeNames[15]);
        Assert.Equal("S2", PieceCatalogue.ShapeNames[0]);
        // The long straight must cover over half as much again: if the short one drew 200 pixels,
        // the long one would need more than 300.
        Assert.True(RoadPixels(0) > RoadPixels(15) * 1.5, $"S2 {RoadPixels(0)} vs S1 {RoadPixels(15)}");
    }
}
