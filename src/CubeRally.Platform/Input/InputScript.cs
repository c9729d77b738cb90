/*
 * Turns timed input events into lines of text and back. InputScript.Parse checks each line's time,
 * then hands its words to the parser for that device, which returns one InputEvent or throws
 * InputScriptException; the first bad line ends the parse, so a caller gets the whole list or none
 * of it. Format writes a single event in the same grammar, and InputRecorder calls it with exact
 * times to build a script that Parse can read. Numbers are read and written in the invariant
 * culture, so a script does not depend on the machine's locale. Nothing is kept between calls.
 */
using System.Globalization;
using System.Numerics;

namespace CubeRally.Platform.Input;

/// <summary>
/// Each kind needs a device parser that produces it and an arm in InputScript.Format. MouseUp is
/// the kind Format leaves to its default arm, so a new kind without an arm would be written as a
/// mouse up.
/// </summary>
public enum InputEventKind { KeyDown, KeyUp, TouchDown, TouchMove, TouchUp, MouseMove, MouseDown, MouseUp, PadDown, PadUp, PadAxis, Screen, MouseWheel, Frame }

/// <summary>
/// One timed input event. <see cref="Button"/> is the mouse button, or the <see cref="PadButton"/> or
/// <see cref="PadAxis"/> of a gamepad event; a pad axis's value is in <see cref="Position"/>.X, and a
/// screen size in <see cref="Position"/>, and a frame's length in seconds in <see cref="Position"/>.X.
/// </summary>
public readonly record struct InputEvent(double Time, InputEventKind Kind, Key Key, int Id, Vector2 Position, int Button = 0);

public sealed class InputScriptException : Exception
{
    public InputScriptException(int line, string reason) : base($"line {line}: {reason}")
    {
        Line = line;
        Reason = reason;
    }

    /// <summary>
    /// Counted from 1, with blank and comment lines included, so it matches what a text editor
    /// shows.
    /// </summary>
    public int Line { get; }
    public string Reason { get; }
}

