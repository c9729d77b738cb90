/*
 * Checks where checkpoints are placed along a track and what happens as the car passes them. The
 * first tests work on CheckpointPlacement and the track layout, then compare the result with the
 * gates in an opened stage. The others open a stage through StageKit, hold the car, wait for the
 * checkpoint volume to move to the first gate, and drive the car through it. One volume serves the
 * whole run: it moves from gate to gate, while a second marker keeps the pose to respawn at. The
 * manager's count of passages decides the sound, clock, panels and end of the run.
 */
using System.Numerics;
using CubeRally.Car;
using CubeRally.Platform.Physics;
using CubeRally.Stage;
using CubeRally.Tracks;
using Xunit;

namespace CubeRally.Tests.Stage;

public class CheckpointTests
{
    [Theory]
    [InlineData("6-6-6-6", 0f)]            // a circuit
    [InlineData("0-3-3-0-0-3-3-0", 3f)]    // a circuit, the car starting a little way in
    [InlineData("0-1-1-1", 0f)]            // point to point
    [InlineData("0-1-3-1-1-2", 2f)]        // point to point with turns
    public void Checkpoints_lie_in_driving_order_evenly_spread_first_just_ahead_of_the_spawn(string code, float spawn)
    {
        var layout = TrackLayout.FromCode(code);
        var poses = CheckpointPlacement.For(layout, spawn);
        // Both kinds of track have eight gaps. On a circuit the eighth leads back to the first
        // gate, so eight gates are enough; an open track needs a ninth to close the last gap.
        int count = layout.Closed ? 8 : 9;
        Assert.Equal(count, poses.Length);
        Assert.Equal(spawn + CheckpointPlacement.FirstAhead, poses[0].Distance, 3);
        // A circuit shares out its full length. An open track shares out only the stretch from the
        // first gate to EndMargin before the end.
        float gap = layout.Closed ? layout.Length / 8f : (layout.Length - CheckpointPlacement.EndMargin - poses[0].Distance) / 8f;
        for (int k = 1; k < count; k++)
        {
            // Adding the length before the remainder keeps the gap positive where a circuit passes
            // its zero point. On a length of 80, going from 75 to 5 gives (5 - 75 + 80) % 80 = 10.
            float d = (poses[k].Distance - poses[k - 1].Distance + layout.Length) % layout.Length;
            Assert.Equal(gap, d, 2);
        }
        if (!layout.Closed) Assert.Equal(layout.Length - CheckpointPlacement.EndMargin, poses[^1].Distance, 3);
        // Each stands on the road's centre, facing along it.
        foreach (var pose in poses)
        {
            var nearest = layout.Path.MinBy(p => Vector3.Distance(p.Position, pose.Position));
            Assert.True(Vector3.Distance(nearest.Position, pose.Position) < TrackLayout.PathSpacing);
            // Gives the smallest angle between the two headings, across the 0/360 seam too. For
            // 355 and 5 it is (350 + 540) % 360 - 180 = -10, so a turn of 10 and not 350.
            float turn = MathF.Abs(((pose.Yaw - nearest.Yaw) % 360f + 540f) % 360f - 180f);
            Assert.True(turn < 15f, $"checkpoint at {pose.Distance} faces {pose.Yaw}, the road {nearest.Yaw}");
        }
    }

    [Fact]
    public void A_track_with_no_road_has_no_checkpoints()
    {
        // An empty code and track number 35 both give a layout without road, and the answer is an
        // empty array, not null.
        Assert.Empty(CheckpointPlacement.For(TrackLayout.FromCode("")));
        Assert.Empty(CheckpointPlacement.For(TrackLayout.ForTrack(35)));
    }

    [Fact]
    public void Every_built_in_track_gets_its_gates_in_the_stage_in_driving_order()
    {
        for (int track = 0; track < BuiltInTrackCodes.Count; track++)
        {
            using var game = StageKit.OpenStage(track);
            var gates = game.World.FindAllWithTag(CheckpointGates.CheckpointTag);
            var layout = TrackLayout.ForTrack(track);
            Assert.Equal(layout.Closed ? 8 : 9, gates.Count);
            // The first gate stands just past wherever the stage puts the car, within the first piece.
            float spawn = CheckpointPlacement.NearestDistance(layout, CheckpointGates.ToTrack(gates[0].Transform.Position)) - CheckpointPlacement.FirstAhead;
            Assert.InRange(spawn, -1f, TrackGrid.Cell);
            var car = game.World.FindWithTag(CubeRally.Car.PlayerBody.Tag);
            if (car is not null) Assert.True(Vector3.Distance(car.Transform.Position, gates[0].Transform.Position) > CheckpointPlacement.FirstAhead - 1f);
            // The recovered spawn can come out slightly below zero, so it is raised to zero before
            // the placement is computed again.
            var expected = CheckpointPlacement.For(layout, MathF.Max(spawn, 0f));
            for (int i = 0; i < gates.Count; i++)
            {
                var want = CheckpointGates.ToWorld(expected[i].Position);
                // The half unit of slack absorbs the error of a spawn distance read back from a
                // gate's position.
                Assert.True(Vector3.Distance(want, gates[i].Transform.Position) < 0.5f, $"track {track} gate {i}");
            }
        }
    }

