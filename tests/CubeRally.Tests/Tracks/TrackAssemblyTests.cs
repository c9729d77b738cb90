/*
 * Checks how TrackManager turns a track code into a chain of pieces in the stage scene. A piece is
 * placed at the current end marker, one per step, and its own exit marker then replaces that one,
 * so a finished or stopped build normally leaves a single marker. OpenStage builds a game, sets
 * the track index and uses the SceneLoaded event to change codes or templates before the first
 * frame starts the build. The last test compares the built-in tracks, piece by piece, with the
 * poses that TrackLayout computes without a scene.
 */
using System.Numerics;
using CubeRally.Platform.Scene;
using CubeRally.Scenes;
using CubeRally.Shell;
using CubeRally.Tracks;
using Xunit;

namespace CubeRally.Tests.Tracks;

public class TrackAssemblyTests
{
    /// <summary>Opens the stage on track 0 with <paramref name="code"/> in its catalogue slot (null keeps the built-in code).</summary>
    private static TestGame OpenStage(string? code, int track = 0, Action<TrackManager>? prepare = null)
    {
        // Must come before TrackIndex is set, because the constructor resets the game statics.
        var game = new TestGame();
        KeysManager.TrackIndex = track;
        // The handler runs while LoadScene is still at work, before the first frame in Open, so
        // the build sees the replaced code and whatever prepare has changed.
        game.Host.SceneLoaded += _ =>
        {
            if (code is not null) game.World.FindObjectOfType<TrackCodes>()!.TrackCodeString[track] = code;
            prepare?.Invoke(game.World.FindObjectOfType<TrackManager>()!);
        };
        game.Open(SceneIndex.Stage);
        return game;
    }

    /// <summary>
    /// Callers treat the result as being in placement order: index 0 is the first piece and [^1]
    /// the last.
    /// </summary>
    internal static List<GameObject> Pieces(World world) => world.FindAllWithTag(PieceTemplates.TrackTag);

    internal static List<GameObject> Markers(World world, string name)
    {
        var found = new List<GameObject>();
        // A marker that has been replaced can still be listed among the world's objects, so
        // removed and inactive ones are filtered out before counting.
        foreach (var go in world.Objects)
            if (!go.IsRemoved && go.Name == name && go.ActiveInHierarchy) found.Add(go);
        return found;
    }

    private static List<string> TemplateNames(World world) => Pieces(world).Select(p => p.Name).ToList();

    /// <summary>
    /// A token must be a plain decimal number with a template behind it; leading zeros are fine.
    /// "0-1-99-3" places 0 and 1, stops at 99 and never reaches 3. "-0" splits into an empty token
    /// and "0", so it stops before placing anything, and "5-+1" stops at the sign.
    /// </summary>
    [Theory]
    [InlineData("6-6-6-6", new[] { 6, 6, 6, 6 })]
    [InlineData("0-1", new[] { 0, 1 })]
    [InlineData("00-01", new[] { 0, 1 })]
    [InlineData("07", new[] { 7 })]
    [InlineData("0-15-01-1-40", new[] { 0, 15, 1, 1, 40 })]
    [InlineData("0-1-99-3", new[] { 0, 1 })]
    [InlineData("0-x-1", new[] { 0 })]
    [InlineData("0--1", new[] { 0 })]
    [InlineData("-0", new int[0])]
    [InlineData("", new int[0])]
    [InlineData("5-+1", new[] { 5 })]
    public void A_code_builds_its_pieces_in_order_and_a_bad_token_stops_the_build_there(string code, int[] pieces)
    {
        using var game = OpenStage(code);
        var manager = game.World.FindObjectOfType<TrackManager>()!;
        // Three simulated seconds are the limit; a build that never leaves Building fails here and
        // doesn't hang the test.
        Assert.True(game.Host.RunUntil(() => manager.State != TrackBuildState.Building, 3.0));
        Assert.Equal(pieces.Select(n => $"Piece {n:D2}(Clone)"), TemplateNames(game.World));
        // The build is whole when there are as many pieces as tokens. An empty code still splits
        // into one empty token, so 0 pieces against 1 token means Stopped.
        bool whole = pieces.Length == code.Split('-').Length;
        Assert.Equal(whole ? TrackBuildState.Finished : TrackBuildState.Stopped, manager.State);
        // Exactly one end marker stays: the start marker when nothing was placed, else the last piece's exit.
        var end = Assert.Single(Markers(game.World, PieceTemplates.EndName));
        if (pieces.Length > 0) Assert.Same(Pieces(game.World)[^1].Transform, end.Transform.Parent);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(39)]
    [InlineData(-1)]
    public void A_track_index_without_a_code_places_nothing(int track)
    {
        // The stage opens on track 0 and prepare swaps the index before the build reads it. 30 and
        // 39 are player slots with nothing saved in them, and -1 is below the range.
        using var game = OpenStage(null, track: 0, prepare: _ => KeysManager.TrackIndex = track);
        game.Seconds(0.5);
        Assert.Empty(Pieces(game.World));
        Assert.Equal(TrackBuildState.Stopped, game.World.FindObjectOfType<TrackManager>()!.State);
        // With no piece to take over, the start marker is the one that remains.
        Assert.Single(Markers(game.World, PieceTemplates.EndName));
    }

