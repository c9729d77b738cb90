/*
 * Changes a menu while its scene is running and checks which button the keys then reach. The
 * constructor opens a panel holding one button, First; tests add, move, destroy or cover buttons,
 * then press keys through Key. Every button appends its name to the shared list when clicked, so
 * comparing the whole list shows both what was pressed and that nothing else was.
 */
using CubeRally.Platform.Host;
using CubeRally.Platform.Input;
using CubeRally.Platform.Scene;
using CubeRally.Platform.Time;
using CubeRally.Platform.UI;
using Xunit;

namespace CubeRally.Tests.Input;

/// <summary>
/// A menu's buttons change while it is open (rows built when a panel opens, buttons moved to another
/// panel, panels closed): the keys must reach the buttons the menu has now, not the ones it had.
/// </summary>
public sealed class MenuChangesTests : IDisposable
{
    private readonly ScriptedInput _input = new();
    private readonly GameHost _host;
    private readonly List<string> _clicked = new();
    /// <summary>
    /// Filled in by the scene callback while the constructor loads scene 0, before a test body
    /// runs.
    /// </summary>
    private GameObject _panel = null!;

    public MenuChangesTests()
    {
        var scenes = new SceneRegistry().Add(0, world =>
        {
            _panel = world.Create("Panel");
            _panel.AddComponent(new Canvas { KeyboardNavigation = true });
            Button(world, "First", _panel);
        });
        _host = new GameHost(new HostBackends { Input = _input, Clock = new FixedClock(), CatchBehaviourExceptions = false }, scenes);
        _host.LoadScene(0);
        _host.RunFrames(2);
    }

    public void Dispose() => _host.Dispose();

    private World World => _host.World;

    /// <summary>
    /// Takes the world as an argument so that the scene callback and the tests can both use it. A
    /// null parent leaves the button outside any canvas.
    /// </summary>
    private GameObject Button(World world, string name, GameObject? parent)
    {
        var go = world.Create(name, parent?.Transform);
        go.AddComponent(new UIButton { Label = name, OnClick = () => _clicked.Add(name) });
        return go;
    }

    /// <summary>
    /// Runs two frames after the press, so its effect is in place before the next key. Because this
    /// method shares its name with the Key enum, callers have to write Platform.Input.Key for the
    /// values.
    /// </summary>
    private void Key(Key k)
    {
        _input.Press(k);
        _host.RunFrames(2);
    }

    [Fact]
    public void A_button_added_to_an_open_menu_is_reached_by_the_arrows()
    {
        Button(World, "Second", _panel);
        _host.RunFrames(2);
        // First is the current button at the start, so one Down should land on Second. A list kept
        // from when the panel opened would hold nothing but First.
        Key(Platform.Input.Key.Down);
        Key(Platform.Input.Key.Enter);
        Assert.Equal(new[] { "Second" }, _clicked);
    }

    [Fact]
    public void A_button_made_elsewhere_and_moved_into_the_menu_is_reached()
    {
        var loose = Button(World, "Moved", null);
        _host.RunFrames(2);
        // No frames are run between the move and the key press, so the menu has to notice its new
        // button within the frames that Key runs.
        loose.Transform.SetParent(_panel.Transform);
        Key(Platform.Input.Key.Down);
        Key(Platform.Input.Key.Enter);
        Assert.Equal(new[] { "Moved" }, _clicked);
    }

    [Fact]
    public void A_button_moved_out_of_the_menu_or_destroyed_is_no_longer_pressed()
    {
        var second = Button(World, "Second", _panel);
        var third = Button(World, "Third", _panel);
        _host.RunFrames(2);
        // Two ways of leaving the menu: this button lives on without a parent, while the third is
        // destroyed.
        second.Transform.SetParent(null);
        World.Destroy(third);
        _host.RunFrames(2);
        // First is the only button left, so Down must end on it and not on either of the departed
        // ones.
        Key(Platform.Input.Key.Down);
        Key(Platform.Input.Key.Enter);
        Assert.Equal(new[] { "First" }, _clicked);
    }

    [Fact]
    public void A_menu_opened_later_on_top_takes_the_keys()
    {
        var menu = World.Create("Menu");
        menu.AddComponent(new Canvas { KeyboardNavigation = true, SortOrder = 5 });
        Button(World, "Resume", menu);
        _host.RunFrames(2);
        Key(Platform.Input.Key.Enter);
        Assert.Equal(new[] { "Resume" }, _clicked);
        // Hiding the upper menu must hand the keys back to the panel below, where Enter presses
        // First. The list is not cleared, so it then holds both names.
        menu.SetActive(false);
        _host.RunFrames(2);
        Key(Platform.Input.Key.Enter);
        Assert.Equal(new[] { "Resume", "First" }, _clicked);
    }
}
