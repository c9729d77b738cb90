/*
 * Checks the follow camera on two levels. The target position, pitch and view rotation are
 * computed by static CarCam functions and compared with worked values directly. The movement
 * towards that target is checked in the running hub with the car parked, so the target stands
 * still. The camera moves only in the Car state, and both that state and the chosen tilt are
 * static.
 */
using System.Numerics;
using CubeRally.Car;
using CubeRally.Platform.Scene;
using CubeRally.Shell;
using Xunit;
using static CubeRally.Tests.Car.CarTestKit;

namespace CubeRally.Tests.Car;

public class FollowCameraTests
{
    /// <summary>
    /// Each row holds position, velocity, tilt and expected camera place. The last one works out as
    /// 1.1 x -3 + 15 = 11.7 high and 1.1 x 4 - 0.2679 x 15 = about 0.38 along Z.
    /// </summary>
    public static TheoryData<Vector3, Vector3, CarCam.CamAngle, Vector3> Targets => new()
    {
        // At rest, default tilt: 10 above, tan 15 x 10 towards -Z.
        { new Vector3(0, 0, 0), Vector3.Zero, CarCam.CamAngle.Bottom, new Vector3(0, 10, -2.679f) },
        // 10 along +X, straight down: 1.1 s ahead and 10 + speed high.
        { new Vector3(3, 1, 4), new Vector3(10, 0, 0), CarCam.CamAngle.Middle, new Vector3(14, 21, 4) },
        { new Vector3(0, 0, 0), Vector3.Zero, CarCam.CamAngle.Top, new Vector3(0, 10, 2.679f) },
        // The speed counts all three axes, the fall included: |(0, -3, 4)| = 5.
        { new Vector3(0, 0, 0), new Vector3(0, -3, 4), CarCam.CamAngle.Bottom, new Vector3(0, -3.3f + 15, 4.4f - 0.2679f * 15) },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void The_camera_heads_for_the_followed_point_raised_by_speed(Vector3 position, Vector3 velocity, CarCam.CamAngle mode, Vector3 expected)
    {
        AssertNear(expected, CarCam.TargetPosition(position, velocity, mode));
    }

    /// <summary>
    /// The expected parts are the cosine and sine of the pitch. At 105 degrees the cosine is
    /// negative, so the camera looks back towards -Z.
    /// </summary>
    [Theory]
    [InlineData(CarCam.CamAngle.Bottom, 75f, 0.2588f, 0.9659f)]
    [InlineData(CarCam.CamAngle.Middle, 90f, 0f, 1f)]
    [InlineData(CarCam.CamAngle.Top, 105f, -0.2588f, 0.9659f)]
    public void Each_tilt_looks_down_at_its_pitch(CarCam.CamAngle mode, float pitch, float forwardZ, float down)
    {
        Assert.Equal(pitch, CarCam.Pitch(mode));
        var look = Vector3.Transform(Vector3.UnitZ, CarCam.ViewRotation(mode));
        AssertNear(new Vector3(0, -down, forwardZ), look);
    }

    [Fact]
    public void A_car_at_rest_gets_the_camera_ten_above_and_looking_at_it_at_pitch_75()
    {
        using var game = PlayingHub();
        var spot = new Vector3(200, 5, 200);
        Park(game, spot);
        // Each step leaves 0.96 of the way, so 400 steps shrink even hundreds of units to far
        // below the tolerance.
        game.Seconds(8);
        AssertNear(spot + new Vector3(0, 10, -2.679f), Camera(game).Position, 1e-2f);
        AssertNear(Mathx.Euler(75, 0, 0), Camera(game).Rotation, 0.1f);
        // The view axis passes through the car.
        var axis = Vector3.Transform(Vector3.UnitZ, Camera(game).Rotation);
        // Stretches the axis until it has dropped 10 units, the camera's height above the car. At
        // pitch 75 that is 10 / 0.9659, about 10.35 along the view.
        var hit = Camera(game).Position + axis * (10f / -axis.Y);
        AssertNear(spot, hit, 2e-2f);
    }

    [Fact]
    public void Each_step_closes_twice_the_step_length_of_the_remaining_way()
    {
        using var game = PlayingHub();
        var spot = new Vector3(-150, 2, 80);
        Park(game, spot);
        var cam = Camera(game);
        // Taken with no frame between parking and measuring, so the first change seen is exactly
        // one step towards the new target.
        var before = cam.Position;
        var target = CarCam.TargetPosition(spot, Vector3.Zero, CarCam.CamMode);
        // A frame of 1/60 s holds at most one step of 0.02 s.
        Assert.True(game.Host.RunUntil(() => cam.Position != before, 0.1));
        // With a step of 0.02 s, 4 percent of the way is closed and 96 percent remains.
        AssertNear(target + (before - target) * (1f - 2f * 0.02f), cam.Position, 1e-3f);
    }

    [Theory]
    [InlineData(CameraController.Following.Idle)]
    [InlineData(CameraController.Following.Pause)]
    public void Nobody_moves_the_camera_while_idle_or_paused(CameraController.Following state)
    {
        using var game = PlayingHub();
        // The hub's opening drifts the camera while idle; that is not the follow camera.
        game.World.FindObjectOfType<MenuManager>()!.Enabled = false;
        var platform = game.World.Find("Platform Volume")!;
        // Reports the car inside the platform volume, so the camera has to hold still even then.
        Overlap.Enter(platform, TheCar(game));
        CameraController.CamState = state;
        var cam = Camera(game);
        // Compared exactly afterwards: with nobody moving the camera, not even rounding may change
        // it.
        var (pos, rot) = (cam.Position, cam.Rotation);
        game.Seconds(1);
        Assert.Equal(pos, cam.Position);
        Assert.Equal(rot, cam.Rotation);
    }

    [Fact]
    public void The_tilt_survives_a_scene_change()
    {
        using var game = PlayingHub();
        // Middle differs from the default Bottom, so a scene load that reset the tilt would be
        // noticed.
        CarCam.CamMode = CarCam.CamAngle.Middle;
        game.Open(1);
        game.Frames(3);
        Assert.Equal(CarCam.CamAngle.Middle, CarCam.CamMode);
    }
}
