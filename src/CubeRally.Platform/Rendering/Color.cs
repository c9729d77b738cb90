/*
 * Holds a colour as four floats and converts it to and from bytes and hex text. TryParseHtml
 * checks the # and the length, then TryParseHex packs the digits into one RRGGBBAA number and
 * passes its bytes to FromBytes. Channels outside [0, 1] are kept as given, and Lerp does not
 * limit t; ToHex clamps.
 */
using System.Globalization;

namespace CubeRally.Platform.Rendering;

/// <summary>An RGBA colour with channels in [0, 1].</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1f, 1f, 1f);
    public static readonly Color Black = new(0f, 0f, 0f);
    public static readonly Color Clear = new(0f, 0f, 0f, 0f);

    public Color WithAlpha(float a) => new(R, G, B, a);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>Reads "#RGB", "#RRGGBB" or "#RRGGBBAA" (the leading # is required, as for HTML colours).</summary>
    public static bool TryParseHtml(string? text, out Color color)
    {
        color = White;
        if (text is null || text.Length < 2 || text[0] != '#') return false;
        var hex = text.AsSpan(1);
        if (hex.Length == 3)
        {
            // Each short digit is doubled, so #F80 is read as FF8800.
            Span<char> wide = stackalloc char[6] { hex[0], hex[0], hex[1], hex[1], hex[2], hex[2] };
            return TryParseHex(wide, out color);
        }
        return (hex.Length == 6 || hex.Length == 8) && TryParseHex(hex, out color);
    }

    private static bool TryParseHex(ReadOnlySpan<char> hex, out Color color)
    {
        color = White;
        if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v)) return false;
        // Six digits carry no alpha, so an opaque one is appended: 336699 becomes 336699FF.
        if (hex.Length == 6) v = (v << 8) | 0xFF;
        color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    /// <summary>
    /// Alpha and the # are left out, so TryParseHtml needs a # in front to read this back.
    /// </summary>
    public string ToHex() =>
        $"{(int)MathF.Round(Math.Clamp(R, 0f, 1f) * 255):X2}{(int)MathF.Round(Math.Clamp(G, 0f, 1f) * 255):X2}{(int)MathF.Round(Math.Clamp(B, 0f, 1f) * 255):X2}";
}
