/*
 * Runs the game inside a test and checks how one scene leads to the next, and how the hub hands
 * control to the player. A scene change starts with a fade, passes through the loader (scene 0)
 * and ends in the scene named by KeysManager.SceneIndex, so tests set that index before they start
 * the fade. Track records the loads with their game time, and the tests then advance the game by
 * frames or seconds and compare. The scene index, CarMove.MovePlayer and CameraController.CamState
 * are static, so they are read without going through the game object.
 */
using CubeRally.Car;
using CubeRally.Platform.Input;
using CubeRally.Platform.UI;
using CubeRally.Scenes;
using CubeRally.Shell;
using Xunit;

namespace CubeRally.Tests.Shell;

public class SceneFlowTests
{
    /// <summary>
    /// The returned list is live: it grows as the game runs, and holds only loads that come after
    /// this call. Call it before Open to count the opening load, after Open to leave it out.
    /// </summary>
    private static List<(int scene, double time)> Track(TestGame game)
    {
        var loads = new List<(int, double)>();
        game.Host.SceneLoaded += i => loads.Add((i, game.World.Time.TimeAsDouble));
        return loads;
    }

    [Fact]
    public void First_start_goes_from_the_loader_to_the_hub_after_a_tenth_of_a_second()
    {
        using var game = new TestGame();
        var loads = Track(game);
        game.Open(SceneIndex.Loader);
        double loaderOpened = game.World.Time.TimeAsDouble;
        game.Seconds(0.5);

        Assert.Equal(1, KeysManager.SceneIndex);
        Assert.Equal(new[] { 0, 1 }, loads.Select(l => l.scene));
        double gap = loads[1].time - loaderOpened;
        // The upper bound is about 0.142 s, which leaves room for the wait to end between two
        // frames.
        Assert.InRange(gap, 0.1, 0.1 + 2.5 / 60);
    }

    [Fact]
    public void Fade_in_keeps_logo_hidden_until_1_9_s_and_loads_the_loader_at_2_s()
    {
        using var game = new TestGame().Open(SceneIndex.Hub);
        game.Seconds(2.5); // the opening fade-out is over
        var fade = game.World.FindObjectOfType<Fade>()!;
        var logo = fade.LogoImage.GetComponent<UIImage>()!;
        var text = fade.LoadingText.GetComponent<UIText>()!;
        var panel = fade.FadePanel.GetComponent<UIImage>()!;
        var loads = Track(game);

        KeysManager.SceneIndex = 1;
        fade.FadeAppear();
        double start = game.World.Time.TimeAsDouble;
        Assert.True(panel.Enabled && logo.Enabled && text.Enabled);

        // Stops on the first frame at or past 1.88 s. With frames of 1/60 s that is 1.897 s at the
        // latest, still short of 1.9 s.
        game.Host.RunUntil(() => game.World.Time.TimeAsDouble - start >= 1.88, 3);
        Assert.Equal(0f, logo.Color.A, 3);
        Assert.Equal(0f, text.Color.A, 3);
        Assert.Empty(loads);
        Assert.True(panel.Color.A > 0.95f);

        game.Host.RunUntil(() => loads.Count > 0, 1);
        // The index asks for scene 1, yet the first load is scene 0, because the fade goes to the
        // loader and the loader goes on from there.
        Assert.Equal(0, loads[0].scene);
        Assert.InRange(loads[0].time - start, 2.0 - 1e-6, 2.0 + 1.5 / 60);
    }

    [Fact]
    public void A_restart_from_the_stage_loads_the_stage_again()
    {
        using var game = new TestGame();
        KeysManager.SceneIndex = 2;
        game.Open(SceneIndex.Stage);
        var loads = Track(game);

        game.World.FindObjectOfType<Fade>()!.FadeAppear();
        // Has to cover the two seconds of fade and the loader's tenth of a second, about 2.1 s
        // together.
        game.Seconds(2.5);

        Assert.Equal(new[] { 0, 2 }, loads.Select(l => l.scene));
        Assert.Equal(2, KeysManager.SceneIndex);
    }

    [Fact]
    public void No_fade_in_the_scene_means_no_scene_change()
    {
        using var game = new TestGame().Open(SceneIndex.Editor);
        // The editor has its fade like every scene the player reaches: take it away.
        game.World.Destroy(game.World.FindObjectOfType<Fade>()!.GameObject);
        // A frame passes before the next lookup, so the test does not depend on Destroy acting at
        // once.
        game.Frames(1);
        var loads = Track(game);
        KeysManager.SceneIndex = 1;
        // The lookup now gives null and the call is skipped. The three seconds that follow outlast
        // the two that a fade needs to load a scene.
        game.World.FindObjectOfType<Fade>()?.FadeAppear();
        game.Seconds(3);
        Assert.Empty(loads);
    }

    [Fact]
    public void Hub_camera_drifts_back_until_a_key_then_the_car_answers()
    {
        using var game = new TestGame().Open(SceneIndex.Hub);
        var cam = game.World.MainCamera!.Transform;
        var before = cam.Position;
        game.Seconds(1);
        var drifted = cam.Position;
        // Compared to one decimal, so a drift of roughly 0.35 to 0.45 units in the second passes.
        Assert.Equal(0.4f, (drifted - before).Length(), 1);
        Assert.False(CarMove.MovePlayer);
        Assert.Equal(CameraController.Following.Idle, CameraController.CamState);

        game.Input.Hold(Key.Space);
        game.Frames(1);
        Assert.True(CarMove.MovePlayer);
        Assert.Equal(CameraController.Following.Car, CameraController.CamState);
    }

    [Fact]
    public void A_touch_also_ends_the_drift()
    {
        using var game = new TestGame().Open(SceneIndex.Hub);
        game.Seconds(0.5);
        game.Input.Touch(300, 300);
        game.Frames(1);
        Assert.True(CarMove.MovePlayer);
    }

    [Fact]
    public void A_key_held_while_the_hub_opens_ends_the_drift_on_the_first_frame()
    {
        using var game = new TestGame();
        game.Input.Hold(Key.W);
        game.Open(SceneIndex.Hub);
        // No frame is run here by the test, so Open itself must already have taken the held key
        // into account.
        Assert.True(CarMove.MovePlayer);
        Assert.Equal(CameraController.Following.Car, CameraController.CamState);
        var panel = game.World.FindObjectOfType<Fade>()!.FadePanel.GetComponent<UIImage>()!;
        Assert.True(panel.Enabled); // the fade-out is still running
    }
}
