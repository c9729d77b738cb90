/*
 * Runs a GameHost on a ScriptedInput to check how the mouse turns into touches, button clicks and
 * scrollbar drags. A test opens a scene through Open, changes the scripted mouse, then runs a
 * frame, since a change shows only once the host has run. The mouse state stays as last set, so a
 * held button needs no repeating. xUnit builds a new instance for each test case, so the input and
 * the host are not shared between cases.
 */
using System.Numerics;
using CubeRally.Platform.Host;
using CubeRally.Platform.Input;
using CubeRally.Platform.Scene;
using CubeRally.Platform.UI;
using Xunit;

namespace CubeRally.Tests.Input;

/// <summary>The mouse standing in for touches and pressing buttons, at window sizes other than the reference.</summary>
public sealed class DesktopPointerTests : IDisposable
{
    private readonly ScriptedInput _input = new();
    private GameHost? _host;

    public void Dispose() => _host?.Dispose();

    /// <summary>
    /// Sets the window size before the host exists and runs one frame, so tests start with the
    /// scene built by the callback and already laid out once.
    /// </summary>
    private World Open(int width, int height, Action<World>? build = null)
    {
        _input.ScreenWidth = width;
        _input.ScreenHeight = height;
        _host = new GameHost(new HostBackends { Input = _input, CatchBehaviourExceptions = false }, new SceneRegistry().Add(0, w => build?.Invoke(w)));
        _host.LoadScene(0);
        _host.RunFrame();
        return _host.World;
    }

    [Theory]
    [InlineData(false, false, 1280, 0, new float[0])]
    [InlineData(true, false, 1280, 1, new[] { 900f })]
    [InlineData(true, true, 1280, 2, new[] { 320f, 960f })]
    [InlineData(true, true, 1920, 2, new[] { 480f, 1440f })]
    [InlineData(false, true, 1280, 0, new float[0])]
    public void The_mouse_buttons_make_touches(bool left, bool right, int width, int touches, float[] xs)
    {
        // Only the height is fixed. With both buttons down the touches sit at a quarter and three
        // quarters of the width (1280 gives 320 and 960, 1920 gives 480 and 1440), whatever the
        // cursor's x of 900. The right button alone makes none.
        var world = Open(width, 720);
        _input.MoveMouse(900f, 400f).SetMouseButton(0, left).SetMouseButton(1, right);
        _host!.RunFrame();
        Assert.Equal(touches, world.Input.TouchCount);
        for (int i = 0; i < touches; i++)
        {
            Assert.Equal(xs[i], world.Input.GetTouch(i).Position.X, 3);
            // Both touches keep the cursor's y, even when their x values come from the width.
            Assert.Equal(400f, world.Input.GetTouch(i).Position.Y, 3);
        }
    }

    [Fact]
    public void A_touch_follows_the_cursor_while_the_button_is_held_and_ends_with_it()
    {
        var world = Open(1280, 720);
        _input.MoveMouse(100f, 100f).SetMouseButton(0, true);
        _host!.RunFrame();
        // The button is not set again: it is still down from the step before, so only the position
        // changes.
        _input.MoveMouse(700f, 300f);
        _host.RunFrame();
        Assert.Equal(new Vector2(700f, 300f), world.Input.GetTouch(0).Position);
        _input.SetMouseButton(0, false);
        _host.RunFrame();
        // A single frame after the release is enough for the touch to drop out of the count.
        Assert.Equal(0, world.Input.TouchCount);
    }

    /// <summary>A 200x80 button in the bottom-right corner of a 1280x720 reference canvas, 20 px from the edges.</summary>
    private static UIButton CornerButton(World w, Action onClick)
    {
        var canvas = w.Create("Canvas").AddComponent(new Canvas());
        // With anchor and pivot both at (1, 1), the button's own bottom-right corner is set 20 px
        // in from the canvas corner. At 1280x720 it spans x 1060..1260 and y 620..700, so its
        // centre is (1160, 660).
        return w.Create("Button", canvas.Transform).AddComponent(new UIButton
        {
            Anchor = Vector2.One, Pivot = Vector2.One, Position = new Vector2(-20f, -20f), Size = new Vector2(200f, 80f), OnClick = onClick,
        });
    }

