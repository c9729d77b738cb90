/*
 * Drives the pause menu through simulated keys, gamepad and mouse, and checks the three things
 * that pausing touches: the menu object, the camera state and the car's frozen body. Most tests
 * start in a hub that is already being played, send input, run a few frames and then read the
 * state back. The menu's pause flag is separate from its open flag, because a choice can close the
 * menu while the game stays paused. The car's own pause is a third flag, which the P key can also
 * switch. AssertChose gathers what each button must lead to, so keyboard, gamepad and mouse tests
 * share the same expectations.
 */
using System.Numerics;
using CubeRally.Car;
using CubeRally.Platform.Input;
using CubeRally.Platform.UI;
using CubeRally.Scenes;
using CubeRally.Shell;
using Xunit;
using static CubeRally.Tests.Car.CarTestKit;

namespace CubeRally.Tests.Shell;

/// <summary>Escape, the menu's buttons by keyboard and mouse, and the frozen car.</summary>
public class PauseMenuTests
{
    /// <summary>
    /// Inactive objects are included so that the menu is found whether it is open or closed.
    /// </summary>
    private static GamePause Menu(TestGame game) => game.World.FindObjectOfType<GamePause>(includeInactive: true)!;

    /// <summary>
    /// Runs two frames because a key is read after the physics steps of its own frame; the second
    /// frame is the first whose steps see the outcome.
    /// </summary>
    private static void Tap(TestGame game, Key key)
    {
        game.Input.Press(key);
        game.Frames(2);
    }

    /// <summary>
    /// Searches hidden buttons too, and throws when the label is missing so that a wrong label does
    /// not surface later as a null.
    /// </summary>
    private static UIButton Button(TestGame game, string label)
    {
        foreach (var b in Menu(game).Buttons)
        {
            if (b.GetComponent<UIButton>() is { } button && button.Label == label) return button;
        }
        throw new InvalidOperationException("no button " + label);
    }

    /// <summary>
    /// Keeps the menu's own order, so comparing the result checks both which buttons are active and
    /// how they are arranged.
    /// </summary>
    private static string[] ShownLabels(TestGame game)
    {
        var shown = new List<string>();
        foreach (var b in Menu(game).Buttons)
        {
            if (b.ActiveSelf && b.GetComponent<UIButton>() is { } button) shown.Add(button.Label);
        }
        return shown.ToArray();
    }

    [Fact]
    public void Escape_in_the_hub_opens_every_button_but_the_way_back_to_the_hub_and_escape_closes_it()
    {
        using var game = PlayingHub();
        Tap(game, Key.Escape);
        var menu = Menu(game);
        Assert.True(menu.Pause);
        Assert.True(menu.IsOpen);
        // The camera leaves the car for a state of its own while paused; it has to be back on the
        // car once the menu closes.
        Assert.Equal(CameraController.Following.Pause, CameraController.CamState);
        Assert.Equal(new[] { PauseMenu.ResumeLabel, PauseMenu.RestartLabel, PauseMenu.SettingsLabel, PauseMenu.QuitLabel }, ShownLabels(game));
        Assert.Contains(game.Audio.Played, p => p.Object == "GamePause");

        Tap(game, Key.Escape);
        Assert.False(menu.Pause);
        Assert.False(menu.IsOpen);
        Assert.Empty(ShownLabels(game));
        Assert.Equal(CameraController.Following.Car, CameraController.CamState);
    }

    [Fact]
    public void Escape_does_nothing_while_the_scene_runs_its_own_camera()
    {
        // Opens the hub without skipping its opening, so the scene still controls the camera when
        // Escape arrives. That press ends the opening and hands the camera to the car.
        using var game = new TestGame().Open(SceneIndex.Hub);
        game.Frames(2);
        // The key that ends the hub's opening does not open the menu as well.
        Tap(game, Key.Escape);
        Assert.False(Menu(game).Pause);
        Assert.False(Menu(game).IsOpen);
        Assert.Equal(CameraController.Following.Car, CameraController.CamState);

        // Set by hand to bring back a camera that is not following the car, without needing a
        // second scripted flight.
        CameraController.CamState = CameraController.Following.Idle;
        Tap(game, Key.Escape);
        Assert.False(Menu(game).IsOpen);
    }

