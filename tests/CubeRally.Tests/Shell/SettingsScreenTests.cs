using CubeRally.Platform.Host;
using CubeRally.Platform.Input;
using CubeRally.Platform.UI;
using CubeRally.Scenes;
using CubeRally.Shell;
using CubeRally.Tests.Storage;
using Xunit;
using static CubeRally.Tests.Car.CarTestKit;

namespace CubeRally.Tests.Shell;

/// <summary>The settings screen worked as a player works it, with its changes kept in a real file.</summary>
public sealed class SettingsScreenTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly string _file;
    private readonly TestGame _game;

    public SettingsScreenTests()
    {
        _file = _folder.File("settings.json");
        _game = PlayingHub();
        SettingsKeeper.Instance = new SettingsKeeper(_file, new GameSettings(), TextWriter.Null);
    }

    public void Dispose()
    {
        _game.Dispose();
        _folder.Dispose();
    }

    private HeadlessWindow Window => (HeadlessWindow)_game.Host.Backends.Window;
    private GamePause Menu => _game.World.FindObjectOfType<GamePause>()!;
    private SettingsScreen Screen => Menu.Settings!;

    private void Tap(Key key)
    {
        _game.Input.Press(key);
        _game.Frames(2);
    }

    private void Tap(params Key[] keys)
    {
        foreach (var k in keys) Tap(k);
    }

    /// <summary>Escape, then down to Settings and Enter, as a player in the hub.</summary>
    private void OpenSettings()
    {
        Tap(Key.Escape, Key.Down, Key.Down, Key.Enter);
        Assert.True(Screen.IsOpen);
        Assert.False(Menu.IsOpen);
    }

    private GameSettings FromFile()
    {
        var error = new StringWriter();
        var s = GameSettings.Load(_file, error);
        Assert.Empty(error.ToString());
        return s;
    }

    private static UIButton Highlighted(TestGame game)
    {
        var buttons = new List<UIButton>();
        game.World.FindObjectsOfType(buttons);
        return buttons.Single(b => b.Highlighted && b.Visible);
    }

    [Fact]
    public void Volume_and_fullscreen_change_at_once_reach_the_mixer_and_the_window_and_are_kept()
    {
        OpenSettings();
        // The volume bar has the highlight first: two steps down.
        Tap(Key.Left, Key.Left);
        Assert.Equal(0.8f, _game.Audio.MasterVolume, 3);
        Tap(Key.Down, Key.Enter); // the test click
        Assert.Equal("SettingsScreen", _game.Audio.Played[^1].Object);
        Tap(Key.Down, Key.Down, Key.Right); // analytics, then fullscreen on
        Assert.True(Window.Fullscreen);
        Tap(Key.Down, Key.Left, Key.Down, Key.Right); // vsync off, race clock on
        Assert.False(Window.VSync);

        var kept = FromFile();
        Assert.Equal(0.8f, kept.Volume, 3);
        Assert.True(kept.Fullscreen);
        Assert.False(kept.VSync);
        Assert.True(kept.RaceClock);
        Assert.True(kept.Analytics);
        Assert.Equal(kept, GameSettings.Current);

        // Escape goes back to the pause menu, a second Escape back to the game.
        Tap(Key.Escape);
        Assert.False(Screen.IsOpen);
        Assert.True(Menu.IsOpen);
        Assert.True(Menu.Pause);
        Tap(Key.Escape);
        Assert.False(Menu.Pause);
    }

    [Fact]
    public void A_key_is_remapped_from_the_screen_a_clash_is_refused_with_a_message_and_the_new_key_drives()
    {
        OpenSettings();
        // Past the volume bar, test button and four choosers: the first key button, accelerate's first slot.
        Tap(Key.Down, Key.Down, Key.Down, Key.Down, Key.Down, Key.Down);
        Assert.Equal("w", Highlighted(_game).Label);
        Tap(Key.Enter);
        Assert.True(Screen.Capturing);
        // The arrows now choose a key, not the highlight: "a" is steering already.
        Tap(Key.A);
        Assert.True(Screen.Capturing);
        Assert.Contains("Steer left", Screen.Message.Text);
        Assert.Equal(KeyBindings.Default(), FromFile().Keys);
        Tap(Key.I);
        Assert.False(Screen.Capturing);
        Assert.Equal("Accelerate: i, up", Screen.Message.Text);
        Assert.Equal("i", Highlighted(_game).Label);
        Assert.Equal("i, up", FromFile().Keys.Describe(InputAction.Accelerate));

        // Escape while waiting cancels and keeps the key.
        Tap(Key.Enter);
        Tap(Key.Escape);
        Assert.False(Screen.Capturing);
        Assert.True(Screen.IsOpen);
        Assert.Equal("i, up", GameSettings.Current.Keys.Describe(InputAction.Accelerate));

        // Back in the game the new key drives the car, the old one does not.
        Tap(Key.Escape, Key.Escape);
        Assert.False(Menu.Pause);
        var body = Body(_game);
        Park(_game, new System.Numerics.Vector3(500f, 50f, 500f));
        _game.Input.Hold(Key.W);
        _game.Frames(10);
        Assert.True(body.Velocity.Length() < 1e-3f, "w still drives");
        _game.Input.Release(Key.W).Hold(Key.I);
        _game.Frames(10);
        Assert.True(body.Velocity.Length() > 0.5f, "i does not drive");
    }

    [Fact]
    public void F11_while_the_screen_is_open_turns_fullscreen_on_and_the_chooser_follows()
    {
        OpenSettings();
        Tap(Key.F11);
        _game.Frames(5);
        Assert.True(Window.Fullscreen);
        Assert.True(FromFile().Fullscreen);
        Assert.Equal(1f, Screen.Fullscreen.Value);
        Tap(Key.F11);
        _game.Frames(5);
        Assert.False(Window.Fullscreen);
        Assert.Equal(0f, Screen.Fullscreen.Value);
    }

    [Fact]
    public void The_gamepad_works_the_settings_screen_with_the_d_pad_and_a()
    {
        _game.Input.PressPad(PadButton.Start);
        _game.Frames(2);
        foreach (var b in new[] { PadButton.DPadDown, PadButton.DPadDown, PadButton.A })
        {
            _game.Input.PressPad(b);
            _game.Frames(2);
        }
        Assert.True(Screen.IsOpen);
        _game.Input.PressPad(PadButton.DPadLeft);
        _game.Frames(2);
        Assert.Equal(0.9f, GameSettings.Current.Volume, 3);
        _game.Input.PressPad(PadButton.Start);
        _game.Frames(2);
        Assert.False(Screen.IsOpen);
        Assert.True(Menu.IsOpen);
    }
}
