/*
 * Checks the start of a stage, from the camera's intro flight to the release of the car, and the
 * scenery laid out for each track. Apart from the last test, which reads the scenery data
 * directly, each test opens a scene in a TestGame, steps it by frames or seconds and reads the
 * result from the scene's components. The path under test is fixed: the flight ends and WaitOver
 * becomes true, an input switches CameraController.CamState to Car, the countdown runs, and
 * CarMove.MovePlayer becomes true. CamState, MovePlayer and KeysManager.TrackIndex are static and
 * outlive a single game, so what a test needs there has to be set before the scene opens.
 */
using System.Numerics;
using CubeRally.Car;
using CubeRally.Content.Scenery;
using CubeRally.Platform.Input;
using CubeRally.Platform.Rendering;
using CubeRally.Platform.UI;
using CubeRally.Scenes;
using CubeRally.Shell;
using CubeRally.Stage;
using Xunit;

namespace CubeRally.Tests.Stage;

public class StageStartTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Sets the statics before Open, because the scene picks them up as it starts: TrackIndex
    /// decides which scenery is spawned. Passing carFreeBefore as true lets a test prove that the
    /// stage itself takes the car's freedom away.
    /// </summary>
    private static TestGame OpenStage(int track = 0, bool carFreeBefore = false)
    {
        var game = new TestGame();
        KeysManager.TrackIndex = track;
        CarMove.MovePlayer = carFreeBefore;
        game.Open(SceneIndex.Stage);
        return game;
    }

    private static Vector3 CameraAt(TestGame game) => game.World.MainCamera!.Transform.LocalPosition;

    [Fact]
    public void Intro_holds_the_car_and_flies_the_camera_to_the_start_view_in_two_seconds()
    {
        using var game = OpenStage(carFreeBefore: true); // whatever the last scene left
        var manager = game.World.FindObjectOfType<StageManager>()!;
        var fadePanel = game.World.FindObjectOfType<Fade>()!.FadePanel.GetComponent<UIImage>()!;
        // Read before the flight moves the camera, since the flight must end at the same height it
        // began at.
        float height = CameraAt(game).Y;
        game.Seconds(1.0);
        Assert.Equal(CameraController.Following.Idle, CameraController.CamState);
        Assert.False(manager.WaitOver);
        // The fade-out runs beside the flight.
        Assert.InRange(fadePanel.Color.A, 0.2f, 0.8f);
        // Together with the second above this makes two seconds plus two frames, so rounding in
        // the frame count cannot leave the flight just short of its end.
        game.Seconds(1.0 + 2 * Frame);
        Assert.True(manager.WaitOver);
        Assert.False(fadePanel.Enabled);
        Assert.Equal(new Vector3(-5f, height, 15f), CameraAt(game));
        Assert.False(CarMove.MovePlayer);
    }

    [Fact]
    public void A_key_held_through_the_intro_hands_the_camera_to_the_car_on_the_first_frame_after_the_flight()
    {
        using var game = OpenStage();
        game.Input.Hold(Key.W);
        var manager = game.World.FindObjectOfType<StageManager>()!;
        // Stops on the very frame WaitOver turns true. The camera must still be idle there, and
        // the held key takes effect on the next frame, which also clears WaitOver.
        Assert.True(game.Host.RunUntil(() => manager.WaitOver, 3.0));
        Assert.Equal(CameraController.Following.Idle, CameraController.CamState);
        game.Frames(1);
        Assert.Equal(CameraController.Following.Car, CameraController.CamState);
        Assert.False(manager.WaitOver);
    }

    [Fact]
    public void Input_during_the_intro_is_ignored_and_a_touch_after_it_starts_the_countdown()
    {
        using var game = OpenStage();
        game.Seconds(0.5);
        game.Input.Press(Key.Space);
        game.Frames(1);
        game.Input.Touch(400, 300);
        game.Frames(1);
        game.Input.EndTouch();
        // The key and the touch fall at about 0.5 s, inside the flight. By now some 2.5 s have
        // passed, so had either input been remembered, the camera would already follow the car.
        game.Seconds(2.0);
        var manager = game.World.FindObjectOfType<StageManager>()!;
        Assert.True(manager.WaitOver);
        Assert.Equal(CameraController.Following.Idle, CameraController.CamState);
        game.Input.Touch(400, 300);
        game.Frames(1);
        Assert.Equal(CameraController.Following.Car, CameraController.CamState);
    }

    /// <summary>Runs the countdown from the player's press and notes each label change and the release time.</summary>
    private static (List<(string Text, float At)> Changes, float ReleasedAt) RunCountdown(TestGame game, Action<float>? during = null)
    {
        // Enter is held, not tapped, so this works at any point of the intro: input is ignored
        // during the flight, but a key still down when it ends starts the countdown.
        game.Input.Hold(Key.Enter);
        var manager = game.World.FindObjectOfType<StageManager>()!;
        game.Host.RunUntil(() => CameraController.CamState == CameraController.Following.Car, 3.0);
        game.Input.Release(Key.Enter);
        var countObj = game.World.FindObjectOfType<StageCountdown>()!.CountDown;
        var label = countObj.GetComponentInChildren<UIText>()!;
        var changes = new List<(string, float)>();
        float t = 0f;
        string last = "";
        // Ends at the release, or after 10 s so that a countdown which never finishes fails the
        // caller's checks instead of hanging the run.
        while (!CarMove.MovePlayer && t < 10f)
        {
            // The callback may run frames of its own. They are not added to t, so t measures only
            // the time stepped by this loop.
            during?.Invoke(t);
            game.Frames(1);
            t += Frame;
            // The frame that releases the car also hides the display, so it is left out; otherwise
            // the ActiveSelf check below would fail on it.
            if (label.Text != last && !CarMove.MovePlayer)
            {
                Assert.True(countObj.ActiveSelf);
                last = label.Text;
                // Here t already includes the frame that changed the label, which is why the
                // caller takes one Frame off before comparing.
                changes.Add((last, t));
            }
        }
        return (changes, t);
    }

    [Fact]
    public void Countdown_reads_4_3_2_1_0_and_releases_the_car_after_3_7_seconds()
    {
        using var game = OpenStage();
        var countObj = game.World.FindObjectOfType<StageCountdown>()!.CountDown;
        game.Seconds(2.5);
        Assert.False(countObj.ActiveSelf); // nothing shown before the player's press
        var (changes, releasedAt) = RunCountdown(game);
        Assert.Equal(new[] { "4", "3", "2", "1", "0" }, changes.Select(c => c.Text));
        // 4 for 0.2 s, then a second each for 3, 2 and 1, and 0 for the last half second.
        float[] expectedStarts = { 0f, 0.2f, 1.2f, 2.2f, 3.2f };
        // The starts are where 3.7 minus the elapsed time passes 3.5, 2.5, 1.5 and 0.5. Each may
        // be off by one frame either way: "3" is accepted from about 0.182 to 0.218 s.
        for (int i = 0; i < changes.Count; i++) Assert.InRange(changes[i].At - Frame, expectedStarts[i] - Frame - 1e-3f, expectedStarts[i] + Frame + 1e-3f);
        // 3.7 s is 222 frames; the upper bound allows a 223rd in case the summed float steps fall
        // just short.
        Assert.InRange(releasedAt, 3.7f - 1e-3f, 3.7f + Frame + 1e-3f);
        // Released in the same frame the display goes.
        Assert.True(CarMove.MovePlayer);
        Assert.False(countObj.ActiveSelf);
        Assert.False(game.World.FindObjectOfType<StageCountdown>()!.Enabled);
    }

    [Fact]
    public void Pausing_during_the_countdown_freezes_counts_and_label_and_resumes_from_the_same_value()
    {
        using var game = OpenStage();
        var pause = game.World.FindObjectOfType<GamePause>()!;
        var countdown = game.World.FindObjectOfType<StageCountdown>()!;
        var label = countdown.CountDown.GetComponentInChildren<UIText>()!;
        float frozenCounts = 0f;
        string frozenLabel = "";
        var (_, releasedAt) = RunCountdown(game, t =>
        {
            // t moves in steps of 1/60 s, so a window of half a frame each side matches one step
            // only, the 90th, and the pause happens once.
            if (MathF.Abs(t - 1.5f) < Frame / 2)
            {
                pause.Pause = true;
                game.Frames(1);
                frozenCounts = countdown.Counts;
                frozenLabel = label.Text;
                game.Seconds(2.0);
                // Compared exactly, so even a single frame counted during the pause would show.
                Assert.Equal(frozenCounts, countdown.Counts);
                Assert.Equal(frozenLabel, label.Text);
                Assert.False(CarMove.MovePlayer);
                pause.Pause = false;
            }
        });
        // At 1.5 s the counter stands near 2.2, inside the stretch from 1.2 to 2.2 s in which "2"
        // is shown.
        Assert.Equal("2", frozenLabel);
        // Paused time does not count: the release still comes 3.7 s of unpaused time after the press.
        Assert.InRange(releasedAt, 3.7f - 1e-3f, 3.7f + 2 * Frame + 1e-3f);
    }

    [Fact]
    public void Countdown_waits_while_the_camera_does_not_follow_the_car()
    {
        using var game = OpenStage();
        var countdown = game.World.FindObjectOfType<StageCountdown>()!;
        game.Seconds(5.0);
        // Five seconds is well past the flight, but with no input the camera stays idle and the
        // counter keeps its full 3.7.
        Assert.Equal(3.7f, countdown.Counts);
        // The state is set directly, without input, so the camera state alone is shown to start
        // and stop the counter.
        CameraController.CamState = CameraController.Following.Car;
        game.Seconds(1.0);
        CameraController.CamState = CameraController.Following.Pause;
        float held = countdown.Counts;
        game.Seconds(1.0);
        Assert.Equal(held, countdown.Counts);
        Assert.InRange(held, 2.7f - 2 * Frame, 2.7f + 2 * Frame);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(13)]
    [InlineData(29)]
    [InlineData(35)]
    public void Stage_spawn_places_the_scenery_of_the_current_track(int track)
    {
        using var game = OpenStage(track);
        var name = StageScenery.For(track).Name + "(Clone)";
        // Filtering on the prefix and not on the expected name means a second scenery copy from
        // another track would also land in the list and fail the comparison.
        var copies = game.World.Objects.Where(o => o.Name.EndsWith("(Clone)", StringComparison.Ordinal) && o.Name.StartsWith("Scenery", StringComparison.Ordinal)).ToList();
        Assert.Equal(new[] { name }, copies.Select(o => o.Name));
        Assert.Equal(Vector3.Zero, copies[0].Transform.Position);
    }

    [Fact]
    public void Every_track_index_has_scenery_that_stays_below_the_track_and_differs_between_groups()
    {
        Assert.Equal(40, StageScenery.Templates.Length);
        var depthColours = new HashSet<Color>();
        for (int i = 0; i < 40; i++)
        {
            var meshes = SceneryMeshes.For(i);
            foreach (var mesh in new[] { meshes.Depth, meshes.Props, meshes.Lights })
            {
                // A mesh without indices draws nothing, so it has no extent or size to check.
                // Props are required to be non-empty further down.
                if (mesh.IndexCount == 0) continue;
                var (_, max) = mesh.Bounds();
                Assert.True(max.Y <= StageScenery.HighestPoint + 1e-3f, $"scenery {i} reaches {max.Y}");
                // One draw each: the renderer's index range is 16 bits.
                Assert.True(mesh.Vertices.Length < 65536, $"scenery {i} has {mesh.Vertices.Length} vertices");
            }
            Assert.True(meshes.Props.IndexCount > 0);
            // Samples tracks 0, 10, 20 and 30, the first of each group of ten. Four entries in the
            // set mean that no two groups share a first depth colour.
            if (i % 10 == 0) depthColours.Add(meshes.Depth.Colors[0]);
        }
        Assert.Equal(4, depthColours.Count);
    }
}
