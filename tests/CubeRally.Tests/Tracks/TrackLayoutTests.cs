using System.Numerics;
using CubeRally.Tracks;
using Xunit;

namespace CubeRally.Tests.Tracks;

public class TrackLayoutTests
{
    /// <summary>The built-in tracks that close into circuits with the piece design; the rest are point to point.</summary>
    public static readonly int[] Circuits = { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 20, 21, 23, 24, 25 };

    public static IEnumerable<object[]> AllTracks() => Enumerable.Range(0, BuiltInTrackCodes.Count).Select(i => new object[] { i });

    [Theory]
    [MemberData(nameof(AllTracks))]
    public void Every_built_in_track_lays_without_overlap_and_closes_as_designed(int track)
    {
        var layout = TrackLayout.ForTrack(track);
        Assert.Null(layout.Error);
        Assert.Empty(layout.Overlaps);
        Assert.Equal(Circuits.Contains(track), layout.Closed);
        Assert.Equal(BuiltInTrackCodes.All[track].Split('-').Length, layout.Pieces.Count);

        // Nothing dips below the ground, and the path is a continuous chain with growing distance.
        var path = layout.Path;
        for (int i = 1; i < path.Count; i++)
        {
            Assert.True(path[i].Position.Y >= -1e-4f, $"point {i} below ground");
            float step = Vector3.Distance(path[i - 1].Position, path[i].Position);
            Assert.InRange(step, 0.05f, 1.5f);
            Assert.Equal(path[i - 1].Distance + step, path[i].Distance, 2);
            float turn = MathF.Abs(((path[i].Yaw - path[i - 1].Yaw) % 360f + 540f) % 360f - 180f);
            Assert.True(turn < 12f, $"heading jumps {turn} degrees at point {i}");
        }
        // Pieces chain: each entry is the previous exit.
        for (int i = 1; i < layout.Pieces.Count; i++)
            Assert.Equal(layout.Pieces[i - 1].Exit.Position, layout.Pieces[i].Entry.Position);
        if (layout.Closed) Assert.True(path[^1].Position.Length() < 1e-3f);
    }

    [Fact]
    public void Four_quarter_turns_right_make_a_circle_back_to_the_start()
    {
        var layout = TrackLayout.FromCode("6-6-6-6");
        float r = PieceCatalogue.Kinds[6].TurnRadius;
        Assert.True(layout.Closed);
        Assert.Empty(layout.Overlaps);
        Assert.Equal(2f * MathF.PI * r, layout.Length, 0);
        // From the origin facing +X, each right turn swings the heading a quarter further round.
        Assert.Equal(180f, layout.Pieces[1].Entry.Yaw, 3);
        Assert.Equal(new Vector3(r, 0f, -r), layout.Pieces[1].Entry.Position);
        Assert.Equal(270f, layout.Pieces[2].Entry.Yaw, 3);
        Assert.Equal(new Vector3(0f, 0f, -2f * r), layout.Pieces[2].Entry.Position);
    }

    [Theory]
    [InlineData("0-1-1-1", false, 0)]          // a straight run does not close
    [InlineData("3-3-3-3-3-3-3-3", true, 4)]  // going round twice runs over the first lap
    [InlineData("0-3-3-0-0-3-3-0", true, 0)]  // a loop with two straights each side
    [InlineData("0-3-3-1-3-3-0", false, 1)]   // round once and on over the start straight
    public void Overlaps_and_closure_are_found_from_the_code_alone(string code, bool closed, int minOverlaps)
    {
        var layout = TrackLayout.FromCode(code);
        Assert.Equal(closed, layout.Closed);
        if (minOverlaps == 0) Assert.Empty(layout.Overlaps);
        else Assert.True(layout.Overlaps.Count >= minOverlaps, $"{layout.Overlaps.Count} overlaps");
    }

    [Fact]
    public void A_road_passing_two_levels_over_another_does_not_overlap_it()
    {
        var kinds = new List<PieceKind> { PieceKind.Straight(), PieceKind.Turn(1), PieceKind.Ramp(2, 2), PieceKind.Ramp(2, -2) };
        // Up two levels, round to the right and back across the start straight on the level above, then down:
        // a figure of eight with a bridge. The same run with flat pieces instead of the ramps crosses on the ground.
        int[] bridge = { 0, 0, 2, 0, 0, 1, 1, 0, 0, 0, 0, 1, 0, 0, 3 };
        var over = TrackLayout.FromPieces(bridge, kinds);
        var level = TrackLayout.FromPieces(bridge.Select(n => n >= 2 ? 0 : n).ToArray(), kinds);
        Assert.Equal(2 * TrackGrid.Level, over.Pieces[12].Entry.Position.Y, 3);
        Assert.Empty(over.Overlaps);
        Assert.NotEmpty(level.Overlaps);
    }

    [Fact]
    public void A_bad_token_lays_the_pieces_before_it()
    {
        var layout = TrackLayout.FromCode("0-1-zz-3");
        Assert.Equal(2, layout.Pieces.Count);
        Assert.Equal(2, layout.Error!.TokenIndex);
        Assert.False(layout.Ok);
    }
}

public class TrackPathTests
{
    [Theory]
    // The four turns run round a circle centred one radius to the right of the start (which faces +X,
    // so the centre is at -Z); x and z in radii.
    [InlineData(0f, 0f, 0f, 90f)]
    [InlineData(0.25f, 1f, -1f, 180f)]
    [InlineData(0.5f, 0f, -2f, 270f)]
    [InlineData(1.25f, 1f, -1f, 180f)]    // a circuit wraps round
    [InlineData(-0.25f, -1f, -1f, 0f)]    // and backwards
    public void A_point_at_a_distance_follows_the_circle_of_a_circuit(float lap, float x, float z, float yaw)
    {
        var layout = TrackLayout.FromCode("6-6-6-6");
        float r = PieceCatalogue.Kinds[6].TurnRadius;
        var p = layout.At(lap * layout.Length);
        Assert.True(Vector3.Distance(new Vector3(x * r, 0f, z * r), p.Position) < 0.05f, $"{p.Position}");
        Assert.Equal(yaw, p.Yaw, 0);
    }

    [Fact]
    public void A_point_to_point_stage_holds_its_ends_and_interpolates_height_between_points()
    {
        var layout = TrackLayout.FromCode("00-44-45");
        Assert.False(layout.Closed);
        Assert.Equal(layout.Path[0].Position, layout.At(-5f).Position);
        Assert.Equal(layout.Path[^1].Position, layout.At(layout.Length + 5f).Position);
        // Half way up the ramp the road is half way to the deck, and it tilts uphill (a negative pitch).
        var ramp = layout.Pieces[1];
        var middle = layout.At((ramp.Entry.Distance + ramp.Exit.Distance) / 2f);
        Assert.Equal(ramp.Kind.Rise / 2f, middle.Position.Y, 1);
        Assert.True(middle.Pitch < -1f);
        Assert.Equal(TrackGrid.Level * ramp.Kind.Climb, layout.Pieces[2].Entry.Position.Y, 3);
        Assert.Equal(Vector3.Zero, layout.Start.Position);
    }
}