    // At 1920x1080 the canvas scales by 1.5: the button spans x 1590..1890, y 930..1050.
    [Theory]
    [InlineData(1280, 720, 1160f, 660f, 1)]
    [InlineData(1920, 1080, 1700f, 1000f, 1)]
    [InlineData(1920, 1080, 1160f, 660f, 0)]
    [InlineData(1920, 1080, 1580f, 1000f, 0)]
    [InlineData(2560, 720, 2440f, 660f, 1)]
    public void A_click_presses_the_button_under_the_cursor_at_any_window_size(int width, int height, float x, float y, int clicks)
    {
        // The two cases that expect 0 miss on x: 1160 is the button's centre at the reference
        // size, far left of 1590 once scaled, and 1580 is 10 px short of the edge.
        int clicked = 0;
        Open(width, height, w => CornerButton(w, () => clicked++));
        _input.MoveMouse(x, y).SetMouseButton(0, true);
        _host!.RunFrames(5); // held: one press, one click
        _input.SetMouseButton(0, false);
        _host.RunFrame();
        // Read after the release, so a second click raised by letting go would be counted too.
        Assert.Equal(clicks, clicked);
    }

    [Fact]
    public void Hidden_or_disabled_buttons_take_no_clicks()
    {
        int clicked = 0;
        UIButton? button = null;
        Open(1280, 720, w => button = CornerButton(w, () => clicked++));
        // Each step undoes the one before and then applies its own, so just one cause blocks the
        // button at a time: disabled, then not interactable, then on an inactive object.
        // Reordering them would mix the causes.
        foreach (Action hide in new Action[] { () => button!.Enabled = false, () => { button!.Enabled = true; button.Interactable = false; }, () => { button!.Interactable = true; button.GameObject.SetActive(false); } })
        {
            hide();
            _input.MoveMouse(1160f, 660f).SetMouseButton(0, true);
            _host!.RunFrame();
            // The release makes the next round a new press instead of the same one still held.
            _input.SetMouseButton(0, false);
            _host.RunFrame();
        }
        Assert.Equal(0, clicked);
    }

    /// <summary>A continuous 400x40 bar in the middle of a 1280x720 canvas: it spans x 440..840.</summary>
    private static UIScrollbar MiddleBar(World w)
    {
        var canvas = w.Create("Canvas").AddComponent(new Canvas());
        // Zero steps makes the bar continuous, so its value is (x - 440) / 400: x 540 gives 0.25
        // and x 740 gives 0.75.
        return w.Create("Bar", canvas.Transform).AddComponent(new UIScrollbar { Size = new Vector2(400f, 40f), NumberOfSteps = 0 });
    }

    [Fact]
    public void A_drag_moves_only_the_bar_it_began_on_not_one_in_another_game_running_beside_it()
    {
        UIScrollbar? mine = null, theirs = null;
        Open(1280, 720, w => mine = MiddleBar(w));
        // The second host gets its own input and scene registry, so a drag could cross over only
        // through state shared between hosts.
        var otherInput = new ScriptedInput();
        using var other = new GameHost(new HostBackends { Input = otherInput, CatchBehaviourExceptions = false }, new SceneRegistry().Add(0, w => theirs = MiddleBar(w)));
        other.LoadScene(0);
        other.RunFrame();

        _input.MoveMouse(540f, 360f).SetMouseButton(0, true);
        _host!.RunFrame();
        Assert.Equal(0.25f, mine!.Value, 3);

        // The other game's pointer is held far right, off its own bar: neither bar follows it.
        otherInput.MoveMouse(1200f, 100f).SetMouseButton(0, true);
        // Only the other host runs here. A shared drag would pull a value towards the right end,
        // as 1200 lies beyond 840.
        other.RunFrames(3);
        Assert.Equal(0.25f, mine.Value, 3);
        Assert.Equal(0f, theirs!.Value, 3);

        // The drag goes on in its own game, and ends with the button.
        _input.MoveMouse(740f, 360f);
        _host.RunFrame();
        Assert.Equal(0.75f, mine.Value, 3);
        _input.SetMouseButton(0, false);
        _host.RunFrame();
        // x 440 is the bar's left end, so a drag that outlived the release would bring the value
        // to 0.
        _input.MoveMouse(440f, 360f);
        _host.RunFrame();
        Assert.Equal(0.75f, mine.Value, 3);
    }
}
