namespace CubeRally.Platform.Input;

/// <summary>Gamepad buttons by their place (A is the bottom face button).</summary>
public enum PadButton { A, B, X, Y, Start, Back, DPadUp, DPadDown, DPadLeft, DPadRight, LeftBumper, RightBumper, Count }

/// <summary>Sticks run -1 to 1 (left and up negative); triggers run 0 (at rest) to 1 (fully pulled).</summary>
public enum PadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger, Count }

public static class PadNames
{
    private static readonly string[] Buttons = { "a", "b", "x", "y", "start", "back", "up", "down", "left", "right", "lb", "rb" };
    private static readonly string[] Axes = { "leftx", "lefty", "rightx", "righty", "lt", "rt" };

    public static string NameOf(PadButton b) => Buttons[(int)b];
    public static string NameOf(PadAxis a) => Axes[(int)a];

    public static bool TryParse(string name, out PadButton button)
    {
        int i = Array.IndexOf(Buttons, name.Trim().ToLowerInvariant());
        button = i < 0 ? PadButton.Count : (PadButton)i;
        return i >= 0;
    }

    public static bool TryParse(string name, out PadAxis axis)
    {
        int i = Array.IndexOf(Axes, name.Trim().ToLowerInvariant());
        axis = i < 0 ? PadAxis.Count : (PadAxis)i;
        return i >= 0;
    }
}
