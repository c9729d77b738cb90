/*
 * Works one keyboard-navigated panel with the gamepad and with rebound keys. The constructor
 * builds two buttons and a two-step chooser, and the Pad and Key helpers each press once and run
 * frames. Results are read from the list of clicked names and the chooser's value.
 */
using CubeRally.Platform.Host;
using CubeRally.Platform.Input;
using CubeRally.Platform.Time;
using CubeRally.Platform.UI;
using Xunit;

namespace CubeRally.Tests.Input;

/// <summary>
/// Every canvas with keyboard navigation (menus, booth panels) is worked the same way by the bound
/// menu keys and by the gamepad's d-pad and A.
/// </summary>
public sealed class MenuNavigationTests : IDisposable
{
    private readonly ScriptedInput _input = new();
    private readonly GameHost _host;
    private readonly List<string> _clicked = new();
    private UIScrollbar _bar = null!;

    public MenuNavigationTests()
    {
        var scenes = new SceneRegistry().Add(0, world =>
        {
            var canvas = world.Create("Panel");
            canvas.AddComponent(new Canvas { KeyboardNavigation = true });
            // The order of creation matters: the tests step down through First, Second and then
            // the chooser.
            foreach (var name in new[] { "First", "Second" })
            {
                world.Create(name, canvas.Transform).AddComponent(new UIButton { Label = name, OnClick = () => _clicked.Add(name) });
            }
            // Two steps give the bar just the values 0 and 1, so one press to the right or left
            // goes from end to end.
            _bar = world.Create("Chooser", canvas.Transform).AddComponent(new UIScrollbar { NumberOfSteps = 2 });
        });
        _host = new GameHost(new HostBackends { Input = _input, Clock = new FixedClock(), CatchBehaviourExceptions = false }, scenes);
        _host.LoadScene(0);
        _host.RunFrames(1);
    }

    public void Dispose() => _host.Dispose();

    private void Pad(PadButton b)
    {
        _input.PressPad(b);
        _host.RunFrames(2);
    }

    private void Key(Key k)
    {
        _input.Press(k);
        _host.RunFrames(2);
    }

    [Fact]
    public void The_d_pad_walks_the_controls_a_presses_and_left_right_move_a_chooser()
    {
        // Pressed before any move, so this also checks that the first control is current from the
        // start.
        Pad(PadButton.A);
        Pad(PadButton.DPadDown);
        Pad(PadButton.A);
        Assert.Equal(new[] { "First", "Second" }, _clicked);
        Pad(PadButton.DPadDown);
        Pad(PadButton.DPadRight);
        Assert.Equal(1f, _bar.Value);
        Pad(PadButton.DPadLeft);
        Assert.Equal(0f, _bar.Value);
        // Two steps up, from the chooser past Second to First.
        Pad(PadButton.DPadUp);
        Pad(PadButton.DPadUp);
        Pad(PadButton.A);
        Assert.Equal("First", _clicked[^1]);
    }

    [Fact]
    public void Remapped_menu_keys_work_every_panel_and_the_old_ones_no_longer_do()
    {
        var keys = KeyBindings.Default();
        Assert.True(keys.TryBind(InputAction.MenuDown, 0, Platform.Input.Key.S, out _));
        Assert.True(keys.TryBind(InputAction.MenuPress, 0, Platform.Input.Key.Space, out _));
        // Both slots of MenuPress are set, leaving Space as its only key. The binds are asserted
        // so that a refusal fails here and not as a puzzling click later.
        Assert.True(keys.TryBind(InputAction.MenuPress, 1, Platform.Input.Key.None, out _));
        // The panel is already open, so the new bindings have to take effect without reloading the
        // scene.
        _host.World.Input.Bindings = keys;
        Key(Platform.Input.Key.Down);
        Key(Platform.Input.Key.Enter);
        Assert.Empty(_clicked);
        Key(Platform.Input.Key.S);
        Key(Platform.Input.Key.Space);
        // Also shows that the old Down key did nothing: had it moved to Second, S would have gone
        // on to the chooser and Space would not have clicked Second.
        Assert.Equal(new[] { "Second" }, _clicked);
    }
}
