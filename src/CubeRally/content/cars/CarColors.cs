using CubeRally.Platform.Rendering;

namespace CubeRally.Content.Cars;

/// <summary>
/// The four colour pairs each car model can be painted in, as "RRGGBB-RRGGBB": the first colour for
/// the body, the second for the roof and trim. Car g uses pairs 4g to 4g+3; pair 0 of each car is
/// its authored paint. Within one car every first colour differs, so comparing first colours is
/// enough to tell whether a pair is the one already applied.
/// </summary>
public static class CarColors
{
    public const int PerCar = 4;

    private static readonly string[] Table =
    {
        "D63447-FFD31D", "708160-DD7631", "525252-FF8E42", "505BDA-FF79A8",
        "CCEABB-FFD2AA", "C0F1E8-D9455F", "A4C5C6-FFEB99", "E2E0A5-FFFFFF",
        "007892-FFD8A6", "303960-EA9A96", "94D3AC-655C56", "D9455F-74D4C0",
        "C0EA6C-FFFFFF", "3C4345-E8C15C", "EAC119-C4D19B", "FFFFFF-EA5534",
        "FF742A-5768B0", "58B4AE-FFB367", "6886C5-EB6383", "EB6383-B4F2E1",
        // Cars 5 to 8: navy, yellow, white and purple as authored, then three pairs each.
        "2E3A59-F2F2F2", "8C1C13-E0C097", "3E6B48-F4D35E", "F2F2F2-2E3A59",
        "F5C518-1F1F24", "E63946-F1FAEE", "1D3557-A8DADC", "2A9D8F-E9C46A",
        "E8F0F2-E63946", "264653-F4A261", "FFB703-023047", "6A4C93-FFCA3A",
        "7B2FF7-00E5C7", "111111-FF2E63", "F72585-4CC9F0", "06D6A0-073B4C",
    };

    /// <summary>A fresh copy of the whole table, pairs of car g at 4g to 4g+3.</summary>
    public static string[] All() => (string[])Table.Clone();

    public static int Count => Table.Length;

    /// <summary>Pair <paramref name="colorNumber"/> (0 to 3) of car <paramref name="car"/>.</summary>
    public static string Pair(int car, int colorNumber) => Table[car * PerCar + colorNumber];

    /// <summary>
    /// Splits a pair on "-" and reads each half as an HTML colour (as if "#" stood before it). False,
    /// leaving white, when the text is not two six-digit colours. Reads in place: stepping through
    /// colours builds no strings.
    /// </summary>
    public static bool TryParse(string? pair, out Color first, out Color second)
    {
        first = second = Color.White;
        if (pair is null) return false;
        int dash = pair.IndexOf('-');
        if (dash < 0 || pair.IndexOf('-', dash + 1) >= 0) return false;
        if (!TryHex(pair.AsSpan(0, dash), out var a) || !TryHex(pair.AsSpan(dash + 1), out var b)) return false;
        first = a;
        second = b;
        return true;
    }

    private static bool TryHex(ReadOnlySpan<char> hex, out Color color)
    {
        color = Color.White;
        if (hex.Length != 6) return false;
        uint v = 0;
        for (int i = 0; i < 6; i++)
        {
            int d = HexDigit(hex[i]);
            if (d < 0) return false;
            v = (v << 4) | (uint)d;
        }
        color = Color.FromBytes((byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    private static int HexDigit(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };
}