    [Fact]
    public void The_car_stands_still_in_mid_air_while_paused_and_goes_on_with_its_exact_velocity_and_spin()
    {
        using var game = PlayingHub();
        var spot = new Vector3(300, 20, 300);
        Park(game, spot);
        var body = Body(game);
        // Gravity is on so that its return after the pause can be checked. Both drags are zero so
        // that gravity alone changes the velocity and nothing slows the spin.
        body.UseGravity = true;
        body.AngularDrag = 0f;
        body.Drag = 0f;
        var velocity = new Vector3(3, 6, -2);
        var spin = new Vector3(0, 1.5f, 0);
        body.Velocity = velocity;
        body.AngularVelocity = spin;

        // Escape is read in the frame hook, after that frame's steps: catch the velocities there.
        game.Input.Press(Key.Escape);
        game.Frames(1);
        var carPause = TheCar(game).GetComponent<CarPause>()!;
        Assert.True(carPause.Paused);
        // The comparison values come from the car's pause component and not from the vectors set
        // above, because gravity has already acted in the steps before Escape was read.
        var (v0, w0) = (carPause.velo, carPause.anglo);
        var held = TheCar(game).Transform.Position;
        game.Seconds(1);
        // At 3 units a second along x alone, a car that was still moving would be far outside this
        // tolerance after one second.
        AssertNear(held, TheCar(game).Transform.Position, 1e-4f);
        Assert.False(body.UseGravity);

        Tap(game, Key.Escape);
        Assert.False(carPause.Paused);
        Assert.True(body.UseGravity);
        // One frame of steps: the velocities go on from exactly the saved ones.
        Assert.True(Vector3.Distance(v0, body.Velocity) < 9.81f * 0.05f);
        AssertNear(w0, body.AngularVelocity, 1e-4f);
    }

    [Fact]
    public void Resume_puts_the_saved_velocities_back_exactly()
    {
        using var game = PlayingHub();
        Park(game, new Vector3(300, 20, 300));
        var carPause = TheCar(game).GetComponent<CarPause>()!;
        var body = Body(game);
        body.Velocity = new Vector3(3, 6, -2);
        body.AngularVelocity = new Vector3(0, 1.5f, 0);
        // Toggled directly with no frame run in between, so no physics step can alter the
        // velocities and the comparison can be exact.
        carPause.TogglePause();
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Equal(Vector3.Zero, body.AngularVelocity);
        carPause.TogglePause();
        Assert.Equal(new Vector3(3, 6, -2), body.Velocity);
        Assert.Equal(new Vector3(0, 1.5f, 0), body.AngularVelocity);
    }

    /// <summary>
    /// Each row lists the keys tapped after the menu opens and the button they must choose. The
    /// highlight starts on resume, and the hub's four visible buttons are resume, restart, settings
    /// and quit. Three downs therefore reach quit, and a fourth wraps round to resume.
    /// </summary>
    public static TheoryData<Key[], string> KeyboardChoices => new()
    {
        { new[] { Key.Enter }, PauseMenu.ResumeLabel },
        { new[] { Key.Down, Key.Enter }, PauseMenu.RestartLabel },
        { new[] { Key.Down, Key.Down, Key.Enter }, PauseMenu.SettingsLabel },
        { new[] { Key.Down, Key.Down, Key.Down, Key.Enter }, PauseMenu.QuitLabel },
        // The highlight wraps from the top to the bottom, past the hidden button.
        { new[] { Key.Up, Key.Enter }, PauseMenu.QuitLabel },
        { new[] { Key.Down, Key.Down, Key.Down, Key.Down, Key.Enter }, PauseMenu.ResumeLabel },
        { new[] { Key.Down, Key.Up, Key.KeypadEnter }, PauseMenu.ResumeLabel },
    };

    [Theory]
    [MemberData(nameof(KeyboardChoices))]
    public void The_arrows_and_enter_work_the_menu(Key[] keys, string chosen)
    {
        using var game = PlayingHub();
        Tap(game, Key.Escape);
        foreach (var k in keys) Tap(game, k);
        AssertChose(game, chosen);
    }

    [Fact]
    public void A_gamepad_opens_the_menu_with_start_and_works_it_with_the_d_pad_and_a()
    {
        using var game = PlayingHub();
        game.Input.PressPad(PadButton.Start);
        game.Frames(2);
        Assert.True(Menu(game).IsOpen);
        Assert.True(Menu(game).Pause);
        // The same pad button closes the menu again, just as a second Escape does.
        game.Input.PressPad(PadButton.Start);
        game.Frames(2);
        Assert.False(Menu(game).IsOpen);

        game.Input.PressPad(PadButton.Start);
        game.Frames(2);
        // One step up from resume wraps to quit, so the result also shows that the press on A acts
        // on the moved highlight.
        game.Input.PressPad(PadButton.DPadUp);
        game.Frames(2);
        game.Input.PressPad(PadButton.A);
        game.Frames(2);
        AssertChose(game, PauseMenu.QuitLabel);
    }