    /// <summary>
    /// The main sound falls on passages 1, 5 and 9. The clock runs from passage 1 until passage 9
    /// ends the run. Passage 10 shows that a car still rolling after the end is counted and heard,
    /// but does not start the clock again.
    /// </summary>
    public static IEnumerable<object[]> PassageTable() => new[]
    {
        //             passage, main sound, clock running, start info shown, run over
        new object[] { 1, true, true, true, false },
        new object[] { 2, false, true, true, false },
        new object[] { 3, false, true, false, false },
        new object[] { 4, false, true, false, false },
        new object[] { 5, true, true, false, false },
        new object[] { 6, false, true, false, false },
        new object[] { 8, false, true, false, false },
        new object[] { 9, true, false, true, true },
        new object[] { 10, false, false, true, true },
    };

    [Theory]
    [MemberData(nameof(PassageTable))]
    public void Each_passage_plays_its_sound_and_drives_the_clock_and_panels(int passage, bool mainSound, bool clockRunning, bool startInfo, bool over)
    {
        using var game = StageKit.OpenStage(0);
        var car = StageKit.HeldCar(game);
        // The volume leaves the start pose for the first gate between 0.4 and 0.6 s after opening,
        // as a later test pins down, so the drive begins only after that.
        game.Seconds(0.6);
        // Set by hand so that the end of the run, which turns it off, can be told from a car that
        // never had control.
        CarMove.MovePlayer = true;
        var manager = StageKit.Manager(game);
        var timer = game.World.FindObjectOfType<StageTimer>()!;
        for (int k = 1; k <= passage; k++) StageKit.DriveThrough(game, car);

        Assert.Equal(passage, manager.CheckpointIndex);
        // One sound for each passage, so a volume that fired twice at the same gate would show
        // here.
        Assert.Equal(passage, manager.Ting.PlayCount);
        Assert.Same(mainSound ? manager.CheckpointMain : manager.Checkpoint, manager.Ting.Clip);
        Assert.Equal(clockRunning, timer.Timer);
        Assert.Equal(startInfo, game.World.Find("BestTime") is not null);
        Assert.Equal(!over, CarMove.MovePlayer);
        Assert.Equal(over, game.World.Find("ContinueUI") is not null);
        // The race is won at passage 9 and stays won at 10; before that it is still idle, even
        // with the clock running.
        Assert.Equal(over ? StageTimer.Race.Won : StageTimer.Race.Idle, timer.RaceState);
    }

    [Fact]
    public void With_three_checkpoints_passages_1_4_and_7_are_at_the_first_and_passage_9_at_the_third()
    {
        using var game = StageKit.OpenStage(0);
        var gates = game.World.FindAllWithTag(CheckpointGates.CheckpointTag);
        // Gates are found by their tag, so removing it from the fourth onward leaves a lap of
        // three.
        for (int i = 3; i < gates.Count; i++) gates[i].Tag = "Untagged";
        var car = StageKit.HeldCar(game);
        game.Seconds(0.6);
        var last = game.World.Find(CheckpointManager.LastName)!;
        for (int k = 1; k <= 9; k++)
        {
            StageKit.DriveThrough(game, car);
            // Passage k falls on gate (k - 1) % 3: passage 4 is at index 0 again and passage 9 at
            // index 2. The respawn marker must take the pose of the gate just passed.
            Assert.Equal(gates[(k - 1) % 3].Transform.Position, last.Transform.Position);
            Assert.Equal(gates[(k - 1) % 3].Transform.Rotation, last.Transform.Rotation);
        }
        Assert.Equal(9, StageKit.Manager(game).CheckpointIndex);
        // The run ends after nine passages, not after a number of laps. Here only the end matters,
        // so either outcome is accepted.
        Assert.NotEqual(StageTimer.Race.Idle, game.World.FindObjectOfType<StageTimer>()!.RaceState);
    }

