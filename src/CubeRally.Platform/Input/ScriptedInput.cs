/*
 * Keeps a simulated keyboard, mouse, touch screen and gamepad, and copies their state into an
 * InputFrame on each Sample. Calls such as Hold, Touch or SetPadAxis change the stored state at
 * once and it lasts until changed again, whereas Press, PressPad and Wheel queue something for a
 * single frame. Events queued by Load wait until Sample is given a time that reaches them, then go
 * through Apply to the same methods that code calls directly. Most of these methods return the
 * instance so that calls can be chained.
 */
using System.Numerics;

namespace CubeRally.Platform.Input;

/// <summary>
/// Input for tests and replays: keys held and released by code, one-frame presses, touches,
/// and a timed event list (from an input script) applied as game time reaches each event.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly bool[] _held = new bool[(int)Key.Count];
    private readonly List<Key> _pressed = new();
    private readonly List<Key> _releaseNext = new();
    private readonly TouchPoint[] _touches = new TouchPoint[10];
    private int _touchCount;
    private readonly List<InputEvent> _timed = new();
    private int _nextTimed;
    private Vector2 _mouse;
    private bool _mouseLeft;
    private bool _mouseRight;
    private bool _mouseMiddle;
    private float _wheel;
    private readonly bool[] _pad = new bool[(int)PadButton.Count];
    private readonly float[] _axes = new float[(int)PadAxis.Count];
    private readonly List<PadButton> _padPressed = new();
    private readonly List<PadButton> _padReleaseNext = new();

    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;

    public ScriptedInput Hold(string key) => Hold(Parse(key));

    public ScriptedInput Hold(Key key)
    {
        _held[(int)key] = true;
        return this;
    }

    public ScriptedInput Release(string key) => Release(Parse(key));

    public ScriptedInput Release(Key key)
    {
        _held[(int)key] = false;
        return this;
    }

    /// <summary>A scripted gamepad: connected from its first use on.</summary>
    public bool PadConnected { get; set; }

    public ScriptedInput HoldPad(PadButton b)
    {
        PadConnected = true;
        _pad[(int)b] = true;
        return this;
    }

    public ScriptedInput ReleasePad(PadButton b)
    {
        _pad[(int)b] = false;
        return this;
    }

    /// <summary>Held for exactly the next sampled frame.</summary>
    public ScriptedInput PressPad(PadButton b)
    {
        PadConnected = true;
        _padPressed.Add(b);
        return this;
    }

    public ScriptedInput SetPadAxis(PadAxis a, float value)
    {
        PadConnected = true;
        _axes[(int)a] = value;
        return this;
    }

    /// <summary>
    /// Lets go of state that is held; the pointer position, screen size and PadConnected stay as
    /// they were.
    /// </summary>
    public void ReleaseAll()
    {
        Array.Clear(_pad);
        Array.Clear(_axes);
        Array.Clear(_held);
        _touchCount = 0;
        _mouseLeft = _mouseRight = _mouseMiddle = false;
    }

    /// <summary>Held for exactly the next sampled frame.</summary>
    public ScriptedInput Press(Key key)
    {
        _pressed.Add(key);
        return this;
    }

    public ScriptedInput Press(string key) => Press(Parse(key));

    public bool IsHeld(Key key) => _held[(int)key];

    /// <summary>
    /// Moves the touch with this id, or starts one if the id is new. With all ten places taken, a
    /// new touch is dropped silently.
    /// </summary>
    public ScriptedInput Touch(float x, float y, int id = 0)
    {
        for (int i = 0; i < _touchCount; i++)
        {
            if (_touches[i].Id == id) { _touches[i].Position = new Vector2(x, y); return this; }
        }
        if (_touchCount < _touches.Length) _touches[_touchCount++] = new TouchPoint { Id = id, Position = new Vector2(x, y) };
        return this;
    }

    public ScriptedInput EndTouch(int id = 0)
    {
        for (int i = 0; i < _touchCount; i++)
        {
            if (_touches[i].Id != id) continue;
            // The last touch fills the gap, so the live touches stay packed at the front but may
            // change order: ending 3 among 3, 5, 7 leaves 7, 5. An unknown id changes nothing.
            _touches[i] = _touches[--_touchCount];
            break;
        }
        return this;
    }

    public ScriptedInput MoveMouse(float x, float y)
    {
        _mouse = new Vector2(x, y);
        return this;
    }

    public ScriptedInput SetMouseButton(int button, bool down)
    {
        // 0 is left and 1 is right; any other number counts as middle.
        if (button == 0) _mouseLeft = down;
        else if (button == 1) _mouseRight = down;
        else _mouseMiddle = down;
        return this;
    }

    /// <summary>Turns the mouse wheel by <paramref name="notches"/> in the next sampled frame (positive: away from the player).</summary>
    public ScriptedInput Wheel(float notches)
    {
        // Turns add up until the next sample: two calls with 1 give that frame 2.
        _wheel += notches;
        return this;
    }

    /// <summary>Queue timed events; each applies once game time reaches it.</summary>
    public void Load(IEnumerable<InputEvent> events)
    {
        _timed.AddRange(events);
        // Time order lets Sample walk the list with one index and stop at the first event still
        // ahead.
        _timed.Sort((a, b) => a.Time.CompareTo(b.Time));
    }

    /// <summary>
    /// Also true when nothing was ever loaded.
    /// </summary>
    public bool TimedEventsDone => _nextTimed >= _timed.Count;

    public void Sample(InputFrame frame, double time)
    {
        // Last frame's presses end before events and new presses are applied. A key-down event due
        // now is therefore not undone, and a key pressed again before this sample reads as held in
        // both frames, with no gap. Events count as due up to 1e-9 past the given time, which
        // absorbs rounding in summed frame times.
        for (int i = 0; i < _releaseNext.Count; i++) _held[(int)_releaseNext[i]] = false;
        _releaseNext.Clear();
        while (_nextTimed < _timed.Count && _timed[_nextTimed].Time <= time + 1e-9) Apply(_timed[_nextTimed++]);
        for (int i = 0; i < _pressed.Count; i++)
        {
            var k = _pressed[i];
            // Only a key this press turned on is scheduled for release. One already down through
            // Hold stays down afterwards, and a second press of the same key in one frame adds
            // nothing.
            if (!_held[(int)k])
            {
                _held[(int)k] = true;
                _releaseNext.Add(k);
            }
        }
        _pressed.Clear();
        for (int i = 0; i < _padReleaseNext.Count; i++) _pad[(int)_padReleaseNext[i]] = false;
        _padReleaseNext.Clear();
        for (int i = 0; i < _padPressed.Count; i++)
        {
            var b = _padPressed[i];
            // As with keys, pressing a button that is already held must not end the hold.
            if (_pad[(int)b]) continue;
            _pad[(int)b] = true;
            _padReleaseNext.Add(b);
        }
        _padPressed.Clear();
        frame.PadConnected = PadConnected;
        Array.Copy(_pad, frame.PadButtons, _pad.Length);
        Array.Copy(_axes, frame.PadAxes, _axes.Length);
        Array.Copy(_held, frame.Keys, _held.Length);
        // Only live touches are copied; entries of frame.Touches from TouchCount on may be left
        // over from earlier frames and must not be read.
        Array.Copy(_touches, frame.Touches, _touchCount);
        frame.TouchCount = _touchCount;
        frame.MousePosition = _mouse;
        frame.MouseLeft = _mouseLeft;
        frame.MouseRight = _mouseRight;
        frame.MouseMiddle = _mouseMiddle;
        frame.Wheel = _wheel;
        // The wheel is a movement rather than a state, so it is spent once a frame has reported
        // it.
        _wheel = 0f;
        frame.ScreenWidth = ScreenWidth;
        frame.ScreenHeight = ScreenHeight;
    }

    /// <summary>
    /// Runs before Sample fills the frame, so an event shows in the very frame that reaches its
    /// time. Kinds without a case are ignored.
    /// </summary>
    private void Apply(in InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.KeyDown: Hold(e.Key); break;
            case InputEventKind.KeyUp: Release(e.Key); break;
            case InputEventKind.TouchDown:
            // Touch handles both kinds, so a move whose id is not down starts a touch.
            case InputEventKind.TouchMove: Touch(e.Position.X, e.Position.Y, e.Id); break;
            case InputEventKind.TouchUp: EndTouch(e.Id); break;
            case InputEventKind.MouseMove: MoveMouse(e.Position.X, e.Position.Y); break;
            case InputEventKind.MouseDown: SetMouseButton(e.Button, true); break;
            case InputEventKind.MouseUp: SetMouseButton(e.Button, false); break;
            // Event fields are reused by kind: the wheel takes its notches from Position.Y, while
            // a pad axis takes its index from Button and its value from Position.X.
            case InputEventKind.MouseWheel: Wheel(e.Position.Y); break;
            case InputEventKind.PadDown: HoldPad((PadButton)e.Button); break;
            case InputEventKind.PadUp: ReleasePad((PadButton)e.Button); break;
            case InputEventKind.PadAxis: SetPadAxis((PadAxis)e.Button, e.Position.X); break;
            case InputEventKind.Screen:
                // The cast drops any fraction, so 1279.9 becomes 1279.
                ScreenWidth = (int)e.Position.X;
                ScreenHeight = (int)e.Position.Y;
                break;
        }
    }

    /// <summary>
    /// Throws on an unknown name, so a misspelt key stops the script at that call instead of being
    /// ignored.
    /// </summary>
    private static Key Parse(string name) =>
        KeyNames.TryParse(name, out var k) ? k : throw new ArgumentException($"Unknown key '{name}'.", nameof(name));
}
