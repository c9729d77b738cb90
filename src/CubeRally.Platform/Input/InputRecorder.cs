using System.Numerics;

namespace CubeRally.Platform.Input;

/// <summary>
/// Writes what another input source gives as an input script (see <see cref="InputScript"/>): each
/// frame's changes to keys, mouse, touches and gamepad, timed in game seconds written so that they
/// read back exactly. Played back with a scripted source on the same clock, the game sees the same
/// frames again.
/// </summary>
public sealed class InputRecorder : IInputSource, IDisposable
{
    private readonly IInputSource _inner;
    private readonly TextWriter _out;
    private readonly InputFrame _last = new();

    public InputRecorder(IInputSource inner, TextWriter output)
    {
        _inner = inner;
        _out = output;
        _out.WriteLine("# input recorded by cuberally; play it back with --input-script");
    }

    private Time.GameTime? _frames;

    /// <summary>
    /// Also write each frame's length, for a run on the real clock: played back, the frames are as
    /// long as they were, so the physics takes the same steps and the run ends the same.
    /// </summary>
    public void RecordFrameLengths(Time.GameTime time) => _frames = time;

    /// <summary>Events written so far.</summary>
    public int Events { get; private set; }

    public void Sample(InputFrame frame, double time)
    {
        _inner.Sample(frame, time);
        if (_frames is not null) Write(new InputEvent(time, InputEventKind.Frame, Key.None, 0, new Vector2(_frames.FrameDelta, 0f)));
        if (frame.ScreenWidth != _last.ScreenWidth || frame.ScreenHeight != _last.ScreenHeight)
            Write(new InputEvent(time, InputEventKind.Screen, Key.None, 0, new Vector2(frame.ScreenWidth, frame.ScreenHeight)));
        for (int i = 1; i < frame.Keys.Length; i++)
        {
            if (frame.Keys[i] == _last.Keys[i]) continue;
            Write(new InputEvent(time, frame.Keys[i] ? InputEventKind.KeyDown : InputEventKind.KeyUp, (Key)i, 0, default));
        }
        if (frame.MousePosition != _last.MousePosition) Write(new InputEvent(time, InputEventKind.MouseMove, Key.None, 0, frame.MousePosition));
        // The wheel turns for one frame at a time.
        if (frame.Wheel != 0f) Write(new InputEvent(time, InputEventKind.MouseWheel, Key.None, 0, new Vector2(0f, frame.Wheel)));
        Button(time, 0, frame.MouseLeft, _last.MouseLeft);
        Button(time, 1, frame.MouseRight, _last.MouseRight);
        Button(time, 2, frame.MouseMiddle, _last.MouseMiddle);
        Touches(frame, time);
        for (int i = 0; i < frame.PadButtons.Length; i++)
        {
            if (frame.PadButtons[i] == _last.PadButtons[i]) continue;
            Write(new InputEvent(time, frame.PadButtons[i] ? InputEventKind.PadDown : InputEventKind.PadUp, Key.None, 0, default, i));
        }
        for (int i = 0; i < frame.PadAxes.Length; i++)
        {
            if (frame.PadAxes[i] == _last.PadAxes[i]) continue;
            Write(new InputEvent(time, InputEventKind.PadAxis, Key.None, 0, new Vector2(frame.PadAxes[i], 0f), i));
        }
        _last.CopyFrom(frame);
    }

    private void Button(double time, int button, bool now, bool before)
    {
        if (now == before) return;
        Write(new InputEvent(time, now ? InputEventKind.MouseDown : InputEventKind.MouseUp, Key.None, 0, default, button));
    }

    private void Touches(InputFrame frame, double time)
    {
        for (int i = 0; i < _last.TouchCount; i++)
        {
            if (IndexOf(frame, _last.Touches[i].Id) < 0) Write(new InputEvent(time, InputEventKind.TouchUp, Key.None, _last.Touches[i].Id, default));
        }
        for (int i = 0; i < frame.TouchCount; i++)
        {
            var t = frame.Touches[i];
            int before = IndexOf(_last, t.Id);
            if (before < 0) Write(new InputEvent(time, InputEventKind.TouchDown, Key.None, t.Id, t.Position));
            else if (_last.Touches[before].Position != t.Position) Write(new InputEvent(time, InputEventKind.TouchMove, Key.None, t.Id, t.Position));
        }
    }

    private static int IndexOf(InputFrame f, int id)
    {
        for (int i = 0; i < f.TouchCount; i++) if (f.Touches[i].Id == id) return i;
        return -1;
    }

    private void Write(in InputEvent e)
    {
        _out.WriteLine(InputScript.Format(e, exactTime: true));
        Events++;
    }

    public void Dispose() => _out.Flush();
}
