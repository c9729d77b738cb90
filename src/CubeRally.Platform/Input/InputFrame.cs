using System.Numerics;

namespace CubeRally.Platform.Input;

public struct TouchPoint
{
    public int Id;
    public Vector2 Position;
}

/// <summary>The raw input state of one frame, as an input source fills it.</summary>
public sealed class InputFrame
{
    public readonly bool[] Keys = new bool[(int)Key.Count];
    public Vector2 MousePosition;
    public bool MouseLeft;
    public bool MouseRight;
    public bool MouseMiddle;
    public float Wheel;

    /// <summary>Touches the source reports itself (scripts); when none, the mouse stands in for a touch.</summary>
    public readonly TouchPoint[] Touches = new TouchPoint[10];
    public int TouchCount;

    public int ScreenWidth = 1280;
    public int ScreenHeight = 720;

    /// <summary>The first gamepad: buttons held and axes (see <see cref="PadAxis"/> for ranges).</summary>
    public bool PadConnected;
    public readonly bool[] PadButtons = new bool[(int)PadButton.Count];
    public readonly float[] PadAxes = new float[(int)PadAxis.Count];

    public void CopyFrom(InputFrame other)
    {
        Array.Copy(other.Keys, Keys, Keys.Length);
        MousePosition = other.MousePosition;
        MouseLeft = other.MouseLeft;
        MouseRight = other.MouseRight;
        MouseMiddle = other.MouseMiddle;
        Wheel = other.Wheel;
        Array.Copy(other.Touches, Touches, Touches.Length);
        TouchCount = other.TouchCount;
        ScreenWidth = other.ScreenWidth;
        ScreenHeight = other.ScreenHeight;
        PadConnected = other.PadConnected;
        Array.Copy(other.PadButtons, PadButtons, PadButtons.Length);
        Array.Copy(other.PadAxes, PadAxes, PadAxes.Length);
    }
}

public interface IInputSource
{
    /// <summary>Fill <paramref name="frame"/> with the state at game time <paramref name="time"/>.</summary>
    void Sample(InputFrame frame, double time);
}
