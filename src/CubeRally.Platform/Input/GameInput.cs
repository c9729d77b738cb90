using System.Numerics;

namespace CubeRally.Platform.Input;

/// <summary>
/// What the game reads: keys held or pressed this frame, touches and the screen size.
/// On the desktop a touch is the mouse: the left button held is one touch at the cursor;
/// both buttons held are a touch on each half of the screen.
/// </summary>
public sealed class GameInput
{
    private readonly InputFrame _now = new();
    private readonly InputFrame _before = new();
    private readonly TouchPoint[] _touches = new TouchPoint[10];
    private int _touchCount;

    /// <summary>
    /// Set by the host while a full-screen overlay (the advert) is up: the game then sees no keys,
    /// buttons or touches, so a key that closes the advert does not also pause or drive.
    /// </summary>
    public bool Captured { get; internal set; }

    public int ScreenWidth => _now.ScreenWidth;
    public int ScreenHeight => _now.ScreenHeight;
    public Vector2 MousePosition => _now.MousePosition;
    public float Wheel => _now.Wheel;

    public bool GetKey(Key key) => !Captured && _now.Keys[(int)key];

    public bool GetKeyDown(Key key) => !Captured && RawKeyDown(key);

    public bool GetKeyUp(Key key) => !Captured && !_now.Keys[(int)key] && _before.Keys[(int)key];

    /// <summary>Pressed this frame, whether or not an overlay holds the input (for the overlay itself).</summary>
    internal bool RawKeyDown(Key key) => _now.Keys[(int)key] && !_before.Keys[(int)key];

    /// <summary>A gamepad button pressed this frame, whether or not an overlay holds the input.</summary>
    internal bool RawPadDown(PadButton b) => _now.PadButtons[(int)b] && !_before.PadButtons[(int)b];

    /// <summary>Any key, mouse button or gamepad button held.</summary>
    public bool AnyKey
    {
        get
        {
            if (Captured) return false;
            if (_now.MouseLeft || _now.MouseRight || _now.MouseMiddle) return true;
            var keys = _now.Keys;
            for (int i = 1; i < keys.Length; i++) if (keys[i]) return true;
            var pad = _now.PadButtons;
            for (int i = 0; i < pad.Length; i++) if (pad[i]) return true;
            return false;
        }
    }

    public bool AnyKeyDown
    {
        get
        {
            if (Captured) return false;
            if ((_now.MouseLeft && !_before.MouseLeft) || (_now.MouseRight && !_before.MouseRight)) return true;
            for (int i = 1; i < _now.Keys.Length; i++) if (_now.Keys[i] && !_before.Keys[i]) return true;
            for (int i = 0; i < _now.PadButtons.Length; i++) if (_now.PadButtons[i] && !_before.PadButtons[i]) return true;
            return false;
        }
    }

    /// <summary>The keys bound to each action; the game replaces them when the player remaps.</summary>
    public KeyBindings Bindings { get; set; } = KeyBindings.Default();

    /// <summary>A trigger counts as pulled past this (a full push and a pull past it are the same force).</summary>
    public const float TriggerPulled = 0.5f;

    /// <summary>A stick nearer its centre than this counts as centred (sticks rarely rest at exactly 0).</summary>
    public const float StickDeadZone = 0.2f;

    /// <summary>The action is held: one of its keys, or its gamepad button.</summary>
    public bool GetAction(InputAction action) => !Captured && Held(_now, action);

    /// <summary>The action began this frame.</summary>
    public bool GetActionDown(InputAction action) => !Captured && Held(_now, action) && !Held(_before, action);

    public bool PadConnected => _now.PadConnected;

    public bool GetPadButton(PadButton b) => !Captured && _now.PadButtons[(int)b];

    public bool GetPadButtonDown(PadButton b) => !Captured && _now.PadButtons[(int)b] && !_before.PadButtons[(int)b];

    public float GetPadAxis(PadAxis a) => Captured ? 0f : _now.PadAxes[(int)a];

