/*
 * Checks the walls that close the ends of tracks which do not form a circuit. The first two tests
 * work in a bare PhysicsFixture world: one measures the end wall in the instantiated scenery, the
 * other drives a car at it over a few real pieces, with and without the wall. The last two open
 * the whole stage through TestGame, after writing the track number to the static KeysManager, and
 * look for the walls there. Distances past an end are dot products with the path's forward
 * direction, so their sign tells which side of the end a point is on.
 */
using System.Numerics;
using CubeRally.Content.Scenery;
using CubeRally.Platform.Physics;
using CubeRally.Platform.Scene;
using CubeRally.Scenes;
using CubeRally.Shell;
using CubeRally.Stage;
using CubeRally.Tests.Physics;
using CubeRally.Tracks;
using Xunit;

namespace CubeRally.Tests.Stage;

public class EndBarrierTests
{
    /// <summary>
    /// Yields one case per built-in track index, so the theory follows the length of the code list.
    /// </summary>
    public static IEnumerable<object[]> BuiltInTracks()
    {
        for (int i = 0; i < BuiltInTrackCodes.Count; i++) yield return new object[] { i };
    }

    /// <summary>
    /// Matches by EndBarrier.Name alone; the wall at the start is looked up separately by
    /// EndBarrier.StartName. Destroyed objects are skipped because they may still be listed in the
    /// world.
    /// </summary>
    private static List<GameObject> Barriers(World world)
    {
        var found = new List<GameObject>();
        foreach (var go in world.Objects)
            if (go.Name == EndBarrier.Name && !go.IsDestroyed) found.Add(go);
        return found;
    }

    [Theory]
    [MemberData(nameof(BuiltInTracks))]
    public void A_stage_that_does_not_close_has_a_solid_wall_across_the_end_of_its_road(int track)
    {
        var layout = TrackLayout.ForTrack(track);
        using var f = new PhysicsFixture();
        f.World.Instantiate(StageScenery.For(track));
        f.Steps(1);
        var barriers = Barriers(f.World);
        // A closed layout has no end to fall from, so there the absence of a wall is the whole
        // check.
        if (layout.Closed)
        {
            Assert.Empty(barriers);
            return;
        }
        var wall = Assert.Single(barriers);
        var box = wall.GetComponent<BoxCollider>();
        Assert.NotNull(box);
        Assert.False(box!.IsTrigger);
        // With no rigidbody and no trigger flag the box is a fixed obstacle that blocks a car
        // instead of merely reporting contact.
        Assert.Null(box.AttachedRigidbody);
        Assert.NotNull(wall.GetComponent<Platform.Rendering.MeshRenderer>());

        // The whole width of the road, kerb to kerb, at a car's height, just short of the end is inside the wall.
        var end = layout.Path[^1];
        var forward = end.Forward;
        // Up cross forward gives the sideways direction: forward +z yields +x. Normalizing keeps
        // the offsets below in true units even if forward is tilted.
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        foreach (float side in new[] { -PieceMeshes.HalfWidth - 0.2f, 0f, PieceMeshes.HalfWidth + 0.2f })
            foreach (float up in new[] { 0.1f, 1f })
            {
                // Taking the sample into the wall's own space and subtracting the box centre lets
                // one comparison with the half size serve whatever way the road's end faces. The
                // six samples reach 0.2 beyond each edge of the road.
                var local = wall.Transform.InverseTransformPoint(end.Position - forward * 0.3f + right * side + new Vector3(0f, up, 0f)) - box.Center;
                var half = box.Size / 2f;
                Assert.True(MathF.Abs(local.X) <= half.X && MathF.Abs(local.Y) <= half.Y && MathF.Abs(local.Z) <= half.Z,
                    $"track {track}: {side} across, {up} up, lies outside the wall ({local})");
            }
        // ... and none of it stands past the end, over the drop.
        var back = wall.Transform.InverseTransformPoint(end.Position + forward * 0.05f + new Vector3(0f, 0.5f, 0f)) - box.Center;
        // The sample lies 0.05 past the end. It must be beyond the box's far face along local z,
        // which limits any overhang to less than that.
        Assert.True(back.Z > box.Size.Z / 2f, $"track {track}: the wall hangs past the road's end");
    }

    /// <summary>
    /// Drives at the end of a road built from real pieces. The last case omits the wall and must
    /// fall, which proves that the other cases pass because of the wall.
    /// </summary>
    [Theory]
    [InlineData(10, 12f, true)]
    [InlineData(10, 30f, true)]
    [InlineData(16, 30f, true)]
    [InlineData(10, 30f, false)] // without the wall the same run leaves the deck: the fixture can tell
    public void A_car_driven_at_the_end_stops_at_the_wall_instead_of_falling(int track, float speed, bool wall)
    {
        var layout = TrackLayout.ForTrack(track);
        using var f = new PhysicsFixture();
        var templates = PieceTemplates.CreateList();
        // Only the last pieces, laid from the layout's pose where they begin: the end is what is being driven at.
        int first = Math.Max(0, layout.Pieces.Count - 3);
        var entry = layout.Path[layout.Pieces[first].FirstPathPoint];
        // Yaw is in degrees in the layout and in radians for the quaternion: 90 becomes about
        // 1.571.
        var marker = (Position: entry.Position, Rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitY, entry.Yaw * MathF.PI / 180f));
        for (int i = first; i < layout.Pieces.Count; i++)
        {
            var root = f.World.Instantiate(templates[layout.Pieces[i].Number], marker.Position, marker.Rotation);
            var endMarker = root.Transform.GetChild(0).GameObject;
            // The first child of each piece marks where the next one joins, so the pieces have to
            // be laid in order, each from the marker left by the one before.
            marker = (endMarker.Transform.Position, endMarker.Transform.Rotation);
        }
        if (wall) EndBarrier.AddTo(f.World, null, layout);

