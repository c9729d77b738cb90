/*
 * Checks what is reported and drawn from track layouts. TracksCheck.Run writes to two string
 * writers, one for the report and one for errors, and is judged by its exit value and their text.
 * Pictures are judged by counting pixels close to each named colour, and ProblemWith by its
 * message or null. Slots from 30 on hold saved tracks, so tests that expect them empty reset
 * GameStatics first.
 */
using CubeRally.Platform.Rendering;
using CubeRally.Tracks;
using Xunit;

namespace CubeRally.Tests.Tracks;

public class TracksCheckTests
{
    /// <summary>
    /// An overlap or a bad token gives exit 1, while an open track is no error. The report still
    /// counts the pieces read before a bad token: "0-1-x3" shows two pieces and names token 3,
    /// counted from one.
    /// </summary>
    [Theory]
    [InlineData("0-1-3", 0, "pieces  3", "closed no", "")]
    [InlineData("6-6-6-6", 0, "pieces  4", "closed yes", "")]
    [InlineData("3-3-3-3-3-3-3-3", 1, "pieces  8", "overlaps 1/4, 1/5", "piece 4 overlaps piece 1")]
    [InlineData("0-1-x3", 1, "pieces  2", "closed no", "token 3 \"x3\" is not a decimal piece number")]
    [InlineData("0--1", 1, "pieces  1", "closed no", "token 2 is empty")]
    [InlineData("0-88", 1, "pieces  1", "closed no", "token 2 \"88\" is not a piece number")]
    public void One_code_is_reported_and_a_bad_token_is_named_with_its_position(string code, int exit, string shape, string closed, string error)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        Assert.Equal(exit, TracksCheck.Run(code, output, errors));
        Assert.Contains(shape, output.ToString());
        Assert.Contains(closed, output.ToString());
        if (error.Length == 0) Assert.Empty(errors.ToString());
        else Assert.Contains(error, errors.ToString());
    }

    [Fact]
    public void The_catalogue_check_reports_every_track_and_passes()
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        // A null code asks for the whole built-in catalogue instead of a single track.
        Assert.Equal(0, TracksCheck.Run(null, output, errors));
        Assert.Empty(errors.ToString());
        // Dropping empty entries removes the blank after the final line break, so lines[t] is
        // track t and the last entry is the summary.
        var lines = output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        for (int t = 0; t < BuiltInTrackCodes.Count; t++)
        {
            var layout = TrackLayout.ForTrack(t);
            // Both numbers are padded to two characters, so track 3 with its four pieces begins
            // "track  3: pieces  4".
            Assert.StartsWith($"track {t,2}: pieces {layout.Pieces.Count,2}", lines[t]);
            Assert.EndsWith("overlaps none", lines[t]);
            Assert.Contains(layout.Closed ? "closed yes" : "closed no", lines[t]);
        }
        Assert.StartsWith($"30 tracks: {TrackLayoutTests.Circuits.Length} circuits", lines[^1]);
    }
}

public class TrackPictureTests
{
    /// <summary>
    /// Adds up the differences of the three colour channels and ignores alpha. Four byte steps in
    /// each channel make 12/255, about 0.047, and still match; five make 0.059 and do not.
    /// </summary>
    private static bool Near(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B) < 0.05f;

    private static int Count(Texture picture, Color colour)
    {
        int n = 0;
        for (int y = 0; y < picture.Height; y++)
            for (int x = 0; x < picture.Width; x++)
                if (Near(picture.GetPixel(x, y), colour)) n++;
        return n;
    }

    [Theory]
    [InlineData("6-6-6-6", false, false)]
    [InlineData("0-1-3-1", true, false)]
    [InlineData("00-44-47-47-45", true, true)]
    public void A_picture_shows_the_road_on_a_clean_card_with_its_start_and_any_finish(string code, bool finish, bool raised)
    {
        var picture = TrackPictures.Draw(TrackLayout.FromCode(code), 128);
        Assert.True(Near(picture.GetPixel(0, 0), TrackPictures.Background));
        Assert.True(Near(picture.GetPixel(127, 127), TrackPictures.Background));
        Assert.True(Count(picture, TrackPictures.Road) + Count(picture, TrackPictures.Raised) > 100);
        Assert.True(Count(picture, TrackPictures.Road) > 10);
        Assert.True(Count(picture, TrackPictures.StartMark) > 10);
        // A circuit such as "6-6-6-6" has no finish mark, while an open track has one. Up to ten
        // matching pixels still count as absent, which leaves room for stray blended ones.
        Assert.Equal(finish, Count(picture, TrackPictures.FinishMark) > 10);
        Assert.Equal(raised, Count(picture, TrackPictures.Raised) > 10);
    }

    [Fact]
    public void Every_track_index_has_a_picture_and_the_built_in_ones_differ()
    {
        // A track saved by an earlier test must not fill slot 30 here.
        CubeRally.Shell.GameStatics.ResetAll();
        // Thirty built-in tracks and ten player slots, 30 to 39.
        var all = TrackPictures.ForEveryIndex();
        Assert.Equal(40, all.Length);
        Assert.All(all, Assert.NotNull);
        // Empty slots share one texture object, so painting on one would change the others.
        Assert.Same(all[30], all[39]);
        Assert.NotEqual(all[0]!.Pixels, all[1]!.Pixels);
        Assert.Equal(0, Count(all[30]!, TrackPictures.Road));
    }
}

public class TrackProblemTests
{
    [Theory]
    [InlineData(0, null)]
    [InlineData(29, null)]
    [InlineData(30, "track 30 has no code")]
    [InlineData(39, "track 39 has no code")]
    public void Opening_a_track_by_number_says_when_it_cannot_build(int track, string? problem)
    {
        CubeRally.Shell.GameStatics.ResetAll();
        string? said = TracksCheck.ProblemWith(track);
        if (problem is null) Assert.Null(said);
        else Assert.StartsWith(problem, said);
    }
}
