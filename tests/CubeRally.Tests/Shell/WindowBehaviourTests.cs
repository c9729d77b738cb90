/*
 * Changes the state of the headless window or the settings and checks what the running game makes
 * of it. Window changes are followed by at least one frame, in which the game picks them up, while
 * changes made through SettingsKeeper are checked straight away. RacingStage and PlayingHub bring
 * the game to a point where the player has control. The current settings and the keeper are
 * reached through static members.
 */
using CubeRally.Car;
using CubeRally.Platform.Host;
using CubeRally.Platform.Input;
using CubeRally.Scenes;
using CubeRally.Shell;
using CubeRally.Stage;
using Xunit;
using static CubeRally.Tests.Car.CarTestKit;

namespace CubeRally.Tests.Shell;

/// <summary>What the window's state does to the game: focus, minimising, its remembered place.</summary>
public class WindowBehaviourTests
{
    private static HeadlessWindow Window(TestGame game) => (HeadlessWindow)game.Host.Backends.Window;

    /// <summary>
    /// Waits for the stage's opening wait to end before pressing a key, then confirms that the
    /// camera follows the car, since losing focus pauses a stage only from then on. The caller owns
    /// the game and must dispose it.
    /// </summary>
    private static TestGame RacingStage()
    {
        var game = new TestGame().Open(SceneIndex.Stage);
        Assert.True(game.Host.RunUntil(() => game.World.FindObjectOfType<StageManager>()!.WaitOver, 4));
        game.Input.Press(Key.Space);
        game.Frames(2);
        Assert.Equal(CameraController.Following.Car, CameraController.CamState);
        return game;
    }

    [Fact]
    public void Losing_focus_during_a_stage_opens_the_pause_menu_and_stops_the_clock()
    {
        using var game = RacingStage();
        var timer = game.World.FindObjectOfType<StageTimer>()!;
        // Started by hand, so the test needs no drive through a checkpoint to get a running clock.
        timer.TimerStart();
        game.Seconds(1);
        Window(game).Focused = false;
        game.Frames(1);
        var menu = game.World.FindObjectOfType<GamePause>()!;
        Assert.True(menu.IsOpen);
        Assert.True(menu.Pause);
        // Joins both parts of the time in one number, so a change in either shows. Minutes can be
        // left out because only about a second has run.
        float held = timer.Ysec * 100f + timer.Ymil;
        game.Seconds(2);
        Assert.Equal(held, timer.Ysec * 100f + timer.Ymil);

        // Coming back leaves the menu open for the player to resume.
        Window(game).Focused = true;
        game.Frames(2);
        Assert.True(menu.IsOpen);
        game.Input.Press(Key.Escape);
        game.Frames(2);
        Assert.False(menu.Pause);
    }

    [Fact]
    public void Losing_focus_in_the_hub_or_while_the_stage_flies_its_camera_pauses_nothing()
    {
        using (var hub = PlayingHub())
        {
            Window(hub).Focused = false;
            hub.Frames(2);
            Assert.False(hub.World.FindObjectOfType<GamePause>()!.Pause);
        }
        // Opened directly and run for five frames, not through RacingStage, so the camera is still
        // on its flight when focus goes.
        using var stage = new TestGame().Open(SceneIndex.Stage);
        stage.Frames(5);
        Window(stage).Focused = false;
        stage.Frames(2);
        Assert.False(stage.World.FindObjectOfType<GamePause>()!.Pause);
    }

    [Fact]
    public void The_sound_is_off_while_the_window_is_minimised_and_back_at_the_chosen_volume_after()
    {
        using var game = PlayingHub();
        SettingsKeeper.Instance.Change(game.World, s => s with { Volume = 0.6f });
        // No frame has run since the change, so the volume must reach the mixer within Change
        // itself.
        Assert.Equal(0.6f, game.Audio.MasterVolume);
        Window(game).Minimised = true;
        game.Frames(1);
        // Only the mixer goes to zero. The chosen 0.6 stays in the settings and is what the sound
        // returns to.
        Assert.Equal(0f, game.Audio.MasterVolume);
        Window(game).Minimised = false;
        game.Frames(1);
        Assert.Equal(0.6f, game.Audio.MasterVolume);
    }

    [Fact]
    public void Turning_usage_events_off_in_the_settings_stops_the_event_log_at_once()
    {
        using var folder = new Storage.TempFolder();
        string log = folder.File("events.jsonl");
        var analytics = new Platform.Services.LocalAnalyticsService(log);
        analytics.SetCollectionEnabled(true);
        using var game = new TestGame(analytics: analytics).Open(SceneIndex.Hub);
        analytics.LogEvent("before");
        SettingsKeeper.Instance.Change(game.World, s => s with { Analytics = false });
        // Logged right after the change with no frame between, so collection must already be off
        // for the file to keep its single line.
        analytics.LogEvent("after");
        var lines = File.ReadAllLines(log);
        Assert.Single(lines);
        Assert.Contains("before", lines[0]);
    }

    [Fact]
    public void The_windows_size_and_place_are_remembered_in_the_settings()
    {
        using var game = PlayingHub();
        Window(game).Placement = new WindowPlacement(40, 30, 1000, 700);
        game.Frames(1);
        Assert.Equal((1000, 700, 40, 30), (GameSettings.Current.WindowWidth, GameSettings.Current.WindowHeight, GameSettings.Current.WindowX!.Value, GameSettings.Current.WindowY!.Value));
        Assert.Equal(1000, SettingsKeeper.Instance.Saved.WindowWidth);
        // While fullscreen the windowed place is kept as it was.
        Window(game).Fullscreen = true;
        // A fullscreen placement covers the whole screen. If it were remembered, leaving
        // fullscreen would lose the player's 1000 by 700 window.
        Window(game).Placement = new WindowPlacement(0, 0, 1920, 1080);
        game.Frames(1);
        Assert.Equal(1000, GameSettings.Current.WindowWidth);
    }
}