        var end = layout.Path[^1];
        var forward = end.Forward;
        var car = f.Car(layout.At(layout.Length - 10f).Position + new Vector3(0f, 0.01f, 0f), material: PhysicsFixture.Ice);
        car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, end.Yaw * MathF.PI / 180f);
        f.Steps(2);
        // Pushed for long enough to carry it well past the end, then left to settle.
        int push = (int)(30f / speed / PhysicsFixture.Dt);
        for (int s = 0; s < push; s++)
        {
            var v = car.Velocity;
            // Only the horizontal velocity is forced. The vertical part is kept so that gravity
            // can still pull the car down once it has left the deck.
            car.Velocity = new Vector3(forward.X * speed, v.Y, forward.Z * speed);
            f.Steps(1);
        }
        f.Steps(50);
        var p = car.Transform.Position;
        // Negative while the car is short of the end, positive once it is beyond.
        float past = Vector3.Dot(p - end.Position, forward);
        if (wall)
        {
            Assert.True(past < 0f, $"track {track}: the car ended {past:F2} past the road's end");
            Assert.True(p.Y > end.Position.Y - 0.3f, $"track {track}: the car fell to {p.Y:F2}");
        }
        else
        {
            Assert.True(p.Y < end.Position.Y - 2f, $"the car stayed up at {p.Y:F2} with no wall");
        }
    }

    /// <summary>
    /// Confirms that opening the stage puts the wall in place for an open track and leaves it out
    /// for a circuit, without any physics run.
    /// </summary>
    [Theory]
    [InlineData(10, true)]
    [InlineData(0, false)]
    public void The_stage_scene_carries_the_wall_of_its_track(int track, bool expected)
    {
        using var game = new TestGame();
        KeysManager.TrackIndex = track;
        game.Open(SceneIndex.Stage);
        game.Frames(2);
        Assert.Equal(expected, Barriers(game.World).Count == 1);
    }

    /// <summary>
    /// Goes through the real start sequence: wait for the intro to finish, press, wait until the
    /// car may move, then reverse. The track and car choices are static and are set before the
    /// scene opens.
    /// </summary>
    [Theory]
    [InlineData(10, 0, true)]
    [InlineData(10, 8, true)]
    [InlineData(22, 8, true)]
    [InlineData(0, 0, false)] // a circuit's start leads on round it: no wall
    public void A_car_backing_up_from_the_start_of_a_point_to_point_stage_stops_at_the_start_wall(int track, int car, bool walled)
    {
        using var game = new TestGame();
        KeysManager.TrackIndex = track;
        CubeRally.Car.CarSpawn.CarOverride = car;
        game.Open(SceneIndex.Stage);
        var manager = game.World.FindObjectOfType<StageManager>()!;
        Assert.True(game.Host.RunUntil(() => manager.WaitOver, 3.0));
        game.Input.Press(Platform.Input.Key.Space);
        Assert.True(game.Host.RunUntil(() => CubeRally.Car.CarMove.MovePlayer, 5.0));
        var start = game.World.Find(EndBarrier.StartName);
        Assert.Equal(walled, start is not null);
        if (!walled) return;

        var body = game.World.FindWithTag(CubeRally.Car.PlayerBody.Tag)!;
        var startPoint = TrackLayout.ForTrack(track).Path[0];
        // The car stands clear of the wall, then backs up into it for four seconds.
        Assert.True(Vector3.Dot(body.Transform.Position - startPoint.Position, startPoint.Forward) > 0.2f);
        // Holding both steering keys together is what makes the car back up.
        game.Input.Hold(Platform.Input.Key.A).Hold(Platform.Input.Key.D);
        float lowest = float.MaxValue;
        for (int i = 0; i < 240; i++)
        {
            game.Frames(1);
            // The lowest height over all 240 frames is kept, so a fall is caught even if the car
            // is back on the road by the last frame.
            lowest = MathF.Min(lowest, body.Transform.Position.Y);
        }
        float behind = Vector3.Dot(body.Transform.Position - startPoint.Position, startPoint.Forward);
        // Negative values lie behind the start point; the wall may let the car's position go at
        // most 0.2 behind it.
        Assert.True(behind > -0.2f, $"backed {behind:F2} past the start");
        Assert.True(lowest > -0.5f, $"fell to {lowest:F2}");
    }
}
