namespace CubeRally.Platform.Input;

/// <summary>What a player asks of the game, whichever key or gamepad button asks it.</summary>
public enum InputAction
{
    Accelerate,
    SteerLeft,
    SteerRight,
    Freeze,
    MenuUp,
    MenuDown,
    MenuLeft,
    MenuRight,
    MenuPress,
    Pause,
    Count,
}

public static class InputActions
{
    private static readonly string[] Names =
        { "accelerate", "left", "right", "freeze", "menuUp", "menuDown", "menuLeft", "menuRight", "menuPress", "pause" };

    private static readonly string[] Titles =
        { "Accelerate", "Steer left", "Steer right", "Freeze", "Menu up", "Menu down", "Menu left", "Menu right", "Menu press", "Pause" };

    /// <summary>The name in settings.json and on the command line.</summary>
    public static string NameOf(InputAction a) => Names[(int)a];

    /// <summary>The name shown to the player.</summary>
    public static string TitleOf(InputAction a) => Titles[(int)a];

    public static bool TryParse(string name, out InputAction action)
    {
        for (int i = 0; i < Names.Length; i++)
        {
            if (!string.Equals(Names[i], name.Trim(), StringComparison.OrdinalIgnoreCase)) continue;
            action = (InputAction)i;
            return true;
        }
        action = InputAction.Count;
        return false;
    }

    /// <summary>Driving (and pausing) is done at once with the same hands, so its keys must differ.</summary>
    public static bool IsDriving(InputAction a) => a is InputAction.Accelerate or InputAction.SteerLeft or InputAction.SteerRight or InputAction.Freeze or InputAction.Pause;

    /// <summary>Working a menu (and leaving it with pause); its keys must differ among themselves.</summary>
    public static bool IsMenu(InputAction a) => a is >= InputAction.MenuUp and <= InputAction.Pause;

    /// <summary>
    /// Two actions that may be asked in the same moment cannot share a key. A driving key may also
    /// work a menu (the arrows do both by default): menus and driving do not happen at once.
    /// </summary>
    public static bool Conflict(InputAction a, InputAction b) =>
        a != b && ((IsDriving(a) && IsDriving(b)) || (IsMenu(a) && IsMenu(b)));
}
