using System.Globalization;
using System.Numerics;

namespace CubeRally.Platform.Input;

public enum InputEventKind { KeyDown, KeyUp, TouchDown, TouchMove, TouchUp, MouseMove, MouseDown, MouseUp, MouseWheel }

public readonly record struct InputEvent(double Time, InputEventKind Kind, Key Key, int Id, Vector2 Position, int Button = 0);

public sealed class InputScriptException : Exception
{
    public InputScriptException(int line, string reason) : base($"line {line}: {reason}")
    {
        Line = line;
        Reason = reason;
    }

    public int Line { get; }
    public string Reason { get; }
}

/// <summary>
/// Timed input as text, one event a line, times in game seconds:
/// <c>1.5 key down w</c>, <c>2 key up w</c>, <c>3 touch down 0 640 360</c>, <c>3.1 touch move 0 650 360</c>,
/// <c>3.5 touch up 0</c>, <c>4 mouse move 100 200</c>, <c>4 mouse down left</c>, <c>5 mouse wheel -1</c>. Blank lines and lines starting with # are skipped.
/// </summary>
public static class InputScript
{
    public static List<InputEvent> Parse(string text)
    {
        var events = new List<InputEvent>();
        var lines = text.Split('\n');
        double last = 0;
        for (int i = 0; i < lines.Length; i++)
        {
            int lineNo = i + 1;
            string line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (!double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double t) || t < 0 || double.IsNaN(t) || double.IsInfinity(t))
                throw new InputScriptException(lineNo, $"'{parts[0]}' is not a time in seconds");
            if (t < last) throw new InputScriptException(lineNo, $"time {parts[0]} is earlier than the line before");
            last = t;
            if (parts.Length < 3) throw new InputScriptException(lineNo, "expected '<time> key|touch|mouse <action> ...'");
            string device = parts[1].ToLowerInvariant();
            string action = parts[2].ToLowerInvariant();
            events.Add(device switch
            {
                "key" => ParseKey(lineNo, t, action, parts),
                "touch" => ParseTouch(lineNo, t, action, parts),
                "mouse" => ParseMouse(lineNo, t, action, parts),
                _ => throw new InputScriptException(lineNo, $"unknown device '{parts[1]}' (key, touch or mouse)"),
            });
        }
        return events;
    }

    public static string Format(in InputEvent e)
    {
        string t = e.Time.ToString("0.###", CultureInfo.InvariantCulture);
        string x = e.Position.X.ToString("0.#", CultureInfo.InvariantCulture);
        string y = e.Position.Y.ToString("0.#", CultureInfo.InvariantCulture);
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
            _ => $"{t} mouse up {ButtonName(e.Button)}",
        };
    }

    private static string ButtonName(int b) => b == 1 ? "right" : b == 2 ? "middle" : "left";

    private static InputEvent ParseKey(int lineNo, double t, string action, string[] parts)
    {
        if (action != "down" && action != "up") throw new InputScriptException(lineNo, $"key action must be down or up, not '{parts[2]}'");
        if (parts.Length < 4) throw new InputScriptException(lineNo, "missing key name");
        string name = string.Join(' ', parts, 3, parts.Length - 3);
        if (!KeyNames.TryParse(name, out var key)) throw new InputScriptException(lineNo, $"unknown key '{name}'");
        return new InputEvent(t, action == "down" ? InputEventKind.KeyDown : InputEventKind.KeyUp, key, 0, default);
    }

    private static InputEvent ParseTouch(int lineNo, double t, string action, string[] parts)
    {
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
                throw new InputScriptException(lineNo, $"touch action must be down, move or up, not '{parts[2]}'");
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
                return new InputEvent(t, InputEventKind.MouseWheel, Key.None, 0, new Vector2(0f, notches));
            case "down":
            case "up":
                string b = parts.Length > 3 ? parts[3].ToLowerInvariant() : "left";
                int button = b switch
                {
                    "left" => 0,
                    "right" => 1,
                    "middle" => 2,
                    _ => throw new InputScriptException(lineNo, $"unknown mouse button '{parts[3]}'"),
                };
                return new InputEvent(t, action == "down" ? InputEventKind.MouseDown : InputEventKind.MouseUp, Key.None, 0, default, button);
            default:
                throw new InputScriptException(lineNo, $"mouse action must be move, down, up or wheel, not '{parts[2]}'");
        }
    }

    private static Vector2 ParsePoint(int lineNo, string xs, string ys)
    {
        if (!float.TryParse(xs, NumberStyles.Float, CultureInfo.InvariantCulture, out float x) ||
            !float.TryParse(ys, NumberStyles.Float, CultureInfo.InvariantCulture, out float y))
            throw new InputScriptException(lineNo, $"'{xs} {ys}' is not a screen position");
        return new Vector2(x, y);
    }
}