    [Fact]
    public void Remapped_menu_keys_work_the_menu_and_alt_enter_toggles_fullscreen_but_presses_nothing()
    {
        using var game = PlayingHub();
        var keys = KeyBindings.Default();
        // Binding slot 0 takes the place of the key that was there, which is why Escape no longer
        // opens the menu below.
        Assert.True(keys.TryBind(InputAction.Pause, 0, Key.Q, out _));
        Assert.True(keys.TryBind(InputAction.MenuPress, 0, Key.Space, out _));
        // Applies the bindings through the settings, so the running game has to pick them up
        // without reopening the scene.
        SettingsKeeper.Instance.Change(game.World, s => s with { Keys = keys });
        Tap(game, Key.Escape);
        Assert.False(Menu(game).IsOpen);
        Tap(game, Key.Q);
        Assert.True(Menu(game).IsOpen);
        // Keypad enter normally presses the highlighted button, here resume. The menu still being
        // open afterwards shows that holding Alt turned the key into the fullscreen switch only.
        game.Input.Hold(Key.LeftAlt);
        Tap(game, Key.KeypadEnter);
        game.Input.Release(Key.LeftAlt);
        Assert.True(Menu(game).IsOpen);
        Assert.True(game.Host.Backends.Window.Fullscreen);
        Assert.True(GameSettings.Current.Fullscreen);
        Tap(game, Key.F11);
        Assert.False(game.Host.Backends.Window.Fullscreen);
        // Fullscreen is off again by now, and the highlight has not moved, so the remapped press
        // key must choose resume.
        Tap(game, Key.Space);
        AssertChose(game, PauseMenu.ResumeLabel);
    }

    [Theory]
    [InlineData(PauseMenu.ResumeLabel)]
    [InlineData(PauseMenu.RestartLabel)]
    [InlineData(PauseMenu.QuitLabel)]
    public void A_click_on_a_button_chooses_it(string label)
    {
        using var game = PlayingHub();
        Tap(game, Key.Escape);
        // The button's rectangle depends on the screen size, so the click point is worked out from
        // the simulated screen and not written as fixed pixels.
        var center = Button(game, label).ScreenRectFor(game.Input.ScreenWidth, game.Input.ScreenHeight).Center;
        // The mouse button goes down in one frame and up in the next, so the game sees a full
        // click spread over two frames.
        game.Input.MoveMouse(center.X, center.Y).SetMouseButton(0, true);
        game.Frames(1);
        game.Input.SetMouseButton(0, false);
        game.Frames(1);
        AssertChose(game, label);
    }

    [Fact]
    public void While_the_menu_is_open_a_click_on_a_button_of_the_game_behind_it_does_nothing()
    {
        using var game = PlayingHub();
        // Entering the booth brings up its action button, which gives the click something real to
        // hit behind the menu.
        CubeRally.Tests.Hub.BoothKit.Enter(game, CubeRally.Hub.HubLayout.StoreBooth);
        Tap(game, Key.Escape);
        var offer = game.World.Find("Store Booth Action")!.GetComponent<UIButton>()!;
        var center = offer.ScreenRectFor(game.Input.ScreenWidth, game.Input.ScreenHeight).Center;
        // Marks the end of the sounds heard so far, since entering the booth or opening the menu
        // may have added some. The booth's sound is then the sign that a click got through.
        int before = game.Audio.Played.Count;
        game.Input.MoveMouse(center.X, center.Y).SetMouseButton(0, true);
        game.Frames(1);
        game.Input.SetMouseButton(0, false);
        game.Frames(2);
        Assert.DoesNotContain(game.Audio.Played.Skip(before), p => p.Object == "Store Booth Volume");
        Assert.True(Menu(game).IsOpen);

        // Closed again, the same click reaches it.
        Tap(game, Key.Escape);
        // The pointer has not moved since the blocked click. Nothing was heard from the booth up
        // to then, so the sound found below must come from this one.
        game.Input.SetMouseButton(0, true);
        game.Frames(1);
        game.Input.SetMouseButton(0, false);
        game.Frames(2);
        Assert.Contains(game.Audio.Played.Skip(before), p => p.Object == "Store Booth Volume");
    }

