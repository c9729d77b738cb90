/*
 * Copies the current raylib input state into a frame the caller owns, overwriting it in place.
 * Sample polls the keys through a table built once per instance, then the mouse and window size,
 * and hands the gamepad to SamplePad. Keys and buttons are recorded as held or not held, so
 * telling a new press from a held one needs a comparison between frames.
 */
using CubeRally.Platform.Input;
using Raylib = Raylib_cs.Raylib;
using RKey = Raylib_cs.KeyboardKey;
using RMouse = Raylib_cs.MouseButton;
using RPad = Raylib_cs.GamepadButton;
using RAxis = Raylib_cs.GamepadAxis;

namespace CubeRally.Platform.Window;

/// <summary>
/// The window's keyboard, mouse and first gamepad. Touches are left to <see cref="GameInput"/>, which turns
/// the mouse buttons into touches (the desktop reports none of its own).
/// </summary>
public sealed class RaylibInput : IInputSource
{
    /// <summary>
    /// Indexed by the game's Key value. Entries BuildMap leaves unset are RKey.Null, the enum's
    /// zero.
    /// </summary>
    private readonly RKey[] _map = BuildMap();

    public void Sample(InputFrame frame, double time)
    {
        var keys = frame.Keys;
        // Slot 0 is skipped and never written here. The frame's key array must be no longer than
        // the map, or the lookup runs out of bounds.
        for (int i = 1; i < keys.Length; i++)
        {
            var k = _map[i];
            // A key with no raylib counterpart reads as up without asking raylib.
            keys[i] = k != RKey.Null && Raylib.IsKeyDown(k);
        }
        frame.MousePosition = Raylib.GetMousePosition();
        frame.MouseLeft = Raylib.IsMouseButtonDown(RMouse.Left);
        frame.MouseRight = Raylib.IsMouseButtonDown(RMouse.Right);
        frame.MouseMiddle = Raylib.IsMouseButtonDown(RMouse.Middle);
        frame.Wheel = Raylib.GetMouseWheelMove();
        frame.TouchCount = 0;
        // At least 1, so code dividing by the screen size is spared a zero.
        frame.ScreenWidth = Math.Max(1, Raylib.GetScreenWidth());
        frame.ScreenHeight = Math.Max(1, Raylib.GetScreenHeight());
        SamplePad(frame);
    }

    /// <summary>
    /// The order is the contract: entry i fills PadButtons[i], so moving an entry changes which
    /// game button it drives, and the frame needs room for all twelve.
    /// </summary>
    private static readonly RPad[] PadMap =
    {
        RPad.RightFaceDown, RPad.RightFaceRight, RPad.RightFaceLeft, RPad.RightFaceUp,
        RPad.MiddleRight, RPad.MiddleLeft,
        RPad.LeftFaceUp, RPad.LeftFaceDown, RPad.LeftFaceLeft, RPad.LeftFaceRight,
        RPad.LeftTrigger1, RPad.RightTrigger1,
    };

    private static void SamplePad(InputFrame frame)
    {
        frame.PadConnected = Raylib.IsGamepadAvailable(0);
        if (!frame.PadConnected)
        {
            // Without this, a button or stick held as the pad is unplugged would stay held in a
            // reused frame.
            Array.Clear(frame.PadButtons);
            Array.Clear(frame.PadAxes);
            return;
        }
        for (int i = 0; i < PadMap.Length; i++) frame.PadButtons[i] = Raylib.IsGamepadButtonDown(0, PadMap[i]);
        frame.PadAxes[(int)PadAxis.LeftX] = Raylib.GetGamepadAxisMovement(0, RAxis.LeftX);
        frame.PadAxes[(int)PadAxis.LeftY] = Raylib.GetGamepadAxisMovement(0, RAxis.LeftY);
        frame.PadAxes[(int)PadAxis.RightX] = Raylib.GetGamepadAxisMovement(0, RAxis.RightX);
        frame.PadAxes[(int)PadAxis.RightY] = Raylib.GetGamepadAxisMovement(0, RAxis.RightY);
        // raylib reports triggers from -1 (at rest) to 1; the game reads 0 to 1.
        frame.PadAxes[(int)PadAxis.LeftTrigger] = Trigger(Raylib.GetGamepadAxisMovement(0, RAxis.LeftTrigger));
        frame.PadAxes[(int)PadAxis.RightTrigger] = Trigger(Raylib.GetGamepadAxisMovement(0, RAxis.RightTrigger));
    }

