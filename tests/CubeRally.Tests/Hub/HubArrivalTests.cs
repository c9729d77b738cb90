/*
 * Follows the hub from its opening, through the wait for a press, to the car driving off, and
 * checks which on-screen help shows at each stage. Each test runs a whole game, feeds it keys and
 * steps frames, then reads the prompt, the keys panel or the camera state. The press comes first
 * and driving second, because the panel must outlast the press and go only once the car moves.
 */
using CubeRally.Car;
using CubeRally.Platform.Input;
using CubeRally.Scenes;
using CubeRally.Shell;
using Xunit;

namespace CubeRally.Tests.Hub;

/// <summary>Arriving in the hub: the prompt that waits for the press, and the driving keys on the first visit.</summary>
public class HubArrivalTests
{
    /// <summary>
    /// A missing object counts as not showing, the same as one hidden by an inactive parent.
    /// </summary>
    private static bool Showing(TestGame game, string name) => game.World.Find(name) is { ActiveInHierarchy: true };

    [Fact]
    public void The_hub_opening_prompts_for_a_press_and_the_prompt_goes_with_it()
    {
        using var game = new TestGame();
        game.Open(SceneIndex.Hub);
        game.Frames(2);
        Assert.True(Showing(game, "Prompt"));
        Assert.Equal(PressPrompt.KeyText, game.World.FindObjectOfType<PressPrompt>()!.Label.Text);
        game.Seconds(1.0);
        Assert.True(Showing(game, "Prompt"), "the prompt left while the hub still waits");
        game.Input.Press(Key.Space);
        game.Frames(2);
        Assert.Equal(CameraController.Following.Car, CameraController.CamState);
        Assert.False(Showing(game, "Prompt"));
    }

    [Fact]
    public void The_first_visit_shows_the_bound_driving_keys_until_the_car_has_driven_off_and_a_later_visit_does_not()
    {
        using var game = new TestGame();
        game.Open(SceneIndex.Hub);
        game.Frames(2);
        var hint = game.World.FindObjectOfType<KeysHint>()!;
        Assert.True(hint.Showing);
        Assert.Equal("W to drive, A / D to steer,\nA+D to brake and back up, Esc for the menu", hint.Label.Text);

        game.Input.Press(Key.Space);
        // Two seconds of play without a driving key: neither the press nor time alone may take the
        // panel away.
        game.Seconds(2.0);
        Assert.True(hint.Showing, "gone before the car moved");
        game.Input.Hold(Key.W);
        Assert.True(game.Host.RunUntil(() => !hint.Showing, 8.0), "still shown after driving off");
        game.Input.Release(Key.W);

        // Back in the hub later in the same run: the player knows the keys by now.
        game.Open(SceneIndex.Hub);
        // The same game is still running, so what the first visit left behind is what keeps the
        // panel hidden now.
        game.Frames(2);
        Assert.False(game.World.FindObjectOfType<KeysHint>()!.Showing);
    }

    [Theory]
    [InlineData(false, false, "Up to drive, Left / Right to steer,\nLeft+Right to brake and back up, Esc for the menu")]
    [InlineData(true, false, KeysHint.PadText)]
    [InlineData(false, true, KeysHint.TouchText)]
    public void The_keys_panel_speaks_of_the_way_the_player_plays(bool pad, bool touch, string text)
    {
        using var game = new TestGame();
        CarMove.TouchMode = touch;
        game.Open(SceneIndex.Hub);
        // The bindings change after the hub has opened, so the panel has to pick them up within
        // the next two frames. The pad and touch rows get the same bindings yet expect their fixed
        // texts.
        var bindings = KeyBindings.Default();
        bindings.Replace(InputAction.Accelerate, new[] { Key.Up });
        bindings.Replace(InputAction.SteerLeft, new[] { Key.Left });
        bindings.Replace(InputAction.SteerRight, new[] { Key.Right });
        // Emptied so that these menu actions hold none of the arrow keys just given to driving.
        bindings.Replace(InputAction.MenuUp, ReadOnlySpan<Key>.Empty);
        bindings.Replace(InputAction.MenuLeft, ReadOnlySpan<Key>.Empty);
        bindings.Replace(InputAction.MenuRight, ReadOnlySpan<Key>.Empty);
        game.World.Input.Bindings = bindings;
        game.Input.PadConnected = pad;
        game.Frames(2);
        Assert.Equal(text, game.World.FindObjectOfType<KeysHint>()!.Label.Text);
    }
}