    /// <summary>
    /// Every choice closes the menu, but only resume lifts the pause. Restart and quit stay paused
    /// while the scene is being left, and settings stays paused behind its own panel. The restart
    /// case expects the hub as the target, so it suits menus opened in the hub. Restart and quit
    /// also run the game on for up to 2.5 seconds, so nothing that needs the earlier state should
    /// follow this call.
    /// </summary>
    private static void AssertChose(TestGame game, string label)
    {
        var menu = Menu(game);
        Assert.False(menu.IsOpen);
        switch (label)
        {
            case PauseMenu.ResumeLabel:
                Assert.False(menu.Pause);
                Assert.Equal(CameraController.Following.Car, CameraController.CamState);
                break;
            case PauseMenu.RestartLabel:
                // The scene to return to is recorded at once, while the loader becomes the active
                // scene only later.
                Assert.Equal(SceneIndex.Hub, KeysManager.SceneIndex);
                Assert.True(menu.Pause);
                Assert.True(game.Host.RunUntil(() => game.World.ActiveSceneIndex == SceneIndex.Loader, 2.5));
                Assert.False(game.Host.QuitRequested);
                break;
            case PauseMenu.SettingsLabel:
                Assert.True(menu.Pause);
                Assert.True(menu.Settings!.IsOpen);
                break;
            case PauseMenu.QuitLabel:
                Assert.True(menu.Pause);
                Assert.True(game.Host.RunUntil(() => game.Host.QuitRequested, 2.5));
                // Before the fade would have loaded the loader.
                Assert.Equal(SceneIndex.Hub, game.World.ActiveSceneIndex);
                break;
            default:
                // Makes a label without expectations fail, where falling through would let it pass
                // unchecked.
                throw new ArgumentException(label);
        }
    }

    [Fact]
    public void Once_the_scene_is_being_left_escape_neither_reopens_the_menu_nor_thaws_the_car()
    {
        using var game = PlayingHub();
        Tap(game, Key.Escape);
        // Leaving has begun but the old scene is still running, so the next Escape lands in the
        // gap before the loader takes over.
        Menu(game).RestartGame();
        Tap(game, Key.Escape);
        Assert.False(Menu(game).IsOpen);
        Assert.True(Menu(game).Pause);
        Assert.True(TheCar(game).GetComponent<CarPause>()!.Paused);
        Assert.Equal(CameraController.Following.Pause, CameraController.CamState);
    }

    [Fact]
    public void A_car_frozen_with_p_is_thawed_by_opening_the_menu()
    {
        using var game = PlayingHub();
        var carPause = TheCar(game).GetComponent<CarPause>()!;
        // P freezes the car alone; the menu's own flag stays false.
        Tap(game, Key.P);
        Assert.True(carPause.Paused);
        Assert.False(Menu(game).Pause);
        Tap(game, Key.Escape);
        // Opening the menu switches the car's pause over instead of setting it, so a car that was
        // already frozen comes loose although the menu is paused.
        Assert.False(carPause.Paused);
        Assert.True(Menu(game).Pause);
    }

    [Fact]
    public void P_leaves_the_car_frozen_while_the_menu_is_open()
    {
        using var game = PlayingHub();
        var carPause = TheCar(game).GetComponent<CarPause>()!;
        Tap(game, Key.Escape);
        Tap(game, Key.P);
        // Were P not ignored here, it would release the car behind the menu, and the Escape that
        // follows would freeze it again.
        Assert.True(carPause.Paused);
        Tap(game, Key.Escape);
        Assert.False(carPause.Paused);
        // With the menu closed, P has to work again, so the block lasts only as long as the menu
        // is open.
        Tap(game, Key.P);
        Assert.True(carPause.Paused);
    }

    [Fact]
    public void In_the_stage_the_menu_offers_the_way_back_to_the_hub()
    {
        using var game = new TestGame().Open(SceneIndex.Stage);
        // During the camera's flight to the start view Escape is ignored.
        game.Seconds(1);
        Tap(game, Key.Escape);
        Assert.False(Menu(game).IsOpen);
        Assert.Equal(CameraController.Following.Idle, CameraController.CamState);

        // Waits for the stage to report that its wait is over, as the Space tap below has to hand
        // the camera to the car before Escape can count.
        Assert.True(game.Host.RunUntil(() => game.World.FindObjectOfType<CubeRally.Stage.StageManager>()!.WaitOver, 2));
        Tap(game, Key.Space);
        Assert.Equal(CameraController.Following.Car, CameraController.CamState);
        Tap(game, Key.Escape);
        Assert.Equal(new[] { PauseMenu.ResumeLabel, PauseMenu.HubLabel, PauseMenu.RestartLabel, PauseMenu.SettingsLabel, PauseMenu.QuitLabel }, ShownLabels(game));
        // In the stage the hub button is visible and second in the list, so a single step down
        // reaches it; in the hub the same step gives restart.
        Tap(game, Key.Down);
        Tap(game, Key.Enter);
        Assert.Equal(SceneIndex.Hub, KeysManager.SceneIndex);
        Assert.True(game.Host.RunUntil(() => game.World.ActiveSceneIndex == SceneIndex.Loader, 2.5));
    }
}
