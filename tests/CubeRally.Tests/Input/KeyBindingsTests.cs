/*
 * Checks the rules KeyBindings applies when a key is put in one of an action's slots. TryBind
 * either stores the key or refuses with a reason and changes nothing, and the default bindings
 * must themselves pass the same clash check.
 */
using CubeRally.Platform.Input;
using Xunit;

namespace CubeRally.Tests.Input;

public class KeyBindingsTests
{
    [Theory]
    // action, slot, key, accepted, the refusal names
    [InlineData(InputAction.Accelerate, 0, Key.I, true, "")]
    [InlineData(InputAction.Accelerate, 0, Key.A, false, "Steer left")]       // two driving actions on one key
    [InlineData(InputAction.Freeze, 0, Key.Escape, false, "Pause")]           // pausing is done while driving
    [InlineData(InputAction.MenuPress, 1, Key.Up, false, "Menu up")]
    [InlineData(InputAction.MenuDown, 0, Key.S, true, "")]
    [InlineData(InputAction.MenuDown, 0, Key.D, true, "")]                    // a driving key may also work menus
    [InlineData(InputAction.Accelerate, 1, Key.W, false, "Accelerate")]       // already in the other slot
    [InlineData(InputAction.Accelerate, 0, Key.W, true, "")]                  // the same slot again: no change
    [InlineData(InputAction.SteerRight, 1, Key.F11, false, "fullscreen")]     // kept by the window
    [InlineData(InputAction.SteerRight, 1, Key.None, true, "")]               // emptying a slot
    public void A_binding_that_clashes_is_refused_with_a_reason(InputAction action, int slot, Key key, bool accepted, string names)
    {
        // Each row starts from new defaults, so the expected clashes depend on those alone and not
        // on other rows.
        var keys = KeyBindings.Default();
        // A separate copy, so that a refused bind which still altered something would show up in
        // the comparison below.
        var before = keys.Clone();
        bool ok = keys.TryBind(action, slot, key, out string? refusal);
        Assert.Equal(accepted, ok);
        if (accepted)
        {
            // An accepted bind gives no reason, so the last column is left empty in those rows and
            // is not read.
            Assert.Null(refusal);
            Assert.Equal(key, keys.Get(action, slot));
        }
        else
        {
            Assert.Contains(names, refusal);
            Assert.Equal(before, keys);
        }
    }

    [Fact]
    public void The_defaults_drive_with_letters_and_arrows_and_hold_no_clash()
    {
        var keys = KeyBindings.Default();
        Assert.Equal("w, up", keys.Describe(InputAction.Accelerate));
        Assert.Equal("a, left", keys.Describe(InputAction.SteerLeft));
        Assert.Equal("d, right", keys.Describe(InputAction.SteerRight));
        // An empty slot is left out of the description, so a single key appears without a comma.
        Assert.Equal("p", keys.Describe(InputAction.Freeze));
        // Count is used as the number of actions, so the loop covers the values from 0 up to Count
        // - 1.
        for (int a = 0; a < (int)InputAction.Count; a++)
        {
            for (int slot = 0; slot < KeyBindings.Slots; slot++)
            {
                var action = (InputAction)a;
                // Asks about the key a slot already holds: a binding must not clash with itself,
                // nor an empty slot with other empty ones.
                Assert.Null(keys.ClashWith(action, slot, keys.Get(action, slot)));
            }
        }
    }
}
