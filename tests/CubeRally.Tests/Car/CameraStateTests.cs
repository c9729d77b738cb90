/*
 * Checks which owner the camera has after each event, read from the static CarCam.CamMode and
 * CameraController.CamState. Some tests move the car through a volume with PassThrough; others
 * park it far away and deliver the enter and exit by hand through Overlap, so that the order of
 * events is exact. Both statics are shared by the whole game, so a test sets them only after its
 * game is open. The platform tests also follow the camera's position frame by frame.
 */
using System.Numerics;
using CubeRally.Car;
using CubeRally.Platform.Input;
using CubeRally.Platform.Scene;
using CubeRally.Shell;
using Xunit;
using static CubeRally.Tests.Car.CarTestKit;

namespace CubeRally.Tests.Car;

/// <summary>Who holds the camera as the car meets tilt and platform volumes and the pause menu.</summary>
public class CameraStateTests
{
    [Theory]
    [InlineData(CarCam.CamAngle.Bottom)]
    [InlineData(CarCam.CamAngle.Middle)]
    [InlineData(CarCam.CamAngle.Top)]
    public void A_tilt_volume_looks_straight_down_inside_and_leaves_the_default_tilt_behind(CarCam.CamAngle before)
    {
        // Most tests start from a hub where play has already begun; the last one opens the hub
        // itself to see the state before that.
        using var game = PlayingHub();
        var tilt = game.World.Find("Tilt Volume")!;
        CarCam.CamMode = before;
        Overlap.Enter(tilt, TheCar(game));
        Assert.Equal(CarCam.CamAngle.Middle, CarCam.CamMode);
        Overlap.Exit(tilt, TheCar(game));
        // Leaving sets Bottom and does not restore the earlier angle: a car that came in with Top
        // goes Top, Middle, Bottom.
        Assert.Equal(CarCam.CamAngle.Bottom, CarCam.CamMode);
    }

    [Fact]
    public void Volumes_answer_only_to_the_car()
    {
        using var game = PlayingHub();
        // The crate has a collider but is not the car, so both volumes have to tell the two apart
        // by something other than the overlap itself.
        var stranger = game.World.Create("Crate", new Vector3(300, 5, 300));
        stranger.AddComponent(new Platform.Physics.BoxCollider { Size = Vector3.One });
        Overlap.Enter(game.World.Find("Tilt Volume")!, stranger);
        Overlap.Enter(game.World.Find("Platform Volume")!, stranger);
        Assert.Equal(CarCam.CamAngle.Bottom, CarCam.CamMode);
        Assert.Equal(CameraController.Following.Car, CameraController.CamState);
    }

    [Fact]
    public void Driving_onto_the_hub_bridge_and_off_again_tilts_and_untilts_the_camera()
    {
        using var game = PlayingHub();
        var bridge = game.World.Find("Tilt Volume")!.Transform.Position;
        // Here the car itself is moved to the volume, so the test also covers the volume's
        // placement and size, which a hand-made Overlap call would skip.
        PassThrough(game, new Vector3(bridge.X, 0.3f, bridge.Z));
        Assert.Equal(CarCam.CamAngle.Middle, CarCam.CamMode);
        PassThrough(game, new Vector3(0, 0.3f, 0));
        Assert.Equal(CarCam.CamAngle.Bottom, CarCam.CamMode);
    }

    [Fact]
    public void A_platform_volume_takes_the_camera_to_its_view_and_gives_it_back_on_leaving()
    {
        using var game = PlayingHub();
        var volume = game.World.Find("Platform Volume")!;
        var view = volume.GetComponent<PlatformCam>()!;
        var deck = volume.Transform.Position;
        // One unit below the volume's centre, so the spot follows the deck if the hub's layout
        // changes.
        PassThrough(game, new Vector3(deck.X, deck.Y - 1f, deck.Z));
        Assert.Equal(CameraController.Following.Platform, CameraController.CamState);
        Assert.Same(volume.Transform, view.Myself);
        // The view's offset is added to the volume's position, not to the car's, so the target
        // stays put wherever the car stands on the deck.
        AssertNear(deck + view.Trans, view.targetPosition);

        // The car is held still, so only the platform view moves the camera now.
        game.Seconds(6);
        // Six seconds are 360 frames, each leaving 58/60 of the gap. That shrinks it to about
        // 0.000005 of its start, so the tolerance of 0.05 is ample.
        AssertNear(view.targetPosition, Camera(game).Position, 0.05f);
        AssertNear(view.Quat, Camera(game).Rotation, 0.2f);

        PassThrough(game, new Vector3(0, 0.3f, 0));
        Assert.Equal(CameraController.Following.Car, CameraController.CamState);
        // The view drops its reference on leaving; the check above showed it holding the volume's
        // transform while the car was inside.
        Assert.Null(view.Myself);
    }