    [Fact]
    public void Before_the_first_passage_the_respawn_marker_holds_the_start_pose_and_the_volume_waits_on_the_first_gate()
    {
        using var game = StageKit.OpenStage(2);
        var next = game.World.Find(CheckpointManager.ObjectName)!;
        var last = game.World.Find(CheckpointManager.LastName)!;
        // Read before any time passes, while the volume still stands at the start pose. It is the
        // value that the respawn marker must keep.
        var start = next.Transform.Position;
        game.Seconds(0.4);
        Assert.Equal(start, next.Transform.Position);
        game.Seconds(0.2);
        var first = game.World.FindAllWithTag(CheckpointGates.CheckpointTag)[0];
        Assert.Equal(first.Transform.Position, next.Transform.Position);
        Assert.Equal(start, last.Transform.Position);
        // NextPos is already one ahead: the volume stands on gate 0 and the index names the gate
        // to go to next.
        Assert.Equal(1, StageKit.Manager(game).NextPos);
    }

    [Fact]
    public void A_body_that_is_not_the_player_changes_nothing()
    {
        using var game = StageKit.OpenStage(0);
        game.Seconds(0.6);
        var stranger = game.World.Create("Cube");
        // Without gravity the body stays where it is put, inside the volume, for the three frames.
        stranger.AddComponent(new Rigidbody { UseGravity = false });
        stranger.AddComponent(new BoxCollider { Size = Vector3.One });
        var next = game.World.Find(CheckpointManager.ObjectName)!;
        var at = next.Transform.Position;
        stranger.Transform.Position = at;
        game.Frames(3);
        var manager = StageKit.Manager(game);
        Assert.Equal(0, manager.CheckpointIndex);
        Assert.Equal(at, next.Transform.Position);
        Assert.Equal(0, manager.Ting.PlayCount);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(1.2f, true)]                  // a car bouncing over the gate still passes
    [InlineData(TrackGrid.Headroom, false)]   // on a deck passing over the checkpoint
    [InlineData(-TrackGrid.Headroom, false)]  // on a road passing under it
    public void Only_a_car_on_the_checkpoints_own_road_passes_it(float above, bool passes)
    {
        using var game = StageKit.OpenStage(0);
        var car = StageKit.HeldCar(game);
        game.Seconds(0.6);
        var next = game.World.Find(CheckpointManager.ObjectName)!;
        // The volume's centre lies AboveRoad over the surface, so that height is taken off first
        // and the case's height is then measured from the road.
        car.Transform.Position = next.Transform.Position - new Vector3(0f, CheckpointGates.AboveRoad, 0f) + new Vector3(0f, above, 0f);
        game.Frames(3);
        Assert.Equal(passes ? 1 : 0, StageKit.Manager(game).CheckpointIndex);
    }

    [Fact]
    public void The_first_passage_starts_the_clock_from_zero_however_late_it_comes()
    {
        using var game = StageKit.OpenStage(0);
        var car = StageKit.HeldCar(game);
        var timer = game.World.FindObjectOfType<StageTimer>()!;
        // A leftover time of 3 minutes, 20 seconds and 50 makes the reset visible, since a clock
        // that merely started would go on from there.
        timer.Ymin = 3f;
        timer.Ysec = 20f;
        timer.Ymil = 50f;
        game.Seconds(30);
        StageKit.DriveThrough(game, car);
        Assert.True(timer.Timer);
        Assert.Equal(0f, timer.Ymin);
        Assert.Equal(0f, timer.Ysec);
        // Leaves room for the short time that runs between the passage and this check.
        Assert.InRange(timer.Ymil, 0f, 10f);
    }

    [Fact]
    public void A_stage_with_no_checkpoints_runs_on_without_counting()
    {
        // Track 35 has no road and so no gates. The volume is never given a gate, and driving
        // through it must neither count nor start the clock.
        using var game = StageKit.OpenStage(35);
        var car = StageKit.HeldCar(game);
        game.Seconds(1.0);
        Assert.Empty(game.World.FindAllWithTag(CheckpointGates.CheckpointTag));
        StageKit.DriveThrough(game, car);
        Assert.Equal(0, StageKit.Manager(game).CheckpointIndex);
        Assert.False(game.World.FindObjectOfType<StageTimer>()!.Timer);
    }
}