/// <summary>
/// Timed input as text, one event a line, times in game seconds:
/// <c>1.5 key down w</c>, <c>2 key up w</c>, <c>3 touch down 0 640 360</c>, <c>3.1 touch move 0 650 360</c>,
/// <c>3.5 touch up 0</c>, <c>4 mouse move 100 200</c>, <c>4 mouse down left</c>, <c>4.5 mouse wheel -1</c>, <c>5 pad down a</c>, <c>5 pad up a</c>,
/// <c>5.5 pad axis leftx -0.5</c>, <c>0 screen 1280 720</c>, <c>0.0171 frame 0.0171</c> (the length of the frame that
/// ends at that time, in a recording made on the real clock). Blank lines and lines starting with # are skipped.
/// </summary>
public static class InputScript
{
    /// <summary>
    /// Events come back in script order, one for each line that is not skipped. Empty text gives an
    /// empty list.
    /// </summary>
    public static List<InputEvent> Parse(string text)
    {
        var events = new List<InputEvent>();
        var lines = text.Split('\n');
        // Starting at 0 agrees with the ban on negative times, so the first event passes the order
        // check.
        double last = 0;
        for (int i = 0; i < lines.Length; i++)
        {
            int lineNo = i + 1;
            // Lines are split at '\n' alone; trimming also drops the '\r' that Windows line ends
            // leave behind.
            string line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            // A null separator splits on any white space, and empty pieces are dropped, so tabs
            // and runs of spaces count as one gap.
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            // TryParse accepts "NaN" and "Infinity", so both are refused by hand. NaN compares
            // false with everything: it would pass t < 0 and the order check, and once stored in
            // last it would let any later time through.
            if (!double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double t) || t < 0 || double.IsNaN(t) || double.IsInfinity(t))
                throw new InputScriptException(lineNo, $"{Quote(parts[0])} is not a time in seconds");
            // Equal times are allowed, since InputRecorder gives all the changes of one frame the
            // same time.
            if (t < last) throw new InputScriptException(lineNo, $"time {Quote(parts[0])} is earlier than the line before");
            last = t;
            // Three words are the least any device needs, and this makes parts[2] safe to index
            // below. "0 screen 1280" gets past here and is refused by ParseScreen.
            if (parts.Length < 3) throw new InputScriptException(lineNo, "expected '<time> key|touch|mouse|pad <action> ...'");
            string device = parts[1].ToLowerInvariant();
            // For screen and frame this word is a number, not an action; their parsers take it
            // from parts[2] instead.
            string action = parts[2].ToLowerInvariant();
            events.Add(device switch
            {
                "key" => ParseKey(lineNo, t, action, parts),
                "touch" => ParseTouch(lineNo, t, action, parts),
                "mouse" => ParseMouse(lineNo, t, action, parts),
                "pad" => ParsePad(lineNo, t, action, parts),
                "screen" => ParseScreen(lineNo, t, parts),
                "frame" => ParseFrame(lineNo, t, parts),
                _ => throw new InputScriptException(lineNo, $"unknown device {Quote(parts[1])} (key, touch, mouse, pad, screen or frame)"),
            });
        }
        return events;
    }

    /// <summary>One event as a script line; <paramref name="exactTime"/> writes the time so that it reads back to the same double.</summary>
    public static string Format(in InputEvent e, bool exactTime = false)
    {
        // "R" gives text that parses back to the same double; the short form rounds to
        // milliseconds, so 1.23456 becomes 1.235.
        string t = exactTime ? e.Time.ToString("R", CultureInfo.InvariantCulture) : e.Time.ToString("0.###", CultureInfo.InvariantCulture);
        // One decimal suits pixels but not small values, so the pad axis arm formats X itself with
        // up to three decimals, and the frame arm always uses "R": a length of 0.0171 would round
        // to 0 here, which ParseFrame refuses.
        string x = e.Position.X.ToString(exactTime ? "R" : "0.#", CultureInfo.InvariantCulture);
        string y = e.Position.Y.ToString(exactTime ? "R" : "0.#", CultureInfo.InvariantCulture);
        return e.Kind switch
        {
            InputEventKind.KeyDown => $"{t} key down {KeyNames.NameOf(e.Key)}",
            InputEventKind.KeyUp => $"{t} key up {KeyNames.NameOf(e.Key)}",
            InputEventKind.TouchDown => $"{t} touch down {e.Id} {x} {y}",
            InputEventKind.TouchMove => $"{t} touch move {e.Id} {x} {y}",
            InputEventKind.TouchUp => $"{t} touch up {e.Id}",
            InputEventKind.MouseMove => $"{t} mouse move {x} {y}",
            InputEventKind.MouseDown => $"{t} mouse down {ButtonName(e.Button)}",
            InputEventKind.MouseWheel => $"{t} mouse wheel {y}",
            InputEventKind.PadDown => $"{t} pad down {PadNames.NameOf((PadButton)e.Button)}",
            InputEventKind.PadUp => $"{t} pad up {PadNames.NameOf((PadButton)e.Button)}",
            InputEventKind.PadAxis => $"{t} pad axis {PadNames.NameOf((PadAxis)e.Button)} {e.Position.X.ToString(exactTime ? "R" : "0.###", CultureInfo.InvariantCulture)}",
            InputEventKind.Screen => $"{t} screen {x} {y}",
            InputEventKind.Frame => $"{t} frame {e.Position.X.ToString("R", CultureInfo.InvariantCulture)}",
            _ => $"{t} mouse up {ButtonName(e.Button)}",
        };
    }

    /// <summary>
    /// The numbers must match those ParseMouse assigns. Any number other than 1 or 2 is written as
    /// left.
    /// </summary>
    private static string ButtonName(int b) => b == 1 ? "right" : b == 2 ? "middle" : "left";

    private static InputEvent ParseKey(int lineNo, double t, string action, string[] parts)
    {
        // The message quotes parts[2], not the lowercased action, so the author sees the word as
        // typed.
        if (action != "down" && action != "up") throw new InputScriptException(lineNo, $"key action must be down or up, not {Quote(parts[2])}");
        if (parts.Length < 4) throw new InputScriptException(lineNo, "missing key name");
        // The remaining words are joined with single spaces, so a key name of several words
        // reaches KeyNames.TryParse whole.
        string name = string.Join(' ', parts, 3, parts.Length - 3);
        if (!KeyNames.TryParse(name, out var key)) throw new InputScriptException(lineNo, $"unknown key {Quote(name)}");
        return new InputEvent(t, action == "down" ? InputEventKind.KeyDown : InputEventKind.KeyUp, key, 0, default);
    }

    private static InputEvent ParseTouch(int lineNo, double t, string action, string[] parts)
    {
        // The id is checked before the action, so a line wrong in both reports the id.
        if (parts.Length < 4 || !int.TryParse(parts[3], NumberStyles.Integer, CultureInfo.InvariantCulture, out int id) || id < 0 || id > 9)
            throw new InputScriptException(lineNo, "touch needs an id from 0 to 9");
        switch (action)
        {
            case "up":
                return new InputEvent(t, InputEventKind.TouchUp, Key.None, id, default);
            case "down":
            case "move":
                if (parts.Length < 6) throw new InputScriptException(lineNo, $"touch {action} needs an id and x y");
                var p = ParsePoint(lineNo, parts[4], parts[5]);
                return new InputEvent(t, action == "down" ? InputEventKind.TouchDown : InputEventKind.TouchMove, Key.None, id, p);
            default:
                throw new InputScriptException(lineNo, $"touch action must be down, move or up, not {Quote(parts[2])}");
        }
    }

    private static InputEvent ParseMouse(int lineNo, double t, string action, string[] parts)
    {
        switch (action)
        {
            case "move":
                if (parts.Length < 5) throw new InputScriptException(lineNo, "mouse move needs x y");
                return new InputEvent(t, InputEventKind.MouseMove, Key.None, 0, ParsePoint(lineNo, parts[3], parts[4]));
            case "wheel":
                if (parts.Length < 4 || !float.TryParse(parts[3], NumberStyles.Float, CultureInfo.InvariantCulture, out float notches) || float.IsNaN(notches) || float.IsInfinity(notches))
                    throw new InputScriptException(lineNo, "mouse wheel needs a number of notches");
                // Notches go in Y, where Format's wheel arm reads them back.
                return new InputEvent(t, InputEventKind.MouseWheel, Key.None, 0, new Vector2(0f, notches));
            case "down":
            case "up":
                // The button may be left out: "4 mouse down" means the same as "4 mouse down
                // left".
                string b = parts.Length > 3 ? parts[3].ToLowerInvariant() : "left";
                int button = b switch
                {
                    "left" => 0,
                    "right" => 1,
                    "middle" => 2,
                    _ => throw new InputScriptException(lineNo, $"unknown mouse button {Quote(parts[3])}"),
                };
                return new InputEvent(t, action == "down" ? InputEventKind.MouseDown : InputEventKind.MouseUp, Key.None, 0, default, button);
            default:
                throw new InputScriptException(lineNo, $"mouse action must be move, down, up or wheel, not {Quote(parts[2])}");
        }
    }

    private static InputEvent ParsePad(int lineNo, double t, string action, string[] parts)
    {
        switch (action)
        {
            case "down":
            case "up":
                // The type of the out variable picks the PadNames overload: buttons here, axes
                // below.
                if (parts.Length < 4 || !PadNames.TryParse(parts[3], out PadButton b))
                    throw new InputScriptException(lineNo, "pad down/up needs a button (a, b, x, y, start, back, up, down, left, right, lb, rb)");
                return new InputEvent(t, action == "down" ? InputEventKind.PadDown : InputEventKind.PadUp, Key.None, 0, default, (int)b);
            case "axis":
                if (parts.Length < 5 || !PadNames.TryParse(parts[3], out PadAxis a))
                    throw new InputScriptException(lineNo, "pad axis needs an axis (leftx, lefty, rightx, righty, lt, rt) and a value");
                // The finite check is needed for NaN, which is neither below -1 nor above 1.
                if (!float.TryParse(parts[4], NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v) || v < -1f || v > 1f)
                    throw new InputScriptException(lineNo, $"{Quote(parts[4])} is not an axis value from -1 to 1");
                return new InputEvent(t, InputEventKind.PadAxis, Key.None, 0, new Vector2(v, 0f), (int)a);
            default:
                throw new InputScriptException(lineNo, $"pad action must be down, up or axis, not {Quote(parts[2])}");
        }
    }

    private static InputEvent ParseFrame(int lineNo, double t, string[] parts)
    {
        // Written as !(dt > 0f) rather than dt <= 0f so that NaN is refused along with zero and
        // negative lengths.
        if (!float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float dt) || !(dt > 0f) || !float.IsFinite(dt))
            throw new InputScriptException(lineNo, $"{Quote(parts[2])} is not a frame length in seconds");
        return new InputEvent(t, InputEventKind.Frame, Key.None, 0, new Vector2(dt, 0f));
    }

    private static InputEvent ParseScreen(int lineNo, double t, string[] parts)
    {
        // Sizes are whole pixels of at least 1, so "1280.5" or "0" is refused.
        if (parts.Length < 4 || !int.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int w) ||
            !int.TryParse(parts[3], NumberStyles.Integer, CultureInfo.InvariantCulture, out int h) || w < 1 || h < 1)
            throw new InputScriptException(lineNo, "screen needs a width and a height in pixels");
        return new InputEvent(t, InputEventKind.Screen, Key.None, 0, new Vector2(w, h));
    }

    /// <summary>
    /// Shared by touches and mouse moves. If either number fails to parse, the message quotes both.
    /// </summary>
    private static Vector2 ParsePoint(int lineNo, string xs, string ys)
    {
        if (!float.TryParse(xs, NumberStyles.Float, CultureInfo.InvariantCulture, out float x) ||
            !float.TryParse(ys, NumberStyles.Float, CultureInfo.InvariantCulture, out float y))
            throw new InputScriptException(lineNo, $"{Quote(xs + " " + ys)} is not a screen position");
        return new Vector2(x, y);
    }

    /// <summary>Longest piece of a bad line an error message repeats: a whole line may be megabytes.</summary>
    public const int QuotedLength = 80;

    /// <summary>The text in quotes, cut to <see cref="QuotedLength"/> characters with "..." when longer.</summary>
    public static string Quote(string text) =>
        text.Length <= QuotedLength ? $"'{text}'" : $"'{text[..QuotedLength]}...'";
}
