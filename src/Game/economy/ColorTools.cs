using System.Globalization;
using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>Hexadecimal colour strings of the content files ("RRGGBB", "RRGGBBAA", no '#') to engine colours.</summary>
public static class ColorTools
{
    /// <summary>Colour of the first six digits, alpha 1; characters after them are ignored.</summary>
    public static Color HexToColor(string hex) => Parse(hex, withAlpha: false);

    /// <summary>Colour of the first eight digits, the fourth pair being the alpha.</summary>
    public static Color HexToRGBAColor(string hex) => Parse(hex, withAlpha: true);

    private static Color Parse(string hex, bool withAlpha)
    {
        ArgumentNullException.ThrowIfNull(hex);
        byte r = Pair(hex, 0), g = Pair(hex, 2), b = Pair(hex, 4);
        byte a = withAlpha ? Pair(hex, 6) : (byte)255;
        return new Color(r / 255f, g / 255f, b / 255f, a / 255f);
    }

    private static byte Pair(string hex, int at)
    {
        if (hex.Length < at + 2)
            throw new FormatException($"Colour \"{hex}\" is too short: it needs the two digits at positions {at}-{at + 1}");
        var pair = hex.AsSpan(at, 2).Trim();
        if (pair.Length == 0 || !byte.TryParse(pair, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var value))
            throw new FormatException($"Colour \"{hex}\": \"{hex.Substring(at, 2)}\" at position {at} is not a hexadecimal byte");
        return value;
    }
}
