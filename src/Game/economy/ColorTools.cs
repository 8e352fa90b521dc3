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

    /// <summary>Relative luminance of a colour (sRGB channels), 0 for black to 1 for white.</summary>
    public static float Luminance(Color c) => 0.2126f * Linear(c.r) + 0.7152f * Linear(c.g) + 0.0722f * Linear(c.b);

    /// <summary>Contrast ratio of two colours, 1 (the same) to 21 (black on white).</summary>
    public static float Contrast(Color a, Color b)
    {
        float la = Luminance(a), lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    /// <summary>
    /// A colour of <paramref name="ground"/>'s own hue that reads on it with a contrast of at least
    /// <paramref name="contrast"/>: darkened on a light ground, white on a dark one.
    /// </summary>
    public static Color Readable(Color ground, float contrast = 4.5f)
    {
        if (Contrast(Color.White, ground) >= contrast) return Color.White;
        for (float f = 0.95f; f > 0f; f -= 0.05f)
        {
            var c = new Color(ground.r * f, ground.g * f, ground.b * f, 1f);
            if (Contrast(c, ground) >= contrast) return c;
        }
        return Color.Black;
    }

    private static float Linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
}
