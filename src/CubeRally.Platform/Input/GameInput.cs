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

    public int ScreenWidth => _now.ScreenWidth;
    public int ScreenHeight => _now.ScreenHeight;
    public Vector2 MousePosition => _now.MousePosition;
    public float Wheel => _now.Wheel;

    public bool GetKey(Key key) => _now.Keys[(int)key];

    public bool GetKeyDown(Key key) => _now.Keys[(int)key] && !_before.Keys[(int)key];

    public bool GetKeyUp(Key key) => !_now.Keys[(int)key] && _before.Keys[(int)key];

    /// <summary>Any key or mouse button held.</summary>
    public bool AnyKey
    {
        get
        {
            if (_now.MouseLeft || _now.MouseRight || _now.MouseMiddle) return true;
            var keys = _now.Keys;
            for (int i = 1; i < keys.Length; i++) if (keys[i]) return true;
            return false;
        }
    }

    public bool AnyKeyDown
    {
        get
        {
            if ((_now.MouseLeft && !_before.MouseLeft) || (_now.MouseRight && !_before.MouseRight)) return true;
            for (int i = 1; i < _now.Keys.Length; i++) if (_now.Keys[i] && !_before.Keys[i]) return true;
            return false;
        }
    }

    public bool MouseLeft => _now.MouseLeft;
    public bool MouseLeftDown => _now.MouseLeft && !_before.MouseLeft;
    public bool MouseLeftUp => !_now.MouseLeft && _before.MouseLeft;
    public bool MouseRight => _now.MouseRight;

    public int TouchCount => _touchCount;

    public TouchPoint GetTouch(int index) => _touches[index];

    /// <summary>The raw frame, for the UI and the input recorder.</summary>
    internal InputFrame Current => _now;
    internal InputFrame Previous => _before;

    internal void Sample(IInputSource source, double time)
    {
        _before.CopyFrom(_now);
        _now.Wheel = 0f;
        source.Sample(_now, time);
        BuildTouches();
    }

    /// <summary>Forget held keys, e.g. across a scene change so a press is not read twice.</summary>
    internal void Reset()
    {
        Array.Clear(_now.Keys);
        Array.Clear(_before.Keys);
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