    /// <summary>The left stick's sideways push, 0 inside the dead zone, otherwise as pushed (-1 left to 1 right).</summary>
    public float PadSteer
    {
        get
        {
            float x = GetPadAxis(PadAxis.LeftX);
            return MathF.Abs(x) < StickDeadZone ? 0f : Math.Clamp(x, -1f, 1f);
        }
    }

    /// <summary>B or the left trigger: brake while rolling forward, back up once standing.</summary>
    public bool PadBrake => !Captured && (_now.PadButtons[(int)PadButton.B] || _now.PadAxes[(int)PadAxis.LeftTrigger] > TriggerPulled);

    private bool Held(InputFrame f, InputAction action)
    {
        var b = Bindings;
        for (int i = 0; i < KeyBindings.Slots; i++)
        {
            var k = b.Get(action, i);
            if (k != Key.None && f.Keys[(int)k]) return true;
        }
        if (!f.PadConnected) return false;
        var pad = f.PadButtons;
        return action switch
        {
            InputAction.Accelerate => pad[(int)PadButton.A] || f.PadAxes[(int)PadAxis.RightTrigger] > TriggerPulled,
            InputAction.SteerLeft or InputAction.MenuLeft => pad[(int)PadButton.DPadLeft],
            InputAction.SteerRight or InputAction.MenuRight => pad[(int)PadButton.DPadRight],
            InputAction.MenuUp => pad[(int)PadButton.DPadUp],
            InputAction.MenuDown => pad[(int)PadButton.DPadDown],
            InputAction.MenuPress => pad[(int)PadButton.A],
            InputAction.Pause => pad[(int)PadButton.Start],
            _ => false,
        };
    }

    public bool MouseLeft => !Captured && _now.MouseLeft;
    public bool MouseLeftDown => !Captured && _now.MouseLeft && !_before.MouseLeft;
    public bool MouseLeftUp => !Captured && !_now.MouseLeft && _before.MouseLeft;
    public bool MouseRight => !Captured && _now.MouseRight;

    /// <summary>
    /// Touches that drive the game; none while the press that is down began on a widget (a booth's
    /// button or list), so working a panel never steers the car.
    /// </summary>
    public int TouchCount => Captured || PointerOnWidget ? 0 : _touchCount;

    /// <summary>Set by the UI while the pointer that pressed a widget is still down (-1: the mouse, else a touch id).</summary>
    internal bool PointerOnWidget { get; set; }

    internal int WidgetPointer { get; set; } = -1;

    public TouchPoint GetTouch(int index) => _touches[index];

    /// <summary>The raw frame, for the UI and the input recorder.</summary>
    internal InputFrame Current => _now;
    internal InputFrame Previous => _before;

    internal void Sample(IInputSource source, double time)
    {
        _before.CopyFrom(_now);
        // The UI sees the frame first; the host captures it again once it knows an overlay is up.
        Captured = false;
        _now.Wheel = 0f;
        source.Sample(_now, time);
        BuildTouches();
    }

    /// <summary>Forget held keys, e.g. across a scene change so a press is not read twice.</summary>
    internal void Reset()
    {
        Array.Clear(_now.Keys);
        Array.Clear(_before.Keys);
        Array.Clear(_now.PadButtons);
        Array.Clear(_before.PadButtons);
    }

    private void BuildTouches()
    {
        if (_now.TouchCount > 0)
        {
            _touchCount = Math.Min(_now.TouchCount, _touches.Length);
            Array.Copy(_now.Touches, _touches, _touchCount);
            return;
        }
        _touchCount = 0;
        if (_now.MouseLeft && _now.MouseRight)
        {
            float y = _now.MousePosition.Y;
            _touches[0] = new TouchPoint { Id = 0, Position = new Vector2(_now.ScreenWidth * 0.25f, y) };
            _touches[1] = new TouchPoint { Id = 1, Position = new Vector2(_now.ScreenWidth * 0.75f, y) };
            _touchCount = 2;
        }
        else if (_now.MouseLeft)
        {
            _touches[0] = new TouchPoint { Id = 0, Position = _now.MousePosition };
            _touchCount = 1;
        }
    }
}