    [Fact]
    public void One_piece_is_placed_per_step_and_each_exit_marker_takes_over_from_the_one_before()
    {
        using var game = OpenStage("6-6-6-6");
        var manager = game.World.FindObjectOfType<TrackManager>()!;
        // The first piece comes during the scene's start; the start marker is gone once that frame ends.
        Assert.Single(Pieces(game.World));
        var start = Markers(game.World, PieceTemplates.EndName);
        Assert.Same(Pieces(game.World)[0].Transform, Assert.Single(start).Transform.Parent);
        // Poses are copied at once, because the marker is gone after the next step and could not
        // be compared with the piece that replaced it.
        var exits = new List<(Vector3 Position, Quaternion Rotation)> { (start[0].Transform.Position, start[0].Transform.Rotation) };
        for (int expected = 2; expected <= 4; expected++)
        {
            // One frame is one build step, so the piece count has to rise by exactly one each time
            // round.
            game.Frames(1);
            var pieces = Pieces(game.World);
            Assert.Equal(expected, pieces.Count);
            // Each new root sits at the exit marker of the piece before it, which is then gone.
            Assert.Equal(exits[^1].Position, pieces[^1].Transform.Position);
            // For unit quaternions a dot product close to 1 means the same rotation, with room for
            // rounding.
            Assert.True(Quaternion.Dot(exits[^1].Rotation, pieces[^1].Transform.Rotation) > 0.9999f);
            var end = Assert.Single(Markers(game.World, PieceTemplates.EndName));
            Assert.Same(pieces[^1].Transform, end.Transform.Parent);
            exits.Add((end.Transform.Position, end.Transform.Rotation));
        }
        // Placing the fourth piece does not end the build; one more step is needed to find the
        // code used up and set Finished.
        Assert.Equal(TrackBuildState.Building, manager.State);
        game.Frames(1);
        Assert.Equal(TrackBuildState.Finished, manager.State);
        Assert.Equal(4, Pieces(game.World).Count);
        // Four quarter turns right come back round to the start marker's pose.
        Assert.True(Vector3.Distance(Vector3.Zero, exits[^1].Position) < 1e-3f);
    }

    [Fact]
    public void A_template_without_an_exit_marker_stops_the_build_after_placing_it()
    {
        // Carries the track tag, so it is counted as a piece, but has no exit marker for the next
        // piece to attach to.
        var blind = new Template("Blind", root => root.Tag = PieceTemplates.TrackTag);
        using var game = OpenStage("0-1-0-1", prepare: m => m.TrackLings[1] = blind);
        game.Seconds(0.5);
        Assert.Equal(new[] { "Piece 00(Clone)", "Blind(Clone)" }, TemplateNames(game.World));
        Assert.Equal(TrackBuildState.Stopped, game.World.FindObjectOfType<TrackManager>()!.State);
        // The blind piece used up the marker of the piece before it and brought none of its own,
        // so the chain has no end left and the last two tokens are not built.
        Assert.Empty(Markers(game.World, PieceTemplates.EndName));
    }

    [Fact]
    public void The_track_index_is_read_once_when_the_build_starts()
    {
        using var game = OpenStage(null, track: 3);
        // Open has already run the first frame, which started the build for track 3, so this
        // change comes too late; the four pieces counted below are those of track 3.
        KeysManager.TrackIndex = 0;
        game.Seconds(0.5);
        Assert.Equal(4, Pieces(game.World).Count);
    }

    /// <summary>
    /// Passes indexes, not codes, and takes their number from BuiltInTrackCodes.Count, so a track
    /// added there is tested without a change here.
    /// </summary>
    public static IEnumerable<object[]> AllTracks() => Enumerable.Range(0, BuiltInTrackCodes.Count).Select(i => new object[] { i });

    [Theory]
    [MemberData(nameof(AllTracks))]
    public void Every_built_in_track_builds_where_its_layout_says(int track)
    {
        using var game = OpenStage(null, track);
        var manager = game.World.FindObjectOfType<TrackManager>()!;
        Assert.True(game.Host.RunUntil(() => manager.State != TrackBuildState.Building, 3.0));
        Assert.Equal(TrackBuildState.Finished, manager.State);
        var layout = TrackLayout.ForTrack(track);
        var pieces = Pieces(game.World);
        Assert.Equal(layout.Pieces.Count, pieces.Count);
        for (int i = 0; i < pieces.Count; i++)
        {
            var entry = layout.Pieces[i].Entry;
            Assert.True(Vector3.Distance(entry.Position, pieces[i].Transform.Position) < 1e-3f, $"piece {i} at {pieces[i].Transform.Position}, laid out at {entry.Position}");
            // The layout's direction is flattened so that headings are compared on the ground
            // plane. For unit vectors, a dot product above 0.999 allows about 2.6 degrees.
            Assert.True(Vector3.Dot(entry.Forward with { Y = 0 }, pieces[i].Transform.Forward) > 0.999f, $"piece {i} heading");
        }
        var end = Assert.Single(Markers(game.World, PieceTemplates.EndName));
        var exit = layout.Pieces[^1].Exit;
        Assert.True(Vector3.Distance(exit.Position, end.Transform.Position) < 1e-3f);
        // A circuit's last exit is the start marker's pose again.
        bool back = Vector3.Distance(StageTrack.StartPosition, end.Transform.Position) < 1e-3f
            && Vector3.Dot(end.Transform.Forward, Vector3.Transform(Vector3.UnitZ, StageTrack.StartRotation)) > 0.999f;
        // Works both ways: a closed layout must end in the start marker's position and heading,
        // and an open one must not.
        Assert.Equal(layout.Closed, back);
        Assert.Empty(layout.Overlaps);
    }
}
