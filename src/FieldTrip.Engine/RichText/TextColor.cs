using System.Globalization;

namespace FieldTrip.Engine.RichText;

/// <summary>An 8-bit-per-channel colour as written in colour tags (#RRGGBB or #RRGGBBAA).</summary>
public readonly record struct TextColor(byte R, byte G, byte B, byte A = 255)
{
    /// <summary>The colour packed as 0xRRGGBBAA.</summary>
    public uint Rgba => (uint)R << 24 | (uint)G << 16 | (uint)B << 8 | A;

    public float RedF => R / 255f;
    public float GreenF => G / 255f;
    public float BlueF => B / 255f;
    public float AlphaF => A / 255f;

    public static TextColor FromRgba(uint rgba) =>
        new((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);

    /// <summary>
    /// Reads a colour tag's value: "#RGB", "#RGBA", "#RRGGBB", "#RRGGBBAA" or a name of the
    /// small table below (case-insensitive). Anything else is refused.
    /// </summary>
    public static bool TryParse(ReadOnlySpan<char> value, out TextColor color)
    {
        color = default;
        if (value.Length > 1 && value[0] == '#')
            return TryParseHex(value[1..], out color);
        foreach (var (name, rgba) in Named)
        {
            if (value.Equals(name, StringComparison.OrdinalIgnoreCase))
            {
                color = FromRgba(rgba);
                return true;
            }
        }
        return false;
    }

    public override string ToString() => A == 255 ? $"#{R:X2}{G:X2}{B:X2}" : $"#{R:X2}{G:X2}{B:X2}{A:X2}";

    private static bool TryParseHex(ReadOnlySpan<char> hex, out TextColor color)
    {
        color = default;
        foreach (var c in hex)
            if (!char.IsAsciiHexDigit(c))
                return false;
        switch (hex.Length)
        {
            case 3 or 4:
                {
                    // Short forms double each digit, as #F80 means #FF8800.
                    uint rgba = 0;
                    for (var i = 0; i < 4; i++)
                    {
                        var d = i < hex.Length ? HexDigit(hex[i]) : 0xFu;
                        rgba = rgba << 8 | d << 4 | d;
                    }
                    color = FromRgba(rgba);
                    return true;
                }
            case 6 or 8:
                {
                    var rgba = uint.Parse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
                    color = FromRgba(hex.Length == 6 ? rgba << 8 | 0xFF : rgba);
                    return true;
                }
            default:
                return false;
        }
    }

    private static uint HexDigit(char c) => (uint)(c <= '9' ? c - '0' : (c | 0x20) - 'a' + 10);

    // The names rich-text authors and log messages use; values follow the common game-engine
    // palette (orange is #FF8000, purple #A020F0).
    private static readonly (string Name, uint Rgba)[] Named =
    [
        ("red", 0xFF0000FF),
        ("green", 0x00FF00FF),
        ("blue", 0x0000FFFF),
        ("white", 0xFFFFFFFF),
        ("black", 0x000000FF),
        ("yellow", 0xFFFF00FF),
        ("orange", 0xFF8000FF),
        ("grey", 0x808080FF),
        ("gray", 0x808080FF),
        ("cyan", 0x00FFFFFF),
        ("magenta", 0xFF00FFFF),
        ("purple", 0xA020F0FF),
        ("lightblue", 0xADD8E6FF),
        ("clear", 0x00000000),
    ];
}
