/*
 * Numbers the keys consecutively and gives each a text name that converts both ways. BuildNames
 * derives one name per key, indexed by the key's value; NameOf reads that array, while TryParse
 * looks in a dictionary that Build fills from the same names plus some aliases. Enum order
 * therefore matters: letters, top-row digits and keypad digits must each stay contiguous and
 * ascending, and Count must stay last because it sizes the tables.
 */
namespace CubeRally.Platform.Input;

/// <summary>Keys the game can read. Letters and digits are the top-row keys; Keypad* are the number pad.</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadPlus, KeypadMinus, KeypadMultiply, KeypadDivide, KeypadPeriod, KeypadEnter,
    Space, Enter, Escape, Backspace, Tab, Delete, Insert, Home, End, PageUp, PageDown,
    Up, Down, Left, Right,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Minus, Equals, Period, Comma, Slash,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    /// <summary>The key of the grave accent character, left of 1 on most layouts.</summary>
    Backquote,
    Count,
}

public static class KeyNames
{
    private static readonly Dictionary<string, Key> ByName = Build();

    /// <summary>Lower-case names: "w", "escape", "up", "space", "1" (top row), "[1]" (keypad), "[+]", "enter".</summary>
    public static string NameOf(Key key) => Names[(int)key];

    /// <summary>
    /// Surrounding spaces and case are ignored, so " Esc " gives Key.Escape. An unknown name
    /// returns false and leaves Key.None in key; a null name throws.
    /// </summary>
    public static bool TryParse(string name, out Key key) => ByName.TryGetValue(name.Trim().ToLowerInvariant(), out key);

    private static readonly string[] Names = BuildNames();

    private static string[] BuildNames()
    {
        var names = new string[(int)Key.Count];
        for (int i = 0; i < names.Length; i++)
        {
            var k = (Key)i;
            string s = k.ToString();
            // Digits come from the offset within their range: Alpha7 gives '0' + 7, so "7", and
            // Keypad7 gives "[7]". The brackets keep the two apart as dictionary keys.
            if (k >= Key.A && k <= Key.Z) s = s.ToLowerInvariant();
            else if (k >= Key.Alpha0 && k <= Key.Alpha9) s = ((char)('0' + (k - Key.Alpha0))).ToString();
            else if (k >= Key.Keypad0 && k <= Key.Keypad9) s = "[" + (char)('0' + (k - Key.Keypad0)) + "]";
            else s = k switch
            {
                Key.KeypadPlus => "[+]",
                Key.KeypadMinus => "[-]",
                Key.KeypadMultiply => "[*]",
                Key.KeypadDivide => "[/]",
                Key.KeypadPeriod => "[.]",
                Key.KeypadEnter => "[enter]",
                Key.LeftShift => "left shift",
                Key.RightShift => "right shift",
                Key.LeftControl => "left ctrl",
                Key.RightControl => "right ctrl",
                Key.LeftAlt => "left alt",
                Key.RightAlt => "right alt",
                Key.PageUp => "page up",
                Key.PageDown => "page down",
                _ => s.ToLowerInvariant(),
            };
            names[i] = s;
        }
        return names;
    }

    private static Dictionary<string, Key> Build()
    {
        var d = new Dictionary<string, Key>();
        // Static fields initialise in textual order, so Names is still null while ByName is being
        // built; the names are built afresh here.
        var names = BuildNames();
        // Starts at 1 so that "none" does not parse as a key.
        for (int i = 1; i < (int)Key.Count; i++) d[names[i]] = (Key)i;
        d["return"] = Key.Enter;
        d["esc"] = Key.Escape;
        d["`"] = Key.Backquote;
        d["grave"] = Key.Backquote;
        d["keypad enter"] = Key.KeypadEnter;
        for (int i = 0; i <= 9; i++) d["keypad " + i] = Key.Keypad0 + i;
        d["keypad +"] = Key.KeypadPlus;
        d["keypad -"] = Key.KeypadMinus;
        return d;
    }
}