    /// <summary>
    /// Shifts and halves the range: -1 gives 0, 0 gives 0.5 and 1 gives 1. The clamp holds readings
    /// slightly outside that range.
    /// </summary>
    internal static float Trigger(float raw) => Math.Clamp((raw + 1f) * 0.5f, 0f, 1f);

    /// <summary>
    /// Builds the table from game key to raylib key. A new Key member needs a line here, or it
    /// stays RKey.Null and Sample reports it as up.
    /// </summary>
    internal static RKey[] BuildMap()
    {
        var map = new RKey[(int)Key.Count];
        // Relies on both enums numbering the letters in one unbroken run: i = 2 pairs Key.A + 2
        // with RKey.C. Inserting a member inside the run would shift the letters after it.
        for (int i = 0; i < 26; i++) map[(int)Key.A + i] = RKey.A + i;
        for (int i = 0; i < 10; i++)
        {
            // The digit row and the keypad digits are separate runs with the same need for
            // unbroken order from 0 to 9.
            map[(int)Key.Alpha0 + i] = RKey.Zero + i;
            map[(int)Key.Keypad0 + i] = RKey.Kp0 + i;
        }
        map[(int)Key.KeypadPlus] = RKey.KpAdd;
        map[(int)Key.KeypadMinus] = RKey.KpSubtract;
        map[(int)Key.KeypadMultiply] = RKey.KpMultiply;
        map[(int)Key.KeypadDivide] = RKey.KpDivide;
        map[(int)Key.KeypadPeriod] = RKey.KpDecimal;
        map[(int)Key.KeypadEnter] = RKey.KpEnter;
        map[(int)Key.Space] = RKey.Space;
        map[(int)Key.Enter] = RKey.Enter;
        map[(int)Key.Escape] = RKey.Escape;
        map[(int)Key.Backspace] = RKey.Backspace;
        map[(int)Key.Tab] = RKey.Tab;
        map[(int)Key.Delete] = RKey.Delete;
        map[(int)Key.Insert] = RKey.Insert;
        map[(int)Key.Home] = RKey.Home;
        map[(int)Key.End] = RKey.End;
        map[(int)Key.PageUp] = RKey.PageUp;
        map[(int)Key.PageDown] = RKey.PageDown;
        map[(int)Key.Up] = RKey.Up;
        map[(int)Key.Down] = RKey.Down;
        map[(int)Key.Left] = RKey.Left;
        map[(int)Key.Right] = RKey.Right;
        map[(int)Key.LeftShift] = RKey.LeftShift;
        map[(int)Key.RightShift] = RKey.RightShift;
        map[(int)Key.LeftControl] = RKey.LeftControl;
        map[(int)Key.RightControl] = RKey.RightControl;
        map[(int)Key.LeftAlt] = RKey.LeftAlt;
        map[(int)Key.RightAlt] = RKey.RightAlt;
        map[(int)Key.Minus] = RKey.Minus;
        map[(int)Key.Equals] = RKey.Equal;
        map[(int)Key.Period] = RKey.Period;
        map[(int)Key.Comma] = RKey.Comma;
        map[(int)Key.Slash] = RKey.Slash;
        map[(int)Key.Backquote] = RKey.Grave;
        // F1 to F12, again by offset from the first.
        for (int i = 0; i < 12; i++) map[(int)Key.F1 + i] = RKey.F1 + i;
        return map;
    }
}