    [Fact]
    public void The_platform_view_closes_twice_the_frame_time_of_the_remaining_way_each_frame()
    {
        using var game = PlayingHub();
        var volume = game.World.Find("Platform Volume")!;
        var view = volume.GetComponent<PlatformCam>()!;
        // Parked far from the deck, so the enter comes from the call below and not from the
        // physics.
        Park(game, new Vector3(400, 5, 400));
        Overlap.Enter(volume, TheCar(game));
        var cam = Camera(game);
        var before = cam.Position;
        game.Frames(1);
        // One frame at 60 per second closes 2/60 of the way: a gap of 30 units becomes 29.
        AssertNear(view.targetPosition + (before - view.targetPosition) * (1f - 2f / 60f), cam.Position, 1e-3f);
    }

    [Fact]
    public void Leaving_one_of_two_overlapping_platform_volumes_hands_the_camera_back_to_the_car()
    {
        using var game = PlayingHub();
        var first = game.World.Find("Platform Volume")!;
        var second = game.World.Create("Second Platform", first.Transform.Position + new Vector3(2, 0, 0));
        // Seven units wide and only two units off the first volume's centre, so the two share most
        // of their space.
        second.AddComponent(new Platform.Physics.BoxCollider { Size = new Vector3(7, 3, 7), IsTrigger = true });
        second.AddComponent<PlatformCam>();
        var car = TheCar(game);
        Park(game, new Vector3(400, 5, 400));
        Overlap.Enter(first, car);
        Overlap.Enter(second, car);
        // The first volume never gets an exit, so it still counts the car as inside when the
        // second one lets go.
        Overlap.Exit(second, car);
        Assert.Equal(CameraController.Following.Car, CameraController.CamState);

        // The volume still holding the car does not take the camera back.
        game.Seconds(1);
        Assert.Equal(CameraController.Following.Car, CameraController.CamState);
    }

    [Fact]
    public void Closing_the_pause_menu_on_a_platform_returns_to_the_follow_camera_until_the_next_entry()
    {
        using var game = PlayingHub();
        var volume = game.World.Find("Platform Volume")!;
        var car = TheCar(game);
        var spot = new Vector3(400, 5, 400);
        Park(game, spot);
        Overlap.Enter(volume, car);
        game.Input.Press(Key.Escape);
        // Two frames give the key press time to reach the pause menu and the camera state.
        game.Frames(2);
        Assert.Equal(CameraController.Following.Pause, CameraController.CamState);
        game.Input.Press(Key.Escape);
        game.Frames(2);
        Assert.Equal(CameraController.Following.Car, CameraController.CamState);

        // Resuming gives the car its gravity back; hold it where it was.
        Park(game, spot);
        game.Seconds(8);
        // Eight seconds let the follow camera settle. With the car at rest, its goal depends only
        // on the spot and the current angle.
        AssertNear(CarCam.TargetPosition(spot, Vector3.Zero, CarCam.CamMode), Camera(game).Position, 0.02f);

        Overlap.Exit(volume, car);
        // The exit has to come first: only a new entry hands the camera to the platform again.
        Overlap.Enter(volume, car);
        Assert.Equal(CameraController.Following.Platform, CameraController.CamState);
    }

    [Theory]
    [InlineData(CameraController.Following.Idle)]
    [InlineData(CameraController.Following.Pause)]
    public void A_platform_volume_leaves_the_camera_to_whoever_took_it_over(CameraController.Following owner)
    {
        using var game = PlayingHub();
        var volume = game.World.Find("Platform Volume")!;
        var car = TheCar(game);
        Park(game, new Vector3(400, 5, 400));
        // Set by hand before the entry, so neither the enter nor the exit may replace an owner
        // other than the car or the platform.
        CameraController.CamState = owner;
        Overlap.Enter(volume, car);
        Assert.Equal(owner, CameraController.CamState);
        Overlap.Exit(volume, car);
        Assert.Equal(owner, CameraController.CamState);
    }

    [Fact]
    public void A_hub_opening_on_a_platform_still_waits_for_the_player()
    {
        // Opened without starting play, so the camera is Idle and no one has let the car go yet.
        using var game = new TestGame().Open(Scenes.SceneIndex.Hub);
        var deck = game.World.Find("Platform Volume")!.Transform.Position;
        PassThrough(game, new Vector3(deck.X, deck.Y - 1f, deck.Z));
        Assert.Equal(CameraController.Following.Idle, CameraController.CamState);
        game.Input.Press(Key.Space);
        game.Frames(2);
        Assert.True(CarMove.MovePlayer);
        // Starting play gives the camera to the car, even though it was sent to the platform
        // beforehand.
        Assert.Equal(CameraController.Following.Car, CameraController.CamState);
    }
}
